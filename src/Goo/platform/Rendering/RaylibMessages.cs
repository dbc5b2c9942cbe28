using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Goo.Platform;

/// <summary>
/// Raylib's own warnings and errors, kept while the window opens so that a window that cannot be
/// opened says why (the display refused, no GLX visual, …) instead of leaving it on a console
/// nobody reads. Outside that, raylib's lines go to the game's log as warnings.
/// </summary>
internal static unsafe class RaylibMessages
{
    private const int Kept = 8;

    private static readonly Queue<string> recent = new();
    private static bool installed;

    public static void Install()
    {
        if (!installed)
        {
            Raylib.SetTraceLogCallback(&Write);
            installed = true;
        }
        lock (recent)
        {
            recent.Clear();
        }
    }

    /// <summary>The warnings and errors since <see cref="Install"/>, oldest first, joined for a message.</summary>
    public static string Recent()
    {
        lock (recent)
        {
            return string.Join("; ", recent);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning)
        {
            return;
        }
        var text = Logging.GetLogMessage(new IntPtr(format), new IntPtr(args));
        lock (recent)
        {
            recent.Enqueue(text);
            while (recent.Count > Kept)
            {
                recent.Dequeue();
            }
        }
        Log.Warning("raylib: " + text);
    }
}
