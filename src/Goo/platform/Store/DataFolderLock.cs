namespace Goo.Platform;

/// <summary>
/// One run at a time on a data folder: two runs would each save their own progress over the
/// other's, and the later save would wipe a win the other made. The lock is an open file held for
/// the whole run; the system lets go of it however the run ends, a kill included, so a crashed run
/// never keeps the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream? file;

    private DataFolderLock(FileStream? file, string? unguarded = null)
    {
        this.file = file;
        Unguarded = unguarded;
    }

    /// <summary>Why this run does not guard the folder, for the log once it is open; null when it does.</summary>
    public string? Unguarded { get; }

    /// <summary>
    /// Takes the folder's lock; null, with why, when another run holds it. When the lock file
    /// cannot be made or opened for another reason (a full disk, a folder in its place), the run
    /// goes on without the guard, with a warning, rather than not at all.
    /// </summary>
    public static DataFolderLock? TryTake(DataPaths paths, out string? problem)
    {
        var options = PrivateFiles.Options(FileMode.OpenOrCreate, FileAccess.ReadWrite);
        options.Share = FileShare.None;
        problem = null;
        try
        {
            return new DataFolderLock(new FileStream(paths.LockFile, options));
        }
        catch (IOException e) when (HeldByAnotherRun(e))
        {
            problem = $"the game is already running with the data folder {paths.Root} ({e.Message})";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a folder in the lock's place must not stop play.
            return new DataFolderLock(null, $"the lock file {paths.LockFile} cannot be used ({e.Message}); this run does not guard the folder against a second one");
        }
    }

    // The lock is taken and not given: EWOULDBLOCK on Unix, a sharing or lock violation on Windows.
    private static bool HeldByAnotherRun(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => file?.Dispose();
}
