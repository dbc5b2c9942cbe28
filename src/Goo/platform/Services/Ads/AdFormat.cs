namespace Goo.Platform;

/// <summary>The ad formats the mediation service serves.</summary>
public enum AdFormat
{
    AppOpen,
    Banner,
    Mrec,
    Interstitial,
    Rewarded,
}
