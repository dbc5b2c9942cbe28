using Goo.Platform;
using Goo.Rewards;

namespace Goo.Flow;

/// <summary>The menu's canvas: its panels supply the menu's defaults, and it runs the follow-up of a level choice.</summary>
public sealed class MenuCanvasManager : Component
{
    public enum AfterEffect
    {
        None = 0,
        EnergyCollected = 1,
        GooCollected = 2,
        LevelSelected = 3,
    }

    public static MenuCanvasManager? MC;

    public EnergySystem? energySystem;
    public GooTimeReward? gooTimeReward;
    public GameData? gameData;
    public GameObject? buyEnergyPopUp;
    public AfterEffect afterEffect;

    protected override void Awake()
    {
        MC = this;
        gameData?.InitGameData();
    }

    public void AfterEffectManager()
    {
        if (afterEffect == AfterEffect.LevelSelected && Exists(GameData.GD))
        {
            Prefs.SetInt(Constant.LoadedSceneIndex, GameData.GD!.completeLevels + 2);
            SceneManager.LoadScene(SceneManager.sceneCountInBuildSettings - 1);
        }
    }
}
