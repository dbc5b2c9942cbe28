/*
 * Simulates the load and show cycle of one full-screen format, keeping a small state record per ad
 * unit. Load starts a countdown, Advance ends it with a ready ad or a no-fill error, and Show
 * turns the ready ad into the FullScreenAd on screen. That slot, service.Showing, is shared by the
 * app-open, interstitial and rewarded formats, so one ad at a time can be up; the ad gives it back
 * through Closed. Outcomes reach the listeners through the service's callback queue.
 */
namespace Goo.Platform;

/// <summary>
/// One full-screen format of <see cref="LocalAdService"/>. Per unit: idle → loading (the latency)
/// → ready or load failed; showing consumes the ready ad, so the unit must load again.
/// </summary>
public sealed class LocalFullScreenAds : IFullScreenAds
{
    private readonly LocalAdService service;
    private readonly Dictionary<string, Unit> units = new(StringComparer.Ordinal);

    internal LocalFullScreenAds(LocalAdService service, AdFormat format)
    {
        this.service = service;
        Format = format;
    }

    public AdEvents Events { get; } = new();

    public AdFormat Format { get; }

    /// <summary>Requests an ad; a unit already loading or ready ignores the request.</summary>
    public void Load(string adUnitId)
    {
        if (service.LoadFailure(adUnitId) is { } failure)
        {
            service.Post(() => Events.RaiseLoadFailed(adUnitId, failure));
            return;
        }

        if (!units.TryGetValue(adUnitId, out var unit))
        {
            unit = new Unit();
            units.Add(adUnitId, unit);
        }

        // A repeated request raises no event of its own and does not restart the countdown.
        if (unit.Loading || unit.Ready is not null)
        {
            return;
        }

        unit.Loading = true;
        unit.SecondsLeft = service.Settings.AdLoadLatencySeconds;
    }

    public bool IsReady(string adUnitId) => units.TryGetValue(adUnitId, out var unit) && unit.Ready is not null;

    public void Show(string adUnitId)
    {
        if (!units.TryGetValue(adUnitId, out var unit) || unit.Ready is null)
        {
            // No ad is involved yet, so the event carries a placeholder with no network and zero
            // revenue.
            FailDisplay(new AdInfo(adUnitId, Format, string.Empty, 0), AdError.Kind.NotReady, "no ad is loaded for this unit");
            return;
        }

        // Checked before the ready ad is taken, so a refusal here leaves it ready for a later
        // Show.
        if (service.Showing is not null)
        {
            FailDisplay(new AdInfo(adUnitId, Format, string.Empty, 0), AdError.Kind.AlreadyShowing, "another full-screen ad is on screen");
            return;
        }

        var ad = unit.Ready;
        // Taken before the failure is drawn, so an ad that fails to display is used up too and the
        // unit must load again.
        unit.Ready = null;
        if (service.Chance(service.Settings.AdFailureRate))
        {
            FailDisplay(ad, AdError.Kind.DisplayFailed, "the ad could not be displayed");
            return;
        }

        // App-open ads share the interstitial's duration.
        var seconds = Format == AdFormat.Rewarded ? service.Settings.AdRewardedSeconds : service.Settings.AdInterstitialSeconds;
        service.Showing = new FullScreenAd(this, ad, seconds);
        // One callback raises both events, so displayed comes before revenue.
        service.Post(() =>
        {
            Events.RaiseDisplayed(ad);
            Events.RaiseRevenuePaid(ad);
        });
    }

    internal void Post(Action callback) => service.Post(callback);

    internal void Closed(FullScreenAd ad)
    {
        // Compares references, so an ad that is not the one on screen cannot clear the slot.
        if (service.Showing == ad)
        {
            service.Showing = null;
        }
    }

    internal void Advance(float deltaTime)
    {
        // A handler that calls Load may add a unit; it runs from the queue after this loop, so the
        // dictionary does not change while enumerated.
        foreach (var (adUnitId, unit) in units)
        {
            if (!unit.Loading)
            {
                continue;
            }

            unit.SecondsLeft -= deltaTime;
            // With 0.5 seconds left, a frame of 0.6 gives -0.1 and ends the load; the excess is
            // dropped.
            if (unit.SecondsLeft > 0)
            {
                continue;
            }

            unit.Loading = false;
            if (service.Chance(service.Settings.AdFillRate))
            {
                var ad = service.Serve(adUnitId, Format);
                unit.Ready = ad;
                service.Post(() => Events.RaiseLoaded(ad));
            }
            else
            {
                var id = adUnitId;
                service.Post(() => Events.RaiseLoadFailed(id, new AdError(AdError.Kind.NoFill, "no ad to show")));
            }
        }
    }

    private void FailDisplay(AdInfo ad, AdError.Kind kind, string message) =>
        service.Post(() => Events.RaiseDisplayFailed(ad, new AdError(kind, message)));

    private sealed class Unit
    {
        public bool Loading;
        public float SecondsLeft;
        public AdInfo? Ready;
    }
}
