using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Goo.Platform;

/// <summary>
/// The window's mouse, touches and keyboard. Raylib reports the first touch as the mouse, so one
/// pointer covers both. Raylib only compares the state at each poll, so a press and release that land
/// between two frames (a fast click, a quick tap of a key) leave no edge there. Under X11 the buttons'
/// edges therefore come one by one from the X server, once it has shown it reaches the window; on
/// Windows and macOS the system's own count of presses tells of a press raylib's state missed; keys
/// pressed inside one poll still show in raylib's key queue. Either way such a press is reported on
/// its frame and its release on the next.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private readonly List<KeyboardKey> queuedKeys = new();
    private readonly List<Rune> queuedChars = new();
    private readonly X11ButtonEvents? x11 = X11ButtonEvents.TryOpen();
    private readonly SystemButtonPresses? systemPresses;
    private readonly Queue<X11ButtonEvents.Edge> buttonEdges = new();
    private bool x11Heard;

    public RaylibInput() => systemPresses = x11 is null ? SystemButtonPresses.TryOpen() : null;

    public void Poll(InputState state, int frame)
    {
        state.BeginFrame();
        var mouse = Raylib.GetMousePosition();
        state.MovePointer(new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y));
        x11?.ReadInto(buttonEdges);
        // Raylib's own edges stand until the X server has shown that it reaches this window. A press
        // raylib saw is seen there on the same frame or later, when the button is already held, so
        // the hand-over never counts a click twice.
        x11Heard |= buttonEdges.Count > 0;
        if (x11Heard)
        {
            ReportButtonEdges(state);
        }
        else
        {
            ReportRaylibButtons(state);
        }
        queuedKeys.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            queuedKeys.Add((KeyboardKey)key);
        }
        queuedChars.Clear();
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out var rune))
            {
                queuedChars.Add(rune);
            }
        }
        Span<bool> pressed = stackalloc bool[KeyMap.Length];
        for (var i = 0; i < KeyMap.Length; i++)
        {
            var (key, raylibKey) = KeyMap[i];
            FollowKey(state.GetKey(key), Raylib.IsKeyDown(raylibKey), Raylib.IsKeyPressed(raylibKey), Raylib.IsKeyReleased(raylibKey),
                queuedKeys.Contains(raylibKey), out pressed[i], out var release);
            if (release)
            {
                state.ReleaseKey(key);
            }
        }
        ReportKeystrokes(state, queuedKeys, queuedChars, pressed);
        if (Raylib.IsFileDropped())
        {
            foreach (var path in Raylib.GetDroppedFiles())
            {
                state.DropFile(path);
            }
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        state.Scroll(new Vector2(wheel.X, wheel.Y));
        state.ReportTouches(Math.Max(Raylib.GetTouchPointCount(), state.PrimaryPointerTouches));
    }

    public void Dispose() => x11?.Dispose();

    /// <summary>
    /// Reports the presses and typed text of the last poll as keystrokes in the order they came.
    /// Raylib keeps keys and characters in two queues; when every key that types a character
    /// has exactly one, each character belongs to its key and they are paired in order, so a
    /// Backspace between two letters edits between them. Otherwise (a dead key, an input method,
    /// Ctrl held) the keys come first and the text after them, as one run.
    /// </summary>
    internal static void ReportKeystrokes(InputState state, List<KeyboardKey> queuedKeys, List<Rune> queuedChars, ReadOnlySpan<bool> pressed)
    {
        var textKeys = 0;
        foreach (var key in queuedKeys)
        {
            textKeys += TypesText(key) ? 1 : 0;
        }
        var paired = textKeys == queuedChars.Count;
        var nextChar = 0;
        Span<bool> reported = stackalloc bool[KeyMap.Length];
        Span<char> utf16 = stackalloc char[2];
        foreach (var raylibKey in queuedKeys)
        {
            var length = paired && TypesText(raylibKey) ? queuedChars[nextChar++].EncodeToUtf16(utf16) : 0;
            var text = utf16[..length];
            var at = MapIndex(raylibKey);
            if (at >= 0 && pressed[at])
            {
                reported[at] = true;
                state.PressKey(KeyMap[at].Key, text);
            }
            else
            {
                state.Type(text);
            }
        }
        // A press raylib's state shows but its queue does not (a full queue, a key held as focus came back).
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (pressed[i] && !reported[i])
            {
                state.PressKey(KeyMap[i].Key);
            }
        }
        for (var i = nextChar; i < queuedChars.Count; i++)
        {
            state.Type(utf16[..queuedChars[i].EncodeToUtf16(utf16)]);
        }
    }

    /// <summary>Keys that type a character: the printable ones and the keypad's digits and signs (not its Enter).</summary>
    internal static bool TypesText(KeyboardKey key) =>
        key is >= KeyboardKey.Space and < KeyboardKey.Escape || (key is >= KeyboardKey.Kp0 and <= KeyboardKey.KpEqual && key != KeyboardKey.KpEnter);

    /// <summary>How many keys the game follows: the length of the pressed flags <see cref="ReportKeystrokes"/> takes.</summary>
    internal static int MappedKeyCount => KeyMap.Length;

    internal static int MapIndex(KeyboardKey raylibKey)
    {
        for (var i = 0; i < KeyMap.Length; i++)
        {
            if (KeyMap[i].Raylib == raylibKey)
            {
                return i;
            }
        }
        return -1;
    }

    private void ReportRaylibButtons(InputState state)
    {
        Span<bool> seen = stackalloc bool[InputState.ButtonCount];
        // Read every frame, so a press elsewhere on the screen is not taken for one here later.
        systemPresses?.ReadInto(seen);
        if (!Raylib.IsCursorOnScreen() || !Raylib.IsWindowFocused())
        {
            seen.Clear();
        }
        for (var b = 0; b < InputState.ButtonCount; b++)
        {
            var button = (MouseButton)b;
            Follow(state.IsButtonHeld(b), Raylib.IsMouseButtonDown(button), Raylib.IsMouseButtonPressed(button), Raylib.IsMouseButtonReleased(button),
                seen[b], out var press, out var release);
            if (release)
            {
                state.ReleaseButton(b);
            }
            if (press)
            {
                state.PressButton(b);
            }
        }
    }

    /// <summary>
    /// The X server's edges in order, at most one per button a frame: a click that came and went
    /// inside one frame is pressed now and released at the next. Presses count only over the
    /// focused window (the raw events are the whole screen's); a release always ends a hold.
    /// </summary>
    private void ReportButtonEdges(InputState state)
    {
        Span<bool> done = stackalloc bool[InputState.ButtonCount];
        var over = Raylib.IsCursorOnScreen() && Raylib.IsWindowFocused();
        while (buttonEdges.Count > 0 && !done[buttonEdges.Peek().Button])
        {
            var edge = buttonEdges.Dequeue();
            done[edge.Button] = true;
            var held = state.IsButtonHeld(edge.Button);
            if (edge.Down && !held && over)
            {
                state.PressButton(edge.Button);
            }
            else if (!edge.Down && held)
            {
                state.ReleaseButton(edge.Button);
            }
        }
        // A release raylib saw still ends a hold whose own edge never came this way.
        for (var b = 0; b < InputState.ButtonCount; b++)
        {
            if (!done[b] && state.IsButtonHeld(b) && Raylib.IsMouseButtonReleased((MouseButton)b))
            {
                state.ReleaseButton(b);
            }
        }
    }

    /// <summary>
    /// The edges to report for one button or key: <paramref name="held"/> is what the game holds,
    /// <paramref name="down"/> the device now, <paramref name="pressed"/> and <paramref name="released"/>
    /// raylib's edges, <paramref name="pressSeen"/> a press the event stream saw during the last poll.
    /// A release comes before a press when both are reported in one frame.
    /// </summary>
    internal static void Follow(bool held, bool down, bool pressed, bool released, bool pressSeen, out bool press, out bool release)
    {
        release = held && (released || !down);
        var stillHeld = held && !release;
        // A press seen while the device is up already came and went within the poll: report it now; the next poll releases it.
        press = !stillHeld && (pressed || down || pressSeen);
    }

    /// <summary>
    /// <see cref="Follow"/> for a key, whose queue entry is only ever made by a new press: a held key
    /// let go and pressed again inside one poll stays down in raylib's state with no edge, and only
    /// the queue tells, so it is reported let go and pressed again (a slow frame must not eat a
    /// second tap).
    /// </summary>
    internal static void FollowKey(bool held, bool down, bool pressed, bool released, bool queued, out bool press, out bool release)
    {
        if (held && down && queued && !pressed)
        {
            release = true;
            press = true;
            return;
        }
        Follow(held, down, pressed, released, queued, out press, out release);
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
        };
        for (var i = 0; i < 26; i++)
        {
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }
        for (var i = 0; i < 12; i++)
        {
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }
        return map.ToArray();
    }
}
