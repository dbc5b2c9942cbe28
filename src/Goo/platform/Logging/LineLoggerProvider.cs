using Microsoft.Extensions.Logging;

namespace Goo.Platform;

/// <summary>
/// Writes log lines to a text writer, one per entry: the message alone for information, with the
/// level in front otherwise, and a time stamp when asked (the log file). Safe from any thread.
/// A line that cannot be written (a full disk) is dropped, never thrown: the first drop of a run
/// is noted once on the notes writer (standard error), and the count goes into the log when
/// writing works again.
/// </summary>
public sealed class LineLoggerProvider : ILoggerProvider
{
    private const int LineBufferChars = 16 * 1024;

    private readonly TextWriter writer;
    private readonly FileStream? file;
    private readonly bool stamped;
    private readonly LogLevel minimum;
    private readonly bool ownsWriter;
    private readonly TextWriter notes;
    private readonly string name;
    private readonly string source;
    private readonly object gate = new();
    private int droppedLines;
    private bool failing;

    /// <param name="source">The program the notes name as their writer.</param>
    public LineLoggerProvider(TextWriter writer, string source, bool stamped, LogLevel minimum, bool ownsWriter, TextWriter? notes = null, string name = "the log")
        : this(writer, null, source, stamped, minimum, ownsWriter, notes, name)
    {
    }

    private LineLoggerProvider(TextWriter writer, FileStream? file, string source, bool stamped, LogLevel minimum, bool ownsWriter, TextWriter? notes, string name)
    {
        this.source = source;
        this.file = file;
        this.writer = writer;
        this.stamped = stamped;
        this.minimum = minimum;
        this.ownsWriter = ownsWriter;
        this.notes = notes ?? Console.Error;
        this.name = name;
    }

    /// <summary>How many days of day logs are kept; older ones are removed when a new run opens its log.</summary>
    public const int KeptDays = 14;

    /// <summary>
    /// A log file in <paramref name="folder"/> named for <paramref name="source"/> (in lower case)
    /// and today, appended to; null when it cannot be opened. The day logs of this source more
    /// than <see cref="KeptDays"/> days old are removed first, so a player's disk does not fill
    /// over months of play.
    /// </summary>
    public static LineLoggerProvider? ForFolder(string folder, string source, LogLevel minimum, TextWriter? notes = null) =>
        ForFolder(folder, source, minimum, DateTime.Now.Date, notes);

    internal static LineLoggerProvider? ForFolder(string folder, string source, LogLevel minimum, DateTime today, TextWriter? notes = null)
    {
        try
        {
            PrivateFiles.EnsureFolder(folder);
            var prefix = source.ToLowerInvariant() + "-";
            var removed = RemoveOldDayLogs(folder, prefix, today);
            var path = Path.Combine(folder, $"{prefix}{today:yyyyMMdd}.log");
            PrivateFiles.ReplaceEmptyStandIn(path);
            // Private like the rest of the data folder (a linked wallet's e-mail is logged), and
            // unbuffered below the writer: a line that fails to reach the disk is gone, not retried
            // in front of every later line.
            var options = PrivateFiles.Options(FileMode.Append, FileAccess.Write);
            options.Share = FileShare.ReadWrite;
            options.BufferSize = 0;
            var stream = new FileStream(path, options);
            var file = new StreamWriter(stream, new System.Text.UTF8Encoding(false), LineBufferChars) { AutoFlush = true };
            var provider = new LineLoggerProvider(file, stream, source, stamped: true, minimum, ownsWriter: true, notes, $"the log file {path}");
            if (removed > 0)
            {
                provider.Write(LogLevel.Information, $"logs: {removed} day logs older than {KeptDays} days removed");
            }
            return provider;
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

    // Only names this provider writes are touched: a file the player put there, or one of another
    // program's, stays whatever its age.
    private static int RemoveOldDayLogs(string folder, string prefix, DateTime today)
    {
        var oldestKept = today.AddDays(-KeptDays);
        var removed = 0;
        foreach (var path in Directory.EnumerateFiles(folder, prefix + "*.log"))
        {
            var day = Path.GetFileNameWithoutExtension(path)[prefix.Length..];
            if (day.Length != 8
                || !DateTime.TryParseExact(day, "yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var date)
                || date >= oldestKept)
            {
                continue;
            }
            try
            {
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Tried again at the next start; an old log in the way costs only its space.
            }
        }
        return removed;
    }

    public ILogger CreateLogger(string categoryName) => new LineLogger(this);

    public void Dispose()
    {
        if (ownsWriter)
        {
            lock (gate)
            {
                try
                {
                    writer.Dispose();
                }
                catch (IOException)
                {
                    // The last buffered bytes could not reach a full disk; they are dropped like any line.
                }
            }
        }
    }

    private const string ContinuationIndent = "    ";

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
            try
            {
                if (droppedLines > 0)
                {
                    WriteLine("warning: ", $"{droppedLines} log lines were dropped while {name} could not be written");
                    droppedLines = 0;
                }
                WriteLine(prefix, message);
                failing = false;
            }
            catch (IOException e)
            {
                if (!failing)
                {
                    notes.WriteLine($"{source}: {name} cannot be written ({e.Message}); log lines are dropped until it can");
                    failing = true;
                }
                droppedLines++;
                SkipToEnd();
            }
        }
    }

    // The file stream writes at its own position, which a failed write leaves short of a piece
    // that did land; later lines go after that piece instead of over it.
    private void SkipToEnd()
    {
        try
        {
            file?.Seek(0, SeekOrigin.End);
        }
        catch (IOException)
        {
            // Tried again after the next failed line.
        }
    }

    // One write per line, so a failing disk drops whole lines rather than leaving pieces behind.
    // The lines after the first of a message (a stack, a name some answer sent with a line break
    // in it) are indented: only the game itself starts a line that a script reads ("game state: …").
    private void WriteLine(string prefix, string message)
    {
        var stamp = stamped ? DateTime.Now.ToString("HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture) : "";
        writer.WriteLine(stamp + prefix + message.ReplaceLineEndings(writer.NewLine + ContinuationIndent));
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
