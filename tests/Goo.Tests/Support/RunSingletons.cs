using Goo.Flow;
using Goo.Gameplay;
using Goo.Online;
using Goo.Rewards;

namespace Goo.Tests.Support;

/// <summary>
/// The game's run-long singletons and once-a-run flags. A real run starts with all of them empty;
/// every rig clears them on start and on dispose so that no test inherits another's run.
/// </summary>
internal static class RunSingletons
{
    public static void Reset()
    {
        GameData.GD = null;
        GameManager.GM = null;
        CanvasManager.CM = null;
        MenuCanvasManager.MC = null;
        SoundManager.SM = null;
        MusicLoop.instance = null;
        RateUsManager.offeredThisRun = false;
        PickHover.Current = null;
        ArtOptions.colourSafe = false;
        ArtOptions.reducedMotion = false;
        ScratchSave.instance = null;
        Goo.Scenes.LevelDrop.instance = null;
        Goo.Scenes.MyLevelScene.ListShown();

        EnergySystem.instance = null;
        GooTimeReward.instance = null;
        RegenerationClock.instance = null;
        TimeManager.awayTime = 0;
        TimeManager.timeInSec = 0;
        MaxAdsManager.instance = null;
        EventsCalling.instance = null;
        Goo.Rewards.FortuneWheel.GameController.instance = null;
        Goo.Editor.EditorSession.Reset();

        PlayfabGameController.Instance = null;
        PlayfabGameController.EarnSatBool = false;
        LeaderboardManager.instance = null;
        FireBaseDatabaseController.instance = null;
        TimeManger.sharedInstance = null;
        WorldTime.ForgetFailure();
        TimeCashOutMnager.instance = null;
        ZBDLoginController.instance = null;
    }
}
