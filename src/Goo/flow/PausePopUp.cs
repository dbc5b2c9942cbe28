/*
 * Asks GameManager to pause when enabled, and to resume or restart from its buttons; Home leaves
 * through the loading scene.
 */
using Goo.Platform;

namespace Goo.Flow;

/// <summary>The pause popup: opening it pauses the game half a second later.</summary>
public sealed class PausePopUp : Component
{
    protected override void OnEnable()
    {
        if (Exists(GameManager.GM))
        {
            GameManager.GM.GameStateManager(GameManager.GameState.Paused, 0.5f);
        }
        LevelPanels.AskForInterstitial();
    }

    public void Resume()
    {
        if (Exists(GameManager.GM))
        {
            GameManager.GM.GameStateManager(GameManager.GameState.Resume, 0f);
        }
    }

    public void Restart()
    {
        var manager = GameManager.GM;
        // The pause is requested with a half-second delay, so a press before the state becomes
        // Paused does nothing.
        if (!Exists(manager) || manager.gameState != GameManager.GameState.Paused)
        {
            return;
        }
        manager.lastGameState = GameManager.GameState.Paused;
        Time.timeScale = 1f;
        manager.GameStateManager(GameManager.GameState.Restart, 1f);
    }

    public void Home()
    {
        // The time scale outlives a scene change, and the loading scene's WaitForSeconds runs on
        // scaled time: at 0 it would not end.
        Time.timeScale = 1f;
        LevelPanels.Home();
    }
}
