namespace Goo.Platform;

/// <summary>
/// The callbacks of one ad format, each carrying the ad unit id. Every callback runs on the main
/// thread; a format raises only those that apply to it (views never report hidden, for example).
/// A handler that throws is logged and does not stop the others.
/// </summary>
public sealed class AdEvents
{
    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdError, AdInfo>? DisplayFailed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? Hidden;

    public event Action<string, AdInfo>? RevenuePaid;

    public event Action<string, AdInfo>? Expanded;

    public event Action<string, AdInfo>? Collapsed;

    public event Action<string, AdReward, AdInfo>? ReceivedReward;

    internal void RaiseLoaded(AdInfo ad) => Raise(Loaded, ad);

    internal void RaiseLoadFailed(string unitId, AdError error) => Run(LoadFailed, h => h(unitId, error));

    internal void RaiseDisplayed(AdInfo ad) => Raise(Displayed, ad);

    internal void RaiseDisplayFailed(AdInfo ad, AdError error) => Run(DisplayFailed, h => h(ad.AdUnitId, error, ad));

    internal void RaiseClicked(AdInfo ad) => Raise(Clicked, ad);

    internal void RaiseHidden(AdInfo ad) => Raise(Hidden, ad);

    internal void RaiseRevenuePaid(AdInfo ad) => Raise(RevenuePaid, ad);

    internal void RaiseExpanded(AdInfo ad) => Raise(Expanded, ad);

    internal void RaiseCollapsed(AdInfo ad) => Raise(Collapsed, ad);

    internal void RaiseReceivedReward(AdInfo ad, AdReward reward) => Run(ReceivedReward, h => h(ad.AdUnitId, reward, ad));

    private static void Raise(Action<string, AdInfo>? handlers, AdInfo ad) => Run(handlers, h => h(ad.AdUnitId, ad));

    private static void Run<T>(T? handlers, Action<T> call)
        where T : Delegate
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception e)
            {
                Log.Error($"ad callback failed: {e}");
            }
        }
    }
}
