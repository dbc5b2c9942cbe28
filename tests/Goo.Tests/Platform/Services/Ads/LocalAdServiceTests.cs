/*
 * Drives the local ad service through loading, showing, closing and paying, for interstitials,
 * rewarded ads and banners. Started builds an initialised service with known latency, durations
 * and rates, and Run moves its time forward in small steps. Time passes only through Update, which
 * also delivers the queued callbacks, so the tests call Update(0) to collect events without
 * letting time pass. An AdEventLog records the callbacks as text lines, which lets a test compare
 * both their content and their order.
 */
using Goo.Platform;
using Xunit;
using Goo.Flow;

namespace Goo.Tests.Platform.Services.Ads;

public sealed class LocalAdServiceTests
{
    private const string Unit = "17f518954cf690c4";
    private const string Other = "6384818613155027";
    private const string Key = "jeFBFqk7Meioazqp65DjRkQRaBrmwfvD0FLRj9xMa2Z5QssfeJ1rYmA4xrqwv8QI8Ti6GM4hWrMCV5cNzqbwtC";

    /// <summary>
    /// By default each load fills and no display fails; a test changes one rate to force the other
    /// outcome. The seed fixes the random draws.
    /// </summary>
    private static LocalAdService Started(double fill = 1, double failure = 0, int seed = 1)
    {
        var settings = GameSettings.Load(GooIdentity.Game.Settings, null, _ => null, new Dictionary<string, string>
        {
            ["adLoadLatencySeconds"] = "1",
            ["adFillRate"] = fill.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["adFailureRate"] = failure.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["adInterstitialSeconds"] = "5",
            ["adRewardedSeconds"] = "15",
            ["adRevenueInterstitial"] = "0.25",
            ["adRevenueBanner"] = "0.01",
        });
        var ads = new LocalAdService(settings, new Random(seed));
        ads.SetSdkKey(Key);
        ads.Initialize();
        // Initialisation completes on an Update, not inside Initialize.
        ads.Update(0);
        Assert.True(ads.IsInitialized);
        return ads;
    }

    private static void Run(LocalAdService ads, float seconds, float step = 0.125f)
    {
        // The default step of 0.125 is exact in binary, so 0.875 seconds is exactly 7 updates. The
        // small margin stops rounding in other step sizes from adding one update too many.
        for (var t = 0f; t < seconds - 1e-4f; t += step)
        {
            ads.Update(step);
        }
    }

    [Fact]
    public void InitialisingNeedsAKeyAndReportsOnTheNextUpdate()
    {
        var settings = new GameSettings(GooIdentity.Game.Settings);
        var ads = new LocalAdService(settings, new Random(1));
        var initialised = 0;
        ads.Initialized += () => initialised++;
        using var log = new LogCapture();

        // The refused key and the Initialize after it leave one warning and one error between
        // them, and the service can still be initialised later with a good key.
        ads.SetSdkKey("too-short");
        ads.Initialize();
        ads.Update(0.1f);
        Assert.False(ads.IsInitialized);
        Assert.Single(log.Warnings);
        Assert.Single(log.Errors);

        ads.SetSdkKey(settings.AdSdkKey);
        ads.Initialize();
        Assert.Equal(0, initialised);
        ads.Update(0.1f);
        // The second update shows that the event is raised once and not on each update.
        ads.Update(0.1f);
        Assert.Equal(1, initialised);
        Assert.True(ads.IsInitialized);
    }

