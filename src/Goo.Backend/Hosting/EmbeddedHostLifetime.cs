namespace Goo.Backend.Hosting;

// Inside the game the host process owns the signals: the default console lifetime would take
// SIGTERM and Ctrl-C for itself, stop only the backend and leave the game running.
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
