using System.Runtime.InteropServices;

namespace Goo.Platform;

/// <summary>
/// Windows: the low bit of GetAsyncKeyState tells that a key or button went down since the last
/// call. The virtual keys name the physical buttons, so a swapped mouse swaps them back.
/// </summary>
internal sealed partial class WindowsButtonPresses : SystemButtonPresses
{
    private const string User32 = "user32.dll";
    private const int LeftButton = 0x01;
    private const int RightButton = 0x02;
    private const int MiddleButton = 0x04;
    private const int SwapButtonMetric = 23;

    public WindowsButtonPresses() => ClearBits();

    public override void ReadInto(Span<bool> pressed) =>
        Mark(pressed, PressedSinceLastCall(LeftButton), PressedSinceLastCall(RightButton), PressedSinceLastCall(MiddleButton),
            GetSystemMetrics(SwapButtonMetric) != 0);

    /// <summary>Maps the physical buttons' presses to the pointer's buttons.</summary>
    internal static void Mark(Span<bool> pressed, bool left, bool right, bool middle, bool swapped)
    {
        pressed[0] |= swapped ? right : left;
        pressed[1] |= swapped ? left : right;
        pressed[2] |= middle;
    }

    /// <summary>Reads the bits once, so presses from before the game's first frame do not count.</summary>
    private static void ClearBits()
    {
        _ = PressedSinceLastCall(LeftButton);
        _ = PressedSinceLastCall(RightButton);
        _ = PressedSinceLastCall(MiddleButton);
    }

    private static bool PressedSinceLastCall(int key) => (GetAsyncKeyState(key) & 1) != 0;

    [LibraryImport(User32)]
    private static partial short GetAsyncKeyState(int key);

    [LibraryImport(User32)]
    private static partial int GetSystemMetrics(int index);
}