    [Fact]
    public void AnInterstitialLoadsShowsCountsDownHidesAndLoadsAgain()
    {
        var ads = Started();
        var log = new AdEventLog(ads.Interstitial.Events);

        ads.Interstitial.Load(Unit);
        // One step short of the latency, so the ad must not be ready yet.
        Run(ads, 0.875f);
        Assert.False(ads.Interstitial.IsReady(Unit));
        Run(ads, 0.125f);
        Assert.True(ads.Interstitial.IsReady(Unit));
        Assert.Equal(["loaded " + Unit], log.Take());

        ads.Interstitial.Show(Unit);
        // Show only queues its callbacks; they arrive with the next Update.
        Assert.Empty(log.Lines);
        ads.Update(0f);
        Assert.Equal(["displayed " + Unit, "revenue " + Unit], log.Take());
        var revenue = Assert.Single(log.Revenue);
        Assert.Equal((Unit, AdFormat.Interstitial, "INTER", 0.25), (revenue.AdUnitId, revenue.Format, revenue.FormatName, revenue.Revenue));
        Assert.False(string.IsNullOrEmpty(revenue.NetworkName));
        // Showing an ad uses it up, so a new Load is needed before the next Show.
        Assert.False(ads.Interstitial.IsReady(Unit));

        var showing = ads.Showing!;
        Assert.Equal(5f, showing.SecondsLeft);
        Run(ads, 2f);
        Assert.Equal(3f, showing.SecondsLeft, 3);
        Assert.False(showing.CanClose);
        // With 3 of the 5 seconds left, Close refuses by returning false and leaves the ad on
        // screen.
        Assert.False(showing.Close());
        showing.Click();
        Run(ads, 3f);
        Assert.True(showing.CanClose);
        Assert.True(showing.Close());
        Assert.Null(ads.Showing);
        ads.Update(0f);
        Assert.Equal(["clicked " + Unit, "hidden " + Unit], log.Take());

        ads.Interstitial.Load(Unit);
        Run(ads, 1f);
        Assert.True(ads.Interstitial.IsReady(Unit));
    }

    [Fact]
    public void ARewardedAdWatchedToTheEndPaysOnceBeforeItIsHidden()
    {
        var ads = Started();
        var log = new AdEventLog(ads.Rewarded.Events);
        ads.Rewarded.Load(Unit);
        Run(ads, 1f);
        ads.Rewarded.Show(Unit);

        Run(ads, 15f);
        var showing = ads.Showing!;
        Assert.True(showing.RewardEarned);
        // Five more seconds past the end would expose a reward paid twice.
        Run(ads, 5f);
        showing.Close();
        ads.Update(0f);

        // The reward must come before "hidden", so a game that resumes on "hidden" already knows
        // whether it was earned.
        Assert.Equal(["loaded " + Unit, "displayed " + Unit, "revenue " + Unit, "reward " + Unit + " 1", "hidden " + Unit], log.Lines);
    }

