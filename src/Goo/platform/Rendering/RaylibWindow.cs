using Raylib_cs;

namespace Goo.Platform;

/// <summary>
/// The game's one native window: resizable, vsynced at 60 frames a second, smoothed edges (4×
/// multisampling) unless the player turned them off, F11 or Alt+Enter toggles full screen
/// (borderless, on the monitor the window is on). Escape is left to the game (it is the back
/// button), so only the window's close button ends the loop through <see cref="ShouldClose"/>.
/// </summary>
public sealed class RaylibWindow : IDisplay, IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>
    /// The stored switch for smoothed edges (1 on, 0 off), read when the window opens: the
    /// multisampling is chosen with the window and cannot change while it is open. On by default,
    /// since a graphics card smooths edges at next to no cost; a machine that draws in software
    /// (no graphics driver, a remote desktop) runs about a half faster with it off.
    /// </summary>
    public const string AntialiasingKey = "antialiasing";

    private static bool isOpen;

    /// <summary>Whether the libraries of the first window are kept for later windows (see <see cref="ResidentLibraries"/>).</summary>
    private static bool driverKept;

    /// <summary>A windowed size asked for while full screen, applied on the way back to a window.</summary>
    private (int Width, int Height)? pendingSize;

    public RaylibWindow(string title, int width = DefaultWidth, int height = DefaultHeight, bool antialiasing = true)
    {
        if (isOpen)
        {
            throw new InvalidOperationException("a window is already open; the process has only one");
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("no display to open a window on: DISPLAY is not set (run under xvfb-run -a, or use --headless)");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibMessages.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(antialiasing ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            var cause = RaylibMessages.Recent();
            throw new InvalidOperationException($"the window could not be opened ({(cause.Length > 0 ? cause : "no usable OpenGL display")})");
        }
        isOpen = true;
        if (!driverKept)
        {
            ResidentLibraries.KeepLoaded();
            driverKept = true;
        }
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        IsFocused = Raylib.IsWindowFocused();
    }

    /// <summary>True once the player has closed the window.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>Seconds the last frame took.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    public bool IsFocused { get; private set; }

    /// <summary>Raised from <see cref="Update"/> when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    public event Action<bool>? FullScreenChanged;

    public bool FullScreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != FullScreen)
            {
                ToggleFullScreen();
            }
        }
    }

    public (int Width, int Height) MonitorSize
    {
        get
        {
            var monitor = Raylib.GetCurrentMonitor();
            return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
    }

    public void SetWindowSize(int width, int height)
    {
        if (FullScreen)
        {
            pendingSize = (width, height);
            return;
        }
        Resize(width, height);
    }

    /// <summary>Handles the window's own keys and reports focus changes; call once per frame.</summary>
    public void Update()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || AltEnterPressed())
        {
            ToggleFullScreen();
        }
        var focused = Raylib.IsWindowFocused();
        if (focused != IsFocused)
        {
            IsFocused = focused;
            FocusChanged?.Invoke(focused);
        }
    }

    private void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        var fullScreen = FullScreen;
        if (!fullScreen && pendingSize is { } size)
        {
            pendingSize = null;
            Resize(size.Width, size.Height);
        }
        Log.Info(fullScreen ? "window: full screen" : "window: windowed");
        FullScreenChanged?.Invoke(fullScreen);
    }

    /// <summary>Resizes the window within its monitor and centres it there, so no part of it is out of reach.</summary>
    private void Resize(int width, int height)
    {
        var (monitorWidth, monitorHeight) = MonitorSize;
        width = Math.Clamp(width, 320, Math.Max(320, monitorWidth));
        height = Math.Clamp(height, 180, Math.Max(180, monitorHeight));
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight())
        {
            return;
        }
        Raylib.SetWindowSize(width, height);
        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + ((monitorWidth - width) / 2), (int)origin.Y + ((monitorHeight - height) / 2));
        Log.Info(FormattableString.Invariant($"window: {width}×{height}"));
    }

    private static bool AltEnterPressed() =>
        (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));

    public void Dispose()
    {
        if (!isOpen)
        {
            return;
        }
        Raylib.CloseWindow();
        isOpen = false;
    }
}
