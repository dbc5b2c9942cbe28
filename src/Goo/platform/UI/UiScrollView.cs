using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// A body that scrolls: <see cref="content"/> (anchored at this element's top) may be taller than
/// this element, which shows the part of it that fits and hides the rest. It moves by whole
/// <see cref="step"/>s, so a row is either shown or not: the wheel over it moves a step at a time,
/// and a widget the keyboard focuses below or above the shown part is scrolled into view. Only
/// elements wholly inside are drawn and take the pointer; a track with a thumb along the right
/// edge shows where the shown part lies.
/// </summary>
public sealed class UiScrollView : UiGraphic
{
    private const float TrackWidth = 10f;

    public UiRect? content;

    /// <summary>The height of one row of the content: the scroll moves by whole rows.</summary>
    public float step = 60f;

    private UiPopup? popup;
    private bool popupFound;
    private UiRect? revealing;
    private int revealFrames;

    public UiScrollView()
    {
        raycastTarget = false;
        color = UiTheme.TextMuted;
    }

    /// <summary>How far the content is moved up, in layout units.</summary>
    public float offset { get; private set; }

    /// <summary>How much taller the content is than the shown part: 0 when it fits.</summary>
    public float Range => content is null ? 0f : MathF.Max(0f, content.rect.Size.Y - Viewport.rect.Size.Y);

    private UiRect Viewport => GetComponent<UiRect>()!;

    /// <summary>Scrolls by <paramref name="steps"/> rows (down for positive).</summary>
    public void Scroll(int steps) => ScrollTo(offset + (steps * step));

    /// <summary>
    /// Keeps <paramref name="element"/> in view over the next frames, once it has been laid out
    /// again: for a widget whose own press changes the layout (a larger UI size), so it stays
    /// under the pointer's reach.
    /// </summary>
    public void Reveal(UiRect element)
    {
        revealing = element;
        revealFrames = 2;
    }

    protected override void Update()
    {
        if (content is null)
        {
            return;
        }
        var wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && Listening() && Viewport.ContainsScreenPoint(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)))
        {
            Scroll(wheel > 0f ? -1 : 1);
        }
        if (revealFrames > 0 && revealing is not null)
        {
            revealFrames--;
            BringInView(revealing);
        }
        else if (Engine.Current.Ui.Focused?.Rect is { } focused)
        {
            BringInView(focused);
        }
        ScrollTo(offset);
    }

    internal override void Draw(DrawContext context, UiBox rect, UiPaint paint)
    {
        var range = Range;
        if (range <= 0f || content is null)
        {
            return;
        }
        var track = new Vector2(rect.Max.X - TrackWidth, rect.Center.Y);
        var size = new Vector2(TrackWidth * 0.6f, rect.Size.Y);
        context.DrawRoundedRect(track, size, size.X * 0.5f, paint.Apply(UiTheme.Inset));
        var shown = rect.Size.Y / content.rect.Size.Y;
        var thumbHeight = MathF.Max(TrackWidth * 3f, rect.Size.Y * shown);
        var top = rect.Max.Y - ((rect.Size.Y - thumbHeight) * MathF.Min(1f, offset / range));
        context.DrawRoundedRect(new Vector2(track.X, top - (thumbHeight * 0.5f)), new Vector2(TrackWidth, thumbHeight), TrackWidth * 0.5f, paint.Apply(color));
    }

    /// <summary>Scrolls an element of the content that lies out of the shown part into it.</summary>
    private void BringInView(UiRect focused)
    {
        if (!focused.transform.IsChildOf(content!.transform))
        {
            return;
        }
        var (viewLow, viewHigh) = Viewport.ScreenBounds();
        var (low, high) = focused.ScreenBounds();
        var pixels = (viewHigh.Y - viewLow.Y) / MathF.Max(1f, Viewport.rect.Size.Y);
        if (pixels <= 0f)
        {
            return;
        }
        if (high.Y > viewHigh.Y + 0.5f)
        {
            ScrollTo(offset - ((high.Y - viewHigh.Y) / pixels), roundUp: false);
        }
        else if (low.Y < viewLow.Y - 0.5f)
        {
            ScrollTo(offset + ((viewLow.Y - low.Y) / pixels), roundUp: true);
        }
    }

    /// <summary>
    /// Moves to the row at or before <paramref name="wanted"/> (after it with <paramref name="roundUp"/>).
    /// The last stop shows the last row with room to spare below rather than a cut row above.
    /// </summary>
    private void ScrollTo(float wanted, bool roundUp = false)
    {
        var range = Range;
        if (step > 0f)
        {
            var rows = wanted / step;
            wanted = (roundUp ? MathF.Ceiling(rows - 0.01f) : MathF.Floor(rows + 0.01f)) * step;
            range = MathF.Ceiling((range / step) - 0.01f) * step;
        }
        offset = Math.Clamp(wanted, 0f, range);
        if (content is not null && content.anchoredPosition.Y != offset)
        {
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, offset);
        }
    }

    /// <summary>True unless a popup holds this body and another popup is over it.</summary>
    private bool Listening()
    {
        if (!popupFound)
        {
            popup = gameObject.GetComponentInParent<UiPopup>();
            popupFound = true;
        }
        return popup is null || Engine.Current.Ui.TopPopup == popup;
    }

    /// <summary>True when the screen box lies wholly inside this body as drawn.</summary>
    internal static bool Inside((Vector2 Min, Vector2 Max) box, (Vector2 Min, Vector2 Max) clip) =>
        box.Min.X >= clip.Min.X - 1f && box.Min.Y >= clip.Min.Y - 1f && box.Max.X <= clip.Max.X + 1f && box.Max.Y <= clip.Max.Y + 1f;
}
