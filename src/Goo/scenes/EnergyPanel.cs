using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Scenes;

/// <summary>The energy panel the menu and the levels share: count, bar, countdown, the buy button and the spend animation.</summary>
public static class EnergyPanel
{
    /// <summary>Builds the panel inactive, with its <see cref="EnergySystem"/> wired; the caller shows it when it should.</summary>
    public static EnergySystem Build(UiRect root, Vector2 position, LevelCatalog catalog, Action openBuyPopup)
    {
        var panel = CounterPanel.Build(root, "Energy", position, ("Bolt", CurrencyArt.EnergyBolt), CurrencyArt.Energy, withBar: true, openBuyPopup);
        var spent = UiFactory.Label(panel.Rect, "Spent", "", UiTheme.HeadingSize, UiAnchors.Bottom, new Vector2(0f, -60f), new Vector2(160f, 90f), UiTheme.Secondary);
        spent.gameObject.SetActive(false);
        var function = spent.gameObject.AddComponent<AnimationFunction>();
        spent.gameObject.AddComponent<UiAnimation>()
            .AddPosition(0f, new Vector2(0f, -60f)).AddPosition(0.9f, new Vector2(0f, -150f), UiEase.EaseOut)
            .AddAlpha(0f, 1f).AddAlpha(0.9f, 0f)
            .onEnd.Add(function.Disable_);
        var energy = panel.Panel.gameObject.AddComponent<EnergySystem>();
        energy.currEnergyUI = panel.Count;
        energy.energyTimmerUI = panel.Timer;
        energy.deductEnergyUI = spent;
        energy.energyBarUI = panel.Bar;
        energy.buyEnergyPopUpButton = panel.More;
        energy.deductEnergy = spent.gameObject;
        energy.buyEnergyStartPos = panel.Icon.transform;
        energy.totalEnergyRange = catalog.totalEnergyRange;
        energy.deductEnergyAmount = catalog.deductEnergyAmount;
        energy.buyEnergyAmount = catalog.buyEnergyAmount;
        return energy;
    }
}
