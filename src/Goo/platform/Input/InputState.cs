using System.Numerics;
using System.Text;

namespace Goo.Platform;

/// <summary>
/// The input of the current frame: one primary pointer (the mouse, or the first touch) with three
/// buttons, the keyboard, typed text, the scroll wheel and the touch count. Positions are screen
/// pixels with the origin at the bottom-left, y up. An <see cref="IInputSource"/> fills it at the
/// start of every frame; game code reads it through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    public const int ButtonCount = 3;

    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] buttonHeld = new bool[ButtonCount];
    private readonly bool[] buttonDown = new bool[ButtonCount];
    private readonly bool[] buttonUp = new bool[ButtonCount];
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly int[] keyPresses = new int[KeyCount];
    private readonly int[] keyTaken = new int[KeyCount];
    private readonly bool[] keyUp = new bool[KeyCount];
    private readonly StringBuilder typed = new();
    private readonly List<Keystroke> strokes = new();
    private readonly List<string> dropped = new();
    private string? typedText;
    private Vector2 previousPosition;
    private int reportedTouches;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta => PointerPosition - previousPosition;

    public Vector2 ScrollDelta { get; private set; }

    /// <summary>When off, at most one touch is reported.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Touches on the screen this frame; the primary pointer counts while held and on the frame it goes up.</summary>
    public int TouchCount => MultiTouchEnabled ? reportedTouches : Math.Min(reportedTouches, 1);

    /// <summary>The touches the source reported, before the multi-touch switch.</summary>
    public int ReportedTouchCount => reportedTouches;

    /// <summary>Printable text typed this frame, in order; empty on most frames.</summary>
    public string TypedText => typedText ??= typed.Length == 0 ? string.Empty : typed.ToString();

    /// <summary>Paths of the files dropped on the window this frame, in the order the system gave them; empty on most frames.</summary>
    public IReadOnlyList<string> DroppedFiles => dropped;

    /// <summary>1 while the primary pointer is held or went up this frame: the touch it stands for.</summary>
    public int PrimaryPointerTouches => buttonHeld[0] || buttonUp[0] ? 1 : 0;

    /// <summary>True from a press the UI took (<see cref="CapturePointer"/>) until the frame after it ends.</summary>
    public bool IsPointerCaptured { get; private set; }

    public bool GetButton(int button) => IsButton(button) && buttonHeld[button] && !CapturedBy(button);

    public bool GetButtonDown(int button) => IsButton(button) && buttonDown[button] && !CapturedBy(button);

    public bool GetButtonUp(int button) => IsButton(button) && buttonUp[button] && !CapturedBy(button);

    /// <summary>
    /// The UI takes the primary pointer's current press: for the rest of it, up to and including
    /// its release, button 0 reads as not pressed, so the play field never sees it.
    /// </summary>
    public void CapturePointer() => IsPointerCaptured = buttonHeld[0] || buttonDown[0] || buttonUp[0];

    // The primary button as the pointer reports it, captured or not: the UI reads these.
    /// <summary>Button edges as the source reported them, whether or not the UI captured the press (the recorder reads these).</summary>
    internal bool RawButtonDown(int button) => IsButton(button) && buttonDown[button];

    internal bool RawButtonUp(int button) => IsButton(button) && buttonUp[button];

    internal bool PrimaryHeld => buttonHeld[0];

    /// <summary>The button as last reported, whether or not the UI captured the press.</summary>
    internal bool IsButtonHeld(int button) => IsButton(button) && buttonHeld[button];

    internal bool PrimaryDown => buttonDown[0];

    internal bool PrimaryUp => buttonUp[0];

    public bool GetKey(KeyCode key) => keyHeld[(int)key];

    /// <summary>True when the key went down this frame and a text field did not take every such press.</summary>
    public bool GetKeyDown(KeyCode key) => KeyDownCount(key) > 0;

    /// <summary>How many times the key went down this frame, less the presses a text field took.</summary>
    public int KeyDownCount(KeyCode key) => keyPresses[(int)key] - keyTaken[(int)key];

    /// <summary>The key went down this frame, whether or not a text field took it.</summary>
    internal bool RawKeyDown(KeyCode key) => keyPresses[(int)key] > 0;

    /// <summary>This frame's key presses and typed text in the order they arrived.</summary>
    public IReadOnlyList<Keystroke> Keystrokes => strokes;

    /// <summary>The text a keystroke typed (empty for a key that typed none).</summary>
    public string KeystrokeText(Keystroke stroke) => stroke.TextLength == 0 ? string.Empty : typed.ToString(stroke.TextStart, stroke.TextLength);

    /// <summary>
    /// A text field took the keystrokes from <paramref name="from"/> up to, not including,
    /// <paramref name="to"/>: for the rest of the frame their keys read as not pressed, so no
    /// shortcut also acts on what was typed into the field.
    /// </summary>
    public void TakeKeystrokes(int from, int to)
    {
        for (var i = Math.Max(0, from); i < Math.Min(to, strokes.Count); i++)
        {
            var key = (int)strokes[i].Key;
            if (key != (int)KeyCode.None && keyTaken[key] < keyPresses[key])
            {
                keyTaken[key]++;
            }
        }
    }

    public bool GetKeyUp(KeyCode key) => keyUp[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < KeyCount; i++)
            {
                if (keyPresses[i] > 0)
                {
                    return true;
                }
            }
            return buttonDown[0] || buttonDown[1] || buttonDown[2];
        }
    }

    /// <summary>Starts a frame: clears what happened last frame; held buttons, keys and the position stay.</summary>
    public void BeginFrame()
    {
        if (IsPointerCaptured && !buttonHeld[0])
        {
            IsPointerCaptured = false;
        }
        previousPosition = PointerPosition;
        Array.Clear(buttonDown);
        Array.Clear(buttonUp);
        Array.Clear(keyPresses);
        Array.Clear(keyTaken);
        Array.Clear(keyUp);
        typed.Clear();
        strokes.Clear();
        typedText = null;
        dropped.Clear();
        ScrollDelta = Vector2.Zero;
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>Lets go of every held button and key, each with its release edge: the source that held them is gone.</summary>
    internal void ReleaseHeld()
    {
        for (var b = 0; b < ButtonCount; b++)
        {
            if (buttonHeld[b])
            {
                ReleaseButton(b);
            }
        }
        for (var k = 0; k < KeyCount; k++)
        {
            if (keyHeld[k])
            {
                keyUp[k] = true;
                keyHeld[k] = false;
            }
        }
    }

    public void PressButton(int button)
    {
        CheckButton(button);
        buttonDown[button] = true;
        buttonHeld[button] = true;
    }

    public void ReleaseButton(int button)
    {
        CheckButton(button);
        buttonUp[button] = true;
        buttonHeld[button] = false;
    }

    public void PressKey(KeyCode key) => PressKey(key, ReadOnlySpan<char>.Empty);

    /// <summary>A press of <paramref name="key"/> that typed <paramref name="text"/>: one keystroke, in arrival order.</summary>
    public void PressKey(KeyCode key, ReadOnlySpan<char> text)
    {
        keyPresses[(int)key]++;
        keyHeld[(int)key] = true;
        strokes.Add(new Keystroke(key, typed.Length, text.Length));
        typed.Append(text);
        typedText = null;
    }

    public void ReleaseKey(KeyCode key)
    {
        keyUp[(int)key] = true;
        keyHeld[(int)key] = false;
    }

    /// <summary>Text that came without a key of its own (an input method, a paste, a script).</summary>
    public void Type(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            return;
        }
        strokes.Add(new Keystroke(KeyCode.None, typed.Length, text.Length));
        typed.Append(text);
        typedText = null;
    }

    public void Scroll(Vector2 delta) => ScrollDelta += delta;

    public void DropFile(string path) => dropped.Add(path);

    public void ReportTouches(int count) => reportedTouches = Math.Max(0, count);

    private static bool IsButton(int button) => (uint)button < ButtonCount;

    private bool CapturedBy(int button) => button == 0 && IsPointerCaptured;

    private static void CheckButton(int button)
    {
        if (!IsButton(button))
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, $"pointer buttons are 0..{ButtonCount - 1}");
        }
    }
}
