namespace Goo.Platform;

/// <summary>The window as the player arranges it: full screen or windowed, and the windowed size.</summary>
public interface IDisplay
{
    bool FullScreen { get; set; }

    /// <summary>Width and height of the monitor the window is on, in pixels.</summary>
    (int Width, int Height) MonitorSize { get; }

    /// <summary>Sets the windowed size; in full screen it takes effect once the window is windowed again.</summary>
    void SetWindowSize(int width, int height);

    /// <summary>Raised when full screen is switched by any means (a setting, F11, Alt+Enter).</summary>
    event Action<bool>? FullScreenChanged;
}
