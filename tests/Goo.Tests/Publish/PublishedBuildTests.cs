/*
 * Publishes the game with the dotnet host, inspects the resulting single file and then plays a
 * replay with it headless. Publish has to come first: it creates both the executable and the
 * patched engine library that the bundle is searched for. Both child processes go through
 * RunToEnd, which collects their output and enforces a time limit. The test passes on exit code 0
 * and on lines in the output that show the menu scene and the login were reached.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Goo.Tests.Publish;

/// <summary>
/// The linux-x64 download as a player gets it: published once by this test with the shipped
/// profile, started from its own folder with no .NET on the path, and played to the menu.
/// </summary>
public sealed class PublishedBuildTests
{
    /// <summary>
    /// Far longer than the two minutes allowed for the game, since a release publish also has to
    /// build.
    /// </summary>
    private static readonly TimeSpan PublishPatience = TimeSpan.FromMinutes(10);

    [LinuxFact]
    public void TheLinuxBuildStartsWithoutTheSdkAndReachesTheMenu()
    {
        using var folder = new TempFolder();
        var publishDir = Path.Combine(folder.Path, "GooBuilder");
        var root = RepositoryRoot();
        Publish(root, publishDir);

        var executable = Path.Combine(publishDir, "Goo");
        Assert.True(File.Exists(executable), "no single-file executable in the publish folder");
        // A loose Goo.dll would mean an ordinary publish, whose executable is only a launcher for
        // it.
        Assert.False(File.Exists(Path.Combine(publishDir, "Goo.dll")), "the game is not bundled into one file");
        AssertCarriesPatchedEngine(root, executable);

        // Started from elsewhere, so levels and assets must be found beside the executable.
        var home = Path.Combine(folder.Path, "home");
        Directory.CreateDirectory(home);
        var info = new ProcessStartInfo(executable)
        {
            WorkingDirectory = home,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Drops inherited variables such as DOTNET_ROOT that could lead the game to an installed
        // runtime; it must precede the two assignments below.
        info.Environment.Clear();
        info.Environment["PATH"] = "/usr/bin:/bin";
        info.Environment["HOME"] = home;
        // The replay is taken from the publish folder, so a publish that leaves out the levels
        // fails here as well.
        foreach (var arg in new[] { "--headless", "--replay", Path.Combine(publishDir, "levels", "solutions", "new-player.replay"),
                     "--frames", "400", "--data-dir", Path.Combine(folder.Path, "data") })
        {
            info.ArgumentList.Add(arg);
        }
        var (code, output) = RunToEnd(info, TimeSpan.FromMinutes(2));

        Assert.True(code == 0, $"the published game ended with code {code}:\n{output}");
        Assert.Contains("scene: 1", output, StringComparison.Ordinal);
        Assert.Contains("online: logged in", output, StringComparison.Ordinal);
    }

    private static void Publish(string root, string publishDir)
    {
        var info = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The test host's MSBuild settings belong to the build that made it, not to this one.
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            // The names were copied with ToList, as entries cannot be removed while a lazy query
            // is still walking the same dictionary.
            info.Environment.Remove(name);
        }
        // Set after the loop, which would remove it by its prefix. Like the switch below, it keeps
        // build nodes from outliving the publish; a surviving node could hold the output pipes
        // open and leave RunToEnd waiting.
        info.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        foreach (var arg in new[] { "publish", Path.Combine("src", "Goo"), "-c", "Release", "-p:PublishProfile=linux-x64",
                     $"-p:PublishDir={publishDir}{Path.DirectorySeparatorChar}", "-nodeReuse:false" })
        {
            info.ArgumentList.Add(arg);
        }
        var (code, output) = RunToEnd(info, PublishPatience);
        Assert.True(code == 0, $"dotnet publish failed with code {code}:\n{output}");
    }

    /// <summary>The bundle holds the engine patched at build time, not the package's copy.</summary>
    private static void AssertCarriesPatchedEngine(string root, string executable)
    {
        // Read from the build's intermediate folder, so it exists only once Publish has run.
        var patched = File.ReadAllBytes(Path.Combine(root, "src", "Goo", "platform", "obj", "engine", "Release", "Aether.Physics2D.dll"));
        var unpatched = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "unpatched-engine", "Aether.Physics2D.dll"));
        var bundle = File.ReadAllBytes(executable);
        // A plain byte search works only while the bundle stores its assemblies uncompressed; with
        // compression turned on this would fail although the engine is there.
        Assert.True(bundle.AsSpan().IndexOf(patched) >= 0, "the patched engine is not in the bundle");
        // Checked separately, because finding the patched copy does not rule out a second one
        // beside it.
        Assert.True(bundle.AsSpan().IndexOf(unpatched) < 0, "the package's unpatched engine is in the bundle");
    }

    /// <summary>
    /// Returns the exit code with standard output followed by standard error, so the two are not
    /// interleaved in time order.
    /// </summary>
    private static (int Code, string Output) RunToEnd(ProcessStartInfo info, TimeSpan patience)
    {
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {info.FileName}");
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            // Takes the children down too, so that a stuck build or game does not run on after the
            // test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{info.FileName} did not end within {patience.TotalMinutes} min");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Walks up from the test binaries to the first folder holding Goo.sln, and throws at the
    /// drive's root rather than returning null.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Goo.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException($"no Goo.sln above {AppContext.BaseDirectory}");
    }
}

/// <summary>Skips with the reason where the linux-x64 build cannot run.</summary>
internal sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        // A null Skip lets the test run; any text skips it and is shown as the reason.
        Skip = OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64 ? null : "the linux-x64 build runs only on x64 Linux";
    }
}
