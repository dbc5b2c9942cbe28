/*
 * Drives MaxAdsManager against the simulated ads of a RewardsRig, with frames, time and focus
 * moved by the test. StartManager creates the manager and plays until the ads are initialised;
 * requests then go through the manager, and results are read from ad events, the ad on screen or
 * the recorded analytics. Handlers that must hear the first callbacks are attached before
 * StartManager. An ad must have loaded before it can show, so most tests wait for IsReady first.
 */
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Tests.Rewards;

public sealed class MaxAdsManagerTests
{
    private static MaxAdsManager StartManager(RewardsRig rig)
    {
        var manager = RewardsRig.Make<MaxAdsManager>("MaxAdsManager");
        rig.PlayUntil(() => rig.Ads.IsInitialized, 1f);
        return manager;
    }

    /// <summary>
    /// Pairs each time with its successor, so n times give n - 1 gaps. Rounding to a tenth absorbs
    /// the frame steps: 0, 2.02 and 6.03 give 2 and 4.
    /// </summary>
    private static List<float> Gaps(List<float> times) => times.Zip(times.Skip(1), (a, b) => MathF.Round(b - a, 1)).ToList();

    [Fact]
    public void FailedLoadsRetryAfterTwoFourUpToSixtyFourSecondsWithSeparateCountersAndASuccessResets()
    {
        using var rig = new RewardsRig(fill: 0, latency: 0);
        var rewardedFailures = new List<float>();
        var interstitialFailures = new List<float>();
        // Attached before the manager starts, because with no latency the first load can fail
        // while StartManager is still playing.
        rig.Ads.Rewarded.Events.LoadFailed += (_, _) => rewardedFailures.Add(Time.time);
        rig.Ads.Interstitial.Events.LoadFailed += (_, _) => interstitialFailures.Add(Time.time);
        var manager = StartManager(rig);

        // The fourth failure comes 2 + 4 + 8 = 14 s after the first, within the 20 s limit.
        rig.PlayUntil(() => rewardedFailures.Count == 4, 20f);
        Assert.Equal(4, manager.retryAttempt);
        // With a fill of 0 no load succeeds by itself, so the success is raised by hand. It must
        // clear the rewarded counter and leave the interstitial one at 4.
        rig.Ads.Rewarded.Events.RaiseLoaded(new AdInfo(manager.rewardedAdUnitId, AdFormat.Rewarded, "test", 0));
        Assert.Equal(0, manager.retryAttempt);
        Assert.Equal(4, manager.retryAttemptInter);

        // Eight failures span 2 + 4 + 8 + 16 + 32 + 64 + 64 = 190 s, just inside the limit.
        rig.PlayUntil(() => interstitialFailures.Count == 8, 200f);

        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f }, Gaps(interstitialFailures));
        // The success does not cancel the retry already waiting, so the 16 s gap still appears and
        // only the failure after it starts again at 2. Rewarded loads go on failing until the
        // interstitial wait ends, which adds a further gap that Take(9) leaves out.
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 2f, 4f, 8f, 16f, 32f }, Gaps(rewardedFailures).Take(9));
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f }, Enumerable.Range(1, 8).Select(MaxAdsManager.RetryDelay));
    }

    [Fact]
    public void InterstitialsAreAtLeastTwelveSecondsApartAndARequestInsideTheGapIsDropped()
    {
        using var rig = new RewardsRig();
        var manager = StartManager(rig);
        var shown = 0;
        rig.Ads.Interstitial.Events.Displayed += (_, _) => shown++;
        rig.PlayUntil(() => rig.Ads.Interstitial.IsReady(manager.adUnitIdInter), 3f);

        manager.ShowInterstitialAdIfReady();
        rig.Play(0.2f);
        Assert.Equal(1, shown);
        Assert.True(rig.Ads.Showing!.Close());

        rig.Play(5f);
        // An ad is ready here, so the missing second display can only come from the time gap.
        Assert.True(rig.Ads.Interstitial.IsReady(manager.adUnitIdInter));
        manager.ShowInterstitialAdIfReady();
        // This reaches 5 + 6.5 + 0.2 = 11.7 s after the first request. Playing on also shows that
        // the refused request was not queued for later.
        rig.Play(6.5f);
        Assert.Equal(1, shown);
        Assert.Null(rig.Ads.Showing);

        // Now 12.2 s have passed since the first request, so a new one is let through.
        rig.Play(0.5f);
        manager.ShowInterstitialAdIfReady();
        rig.Play(0.2f);
        Assert.Equal(2, shown);
    }

    [Fact]
    public void EveryListenerRunsOnceInOrderWhenARewardIsEarnedAndStaysWhenTheAdIsClosedEarly()
    {
        using var rig = new RewardsRig(rewardedSeconds: 3f);
        var manager = StartManager(rig);
        var ran = new List<string>();
        manager.@event += () => ran.Add("first");
        // Placed between two good listeners: its exception must end up in the error log without
        // keeping the later ones from running.
        manager.@event += () => throw new InvalidOperationException("listener broke");
        manager.@event += () => ran.Add("second");
        manager.@event += () => ran.Add("first");
        rig.PlayUntil(() => rig.Ads.Rewarded.IsReady(manager.rewardedAdUnitId), 3f);

        manager.ShowRewardedAdifReady();
        rig.Play(1f);
        // Closed after about 1 s of a 3 s ad, so no reward is earned and the listeners must stay
        // attached for the next showing.
        Assert.True(rig.Ads.Showing!.Close());
        rig.Play(0.2f);
        Assert.Empty(ran);

        rig.PlayUntil(() => rig.Ads.Rewarded.IsReady(manager.rewardedAdUnitId), 3f);
        manager.ShowRewardedAdifReady();
        rig.Play(3.5f);
        Assert.Equal(new[] { "first", "second", "first" }, ran);
        Assert.Contains(rig.Errors, e => e.Contains("listener broke", StringComparison.Ordinal));
        rig.Ads.Showing.Close();

        rig.PlayUntil(() => rig.Ads.Rewarded.IsReady(manager.rewardedAdUnitId), 3f);
        manager.ShowRewardedAdifReady();
        // A second full reward leaves the count at 3, because the listeners were dropped once they
        // had run.
        rig.Play(3.5f);
        Assert.Equal(3, ran.Count);
    }

    [Fact]
    public void ARewardedRequestWhileNothingIsReadyShowsNothing()
    {
        // StartManager plays for up to 1 s and the test for 0.5 s more, so a load that takes 2 s
        // is still under way.
        using var rig = new RewardsRig(latency: 2f);
        var manager = StartManager(rig);

        manager.ShowRewardedAdifReady();
        rig.Play(0.5f);

        Assert.Null(rig.Ads.Showing);
    }

    [Fact]
    public void PaidImpressionsAreReportedWithTheSixParametersExceptForTheMrec()
    {
        using var rig = new RewardsRig();
        var manager = StartManager(rig);
        rig.PlayUntil(() => rig.Ads.Interstitial.IsReady(manager.adUnitIdInter), 3f);
        manager.ShowMRECifReady();
        manager.ShowInterstitialAdIfReady();
        rig.Play(2f);

        var impressions = rig.Analytics.Events.Where(e => e.Name == "ad_impression").ToList();
        // Sorting makes the check independent of which ad paid first. Index 3 is the ad_format
        // parameter, as the list of names below confirms.
        Assert.Equal(new[] { "BANNER", "INTER" }, impressions.Select(e => e.Parameters[3].Text).Order());
        var inter = impressions.Single(e => e.Parameters[3].Text == "INTER").Parameters;
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, inter.Select(p => p.Name));
        Assert.Equal(rig.Settings.AdPlatformName, inter[0].Text);
        Assert.False(string.IsNullOrEmpty(inter[1].Text));
        Assert.Equal(rig.Settings.AdUnitInterstitial, inter[2].Text);
        Assert.Equal(AnalyticsParameter.ValueKind.Number, inter[4].Kind);
        Assert.Equal(0.25, inter[4].Number);
        Assert.Equal("USD", inter[5].Text);
        // The MREC was on screen, so its absence from the impressions is not for want of being
        // shown.
        Assert.True(rig.Ads.Mrec.Views.Single().IsVisible);
    }

    [Fact]
    public void StartingShowsTheBannerAndReturningToTheForegroundShowsAnAppOpenAdOnlyWhenOneIsLoaded()
    {
        using var rig = new RewardsRig();
        var manager = StartManager(rig);
        rig.Engine.Step(1f / 60f);
        var banner = rig.Ads.Banner.Views.Single();
        Assert.True(banner.IsShown);
        Assert.Equal(AdViewPosition.BottomCenter, banner.Position);
        Assert.Equal(AdColor.Black, banner.BackgroundColor);

        // Focus returns before an app-open ad has loaded, so nothing may appear, then or in the
        // following frames.
        rig.Engine.SetFocused(false);
        rig.Engine.SetFocused(true);
        rig.Play(0.2f);
        Assert.Null(rig.Ads.Showing);

        rig.PlayUntil(() => rig.Ads.AppOpen.IsReady(manager.AppOpenAdUnitId), 3f);
        // Losing focus must show nothing even with an ad ready; only the return brings it up.
        rig.Engine.SetFocused(false);
        rig.Play(0.2f);
        Assert.Null(rig.Ads.Showing);
        rig.Engine.SetFocused(true);
        rig.Play(0.2f);
        Assert.Equal(AdFormat.AppOpen, rig.Ads.Showing!.Format);

        rig.Ads.Showing.Close();
        // Closing the ad must lead to another load, so that a later return has one to show.
        rig.PlayUntil(() => rig.Ads.AppOpen.IsReady(manager.AppOpenAdUnitId), 3f);
    }

    [Fact]
    public void TheManagerSurvivesSceneLoadsAndASecondCopyDestroysItself()
    {
        var scenes = new SceneList().Add("Start", static () => { }).Add("Menu", static () => { });
        using var rig = new RewardsRig(scenes: scenes);
        // The first scene is loaded before the manager is made, so the manager belongs to a scene
        // that the next load replaces.
        rig.Engine.LoadFirstScene(0);
        var manager = StartManager(rig);

        SceneManager.LoadScene(1);
        rig.Engine.Step(1f / 60f);
        var copy = RewardsRig.Make<MaxAdsManager>("MaxAdsManager");
        rig.Engine.Step(1f / 60f);

        Assert.True(EngineObject.Exists(manager));
        Assert.False(EngineObject.Exists(copy));
        Assert.Same(manager, MaxAdsManager.instance);
    }
}
