/*
 * Carries one scripted input step as a flat value, where the action decides which of the other
 * fields matter. ReplayFile turns these into text and back, and ScriptedInput keeps them in frame
 * order and calls ApplyTo on each when its frame comes due.
 */
using System.Numerics;

namespace Goo.Platform;

/// <summary>One input event of a replay, applied at the start of its frame (frames count from 1).</summary>
internal readonly record struct ReplayEvent(int Frame, ReplayEvent.Kind Action, Vector2 Position = default, int Button = 0, KeyCode Key = KeyCode.None, string? Text = null, float Amount = 0f, int Count = 0)
{
    public enum Kind
    {
        PointerDown,
        PointerMove,
        PointerUp,
        KeyDown,
        KeyUp,
        Text,
        Scroll,
        Fingers,
    }

    /// <summary>
    /// The finger count goes into the caller's running value, not the state, because
    /// ScriptedInput.Poll adds it to the touches of later frames too.
    /// </summary>
    public void ApplyTo(InputState state, ref int fingers)
    {
        switch (Action)
        {
            case Kind.PointerDown:
                // Moving first makes the press happen at the event's own position.
                state.MovePointer(Position);
                state.PressButton(Button);
                break;
            case Kind.PointerMove:
                state.MovePointer(Position);
                break;
            case Kind.PointerUp:
                state.MovePointer(Position);
                state.ReleaseButton(Button);
                break;
            case Kind.KeyDown:
                state.PressKey(Key);
                break;
            case Kind.KeyUp:
                state.ReleaseKey(Key);
                break;
            case Kind.Text:
                state.Type(Text);
                break;
            case Kind.Scroll:
                state.Scroll(new Vector2(0f, Amount));
                break;
            case Kind.Fingers:
                fingers = Count;
                break;
        }
    }
}