    [Fact]
    public void ARewardedAdClosedEarlyPaysNothing()
    {
        var ads = Started();
        var log = new AdEventLog(ads.Rewarded.Events);
        ads.Rewarded.Load(Unit);
        Run(ads, 1f);
        ads.Rewarded.Show(Unit);
        // Half a second short of the 15 that earn the reward. The ad can be closed by now, so
        // being closable and having earned the reward are separate conditions.
        Run(ads, 14.5f);

        var showing = ads.Showing!;
        Assert.True(showing.CanClose);
        Assert.True(showing.Close());
        // Time that passes after the close must not bring a late reward.
        Run(ads, 20f);

        Assert.False(showing.RewardEarned);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("reward"));
        Assert.Equal("hidden " + Unit, log.Lines[^1]);
    }

    [Fact]
    public void FailuresReachTheirCallbacks()
    {
        var noFill = Started(fill: 0);
        var noFillLog = new AdEventLog(noFill.Rewarded.Events);
        noFill.Rewarded.Load(Unit);
        Run(noFill, 1f);
        Assert.False(noFill.Rewarded.IsReady(Unit));
        // Nothing was filled, so this Show fails as NotReady. The malformed unit below is refused
        // without waiting out the load latency, which is why Update(0) is enough to see both.
        noFill.Rewarded.Show(Unit);
        noFill.Rewarded.Load("NOT-A-UNIT");
        noFill.Update(0f);
        Assert.Equal([$"load failed {Unit} NoFill", $"display failed {Unit} NotReady", "load failed NOT-A-UNIT InvalidAdUnit"], noFillLog.Lines);

        // The failure rate applies to the display, not the load: the ad loads, fails to show and
        // is used up all the same.
        var broken = Started(failure: 1);
        var brokenLog = new AdEventLog(broken.Interstitial.Events);
        broken.Interstitial.Load(Unit);
        Run(broken, 1f);
        broken.Interstitial.Show(Unit);
        broken.Update(0f);
        Assert.Equal(["loaded " + Unit, $"display failed {Unit} DisplayFailed"], brokenLog.Lines);
        Assert.Null(broken.Showing);
        Assert.False(broken.Interstitial.IsReady(Unit));
    }

    [Fact]
    public void LoadingBeforeInitialisationAndShowingOverAnotherAdFail()
    {
        // This service never gets a key or an Initialize call, so the load fails at once on the
        // next update.
        var ads = new LocalAdService(new GameSettings(GooIdentity.Game.Settings), new Random(1));
        var early = new AdEventLog(ads.Interstitial.Events);
        ads.Interstitial.Load(Unit);
        ads.Update(0f);
        Assert.Equal([$"load failed {Unit} NotInitialized"], early.Lines);

        var started = Started();
        var interstitials = new AdEventLog(started.Interstitial.Events);
        started.Rewarded.Load(Unit);
        started.Interstitial.Load(Other);
        Run(started, 1f);
        started.Rewarded.Show(Unit);
        // No update runs between the two Show calls, so the rewarded ad must hold the screen from
        // its own Show onwards.
        started.Interstitial.Show(Other);
        started.Update(0f);
        Assert.Equal(AdFormat.Rewarded, started.Showing!.Format);
        Assert.Equal([$"loaded {Other}", $"display failed {Other} AlreadyShowing"], interstitials.Lines);
        // Unlike a failed display, a refusal because another ad is up does not use up the loaded
        // ad.
        Assert.True(started.Interstitial.IsReady(Other));
    }

    [Fact]
    public void TheSameSeedGivesTheSameFills()
    {
        // Plays 20 loads at a fill rate of one half and returns the whole event log, so two runs
        // are compared by content and order.
        static List<string> Outcomes(int seed)
        {
            var ads = Started(fill: 0.5, seed: seed);
            var log = new AdEventLog(ads.Interstitial.Events);
            for (var i = 0; i < 20; i++)
            {
                ads.Interstitial.Load(Unit);
                Run(ads, 1f);
                if (ads.Interstitial.IsReady(Unit))
                {
                    // A filled ad is shown, run for its 5 seconds and closed, so that the next
                    // Load has to draw a new outcome.
                    ads.Interstitial.Show(Unit);
                    Run(ads, 5f);
                    ads.Showing!.Close();
                    ads.Update(0f);
                }
            }

            return log.Lines;
        }

        var first = Outcomes(7);
        Assert.Equal(first, Outcomes(7));
        // Both outcomes must occur, or equal logs would say little about the random draws.
        Assert.Contains(first, l => l.Contains("NoFill"));
        Assert.Contains(first, l => l.StartsWith("loaded"));
    }

    [Fact]
    public void ABannerLoadsByItselfPaysPerImpressionExpandsCollapsesAndRefreshesWhileShown()
    {
        var ads = Started();
        var log = new AdEventLog(ads.Banner.Events);
        ads.Banner.Create(Unit, AdViewPosition.BottomCenter);
        ads.Banner.SetBackgroundColor(Unit, new AdColor(0.2f, 0.3f, 0.4f, 1f));
        var view = Assert.Single(ads.Banner.Views);
        Assert.Equal((AdViewPosition.BottomCenter, new AdColor(0.2f, 0.3f, 0.4f, 1f)), (view.Position, view.BackgroundColor));

        // The test never calls Load for the banner. Asking to show it before its ad has arrived is
        // allowed, and it becomes visible once the load is done.
        ads.Banner.Show(Unit);
        Assert.False(view.IsVisible);
        Run(ads, 1f);
        Assert.True(view.IsVisible);
        Assert.Equal(["loaded " + Unit, "revenue " + Unit], log.Take());
        Assert.Equal(("BANNER", 0.01), (log.Revenue[0].FormatName, log.Revenue[0].Revenue));

        view.Click();
        view.Collapse();
        ads.Update(0f);
        Assert.Equal(["clicked " + Unit, "expanded " + Unit, "collapsed " + Unit], log.Take());

        ads.Banner.Hide(Unit);
        Assert.False(view.IsVisible);
        // Longer than a refresh interval, yet a hidden banner must neither load nor earn.
        Run(ads, LocalAdViews.RefreshSeconds + 5);
        Assert.Empty(log.Take());

        ads.Banner.Show(Unit);
        // The extra second covers the load latency, so exactly one refresh with its revenue fits
        // in.
        Run(ads, LocalAdViews.RefreshSeconds + 1);
        Assert.Equal(["loaded " + Unit, "revenue " + Unit], log.Take());
        Assert.Empty(new AdEventLog(ads.Mrec.Events).Lines);
    }
}
