namespace Goo.Platform;

/// <summary>Links into the game: the one it was launched with, and those that arrive while it runs.</summary>
public interface IDeepLinks
{
    /// <summary>Raised on the main thread for every link that arrives while the game runs.</summary>
    event Action<string>? LinkActivated;

    /// <summary>The link given on the command line at launch, or empty.</summary>
    string LaunchLink { get; }
}
