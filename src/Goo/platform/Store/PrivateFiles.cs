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

    /// <summary>
    /// The bytes of a file of the data folder, which the player or another program may have
    /// replaced: one that reports no size (empty, or a pipe or device in its place, on which a read
    /// would wait for ever or never end) is taken as empty without being opened, and one larger than
    /// <paramref name="maxBytes"/> is refused.
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="IOException">The file is too large or cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">A folder stands in its place, or it may not be read.</exception>
    public static byte[] ReadBounded(string path, long maxBytes)
    {
        if (Directory.Exists(path))
        {
            throw new UnauthorizedAccessException($"{path} is a folder, not a file");
        }

        var length = new FileInfo(path).Length;
        if (length == 0)
        {
            return [];
        }

        if (length > maxBytes)
        {
            throw new IOException($"{path} holds {length} bytes, more than the {maxBytes} it may");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadUpTo(stream, path, maxBytes);
    }

    /// <summary><see cref="ReadBounded"/> as text: UTF-8 unless a byte order mark says otherwise.</summary>
    public static string ReadBoundedText(string path, long maxBytes) => Decode(ReadBounded(path, maxBytes));

    /// <summary>
    /// A file named on the command line, read to its end but to no more than
    /// <paramref name="maxBytes"/>: unlike a file of the data folder it may be a pipe the caller
    /// writes into, so it is opened whatever size it reports.
    /// </summary>
    /// <exception cref="IOException">The file is too large or cannot be read.</exception>
    public static string ReadTextUpTo(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return Decode(ReadUpTo(stream, path, maxBytes));
    }

    private static byte[] ReadUpTo(Stream stream, string path, long maxBytes)
    {
        using var bytes = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (bytes.Length + read > maxBytes)
            {
                throw new IOException($"{path} holds more than the {maxBytes} bytes it may");
            }

            bytes.Write(buffer, 0, read);
        }

        return bytes.ToArray();
    }

    private static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Readies a file of the data folder to be opened for appending: one that is there but reports
    /// no size is removed, so that the open makes a new file. An empty file holds nothing to lose,
    /// and a pipe or a device in its place would hold the open until something reads from its other
    /// end, freezing the game where it stands.
    /// </summary>
    public static void ReplaceEmptyStandIn(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var file = new FileInfo(path);
        if (file.Exists && file.Length == 0)
        {
            File.Delete(path);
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
