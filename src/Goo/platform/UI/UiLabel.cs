using System.Globalization;
using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// Text in a rectangle: size in canvas units (the line height), colour, horizontal alignment,
/// vertical anchor, and word wrapping at the rectangle's width. Line breaks ("\n") are kept.
/// Text is measured by the drawing layer while it draws, so a headless run needs no font.
/// </summary>
public sealed class UiLabel : UiGraphic
{
    private const float LineSpacing = 1.2f;

    public string text = "";

    public float fontSize = UiTheme.BodySize;

    public TextAlignment alignment = TextAlignment.Center;

    public UiTextAnchor verticalAnchor = UiTextAnchor.Middle;

    public bool wrap;

    public bool bold = true;

    /// <summary>A soft shadow under the glyphs keeps light text readable over busy backgrounds.</summary>
    public bool shadow = true;

    private int shownNumber = int.MinValue;
    private int shownDigits;
    private bool shownAsCountdown;

    public UiLabel()
    {
        color = UiTheme.Text;
        raycastTarget = false;
    }

    /// <summary>Shows a count with at least <paramref name="minDigits"/> digits ("00": 7 shows as 07); the text is rebuilt only when the value changes.</summary>
    public void SetCount(int value, int minDigits = 2)
    {
        if (value == shownNumber && minDigits == shownDigits && !shownAsCountdown && text.Length > 0)
        {
            return;
        }
        shownNumber = value;
        shownDigits = minDigits;
        shownAsCountdown = false;
        text = value.ToString(new string('0', Math.Max(1, minDigits)), CultureInfo.InvariantCulture);
    }

    /// <summary>Shows seconds as minutes and seconds, each at least two digits, joined by ":" (75 shows as 01:15); rebuilt only on change.</summary>
    public void SetCountdown(int totalSeconds)
    {
        totalSeconds = Math.Max(0, totalSeconds);
        if (totalSeconds == shownNumber && shownAsCountdown && text.Length > 0)
        {
            return;
        }
        shownNumber = totalSeconds;
        shownAsCountdown = true;
        text = FormatCountdown(totalSeconds);
    }

    public static string FormatCountdown(int totalSeconds)
    {
        totalSeconds = Math.Max(0, totalSeconds);
        return string.Create(CultureInfo.InvariantCulture, $"{totalSeconds / 60:00}:{totalSeconds % 60:00}");
    }

    internal override void Draw(DrawContext context, UiBox rect, UiPaint paint)
    {
        var fill = paint.Apply(color);
        if (text.Length == 0 || fill.a <= 0f)
        {
            return;
        }
        DrawText(context, text, rect, fontSize, fill, shadow ? paint.Apply(UiTheme.Shadow) : Color.clear);
    }

    /// <summary>Lays out and draws the text; shared by the input field.</summary>
    internal void DrawText(DrawContext context, ReadOnlySpan<char> value, UiBox rect, float size, Color fill, Color shadowColor)
    {
        var maxWidth = wrap ? rect.Width : float.PositiveInfinity;
        var lineHeight = size * LineSpacing;
        var lines = 0;
        var scan = 0;
        do
        {
            scan = NextLine(context, value, scan, maxWidth, size, out _);
            lines++;
        }
        while (scan < value.Length);
        var blockHeight = lines * lineHeight;
        var firstY = verticalAnchor switch
        {
            UiTextAnchor.Top => rect.Max.Y - (lineHeight * 0.5f),
            UiTextAnchor.Bottom => rect.Min.Y + blockHeight - (lineHeight * 0.5f),
            _ => rect.Center.Y + (blockHeight * 0.5f) - (lineHeight * 0.5f),
        };
        var x = alignment switch
        {
            TextAlignment.Left => rect.Min.X,
            TextAlignment.Right => rect.Max.X,
            _ => rect.Center.X,
        };
        var y = firstY;
        var shadowOffset = new Vector2(size * 0.03f, -size * 0.06f);
        for (var start = 0; start < value.Length;)
        {
            var next = NextLine(context, value, start, maxWidth, size, out var end);
            var line = value[start..end];
            if (shadowColor.a > 0f)
            {
                context.DrawText(line, new Vector2(x, y) + shadowOffset, size, shadowColor, alignment, bold);
            }
            context.DrawText(line, new Vector2(x, y), size, fill, alignment, bold);
            y -= lineHeight;
            start = next;
        }
    }

    /// <summary>Finds the line that starts at <paramref name="start"/>: its end and where the next line starts.</summary>
    private int NextLine(DrawContext context, ReadOnlySpan<char> value, int start, float maxWidth, float size, out int end)
    {
        var newline = value[start..].IndexOf('\n');
        var hardEnd = newline < 0 ? value.Length : start + newline;
        end = hardEnd;
        if (float.IsPositiveInfinity(maxWidth) || context.MeasureText(value[start..hardEnd], size, bold).X <= maxWidth)
        {
            return hardEnd < value.Length ? hardEnd + 1 : hardEnd;
        }
        // Greedy word wrap: the longest run of whole words that fits; a single long word is cut.
        var lastBreak = -1;
        for (var i = start + 1; i <= hardEnd; i++)
        {
            if (i < hardEnd && value[i] != ' ')
            {
                continue;
            }
            if (context.MeasureText(value[start..i], size, bold).X > maxWidth)
            {
                break;
            }
            lastBreak = i;
        }
        if (lastBreak > start)
        {
            end = lastBreak;
            var next = lastBreak;
            while (next < hardEnd && value[next] == ' ')
            {
                next++;
            }
            return next;
        }
        var cut = start + 1;
        while (cut < hardEnd && context.MeasureText(value[start..(cut + 1)], size, bold).X <= maxWidth)
        {
            cut++;
        }
        end = cut;
        return cut;
    }
}
