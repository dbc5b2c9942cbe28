using Goo.Backend.Hosting;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Goo.Backend.Tests.Support;

// One embedded backend with a fresh database, shared by one test class: a SQLite file in a
// temporary directory here, a PostgreSQL database of its own in PostgresBackendFixture. The
// contract tests run on both.
public class BackendFixture : IAsyncLifetime, IBackendAddress
{
    public const string TitleId = "GOO";
    public const string WalletClientId = "test-client";
    public const string WalletSecret = "test-secret-value-7f3a";
    public const string RedirectUri = "http://127.0.0.1:53682/wallet/callback";
    public const string WalletBase = "/wallet/";
    public const int AddPointMaximum = 1000;
    public const int DailyEarningCap = 3000;

    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "goo-backend-tests", Guid.NewGuid().ToString("N"));
    private readonly TestStore store;

    public BackendFixture() => store = NewStore();

    public TestClock Clock { get; } = new(new DateTimeOffset(2025, 3, 10, 12, 0, 0, TimeSpan.Zero));

    public CapturingLoggerProvider Logs { get; } = new();

    public RunningBackend Backend { get; private set; } = null!;

    protected virtual IReadOnlyDictionary<string, string?> ExtraSettings => new Dictionary<string, string?>();

    public async Task InitializeAsync()
    {
        var storeSettings = await store.CreateAsync();
        if (storeSettings is null)
        {
            return;
        }

        var settings = new Dictionary<string, string?>
        {
            ["Backend:TitleId"] = TitleId,
            ["Backend:AddPointMaximum"] = AddPointMaximum.ToString(),
            ["Backend:DailyEarningCap"] = DailyEarningCap.ToString(),
            // Every test client shares one address and makes many calls; the limits have their own tests.
            ["Backend:LoginLimit"] = "100000",
            ["Backend:FunctionCallLimit"] = "100000",
            ["Backend:MaxConnectionsPerAddress"] = "100000",
            ["Backend:WalletProvider:BasePath"] = WalletBase,
            ["Backend:WalletProvider:Clients:0:ClientId"] = WalletClientId,
            ["Backend:WalletProvider:Clients:0:ClientSecret"] = WalletSecret,
            ["Backend:WalletProvider:Clients:0:RedirectUris:0"] = RedirectUri,
            ["Backend:WalletClient:ClientId"] = WalletClientId,
            ["Backend:WalletClient:ClientSecret"] = WalletSecret,
        };
        foreach (var (key, value) in storeSettings.Concat(ExtraSettings))
        {
            settings[key] = value;
        }

        Backend = await EmbeddedBackend.StartAsync(new EmbeddedBackendOptions
        {
            DataDirectory = dataDirectory,
            Settings = settings,
            Clock = Clock,
            MinimumLogLevel = LogLevel.Trace,
            LoggerProvider = Logs,
        });
    }

    public async Task DisposeAsync()
    {
        if (Backend is not null)
        {
            await Backend.StopAsync();
        }

        await store.DropAsync();
        if (Directory.Exists(dataDirectory))
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    // A test that finds its store unavailable is reported as skipped, with the reason.
    public HttpClient NewHttpClient()
    {
        SkipUnlessAvailable();
        return new(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = Backend.Address };
    }

    public async Task<Player> NewPlayerAsync() => await Player.LoginAsync(this, "device-" + Guid.NewGuid().ToString("N"));

    public void SkipUnlessAvailable() => store.SkipUnlessAvailable();

    // Everything the store holds, as text: what a leak of it would reveal.
    public Task<string> DumpStoreAsync() => store.DumpAsync(Backend);

    // The first column of a query's rows (parameter @player), read straight from the database.
    public Task<List<string>> ReadColumnAsync(string sql, string player) => store.ReadColumnAsync(Backend, sql, player);

    protected virtual TestStore NewStore() => new SqliteTestStore();
}

// The same backend on a PostgreSQL database of its own; skipped where no server is configured.
public class PostgresBackendFixture : BackendFixture
{
    protected override TestStore NewStore() => new PostgresTestStore();
}
