/*
 * Routes a finished animation to whichever manager exists: GameManager, checked first, loads a
 * scene according to its gameState; failing that, the menu canvas runs its follow-up.
 */
using Goo.Platform;

namespace Goo.Flow;

/// <summary>Turns the end of the energy deduction animation into the scene change it was played for.</summary>
public sealed class AnimationFunction : Component
{
    public void Disable_()
    {
        if (Exists(GameManager.GM))
        {
            ManageGamePlayCallBacks();
        }
        else if (Exists(MenuCanvasManager.MC))
        {
            MenuCanvasManager.MC.AfterEffectManager();
        }
        // Runs even when neither manager exists, so the object is hidden regardless.
        gameObject.SetActive(false);
    }

    public void ManageGamePlayCallBacks()
    {
        var manager = GameManager.GM;
        if (!Exists(manager))
        {
            return;
        }
        // Other states load nothing, so gameState must be set before this runs.
        switch (manager.gameState)
        {
            case GameManager.GameState.NextLevel:
                manager.LoadSceneOnNextLevelButton();
                break;
            case GameManager.GameState.Restart:
                manager.LoadSceneOnRestartButton();
                break;
        }
    }
}
