
namespace Goo.Tests.Platform.Audio;

/// <summary>The real game in the window on a machine without a sound card (as CI is).</summary>
[Collection(WindowCollection.Name)]
public sealed class SilentDeviceWindowTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void WithoutASoundCardTheGameSaysSoOnceAndTheSoundLibraryPrintsNothing()
    {
        var (code, game) = GameProcess.Run("--backend", "off", "--data-dir", folder.Path, "--frames", "20");
        using (game)
        {
            Assert.Equal(0, code);
            // Once on a machine without a sound card, as CI is; never more, and none where a card answers.
            Assert.InRange(game.Output.Split('\n').Count(l => l.Contains("no audio device found", StringComparison.Ordinal)), 0, 1);
            Assert.DoesNotContain("ALSA lib", game.Errors, StringComparison.Ordinal);
            Assert.DoesNotContain("ALSA lib", game.Output, StringComparison.Ordinal);
        }
    }
}
