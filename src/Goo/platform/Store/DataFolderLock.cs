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
    /// Takes the folder's lock; null, with why, when another run holds it. When something other
    /// than a file stands where the lock goes (a folder, a file the player may not open), the run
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
        catch (UnauthorizedAccessException e)
        {
            return new DataFolderLock(null, $"the lock file {paths.LockFile} cannot be used ({e.Message}); this run does not guard the folder against a second one");
        }
        catch (IOException e)
        {
            problem = $"the game is already running with the data folder {paths.Root} ({e.Message})";
            return null;
        }
    }

    public void Dispose() => file?.Dispose();
}
