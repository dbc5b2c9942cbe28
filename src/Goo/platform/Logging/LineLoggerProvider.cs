using Microsoft.Extensions.Logging;

namespace Goo.Platform;

/// <summary>
/// Writes log lines to a text writer, one per entry: the message alone for information, with the
/// level in front otherwise, and a time stamp when asked (the log file). Safe from any thread.
/// </summary>
public sealed class LineLoggerProvider : ILoggerProvider
{
    private readonly TextWriter writer;
    private readonly bool stamped;
    private readonly LogLevel minimum;
    private readonly bool ownsWriter;
    private readonly object gate = new();

    public LineLoggerProvider(TextWriter writer, bool stamped, LogLevel minimum, bool ownsWriter)
    {
        this.writer = writer;
        this.stamped = stamped;
        this.minimum = minimum;
        this.ownsWriter = ownsWriter;
    }

    /// <summary>A log file in <paramref name="folder"/> named for today, appended to; null when it cannot be opened.</summary>
    public static LineLoggerProvider? ForFolder(string folder, LogLevel minimum)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, $"goo-{DateTime.Now:yyyyMMdd}.log");
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return new LineLoggerProvider(new StreamWriter(stream) { AutoFlush = true }, stamped: true, minimum, ownsWriter: true);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public ILogger CreateLogger(string categoryName) => new LineLogger(this);

    public void Dispose()
    {
        if (ownsWriter)
        {
            lock (gate)
            {
                writer.Dispose();
            }
        }
    }

    private void Write(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Information => "",
            LogLevel.Warning => "warning: ",
            LogLevel.Error or LogLevel.Critical => "error: ",
            _ => level.ToString().ToLowerInvariant() + ": ",
        };
        lock (gate)
        {
            if (stamped)
            {
                writer.Write(DateTime.Now.ToString("HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture));
            }
            writer.WriteLine(prefix + message);
        }
    }

    private sealed class LineLogger(LineLoggerProvider provider) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= provider.minimum && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }
            var message = formatter(state, exception);
            provider.Write(logLevel, exception is null ? message : $"{message}: {exception}");
        }
    }
}
