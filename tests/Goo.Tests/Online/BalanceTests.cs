/*
 * Runs the online controller against a scripted backend and checks how credits, function answers
 * and the day check change the balance, the redeemed total and the log. Most tests build a
 * BackendRig, let Settle finish the login, script the fake's next answers, act, and settle or step
 * the engine before asserting. The order matters because login copies the fake's currencies into
 * the controller, so a value set on the controller must come after that first Settle. The level
 * test instead plays a real level and swaps the static GameServices.Backend itself.
 */
using Goo.Flow;
using Goo.Online;
using Goo.Platform;

namespace Goo.Tests.Online;

/// <summary>The sats balance: credits, the answers that set it, the day check, the score report and the allowance bar.</summary>
public sealed class BalanceTests
{
    [Fact]
    public void ACreditMovesTheBalanceAtOnceAndThenTheServerValueTakesOver()
    {
        using var rig = new BackendRig();
        var controller = rig.Controller();
        rig.Settle();
        // Set after login, so the controller still holds 0 while the server holds 40. That gap
        // separates the local sum (0 + 1 + 5 = 6) from the server's value once both credits are
        // paid (40 + 6 = 46).
        rig.Fake.Currency["PT"] = 40;

        controller.AddPoint(1);
        controller.AddPoint(5);
        rig.Engine.Step(0.1f);
        Assert.Equal(6, controller.Totalsats);
        // Both ADD lines come before either "work" line: the second credit goes out without
        // waiting for the first answer.
        Assert.Equal(["ADD", "ADD", "work", "work"], rig.Lines.Where(l => l is "ADD" or "work"));

        rig.Engine.Step(0.1f);
        Assert.Equal(46, controller.Totalsats);
        Assert.Contains("sats: 6", rig.Lines);
        Assert.Contains("sats: 46", rig.Lines);
        Assert.Equal("46 sats", controller.RedeemSatsTxt!.text);
        Assert.Contains("type getPoints Success: True Data: 46", rig.Lines);
    }

    [Fact]
    public void ACreditTheDaysCapRefusesIsNeverShownAsEarned()
    {
        using var rig = new BackendRig();
        var controller = rig.Controller();
        rig.Settle();
        rig.Fake.Currency["PT"] = 40;
        // A refusal is an answered call whose envelope says success false, not a BackendError, so
        // it takes a different path from the timeout in AFailedCreditChangesNothingAndSaysNothing.
        rig.Fake.Functions["addPoint"] = _ => FakeGameBackend.Envelope("addPoint", false, "You have earned all the sats one day allows (5000).");

        // Login read 0, so the balance is brought level with the server's 40 by hand. Any 41 seen
        // later could then only be the refused credit.
        controller.Totalsats = 40;
        controller.AddPoint(1);
        rig.Engine.Step(0.1f);
        Assert.Equal(40, controller.Totalsats);

        rig.Settle();
        // The log is searched as well as the final value, because a 41 shown briefly and then
        // overwritten by the server's 40 would leave the end balance looking right.
        Assert.DoesNotContain("sats: 41", rig.Lines);
        Assert.Equal(40, controller.Totalsats);
        // A refused credit counts as settled and leaves the pending list, so it is not kept for
        // another try.
        Assert.Empty(PendingCredits.All);
    }

    [Fact]
    public void ACreditSentAgainThatTheBackendHadPaidIsNotShownTwice()
    {
        using var rig = new BackendRig();
        // Stored before the controller exists, so it looks like a credit left over from an earlier
        // session that login has to send again.
        var paid = PendingCredits.Add(2);
        rig.Fake.PaidCredits.Add(paid.Id);
        // The 2 on the server already includes this credit. Adding it locally once more would show
        // 4, which the test looks for in the log.
        rig.Fake.Currency["PT"] = 2;

        var controller = rig.Controller();
        rig.Settle();

        // The resend must carry the stored id, since that id is how the backend recognises a
        // credit it has already paid.
        Assert.Contains(rig.Fake.Calls, c => c.Contains(paid.Id, StringComparison.Ordinal));
        Assert.Empty(PendingCredits.All);
        Assert.DoesNotContain("sats: 4", rig.Lines);
        Assert.Equal(2, controller.Totalsats);
    }

