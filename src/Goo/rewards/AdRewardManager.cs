using Goo.Flow;
using Goo.Platform;

namespace Goo.Rewards;

/// <summary>
/// Routes one rewarded-ad reward of a configured kind to the menu's handler or, once that is used
/// or gone, to the level's canvas. Each reference is used once and then cleared, so one router
/// grants at most one menu refill and one in-level refill until its scene is loaded again; the
/// away reward's doubling keeps its reference.
/// </summary>
public sealed class AdRewardManager : Component
{
    public enum RewardType
    {
        None = 0,
        BuyEnergy = 1,
        BuyGoo = 2,
        _2XGoo = 3,
    }

    public static AdRewardManager? RM;

    public RewardType rewardType;
    public EnergySystem? energySystem;
    public GooTimeReward? gooTimeReward;
    public CanvasManager? canvasManager;

    protected override void Awake()
    {
        if (!Exists(RM))
        {
            RM = this;
        }
    }

    /// <summary>Grants the reward when <paramref name="Rewardstate"/> says the ad earned it.</summary>
    public void RewardMananger(bool Rewardstate)
    {
        if (Rewardstate)
        {
            Rewared();
        }
    }

    public void Rewared()
    {
        switch (rewardType)
        {
            case RewardType.BuyEnergy:
                BuyEnergy();
                break;
            case RewardType.BuyGoo:
                BuyGoo();
                break;
            case RewardType._2XGoo:
                Reward_2X();
                break;
        }
    }

    private void BuyEnergy() => GrantOnce(ref energySystem, static menu => menu.EnergyReward(), static level => level.EnergyReward());

    private void BuyGoo() => GrantOnce(ref gooTimeReward, static menu => menu.GooReward(), static level => level.GooReward());

    /// <summary>Grants through the menu's handler if it is set and alive, else through the level's; the one used is cleared.</summary>
    private void GrantOnce<T>(ref T? menuHandler, Action<T> menuReward, Action<CanvasManager> levelReward)
        where T : Component
    {
        if (Exists(menuHandler))
        {
            var menu = menuHandler;
            menuHandler = null;
            menuReward(menu);
        }
        else if (Exists(canvasManager))
        {
            var level = canvasManager;
            canvasManager = null;
            levelReward(level);
        }
    }

    private void Reward_2X()
    {
        if (Exists(gooTimeReward))
        {
            gooTimeReward.Reward_2X();
        }
    }
}
