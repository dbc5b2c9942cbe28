/*
 * Plays the life of an earned credit and of a wheel prize across several runs of the game. RunOnce
 * is one run: it builds a rig, puts a save file behind Prefs.Store, creates the menu and
 * controller, then runs two callbacks; calling it again on the same file or a copy is the next
 * run. The tests compare the queue in PendingCredits.All with what the backend recorded or paid.
 * Prefs.Store is shared global state, so a save must be put in place before anything reads it.
 */
using Goo.Online;
using Goo.Platform;
using Goo.Rewards.FortuneWheel;

namespace Goo.Tests.Online;

/// <summary>
/// Sats the player has earned reach the backend exactly once, whatever goes wrong on the way: a
/// failed call, the backend switched off, the game killed before or after the backend paid, or
/// killed mid-spin of the wheel. A "kill" here is a copy of the save file taken at that moment,
/// which the next run opens as it finds it.
/// </summary>
public sealed class SatsAcrossRestartsTests
{
    /// <summary>
    /// Run 1 expects no answer from this loopback address, so its credit has to stay in the save.
    /// </summary>
    private static readonly string[] Unreachable = ["http://127.0.0.1:9/"];

    [Fact]
    public void ACreditThatFailsIsKeptAndSentAgainUnderTheSameIdUntilTheBackendHasIt()
    {
        using var rig = new BackendRig();
        var controller = rig.Controller();
        rig.Settle();
        var failures = 0;
        // The counter moves only when the call is an addPoint, because && stops earlier, so login
        // calls do not use up the one failure. The first addPoint gets a connection error and the
        // second goes through.
        rig.Fake.FailWhen = call => call.StartsWith("function addPoint", StringComparison.Ordinal) && failures++ == 0
            ? new BackendError("function addPoint", 0, BackendError.ConnectionFailed, "Connection reset")
            : null;

        controller.AddPoint(4);
        rig.Settle();
        Assert.Equal(4, Assert.Single(PendingCredits.All).Amount);
        Assert.Equal(0, controller.Totalsats);

        // One second past the retry delay, so the second attempt is due and made within this
        // stretch.
        rig.Play(PlayfabGameController.CreditRetryDelay + 1f);

        var sent = rig.Fake.Calls.Where(c => c.StartsWith("function addPoint", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, sent.Length);
        // A recorded call holds its parameters too, so equal texts mean the retry carried the same
        // credit id, which is what lets the backend tell a repeat from a new credit.
        Assert.Equal(sent[0], sent[1]);
        Assert.Empty(PendingCredits.All);
        Assert.Equal(4, rig.Fake.Currency["PT"]);
        Assert.Equal(4, controller.Totalsats);
    }

    /// <summary>
    /// Statuses 400 and 404 count as refusals that a retry cannot change, so the credit leaves the
    /// queue. With 429 and 500 it stays queued and is tried again.
    /// </summary>
    [Theory]
    [InlineData(400, "InvalidFunctionParameter", true)]
    [InlineData(404, "FunctionNotFound", true)]
    [InlineData(429, "TooManyRequests", false)]
    [InlineData(500, "InternalError", false)]
    public void OnlyARefusalDropsACreditAndItIsSaidOnce(int status, string error, bool dropped)
    {
        using var rig = new BackendRig();
        var controller = rig.Controller();
        rig.Settle();
        rig.Fake.FailWhen = call => call.StartsWith("function addPoint", StringComparison.Ordinal) ? new BackendError("function addPoint", status, error, "") : null;

        controller.AddPoint(1);
        rig.Play(PlayfabGameController.CreditRetryDelay + 1f);

        Assert.Equal(dropped ? 0 : 1, PendingCredits.All.Count);
        // A refused credit is sent once. A kept one is sent at once and again after the retry
        // delay, which makes 2 within the time played.
        Assert.Equal(dropped ? 1 : 2, rig.Fake.CallCount("function addPoint"));
        Assert.Equal(dropped ? 1 : 0, rig.Warnings.Count(w => w.Contains("credit of 1 sats was refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithTheBackendOffCreditsWaitInTheSaveAndNothingIsSent()
    {
        using var rig = new BackendRig(new OfflineGameBackend("backend off"));
        var controller = rig.Controller();

        controller.AddPoint(1);
        controller.AddPoint(2);
        rig.Settle();

        // Credits stay separate and in the order they were earned; 1 and 2 are not merged into 3.
        Assert.Equal([1, 2], PendingCredits.All.Select(c => c.Amount));
        Assert.Equal(0, controller.Totalsats);
    }

    [Fact]
    public void ACreditSavedBeforeAKillIsPaidByTheNextRunAndAKillAfterThePaymentDoesNotPayItAgain()
    {
        // One backend outlives the three runs, so it still knows in run 3 which credit it paid in
        // run 2.
        using var backend = new EmbeddedTestBackend();
        using var folder = new TempFolder();
        var save = folder.File("prefs.json");

        // Run 1 wins a level while the backend cannot be reached, and is killed.
        RunOnce(save, Unreachable[0], controller => controller.AddPoint(3), rig => rig.Settle());
        var killedBeforePayment = folder.File("before.json");
        File.Copy(save, killedBeforePayment);
        Assert.Equal(3, Assert.Single(CreditsIn(killedBeforePayment)).Amount);

        // Run 2 logs in and the backend pays; a copy of the save from before its answer stands for a kill then.
        var killedAfterPayment = folder.File("after.json");
        // The copy must be made before run 2 opens the file, because run 2 empties the queue in
        // it.
        File.Copy(killedBeforePayment, killedAfterPayment);
        RunOnce(killedBeforePayment, backend.Address, _ => { }, rig => rig.PlayUntil(() => PendingCredits.All.Count == 0));
        Assert.Empty(CreditsIn(killedBeforePayment));

        // Run 3 starts from the save the kill left: it sends the credit again, and it is not paid twice.
        string? points = null;
        RunOnce(killedAfterPayment, backend.Address, _ => { }, rig =>
        {
            rig.PlayUntil(() => PendingCredits.All.Count == 0);
            // Asked only once the queue is empty, so the total includes the credit. Both callbacks
            // set the text, so a failure ends the wait and shows up in the assertion below.
            GameServices.Backend.ExecuteFunction("getPoints", null, false, r => points = r.ResultJson, e => points = e.ErrorReport);
            rig.PlayUntil(() => points is not null);
        });
        Assert.Empty(CreditsIn(killedAfterPayment));
        // Two runs sent the credit of 3, and the total is 3 rather than 6.
        Assert.Contains("\"data\":\"3\"", points);
    }

    /// <summary>
    /// Entries are id=amount, split by commas. In the second row -4 is not positive, x is no number
    /// and =5 has no id, so a and d remain. In the third the repeated a counts once and 99999999999
    /// is beyond int. An id with path characters is dropped as well.
    /// </summary>
    [Theory]
    [InlineData("junk", "")]
    [InlineData("a=1,b=-4,c=x,=5,d=2", "a=1,d=2")]
    [InlineData("a=1,a=1,b=99999999999", "a=1")]
    [InlineData("../x=3,ok=3", "ok=3")]
    public void ADamagedListOfCreditsKeepsWhatCanBeReadAndSaysSoOnce(string stored, string kept)
    {
        using var rig = new BackendRig(new OfflineGameBackend("backend off"));
        Prefs.SetString(PendingCredits.Key, stored);

        var first = PendingCredits.All;
        // The second read must give the same list without a second warning.
        var second = PendingCredits.All;

        Assert.Equal(kept, string.Join(",", first.Select(c => $"{c.Id}={c.Amount}")));
        Assert.Equal(first, second);
        Assert.Single(rig.Warnings, w => w.Contains(PendingCredits.Key, StringComparison.Ordinal));
    }

    [Fact]
    public void APrizeWonBeforeAKillMidSpinWaitsOnTheWheelOfTheNextRunAndIsPaidOnce()
    {
        using var folder = new TempFolder();
        var save = folder.File("prefs.json");
        var killed = folder.File("killed.json");
        RunOnce(save, null, controller =>
        {
            var wheel = OpenWheel(controller);
            // Piece 4 pays 5, the amount the next run has to show and pay.
            Force(wheel, 4);
            wheel.turnButton!.Click();
        }, rig =>
        {
            rig.Play(2f, 1f / 60f);
            // Makes sure the wheel is still turning when the save is copied; the prize must
            // already be in the file by then.
            Assert.True(PlayfabGameController.Instance!.LuckyWheelPanel!.GetComponent<GameController>()!.isStarted);
            File.Copy(save, killed);
        });

        var paid = 0;
        RunOnce(killed, null, _ => { }, rig =>
        {
            // Nothing is forced in this run, so the result can only come from the stored prize.
            var wheel = OpenWheel(PlayfabGameController.Instance!);
            rig.Play(0.3f, 1f / 60f);
            Assert.True(wheel.PrizeWaiting);
            Assert.True(wheel.popupPanel!.activeSelf);
            Assert.Equal("5", wheel.rewardTextPopup!.text);
            Assert.Equal(wheel.sectorsAngles[4], wheel.WheelAngle);

            wheel.ClaimReward();
            rig.Settle();
            // Read here because the rig is disposed when RunOnce returns.
            paid = rig.Fake.Currency["PT"];
        });

        Assert.Equal(5, paid);
        var store = KeyValueStore.Open(killed);
        Assert.False(store.HasKey(GameController.PrizeKey));
        Assert.False(store.HasKey(PendingCredits.Key));
        // Still one used spin: showing the waiting prize neither gave the spin back nor charged
        // another.
        Assert.Equal(1, store.GetInt(WheelSpinAllowance.UsedKey));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-2147483648)]
    public void AStoredPrizeNoPieceHasIsDroppedWithAWarning(int stored)
    {
        using var rig = new BackendRig();
        // Stored before the menu and controller exist, so the wheel meets it when it opens.
        Prefs.SetInt(GameController.PrizeKey, stored);
        TestMenu.Build();
        var controller = rig.Controller();
        rig.Settle();

        var wheel = OpenWheel(controller);
        rig.Play(0.3f, 1f / 60f);

        Assert.False(wheel.PrizeWaiting);
        Assert.True(wheel.turnButton!.interactable);
        Assert.False(Prefs.HasKey(GameController.PrizeKey));
        Assert.Single(rig.Warnings, w => w.Contains(GameController.PrizeKey, StringComparison.Ordinal));
    }

    /// <summary>One run of the game over the save at <paramref name="save"/>, against a backend at <paramref name="address"/> (null: the in-memory one).</summary>
    private static void RunOnce(string save, string? address, Action<PlayfabGameController> act, Action<BackendRig> then)
    {
        using var rig = address is null ? new BackendRig() : new BackendRig(new HttpGameBackend(address, "GOO"));
        // Swapped in after the rig is built and before the menu and controller, so what they load
        // at start comes from this save.
        Prefs.Store = KeyValueStore.Open(save);
        TestMenu.Build();
        var controller = rig.Controller();
        act(controller);
        then(rig);
    }

    /// <summary>
    /// PendingCredits reads through Prefs.Store, so the file is put there for one read and the
    /// former store comes back even if the read throws.
    /// </summary>
    private static IReadOnlyList<PendingCredits.Credit> CreditsIn(string save)
    {
        var previous = Prefs.Store;
        Prefs.Store = KeyValueStore.Open(save);
        try
        {
            return PendingCredits.All;
        }
        finally
        {
            Prefs.Store = previous;
        }
    }

    private static GameController OpenWheel(PlayfabGameController controller)
    {
        controller.OpenLuckyWheelPanel();
        // One frame passes so the opened panel can start up before a test uses its wheel.
        Engine.Current.Step(1f / 60f);
        return controller.LuckyWheelPanel!.GetComponent<GameController>()!;
    }

    /// <summary>
    /// Leaves one piece with a positive chance: the chosen index gets 99 and the others -1. An
    /// index outside the wheel would leave no piece to win.
    /// </summary>
    private static void Force(GameController wheel, int index)
    {
        wheel.controlResultReward = true;
        for (var i = 0; i < wheel.PiecesOfWheel.Length; i++)
        {
            wheel.PiecesOfWheel[i].rewardChance = i == index ? 99 : -1;
        }
    }
}
