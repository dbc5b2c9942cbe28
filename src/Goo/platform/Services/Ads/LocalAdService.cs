namespace Goo.Platform;

/// <summary>
/// The in-window ad service: every format loads after a set latency, fills and fails at set rates
/// (from <see cref="GameSettings"/>, drawn from an injected random source) and pays a set revenue.
/// Time advances only through <see cref="Update"/>, which the engine calls every frame with
/// unscaled time, so ads play while the game is paused. Callbacks fire from Update on the main
/// thread. The UI draws <see cref="Showing"/> and the views of <see cref="Banner"/> and
/// <see cref="Mrec"/>; this class draws nothing.
/// </summary>
public sealed class LocalAdService : IAdService
{
    private static readonly string[] Networks = ["House Ads", "Sandbox Exchange", "Offline Bidder"];

    private readonly Queue<Action> callbacks = new();
    private readonly Random random;
    private string? sdkKey;
    private bool initializeRequested;

    public LocalAdService(GameSettings settings, Random random)
    {
        Settings = settings;
        this.random = random;
        AppOpen = new LocalFullScreenAds(this, AdFormat.AppOpen);
        Interstitial = new LocalFullScreenAds(this, AdFormat.Interstitial);
        Rewarded = new LocalFullScreenAds(this, AdFormat.Rewarded);
        Banner = new LocalAdViews(this, AdFormat.Banner);
        Mrec = new LocalAdViews(this, AdFormat.Mrec);
    }

    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    public LocalFullScreenAds AppOpen { get; }

    public LocalFullScreenAds Interstitial { get; }

    public LocalFullScreenAds Rewarded { get; }

    public LocalAdViews Banner { get; }

    public LocalAdViews Mrec { get; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAd? Showing { get; internal set; }

    IFullScreenAds IAdService.AppOpen => AppOpen;

    IFullScreenAds IAdService.Interstitial => Interstitial;

    IFullScreenAds IAdService.Rewarded => Rewarded;

    IAdViews IAdService.Banner => Banner;

    IAdViews IAdService.Mrec => Mrec;

    internal GameSettings Settings { get; }

    /// <summary>Accepts a key of the ad account's shape; a malformed key is refused and the earlier one kept.</summary>
    public void SetSdkKey(string sdkKey)
    {
        if (!AdIds.IsSdkKey(sdkKey))
        {
            Log.Warning("ad SDK key refused: it must be 86 letters, digits, \"-\" or \"_\"");
            return;
        }

        this.sdkKey = sdkKey;
    }

    public void Initialize()
    {
        if (sdkKey is null)
        {
            Log.Error("ads cannot start: no SDK key was set");
            return;
        }

        initializeRequested = true;
    }

    public void Update(float unscaledDeltaTime)
    {
        if (initializeRequested && !IsInitialized)
        {
            IsInitialized = true;
            Post(RaiseInitialized);
        }

        AppOpen.Advance(unscaledDeltaTime);
        Interstitial.Advance(unscaledDeltaTime);
        Rewarded.Advance(unscaledDeltaTime);
        Banner.Advance(unscaledDeltaTime);
        Mrec.Advance(unscaledDeltaTime);
        Showing?.Advance(unscaledDeltaTime);

        // Callbacks posted by handlers run on the next frame, like a real SDK's.
        for (var budget = callbacks.Count; budget > 0; budget--)
        {
            callbacks.Dequeue()();
        }
    }

    internal void Post(Action callback) => callbacks.Enqueue(callback);

    /// <summary>Why a unit cannot load now, or null when it can.</summary>
    internal AdError? LoadFailure(string adUnitId) =>
        !AdIds.IsUnitId(adUnitId) ? new AdError(AdError.Kind.InvalidAdUnit, "ad unit ids are 16 lower-case hexadecimal digits")
        : !IsInitialized ? new AdError(AdError.Kind.NotInitialized, "the ad service is not initialised")
        : null;

    internal bool Chance(double probability) => random.NextDouble() < probability;

    /// <summary>A freshly served ad: a network drawn at random and the format's revenue.</summary>
    internal AdInfo Serve(string adUnitId, AdFormat format) =>
        new(adUnitId, format, Networks[random.Next(Networks.Length)], Revenue(format));

    private double Revenue(AdFormat format) => format switch
    {
        AdFormat.AppOpen => Settings.AdRevenueAppOpen,
        AdFormat.Banner => Settings.AdRevenueBanner,
        AdFormat.Mrec => Settings.AdRevenueMrec,
        AdFormat.Interstitial => Settings.AdRevenueInterstitial,
        _ => Settings.AdRevenueRewarded,
    };

    private void RaiseInitialized()
    {
        try
        {
            Initialized?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"ad initialised callback failed: {e}");
        }
    }
}
