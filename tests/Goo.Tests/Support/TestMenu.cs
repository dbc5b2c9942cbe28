/*
 * Builds a menu for reward tests without loading the menu scene. Build makes the collector and
 * rate popup first, because the menu's setup step assigns both before the menu wakes. The
 * properties read the menu's current fields, so they follow any later change to them.
 */
using Goo.Flow;
using Goo.Platform;

namespace Goo.Tests.Support;

/// <summary>A bare menu canvas: its collect effect with plain items, the three popups and the rate popup.</summary>
internal sealed class TestMenu
{
    private TestMenu(MenuCanvasManager menu)
    {
        Menu = menu;
    }

    public MenuCanvasManager Menu { get; }

    public Collector Collector => Menu.collector!;

    public GameObject BuyEnergyPopUp => Menu.buyEnergyPopUp!;

    public GameObject BuyGooPopUp => Menu.buyGooPopUp!;

    public GameObject AwayPopUp => Menu.AwayGORewardPopUp!;

    public RatePopUp RatePopUp => Menu.ratePopUp!;

    public Transform StartPos { get; } = new GameObject("Start").transform;

    public static TestMenu Build()
    {
        // Make keeps the object inactive until this setup has run, so the collector wakes with its
        // templates and end positions already set.
        var collector = RewardsRig.Make<Collector>("Collector", c =>
        {
            c.energy = new Template("EnergyItem", () => new GameObject("EnergyItem"));
            c.goo = new Template("GooItem", () => new GameObject("GooItem"));
            c.energyEndPos = new GameObject("EnergyCounter").transform;
            c.gooEndPos = new GameObject("GooCounter").transform;
        });
        var rate = RewardsRig.Make<RatePopUp>("RatePopUp");
        var menu = RewardsRig.Make<MenuCanvasManager>("MenuCanvas", m =>
        {
            m.collector = collector;
            m.ratePopUp = rate;
            m.buyEnergyPopUp = new GameObject("BuyEnergy");
            m.buyGooPopUp = new GameObject("BuyGoo");
            m.AwayGORewardPopUp = new GameObject("AwayReward");
            // Starts hidden, so a test can tell when the menu shows it.
            m.AwayGORewardPopUp.SetActive(false);
        });
        return new TestMenu(menu);
    }
}
