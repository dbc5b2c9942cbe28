using Goo.Platform;

namespace Goo.Flow;

/// <summary>Watches a level of the player's own and stores its win in the player's save the moment it is won.</summary>
public sealed class MyLevelRun : Component
{
    /// <summary>The level's file name in the player's level folder.</summary>
    public string fileName = "";

    private bool stored;

    protected override void Update()
    {
        var manager = GameManager.GM;
        if (stored || !Exists(manager) || manager.gameState != GameManager.GameState.LevelCompleted)
        {
            return;
        }
        stored = true;
        MyLevelProgress.MarkCompleted(ScratchSave.PlayerStore, fileName);
        Log.Info($"my levels: {fileName} completed");
    }
}
