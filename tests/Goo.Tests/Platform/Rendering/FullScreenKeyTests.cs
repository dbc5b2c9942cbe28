
namespace Goo.Tests.Platform.Rendering;

/// <summary>The real game's window under the display, driven by real key presses (xdotool).</summary>
[Collection(WindowCollection.Name)]
public sealed class FullScreenKeyTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [WindowTheory]
    [InlineData("alt", "Return")]
    [InlineData("F11")]
    public void TheKeyTogglesFullScreenAndBack(params string[] keys)
    {
        using var game = GameProcess.Start(["--backend", "off", "--data-dir", folder.Path]);
        game.WaitForOutput("scene: 0");
        var window = Xdotool.Run("search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];

        Press(game, window, "window: full screen", keys);
        Press(game, window, "window: windowed", keys);
    }

    private static void Press(GameProcess game, string window, string answer, string[] keys)
    {
        // Without a window manager nothing gives the window the keyboard back after it changes
        // mode, and the change itself takes a few frames to settle.
        Thread.Sleep(500);
        Xdotool.HoldUntil(game, window, answer, keys);
    }
}
