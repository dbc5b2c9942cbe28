using System.Globalization;

namespace Goo.Tests.Flow;

/// <summary>The level's keys in the real window, pressed as a player's keyboard would (xdotool).</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void EscapePausesAndResumesTheLevelAndCtrlZSaysWhyItCannotUndo()
    {
        // No ads: opening the pause popup asks for an interstitial, and a shown one takes the next Escape.
        using var game = GameProcess.Start(["--backend", "off", "--data-dir", folder.Path, "--scene", "2", "--set", "adFillRate=0"]);
        game.WaitForOutput("game state: Started");
        var window = Xdotool.Run("search", "--sync", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];

        Press(window, "Escape");
        game.WaitForOutput("game state: Paused");
        Press(window, "Escape");
        game.WaitForOutput("game state: Resume");
        Press(window, "ctrl", "z");
        game.WaitForOutput("undo refused: Nothing to undo");
    }

    /// <summary>
    /// Holds the keys for 400 ms, so the press spans frames as a player's does even when a loaded
    /// machine runs the window at a few frames a second (a shorter hold fell between two polls).
    /// </summary>
    private static void Press(string window, params string[] keys)
    {
        Xdotool.Run("windowfocus", "--sync", window);
        Xdotool.Run(["keydown", .. keys]);
        Thread.Sleep(400);
        Xdotool.Run(["keyup", .. keys.Reverse()]);
    }
}
