using System.Diagnostics;

namespace Goo.Tests.Support;

/// <summary>
/// A small tmpfs of its own, mounted on a fresh temp folder, that a test can fill to the last
/// byte (a real full disk: writes fail with "No space left on device") and free again.
/// </summary>
public sealed class TinyDisk : IDisposable
{
    private readonly TempFolder mountPoint = new();

    public TinyDisk(int kilobytes = 512)
    {
        try
        {
            Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0700", "tmpfs", mountPoint.Path);
        }
        catch
        {
            mountPoint.Dispose();
            throw;
        }
    }

    public string Path => mountPoint.Path;

    private string Filler => System.IO.Path.Combine(Path, "filler");

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Takes every free byte.</summary>
    public void Fill()
    {
        using var stream = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            // Full: tmpfs hands out whole pages, so no smaller write would fit either.
        }
    }

    public void Free() => System.IO.File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        mountPoint.Dispose();
    }

    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(program, args) ?? throw new InvalidOperationException($"could not run {program}");
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed with code {process.ExitCode}");
        }
    }
}
