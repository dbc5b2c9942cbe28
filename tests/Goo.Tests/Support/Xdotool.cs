using System.Diagnostics;

namespace Goo.Tests.Support;

/// <summary>Runs xdotool against the display, as a player's mouse and keyboard would act on the window.</summary>
internal static class Xdotool
{
    /// <summary>Runs one xdotool command line, which must succeed, and answers what it printed.</summary>
    public static string Run(params string[] args)
    {
        using var xdotool = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })
            ?? throw new InvalidOperationException("xdotool did not start");
        var output = xdotool.StandardOutput.ReadToEndAsync();
        var errors = xdotool.StandardError.ReadToEndAsync();
        Assert.True(xdotool.WaitForExit(10000), "xdotool did not finish");
        Assert.True(xdotool.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed with code {xdotool.ExitCode}: {errors.Result}");
        return output.Result.Trim();
    }
}
