using System.Numerics;
using System.Text;

namespace Goo.Platform;

/// <summary>
/// A one-line text field: focus it by clicking or Tab, type, move the caret with the arrows,
/// Home and End, delete with Backspace and Delete (held keys repeat), paste with Ctrl+V from the
/// UI's clipboard, submit with Enter (which also ends the editing); Escape ends the editing.
/// Text never grows past <see cref="maxLength"/> characters (0: no limit).
/// </summary>
public sealed class UiInputField : UiSelectable
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;
    private const float BlinkPeriod = 1f;

    private readonly StringBuilder buffer = new();
    private string textValue = "";
    private int caret;
    private KeyCode repeatKey;
    private float repeatTimer;
    private float blink;

    public string placeholder = "";

    public int maxLength;

    public float fontSize = UiTheme.BodySize;

    public Color textColor = UiTheme.Text;

    public Color placeholderColor = UiTheme.TextMuted;

    public Color caretColor = UiTheme.Accent;

    /// <summary>Called with the text after every edit by the player.</summary>
    public readonly List<Action<string>> onValueChanged = new();

    /// <summary>Called with the text when the player presses Enter.</summary>
    public readonly List<Action<string>> onSubmit = new();

    public string text
    {
        get => textValue;
        set
        {
            var clean = Clean(value ?? "");
            if (maxLength > 0 && clean.Length > maxLength)
            {
                clean = clean[..maxLength];
            }
            textValue = clean;
            buffer.Clear().Append(clean);
            caret = Math.Min(caret, clean.Length);
        }
    }

    /// <summary>The caret's place: the number of characters before it.</summary>
    public int caretPosition
    {
        get => caret;
        // The buffer, not the text: keys of one frame edit the buffer before the text catches up.
        set => caret = Math.Clamp(value, 0, buffer.Length);
    }

    internal override bool FocusOnPress => true;

    internal override float PressedScale => 1f;

    internal override void FocusChanged(bool focused)
    {
        if (focused)
        {
            caret = textValue.Length;
            blink = 0f;
        }
        repeatKey = KeyCode.None;
    }

    /// <summary>Left and right move the caret; up and down move on to the widgets above and below.</summary>
    internal override bool UsesArrow(KeyCode arrow) => arrow is KeyCode.LeftArrow or KeyCode.RightArrow;

    internal override void FocusedKeys(InputState input, UiSystem ui) => TypeKeystrokes(input, ui, 0);

    /// <summary>
    /// Edits with this frame's keystrokes from <paramref name="from"/> on, in the order they came,
    /// so every press counts and text typed around a Backspace lands where it was typed. Stops at
    /// Enter (which submits), or before a key the UI moves the focus with (Escape, Tab, up, down);
    /// returns where it stopped. The strokes it used are taken, so no shortcut also acts on them.
    /// </summary>
    internal int TypeKeystrokes(InputState input, UiSystem ui, int from)
    {
        blink += Time.unscaledDeltaTime;
        var control = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        var strokes = input.Keystrokes;
        var changed = false;
        var submitted = false;
        var at = from;
        for (; at < strokes.Count && !submitted; at++)
        {
            var stroke = strokes[at];
            if (stroke.Key is KeyCode.Escape or KeyCode.Tab or KeyCode.UpArrow or KeyCode.DownArrow)
            {
                break;
            }
            if (stroke.Key is KeyCode.Return or KeyCode.KeypadEnter)
            {
                submitted = true;
            }
            else if (control)
            {
                changed |= stroke.Key == KeyCode.V && Insert(ui.Clipboard.GetText());
            }
            else
            {
                changed |= stroke.TextLength > 0 && Insert(input.KeystrokeText(stroke));
                changed |= Edit(stroke.Key);
            }
        }
        input.TakeKeystrokes(from, at);
        if (!submitted && at == strokes.Count && repeatKey != KeyCode.None && !input.RawKeyDown(repeatKey) && !control)
        {
            changed |= Repeat(input);
        }
        if (changed)
        {
            textValue = buffer.ToString();
            blink = 0f;
            Raise(onValueChanged);
        }
        if (submitted)
        {
            ui.Focus(null);
            Raise(onSubmit);
        }
        return at;
    }

    internal override void DrawWidget(DrawContext context, UiBox rect, UiPaint paint)
    {
        var padding = fontSize * 0.45f;
        var left = rect.Min.X + padding;
        var width = MathF.Max(1f, rect.Width - (2f * padding));
        var y = rect.Center.Y;
        if (textValue.Length == 0)
        {
            if (!IsFocused && placeholder.Length > 0)
            {
                context.DrawText(placeholder, new Vector2(left, y), fontSize, paint.Apply(placeholderColor), TextAlignment.Left, bold: false);
            }
        }
        else
        {
            // Scroll so the caret stays in view: drop characters from the front until it fits.
            var first = 0;
            var span = textValue.AsSpan();
            while (first < caret && context.MeasureText(span[first..caret], fontSize, bold: false).X > width)
            {
                first++;
            }
            var last = span.Length;
            while (last > caret && context.MeasureText(span[first..last], fontSize, bold: false).X > width)
            {
                last--;
            }
            context.DrawText(span[first..last], new Vector2(left, y), fontSize, paint.Apply(textColor), TextAlignment.Left, bold: false);
            left += context.MeasureText(span[first..caret], fontSize, bold: false).X;
        }
        if (IsFocused && blink % BlinkPeriod < BlinkPeriod * 0.5f)
        {
            var x = textValue.Length == 0 ? rect.Min.X + padding : left;
            context.DrawRect(new Vector2(x + 2f, y), new Vector2(4f, fontSize * 1.05f), paint.Apply(caretColor));
        }
    }

    /// <summary>Inserts at the caret as much of the text as the maximum length allows.</summary>
    private bool Insert(string typed)
    {
        var clean = Clean(typed);
        var room = maxLength > 0 ? maxLength - buffer.Length : clean.Length;
        var count = Math.Min(room, clean.Length);
        if (count <= 0)
        {
            return false;
        }
        buffer.Insert(caret, clean.AsSpan(0, count));
        caret += count;
        return true;
    }

    /// <summary>One press of an editing key: deletes, or moves the caret. The deleting and moving keys repeat while held.</summary>
    private bool Edit(KeyCode key)
    {
        if (key is KeyCode.Backspace or KeyCode.Delete or KeyCode.LeftArrow or KeyCode.RightArrow)
        {
            repeatKey = key;
            repeatTimer = RepeatDelay;
        }
        switch (key)
        {
            case KeyCode.Backspace when caret > 0:
                buffer.Remove(--caret, 1);
                return true;
            case KeyCode.Delete when caret < buffer.Length:
                buffer.Remove(caret, 1);
                return true;
            case KeyCode.LeftArrow:
                caretPosition = caret - 1;
                blink = 0f;
                return false;
            case KeyCode.RightArrow:
                caretPosition = caret + 1;
                blink = 0f;
                return false;
            case KeyCode.Home:
                caret = 0;
                return false;
            case KeyCode.End:
                caret = buffer.Length;
                return false;
            default:
                return false;
        }
    }

    /// <summary>The held deleting or moving key acts again at the repeat rate, once the first delay is over.</summary>
    private bool Repeat(InputState input)
    {
        if (!input.GetKey(repeatKey))
        {
            repeatKey = KeyCode.None;
            return false;
        }
        repeatTimer -= Time.unscaledDeltaTime;
        if (repeatTimer > 0f)
        {
            return false;
        }
        var next = repeatTimer + RepeatInterval;
        var changed = Edit(repeatKey);
        repeatTimer = next;
        return changed;
    }

    private void Raise(List<Action<string>> actions)
    {
        for (var i = 0; i < actions.Count; i++)
        {
            try
            {
                actions[i](textValue);
            }
            catch (Exception e)
            {
                Log.Error($"text action {i} of input field '{name}' failed: {e}");
            }
        }
    }

    /// <summary>One line of printable text: line breaks and tabs become spaces, other control characters go.</summary>
    private static string Clean(string value)
    {
        var clean = true;
        foreach (var c in value)
        {
            if (char.IsControl(c))
            {
                clean = false;
                break;
            }
        }
        if (clean)
        {
            return value;
        }
        var result = new StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (c is '\n' or '\t')
            {
                result.Append(' ');
            }
            else if (c != '\r' && !char.IsControl(c))
            {
                result.Append(c);
            }
        }
        return result.ToString();
    }
}
