namespace Goo.Platform;

/// <summary>
/// Something a canvas draws for its element, in the element's local space (canvas units, the
/// pivot at the origin). Graphics of one object draw in the order they were added, before the
/// object's children.
/// </summary>
public abstract class UiGraphic : Component
{
    public Color color = Color.white;

    /// <summary>When set, the pointer over this graphic's rectangle is over the UI and cannot reach what lies below.</summary>
    public bool raycastTarget = true;

    internal abstract void Draw(DrawContext context, UiBox rect, UiPaint paint);
}
