using Goo.Platform;

namespace Goo.Flow;

/// <summary>
/// The level's keys, each the same as its button on the level's canvas: Escape is the back
/// button and pauses (a shown popup takes Escape first; not while a ball is held), Ctrl+Z presses undo.
/// </summary>
public sealed class LevelShortcuts : Component
{
    public UiButton? pauseButton;
    public UiButton? undoButton;

    protected override void Update()
    {
        var ui = UiSystem.Current;
        if (Input.GetKeyDown(KeyCode.Escape) && !ui.EscapeConsumed && ui.TopPopup is null && IsPlaying())
        {
            pauseButton?.Click();
        }
        var control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (control && Input.GetKeyDown(KeyCode.Z))
        {
            undoButton?.Click();
        }
    }

    /// <summary>In play with no ball in hand: a pause mid-drag would leave the held ball without its let-go.</summary>
    private static bool IsPlaying()
    {
        var manager = GameManager.GM;
        return Exists(manager) && manager.gameState == GameManager.GameState.Started
            && !manager.IsDragging;
    }
}
