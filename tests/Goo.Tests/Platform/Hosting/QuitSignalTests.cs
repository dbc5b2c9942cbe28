using System.Diagnostics;

namespace Goo.Tests.Platform.Hosting;

/// <summary>SIGTERM and Ctrl-C end the real game at once and the normal way, backend or none.</summary>
public sealed class QuitSignalTests : IDisposable
{
    // A test runner started in the background passes SIGINT on ignored; the game would rightly keep ignoring it.
    private static readonly string[] WithDefaultSignals = ["env", "--default-signal=INT"];

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("TERM", "embedded")]
    [InlineData("INT", "embedded")]
    [InlineData("TERM", "off")]
    [InlineData("INT", "off")]
    public void AQuitSignalSavesStopsTheBackendAndEndsTheGameWithCode0(string signal, string backend)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var game = GameProcess.Start(["--headless", "--backend", backend, "--data-dir", folder.Path], WithDefaultSignals);
        game.WaitForOutput("scene: 0");

        using (var kill = Process.Start("kill", [$"-{signal}", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(game.ExitsWithin(TimeSpan.FromSeconds(20)), $"the game ran on after SIG{signal}:\n{game.Output}");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains($"quitting on SIG{signal}", game.Output);
        Assert.DoesNotContain("could not be saved", game.Output);
        Assert.Equal(backend == "embedded", game.Output.Contains("backend stopped", StringComparison.Ordinal));
        Assert.True(Goo.Platform.KeyValueStore.Open(Path.Combine(folder.Path, "prefs.json")).HasKey("timeInSec "));
    }
}
