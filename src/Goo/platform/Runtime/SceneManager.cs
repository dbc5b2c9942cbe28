namespace Goo.Platform;

/// <summary>Scene loading by build index, as game code calls it.</summary>
public static class SceneManager
{
    private static SceneLoader Loader => Engine.Current.Scenes;

    public static int sceneCountInBuildSettings => Loader.Count;

    public static Scene GetActiveScene() => Loader.Active;

    /// <summary>Opens the scene at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => Loader.Load(buildIndex);

    public static void LoadScene(string developerSceneName) => Loader.Load(developerSceneName);

    /// <summary>Whether the game has a scene by this name (its developer scenes, the editor among them).</summary>
    public static bool HasScene(string developerSceneName) => Loader.HasDeveloperScene(developerSceneName);

    public static AsyncOperation LoadSceneAsync(int buildIndex) => Loader.LoadAsync(buildIndex);
}
