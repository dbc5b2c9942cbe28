using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Goo.Platform;

/// <summary>
/// Keeps the ALSA library's own error lines off stderr. Without a sound card it prints a few dozen
/// "ALSA lib …" lines while the device is probed; the audio layer's one warning already says the game
/// runs silent. The handler is process-wide, so it also covers the copy of the library that raylib
/// loads itself.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private const string Alsa = "libasound.so.2";

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            // A refused handler only leaves ALSA's own messages on stderr; sound works either way.
            _ = snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to silence.
        }
    }

    // The library calls this with a printf-style tail of arguments; ignoring them is safe because the
    // fixed ones come first.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport(Alsa)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
