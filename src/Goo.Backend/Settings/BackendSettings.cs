namespace Goo.Backend.Settings;

// Everything the service reads from configuration, section "Backend". Defaults match appsettings.json
// so a missing file still gives a working title, but wallet clients and their secrets exist only
// in configuration.
internal sealed class BackendSettings
{
    public const string SectionName = "Backend";

    public string TitleId { get; set; } = "GOO";

    // "sqlite": one file, one instance (the embedded default); "postgres": a database that several
    // instances share.
    public string Storage { get; set; } = SqliteStorage;

    public const string SqliteStorage = "sqlite";
    public const string PostgresStorage = "postgres";

    // SQLite only. Empty: the host picks a file (embedded: in the caller's data directory).
    public string DatabasePath { get; set; } = "";

    // PostgreSQL only, in Npgsql's form ("Host=db;Port=5432;Database=goo;Username=goo"). The password
    // comes from the deployment (this setting given through the environment, PGPASSWORD or a
    // passfile), never from a file in the repository.
    public string PostgresConnectionString { get; set; } = "";

    public int DailyAllowance { get; set; } = 200;

    // A withdrawal day starts this long after midnight in DayZone (with the default zone, at this
    // UTC time of day).
    public TimeSpan DayStartsAtUtc { get; set; } = TimeSpan.Zero;

    // The time zone whose calendar days are the withdrawal days; the world-time route answers in it
    // too, so the game's countdowns and the server's day change agree for every player.
    public string DayZone { get; set; } = "UTC";

    public TimeZoneInfo DayTimeZone => dayTimeZone ??= FindZone(DayZone)
        ?? throw new InvalidOperationException($"Setting {SectionName}:DayZone names no known time zone.");

    private TimeZoneInfo? dayTimeZone;

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    public int AddPointMaximum { get; set; } = 1000;

    // The most "addPoint" may credit one player in one withdrawal day.
    public int DailyEarningCap { get; set; } = 5000;

    // The title's statistics and how an update combines with the stored value.
    public Dictionary<string, StatisticAggregation> Statistics { get; set; } = new(StringComparer.Ordinal)
    {
        ["PlayerScore"] = StatisticAggregation.Maximum,
    };

    // Added to the clock by the world-time route only, so game tests can pretend another date.
    public TimeSpan WorldTimeOffset { get; set; } = TimeSpan.Zero;

    public WalletProviderSettings WalletProvider { get; set; } = new();

    // The credentials this backend holds as a client of the wallet provider.
    public WalletClientSettings WalletClient { get; set; } = new();

    public string RealtimeDatabaseRoot { get; set; } = "/rtdb";

    // Open connections beyond this are closed at once, so a flood of idle sockets cannot use up the
    // process's file descriptors; well below the usual limits, well above what real clients need.
    public int MaxConnections { get; set; } = 2000;

    // Of those, the most one client address may hold; behind a reverse proxy every connection
    // comes from the proxy, so raise it there.
    public int MaxConnectionsPerAddress { get; set; } = 300;

    // How long a connection may sit idle between requests before it is closed.
    public TimeSpan IdleConnectionTimeout { get; set; } = TimeSpan.FromSeconds(30);

    // Requests per window: logins (with account creation) per client address, cloud-function calls
    // per session ticket. Real play makes a few of either per minute.
    public int LoginLimit { get; set; } = 30;

    public TimeSpan LoginWindow { get; set; } = TimeSpan.FromMinutes(1);

    public int FunctionCallLimit { get; set; } = 300;

    public TimeSpan FunctionCallWindow { get; set; } = TimeSpan.FromMinutes(1);

    // Reverse proxies whose X-Forwarded-For names the client address (for the login limit); none by default.
    public List<string> TrustedProxies { get; set; } = new();

    // Refuses settings the service cannot run with, naming the key, before anything starts.
    public void Validate()
    {
        Require(TitleId.Length > 0, "TitleId", "must not be empty");
        Require(Storage is SqliteStorage or PostgresStorage, "Storage", $"must be {SqliteStorage} or {PostgresStorage}");
        Require(Storage != PostgresStorage || PostgresConnectionString.Length > 0, "PostgresConnectionString",
            "must be set when Storage is postgres");
        Require(DailyAllowance > 0, "DailyAllowance", "must be at least 1");
        Require(AddPointMaximum > 0, "AddPointMaximum", "must be at least 1");
        Require(DailyEarningCap > 0, "DailyEarningCap", "must be at least 1");
        Require(SessionLifetime > TimeSpan.Zero, "SessionLifetime", "must be positive");
        Require(DayStartsAtUtc >= TimeSpan.Zero && DayStartsAtUtc < TimeSpan.FromDays(1) && DayStartsAtUtc.Ticks % TimeSpan.TicksPerMinute == 0,
            "DayStartsAtUtc", "must be a time of day in whole minutes");
        Require(FindZone(DayZone) is not null, "DayZone", "must name a time zone such as UTC or Europe/Berlin");
        Require(WalletProvider.BasePath.StartsWith('/') && WalletProvider.BasePath.EndsWith('/'), "WalletProvider:BasePath",
            "must start and end with /");
        Require(MaxConnections > 0, "MaxConnections", "must be at least 1");
        Require(MaxConnectionsPerAddress > 0, "MaxConnectionsPerAddress", "must be at least 1");
        Require(IdleConnectionTimeout > TimeSpan.Zero, "IdleConnectionTimeout", "must be positive");
        Require(LoginLimit > 0 && LoginWindow > TimeSpan.Zero, "LoginLimit", "and LoginWindow must be positive");
        Require(FunctionCallLimit > 0 && FunctionCallWindow > TimeSpan.Zero, "FunctionCallLimit", "and FunctionCallWindow must be positive");
        Require(TrustedProxies.All(proxy => System.Net.IPAddress.TryParse(proxy, out _)), "TrustedProxies", "must be IP addresses");
        Require(RealtimeDatabaseRoot.StartsWith('/') && RealtimeDatabaseRoot.Length > 1 && !RealtimeDatabaseRoot.EndsWith('/'),
            "RealtimeDatabaseRoot", "must start with / and not end with /");
    }

    private static TimeZoneInfo? FindZone(string id) =>
        id == "UTC" ? TimeZoneInfo.Utc : TimeZoneInfo.TryFindSystemTimeZoneById(id, out var zone) ? zone : null;

    private static void Require(bool valid, string key, string rule)
    {
        if (!valid)
        {
            throw new InvalidOperationException($"Setting {SectionName}:{key} {rule}.");
        }
    }
}
