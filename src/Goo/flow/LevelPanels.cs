using Goo.Platform;

namespace Goo.Flow;

/// <summary>What the level's panels share: the way home through the loading scene.</summary>
public static class LevelPanels
{
    public static void Home()
    {
        Prefs.SetInt(Constant.LoadedSceneIndex, 1);
        SceneManager.LoadScene(SceneManager.sceneCountInBuildSettings - 1);
    }
}
