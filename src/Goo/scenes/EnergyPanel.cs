using System.Numerics;
using Goo.Flow;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Scenes;

/// <summary>The energy panel the menu and the levels share: count, bar, countdown, the buy button and the spend animation.</summary>
public static class EnergyPanel
{
    /// <summary>Builds the panel inactive, with its <see cref="EnergySystem"/> wired; the caller shows it when it should.</summary>
    public static EnergySystem Build(UiRect root, Vector2 position, LevelCatalog catalog, Action openBuyPopup)
    {
        var panel = UiFactory.Panel(root, "Energy", UiAnchors.TopLeft, position, new Vector2(380f, 130f));
        var rect = panel.GetComponent<UiRect>()!;
        panel.gameObject.SetActive(false);
        var bolt = UiFactory.Icon(rect, "Bolt", UiIcon.EnergyBolt, UiTheme.Energy, UiAnchors.Left, new Vector2(70f, 8f), 80f);
        var count = UiFactory.Label(rect, "Count", "", UiTheme.BodySize, UiAnchors.Center, new Vector2(40f, 22f), new Vector2(200f, 60f));
        var bar = UiFactory.Image(rect, "Bar", UiShape.RoundedRect, UiTheme.Energy, UiAnchors.Center, new Vector2(40f, -22f), new Vector2(200f, 22f));
        bar.fillMethod = UiFillMethod.Horizontal;
        bar.emptyColor = UiTheme.Inset;
        var timer = UiFactory.Label(rect, "Timer", "", UiTheme.CaptionSize, UiAnchors.Bottom, new Vector2(40f, -20f), new Vector2(200f, 40f), UiTheme.TextMuted);
        var more = UiFactory.IconButton(rect, "More", UiIcon.EnergyBolt, UiAnchors.Right, new Vector2(-10f, 0f), 70f, openBuyPopup, UiTheme.Success);
        var spent = UiFactory.Label(rect, "Spent", "", UiTheme.HeadingSize, UiAnchors.Bottom, new Vector2(0f, -60f), new Vector2(160f, 90f), UiTheme.Secondary);
        spent.gameObject.SetActive(false);
        var function = spent.gameObject.AddComponent<AnimationFunction>();
        spent.gameObject.AddComponent<UiAnimation>()
            .AddPosition(0f, new Vector2(0f, -60f)).AddPosition(0.9f, new Vector2(0f, -150f), UiEase.EaseOut)
            .AddAlpha(0f, 1f).AddAlpha(0.9f, 0f)
            .onEnd.Add(function.Disable_);
        var energy = panel.gameObject.AddComponent<EnergySystem>();
        energy.currEnergyUI = count;
        energy.energyTimmerUI = timer;
        energy.deductEnergyUI = spent;
        energy.energyBarUI = bar;
        energy.buyEnergyPopUpButton = more;
        energy.deductEnergy = spent.gameObject;
        energy.buyEnergyStartPos = bolt.transform;
        energy.totalEnergyRange = catalog.totalEnergyRange;
        energy.deductEnergyAmount = catalog.deductEnergyAmount;
        energy.buyEnergyAmount = catalog.buyEnergyAmount;
        return energy;
    }
}
