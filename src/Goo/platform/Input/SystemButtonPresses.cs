namespace Goo.Platform;

/// <summary>
/// The mouse buttons pressed since the last look, as the system itself counts them, where there are
/// no X button events: raylib compares only the state at each poll, so a click that comes and goes
/// between two frames (a touchpad tap, a quick click) would leave no trace. On Windows the "pressed
/// since the last call" bit of the asynchronous key state, on macOS the window server's count of
/// button-down events. <see cref="TryOpen"/> returns null elsewhere, or when the call is missing.
/// </summary>
internal abstract class SystemButtonPresses
{
    public static SystemButtonPresses? TryOpen()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                return new WindowsButtonPresses();
            }
            if (OperatingSystem.IsMacOS())
            {
                return new MacButtonPresses();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"input: the system's button presses are unavailable ({e.Message}); clicks shorter than a frame may be missed");
        }
        return null;
    }

    /// <summary>Marks the buttons (0 primary, 1 secondary, 2 middle) pressed since the last call; the others are left as they are.</summary>
    public abstract void ReadInto(Span<bool> pressed);
}
