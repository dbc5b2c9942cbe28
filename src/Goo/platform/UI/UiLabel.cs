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

    /// <summary>
    /// For counts and other one-line values: text wider than the rectangle is drawn smaller, down
    /// to the readable floor, so it stays inside its box.
    /// </summary>
    public bool shrinkToFit;

    private readonly List<int> lineStarts = new();
    private readonly List<int> lineEnds = new();
    private string? laidOutText;
    private float laidOutWidth;
    private float laidOutSize;
    private bool laidOutBold;
    private string? fittedText;
    private float fittedWidth;
    private float fittedFor;
    private float fittedSize;
    private int shownNumber = int.MinValue;
    private int shownDigits;
    private bool shownAsCountdown;

    public UiLabel()
    {
        color = UiTheme.Text;
        raycastTarget = false;
    }

    /// <summary>
    /// Shows a count with at least <paramref name="minDigits"/> digits ("00": 7 shows as 07); from
    /// 100 000 on it is abbreviated (123K, 4.5M, 2.1B), rounded down so it never shows more than
    /// there is. The text is rebuilt only when the value changes.
    /// </summary>
    public void SetCount(int value, int minDigits = 2)
    {
        if (value == shownNumber && minDigits == shownDigits && !shownAsCountdown && text.Length > 0)
        {
            return;
        }
        shownNumber = value;
        shownDigits = minDigits;
        shownAsCountdown = false;
        text = FormatCount(value, minDigits);
    }

    public static string FormatCount(int value, int minDigits = 2)
    {
        long magnitude = Math.Abs((long)value);
        if (magnitude < 100_000)
        {
            return value.ToString(new string('0', Math.Clamp(minDigits, 1, 10)), CultureInfo.InvariantCulture);
        }
        var sign = value < 0 ? "-" : "";
        var (unit, suffix) = magnitude switch
        {
            < 1_000_000 => (1_000L, "K"),
            < 1_000_000_000 => (1_000_000L, "M"),
            _ => (1_000_000_000L, "B"),
        };
        var whole = magnitude / unit;
        // One decimal while the whole part has a single digit: 4.5M, but 45M and 450K.
        if (whole < 10)
        {
            var tenths = magnitude * 10 / unit % 10;
            return string.Create(CultureInfo.InvariantCulture, $"{sign}{whole}.{tenths}{suffix}");
        }
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{whole}{suffix}");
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
        var size = shrinkToFit && !wrap ? FittedSize(context, rect.Width) : fontSize;
        DrawText(context, text, rect, size, fill, shadow ? paint.Apply(UiTheme.Shadow) : Color.clear);
    }

    /// <summary>The font size at which the text fits the width, measured again only when the text, width or size changes.</summary>
    private float FittedSize(DrawContext context, float width)
    {
        if (ReferenceEquals(text, fittedText) && width == fittedWidth && fontSize == fittedFor)
        {
            return fittedSize;
        }
        fittedText = text;
        fittedWidth = width;
        fittedFor = fontSize;
        fittedSize = fontSize;
        // Glyph widths do not scale quite in proportion with the size: a second look settles it.
        for (var pass = 0; pass < 2 && fittedSize > UiTheme.SmallestTextSize; pass++)
        {
            var measured = context.MeasureText(text, fittedSize, bold).X;
            if (measured <= width || measured <= 0f)
            {
                break;
            }
            fittedSize = MathF.Max(UiTheme.SmallestTextSize, fittedSize * width / measured);
        }
        return fittedSize;
    }

    /// <summary>Lays out and draws the text.</summary>
    internal void DrawText(DrawContext context, string value, UiBox rect, float size, Color fill, Color shadowColor)
    {
        size = MathF.Max(size, UiTheme.SmallestTextSize);
        var maxWidth = wrap ? rect.Width : float.PositiveInfinity;
        LayOut(context, value, maxWidth, size);
        var lineHeight = size * LineSpacing;
        var blockHeight = lineStarts.Count * lineHeight;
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
        for (var i = 0; i < lineStarts.Count; i++)
        {
            var line = value.AsSpan(lineStarts[i], lineEnds[i] - lineStarts[i]);
            if (shadowColor.a > 0f)
            {
                context.DrawText(line, new Vector2(x, y) + shadowOffset, size, shadowColor, alignment, bold);
            }
            context.DrawText(line, new Vector2(x, y), size, fill, alignment, bold);
            y -= lineHeight;
        }
    }

    /// <summary>
    /// Breaks the text into lines, kept until the text, width or size changes. A paragraph that
    /// must wrap is balanced: it takes the narrowest width that still gives it as few lines as the
    /// full width does, so its last line is not left with a word on its own.
    /// </summary>
    private void LayOut(DrawContext context, string value, float maxWidth, float size)
    {
        if (ReferenceEquals(value, laidOutText) && maxWidth == laidOutWidth && size == laidOutSize && bold == laidOutBold)
        {
            return;
        }
        laidOutText = value;
        laidOutWidth = maxWidth;
        laidOutSize = size;
        laidOutBold = bold;
        lineStarts.Clear();
        lineEnds.Clear();
        var start = 0;
        while (true)
        {
            var newline = value.IndexOf('\n', start);
            var end = newline < 0 ? value.Length : newline;
            BreakParagraph(context, value, start, end, BalancedWidth(context, value, start, end, maxWidth, size), size);
            if (newline < 0 || newline == value.Length - 1)
            {
                return;
            }
            start = newline + 1;
        }
    }

    private float BalancedWidth(DrawContext context, string value, int start, int end, float maxWidth, float size)
    {
        var lines = CountLines(context, value, start, end, maxWidth, size);
        if (lines < 2)
        {
            return maxWidth;
        }
        // Never narrower than the widest word, which would then be cut.
        var narrow = WidestWord(context, value, start, end, size);
        if (narrow >= maxWidth)
        {
            return maxWidth;
        }
        if (CountLines(context, value, start, end, narrow, size) == lines)
        {
            return narrow;
        }
        var wide = maxWidth;
        for (var step = 0; step < 12; step++)
        {
            var middle = (narrow + wide) * 0.5f;
            if (CountLines(context, value, start, end, middle, size) == lines)
            {
                wide = middle;
            }
            else
            {
                narrow = middle;
            }
        }
        return wide;
    }

    private float WidestWord(DrawContext context, string value, int start, int end, float size)
    {
        var widest = 0f;
        var wordStart = start;
        for (var i = start; i <= end; i++)
        {
            if (i < end && value[i] != ' ')
            {
                continue;
            }
            if (i > wordStart)
            {
                widest = MathF.Max(widest, context.MeasureText(value.AsSpan(wordStart, i - wordStart), size, bold).X);
            }
            wordStart = i + 1;
        }
        return widest;
    }

    private int CountLines(DrawContext context, string value, int start, int end, float width, float size)
    {
        var lines = 0;
        var at = start;
        do
        {
            at = NextLine(context, value, at, end, width, size, out _);
            lines++;
        }
        while (at < end);
        return lines;
    }

    private void BreakParagraph(DrawContext context, string value, int start, int end, float width, float size)
    {
        var at = start;
        do
        {
            var next = NextLine(context, value, at, end, width, size, out var lineEnd);
            lineStarts.Add(at);
            lineEnds.Add(lineEnd);
            at = next;
        }
        while (at < end);
    }

    /// <summary>Finds the line of a paragraph that starts at <paramref name="start"/>: its end and where the next line starts.</summary>
    private int NextLine(DrawContext context, string value, int start, int hardEnd, float maxWidth, float size, out int end)
    {
        end = hardEnd;
        if (float.IsPositiveInfinity(maxWidth) || context.MeasureText(value.AsSpan(start, hardEnd - start), size, bold).X <= maxWidth)
        {
            return hardEnd;
        }
        // Greedy word wrap: the longest run of whole words that fits; a single long word is cut.
        var lastBreak = -1;
        for (var i = start + 1; i <= hardEnd; i++)
        {
            if (i < hardEnd && value[i] != ' ')
            {
                continue;
            }
            if (context.MeasureText(value.AsSpan(start, i - start), size, bold).X > maxWidth)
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
        while (cut < hardEnd && context.MeasureText(value.AsSpan(start, cut + 1 - start), size, bold).X <= maxWidth)
        {
            cut++;
        }
        end = cut;
        return cut;
    }
}
