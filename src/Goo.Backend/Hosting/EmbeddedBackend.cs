/*
 * Builds the application with the host's options, starts it and hands it over as a RunningBackend
 * that the caller must stop.
 */
namespace Goo.Backend.Hosting;

// Starts the backend inside the calling process on 127.0.0.1 with a free port.
public static class EmbeddedBackend
{
    public static async Task<RunningBackend> StartAsync(EmbeddedBackendOptions options, CancellationToken cancellationToken = default)
    {
        var (app, databasePath) = BackendApplication.Build([], options);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            // No RunningBackend exists yet to release the app, so a failed or cancelled start
            // disposes it here.
            await app.DisposeAsync();
            throw;
        }

        // Read after the start, when the list holds the port actually bound.
        var address = new Uri(app.Urls.First().TrimEnd('/') + "/");
        return new RunningBackend(app, address, databasePath);
    }
}
