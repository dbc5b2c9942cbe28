/*
 * Simulates banner and MREC views, at most one per ad unit, driven by the service's frame updates.
 * Create adds a view and starts its load; Advance then counts each view's SecondsLeft down and
 * finishes or starts loads, while Show and Hide change only visibility. SecondsLeft serves two
 * clocks, told apart by Loading: the load latency while it is true, the wait for the next refresh
 * otherwise. Events are posted to the service's queue, which runs after all formats have advanced.
 */
namespace Goo.Platform;

/// <summary>
/// The banner or MREC views of <see cref="LocalAdService"/>. A view loads as soon as it is made,
/// counts an impression (revenue paid) whenever a new ad is on screen, and while shown loads a
/// fresh ad every <see cref="RefreshSeconds"/>; a failed load is retried on the same rhythm.
/// </summary>
public sealed class LocalAdViews : IAdViews
{
    public const float RefreshSeconds = 30f;

    private readonly LocalAdService service;
    private readonly List<AdView> views = new();

    internal LocalAdViews(LocalAdService service, AdFormat format)
    {
        this.service = service;
        Format = format;
    }

    public AdEvents Events { get; } = new();

    public AdFormat Format { get; }

    /// <summary>Every view made so far, for the UI to draw the visible ones.</summary>
    public IReadOnlyList<AdView> Views => views;

    public void Create(string adUnitId, AdViewPosition position)
    {
        if (service.LoadFailure(adUnitId) is { } failure)
        {
            service.Post(() => Events.RaiseLoadFailed(adUnitId, failure));
            return;
        }

        var view = Find(adUnitId);
        if (view is not null)
        {
            // A second Create for the same unit only moves the view; its ad, timer and shown state
            // stay.
            view.Position = position;
            return;
        }

        view = new AdView(this, adUnitId, position);
        views.Add(view);
        StartLoad(view);
    }

    public void SetBackgroundColor(string adUnitId, AdColor color)
    {
        if (Find(adUnitId) is { } view)
        {
            view.BackgroundColor = color;
        }
    }

    public void Show(string adUnitId)
    {
        if (Find(adUnitId) is not { } view || view.IsShown)
        {
            return;
        }

        view.IsShown = true;
        // Pays for an ad that loaded while hidden; hiding and showing the same ad again does not
        // pay twice.
        CountImpression(view);
    }

    public void Hide(string adUnitId)
    {
        if (Find(adUnitId) is { } view)
        {
            view.IsShown = false;
        }
    }

    internal void Post(Action callback) => service.Post(callback);

    internal void Advance(float deltaTime)
    {
        // Handlers run later from the queue, so one that calls Create cannot change this list
        // during the loop.
        foreach (var view in views)
        {
            if (view.Loading)
            {
                view.SecondsLeft -= deltaTime;
                if (view.SecondsLeft <= 0)
                {
                    FinishLoad(view);
                }
            }
            else if (view.IsShown)
            {
                // Hiding pauses the refresh clock: a view hidden with 12 seconds left still has 12
                // when shown again. A load in progress runs on regardless.
                view.SecondsLeft -= deltaTime;
                if (view.SecondsLeft <= 0)
                {
                    StartLoad(view);
                }
            }
        }
    }

    private void StartLoad(AdView view)
    {
        view.Loading = true;
        view.SecondsLeft = service.Settings.AdLoadLatencySeconds;
    }

    private void FinishLoad(AdView view)
    {
        view.Loading = false;
        // Set before the fill is drawn, so a failed load waits the same 30 seconds, and the
        // earlier ad, if there is one, stays on display.
        view.SecondsLeft = RefreshSeconds;
        if (!service.Chance(service.Settings.AdFillRate))
        {
            var id = view.AdUnitId;
            service.Post(() => Events.RaiseLoadFailed(id, new AdError(AdError.Kind.NoFill, "no ad to show")));
            return;
        }

        var ad = service.Serve(view.AdUnitId, Format);
        view.Ad = ad;
        view.ImpressionCounted = false;
        service.Post(() => Events.RaiseLoaded(ad));
        // Comes after the loaded event is posted, so handlers hear of the ad before its revenue.
        CountImpression(view);
    }

    private void CountImpression(AdView view)
    {
        if (view.IsVisible && !view.ImpressionCounted)
        {
            view.ImpressionCounted = true;
            var ad = view.Ad!;
            service.Post(() => Events.RaiseRevenuePaid(ad));
        }
    }

    private AdView? Find(string adUnitId) => views.Find(v => v.AdUnitId == adUnitId);
}
