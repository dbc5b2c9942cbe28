namespace Goo.Platform;

/// <summary>Links into the game: the one it was launched with, and those that arrive while it runs.</summary>
public interface IDeepLinks
{
    /// <summary>Raised on the main thread for every link that arrives while the game runs.</summary>
    event Action<string>? LinkActivated;

    /// <summary>The link given on the command line at launch, or empty.</summary>
    string LaunchLink { get; }

    /// <summary>The address the browser is sent back to, or empty before <see cref="StartListener"/>.</summary>
    string RedirectUri { get; }

    /// <summary>Listens on 127.0.0.1 for the browser's return to <paramref name="redirectPath"/>; a busy port falls back to a free one.</summary>
    void StartListener(int port, string redirectPath);
}
