/*
 * Assembles configuration, Kestrel limits, services and routes into an application that is built
 * but not started, and returns it with its database path. Build runs the steps in order: the
 * embedded host's overrides go in before the settings are read, the settings are validated before
 * anything uses them, and the store is opened before the routes are mapped. The private helpers
 * cover the embedded differences, the choice of database file and the service registrations.
 */
using Goo.Backend.CloudFunctions;
using Goo.Backend.Http;
using Goo.Backend.Privacy;
using Goo.Backend.Realtime;
using Goo.Backend.Settings;
using Goo.Backend.Storage;
using Goo.Backend.Title;
using Goo.Backend.Wallet;
using Goo.Backend.WorldTime;

namespace Goo.Backend.Hosting;

// Builds the one web application both the standalone executable and the embedded host run.
internal static class BackendApplication
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string DatabaseFileName = "backend.db";
    /// <summary>
    /// 64 * 1024 = 65536 bytes; a longer body is refused with status 413.
    /// </summary>
    private const int MaxRequestBodyBytes = 64 * 1024;

    /// <summary>
    /// Null embedded options select the standalone setup; otherwise they supply the clock, data
    /// directory, logging and extra settings.
    /// </summary>
    public static (WebApplication App, string DatabasePath) Build(string[] args, EmbeddedBackendOptions? embedded)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        if (embedded is null)
        {
            // UseUrls would replace an address given by argument or environment, so the default
            // applies only when none is configured.
            if (string.IsNullOrEmpty(builder.Configuration["urls"]))
            {
                builder.WebHost.UseUrls(DefaultUrl);
            }
        }
        else
        {
            ConfigureEmbedded(builder, embedded);
        }

        var settings = builder.Configuration.GetSection(BackendSettings.SectionName).Get<BackendSettings>() ?? new BackendSettings();
        settings.Validate();
        var databasePath = DatabasePathOf(settings, embedded);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            kestrel.Limits.MaxConcurrentConnections = settings.MaxConnections;
            // Kestrel counts upgraded connections such as WebSockets apart from ordinary ones, so
            // they need a cap of their own.
            kestrel.Limits.MaxConcurrentUpgradedConnections = settings.MaxConnections;
            kestrel.Limits.KeepAliveTimeout = settings.IdleConnectionTimeout;
            // Created once outside the endpoint callback, so the endpoints share one count per
            // client address instead of each allowing the full limit.
            var perAddress = new ConnectionsPerAddress(settings.MaxConnectionsPerAddress);
            kestrel.ConfigureEndpointDefaults(endpoint => endpoint.Use(perAddress.Middleware));
        });
        // Bounds how long a stop waits for requests still running, so a long-lived connection
        // cannot hold it up for more than about five seconds.
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));
        AddServices(builder.Services, settings, embedded?.Clock ?? TimeProvider.System, databasePath);
        builder.Services.AddRequestLimits(settings);

        var app = builder.Build();
        // Open the database now: a bad path fails the start, not the first player's call.
        app.Services.GetRequiredService<IBackendStore>();
        // Registered first so it wraps what follows and catches its exceptions. The status pages
        // sit inside it and fill in only error statuses that were left without a body.
        app.UseMiddleware<ErrorHandlingMiddleware>();
        app.UseStatusCodePages(context => ErrorResponses.WriteForStatusAsync(context.HttpContext));
        app.UseRequestLimits(settings);
        app.MapGet("/health", () => Results.Json(new HealthResponse("ok", settings.TitleId), BackendJsonContext.Api.HealthResponse));
        TitleRoutes.Map(app);
        WalletRoutes.Map(app, settings);
        WorldTimeRoutes.Map(app);
        RealtimeDatabaseRoutes.Map(app, settings);
        PrivacyRoutes.Map(app);
        return (app, databasePath);
    }

    private static void ConfigureEmbedded(WebApplicationBuilder builder, EmbeddedBackendOptions embedded)
    {
        builder.Configuration.AddInMemoryCollection(embedded.Settings);
        // Port 0 lets the operating system pick a free port; the real one is known only after the
        // start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        // The container resolves the last registration of a service, so this one wins over the
        // default console lifetime.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.Logging.ClearProviders();
        if (embedded.LoggerProvider is null)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        }
        else
        {
            builder.Logging.AddProvider(embedded.LoggerProvider);
        }

        // Quiet inside the game: the host's level decides, not the standalone logging section.
        builder.Services.PostConfigure<LoggerFilterOptions>(filter =>
        {
            // PostConfigure runs after the ordinary configuration of these options, so the rules
            // bound from the logging section are already there to be cleared.
            filter.Rules.Clear();
            filter.MinLevel = embedded.MinimumLogLevel;
        });
    }

    // The SQLite file, or empty on PostgreSQL.
    private static string DatabasePathOf(BackendSettings settings, EmbeddedBackendOptions? embedded)
    {
        if (settings.Storage == BackendSettings.PostgresStorage)
        {
            return "";
        }

        if (embedded is not null)
        {
            // Path.Combine drops the directory when the second path is absolute: with "/data",
            // "a.db" gives "/data/a.db", while "/srv/a.db" stays as it is.
            return Path.Combine(embedded.DataDirectory, settings.DatabasePath.Length > 0 ? settings.DatabasePath : DatabaseFileName);
        }

        return settings.DatabasePath.Length > 0
            ? settings.DatabasePath
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
                "GooBuilder", DatabaseFileName);
    }

    private static void AddServices(IServiceCollection services, BackendSettings settings, TimeProvider clock, string databasePath)
    {
        services.AddSingleton(settings);
        services.AddSingleton(clock);
        // The factory runs on first resolve, which Build forces right after building the app, and
        // the container then keeps that one instance.
        services.AddSingleton<IBackendStore>(_ => settings.Storage == BackendSettings.PostgresStorage
            ? new PostgresBackendStore(settings.PostgresConnectionString)
            : new SqliteBackendStore(databasePath));
        services.AddSingleton<SessionTickets>();
        services.AddSingleton<WithdrawalDays>();
        services.AddSingleton<WalletProvider>();
        // The functions share one interface, so resolving the collection yields them together; a
        // new function needs its own line here to be found.
        services.AddSingleton<ICloudFunction, AddPointFunction>();
        services.AddSingleton<ICloudFunction, GetPointsFunction>();
        services.AddSingleton<ICloudFunction, GetSatRedeemedFunction>();
        services.AddSingleton<ICloudFunction, HasDayPassedFunction>();
        services.AddSingleton<ICloudFunction, UpdateHighScoreFunction>();
        services.AddSingleton<ICloudFunction, WithdrawFunction>();
        services.AddSingleton<ICloudFunction, SetSatRedeemedFunction>();
        services.AddSingleton<ICloudFunction, GetUserDataFunction>();
        services.AddSingleton<CloudFunctionRunner>();
    }
}
