using Goo.Platform;

namespace Goo.Flow;

/// <summary>
/// The stored keys and the outside links. The links the game opens are read from the settings
/// each time, so the settings file, the environment and the command line reach every button.
/// </summary>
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

    public static string FacebookPage => GameServices.Settings.SocialPageUrl;
    public static string PP => GameServices.Settings.PrivacyPolicyUrl;
    public static string AndroidRateLink => GameServices.Settings.StoreListingUrl;
    public static string AndroidMoreGame => GameServices.Settings.DeveloperPageUrl;

    // The iOS store's pages; kept with the others, never read: the desktop game opens the Android store's links.
    public static string IOSRateLink => "https://apps.goostudio.example/app/goo-builder/id1000000001";
    public static string IOSMoreGame => "https://apps.goostudio.example/developer/goo-studio/id1000000000";

    private Constant()
    {
    }
}
