namespace Goo.Backend.Hosting;

// A backend started by EmbeddedBackend; stopping it closes the server and the database.
public sealed class RunningBackend : IAsyncDisposable
{
    private readonly WebApplication app;
    private int stopped;

    internal RunningBackend(WebApplication app, Uri address, string databasePath)
    {
        this.app = app;
        Address = address;
        DatabasePath = databasePath;
    }

    // The base address, e.g. http://127.0.0.1:41234/
    public Uri Address { get; }

    // The SQLite file; empty on PostgreSQL.
    public string DatabasePath { get; }

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) == 1)
        {
            return;
        }

        await app.StopAsync();
        await app.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
