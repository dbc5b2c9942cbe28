using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>The game as the host presents it: its names, its window, the house ads that promote it and its accounts and addresses.</summary>
public static class GooIdentity
{
    public static readonly GameIdentity Game = new()
    {
        ProductName = "Goo Builder",
        DataFolderName = "GooBuilder",
        WindowTitle = "Goo Builder",
        LogCategory = "Goo",
        CommandName = "Goo",
        Ads = new AdCreative
        {
            Icon = CurrencyArt.GooDrop,
            IconColor = CurrencyArt.Goo,
            Headline = "Stack higher with Goo Builder!",
            WelcomeBack = "Welcome back to the goo!",
            BannerIcon = CurrencyArt.GooDrop,
            BannerText = "Goo Builder - build, stretch, reach the pipe!",
            MrecIcon = UiIcon.Wheel,
            ExpandedIcon = CurrencyArt.SatsCoin,
            ExpandedIconColor = CurrencyArt.Sats,
            ExpandedHeadline = "Goo Builder: stack, stretch and reach the pipe!",
        },
        Settings = new SettingDefaults
        {
            // GOO_BACKEND, GOO_AD_SDK_KEY, …: the names players' scripts and CI already set.
            EnvironmentPrefix = "GOO_",
            // The title, client id and loopback port the shipped backend and wallet stand-in register.
            TitleId = "GOO",
            OAuthClientId = "goo-builder-dev",
            DeepLinkPort = 53682,
            AdSdkKey = "jeFBFqk7Meioazqp65DjRkQRaBrmwfvD0FLRj9xMa2Z5QssfeJ1rYmA4xrqwv8QI8Ti6GM4hWrMCV5cNzqbwtC",
            WheelAdSdkKey = "vsNrymv2F2V0Tjj3E0fUNgP4vWQfEB5O0S1Hc7haNXalpwCazMz4-Qhvj8Vg9ndAhMcq21FkyBpnqpfowsxibf",
            AdUnitAppOpen = "003d69f144ef1f2d",
            AdUnitBanner = "3892a9f7d179a72a",
            AdUnitMrec = "090813044a5d37ae",
            AdUnitInterstitial = "6384818613155027",
            AdUnitRewarded = "17f518954cf690c4",
            AdUnitWheelRewarded = "a49fcf2f8ac32f6b",
            AdPlatformName = "Goo Local Mediation",
            SocialPageUrl = "https://social.goostudio.example/goobuilder",
            PrivacyPolicyUrl = "https://goostudio.example/privacy",
            StoreAddress = "https://store.goostudio.example",
            DeveloperId = "Goo+Studio",
            PackageId = "com.goostudio.goobuilder",
            AutomatedBrowserGamerTag = "goo_builder",
            AutomatedBrowserEmail = "player@goostudio.example",
        },
    };
}
