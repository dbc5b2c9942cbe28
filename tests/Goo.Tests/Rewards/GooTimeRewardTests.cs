/*
 * Covers the goo that builds up over time, both while the game runs and while it is away, and the
 * buttons that claim, double or buy it. Supply builds the component with a period of 600 seconds,
 * and the first engine step then runs its start, which turns the time away into a waiting reward
 * or a running countdown. Stored values and the run's away time must therefore be in place before
 * that step. Claimed goo flies in through the menu's collector, so the tests compare the count in
 * memory, the stored count and the label at different moments of the flight.
 */
using Goo.Flow;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Tests.Rewards;

public sealed class GooTimeRewardTests : IDisposable
{
    private readonly RewardsRig rig = new();

    public void Dispose() => rig.Dispose();

    private static GooTimeReward Supply(TestMenu menu, int cap = 3, int amountOnTime = 1) =>
        RewardsRig.Make<GooTimeReward>("Goo", g =>
        {
            menu.Menu.gooTimeReward = g;
            g.totalGooTextUI = RewardsRig.Label("Stock");
            g.totalGooTimmer = RewardsRig.Label("Countdown");
            g.awaryRewardText = RewardsRig.Label("Away");
            g.buyGooPopUpButton = RewardsRig.Button("BuyPopUp");
            g.buyGooButton = RewardsRig.Button("Buy");
            g.clamRewardButton = RewardsRig.Button("Claim");
            // Starts switched off, so a claim button found on after the first step was switched on
            // by the component.
            g.clamRewardButton.interactable = false;
            g.Reward2XButton = RewardsRig.Button("Double");
            g.buyGooStartPos = menu.StartPos;
            g.gooAvailTime = 600;
            // The cap limits what time away can pay, not the timed credit of a running game.
            g.totalTimeRewardRange = cap;
            g.gooAmountOnTime = amountOnTime;
        });

    [Theory]
    [InlineData(Collector.ItemType.Goo)]
    [InlineData(Collector.ItemType.GooInGamePlay)]
    [InlineData(Collector.ItemType.Energy)]
    public void AnItemArrivingAtACountAtTheTopOfItsRangeLeavesItThereInsteadOfWrappingRound(Collector.ItemType type)
    {
        var data = RewardsRig.Data(energy: int.MaxValue, goo: int.MaxValue);
        // The energy limit is raised as well, so that it is the top of the integer range that
        // stops the count and not a lower cap.
        data.totalEnergyRange = int.MaxValue;
        data.totalGooOnLevelStart = int.MaxValue;
        // Set for all three item types, so the check on the stored count at the end holds
        // whichever one is collected.
        Prefs.SetInt(Constant.TotalBlackGoo, int.MaxValue);
        var menu = TestMenu.Build();

        // Two items arrive at a count of int.MaxValue; a plain addition would wrap round to a
        // negative number.
        menu.Collector.StartCollectEffect(type, menu.StartPos, 2);
        rig.PlayUntil(() => menu.Collector.createdItems.Count == 0, 10f);

        Assert.Equal(int.MaxValue, data.totalBlackGoo);
        Assert.Equal(int.MaxValue, data.currEnergy);
        Assert.Equal(int.MaxValue, data.totalGooOnLevelStart);
        Assert.Equal(int.MaxValue, Prefs.GetInt(Constant.TotalBlackGoo, 0));
    }

    /// <summary>
    /// The stored timer is added to the time away and divided by 600. 3000 + 100 gives five
    /// periods, capped at 3, with 100 left over; 500 + 100 gives exactly one and leaves 0; 500 + 50
    /// gives none, and the countdown goes on from 550.
    /// </summary>
    [Theory]
    [InlineData(3000, 100, true, 3, 100)]
    [InlineData(500, 100, true, 1, 0)]
    [InlineData(500, 50, false, 0, 550)]
    [InlineData(0, 0, false, 0, 0)]
    public void StartTurnsWholePeriodsAwayIntoACappedRewardOrGoesOnFromTheRemainder(int awaySeconds, int storedTimer, bool pending, int reward, int currTime)
    {
        RewardsRig.Data(goo: 20);
        var menu = TestMenu.Build();
        Prefs.SetInt("GooTimeReward", storedTimer);
        rig.StartRun(awaySeconds);

        var goo = Supply(menu);
        rig.Engine.Step(1f / 60f);

        // A waiting reward and the normal menu exclude each other: the away popup replaces the
        // rating popup, and the buy button and countdown stay hidden until it is dealt with.
        Assert.Equal(pending, goo.isAwayRewardAvailable);
        Assert.Equal(pending, menu.AwayPopUp.activeSelf);
        Assert.Equal(!pending, menu.RatePopUp.gameObject.activeSelf);
        Assert.Equal(!pending, goo.buyGooPopUpButton!.gameObject.activeSelf);
        Assert.Equal(!pending, goo.totalGooTimmer!.gameObject.activeSelf);
        Assert.Equal(pending, goo.clamRewardButton!.interactable);
        Assert.Equal(reward, goo.awayReward);
        Assert.Equal(currTime, goo.currTime);
        Assert.Equal("20", goo.totalGooTextUI!.text);
        if (pending)
        {
            Assert.Equal(reward.ToString("00", System.Globalization.CultureInfo.InvariantCulture), goo.awaryRewardText!.text);
        }
    }

