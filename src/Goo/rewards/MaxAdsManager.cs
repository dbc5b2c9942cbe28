using Goo.Platform;

namespace Goo.Rewards;

/// <summary>
/// The game's one door to the ad service. Once consent is given its object is activated: it
/// starts the service, offers an app-open ad then and on every return to the foreground, keeps a
/// banner, an MREC view, an interstitial and a rewarded ad loaded (retrying failed loads with a
/// capped back-off), spaces interstitials at least 12 s apart, pays every reward listener once
/// per earned reward, and reports the revenue of each paid impression to analytics.
/// </summary>
public sealed class MaxAdsManager : Component
{
    /// <summary>Seconds after an interstitial is shown before the next one may be.</summary>
    public const float InterstitialGap = 12f;
    public const string Currency = "USD";

    public static MaxAdsManager? instance;

    public readonly string AppOpenAdUnitId = GameServices.Settings.AdUnitAppOpen;
    public string bannerAdUnitId = GameServices.Settings.AdUnitBanner;
    public string adUnitIdInter = GameServices.Settings.AdUnitInterstitial;
    public string mrecAdUnitId = GameServices.Settings.AdUnitMrec;
    public string rewardedAdUnitId = GameServices.Settings.AdUnitRewarded;
    public int retryAttempt;
    public int retryAttemptInter;
    public bool showAdInter;
    public bool showAdVideo;

    private IAdService? ads;

    /// <summary>The reward listeners: each runs once, in the order added, when a rewarded ad earns its reward.</summary>
    public event Action? @event;

    private IAdService Ads => ads ??= GameServices.Ads;

    /// <summary>
    /// Adds a reward listener unless it is already waiting: a button pressed again before an ad
    /// pays still gets its reward once.
    /// </summary>
    public void SubscribeOnce(Action listener)
    {
        @event -= listener;
        @event += listener;
    }

    /// <summary>Seconds before the next load after <paramref name="failures"/> failed loads in a row: 2, 4, … 64.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(6, failures));

    protected override void Awake() => KeepFirstInstance(ref instance);

    protected override void Start()
    {
        ads = GameServices.Ads;
        ads.SetSdkKey(GameServices.Settings.AdSdkKey);
        ads.Initialize();
        Log.Info("ad service initialising");
        if (ads.IsInitialized)
        {
            OnSdkInitialized();
        }
        else
        {
            ads.Initialized += OnSdkInitialized;
        }
        showAdInter = true;
        showAdVideo = true;
    }

    protected override void OnDestroy()
    {
        if (ads is null)
        {
            return;
        }
        ads.Initialized -= OnSdkInitialized;
        ads.AppOpen.Events.Hidden -= OnAppOpenDismissedEvent;
        ads.AppOpen.Events.RevenuePaid -= OnAdRevenuePaidEvent;
        ads.Banner.Events.RevenuePaid -= OnAdRevenuePaidEvent;
        var inter = ads.Interstitial.Events;
        inter.Loaded -= OnInterstitialLoadedEvent;
        inter.LoadFailed -= OnInterstitialLoadFailedEvent;
        inter.Hidden -= OnInterstitialHiddenEvent;
        inter.DisplayFailed -= OnInterstitialDisplayFailedEvent;
        inter.RevenuePaid -= OnAdRevenuePaidEvent;
        var rewarded = ads.Rewarded.Events;
        rewarded.Loaded -= OnRewardedAdLoadedEvent;
        rewarded.LoadFailed -= OnRewardedAdLoadFailedEvent;
        rewarded.Hidden -= OnRewardedAdHiddenEvent;
        rewarded.DisplayFailed -= OnRewardedAdDisplayFailedEvent;
        rewarded.ReceivedReward -= OnRewardedAdReceivedRewardEvent;
        rewarded.RevenuePaid -= OnAdRevenuePaidEvent;
    }

