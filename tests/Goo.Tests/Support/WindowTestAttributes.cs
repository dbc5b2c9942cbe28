namespace Goo.Tests.Support;

/// <summary>
/// Window tests need a display. Without one they are skipped with the reason, so a plain
/// `dotnet test` on a machine without a screen still passes; CI sets GOO_REQUIRE_WINDOW=1 and runs
/// under Xvfb, where a missing display fails the test instead of skipping it.
/// </summary>
internal static class WindowTestGate
{
    public static string? SkipReason =>
        HasDisplay || Environment.GetEnvironmentVariable("GOO_REQUIRE_WINDOW") == "1"
            ? null
            : "no display: run the tests under xvfb-run -a to include the window tests";

    public static bool HasXdotool =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, "xdotool")));

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>A window test: skipped when there is no display and CI does not require one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = WindowTestGate.SkipReason;
    }
}

/// <summary>A table of window tests: skipped when there is no display and CI does not require one.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = WindowTestGate.SkipReason;
    }
}

/// <summary>A window test that clicks with xdotool: skipped without a display or without xdotool, unless CI requires the window tests.</summary>
public sealed class WindowClickFactAttribute : FactAttribute
{
    public WindowClickFactAttribute()
    {
        Skip = WindowTestGate.SkipReason
            ?? (WindowTestGate.HasXdotool || Environment.GetEnvironmentVariable("GOO_REQUIRE_WINDOW") == "1" ? null : "xdotool is not installed: the window's clicks cannot be driven");
    }
}
