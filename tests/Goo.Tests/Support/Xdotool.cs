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

    /// <summary>
    /// Holds <paramref name="keys"/> on <paramref name="window"/> until <paramref name="game"/>
    /// prints <paramref name="answer"/>, as a player holds a key until something happens: a loaded
    /// machine runs the window at a few frames a second, and a fixed hold can fall between two polls.
    /// </summary>
    public static void HoldUntil(GameProcess game, string window, string answer, params string[] keys)
    {
        Run("windowfocus", "--sync", window);
        Run(["keydown", .. keys]);
        try
        {
            game.WaitForOutput(answer);
        }
        finally
        {
            Run(["keyup", .. keys.Reverse()]);
        }
    }
}
