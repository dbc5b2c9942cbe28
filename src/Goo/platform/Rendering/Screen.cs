namespace Goo.Platform;

/// <summary>The size in pixels of the window (or of the fixed headless screen), and the player's window arrangement.</summary>
public static class Screen
{
    public static int width => Engine.Current.Options.Renderer.ScreenWidth;

    public static int height => Engine.Current.Options.Renderer.ScreenHeight;

    public static IDisplay display => Engine.Current.Options.Display;

    public static bool fullScreen
    {
        get => display.FullScreen;
        set => display.FullScreen = value;
    }

    /// <summary>Sets the size of the window when it is not full screen.</summary>
    public static void SetResolution(int width, int height) => display.SetWindowSize(width, height);
}
