namespace Goo.Platform;

/// <summary>One banner or MREC view as the UI draws it; clicking it opens (expands) the ad over the game.</summary>
public sealed class AdView
{
    private readonly LocalAdViews owner;

    internal AdView(LocalAdViews owner, string adUnitId, AdViewPosition position)
    {
        this.owner = owner;
        AdUnitId = adUnitId;
        Position = position;
    }

    public string AdUnitId { get; }

    public AdFormat Format => owner.Format;

    public AdViewPosition Position { get; internal set; }

    public AdColor BackgroundColor { get; internal set; } = AdColor.Black;

    public bool IsShown { get; internal set; }

    /// <summary>The ad on display, or null until the first load succeeds.</summary>
    public AdInfo? Ad { get; internal set; }

    public bool IsVisible => IsShown && Ad is not null;

    public bool IsExpanded { get; private set; }

    internal bool Loading { get; set; }

    internal float SecondsLeft { get; set; }

    internal bool ImpressionCounted { get; set; }

    /// <summary>The player clicked the visible ad: it reports the click and expands.</summary>
    public void Click()
    {
        if (!IsVisible || IsExpanded)
        {
            return;
        }

        IsExpanded = true;
        var ad = Ad!;
        owner.Post(() =>
        {
            owner.Events.RaiseClicked(ad);
            owner.Events.RaiseExpanded(ad);
        });
    }

    /// <summary>The player closed the expanded ad.</summary>
    public void Collapse()
    {
        if (!IsExpanded)
        {
            return;
        }

        IsExpanded = false;
        var ad = Ad!;
        owner.Post(() => owner.Events.RaiseCollapsed(ad));
    }
}
