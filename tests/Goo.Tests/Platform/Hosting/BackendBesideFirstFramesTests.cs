
/*
 * Runs the real game with its default backend, once with a usable data folder and once with a
 * broken database, and reads the result from its output. Either way the first frame must show and
 * the exit code be 0.
 */
namespace Goo.Tests.Platform.Hosting;

/// <summary>A player starting the game in the window: the embedded backend comes up beside the first frames.</summary>
[Collection(WindowCollection.Name)]
public sealed class BackendBesideFirstFramesTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [WindowTheory]
    [InlineData(false, "backend: http://127.0.0.1:")]
    [InlineData(true, "the embedded backend did not start, playing offline")]
    public void TheWindowShowsWhileTheBackendStartsAndTheGameTakesUpHowItWent(bool brokenDatabase, string expected)
    {
        // The text sits where the backend keeps its database, so opening it fails.
        if (brokenDatabase)
        {
            Directory.CreateDirectory(folder.File("backend"));
            File.WriteAllText(Path.Combine(folder.File("backend"), "backend.db"), "not a database, not even close");
        }

        var (exit, game) = GameProcess.Run("--frames", "240", "--data-dir", folder.Path);

        Assert.Equal(0, exit);
        Assert.Contains("first frame shown", game.Output);
        Assert.Contains(expected, game.Output);
        // Only a backend that came up reports stopping, so the broken case must lack this line.
        Assert.Equal(!brokenDatabase, game.Output.Contains("backend stopped", StringComparison.Ordinal));
    }
}
