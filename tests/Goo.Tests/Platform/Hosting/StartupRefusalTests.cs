
/*
 * Starts the real game as a child process with paths or replays it must turn down, and judges it
 * by exit code and output. Output lines such as "scene:" and "backend:" serve as markers of how
 * far startup got, so their absence proves an early refusal. Other tests cover two runs sharing
 * one data folder, a lock that cannot be taken and the scratch folder of a replay. Each test works
 * inside its own temporary folder.
 */
namespace Goo.Tests.Platform.Hosting;

/// <summary>Paths the game cannot use are refused with a message and code 2 before anything starts.</summary>
public sealed class StartupRefusalTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// These are labels, not all real paths: static data cannot reach the per-test temporary
    /// folder, so the test's switch turns each label into a path.
    /// </summary>
    public static TheoryData<string> UnusableDataFolders => new()
    {
        "a file",
        "/dev/null",
        "too long",
        "read-only parent",
    };

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void ADataFolderThatCannotBeAFolderExitsWithCode2BeforeAnythingStarts(string kind)
    {
        // A 300-character name exceeds the 255-byte limit of common Linux file systems. The last
        // case uses /proc, where even root cannot create a folder.
        var dataDir = kind switch
        {
            "a file" => AFile(),
            "/dev/null" => "/dev/null",
            "too long" => folder.File(new string('d', 300)),
            _ => "/proc/goo-data",
        };

        var (exit, game) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", dataDir);

        Assert.Equal(2, exit);
        Assert.Contains("data folder", game.Errors);
        Assert.DoesNotContain("backend:", game.Output);
        Assert.DoesNotContain("scene:", game.Output);
        // The refusal must also leave the user's file as it was, with the text AFile wrote.
        if (kind == "a file")
        {
            Assert.Equal("not a folder", File.ReadAllText(dataDir));
        }
    }

    public static TheoryData<string> UnwritableRecordings => new()
    {
        "a folder",
        "under a file",
        "read-only parent",
    };

    [Theory]
    [MemberData(nameof(UnwritableRecordings))]
    public void ARecordingThatCannotBeWrittenExitsWithCode2BeforeTheBackendStarts(string kind)
    {
        var dataDir = folder.File("data");
        var record = kind switch
        {
            "a folder" => folder.Path,
            "under a file" => Path.Combine(AFile(), "run.replay"),
            _ => "/proc/run.replay",
        };

        var (exit, game) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", dataDir, "--record", record);

        Assert.Equal(2, exit);
        Assert.Contains("recording", game.Errors);
        Assert.DoesNotContain("backend:", game.Output);
        // The output alone could miss a backend that started silently, so its folder must be
        // absent too.
        Assert.False(Directory.Exists(Path.Combine(dataDir, "backend")));
    }

    [Theory]
    [MemberData(nameof(UnwritableRecordings))]
    public void AScreenshotThatCannotBeWrittenExitsWithCode2BeforeTheWindowOpens(string kind)
    {
        var dataDir = folder.File("data");
        var shot = kind switch
        {
            "a folder" => Directory.CreateDirectory(folder.File("shot.png")).FullName,
            "under a file" => Path.Combine(AFile(), "shot.png"),
            _ => "/proc/shot.png",
        };

        // No --headless here, since the refusal has to come before a window opens.
        var (exit, game) = GameProcess.Run("--frames", "5", "--data-dir", dataDir, "--backend", "off", "--screenshot", shot);

        Assert.Equal(2, exit);
        Assert.Contains("cannot write the screenshot", game.Errors);
        Assert.DoesNotContain("window:", game.Output);
        Assert.DoesNotContain("scene:", game.Output);
    }

    // Two runs on one folder would each save their own progress over the other's.
    [Fact]
    public void ASecondRunOnADataFolderInUseIsRefusedAndAKilledRunLeavesTheFolderFree()
    {
        var dataDir = folder.File("data");
        // The huge frame count keeps the first run alive until the end of this block, where
        // disposing it kills it.
        using (var first = GameProcess.Start(["--headless", "--scene", "1", "--frames", "100000000", "--backend", "off", "--data-dir", dataDir]))
        {
            // Waiting for the scene line makes sure the first run already holds the folder;
            // otherwise the second could win the race.
            first.WaitForOutput("scene: 1");

            var (exit, second) = GameProcess.Run("--headless", "--frames", "5", "--backend", "off", "--data-dir", dataDir);

            Assert.Equal(1, exit);
            Assert.Contains("already running", second.Errors);
            Assert.DoesNotContain("scene:", second.Output);
            // A zero wait only asks whether the first run has ended: refusing the second must not
            // disturb it.
            Assert.False(first.ExitsWithin(TimeSpan.Zero));
        }

        // The first run was killed outright above; the folder is free again at once.
        var (again, _) = GameProcess.Run("--headless", "--frames", "5", "--backend", "off", "--data-dir", dataDir);
        Assert.Equal(0, again);
    }

    [Fact]
    public void AFolderWhereTheLockFileGoesLetsTheRunPlayWithAWarning()
    {
        var dataDir = folder.File("data");
        // A directory with the lock's name keeps the game from opening a file there.
        Directory.CreateDirectory(Path.Combine(dataDir, ".lock"));

        var (exit, game) = GameProcess.Run("--headless", "--frames", "5", "--backend", "off", "--data-dir", dataDir);

        Assert.Equal(0, exit);
        Assert.Contains("does not guard the folder", game.Output + game.Errors);
        Assert.Contains("scene: 0", game.Output);
    }

    /// <summary>
    /// The first replay fails on its repeated seed line, the second parses but names a scene that
    /// is refused, and the third plays to the end.
    /// </summary>
    public static TheoryData<string, string[], int> ReplaysWithoutADataFolder => new()
    {
        { "seed 1\nseed 2\n", [], 2 },
        { "seed 1\n", ["--scene", "99"], 2 },
        { "seed 1\n", [], 0 },
    };

    // A replay without --data-dir plays in a scratch folder of its own; refused or played, it is gone afterwards.
    [Theory]
    [MemberData(nameof(ReplaysWithoutADataFolder))]
    public void AReplayLeavesNoScratchFolderBehindWhetherRefusedOrPlayed(string replayText, string[] extra, int expectedExit)
    {
        var replay = folder.File("run.replay");
        File.WriteAllText(replay, replayText);
        var temp = folder.File("tmp");
        Directory.CreateDirectory(temp);

        // TMPDIR gives the child a private temporary root, so scratch folders of other runs cannot
        // upset the check.
        using var game = GameProcess.Start(["--headless", "--backend", "off", "--frames", "5", "--replay", replay, .. extra],
            environment: new Dictionary<string, string> { ["TMPDIR"] = temp });

        // The exit must come first, because the scratch folder may exist while the game still
        // runs.
        Assert.Equal(expectedExit, game.WaitForExit());
        Assert.Empty(Directory.GetDirectories(temp, "goo-replay-*"));
    }

    private string AFile()
    {
        var path = folder.File("a-file");
        File.WriteAllText(path, "not a folder");
        return path;
    }
}
