/*
 * Starts the real game as its own process on a temporary data folder and reads the antialiasing
 * state from its output. The folder is all the two processes share, so the setting must be saved
 * before the game starts.
 */
using Goo.Platform;

namespace Goo.Tests.Platform.Rendering;

/// <summary>The stored switch for smoothed edges chooses the game window's multisampling when it opens.</summary>
[Collection(WindowCollection.Name)]
public sealed class AntialiasingSwitchTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [WindowTheory]
    [InlineData(null, "on")]
    [InlineData(0, "off")]
    public void TheStoredSwitchSetsSmoothedEdgesWhenTheWindowOpens(int? stored, string expected)
    {
        // With null nothing is written, so that case checks the default, which is on.
        if (stored is { } value)
        {
            var store = KeyValueStore.Open(new DataPaths(folder.Path).StoreFile);
            store.SetInt(RaylibWindow.AntialiasingKey, value);
            Assert.True(store.Save());
        }
        using var game = GameProcess.Start(["--backend", "off", "--data-dir", folder.Path, "--frames", "30"]);
        game.WaitForOutput($"window: antialiasing {expected}");
    }
}
