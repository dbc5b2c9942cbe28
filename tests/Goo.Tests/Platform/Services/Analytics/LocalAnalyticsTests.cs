/*
 * Checks the analytics that write events as JSON lines to a local file: the start-up check, the
 * form of the lines, failed writes and the size cap. Each test works in its own temporary folder,
 * which Dispose removes along with the test. The tests read the file back from disk after logging,
 * so an event must be on disk by the time LogEvent returns. Where a warning or note is expected, a
 * LogCapture is opened before the events are logged.
 */
using System.Text.Json;
using Goo.Platform;
using Xunit;

namespace Goo.Tests.Platform.Services.Analytics;

public sealed class LocalAnalyticsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task TheCheckCompletesOnAWorkerThreadWithStatusAvailable()
    {
        // The "data" folder does not exist yet, so the check has to create it along with the file.
        var analytics = new LocalAnalytics(Path.Combine(folder.Path, "data", "analytics.jsonl"));
        // Called from a thread of its own, like the game's main thread: the test's own thread is a
        // pool thread that could run the continuation itself and hide a check done inline.
        var mainThread = -1;
        var continuationThread = -1;
        Task<DependencyStatus>? check = null;
        var caller = new Thread(() =>
        {
            mainThread = Environment.CurrentManagedThreadId;
            check = analytics.CheckAndFixDependenciesAsync()
                .ContinueWith(task =>
                {
                    continuationThread = Environment.CurrentManagedThreadId;
                    return task.Result;
                }, TaskScheduler.Default);
        });
        caller.Start();
        // Join makes sure that check and mainThread are set before they are read below.
        caller.Join();

        var status = await check!;

        Assert.Equal(DependencyStatus.Available, status);
        // Pins the number as well as the name, for code that compares the status as an integer.
        Assert.Equal(0, (int)status);
        Assert.NotEqual(mainThread, continuationThread);
        Assert.Equal(Path.Combine(folder.Path, "data", "analytics.jsonl"), analytics.DefaultApp.EventsFile);
        Assert.True(File.Exists(analytics.DefaultApp.EventsFile));
    }

    [Fact]
    public async Task TheCheckReportsAFolderItCannotWriteTo()
    {
        // A plain file stands where the folder should be, so nothing can be created below it,
        // whatever rights the test runs with.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var analytics = new LocalAnalytics(Path.Combine(blocker, "analytics.jsonl"));

        var status = await analytics.CheckAndFixDependenciesAsync();

        Assert.NotEqual(DependencyStatus.Available, status);
    }

    [Fact]
    public void EventsAreAppendedAsJsonLinesWithTheirParametersInOrder()
    {
        var analytics = new LocalAnalytics(folder.File("analytics.jsonl"));

        analytics.LogEvent("level_home", new AnalyticsParameter("level", 3));
        analytics.LogEvent(
            "ad_impression",
            new AnalyticsParameter("ad_platform", "Goo Local Mediation"),
            new AnalyticsParameter("ad_source", "Sandbox \"Exchange\""),
            new AnalyticsParameter("value", 0.0125),
            new AnalyticsParameter("currency", "USD"));

        var lines = File.ReadAllLines(analytics.DefaultApp.EventsFile);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("level_home", first.RootElement.GetProperty("name").GetString());
        Assert.Equal(3, first.RootElement.GetProperty("parameters").GetProperty("level").GetInt64());
        using var second = JsonDocument.Parse(lines[1]);
        var parameters = second.RootElement.GetProperty("parameters");
        // EnumerateObject follows the order in the text, so this compares the written order and
        // not just the set of names.
        Assert.Equal(["ad_platform", "ad_source", "value", "currency"], parameters.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Sandbox \"Exchange\"", parameters.GetProperty("ad_source").GetString());
        Assert.Equal(0.0125, parameters.GetProperty("value").GetDouble());
        Assert.True(second.RootElement.GetProperty("time").TryGetDateTimeOffset(out _));
    }

    [Fact]
    public void AnEventThatCannotBeWrittenIsAWarningNotACrash()
    {
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var analytics = new LocalAnalytics(Path.Combine(blocker, "analytics.jsonl"));
        using var log = new LogCapture();

        // The write fails inside this call, which must still return normally; the warning has to
        // name the lost event.
        analytics.LogEvent("level_home", new AnalyticsParameter("level", 1));

        Assert.Contains("level_home", Assert.Single(log.Warnings));
    }

    /// <summary>
    /// The file starts out empty, with a whole line, or with a broken line that has no newline at
    /// its end, which the first new event must not make permanent.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"name\":\"from an earlier version\",\"parameters\":{\"level\":1}}\n")]
    [InlineData("a line cut by a kill -9 mid-write")]
    public void PastItsCapTheFileDropsItsOldestEventsAndKeepsWholeLinesOfTheNewest(string earlier)
    {
        // 200 events in 4096 bytes would leave about 20 bytes a line, less than the event name and
        // its parameters need, so the cap is certain to be passed.
        const long cap = 4096;
        var path = folder.File("analytics.jsonl");
        File.WriteAllText(path, earlier);
        var analytics = new LocalAnalytics(path, cap);
        using var log = new LogCapture();

        for (var level = 0; level < 200; level++)
        {
            analytics.LogEvent("level_home", new AnalyticsParameter("level", level));
        }

        var length = new FileInfo(path).Length;
        Assert.InRange(length, 1, cap);
        var levels = File.ReadAllLines(path).Select(l =>
        {
            // Parsing throws on a cut line, so this also proves that the broken start is gone and
            // that trimming split no line.
            using var line = JsonDocument.Parse(l);
            return line.RootElement.GetProperty("parameters").GetProperty("level").GetInt32();
        }).ToList();
        Assert.Equal(199, levels[^1]);
        // The levels must run on without a gap: 50 lines that start at 150 have to end at 199. An
        // earlier line with level 1 left at the top would break the run.
        Assert.Equal(Enumerable.Range(levels[0], levels.Count), levels);
        Assert.Contains(log.All, l => l.Contains("oldest events dropped", StringComparison.Ordinal));
        Assert.Empty(log.Warnings);
        // No temporary file may stay behind beside the log.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void TheDroppedCountIsTheEventsThatLeftTheFile()
    {
        const long cap = 2048;
        var path = folder.File("analytics.jsonl");
        var analytics = new LocalAnalytics(path, cap);
        using var log = new LogCapture();
        var written = 0;
        // Stops at the first drop, so the file has been trimmed exactly once when the count is
        // checked.
        while (!log.All.Any(l => l.Contains("dropped", StringComparison.Ordinal)))
        {
            // The increment comes after the value is used, so written equals the number of events
            // logged when the loop ends.
            analytics.LogEvent("level_home", new AnalyticsParameter("level", written++));
        }

        var note = Assert.Single(log.All, l => l.Contains("dropped", StringComparison.Ordinal));
        // What was logged minus what is still in the file must be the reported number: 20 logged
        // and 12 lines left would mean 8 dropped.
        Assert.Contains($"its {written - File.ReadAllLines(path).Length} oldest events dropped", note);
    }
}
