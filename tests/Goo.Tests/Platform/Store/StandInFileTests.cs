/*
 * Puts a pipe, an endless device or a huge sparse file at a path the game uses and runs the game's
 * own code on it. Calls that might block go through WithinPatience, which turns a hang into a
 * failed test. ReadAsTheGameDoes chooses the reader by file name and sums up the result as a short
 * text, which the test compares with the expected one. The pipes come from the mkfifo command and
 * one test reads /dev/zero, so a Unix-like system is needed.
 */
using System.Diagnostics;
using Goo.Platform;
using Goo.Scenes;
using Xunit;
using Goo.Flow;

namespace Goo.Tests.Platform.Store;

/// <summary>
/// Files of the data folder that something else stands in for: a named pipe, on which a read
/// waits for a writer for ever, a device that never ends, and a file far larger than any the game
/// writes. Each is reported and passed over at once; none stops the game from starting.
/// </summary>
public sealed class StandInFileTests : IDisposable
{
    /// <summary>
    /// An upper bound, not a delay: it costs its full length only when a call hangs.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("prefs.json", "defaults, the pipe set aside")]
    [InlineData("device-id", "a new id, the pipe set aside")]
    [InlineData("settings.json", "default settings")]
    [InlineData("levels/pipe.json", "listed as broken")]
    public void AFileThatIsAPipeIsTakenAsEmptyWithoutWaitingForAWriter(string name, string expected)
    {
        var path = folder.File(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        MakePipe(path);
        using var log = new LogCapture();

        var outcome = WithinPatience(() => ReadAsTheGameDoes(name, path));

        Assert.Equal(expected, outcome);
        Assert.NotEmpty(log.Warnings);
    }

    [Theory]
    [InlineData("analytics.jsonl")]
    [InlineData("log")]
    public void AFileAppendedToThatIsAPipeIsReplacedInsteadOfWaitingForAReader(string name)
    {
        var logs = folder.File("logs");
        // The log file is named by day, so the pipe has to lie under today's name for the logger
        // to meet it.
        var path = name == "log" ? Path.Combine(logs, $"goo-{DateTime.Now:yyyyMMdd}.log") : folder.File(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        MakePipe(path);

        WithinPatience(() =>
        {
            if (name == "log")
            {
                // The provider is disposed at the end of this block, before the file is read back
                // below.
                using var provider = LineLoggerProvider.ForFolder(logs, "Goo", Microsoft.Extensions.Logging.LogLevel.Information, TextWriter.Null)!;
                provider.CreateLogger("Goo").Log(Microsoft.Extensions.Logging.LogLevel.Information, default, "written", null, (text, _) => text);
            }
            else
            {
                var analytics = new LocalAnalytics(path);
                Assert.Equal(DependencyStatus.Available, analytics.CheckAndFixDependenciesAsync().Result);
                analytics.LogEvent("level_start");
            }
            return true;
        });

        // A pipe keeps nothing once its ends are closed, so finding the text here shows that an
        // ordinary file took its place.
        Assert.Contains(name == "log" ? "written" : "level_start", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void AStoreFileFarLargerThanAnySaveIsLeftAsItIsWithoutBeingRead()
    {
        var path = folder.File("prefs.json");
        const long size = 64L * 1024 * 1024;
        using (var sparse = new FileStream(path, FileMode.CreateNew))
        {
            // Setting the length writes no data, so on a file system with sparse files the 64 GiB
            // take up almost no room. The stream is closed before the store opens the path.
            sparse.SetLength(size);
        }
        using var log = new LogCapture();

        var store = KeyValueStore.Open(path);
        store.SetInt("CurrEnergy", 3);

        // A store that did not read its file must not replace it either, so Save refuses and the
        // length stays the same.
        Assert.False(store.Save());
        Assert.Contains("cannot be read", Assert.Single(log.Warnings));
        Assert.Equal(size, new FileInfo(path).Length);
    }

    [Fact]
    public void AReplayThatNeverEndsIsRefusedInsteadOfFillingTheMemory()
    {
        // The device has no end to reach, so the loader must stop at a limit while reading; the
        // message names that limit with "more than".
        var refused = WithinPatience(() => Assert.Throws<ReplayFormatException>(() => ReplayFile.Load("/dev/zero")));

        Assert.Contains("more than", refused.Message);
    }

    /// <summary>
    /// Only the pipe's handling decides the returned text; the asserts inside check that the reader
    /// is still usable, for example that the store can save afterwards.
    /// </summary>
    private static string ReadAsTheGameDoes(string name, string path)
    {
        switch (name)
        {
            case "prefs.json":
                var store = KeyValueStore.Open(path);
                Assert.Equal(20, store.GetInt("CurrEnergy", 20));
                store.SetInt("CurrEnergy", 3);
                Assert.True(store.Save());
                return Directory.GetFiles(Path.GetDirectoryName(path)!, "prefs.json.corrupt-*").Length == 1 ? "defaults, the pipe set aside" : "pipe kept";
            case "device-id":
                var device = new LocalDevice(path, "com.goostudio.goobuilder", "Goo Builder");
                Assert.Matches("^[0-9a-f]{32}$", device.UniqueId);
                return Directory.GetFiles(Path.GetDirectoryName(path)!, "device-id.corrupt-*").Length == 1 ? "a new id, the pipe set aside" : "pipe kept";
            case "settings.json":
                var settings = GameSettings.Load(GooIdentity.Game.Settings, path, _ => null);
                // The lookup that gives null supplies no overrides. Loading without a path yields
                // the plain defaults to compare with.
                return settings.BackendAddress == GameSettings.Load(GooIdentity.Game.Settings, null, _ => null).BackendAddress ? "default settings" : "settings read";
            default:
                var level = Assert.Single(new LevelLibrary(Path.GetDirectoryName(path)!).List());
                return level.Problem is not null ? "listed as broken" : "listed as playable";
        }
    }

    /// <summary>
    /// Runs the call on a pool thread and waits there for at most Patience. An exception inside it,
    /// a failed assert included, comes out of Wait and fails the test. A call that runs out of time
    /// is not cancelled.
    /// </summary>
    private static T WithinPatience<T>(Func<T> read)
    {
        var reading = Task.Run(read);
        Assert.True(reading.Wait(Patience), $"the read did not return within {Patience.TotalSeconds} s");
        return reading.Result;
    }

    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
