using Goo.Platform;
using Goo.Rewards;

namespace Goo.Flow;

/// <summary>What the level's panels share: the way home through the loading scene.</summary>
public static class LevelPanels
{
    public static void Home()
    {
        Prefs.SetInt(Constant.LoadedSceneIndex, 1);
        SceneManager.LoadScene(SceneManager.sceneCountInBuildSettings - 1);
    }

    /// <summary>Asks the ad manager for an interstitial, which it shows if one is ready.</summary>
    public static void AskForInterstitial()
    {
        if (EngineObject.Exists(MaxAdsManager.instance))
        {
            MaxAdsManager.instance.ShowInterstitialAdIfReady();
        }
    }

    /// <summary>Sends an analytics event of the scene's table, if the service is ready.</summary>
    public static void LogEvent(int eventNumber)
    {
        if (EngineObject.Exists(EventsCalling.instance))
        {
            EventsCalling.instance.LogEvent(eventNumber);
        }
    }
}
