using System.Collections;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>The loading scene: it waits a moment, then opens the scene stored under "LoadedSceneIndex".</summary>
public sealed class LoadingScreen : Component
{
    public bool fakeLoading = true;
    public float loadingTime = 1.5f;

    protected override void Start() => StartCoroutine(TimedLoad());

    public void LoadLevel(int sceneindex) => StartCoroutine(fakeLoading ? TimedLoad() : BackgroundLoad(sceneindex));

    private IEnumerator TimedLoad()
    {
        yield return new WaitForSeconds(loadingTime);
        SceneManager.LoadScene(Target(Prefs.GetInt(Constant.LoadedSceneIndex, 1)));
    }

    /// <summary>The stored target, or the menu when it names this scene or no scene at all (a damaged save or level list).</summary>
    private static int Target(int stored)
    {
        var self = SceneManager.GetActiveScene().buildIndex;
        if (stored >= 0 && stored < SceneManager.sceneCountInBuildSettings && stored != self)
        {
            return stored;
        }
        Log.Warning($"the loading scene was asked for scene {stored}; opening the menu instead");
        return 1;
    }

    private static IEnumerator BackgroundLoad(int sceneindex)
    {
        var operation = SceneManager.LoadSceneAsync(sceneindex);
        while (!operation.isDone)
        {
            yield return null;
        }
    }
}