    [Fact]
    public void AFailedCreditChangesNothingAndSaysNothing()
    {
        using var rig = new BackendRig();
        var controller = rig.Controller();
        rig.Settle();
        rig.Fake.FailWhen = call => call.StartsWith("function addPoint", StringComparison.Ordinal) ? new BackendError("function addPoint", 0, BackendError.Timeout, "") : null;
        // Remembers where the login's lines end, so the final check sees only what AddPoint
        // logged: "ADD" and nothing after it.
        var before = rig.Lines.Count;

        controller.AddPoint(1);
        rig.Settle();

        Assert.Equal(0, controller.Totalsats);
        Assert.Equal(["ADD"], rig.Lines.Skip(before));
    }

    /// <summary>
    /// The rows start from a balance of 3 and a redeemed total of 0. A getPoints answer is taken
    /// even with success false (17), while data that is no number, an unknown type or a missing
    /// type leaves both values alone. A body that is an array logs as a failure with blank fields.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"getPoints\",\"success\":false,\"data\":\"17\"}", 17, 0, "type getPoints Success: False Data: 17")]
    [InlineData("{\"type\":\"getsatRedeemed\",\"success\":true,\"data\":\"80\"}", 3, 80, "type getsatRedeemed Success: True Data: 80")]
    [InlineData("{\"type\":\"getPoints\",\"success\":true,\"data\":\"lots\"}", 3, 0, "type getPoints Success: True Data: lots")]
    [InlineData("{\"type\":\"somethingElse\",\"success\":true,\"data\":\"9\"}", 3, 0, "type somethingElse Success: True Data: 9")]
    [InlineData("{\"success\":true}", 3, 0, "type  Success: True Data: ")]
    [InlineData("[1,2]", 3, 0, "type  Success: False Data: ")]
    public void EachAnswerSetsOnlyTheValueItNames(string answer, int sats, int redeemed, string logged)
    {
        using var rig = new BackendRig();
        var controller = rig.Controller();
        rig.Settle();
        controller.Totalsats = 3;

        // The function name is getPoints in all the rows, yet the second one sets the redeemed
        // total, so the type inside the answer decides which value changes.
        controller.OnCloudScriptSuccess(new FunctionResult("getPoints", answer));

        Assert.Equal(sats, controller.Totalsats);
        Assert.Equal(redeemed, controller.satsRedeemed);
        Assert.Equal(logged, rig.Lines[^1]);
    }

    /// <summary>
    /// Only success true under the type hasDayPassed clears the 120 to 0. A different type with
    /// success true leaves it, and the null in that row skips the log check.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"hasDayPassed\",\"success\":true,\"data\":\"\"}", 0, "A day has passed!")]
    [InlineData("{\"type\":\"hasDayPassed\",\"success\":false,\"data\":\"Next day in 03:00:00\"}", 120, "A day has not passed yet. Next day in 03:00:00")]
    [InlineData("{\"type\":\"withdraw\",\"success\":true,\"data\":\"\"}", 120, null)]
    public void TheDayCheckClearsOnlyTheLocalRedeemedTotal(string answer, int redeemed, string? logged)
    {
        using var rig = new BackendRig();
        rig.Fake.Currency["SR"] = 120;
        // Scripted before the controller is built, because the day check runs as part of login.
        rig.Fake.Functions["hasDayPassed"] = _ => answer;
        var controller = rig.Controller();
        rig.Settle();

        Assert.Equal(redeemed, controller.satsRedeemed);
        if (logged is not null)
        {
            Assert.Contains(logged, rig.Lines);
        }
        // The clearing stays on the client: no call writes the new total back to the server.
        Assert.Equal(0, rig.Fake.CallCount("function setsatRedeemed"));
    }

