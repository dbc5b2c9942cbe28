using Goo.Platform;

namespace Goo.Tests.Flow;

/// <summary>The settings popup used in a real game process, which is then quit and started again on the same data folder.</summary>
public sealed class SettingsRestartTests : IDisposable
{
    // Screen pixels from the bottom-left of the 1280×720 headless screen: the menu's first-start
    // introduction, its settings button, and three rows of the popup at UI size 100 %: colour-safe
    // look, smooth edges off, a larger UI last (the popup grows with it and its rows scroll).
    private const string Replay = """
        seed 1
        200 down 640 213
        203 up 640 213
        260 down 1180 573
        263 up 1180 573
        300 down 627 351
        303 up 627 351
        340 down 627 261
        343 up 627 261
        360 down 760 397
        363 up 760 397
        380 key down Escape
        382 key up Escape
        """;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void SettingsChangedInTheGameAreInForceAfterARestart()
    {
        var replay = folder.File("settings.replay");
        File.WriteAllText(replay, Replay);
        var data = folder.File("data");

        var (changedCode, changed) = GameProcess.Run("--headless", "--backend", "off", "--data-dir", data, "--scene", "1", "--replay", replay, "--frames", "420");
        using (changed)
        {
            Assert.Equal(0, changedCode);
            Assert.Contains("settings: master 100 %, effects 100 %, music 50 %, UI 100 %, windowed, colour-safe off, reduced motion off, smooth edges on", changed.Output, StringComparison.Ordinal);
        }
        var saved = KeyValueStore.Open(Path.Combine(data, "prefs.json"));
        Assert.Equal(1, saved.GetInt("colourSafe"));
        Assert.Equal(1.25f, saved.GetFloat("uiScale"));
        Assert.Equal(0, saved.GetInt(RaylibWindow.AntialiasingKey));

        var (againCode, again) = GameProcess.Run("--headless", "--backend", "off", "--data-dir", data, "--scene", "1", "--frames", "5");
        using (again)
        {
            Assert.Equal(0, againCode);
            Assert.Contains("settings: master 100 %, effects 100 %, music 50 %, UI 125 %, windowed, colour-safe on, reduced motion off, smooth edges off", again.Output, StringComparison.Ordinal);
        }
    }
}
