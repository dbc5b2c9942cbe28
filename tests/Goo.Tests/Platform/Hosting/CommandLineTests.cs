/*
 * Checks CommandLine.Parse, which returns the parsed options with a null error, or null with a
 * reason. The later tests look at the reason itself, which must not give away secrets in a refused
 * value or grow with its length.
 */
using Goo.Platform;

namespace Goo.Tests.Platform.Hosting;

public sealed class CommandLineTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var line = CommandLine.Parse(
            ["--data-dir", "/tmp/d", "--backend", "http://127.0.0.1:5080/", "--seed", "-4", "--scene", "sandbox", "--headless",
             "--frames", "600", "--replay", "a.replay", "--record", "b.replay", "--link", "goo://login?code=1", "--set", "ads.fillRate=0.5"],
            out var error)!;
        Assert.Null(error);
        Assert.Equal("/tmp/d", line.DataDir);
        // The trailing slash given above is dropped.
        Assert.Equal("http://127.0.0.1:5080", line.Backend);
        Assert.Equal(-4, line.Seed);
        // A scene is held either as a name or as an index: "sandbox" leaves SceneIndex null, while
        // "2" sets it to 2.
        Assert.Equal("sandbox", line.SceneName);
        Assert.Null(line.SceneIndex);
        Assert.True(line.Headless);
        Assert.Equal(600, line.Frames);
        Assert.Equal("a.replay", line.ReplayFile);
        Assert.Equal("b.replay", line.RecordFile);
        Assert.Equal("goo://login?code=1", line.LaunchLink);
        Assert.Equal("0.5", line.Settings["ads.fillRate"]);
        Assert.Equal(2, CommandLine.Parse(["--scene", "2"], out _)!.SceneIndex);
    }

    /// <summary>
    /// The cases cover unknown options, missing or malformed values, numbers out of range and
    /// options that exclude each other. In the last one, --headless is refused as a folder name,
    /// although -4 is accepted as a seed.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "x")]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--scene", "-1")]
    [InlineData("--backend", "ftp://x")]
    [InlineData("--set", "novalue")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--screenshot", "shot")]
    [InlineData("--data-dir", "--headless")]
    public void RefusesBadInputWithAReason(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// The value is cut at the first ? or # and an ellipsis is added, so "SECRET?" is shown as
    /// 'SECRET…' and what follows the mark stays hidden.
    /// </summary>
    [Theory]
    [InlineData("--link", "127.0.0.1:53682/wallet/callback?code=SECRETCODE&state=s", "SECRETCODE", "'127.0.0.1:53682/wallet/callback…'")]
    [InlineData("--backend", "ftp://host/x#SECRETFRAGMENT", "SECRETFRAGMENT", "'ftp://host/x…'")]
    [InlineData("--seed", "SECRET?", "SECRET?", "'SECRET…'")]
    public void ARefusedValueIsRepeatedWithoutItsQueryOrFragment(string option, string value, string hidden, string shown)
    {
        CommandLine.Parse([option, value], out var error);
        Assert.DoesNotContain(hidden, error!, StringComparison.Ordinal);
        Assert.Contains(shown, error!, StringComparison.Ordinal);
    }

    [Fact]
    public void AHugeRefusedValueIsRepeatedAsOneShortLine()
    {
        CommandLine.Parse(["--link", new string('a', 100_000)], out var error);
        // The first 80 characters are kept, leaving room for the rest of the message within 200.
        Assert.Contains("'" + new string('a', 80) + "…'", error!, StringComparison.Ordinal);
        Assert.True(error!.Length < 200, error);
    }
}