    [Fact]
    public void AFailedDayCheckIsAnErrorAndKeepsTheLoginValue()
    {
        using var rig = new BackendRig();
        rig.Fake.Currency["SR"] = 70;
        // This call is matched whole because it carries no arguments. Calls such as addPoint have
        // their JSON after the name and need StartsWith.
        rig.Fake.FailWhen = call => call == "function hasDayPassed" ? new BackendError("function hasDayPassed", 404, "FunctionNotFound", "No such function.") : null;
        var controller = rig.Controller();
        rig.Settle();

        Assert.Equal(70, controller.satsRedeemed);
        Assert.Contains("Cloud Script execution failed: function hasDayPassed failed: FunctionNotFound (HTTP 404): No such function.", rig.Errors);
    }

    /// <summary>
    /// The bar is redeemed / 200, so 50 gives 0.25. At 250 the ratio would be 1.25: the bar stops
    /// at 1 while the caption still shows the real 250.
    /// </summary>
    [Theory]
    [InlineData(50, 0.25f, "50/200")]
    [InlineData(0, 0f, "0/200")]
    [InlineData(250, 1f, "250/200")]
    public void TheWithdrawPanelShowsTheDayAllowanceUsed(int redeemed, float bar, string caption)
    {
        using var rig = new BackendRig();
        var controller = rig.Controller();
        rig.Settle();
        controller.satsRedeemed = redeemed;

        controller.OpenWithdrawPanel();

        Assert.True(controller.WithdrawPanel!.activeSelf);
        Assert.Equal(bar, controller.FillSlider!.value);
        Assert.Equal(caption, controller.FillText!.text);
        Assert.Equal(redeemed, controller.totalSatoshiRedeemed);
    }

    [Fact]
    public void CompletingALevelCreditsASatAndReportsTheLevelsCompletedInAll()
    {
        using var run = LevelRun.Start("yard", startStock: 6);
        var fake = new FakeGameBackend();
        var previous = GameServices.Backend;
        // The backend is static and shared with other tests, so it is swapped before the
        // controller is built and put back in the finally block even when an assertion fails.
        GameServices.Backend = fake;
        try
        {
            // Four levels are already on record, so finishing this one must report 5, the running
            // total, while the credit for it is just 1.
            Prefs.SetInt(LevelsCompletedInAll.Key, 4);
            var controller = Scenes.OnlineCanvas.BuildController(GameServices.Settings);
            run.Step(5);

            run.GM.GameStateManager(GameManager.GameState.LevelCompleted, 0f);
            run.Step(5);

            Assert.Equal(1, controller.Totalsats);
            Assert.Equal(5, Prefs.GetInt(LevelsCompletedInAll.Key, 0));
            Assert.Contains(fake.Calls, c => c.StartsWith("function addPoint {\"amount\":1,\"creditId\":", StringComparison.Ordinal));
            Assert.Contains("function UpdateHighScore {\"amount\":5}", fake.Calls);
            Assert.Equal(5, fake.Statistics[PlayfabGameController.ScoreStatistic]);
        }
        finally
        {
            GameServices.Backend = previous;
        }
    }

    [Fact]
    public void ARefusedScoreIsNotPosted()
    {
        using var rig = new BackendRig();
        var controller = rig.Controller();
        rig.Settle();
        rig.Fake.FailWhen = call => call.StartsWith("function UpdateHighScore", StringComparison.Ordinal) ? new BackendError("function UpdateHighScore", 400, "FunctionFailed", "") : null;

        controller.CheckHighScore(3);
        rig.Settle();

        // The refused call leaves no statistic on the server, and the "Updated" line must not
        // appear either.
        Assert.Empty(rig.Fake.Statistics);
        Assert.DoesNotContain("Updated", rig.Lines);
    }
}
