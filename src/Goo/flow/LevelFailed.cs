using Goo.Platform;
using Goo.Rewards;

namespace Goo.Flow;

/// <summary>The failed panel: it says why the level failed, with an extra message when the queen had made it.</summary>
public sealed class LevelFailed : Component
{
    public enum FailReason
    {
        StructureGaveWay = 0,
        OutOfGoo = 1,
    }

    public GameObject? queenloseStatement;

    /// <summary>Where the panel says why the level failed.</summary>
    public UiLabel? reasonText;

    /// <summary>Set by whoever fails the level for a reason other than the structure giving way.</summary>
    public FailReason reason;

    protected override void OnEnable()
    {
        if (reasonText is not null)
        {
            reasonText.text = reason == FailReason.OutOfGoo
                ? "The goo ran out before the structure reached the pipe."
                : "The structure gave way.";
        }
        // The goo spent on the failed try is kept even if the game is closed a moment later.
        Prefs.Save();
        LevelPanels.AskForInterstitial();
        var data = GameData.GD;
        if (Exists(data) && data.isQueenSave)
        {
            queenloseStatement?.SetActive(true);
        }
    }

    public void Home()
    {
        LevelPanels.Home();
        LevelPanels.LogEvent(EventsCalling.Home);
    }

    public void Restart()
    {
        var manager = GameManager.GM;
        if (Exists(manager) && manager.gameState == GameManager.GameState.LevelFailed)
        {
            manager.lastGameState = GameManager.GameState.LevelFailed;
            manager.GameStateManager(GameManager.GameState.Restart, 1f);
        }
        LevelPanels.LogEvent(EventsCalling.Restart);
    }
}
