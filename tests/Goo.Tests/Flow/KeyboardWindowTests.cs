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

        Xdotool.HoldUntil(game, window, "game state: Paused", "Escape");
        Xdotool.HoldUntil(game, window, "game state: Resume", "Escape");
        // The level is back in play a frame after it resumes; a press in between is refused as not building.
        game.WaitForOutputAfter("game state: Resume", "game state: Started");
        Xdotool.HoldUntil(game, window, "undo refused: Nothing to undo", "ctrl", "z");
    }
}
