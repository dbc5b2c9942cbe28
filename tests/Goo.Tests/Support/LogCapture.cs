using Goo.Platform;
using Microsoft.Extensions.Logging;

namespace Goo.Tests.Support;

/// <summary>
/// Collects the platform log lines written while it is alive by the test that made it: by its own
/// flow and by the threads, tasks and timers started from it. Lines of tests running beside it on
/// other threads (an online layer going offline, say) are not its own.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Owner = new();

    private readonly List<(LogLevel Level, string Message)> lines = new();

    public LogCapture()
    {
        Owner.Value = this;
        Log.Written += OnWritten;
    }

    public IReadOnlyList<string> Warnings => Messages(LogLevel.Warning);

    public IReadOnlyList<string> Errors => Messages(LogLevel.Error);

    public IReadOnlyList<string> All
    {
        get
        {
            lock (lines)
            {
                return lines.Select(l => l.Message).ToList();
            }
        }
    }

    public void Dispose() => Log.Written -= OnWritten;

    private List<string> Messages(LogLevel level)
    {
        lock (lines)
        {
            return lines.Where(l => l.Level == level).Select(l => l.Message).ToList();
        }
    }

    private void OnWritten(LogLevel level, string message)
    {
        if (Owner.Value != this)
        {
            return;
        }
        lock (lines)
        {
            lines.Add((level, message));
        }
    }
}
