/*
 * Pins how ShownName.Clean turns a backend name into text for the panels, first on the function
 * alone and then through the fake backend, the controller and LeaderboardManager, where the stored
 * entry must stay as it was sent.
 */
using Goo.Online;

namespace Goo.Tests.Online;

/// <summary>Names and addresses from the backend as the panels show them.</summary>
public sealed class ShownNameTests
{
    /// <summary>
    /// The cap counts the ellipsis: 25 letters stay whole, 26 become 24 and the ellipsis. In the
    /// last row the cut falls after a space, which goes too, leaving 23 letters.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData(null, "")]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("An\u202Ename\u202Cgpj.exe", "Annamegpj.exe")]
    [InlineData("Ad\u200Dmin\uFEFF", "Admin")]
    [InlineData("Ann\nPosition: 0\r\u2028", "AnnPosition: 0")]
    [InlineData("\u0007\u001B[31mRed", "[31mRed")]
    [InlineData("bro\uD800ken", "broken")]
    [InlineData("Zoë 🧪", "Zoë 🧪")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXY", "ABCDEFGHIJKLMNOPQRSTUVWXY")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOPQRSTUVWX…")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVW 🧪🧪", "ABCDEFGHIJKLMNOPQRSTUVW…")]
    public void ControlAndFormatCharactersGoAndALongNameIsCutToTheCap(string? sent, string shown)
    {
        Assert.Equal(shown, ShownName.Clean(sent, ShownName.DisplayNameLength));
    }

    [Fact]
    public void AHostileNameOnTheBoardIsShownCleanedWhileTheEntryKeepsIt()
    {
        var hostile = "\u202Eevil\u200B" + new string('W', 300);
        using var rig = new BackendRig();
        rig.Fake.Leaderboard.AddRange([new(0, "P1", hostile, 30), new(1, "FAKE0001", "Me\u0000\u0008", 12)]);
        rig.Controller();
        rig.Settle();
        var board = LeaderboardManager.instance!;

        var top = board.NameTxt[0].text;
        // 4 + 20 letters and the ellipsis make 25; the two invisible characters are removed before
        // the length counts.
        Assert.Equal("evil" + new string('W', 20) + "…", top);
        Assert.Equal(top, board.WinnerTxt!.text);
        Assert.Equal("Me", board.NameTxt[1].text);
        Assert.Equal("Me", board.UNameTxt!.text);
        Assert.Equal(hostile, rig.Fake.Leaderboard[0].DisplayName);
    }
}
