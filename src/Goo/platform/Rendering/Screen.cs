namespace Goo.Platform;

/// <summary>The size in pixels of the window (or of the fixed headless screen).</summary>
public static class Screen
{
    public static int width => Engine.Current.Options.Renderer.ScreenWidth;

    public static int height => Engine.Current.Options.Renderer.ScreenHeight;
}
