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
        if (data!.currEnergy < data.deductEnergyAmount)
        {
            menu!.buyEnergyPopUp?.SetActive(true);
            return;
        }
        menu!.energySystem?.DeductEnergy(data.deductEnergyAmount);
        if (data.completeLevels == totalLevel)
        {
            data.completeLevels = 0;
            Prefs.SetInt(Constant.CompleteLevels, 0);
        }
        menu.afterEffect = MenuCanvasManager.AfterEffect.LevelSelected;
    }
}
