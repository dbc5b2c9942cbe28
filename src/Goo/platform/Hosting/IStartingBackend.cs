namespace Goo.Platform;

/// <summary>
/// The game's own backend, started by the host beside the first frames so the window shows at
/// once. Disposing it waits for the start to end and stops what was started.
/// </summary>
public interface IStartingBackend : IAsyncDisposable
{
    /// <summary>What the game talks to from the first frame: calls wait until the start is over.</summary>
    IGameBackend Backend { get; }

    /// <summary>
    /// Waits for the start and takes up its outcome now, for runs that must meet the same game
    /// every time (headless runs and replays): the backend is then up before the first frame.
    /// </summary>
    void WaitUntilStarted();

    /// <summary>Takes up the outcome once the start is over; the host calls it at the end of every frame.</summary>
    void TakeUpIfStarted();
}
