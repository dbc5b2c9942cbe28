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
            currEnergy = Prefs.GetInt(Constant.CurrEnergy, energy.totalEnergyRange);
            buyEnergyAmount = energy.buyEnergyAmount;
            deductEnergyAmount = energy.deductEnergyAmount;
            var goo = menu.gooTimeReward;
            totalBlackGoo = Prefs.GetInt(Constant.TotalBlackGoo, goo.defaultBlackGoo);
            buyGooAmount = goo.buyGooAmount;
        }
        else
        {
            currEnergy = Prefs.GetInt(Constant.CurrEnergy, totalEnergyRange);
            totalBlackGoo = Prefs.GetInt(Constant.TotalBlackGoo, defaultBlackGoo);
        }
        completeLevels = Prefs.GetInt(Constant.CompleteLevels, 0);
    }

    /// <summary>The entry of the per-level goo table, or 0 past its end.</summary>
    public int GooInLevelAt(int index) => index >= 0 && index < gooInLevel.Length ? gooInLevel[index] : 0;
}
