/*
 * Settles the stock a level begins with, records it, and hands it to the coroutine that
 * CreatePoint runs.
 */
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>Grants the level's goo and starts the goo supply.</summary>
public sealed class LevelManager : Component
{
    /// <summary>Kept as a scene setting but never read.</summary>
    public int currGreenGoo;
    public CreatePoint? createPoint;

    public void InitLevel()
    {
        var data = GameData.GD;
        if (!Exists(data))
        {
            return;
        }
        Log.Info($"isLevelLoadedFirstTime {data!.isLevelLoadedFirstTime}");
        if (data.isLevelLoadedFirstTime)
        {
            Log.Info("CurrentLvl " + data.currentLevel);
            // Only a first load adds the grant, and the sum is stored at once, so a later load
            // reads that stock back instead of being granted again.
            data.totalBlackGoo = Stock.Plus(data.totalBlackGoo, data.GooInLevelAt(0));
            Prefs.SetInt(Constant.TotalBlackGoo, data.totalBlackGoo);
        }
        else
        {
            data.totalBlackGoo = Prefs.GetInt(Constant.TotalBlackGoo, 0);
        }
        // Taken after the grant, because LevelCompleted.Restart puts the stock back to this
        // figure.
        data.totalGooOnLevelStart = data.totalBlackGoo;
        if (createPoint?.blackGoo is { } template)
        {
            createPoint.StartCoroutine(createPoint.CreateGoo_(template, data.totalBlackGoo));
        }
    }
}
