/*
 * Starts the game as a separate headless process on damaged, unreadable or full storage. Each test
 * prepares the folder first, waits for the process to exit, then reads its output and compares the
 * files with what was there before. The permission tests drop root's file-access override for the
 * game only, while the test process keeps its own rights to inspect and restore the files.
 */
using System.Runtime.Versioning;

namespace Goo.Tests.Platform.Hosting;

/// <summary>
/// The real game on a data folder that has gone bad under it: each case plays on with a clear
/// line, exits normally, and leaves the player's files as they were.
/// </summary>
public sealed class BrokenDataFolderTests : IDisposable
{
    /// <summary>Root without the file-access override, so permission bits bind it as they bind a player.</summary>
    private static readonly string[] WithoutFileAccessOverride = ["setpriv", "--bounding-set=-dac_override,-dac_read_search"];

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AGarbageBackendDatabaseLeavesTheGamePlayingOfflineAndTheFileAsItWas()
    {
        var backend = Directory.CreateDirectory(folder.File("backend")).FullName;
        var garbage = new byte[5000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(Path.Combine(backend, "backend.db"), garbage);

        using var game = GameProcess.Start(["--headless", "--frames", "60", "--data-dir", folder.Path]);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("playing offline", game.Output);
        Assert.Contains("scene: 0", game.Output);
        // The file must match byte for byte: not repaired, recreated or cut short.
        Assert.Equal(garbage, File.ReadAllBytes(Path.Combine(backend, "backend.db")));
    }

    [LinuxRootFact]
    [SupportedOSPlatform("linux")]
    public void AnUnreadableBackendFolderLeavesTheGamePlayingOffline()
    {
        var backend = Directory.CreateDirectory(folder.File("backend")).FullName;
        File.SetUnixFileMode(backend, UnixFileMode.None);

        // Root ignores permission bits, so without this prefix the game could open the folder and
        // the test would prove nothing.
        using var game = GameProcess.Start(["--headless", "--frames", "60", "--data-dir", folder.Path], WithoutFileAccessOverride);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("playing offline", game.Output);
        Assert.Contains("scene: 0", game.Output);
        // Access is given back before the folder is listed; the empty listing then shows that the
        // game left nothing inside.
        File.SetUnixFileMode(backend, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.Empty(Directory.GetFileSystemEntries(backend));
    }

    [LinuxRootFact]
    [SupportedOSPlatform("linux")]
    public void UnreadableSaveAndDeviceIdFilesGiveAWarningEachAndAreNeverWrittenOver()
    {
        var prefs = folder.File("prefs.json");
        var deviceId = folder.File("device-id");
        const string Progress = "{\"format\": 1, \"ints\": {\"CompleteLevels\": 2}, \"floats\": {}, \"strings\": {}}";
        File.WriteAllText(prefs, Progress);
        File.WriteAllText(deviceId, "0123456789abcdef0123456789abcdef");
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        File.SetUnixFileMode(deviceId, UnixFileMode.None);

        // The backend is off, so the prefs and device id files are the only broken storage in this
        // run.
        using var game = GameProcess.Start(["--headless", "--frames", "200", "--backend", "off", "--data-dir", folder.Path], WithoutFileAccessOverride);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("scene: 0", game.Output);
        Assert.Contains($"store file {prefs} cannot be read", game.Output);
        Assert.Contains($"device id file {deviceId} cannot be read", game.Output);
        // The mode is checked as well as the text, because a file replaced by a new one with the
        // same content would normally not keep a mode of None.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(prefs));
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(deviceId));
        Assert.Equal(Progress, File.ReadAllText(prefs));
        Assert.Equal("0123456789abcdef0123456789abcdef", File.ReadAllText(deviceId));
        // An unreadable file is not treated as a corrupt one: it is not set aside under another
        // name, and no temporary file from a save remains.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [LinuxRootFact]
    [SupportedOSPlatform("linux")]
    public void OnAFullDiskTheGamePlaysOfflineDropsLogLinesWithOneNoteAndKeepsTheOldSave()
    {
        using var disk = new TinyDisk();
        var prefs = disk.File("prefs.json");
        const string Progress = "{\"format\": 1, \"ints\": {\"CompleteLevels\": 2}, \"floats\": {}, \"strings\": {}}";
        File.WriteAllText(prefs, Progress);
        // The save has to be written before the disk is filled, or there would be no room for it.
        disk.Fill();

        // The backend is left on, so it too meets the full disk, which is why the output must say
        // the game plays offline.
        using var game = GameProcess.Start(["--headless", "--frames", "200", "--data-dir", disk.Path]);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("playing offline", game.Output);
        Assert.Contains("could not save the store", game.Output);
        // Many log lines may be lost, but the error output mentions it once rather than once per
        // line.
        Assert.Single(game.Errors.Split('\n'), line => line.Contains("log lines are dropped", StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled", game.Errors);
        // A failed save must leave the earlier one whole, not truncated or half written.
        Assert.Equal(Progress, File.ReadAllText(prefs));
    }
}
