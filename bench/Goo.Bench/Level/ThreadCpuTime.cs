using System.Runtime.InteropServices;

namespace Goo.Bench.Level;

/// <summary>
/// The calling thread's own CPU time. Beside the wall time of a frame it tells a frame that ran
/// slow from one that waited for a core: on a shared machine the two differ by the time the
/// thread was off the CPU. Read through the C library on Linux; unknown elsewhere.
/// </summary>
internal static partial class ThreadCpuTime
{
    private const int ThreadCpuClock = 3;

    public static bool Known { get; } = OperatingSystem.IsLinux();

    /// <summary>Nanoseconds of CPU time this thread has used; 0 where it is not known.</summary>
    public static long Now()
    {
        if (!Known || clock_gettime(ThreadCpuClock, out var time) != 0)
        {
            return 0;
        }
        return (time.Seconds * 1_000_000_000) + time.Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out Timespec time);
}
