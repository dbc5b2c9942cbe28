using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// A widget the player works with: it can be made non-interactive (greyed), shows hover and
/// pressed looks, and takes keyboard focus by Tab. The <see cref="UiSystem"/> feeds it the pointer
/// and keys; its object's graphics and children are drawn with its look.
/// </summary>
public abstract class UiSelectable : Component
{
    public bool interactable = true;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsFocused => Engine.Current.Ui.Focused == this;

    /// <summary>True while the widget is shown, enabled and interactive.</summary>
    public bool CanInteract => interactable && isActiveAndEnabled;

    internal UiRect? Rect => GetComponent<UiRect>();

    /// <summary>Whether a press on it gives it keyboard focus (input fields do; buttons take focus only by Tab).</summary>
    internal virtual bool FocusOnPress => false;

    /// <summary>The look of this widget's subtree in its current state.</summary>
    internal virtual UiPaint Look(UiPaint inherited)
    {
        if (!interactable)
        {
            return inherited.Combine(0.55f, 1f, 0f);
        }
        if (IsPressed)
        {
            return inherited.Combine(1f, 0f, -0.18f);
        }
        return IsHovered ? inherited.Combine(1f, 0f, 0.12f) : inherited;
    }

    /// <summary>How much the widget shrinks while pressed, about its pivot.</summary>
    internal virtual float PressedScale => 0.95f;

    /// <summary>What the widget draws of itself, over its object's graphics and under its children.</summary>
    internal virtual void DrawWidget(DrawContext context, UiBox rect, UiPaint paint)
    {
    }

    internal virtual void PointerDown(Vector2 localPoint)
    {
    }

    internal virtual void PointerDrag(Vector2 localPoint)
    {
    }

    internal virtual void PointerUp(bool releasedInside)
    {
    }

    /// <summary>Enter while focused (not for input fields, which read their own keys).</summary>
    internal virtual void Submit()
    {
    }

    /// <summary>True when the widget reads <paramref name="arrow"/> itself while focused, so it does not move the focus.</summary>
    internal virtual bool UsesArrow(KeyCode arrow) => false;

    /// <summary>Reads the keys of this frame while focused.</summary>
    internal virtual void FocusedKeys(InputState input, UiSystem ui)
    {
    }

    internal virtual void FocusChanged(bool focused)
    {
    }

    protected override void OnDisable() => Engine.Current.Ui.Forget(this);
}
