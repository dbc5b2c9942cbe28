namespace Goo.Platform;

/// <summary>App-open, interstitial or rewarded ads: load a unit, ask whether it is ready, show it.</summary>
public interface IFullScreenAds
{
    AdEvents Events { get; }

    void Load(string adUnitId);

    bool IsReady(string adUnitId);

    void Show(string adUnitId);
}
