using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Goo.Platform;

/// <summary>The window's mouse, touches and keyboard. Raylib reports the first touch as the mouse, so one pointer covers both.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    public void Poll(InputState state, int frame)
    {
        state.BeginFrame();
        var mouse = Raylib.GetMousePosition();
        state.MovePointer(new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y));
        for (var b = 0; b < InputState.ButtonCount; b++)
        {
            if (Raylib.IsMouseButtonPressed((MouseButton)b))
            {
                state.PressButton(b);
            }
            if (Raylib.IsMouseButtonReleased((MouseButton)b))
            {
                state.ReleaseButton(b);
            }
        }
        foreach (var (key, raylibKey) in KeyMap)
        {
            if (Raylib.IsKeyPressed(raylibKey))
            {
                state.PressKey(key);
            }
            if (Raylib.IsKeyReleased(raylibKey))
            {
                state.ReleaseKey(key);
            }
        }
        Span<char> utf16 = stackalloc char[2];
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out var rune))
            {
                state.Type(utf16[..rune.EncodeToUtf16(utf16)]);
            }
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        state.Scroll(new Vector2(wheel.X, wheel.Y));
        state.ReportTouches(Math.Max(Raylib.GetTouchPointCount(), state.PrimaryPointerTouches));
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
