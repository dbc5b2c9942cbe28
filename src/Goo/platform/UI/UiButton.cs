namespace Goo.Platform;

/// <summary>
/// A button: a click (press and release over it) or Enter while focused runs every action of
/// <see cref="onClick"/> in the order they were added. A non-interactive button is greyed and
/// ignores clicks.
/// </summary>
public sealed class UiButton : UiSelectable
{
    /// <summary>The click actions, run in order.</summary>
    public readonly List<Action> onClick = new();

    /// <summary>Raised before the actions of every click on any button: the hook for the click sound.</summary>
    public static event Action<UiButton>? Clicked;

    /// <summary>Clicks the button as the player would; nothing happens while it cannot be used.</summary>
    public void Click()
    {
        if (!CanInteract)
        {
            return;
        }
        try
        {
            Clicked?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"button click hook on '{name}' failed: {e}");
        }
        RunActions();
    }

    /// <summary>
    /// Runs the actions for a click another button already made (the back button closing a
    /// popup), so that one press raises the click hook once.
    /// </summary>
    internal void ClickOnBehalf()
    {
        if (CanInteract)
        {
            RunActions();
        }
    }

    private void RunActions()
    {
        for (var i = 0; i < onClick.Count; i++)
        {
            try
            {
                onClick[i]();
            }
            catch (Exception e)
            {
                Log.Error($"click action {i} of button '{name}' failed: {e}");
            }
        }
    }

    internal override void PointerUp(bool releasedInside)
    {
        if (releasedInside)
        {
            Click();
        }
    }

    internal override void Submit() => Click();
}