    /// <summary>Back in the foreground: offer an app-open ad. Going to the background does nothing.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            ShowAdIfReady();
        }
    }

    /// <summary>Shows the app-open ad if one is loaded; otherwise loads one for the next time.</summary>
    public void ShowAdIfReady()
    {
        if (Ads.AppOpen.IsReady(AppOpenAdUnitId))
        {
            Ads.AppOpen.Show(AppOpenAdUnitId);
        }
        else
        {
            Ads.AppOpen.Load(AppOpenAdUnitId);
        }
    }

    public void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo) => Ads.AppOpen.Load(AppOpenAdUnitId);

    public void InitializeBannerAds()
    {
        Ads.Banner.Create(bannerAdUnitId, AdViewPosition.BottomCenter);
        Ads.Banner.SetBackgroundColor(bannerAdUnitId, AdColor.Black);
        Ads.Banner.Events.RevenuePaid += OnAdRevenuePaidEvent;
    }

    public void ShowBanerIfReady() => Ads.Banner.Show(bannerAdUnitId);

    public void HideBanner() => Ads.Banner.Hide(bannerAdUnitId);

    /// <summary>Creates the MREC view; it stays hidden until <see cref="ShowMRECifReady"/>, and its revenue is not reported.</summary>
    public void InitializeMRecAds() => Ads.Mrec.Create(mrecAdUnitId, AdViewPosition.Centered);

    public void ShowMRECifReady() => Ads.Mrec.Show(mrecAdUnitId);

    public void HideMREC() => Ads.Mrec.Hide(mrecAdUnitId);

    public void InitializeInterstitialAds()
    {
        var events = Ads.Interstitial.Events;
        events.Loaded += OnInterstitialLoadedEvent;
        events.LoadFailed += OnInterstitialLoadFailedEvent;
        events.Hidden += OnInterstitialHiddenEvent;
        events.DisplayFailed += OnInterstitialDisplayFailedEvent;
        events.RevenuePaid += OnAdRevenuePaidEvent;
        LoadInterstitial();
    }

    /// <summary>Shows an interstitial if one is loaded and none was shown in the last 12 s; a request inside that gap is dropped.</summary>
    public void ShowInterstitialAdIfReady()
    {
        if (!Ads.Interstitial.IsReady(adUnitIdInter) || !showAdInter)
        {
            return;
        }
        Ads.Interstitial.Show(adUnitIdInter);
        showAdInter = false;
        Invoke(nameof(ShowAdDelay), InterstitialGap);
    }

    public void InitializeRewardedAds()
    {
        var events = Ads.Rewarded.Events;
        events.Loaded += OnRewardedAdLoadedEvent;
        events.LoadFailed += OnRewardedAdLoadFailedEvent;
        events.RevenuePaid += OnAdRevenuePaidEvent;
        events.Hidden += OnRewardedAdHiddenEvent;
        events.DisplayFailed += OnRewardedAdDisplayFailedEvent;
        events.ReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    /// <summary>A rewarded ad is loaded and may be shown now.</summary>
    public bool RewardedAdReady => Ads.Rewarded.IsReady(rewardedAdUnitId) && showAdVideo;

    /// <summary>Drops a waiting reward listener: its reward is no longer wanted.</summary>
    public void Unsubscribe(Action listener) => @event -= listener;

    /// <summary>Shows the rewarded ad if one is loaded; otherwise nothing, and the caller's listener waits for the next one.</summary>
    public void ShowRewardedAdifReady()
    {
        if (RewardedAdReady)
        {
            Ads.Rewarded.Show(rewardedAdUnitId);
        }
    }

    public void ShowAdDelay() => showAdInter = true;

    public void ShowVideoDelay() => showAdVideo = true;

    public void LoadInterstitial() => Ads.Interstitial.Load(adUnitIdInter);

    public void LoadRewardedAd() => Ads.Rewarded.Load(rewardedAdUnitId);

    private void OnSdkInitialized()
    {
        Log.Info("ad service initialised");
        Ads.AppOpen.Events.Hidden += OnAppOpenDismissedEvent;
        Ads.AppOpen.Events.RevenuePaid += OnAdRevenuePaidEvent;
        InitializeRewardedAds();
        InitializeBannerAds();
        InitializeMRecAds();
        InitializeInterstitialAds();
        ShowAdIfReady();
        ShowBanerIfReady();
        Log.Info("ads ready: app-open requested, banner shown");
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => retryAttemptInter = 0;

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError error)
    {
        retryAttemptInter++;
        Invoke(nameof(LoadInterstitial), RetryDelay(retryAttemptInter));
    }

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => LoadInterstitial();

    private void OnInterstitialDisplayFailedEvent(string adUnitId, AdError error, AdInfo adInfo) => LoadInterstitial();

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => retryAttempt = 0;

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        retryAttempt++;
        Invoke(nameof(LoadRewardedAd), RetryDelay(retryAttempt));
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdDisplayFailedEvent(string adUnitId, AdError error, AdInfo adInfo) => LoadRewardedAd();

    /// <summary>Runs every listener once, in the order added, then drops them all; one that fails does not stop the rest.</summary>
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        var listeners = @event;
        @event = null;
        if (listeners is null)
        {
            return;
        }
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                Log.Error($"ad reward listener failed: {e}");
            }
        }
    }

    private void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) =>
        GameServices.Analytics.LogEvent(
            "ad_impression",
            new AnalyticsParameter("ad_platform", GameServices.Settings.AdPlatformName),
            new AnalyticsParameter("ad_source", adInfo.NetworkName),
            new AnalyticsParameter("ad_unit_name", adInfo.AdUnitId),
            new AnalyticsParameter("ad_format", adInfo.FormatName),
            new AnalyticsParameter("value", adInfo.Revenue),
            new AnalyticsParameter("currency", Currency));
}
