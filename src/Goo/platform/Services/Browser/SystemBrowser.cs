using System.ComponentModel;
using System.Diagnostics;

namespace Goo.Platform;

/// <summary>
/// Opens web links with the system's handler (xdg-open, open, or the Windows shell), passing the
/// link as one argument and never through a command shell. In record-only mode (headless runs
/// and tests) links are kept in <see cref="Recorded"/> instead of opened.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    private readonly List<string> recorded = new();

    public SystemBrowser(bool recordOnly)
    {
        RecordOnly = recordOnly;
    }

    public bool RecordOnly { get; }

    public IReadOnlyList<string> Recorded => recorded;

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

        try
        {
            using var process = Process.Start(LaunchCommand(uri));
            Log.Info($"opened {uri.GetLeftPart(UriPartial.Authority)} in the browser");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"could not open the browser: {e.Message}");
            return false;
        }
    }

    /// <summary>How the link is handed to the system for this platform.</summary>
    internal static ProcessStartInfo LaunchCommand(Uri uri)
    {
        if (OperatingSystem.IsWindows())
        {
            return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static string SchemeOf(string url)
    {
        var colon = url.IndexOf(':');
        return colon is > 0 and <= 32 ? $"scheme \"{url[..colon]}\"" : "no scheme";
    }
}
