namespace Goo.Platform;

/// <summary>
/// Files in the data folder hold the player's progress and ids, so on Unix they are created
/// readable and writable by the user only.
/// </summary>
public static class PrivateFiles
{
    private const UnixFileMode FileMode600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode700 = FileMode600 | UnixFileMode.UserExecute;

    public static void EnsureFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, FolderMode700);
        }
    }

    /// <summary>Options for a new file (mode 0600 on Unix) opened with the given mode and access.</summary>
    public static FileStreamOptions Options(FileMode mode, FileAccess access)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode600;
        }

        return options;
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="contents"/> so that a crash at any moment
    /// leaves either the old file or the new one: write a temp file, flush it to disk, rename it.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> contents)
    {
        var temp = path + ".tmp";
        File.Delete(temp); // a leftover from a killed run would keep its old mode
        try
        {
            var options = Options(FileMode.CreateNew, FileAccess.Write);
            // One write of the whole contents: a stream buffer would only be one more copy (and 4 KB of garbage a save).
            options.BufferSize = 0;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (IOException)
        {
            // A half-written copy on a full disk would only hold on to the space that is missing.
            File.Delete(temp);
            throw;
        }
    }

    /// <summary>Moves a file that could not be read out of the way, keeping it for the player or a bug report.</summary>
    public static string SetAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var copy = 2; File.Exists(aside); copy++)
        {
            aside = $"{path}.corrupt-{stamp}-{copy}";
        }

        File.Move(path, aside);
        return aside;
    }
}
