using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Goo.Platform;

/// <summary>
/// The game's debug log at three levels. Until <see cref="Configure"/> runs, lines go nowhere
/// except to the <see cref="Written"/> listeners.
/// </summary>
public static partial class Log
{
    private static ILogger logger = NullLogger.Instance;

    /// <summary>Called once for every line written, after it is logged; tests subscribe here.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Sends the lines to <paramref name="factory"/>'s loggers under <paramref name="category"/>.</summary>
    public static void Configure(ILoggerFactory factory, string category) => logger = factory.CreateLogger(category);

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        WriteLine(logger, level, message);
        Written?.Invoke(level, message);
    }

    [LoggerMessage(Message = "{Message}")]
    private static partial void WriteLine(ILogger logger, LogLevel level, string message);
}