    [Fact]
    public void ClaimingCreditsTheRewardAtOnceFliesItFromTheClaimButtonAndItIsNeverOfferedAgain()
    {
        var data = RewardsRig.Data(goo: 20);
        var menu = TestMenu.Build();
        rig.StartRun(awaySeconds: 3000);
        var goo = Supply(menu);
        rig.Engine.Step(1f / 60f);
        // The count changes while the reward is waiting, and the label must keep showing 20 until
        // the claim.
        data.totalBlackGoo = 21;
        rig.Engine.Step(1f / 60f);
        Assert.Equal("20", goo.totalGooTextUI!.text);

        var claimButton = new GameObject("ClaimButton").transform;
        claimButton.position = new System.Numerics.Vector3(900f, 400f, 0f);
        goo.awayRewardStartPos = claimButton;
        goo.ClamAwayReward();
        // The second claim must add nothing: 21 + 3 is 24, and paying twice would store 27.
        goo.ClamAwayReward();
        // Stored at once: a kill during the flight loses nothing and the reward is no longer waiting.
        Assert.Equal(24, Prefs.GetInt(Constant.TotalBlackGoo));
        // The whole periods are gone from the stored timer; 600 or more would be worth another
        // reward at the next start.
        Assert.True(Prefs.GetInt("GooTimeReward") < 600);
        rig.Engine.Step(1f / 60f);
        // The label follows the flight and not the store, so it shows the 21 from before the claim
        // although 24 is already saved.
        Assert.Equal("21", goo.totalGooTextUI.text);
        var first = menu.Collector.createdItems[0].transform.position;
        // Items appear scattered around the claim button at (900, 400), so the check allows 30
        // units on each side.
        Assert.InRange(first.X, 870f, 930f);
        Assert.InRange(first.Y, 370f, 430f);
        Assert.False(goo.Reward2XButton!.gameObject.activeSelf);
        Assert.False(goo.clamRewardButton!.interactable);

        rig.PlayUntil(() => !menu.AwayPopUp.activeSelf, 5f);
        Assert.Equal(24, data.totalBlackGoo);
        Assert.Equal(24, Prefs.GetInt(Constant.TotalBlackGoo));
        Assert.False(menu.BuyGooPopUp.activeSelf);
        Assert.Equal("24", goo.totalGooTextUI.text);
        Assert.True(goo.totalGooTimmer!.gameObject.activeSelf);

        // The menu opened again in the same run offers nothing.
        EngineObject.Destroy(goo.gameObject);
        rig.Engine.Step(1f / 60f);
        var again = Supply(menu);
        rig.Engine.Step(1f / 60f);
        Assert.False(again.isAwayRewardAvailable);
        Assert.Equal(24, data.totalBlackGoo);
    }

    [Fact]
    public void AClaimedAwayRewardIsOnDiskAtOnceAndAKilledRunDoesNotOfferItAgain()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        // The file store has to be in place before the game data and the run are set up, so that
        // they read and write this file.
        Prefs.Store = KeyValueStore.Open(file);
        RewardsRig.Data(goo: 20);
        var menu = TestMenu.Build();
        rig.StartRun(awaySeconds: 1300);
        var goo = Supply(menu);
        rig.Engine.Step(1f / 60f);

        goo.ClamAwayReward();

