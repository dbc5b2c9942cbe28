using System.ComponentModel;
using System.Diagnostics;

namespace Goo.Platform;

/// <summary>
/// Opens web links with the system's handler (xdg-open, open, or the Windows shell), passing the
/// link as one argument and never through a command shell. In record-only mode (headless runs
/// and tests) links are kept in <see cref="Recorded"/> instead of opened. When no program opens
/// the link (no handler installed, or the handler finds no browser), <see cref="NoOpener"/> hands
/// it to the game, which puts it on the clipboard and says so. Folders are opened the same way,
/// as one absolute path, so no part of a path is ever read as an option or a command.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    public const string NoOpenerToast = "No browser could open the link. Its address is on the clipboard.";

    public const string NoFolderOpenerToast = "No file manager could open the folder. Its path is on the clipboard.";

    private readonly List<string> recorded = new();
    private readonly List<string> recordedFolders = new();
    private readonly string? opener;

    public SystemBrowser(bool recordOnly)
        : this(recordOnly, opener: null)
    {
    }

    /// <summary>A browser that hands links to <paramref name="opener"/> instead of the platform's handler.</summary>
    internal SystemBrowser(bool recordOnly, string? opener)
    {
        RecordOnly = recordOnly;
        this.opener = opener;
    }

    /// <summary>Raised on the main thread with a link that no program on this machine opened.</summary>
    public event Action<string>? NoOpener;

    /// <summary>Raised on the main thread with a folder that no program on this machine opened.</summary>
    public event Action<string>? NoFolderOpener;

    public bool RecordOnly { get; }

    public IReadOnlyList<string> Recorded => recorded;

    public IReadOnlyList<string> RecordedFolders => recordedFolders;

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"refused to open a link that is not http or https ({SchemeOf(url)})");
            return false;
        }

        // Links may carry login state in their query, so the log names the site only.
        if (RecordOnly)
        {
            recorded.Add(uri.AbsoluteUri);
            Log.Info($"browser link recorded, not opened: {uri.GetLeftPart(UriPartial.Authority)}");
            return true;
        }

        var command = LaunchCommand(uri, opener);
        try
        {
            var process = Process.Start(command) ?? throw new InvalidOperationException("the handler did not start");
            WatchExit(process, reason => ReportNoOpener(uri, reason));
            Log.Info($"handed {uri.GetLeftPart(UriPartial.Authority)} to the browser");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            ReportNoOpener(uri, e.Message);
            return false;
        }
    }

    public bool OpenFolder(string path)
    {
        string folder;
        try
        {
            folder = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning($"refused to open a folder whose path is not usable ({e.Message})");
            return false;
        }
        if (!Directory.Exists(folder))
        {
            Log.Warning($"refused to open the folder {folder}: there is no folder there");
            return false;
        }
        if (RecordOnly)
        {
            recordedFolders.Add(folder);
            Log.Info($"folder recorded, not opened: {folder}");
            return true;
        }
        try
        {
            var process = Process.Start(FolderCommand(folder, opener)) ?? throw new InvalidOperationException("the file manager did not start");
            WatchExit(process, reason => ReportNoFolderOpener(folder, reason));
            Log.Info($"handed the folder {folder} to the file manager");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            ReportNoFolderOpener(folder, e.Message);
            return false;
        }
    }

    /// <summary>How a folder (an absolute path) is handed to the system's file manager, as one argument and never through a shell.</summary>
    internal static ProcessStartInfo FolderCommand(string folder, string? opener = null)
    {
        var program = opener ?? (OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(folder);
        return info;
    }

    /// <summary>How the link is handed to the system for this platform.</summary>
    internal static ProcessStartInfo LaunchCommand(Uri uri, string? opener = null)
    {
        if (OperatingSystem.IsWindows() && opener is null)
        {
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }

        // The handler's complaints (each browser it tries and misses) would only clutter the game's console.
        var info = new ProcessStartInfo(opener ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    /// <summary>A handler that ends with a failure code found no program for what it was given.</summary>
    private static void WatchExit(Process process, Action<string> failed)
    {
        if (process.StartInfo.RedirectStandardOutput)
        {
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        var generation = MainThread.Generation;
        process.Exited += (_, _) =>
        {
            var code = process.ExitCode;
            process.Dispose();
            if (code != 0)
            {
                MainThread.PostFor(generation, () => failed($"the handler ended with code {code}"));
            }
        };
        process.EnableRaisingEvents = true;
    }

    private void ReportNoOpener(Uri uri, string reason)
    {
        Log.Warning($"could not open the browser for {uri.GetLeftPart(UriPartial.Authority)} ({reason})");
        NoOpener?.Invoke(uri.AbsoluteUri);
    }

    private void ReportNoFolderOpener(string folder, string reason)
    {
        Log.Warning($"could not open the folder {folder} ({reason})");
        NoFolderOpener?.Invoke(folder);
    }

    private static string SchemeOf(string url)
    {
        var colon = url.IndexOf(':');
        return colon is > 0 and <= 32 ? $"scheme \"{url[..colon]}\"" : "no scheme";
    }
}
