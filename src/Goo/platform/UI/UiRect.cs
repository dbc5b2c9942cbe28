using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// A UI element's rectangle, anchored in its parent's rectangle: the anchors (0..1 of the
/// parent's size) give the reference area, the pivot (0..1 of its own size) the point that sits
/// at <see cref="anchoredPosition"/> from that area, and <see cref="sizeDelta"/> the size beyond
/// the anchors' span. Units are reference pixels of the canvas (1920×1080). Layout writes the
/// transform's local position, so the transform's world position is the pivot in screen pixels;
/// code that moves the transform itself (a flying reward item) moves the anchored position with it.
/// Show and hide an element with its object's active flag.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = UiAnchors.Center;
    public Vector2 anchorMax = UiAnchors.Center;
    public Vector2 pivot = UiAnchors.Center;
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Opacity of this element and everything under it.</summary>
    public float alpha = 1f;

    /// <summary>
    /// For popup windows: the element grows with a UI size over 100 %, but only as far as it stays
    /// whole inside its parent and clear of the bars along its edges (<see cref="UiSystem.EdgeBars"/>);
    /// it is drawn smaller when it would not fit the screen, and moved in from an edge it would
    /// stick out of, so its buttons are always in reach and never under a bar.
    /// </summary>
    public bool keepInView;

    /// <summary>
    /// For a <see cref="keepInView"/> window whose body scrolls (<see cref="UiScrollView"/>): over
    /// 100 % it is cut to the height the band holds at the UI size, though not under this, so it
    /// grows as far as its width allows instead of keeping its 100 % size; 0 for a window that
    /// never is cut.
    /// </summary>
    public float scrollingMinHeight;

    private const float ViewMargin = 12f;

    // A popup's close button hangs over its window's top-right corner by 16 units (32 at 200 %): a
    // window as wide as the screen keeps that much more room at its sides.
    private const float CloseOverhang = 16f;
    private const float SideMargin = ViewMargin + (2f * CloseOverhang);

    private Vector2 writtenPosition;
    private bool placed;

    /// <summary>The element's rectangle in its local space (the pivot is the origin), as of the last layout.</summary>
    public UiBox rect { get; private set; }

    public Vector2 size => rect.Size;

    /// <summary>How much larger (the UI size) or smaller (to stay in view) <see cref="keepInView"/> draws the element than it is laid out.</summary>
    public float ViewScale { get; private set; } = 1f;

    /// <summary>Anchors at one point, with the given position from it and size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, keeping the given margins from its left, bottom, right and top edges.</summary>
    public UiRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        var offsetMin = new Vector2(left, bottom);
        var offsetMax = new Vector2(-right, -top);
        sizeDelta = offsetMax - offsetMin;
        anchoredPosition = offsetMin + (sizeDelta * pivot);
        return this;
    }

    /// <summary>The screen point (pixels, origin bottom-left) in this element's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var local = transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The element's rectangle as drawn, in screen pixels (origin bottom-left).</summary>
    public (Vector2 Min, Vector2 Max) ScreenBounds()
    {
        var a = transform.TransformPoint(new Vector3(rect.Min, 0f));
        var b = transform.TransformPoint(new Vector3(rect.Max, 0f));
        return (Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
    }

    /// <summary>True when the screen point falls inside the element's rectangle as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => rect.Contains(ScreenToLocal(screenPoint));

    /// <summary>Places this element in a parent rectangle given in the parent's local space.</summary>
    internal void Layout(UiBox parentRect)
    {
        var current = transform.localPosition;
        var currentXy = new Vector2(current.X, current.Y);
        if (placed && currentXy != writtenPosition)
        {
            anchoredPosition += currentXy - writtenPosition;
        }
        var areaMin = parentRect.Min + (anchorMin * parentRect.Size);
        var areaMax = parentRect.Min + (anchorMax * parentRect.Size);
        var size = areaMax - areaMin + sizeDelta;
        var origin = areaMin + ((areaMax - areaMin) * pivot) + anchoredPosition;
        if (keepInView)
        {
            if (scrollingMinHeight > 0f)
            {
                size.Y = ScrollingHeight(parentRect, size);
            }
            origin = KeepInside(parentRect, size, origin);
        }
        rect = new UiBox(-pivot * size, size);
        writtenPosition = origin;
        placed = true;
        if (origin != currentXy)
        {
            transform.localPosition = new Vector3(origin, current.Z);
        }
    }

    /// <summary>The screen within its margin, and the band of it between the bars along its edges.</summary>
    private static (UiBox Screen, UiBox Band) Areas(UiBox parentRect)
    {
        var margin = new Vector2(SideMargin, ViewMargin);
        var screen = new UiBox(parentRect.Min + margin, Vector2.Max(Vector2.Zero, parentRect.Size - (2f * margin)));
        var (top, bottom) = Engine.Current.Ui.EdgeBars;
        var bandHeight = MathF.Max(0f, screen.Size.Y - top - bottom);
        return (screen, new UiBox(screen.Min + new Vector2(0f, MathF.Min(bottom, screen.Size.Y)), new Vector2(screen.Size.X, bandHeight)));
    }

    private float ScrollingHeight(UiBox parentRect, Vector2 size)
    {
        var scale = Engine.Current.Ui.Scale;
        if (scale <= 1f || size.X <= 0f)
        {
            return size.Y;
        }
        var (screen, band) = Areas(parentRect);
        var grown = MathF.Min(scale, screen.Size.X / size.X);
        // A window that grows this wide reaches the corner under the top bar: it fits below it.
        if (Engine.Current.Ui.CornerUnderTopBar.X > 0f)
        {
            band = BelowCorner(parentRect, band, grown);
        }
        return Math.Clamp(band.Size.Y / grown, MathF.Min(scrollingMinHeight, size.Y), size.Y);
    }

    private Vector2 KeepInside(UiBox parentRect, Vector2 size, Vector2 origin)
    {
        var ui = Engine.Current.Ui;
        var (screen, band) = Areas(parentRect);
        var (fit, placed) = Fit(screen, band, size, origin, ui.Scale);
        var corner = ui.CornerUnderTopBar;
        if (fit > 1f && corner.X > 0f)
        {
            // A grown window whose close button would come beside or over the button in the
            // corner under the top bar starts below that button instead.
            var shown = size * fit;
            var closeRight = placed.X + ((1f - pivot.X) * shown.X) + (CloseOverhang * fit);
            var closeTop = placed.Y + ((1f - pivot.Y) * shown.Y) + (CloseOverhang * fit);
            var cornerBottom = parentRect.Max.Y - corner.Y;
            if (closeRight > parentRect.Max.X - corner.X && closeTop > cornerBottom)
            {
                (fit, placed) = Fit(screen, BelowCorner(parentRect, band, fit), size, origin, ui.Scale);
            }
        }
        if (fit != ViewScale)
        {
            var ratio = fit / ViewScale;
            var scale = transform.localScale;
            transform.localScale = new Vector3(scale.X * ratio, scale.Y * ratio, scale.Z);
            ViewScale = fit;
        }
        return placed;
    }

    /// <summary>The band less the corner under the top bar, for a window grown by <paramref name="fit"/> at most.</summary>
    private static UiBox BelowCorner(UiBox parentRect, UiBox band, float fit)
    {
        var cornerBottom = parentRect.Max.Y - Engine.Current.Ui.CornerUnderTopBar.Y;
        var top = Math.Clamp(cornerBottom - (CloseOverhang * fit) - ViewMargin, band.Min.Y, band.Max.Y);
        return new UiBox(band.Min, new Vector2(band.Size.X, top - band.Min.Y));
    }

    /// <summary>How much a window of <paramref name="size"/> is grown (or shrunk) in that band, and where it goes.</summary>
    private (float Fit, Vector2 Origin) Fit(UiBox screen, UiBox band, Vector2 size, Vector2 origin, float uiScale)
    {
        var wanted = MathF.Max(1f, uiScale);
        var fit = 1f;
        if (size.X > 0f && size.Y > 0f)
        {
            var screenFit = MathF.Min(screen.Size.X / size.X, screen.Size.Y / size.Y);
            var bandFit = MathF.Min(band.Size.X / size.X, band.Size.Y / size.Y);
            // Grown only as far as the band holds it; one too tall for the band even at 100 % keeps
            // that size (its text would go below the readable floor), shrunk only to fit the screen.
            fit = MathF.Min(wanted, MathF.Max(bandFit, MathF.Min(1f, screenFit)));
        }
        fit = MathF.Max(0.05f, fit);
        var shown = size * fit;
        var area = shown.Y <= band.Size.Y + 0.01f ? band : screen;
        var low = area.Min + (pivot * shown);
        var high = area.Max - ((Vector2.One - pivot) * shown);
        return (fit, new Vector2(
            low.X <= high.X ? Math.Clamp(origin.X, low.X, high.X) : area.Center.X,
            low.Y <= high.Y ? Math.Clamp(origin.Y, low.Y, high.Y) : area.Center.Y));
    }

    /// <summary>The root of a canvas: the whole screen in canvas units, pivot at the bottom-left.</summary>
    internal void LayoutAsRoot(Vector2 canvasSize, float scale)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.Zero;
        pivot = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        sizeDelta = canvasSize;
        rect = new UiBox(Vector2.Zero, canvasSize);
        if (transform.localPosition != Vector3.Zero)
        {
            transform.localPosition = Vector3.Zero;
        }
        var wanted = new Vector3(scale, scale, 1f);
        if (transform.localScale != wanted)
        {
            transform.localScale = wanted;
        }
    }
}
