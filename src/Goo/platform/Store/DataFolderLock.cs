namespace Goo.Platform;

/// <summary>
/// One run at a time on a data folder: two runs would each save their own progress over the
/// other's, and the later save would wipe a win the other made. The lock is an open file held for
/// the whole run; the system lets go of it however the run ends, a kill included, so a crashed run
/// never keeps the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream file;

    private DataFolderLock(FileStream file)
    {
        this.file = file;
    }

    /// <summary>Takes the folder's lock; null, with why, when another run holds it or its lock file cannot be used.</summary>
    public static DataFolderLock? TryTake(DataPaths paths, out string? problem)
    {
        var options = PrivateFiles.Options(FileMode.OpenOrCreate, FileAccess.ReadWrite);
        options.Share = FileShare.None;
        try
        {
            problem = null;
            return new DataFolderLock(new FileStream(paths.LockFile, options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the game is already running with the data folder {paths.Root}, or its lock file cannot be used ({e.Message})";
            return null;
        }
    }

    public void Dispose() => file.Dispose();
}
