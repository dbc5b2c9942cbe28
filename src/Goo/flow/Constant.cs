namespace Goo.Flow;

/// <summary>The stored keys and the outside links. The links are settings, applied once at start-up.</summary>
public sealed class Constant
{
    public const string TotalBlackGoo = "TotalBlackGoo";
    public const string TotalGreenGoo = "TotalGreenGoo";
    public const string IsRestart = "IsRestart";
    public const string CurrEnergy = "CurrEnergy";
    public const string CompleteLevels = "CompleteLevels";
    public const string LoadedSceneIndex = "LoadedSceneIndex";
    public const string LevelLoadedFirstTime = "LevelLoadedFirstTime";
    public const string GameStartCount = "GameStartCount";
    public const string IsRated = "IsRated";
    public const string rateURL = "RateURL";

    public const string AndriodAppId = "AndriodAppId";
    public const string IosAppId = "IosAppId";
    public const string AndriodBanner = "AndriodBanner";
    public const string IosBanner = "IosBanner";
    public const string AndriodInterstitial = "AndriodInterstitial";
    public const string IosInterstitial = "IosInterstitial";
    public const string AndroidRewarded = "AndroidRewarded";
    public const string IosRewarded = "IosRewarded";
    public const string Andriod_UAds = "Andriod_UAds";
    public const string Ios_UAds = "Ios_UAds";

    public static string FacebookPage { get; private set; } = "https://social.goostudio.example/goobuilder";
    public static string PP { get; private set; } = "https://goostudio.example/privacy";
    public static string AndroidRateLink { get; private set; } = "https://store.goostudio.example/store/apps/details?id=com.goostudio.goobuilder";
    public static string AndroidMoreGame { get; private set; } = "https://store.goostudio.example/store/apps/developer?id=Goo+Studio";
    public static string IOSRateLink { get; private set; } = "https://apps.goostudio.example/app/goo-builder/id1000000001";
    public static string IOSMoreGame { get; private set; } = "https://apps.goostudio.example/developer/goo-studio/id1000000000";

    private Constant()
    {
    }

    /// <summary>Takes the outside links from the game's settings.</summary>
    public static void ApplyLinks(string socialPage, string privacyPolicy, string storeListing, string developerPage)
    {
        FacebookPage = socialPage;
        PP = privacyPolicy;
        AndroidRateLink = storeListing;
        AndroidMoreGame = developerPage;
    }
}
