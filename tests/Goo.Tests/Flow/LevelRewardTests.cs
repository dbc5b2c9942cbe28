/*
 * Follows a level that has run out of goo until new goo arrives, from a watched rewarded ad or
 * from regeneration over time. StartWithAds installs settings and a local ad service in the static
 * GameServices, starts a level with an empty stock and advances the ads after each engine frame.
 * The tests then wait for an ad to be ready, press the buy button, close the ad once its reward is
 * earned and check stock, balls, popup and state. The constructor-time values of GameServices are
 * put back in Dispose, so later tests do not inherit the ad setup.
 */
using Goo.Flow;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Tests.Flow;

/// <summary>Out of goo in a level, or on entering it: the buy popup, a rewarded ad watched to the end, and play going on with new goo.</summary>
public sealed class LevelRewardTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the test body, so these hold the services as they were before
    /// StartWithAds replaces them.
    /// </summary>
    private readonly GameSettings previousSettings = GameServices.Settings;
    private readonly IAdService previousAds = GameServices.Ads;

    public void Dispose()
    {
        GameServices.Settings = previousSettings;
        GameServices.Ads = previousAds;
    }

    /// <summary>
    /// Settings and ad service are installed before the level and the ads manager exist, so both
    /// start with them in place. The caller owns the returned run and must dispose it.
    /// </summary>
    private static (LevelRun Run, LocalAdService Ads, MaxAdsManager Manager) StartWithAds(float latency, bool offerGooOnEmptyStart = false)
    {
        var settings = RewardsRig.AdSettings(fill: 1, latency: latency, rewardedSeconds: 1f);
        GameServices.Settings = settings;
        var ads = new LocalAdService(settings, new Random(1));
        GameServices.Ads = ads;
        var run = LevelRun.Start("yard", startStock: 0, offerGooOnEmptyStart: offerGooOnEmptyStart);
        // The ad service has no clock of its own here. Unscaled time keeps its latency and ad
        // length running even when the game's time scale is zero.
        run.Engine.FrameEnded += () => ads.Update(run.Engine.Clock.unscaledDeltaTime);
        var manager = new GameObject("MaxAdsManager").AddComponent<MaxAdsManager>();
        return (run, ads, manager);
    }

    [Fact]
    public void ARewardedAdWatchedToTheEndRefillsTheGooAndPlayGoesOnAsOftenAsTheGooRunsOut()
    {
        var (run, ads, manager) = StartWithAds(latency: 0.2f);
        using var _ = run;
        var canvas = CanvasManager.CM!;
        var before = run.Spawner.allGoo.Count;

        // The second round shows that the popup, the button and the ad unit all work again after a
        // payout.
        for (var round = 1; round <= 2; round++)
        {
            run.StepUntil(() => ads.Rewarded.IsReady(manager.rewardedAdUnitId), 300);
            run.GM.GameStateManager(GameManager.GameState.GooFinished, 0f);
            run.Step(2);
            Assert.True(canvas.buyGooPopUp!.activeSelf);
            canvas.buygooButton!.Click();
            Assert.NotNull(ads.Showing);
            // The ad has to be both closable and paid before it is closed, which stands for
            // watching it to the end.
            run.StepUntil(() => ads.Showing is { CanClose: true, RewardEarned: true }, 200);
            ads.Showing.Close();
            run.Step();
            Assert.False(canvas.buygooButton.interactable);
            // Balls add up while the stock does not: it is zeroed after each round without
            // removing balls, so round two expects 10 more balls than at the start but a stock of
            // 5 again.
            run.StepUntil(() => run.GM.gameState == GameManager.GameState.Started && run.Spawner.allGoo.Count == before + (5 * round), 600);

            Assert.False(canvas.buyGooPopUp.activeSelf);
            Assert.Equal(5, run.Data.totalBlackGoo);
            Assert.True(canvas.buygooButton.interactable);
            run.Data.totalBlackGoo = 0;
        }
    }

    [Theory]
    [InlineData("Goo")]
    [InlineData("Energy")]
    public void PressingWatchAdAgainWhileNoAdIsReadyStillPaysOnce(string popup)
    {
        var (run, ads, manager) = StartWithAds(latency: 1f);
        using var _ = run;
        var canvas = CanvasManager.CM!;
        Action press = popup == "Goo" ? canvas.BuyGooButton : canvas.BuyEnergyButton;
        // With a latency of one second no ad is ready for these two presses. They must not queue
        // up rewards of their own beside the third press.
        press();
        press();
        run.Step();
        run.StepUntil(() => ads.Rewarded.IsReady(manager.rewardedAdUnitId), 300);
        press();
        run.StepUntil(() => ads.Showing is { RewardEarned: true }, 300);
        ads.Showing!.Close();
        run.Step(30);

        var expected = popup == "Goo" ? run.Data.buyGooAmount : run.Data.buyEnergyAmount;
        // Each paid unit creates one flying item, so a count equal to a single reward's amount
        // shows that only one was paid.
        Assert.Equal(expected, canvas.collector!.createdItems.Count);
    }

    [Fact]
    public void EnergyAndGooComeBackInALevelAndGooGrownDuringAPauseComesOutOnResume()
    {
        using var run = LevelRun.Start("yard", store: s =>
        {
            s.SetInt(Constant.TotalBlackGoo, 0);
            s.SetInt(Constant.CurrEnergy, 11);
        });
        var canvas = CanvasManager.CM!;
        Assert.False(canvas.energySystem!.gameObject.activeSelf);

        // Energy grows by one every 300 seconds and goo by one every 600, so 601 seconds turn 11
        // energy into 13 and no goo into one. The extra second gives the last period room to end.
        run.PlaySeconds(601f);
        Assert.Equal(13, run.Data.currEnergy);
        Assert.Equal(13, Prefs.GetInt(Constant.CurrEnergy, 0));
        Assert.Equal(1, run.Data.totalBlackGoo);
        Assert.Equal(1, Prefs.GetInt(Constant.TotalBlackGoo, 0));
        Assert.Single(run.Spawner.allGoo);

        canvas.pausePopUp!.gameObject.SetActive(true);
        // Regeneration continues during the pause and energy reaches 15, but the ball for the
        // second goo is held back until play resumes.
        run.PlaySeconds(600f);
        Assert.Equal(GameManager.GameState.Paused, run.GM.gameState);
        Assert.Equal(15, run.Data.currEnergy);
        Assert.Single(run.Spawner.allGoo);

        canvas.pausePopUp.Resume();
        run.PlaySeconds(1f);
        Assert.Equal(2, run.Data.totalBlackGoo);
        Assert.Equal(2, run.Spawner.allGoo.Count);
    }

    [Theory]
    [InlineData("ad")]
    [InlineData("goo period")]
    public void ALevelEnteredWithNoGooOffersGooAtOnceAndGoesOnWhenItComes(string source)
    {
        var (run, ads, manager) = StartWithAds(latency: 0.2f, offerGooOnEmptyStart: true);
        using var _ = run;
        var canvas = CanvasManager.CM!;
        // No state is requested here: the empty stock at the start must bring up the offer within
        // two frames.
        run.Step(2);
        Assert.Equal(GameManager.GameState.GooFinished, run.GM.gameState);
        Assert.True(canvas.buyGooPopUp!.activeSelf);
        Assert.Empty(run.Spawner.allGoo);

        var expected = source == "ad" ? run.Data.buyGooAmount : 1;
        if (source == "ad")
        {
            run.StepUntil(() => ads.Rewarded.IsReady(manager.rewardedAdUnitId), 300);
            canvas.BuyGooButton();
            run.StepUntil(() => ads.Showing is { CanClose: true, RewardEarned: true }, 200);
            ads.Showing!.Close();
            run.StepUntil(() => run.Spawner.allGoo.Count == expected, 600);
        }
        else
        {
            // One goo period of 600 seconds passes with the popup open. The goo it brings must
            // close the popup and restart play without a press.
            run.PlaySeconds(601f);
        }

        Assert.Equal(GameManager.GameState.Started, run.GM.gameState);
        Assert.False(canvas.buyGooPopUp.activeSelf);
        Assert.Equal(expected, run.Data.totalBlackGoo);
        Assert.Equal(expected, Prefs.GetInt(Constant.TotalBlackGoo, 0));
        Assert.Equal(expected, run.Spawner.allGoo.Count);
    }

    [Fact]
    public void ALevelEnteredWithGooOffersNone()
    {
        // The offer is switched on as in the empty start, so only the stock of 2 keeps the popup
        // away.
        using var run = LevelRun.Start("yard", startStock: 2, offerGooOnEmptyStart: true);
        run.PlaySeconds(2f);

        Assert.Equal(GameManager.GameState.Started, run.GM.gameState);
        Assert.False(CanvasManager.CM!.buyGooPopUp!.activeSelf);
        Assert.Equal(2, run.Spawner.allGoo.Count);
    }
}
