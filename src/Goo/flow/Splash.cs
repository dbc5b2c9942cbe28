using Goo.Platform;

namespace Goo.Flow;

/// <summary>The splash: three seconds after it starts, the menu opens through the loading scene.</summary>
public sealed class Splash : Component
{
    protected override void Start() => Invoke(nameof(LoadLevel), 3.0f);

    public void LoadLevel()
    {
        Prefs.SetInt(Constant.LoadedSceneIndex, 1);
        SceneManager.LoadScene(SceneManager.sceneCountInBuildSettings - 1);
    }
}
