/*
 * Banks a win when the panel is enabled and leads on from it through its buttons. OnEnable raises
 * the completed count, makes the balls that reached the goal the new stock and saves both. Restart
 * takes both back before it asks GameManager for the level again, while NextLevel keeps them.
 * These two act only while the state is still LevelCompleted.
 */
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Flow;

/// <summary>The completed panel: showing it stores the progress and the new black goo stock.</summary>
public sealed class LevelCompleted : Component
{
    protected override void OnEnable()
    {
        var data = GameData.GD;
        if (!Exists(data))
        {
            return;
        }
        // Runs on each enabling of the panel, so showing it twice for one win would count two
        // levels.
        data.completeLevels++;
        Prefs.SetInt(Constant.CompleteLevels, data.completeLevels);
        data.totalBlackGoo = data.totalReachedGoo;
        Prefs.SetInt(Constant.TotalBlackGoo, data.totalBlackGoo);
        // A win must survive the game being closed a moment later.
        Prefs.Save();
        LevelPanels.AskForInterstitial();
    }

    public void Home()
    {
        LevelPanels.Home();
        LevelPanels.LogEvent(EventsCalling.Home);
    }

    public void Restart()
    {
        var manager = GameManager.GM;
        var data = GameData.GD;
        if (Exists(manager) && manager.gameState == GameManager.GameState.LevelCompleted && Exists(data))
        {
            manager.lastGameState = GameManager.GameState.LevelCompleted;
            // Reverses what OnEnable stored: a count that went from 4 to 5 returns to 4, and the
            // stock returns to the figure InitLevel recorded when the level began.
            data.totalBlackGoo = data.totalGooOnLevelStart;
            Prefs.SetInt(Constant.TotalBlackGoo, data.totalBlackGoo);
            data.completeLevels--;
            Prefs.SetInt(Constant.CompleteLevels, data.completeLevels);
            manager.GameStateManager(GameManager.GameState.Restart, 1f);
        }
        LevelPanels.LogEvent(EventsCalling.Restart);
    }

    public void NextLevel()
    {
        var manager = GameManager.GM;
        if (!Exists(manager) || manager.gameState != GameManager.GameState.LevelCompleted)
        {
            return;
        }
        manager.lastGameState = GameManager.GameState.LevelCompleted;
        manager.GameStateManager(GameManager.GameState.NextLevel, 1f);
        LevelPanels.LogEvent(EventsCalling.NextLevel);
    }
}
