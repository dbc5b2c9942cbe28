namespace Goo.Platform;

/// <summary>The running application: quitting, focus, and where it keeps its data.</summary>
public static class Application
{
    /// <summary>Asks the host to close the window and leave after this frame.</summary>
    public static void Quit() => Engine.Current.RequestQuit();

    public static bool isFocused => Engine.Current.IsFocused;

    public static bool isHeadless => Engine.Current.Options.Headless;
}
