/*
 * Fills the fake's top table and checks the ten rows, the winner caption and the player's own row.
 * The login itself requests the board, so entries added before the first Settle appear without
 * opening the panel. Later changes show only after GetTopPlayers or OpenLeaderboardPanel runs.
 */
using Goo.Online;
using Goo.Platform;

namespace Goo.Tests.Online;

/// <summary>The leaderboard panel filled from the backend's top table and the player's own entry.</summary>
public sealed class LeaderboardTests
{
    [Fact]
    public void ThreePlayersFillThreeRowsTheWinnerCaptionAndTheOwnRow()
    {
        using var rig = new BackendRig();
        // Positions count from 0 and are shown from 1, so position 1 becomes "2.". FAKE0001 is the
        // id of the logged-in player, which is how the own row is found.
        rig.Fake.Leaderboard.AddRange([new(0, "P1", "Ann", 30), new(1, "FAKE0001", "Me", 12), new(2, "P3", "", 4)]);
        var controller = rig.Controller();
        rig.Settle();
        var board = LeaderboardManager.instance!;

        // Three entries fill three rows and the other seven keep their dash. A player without a
        // name gets an empty name, not a dash.
        Assert.Equal(["1.", "2.", "3.", "-", "-", "-", "-", "-", "-", "-"], board.RankTxt.Select(t => t.text));
        Assert.Equal(["Ann", "Me", ""], board.NameTxt.Take(3).Select(t => t.text));
        Assert.Equal(["30", "12", "4"], board.ScoreTxt.Take(3).Select(t => t.text));
        Assert.Equal("Ann", board.WinnerTxt!.text);
        Assert.Equal(("2.", "Me", "12"), (board.URankTxt!.text, board.UNameTxt!.text, board.UScoreTxt!.text));
        // This line goes to the error log although nothing failed, and it gives the position from
        // 0, unlike the row.
        Assert.Contains("Position: 1, Name: Me, Score: 12", rig.Errors);
        Assert.True(controller.LoggedIn);
    }

    [Fact]
    public void AnEmptyBoardChangesNoRowAndSaysThePlayerIsNotOnIt()
    {
        using var rig = new BackendRig();
        rig.Controller();
        rig.Settle();
        var board = LeaderboardManager.instance!;

        Assert.All(board.RankTxt, t => Assert.Equal("-", t.text));
        Assert.Equal("", board.WinnerTxt!.text);
        Assert.Contains("Player data not found in the leaderboard", rig.Lines);
        // The own row keeps its invitation text, because there is no entry to replace it.
        Assert.Equal("complete a level to rank", board.UNameTxt!.text);
    }

    [Fact]
    public void AnOwnScoreOfZeroLeavesTheOwnRowAndAFailureOnlyLogs()
    {
        using var rig = new BackendRig();
        // A score of 0 still takes a row in the table, but the own row treats it as not ranked and
        // keeps its dash.
        rig.Fake.Leaderboard.Add(new(0, "FAKE0001", "Me", 0));
        rig.Controller();
        rig.Settle();
        var board = LeaderboardManager.instance!;
        Assert.Equal("-", board.URankTxt!.text);

        rig.Fake.FailWhen = call => call.StartsWith("leaderboard", StringComparison.Ordinal) ? new BackendError(call, 0, BackendError.Timeout, "timed out after 10 s") : null;
        board.GetTopPlayers();
        rig.Settle();
        Assert.Contains("Failed to retrieve leaderboard: leaderboard failed: Timeout: timed out after 10 s", rig.Errors);
        // The rows from the earlier answer stay on screen when a refresh fails.
        Assert.Equal("Me", board.NameTxt[0].text);
    }

    [Fact]
    public void OpeningThePanelRefreshesTheBoard()
    {
        using var rig = new BackendRig();
        TestMenu.Build();
        var controller = rig.Controller();
        rig.Settle();
        // Added after the login has already read an empty board, so Ann can only come from the
        // refresh.
        rig.Fake.Leaderboard.Add(new(0, "P1", "Ann", 3));

        controller.OpenLeaderboardPanel();
        rig.Settle();

        Assert.Equal("Ann", LeaderboardManager.instance!.NameTxt[0].text);
        // One call from the login and one from opening the panel.
        Assert.Equal(2, rig.Fake.CallCount("leaderboard around player"));
    }
}
