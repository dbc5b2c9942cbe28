using Goo.Platform;
using Goo.Rewards;

namespace Goo.Flow;

/// <summary>The one live record of the counters that the menu and the levels share; it survives scene loads.</summary>
public sealed class GameData : Component
{
    public static GameData? GD;

    public int currEnergy;
    public int totalBlackGoo;
    public int totalReachedGoo;
    public int totalGooOnLevelStart;
    public bool isSturctureAttachedToEndPoint;
    public bool isQueenSave;
    public int completeLevels;
    public int currentLevel;
    public bool isLevelLoadedFirstTime;
    public int[] gooInLevel = [20];
    public int totalEnergyRange = 20;
    public int buyEnergyAmount = 4;
    public int deductEnergyAmount = 4;
    public int defaultBlackGoo = 20;
    public int buyGooAmount = 5;
    public int levelRange = 20;

    protected override void Awake() => KeepFirstInstance(ref GD);

    /// <summary>Loads the shared counters from the store; the menu's panels supply their own defaults.</summary>
    public void InitGameData()
    {
        var menu = MenuCanvasManager.MC;
        if (Exists(menu) && Exists(menu.energySystem) && Exists(menu.gooTimeReward))
        {
            var energy = menu.energySystem;
            currEnergy = StoredCount(Constant.CurrEnergy, energy.totalEnergyRange);
            buyEnergyAmount = energy.buyEnergyAmount;
            deductEnergyAmount = energy.deductEnergyAmount;
            var goo = menu.gooTimeReward;
            totalBlackGoo = StoredCount(Constant.TotalBlackGoo, goo.defaultBlackGoo);
            buyGooAmount = goo.buyGooAmount;
        }
        else
        {
            currEnergy = StoredCount(Constant.CurrEnergy, totalEnergyRange);
            totalBlackGoo = StoredCount(Constant.TotalBlackGoo, defaultBlackGoo);
        }
        completeLevels = StoredCount(Constant.CompleteLevels, 0);
        LevelStartSpend.GiveBackUnstarted(this);
    }

    /// <summary>
    /// A stored count read for play. Below zero it can only come from a damaged or hand-edited
    /// save; it is read, and written back, as 0 so that every later reader agrees.
    /// </summary>
    private static int StoredCount(string key, int fallback)
    {
        var value = Prefs.GetInt(key, fallback);
        if (value >= 0)
        {
            return value;
        }
        Log.Warning($"stored count '{key}' is {value}, below 0; using 0");
        Prefs.SetInt(key, 0);
        return 0;
    }

    /// <summary>The entry of the per-level goo table, or 0 past its end.</summary>
    public int GooInLevelAt(int index) => index >= 0 && index < gooInLevel.Length ? gooInLevel[index] : 0;
}
