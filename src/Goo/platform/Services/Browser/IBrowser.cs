namespace Goo.Platform;

/// <summary>The system browser: opens web links, and the file manager on a folder of the player's; nothing else.</summary>
public interface IBrowser
{
    /// <summary>Opens an http or https link; any other link is refused with a warning. True when it was handed on.</summary>
    bool OpenUrl(string url);

    /// <summary>Shows an existing folder in the system's file manager; anything else is refused with a warning. True when it was handed on.</summary>
    bool OpenFolder(string path);
}
