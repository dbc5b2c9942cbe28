namespace Goo.Platform;

/// <summary>The system browser: opens web links and nothing else.</summary>
public interface IBrowser
{
    /// <summary>Opens an http or https link; any other link is refused with a warning. True when it was handed on.</summary>
    bool OpenUrl(string url);
}
