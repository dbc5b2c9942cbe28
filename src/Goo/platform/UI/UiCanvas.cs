using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// The root of a screen-space UI: it scales its tree from the 1920×1080 reference resolution to
/// the window (by the smaller of the two ratios, so a layout made for the reference always fits),
/// smaller still when the player's UI size (<see cref="UiSystem.Scale"/>) is under 100 %, lays the rectangles out and draws the tree over the world, parents before children and earlier
/// siblings first. Canvases draw and take the pointer by <see cref="Renderer.sortingOrder"/>:
/// the highest is on top. Build its elements as children of its object.
/// </summary>
public sealed class UiCanvas : CustomRenderer
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>
    /// Drawn and pressed above everything the game shows, popups included (ads, toasts): an open
    /// popup neither shields nor darkens it.
    /// </summary>
    public bool overlay;

    private UiRect? root;
    private UiPopup? topPopup;
    // How much darker this canvas is drawn: shielded by a popup of a lower canvas.
    private float shade;

    public UiCanvas()
    {
        screenSpace = true;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            var scale = MathF.Min(Screen.width / ReferenceResolution.X, Screen.height / ReferenceResolution.Y);
            // A larger UI size grows the windows that keep themselves in view, not the whole
            // layout, whose bars along the edges already fill the reference width.
            return (scale > 0f ? scale : 1f) * MathF.Min(1f, Engine.Current.Ui.Scale);
        }
    }

    /// <summary>The canvas's own rectangle: the whole screen in canvas units.</summary>
    public UiRect Root => root ??= GetComponent<UiRect>() ?? gameObject.AddComponent<UiRect>();

    protected override void Awake() => _ = Root;

    protected override void OnEnable() => Engine.Current.Ui.Add(this);

    protected override void OnDisable() => Engine.Current.Ui.Remove(this);

    /// <summary>Places every element of the tree for the current screen size.</summary>
    public void Layout()
    {
        var scale = scaleFactor;
        var rootRect = Root;
        rootRect.LayoutAsRoot(new Vector2(Screen.width, Screen.height) / scale, scale);
        LayoutChildren(rootRect);
    }

    protected override void Draw(DrawContext context)
    {
        Layout();
        var rootRect = Root;
        // One popup at a time: a popup under a later shown one waits, undrawn, until that one closes.
        topPopup = null;
        FindTopPopup(rootRect);
        shade = Engine.Current.Ui.ShadeOver(this);
        var children = rootRect.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.GetComponent<UiRect>() is { } child)
            {
                DrawNode(context, child, UiPaint.Normal, Matrix3x2.Identity, null);
            }
        }
    }

    /// <summary>The last shown popup in draw order: the one the player sees and works with.</summary>
    private void FindTopPopup(UiRect rect)
    {
        var children = rect.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.GetComponent<UiRect>() is not { } child || !Shown(child))
            {
                continue;
            }
            if (child.gameObject.GetComponent<UiPopup>() is { enabled: true } popup)
            {
                topPopup = popup;
            }
            FindTopPopup(child);
        }
    }

    /// <summary>Visits the shown elements in draw order for the pointer and keyboard.</summary>
    internal void Collect(UiSystem ui, Vector2 pointer)
    {
        var children = Root.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.GetComponent<UiRect>() is { } child)
            {
                CollectNode(ui, child, pointer, null, null);
            }
        }
    }

    private static void LayoutChildren(UiRect parent)
    {
        var children = parent.transform.Children;
        var parentRect = parent.rect;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf || child.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }
            rect.Layout(parentRect);
            LayoutChildren(rect);
        }
    }

    private static bool Shown(UiRect rect) => rect.gameObject.activeInHierarchy && rect.enabled;

    private static void CollectNode(UiSystem ui, UiRect rect, Vector2 pointer, UiPopup? scope, (Vector2 Min, Vector2 Max)? clip)
    {
        if (!Shown(rect))
        {
            return;
        }
        var outOfView = clip is { } shown && !UiScrollView.Inside(rect.ScreenBounds(), shown);
        var target = false;
        var components = rect.gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiGraphic { enabled: true, raycastTarget: true }:
                    target = true;
                    break;
                case UiSelectable { enabled: true } selectable:
                    ui.AddSelectable(selectable, scope, outOfView);
                    target = true;
                    break;
                case UiPopup { enabled: true } popup:
                    ui.AddPopup(popup, rect);
                    scope = popup;
                    break;
                case UiScrollView { enabled: true }:
                    clip = rect.ScreenBounds();
                    break;
            }
        }
        if (outOfView && target)
        {
            return;
        }
        if (target)
        {
            ui.AddTarget(rect, pointer);
        }
        var children = rect.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.GetComponent<UiRect>() is { } child)
            {
                CollectNode(ui, child, pointer, scope, clip);
            }
        }
    }

    private void DrawNode(DrawContext context, UiRect rect, UiPaint paint, Matrix3x2 extra, (Vector2 Min, Vector2 Max)? clip)
    {
        if (!Shown(rect))
        {
            return;
        }
        // Under a scrolling body only what lies wholly in its shown part is drawn; a bare holder
        // (the body's content) is passed through to its children.
        if (clip is { } shown && !UiScrollView.Inside(rect.ScreenBounds(), shown) && DrawsItself(rect))
        {
            return;
        }
        paint = paint.Combine(Math.Clamp(rect.alpha, 0f, 1f), 0f, 0f);
        if (paint.Alpha <= 0.002f)
        {
            return;
        }
        var components = rect.gameObject.Components;
        UiSelectable? selectable = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiSelectable { enabled: true } found when selectable is null:
                    selectable = found;
                    break;
                case UiPopup { enabled: true } popup when popup != topPopup:
                    return;
                case UiPopup { enabled: true } popup when popup.dimColor.a > 0f:
                    DrawDim(context, paint.Apply(popup.dimColor), extra);
                    break;
                case UiScrollView { enabled: true }:
                    clip = rect.ScreenBounds();
                    break;
            }
        }
        var world = rect.transform.LocalToWorld2D;
        if (selectable is not null)
        {
            paint = selectable.Look(paint);
            if (selectable.IsPressed && selectable.PressedScale != 1f)
            {
                extra = Matrix3x2.CreateScale(selectable.PressedScale, world.Translation) * extra;
            }
        }
        var box = rect.rect;
        var look = shade > 0f ? paint.Combine(1f, 0f, -shade) : paint;
        context.PushTransform(world * extra);
        try
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiGraphic { enabled: true } graphic)
                {
                    graphic.Draw(context, box, look);
                }
            }
            if (selectable is not null)
            {
                selectable.DrawWidget(context, box, look);
                if (selectable.IsFocused)
                {
                    DrawFocusRing(context, rect, box, paint.Alpha);
                }
            }
        }
        finally
        {
            context.PopTransform();
        }
        var children = rect.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.GetComponent<UiRect>() is { } child)
            {
                DrawNode(context, child, paint, extra, clip);
            }
        }
    }

    private static bool DrawsItself(UiRect rect)
    {
        var components = rect.gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic { enabled: true } or UiSelectable { enabled: true })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The keyboard focus: a bright ring with a soft halo a little outside the widget, following
    /// its face's rounding (round for icon buttons), so it reads on any colour of button.
    /// </summary>
    private static void DrawFocusRing(DrawContext context, UiRect rect, UiBox box, float alpha)
    {
        const float Gap = 10f;
        const float Halo = 10f;
        var radius = (rect.gameObject.GetComponent<UiPanel>()?.cornerRadius ?? UiTheme.SmallRadius) + Gap;
        var size = box.Size + new Vector2(2f * Gap);
        context.DrawRoundedRectOutline(box.Center, size + new Vector2(2f * Halo), radius + Halo, Halo + 2f, UiTheme.Focus.WithAlpha(0.3f * alpha));
        context.DrawRoundedRectOutline(box.Center, size, radius, 5f, UiTheme.Focus.WithAlpha(alpha));
    }

    private void DrawDim(DrawContext context, Color dim, Matrix3x2 extra)
    {
        var screen = Root.rect;
        context.PushTransform(Root.transform.LocalToWorld2D * extra);
        context.DrawRect(screen.Center, screen.Size, dim);
        context.PopTransform();
    }
}
