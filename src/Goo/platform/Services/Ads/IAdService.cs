namespace Goo.Platform;

/// <summary>The ad mediation service: an SDK key, initialisation, and one entry per ad format.</summary>
public interface IAdService
{
    /// <summary>Raised once, on the main thread, when the service is ready to load ads.</summary>
    event Action? Initialized;

    bool IsInitialized { get; }

    void SetSdkKey(string sdkKey);

    void Initialize();

    IFullScreenAds AppOpen { get; }

    IFullScreenAds Interstitial { get; }

    IFullScreenAds Rewarded { get; }

    IAdViews Banner { get; }

    IAdViews Mrec { get; }
}
