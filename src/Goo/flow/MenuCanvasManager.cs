/*
 * Holds the menu's shared references and carries out the step that follows a reward or a level
 * choice. Awake publishes the instance as MC and loads the counters, which the menu's other
 * components read through MC and GameData.GD. A caller such as LevelButton sets afterEffect first,
 * and AfterEffectManager later acts on that value.
 */
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Flow;

/// <summary>The menu's canvas: it loads the shared counters, fades in, and runs the follow-up of rewards and of the level choice.</summary>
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

    public AfterEffect afterEffect;
    public MainMenu? mainMenu;
    public RatePopUp? ratePopUp;
    public QuitPopUp? quitPopUp;
    public LevelSelection? levelSelection;
    public HUD? _HUD;
    public EnergySystem? energySystem;
    public GooTimeReward? gooTimeReward;
    public GameData? gameData;
    public Collector? collector;
    public FadeEffect? fadeEffect;
    public GameObject? buyGooPopUp;
    public GameObject? buyEnergyPopUp;
    public GameObject? AwayGORewardPopUp;

    /// <summary>The player's own levels, shown over the level selection.</summary>
    public GameObject? myLevels;

    protected override void Awake()
    {
        MC = this;
        gameData?.InitGameData();
    }

    protected override void Start() => fadeEffect?.FadeEffect_(FadeEffect.FadeEffectType.Fade_Out, 2.0f);

    public void AfterEffectManager()
    {
        switch (afterEffect)
        {
            case AfterEffect.EnergyCollected:
                energySystem?.EnergyCollectedAfterEffect();
                break;
            case AfterEffect.GooCollected:
                gooTimeReward?.GooCollectedAfterEffect();
                break;
            // Without live game data this case does not match, so nothing is stored or loaded.
            case AfterEffect.LevelSelected when Exists(GameData.GD):
                // Level scenes start at build index 2, after the menu at 1: with 3 levels
                // completed, 5 is stored. The index must be written before the load, because the
                // loading scene, last in the build, reads it to choose its target.
                Prefs.SetInt(Constant.LoadedSceneIndex, GameData.GD.completeLevels + 2);
                SceneManager.LoadScene(SceneManager.sceneCountInBuildSettings - 1);
                break;
        }
    }
}
