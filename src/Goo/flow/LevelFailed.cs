using Goo.Platform;
using Goo.Rewards;

namespace Goo.Flow;

/// <summary>The failed panel, with an extra message when the queen had made it.</summary>
public sealed class LevelFailed : Component
{
    public GameObject? queenloseStatement;

    protected override void OnEnable()
    {
        LevelPanels.AskForInterstitial();
        var data = GameData.GD;
        if (Exists(data) && data!.isQueenSave)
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
        if (Exists(manager) && manager!.gameState == GameManager.GameState.LevelFailed)
        {
            manager.lastGameState = GameManager.GameState.LevelFailed;
            manager.GameStateManager(GameManager.GameState.Restart, 1f);
        }
        LevelPanels.LogEvent(EventsCalling.Restart);
    }
}
