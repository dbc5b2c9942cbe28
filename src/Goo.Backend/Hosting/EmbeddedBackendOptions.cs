namespace Goo.Backend.Hosting;

// How a host process starts the backend inside itself.
public sealed class EmbeddedBackendOptions
{
    // Holds the database file ("backend.db") unless the settings name another file.
    public required string DataDirectory { get; init; }

    // Configuration on top of appsettings.json and the environment, e.g. ["Backend:DailyAllowance"] = "200".
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    // The clock of every day, expiry and world-time decision; tests pass their own.
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Warning;

    // Where log lines go; the console when not given.
    public ILoggerProvider? LoggerProvider { get; init; }
}
