namespace Goo.Scenes;

/// <summary>The levels in play order, the per-level goo table and the shared tuning values.</summary>
public sealed record LevelCatalog
{
    public string[] levels { get; set; } = [];
    public int[] gooInLevel { get; set; } = [20];
    public int totalEnergyRange { get; set; } = 20;
    public int buyEnergyAmount { get; set; } = 4;
    public int deductEnergyAmount { get; set; } = 4;
    public int defaultBlackGoo { get; set; } = 20;
    public int buyGooAmount { get; set; } = 5;
    public int levelRange { get; set; } = 20;

    /// <summary>Gives a scene's game data the table and tuning values of the level list.</summary>
    public void ApplyTo(Goo.Flow.GameData data)
    {
        data.gooInLevel = gooInLevel;
        data.totalEnergyRange = totalEnergyRange;
        data.buyEnergyAmount = buyEnergyAmount;
        data.deductEnergyAmount = deductEnergyAmount;
        data.defaultBlackGoo = defaultBlackGoo;
        data.buyGooAmount = buyGooAmount;
        data.levelRange = levelRange;
    }
}
