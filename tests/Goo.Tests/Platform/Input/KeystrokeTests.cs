using System.Text;
using Goo.Platform;
using Raylib_cs;

namespace Goo.Tests.Platform.Input;

/// <summary>Many keys and characters inside one poll: each press is its own keystroke, in the order typed, and a text field's take hides them from shortcuts.</summary>
public sealed class KeystrokeTests
{
    private static string Strokes(InputState state) =>
        string.Join(" ", state.Keystrokes.Select(s => $"{s.Key}:{state.KeystrokeText(s)}"));

    /// <summary>What one poll reports for raylib's two queues, every followed key among them pressed.</summary>
    private static InputState Poll(KeyboardKey[] keys, string chars)
    {
        var state = new InputState();
        state.BeginFrame();
        Span<bool> pressed = stackalloc bool[RaylibInput.MappedKeyCount];
        foreach (var key in keys)
        {
            if (RaylibInput.MapIndex(key) is >= 0 and var at)
            {
                pressed[at] = true;
            }
        }
        RaylibInput.ReportKeystrokes(state, [.. keys], [.. chars.EnumerateRunes()], pressed);
        return state;
    }

    public static TheoryData<KeyboardKey[], string, string> Queues => new()
    {
        // Each character belongs to its key, so Backspace falls between the letters it was typed between.
        { [KeyboardKey.G, KeyboardKey.O, KeyboardKey.Backspace, KeyboardKey.One, KeyboardKey.Enter], "go1", "G:g O:o Backspace: Alpha1:1 Return:" },
        // The same key twice in one poll is two presses; a printable key the game does not name still types.
        { [KeyboardKey.One, KeyboardKey.Minus, KeyboardKey.One, KeyboardKey.Kp5], "1-15", "Alpha1:1 None:- Alpha1:1 None:5" },
        { [KeyboardKey.Space, KeyboardKey.A], " Ä", "Space:  A:Ä" },
        // A key that typed nothing (Ctrl held, a dead key) leaves the pairing unknown: keys first, then the text.
        { [KeyboardKey.LeftControl, KeyboardKey.V, KeyboardKey.A], "a", "LeftControl: V: A: None:a" },
        // Text with no key (an input method) still arrives.
        { [], "語ü", "None:語 None:ü" },
        // A character beyond the basic plane is one keystroke's text, both halves.
        { [KeyboardKey.A], "😀", "A:😀" },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void APollsKeysAndCharactersBecomeKeystrokesInTheOrderTyped(KeyboardKey[] keys, string chars, string expected)
    {
        var state = Poll(keys, chars);

        Assert.Equal(expected, Strokes(state));
        Assert.Equal(chars, state.TypedText);
    }

    [Fact]
    public void EveryPressOfAKeyInOnePollCountsAndTheTakenOnesNoLongerReadAsDown()
    {
        var state = Poll([KeyboardKey.Backspace, KeyboardKey.Backspace, KeyboardKey.Backspace, KeyboardKey.Two, KeyboardKey.Enter, KeyboardKey.Two], "22");
        Assert.Equal(3, state.KeyDownCount(KeyCode.Backspace));
        Assert.Equal(2, state.KeyDownCount(KeyCode.Alpha2));

        // A field that took everything up to its Enter leaves only the digit typed after it.
        state.TakeKeystrokes(0, 5);
        Assert.False(state.GetKeyDown(KeyCode.Backspace));
        Assert.False(state.GetKeyDown(KeyCode.Return));
        Assert.Equal(1, state.KeyDownCount(KeyCode.Alpha2));
        Assert.True(state.GetKey(KeyCode.Alpha2));

        // Taking again, or past the end, never counts below nothing; the next frame starts clean.
        state.TakeKeystrokes(0, 99);
        Assert.Equal(0, state.KeyDownCount(KeyCode.Alpha2));
        state.BeginFrame();
        Assert.Empty(state.Keystrokes);
        Assert.Equal("", state.TypedText);
    }
}
