using Goo.Backend.Hosting;

namespace Goo.Backend.Tests.Support;

// One of several backends inside the test process on one database, each with a service container
// of its own (its own session cache and wallet client) as a deployment's instances have, but all on
// the test's clock: for the checks that must move time rather than wait for it.
public sealed class EmbeddedInstance : IAsyncDisposable, IBackendAddress
{
    private readonly RunningBackend backend;
    private readonly string dataDirectory;

    private EmbeddedInstance(RunningBackend backend, string dataDirectory)
    {
        this.backend = backend;
        this.dataDirectory = dataDirectory;
    }

    // Keys are backend settings without the "Backend:" prefix, as BackendProcess takes them.
    public static async Task<EmbeddedInstance> StartAsync(IReadOnlyDictionary<string, string> settings, TimeProvider clock)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "goo-backend-tests", Guid.NewGuid().ToString("N"));
        var backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataDirectory = dataDirectory,
            Settings = settings.ToDictionary(setting => "Backend:" + setting.Key, setting => (string?)setting.Value),
            Clock = clock,
            LoggerProvider = new CapturingLoggerProvider(),
        });
        return new EmbeddedInstance(backend, dataDirectory);
    }

    public HttpClient NewHttpClient() => new(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = backend.Address };

    public async ValueTask DisposeAsync()
    {
        await backend.StopAsync();
        if (Directory.Exists(dataDirectory))
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }
}
