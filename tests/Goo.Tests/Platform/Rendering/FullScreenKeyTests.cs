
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

        Press(window, keys);
        game.WaitForOutput("window: full screen");
        Press(window, keys);
        game.WaitForOutput("window: windowed");
    }

    /// <summary>Holds the keys for a tenth of a second, so the press spans frames as a player's does.</summary>
    private static void Press(string window, string[] keys)
    {
        // Without a window manager nothing gives the window the keyboard back after it changes
        // mode, and the change itself takes a few frames to settle.
        Thread.Sleep(500);
        Xdotool.Run("windowfocus", "--sync", window);
        Xdotool.Run(["keydown", .. keys]);
        Thread.Sleep(100);
        Xdotool.Run(["keyup", .. keys.Reverse()]);
    }
}
