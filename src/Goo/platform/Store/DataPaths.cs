namespace Goo.Platform;

/// <summary>
/// The player's data folder and the files the platform keeps in it. On Linux this is the XDG data
/// folder, elsewhere the system's application-data folder; <c>--data-dir</c> replaces it.
/// </summary>
public sealed class DataPaths
{
    public DataPaths(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    public string StoreFile => Path.Combine(Root, "prefs.json");

    public string SettingsFile => Path.Combine(Root, "settings.json");

    public string DeviceIdFile => Path.Combine(Root, "device-id");

    public string AnalyticsFile => Path.Combine(Root, "analytics.jsonl");

    /// <summary>Held open by the run that uses the folder (<see cref="DataFolderLock"/>).</summary>
    public string LockFile => Path.Combine(Root, ".lock");

    public string LogFolder => Path.Combine(Root, "logs");

    /// <summary>The levels the player made or copied in the editor.</summary>
    public string LevelFolder => Path.Combine(Root, "levels");

    /// <summary>The folder from <c>--data-dir</c> when given, otherwise the platform's default for <paramref name="folderName"/>.</summary>
    public static DataPaths Resolve(string? dataDirOption, string folderName) =>
        new(string.IsNullOrWhiteSpace(dataDirOption) ? DefaultRoot(folderName) : dataDirOption);

    public static string DefaultRoot(string folderName)
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folderName);
        }

        if (OperatingSystem.IsMacOS())
        {
            // .NET maps this folder to ~/Library/Application Support on macOS.
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), folderName);
        }

        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, folderName);
    }

    /// <summary>
    /// Creates the folder if needed (readable by the user only) and proves that it can hold files,
    /// so a path that cannot be the data folder is refused before anything is started in it.
    /// </summary>
    /// <returns>Null when the folder is ready, otherwise why it cannot be used.</returns>
    public string? Prepare()
    {
        try
        {
            PrivateFiles.EnsureFolder(Root);
            var probe = Path.Combine(Root, $".write-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
