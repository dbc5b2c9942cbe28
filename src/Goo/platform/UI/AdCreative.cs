namespace Goo.Platform;

/// <summary>
/// What the in-window ads advertise. The local ad service has no advertisers, so its ads promote
/// the game itself; the game says how.
/// </summary>
public sealed record AdCreative
{
    /// <summary>The picture on the card of an interstitial, rewarded or app-open ad, in its colour.</summary>
    public required UiIcon Icon { get; init; }

    public required Color IconColor { get; init; }

    /// <summary>The headline of an interstitial ad and the text of an MREC.</summary>
    public required string Headline { get; init; }

    /// <summary>The headline of an app-open ad.</summary>
    public required string WelcomeBack { get; init; }

    /// <summary>The picture at the left of a banner, in the accent colour.</summary>
    public required UiIcon BannerIcon { get; init; }

    public required string BannerText { get; init; }

    /// <summary>The picture of an MREC, in the accent colour.</summary>
    public required UiIcon MrecIcon { get; init; }

    /// <summary>The picture and headline of a banner or MREC opened by a click.</summary>
    public required UiIcon ExpandedIcon { get; init; }

    public required Color ExpandedIconColor { get; init; }

    public required string ExpandedHeadline { get; init; }
}
