/*
 * Checks where the ad reward router sends a finished ad's reward: to the menu's handler first,
 * then to the level canvas, then nowhere. Build makes the possible receivers and Router points one
 * manager at all of them for a given reward type. A buy button that has turned non-interactable is
 * the sign that its handler received the reward. The router clears a reference once it has used it
 * for a refill, and this is what moves the next reward along.
 */
using Goo.Flow;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Tests.Rewards;

public sealed class AdRewardManagerTests : IDisposable
{
    private readonly RewardsRig rig = new();

    public void Dispose() => rig.Dispose();

    private sealed record Handlers(EnergySystem Energy, GooTimeReward Goo, CanvasManager Level);

    /// <summary>The menu's energy and goo handlers and a level canvas, each with its buy button in use.</summary>
    private static Handlers Build()
    {
        // Both stocks start low, so a refill has room to be granted.
        RewardsRig.Data(energy: 10, goo: 5);
        var menu = TestMenu.Build();
        var energy = RewardsRig.Make<EnergySystem>("Energy", e =>
        {
            menu.Menu.energySystem = e;
            e.buyEnergyButton = RewardsRig.Button("MenuBuyEnergy");
            e.buyEnergyStartPos = menu.StartPos;
        });
        var goo = RewardsRig.Make<GooTimeReward>("Goo", g =>
        {
            menu.Menu.gooTimeReward = g;
            g.buyGooButton = RewardsRig.Button("MenuBuyGoo");
            g.buyGooStartPos = menu.StartPos;
        });
        var level = RewardsRig.Make<CanvasManager>("LevelCanvas", c =>
        {
            c.buyEnergyButton = RewardsRig.Button("LevelBuyEnergy");
            c.buygooButton = RewardsRig.Button("LevelBuyGoo");
        });
        return new Handlers(energy, goo, level);
    }

    private static AdRewardManager Router(AdRewardManager.RewardType type, Handlers handlers) =>
        RewardsRig.Make<AdRewardManager>("AdRewardManager", m =>
        {
            m.rewardType = type;
            m.energySystem = handlers.Energy;
            m.gooTimeReward = handlers.Goo;
            m.canvasManager = handlers.Level;
        });

    [Fact]
    public void AnEnergyRewardGoesToTheMenuThenToTheLevelThenNowhere()
    {
        var handlers = Build();
        var router = Router(AdRewardManager.RewardType.BuyEnergy, handlers);
        // One frame lets the new objects start before the router is used.
        rig.Engine.Step(1f / 60f);
        Assert.Same(router, AdRewardManager.RM);

        router.Rewared();
        Assert.False(handlers.Energy.buyEnergyButton!.interactable);
        Assert.True(handlers.Level.buyEnergyButton!.interactable);
        // The used reference is cleared, so the next reward can only go to the level.
        Assert.Null(router.energySystem);

        // Passing true grants just as Rewared does; with the menu's reference gone, the level is
        // served.
        router.RewardMananger(true);
        Assert.False(handlers.Level.buyEnergyButton.interactable);
        Assert.Equal(CanvasManager.AfterEffect.EnergyCollected, handlers.Level.afterEffect);
        Assert.Null(router.canvasManager);

        // Both buttons are switched back on, so that a third grant would show by turning one off
        // again.
        handlers.Energy.buyEnergyButton.interactable = true;
        handlers.Level.buyEnergyButton.interactable = true;
        router.Rewared();
        Assert.True(handlers.Energy.buyEnergyButton.interactable);
        Assert.True(handlers.Level.buyEnergyButton.interactable);
    }

    [Fact]
    public void AFalseRewardStateGrantsNothing()
    {
        var handlers = Build();
        var router = Router(AdRewardManager.RewardType.BuyGoo, handlers);
        rig.Engine.Step(1f / 60f);

        // Buttons and references must all stay as they were, so a later true can still be granted.
        router.RewardMananger(false);

        Assert.True(handlers.Goo.buyGooButton!.interactable);
        Assert.True(handlers.Level.buygooButton!.interactable);
        Assert.Same(handlers.Goo, router.gooTimeReward);
        Assert.Same(handlers.Level, router.canvasManager);
    }

    [Fact]
    public void DoublingKeepsItsReferenceButNothingIsDoubledOnceAGooRefillHasClearedIt()
    {
        var handlers = Build();
        var router = Router(AdRewardManager.RewardType._2XGoo, handlers);
        rig.Engine.Step(1f / 60f);
        // Chosen so that each doubling shows: 4 becomes 8, and a second would make 16.
        handlers.Goo.awayReward = 4;

        router.Rewared();
        Assert.Equal(8, handlers.Goo.awayReward);
        // Unlike a refill, doubling leaves the reference in place.
        Assert.Same(handlers.Goo, router.gooTimeReward);

        router.rewardType = AdRewardManager.RewardType.BuyGoo;
        // The refill goes to the menu's goo handler and clears the reference that doubling also
        // needs.
        router.Rewared();
        Assert.False(handlers.Goo.buyGooButton!.interactable);
        Assert.True(handlers.Level.buygooButton!.interactable);

        router.rewardType = AdRewardManager.RewardType._2XGoo;
        router.Rewared();
        // Still 8 and not 16, as there is no handler left to double.
        Assert.Equal(8, handlers.Goo.awayReward);
    }

    [Fact]
    public void AMenuHandlerThatIsGoneLeavesTheRewardToTheLevel()
    {
        var handlers = Build();
        var router = Router(AdRewardManager.RewardType.BuyEnergy, handlers);
        // The router's field still holds the destroyed component, so it has to recognise it as
        // gone and pass on to the level.
        EngineObject.Destroy(handlers.Energy.gameObject);
        rig.Engine.Step(1f / 60f);

        router.Rewared();

        Assert.False(handlers.Level.buyEnergyButton!.interactable);
        // The level's reference is used up in the same single call.
        Assert.Null(router.canvasManager);
    }
}
