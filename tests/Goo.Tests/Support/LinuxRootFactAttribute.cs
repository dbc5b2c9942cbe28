namespace Goo.Tests.Support;

/// <summary>
/// Tests of what only root on Linux can set up honestly: a small full disk (a tmpfs mount) or a
/// process without the file-access override (so permission bits bind it). Skipped elsewhere with
/// the reason; CI runs as root.
/// </summary>
internal static class LinuxRootGate
{
    public static string? SkipReason =>
        OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess
            ? null
            : "needs root on Linux to mount a small disk or drop file-access rights";
}

public sealed class LinuxRootFactAttribute : FactAttribute
{
    public LinuxRootFactAttribute()
    {
        Skip = LinuxRootGate.SkipReason;
    }
}
