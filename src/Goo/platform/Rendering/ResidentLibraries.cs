using System.Runtime.InteropServices;

namespace Goo.Platform;

/// <summary>
/// Keeps the shared libraries the window brought in (the GL dispatch layer, the GL driver and the
/// X extensions) loaded for the rest of the process. Closing the window unloads them, yet code in
/// them is still reached afterwards: the per-thread destructors they registered run when a thread
/// that drew ends, and the driver's workers finish on their own time. Reaching an unloaded library
/// kills the process with SIGSEGV at random moments later, so a process that opens the window more
/// than once (tools, the test run) keeps them all. Linux only, where the window's stack is loaded
/// at run time.
/// </summary>
internal static partial class ResidentLibraries
{
    private const string Libc = "libc.so.6";
    private const int Lazy = 0x1;
    private const int NoLoad = 0x4;
    private const int NoDelete = 0x1000;

    /// <summary>Marks every shared library now mapped as never to be unloaded; returns how many were marked.</summary>
    public static int KeepLoaded()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }
        string[] lines;
        try
        {
            lines = File.ReadAllLines("/proc/self/maps");
        }
        catch (IOException e)
        {
            Log.Warning($"window: the loaded libraries could not be listed ({e.Message}); closing the window may unload them");
            return 0;
        }
        var kept = 0;
        foreach (var path in SharedObjects(lines))
        {
            // NoLoad only takes a hold on a library already loaded; NoDelete makes that hold permanent.
            if (dlopen(path, Lazy | NoLoad | NoDelete) != IntPtr.Zero)
            {
                kept++;
            }
        }
        return kept;
    }

    /// <summary>The distinct shared-object files of a /proc/PID/maps listing.</summary>
    internal static IEnumerable<string> SharedObjects(IEnumerable<string> maps)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in maps)
        {
            var start = line.IndexOf('/', StringComparison.Ordinal);
            if (start < 0)
            {
                continue;
            }
            var path = line[start..];
            var name = Path.GetFileName(path);
            if ((name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal)) && seen.Add(path))
            {
                yield return path;
            }
        }
    }

    [LibraryImport(Libc, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string path, int flags);
}
