using Goo.Platform;

namespace Goo.Flow;

/// <summary>The menu's play button: it spends energy and, when the deduction animation ends, opens the next level.</summary>
public sealed class LevelButton : Component
{
    public int totalLevel = 20;

    public void ButtonClick()
    {
        var data = GameData.GD;
        var menu = MenuCanvasManager.MC;
        if (!Exists(data) || !Exists(menu))
        {
            return;
        }
        if (totalLevel <= 0)
        {
            Log.Warning("no level to open: the level list is empty");
            return;
        }
        // The level opens when the spend animation ends; a second press meanwhile would pay twice.
        if (menu.afterEffect == MenuCanvasManager.AfterEffect.LevelSelected && menu.energySystem?.deductEnergy is { activeSelf: true })
        {
            return;
        }
        if (data.currEnergy < data.deductEnergyAmount)
        {
            menu.buyEnergyPopUp?.SetActive(true);
            return;
        }
        menu.energySystem?.DeductEnergy(data.deductEnergyAmount);
        // A count past the cycle (a damaged save, or fewer levels than before) starts the cycle again too.
        if (data.completeLevels >= totalLevel || data.completeLevels < 0)
        {
            data.completeLevels = 0;
            Prefs.SetInt(Constant.CompleteLevels, 0);
        }
        menu.afterEffect = MenuCanvasManager.AfterEffect.LevelSelected;
    }
}
