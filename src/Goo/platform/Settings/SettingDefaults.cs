namespace Goo.Platform;

/// <summary>
/// The game's own values for the settings only it can know: its backend title, its ad accounts,
/// its pages and store listing, the loopback port its wallet login is registered with, the
/// wallet the automated browser names, and the prefix of its environment variables. The game
/// hands them over with its <see cref="GameIdentity"/>; the rest of the settings have defaults
/// of their own.
/// </summary>
public sealed record SettingDefaults
{
    /// <summary>None of the game's values: settings in use before the host has loaded the game's.</summary>
    public static readonly SettingDefaults None = new()
    {
        EnvironmentPrefix = "",
        TitleId = "",
        AdSdkKey = "",
        WheelAdSdkKey = "",
        AdUnitAppOpen = "",
        AdUnitBanner = "",
        AdUnitMrec = "",
        AdUnitInterstitial = "",
        AdUnitRewarded = "",
        AdUnitWheelRewarded = "",
        AdPlatformName = "",
        OAuthClientId = "",
        SocialPageUrl = "",
        PrivacyPolicyUrl = "",
        StoreAddress = "",
        DeveloperId = "",
        PackageId = "",
        DeepLinkPort = 0,
        AutomatedBrowserGamerTag = "",
        AutomatedBrowserEmail = "",
    };

    /// <summary>Put before a setting's name in upper snake case to name its environment variable.</summary>
    public required string EnvironmentPrefix { get; init; }

    public required string TitleId { get; init; }

    public required string AdSdkKey { get; init; }

    public required string WheelAdSdkKey { get; init; }

    public required string AdUnitAppOpen { get; init; }

    public required string AdUnitBanner { get; init; }

    public required string AdUnitMrec { get; init; }

    public required string AdUnitInterstitial { get; init; }

    public required string AdUnitRewarded { get; init; }

    public required string AdUnitWheelRewarded { get; init; }

    public required string AdPlatformName { get; init; }

    public required string OAuthClientId { get; init; }

    public required string SocialPageUrl { get; init; }

    public required string PrivacyPolicyUrl { get; init; }

    public required string StoreAddress { get; init; }

    public required string DeveloperId { get; init; }

    public required string PackageId { get; init; }

    public required int DeepLinkPort { get; init; }

    public required string AutomatedBrowserGamerTag { get; init; }

    public required string AutomatedBrowserEmail { get; init; }
}
