namespace Goo.Platform;

/// <summary>
/// Marks an element as a popup: while it is shown it dims the screen behind it, takes every
/// pointer press (nothing below it, nor the play field, can be reached), and owns the keyboard:
/// Escape presses its <see cref="cancelButton"/>, Enter its <see cref="defaultButton"/> unless
/// another button has focus, and Tab moves focus among its own widgets only. The top-most shown
/// popup is the one that listens.
/// </summary>
public sealed class UiPopup : Component
{
    /// <summary>Escape clicks this button (a popup's close or back button).</summary>
    public UiButton? cancelButton;

    /// <summary>Enter clicks this button when no other widget has focus.</summary>
    public UiButton? defaultButton;

    /// <summary>
    /// Takes the focus when this popup comes to the top with nothing focused: the field a prompt
    /// asks for, so that typing goes there at once.
    /// </summary>
    public UiSelectable? firstFocus;

    /// <summary>The popup's window, where its widgets go (made by <see cref="UiFactory.Popup"/>).</summary>
    public UiRect? window;

    /// <summary>Drawn over the whole screen behind the popup; clear for none.</summary>
    public Color dimColor = UiTheme.Dim;

    /// <summary>True when Escape belongs to this popup: it has a cancel button, usable or not.</summary>
    public bool HandlesEscape => cancelButton is not null && EngineObject.Exists(cancelButton);

    internal void Cancel() => cancelButton?.Click();

    /// <summary>Closes the popup for a button of its own that has already clicked.</summary>
    internal void CancelOnBehalf() => cancelButton?.ClickOnBehalf();
}