        // Opened from the file afresh, with no step or save in between, so the claim itself must
        // have written it. 1300 seconds are two periods and 100 seconds: 20 + 2 goo, and 100 left
        // on the timer.
        var saved = KeyValueStore.Open(file);
        Assert.Equal(22, saved.GetInt(Constant.TotalBlackGoo));
        Assert.Equal(100, saved.GetInt("GooTimeReward"));
    }

    [Fact]
    public void TheTimedCreditHasNoCapAndTheNextPeriodStartsFull()
    {
        var data = RewardsRig.Data(goo: 99);
        var menu = TestMenu.Build();
        var clock = rig.StartRun();
        // Five per period is more than the away cap of 3, so a cap applied by mistake would show
        // as 102 instead of 104.
        var goo = Supply(menu, amountOnTime: 5);
        rig.Engine.Step(1f / 60f);
        Assert.Equal("10:00", goo.totalGooTimmer!.text);

        clock.gooTime = 599;
        // One second short of the period, a little over a second of play crosses its end once. The
        // countdown must then read a full ten minutes.
        rig.Play(1.05f, 0.05f);
        Assert.Equal("10:00", goo.totalGooTimmer.text);
        Assert.Equal(104, data.totalBlackGoo);
        Assert.Equal(104, Prefs.GetInt(Constant.TotalBlackGoo));
        Assert.Equal("104", goo.totalGooTextUI!.text);

        rig.Play(1f, 0.05f);
        Assert.Equal("09:59", goo.totalGooTimmer.text);
        Assert.Equal(104, data.totalBlackGoo);
    }

    [Fact]
    public void DoublePressesBeforeTheAdPaysDoubleOnceAndTheDoubleIsNotCappedAgain()
    {
        RewardsRig.Data(goo: 20);
        var menu = TestMenu.Build();
        // Ten periods away, capped at 3.
        rig.StartRun(awaySeconds: 6000);
        var goo = Supply(menu);
        var ads = RewardsRig.Make<MaxAdsManager>("MaxAdsManager");
        rig.Engine.Step(1f / 60f);
        Assert.Equal(3, goo.awayReward);

        // No ad is loaded yet, so this press shows nothing and pays nothing, but the later reward
        // still finds two presses behind it.
        goo.Reward_2X_Button();
        rig.PlayUntil(() => rig.Ads.Rewarded.IsReady(ads.rewardedAdUnitId), 3f);
        Assert.Equal(3, goo.awayReward);
        goo.Reward_2X_Button();
        rig.PlayUntil(() => rig.Ads.Showing is { RewardEarned: true }, 5f);
        rig.Engine.Step(1f / 60f);

        // Two presses and one reward make 3 * 2 = 6. Doubling once for each press would give 12,
        // and capping again would give 3.
        Assert.Equal(6, goo.awayReward);
        Assert.Equal("06", goo.awaryRewardText!.text);
        Assert.False(goo.Reward2XButton!.gameObject.activeSelf);
    }

    [Fact]
    public void ABuyPressWithNoAdReadyStillWaitsForTheNextRewardWhicheverButtonShowsIt()
    {
        RewardsRig.Data(energy: 10, goo: 20);
        var menu = TestMenu.Build();
        var goo = Supply(menu);
        var energy = RewardsRig.Make<EnergySystem>("Energy", e =>
        {
            menu.Menu.energySystem = e;
            e.buyEnergyButton = RewardsRig.Button("BuyEnergy");
            e.buyEnergyStartPos = menu.StartPos;
            e.energyAvailTime = 300;
        });
        var ads = RewardsRig.Make<MaxAdsManager>("MaxAdsManager");
        rig.Engine.Step(1f / 60f);

        energy.BuyEnergyButton();
        rig.PlayUntil(() => rig.Ads.Rewarded.IsReady(ads.rewardedAdUnitId), 3f);
        // The press brought no ad, so the energy button stays usable while its request waits for a
        // reward.
        Assert.True(energy.buyEnergyButton!.interactable);
        goo.BuyGooButton();
        rig.PlayUntil(() => rig.Ads.Showing is { RewardEarned: true }, 5f);
        rig.Engine.Step(1f / 60f);

        // Both refills started: each listener took its button out of use and began its collect effect.
        Assert.False(energy.buyEnergyButton.interactable);
        Assert.False(goo.buyGooButton!.interactable);
        Assert.NotEmpty(menu.Collector.createdItems);
        // The menu holds a single value for what follows the effect, here that of the goo, and yet
        // the energy in flight must be credited as well.
        Assert.Equal(MenuCanvasManager.AfterEffect.GooCollected, menu.Menu.afterEffect);

        // Each effect credits what it was started for, though both ran at once.
        var energyBefore = GameData.GD!.currEnergy;
        rig.PlayUntil(() => menu.Collector.createdItems.Count == 0, 10f);
        Assert.Equal(energyBefore + 4, GameData.GD.currEnergy);
        // The purchase adds 5 to the 20 at the start, independently of the 4 energy.
        Assert.Equal(25, GameData.GD.totalBlackGoo);
    }
}
