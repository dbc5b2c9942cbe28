using Goo.Flow;
using Goo.Platform;

namespace Goo.Rewards;

/// <summary>The menu's black goo supply: its defaults for a new player and for a bought refill.</summary>
public sealed class GooTimeReward : Component
{
    public int defaultBlackGoo = 20;
    public int buyGooAmount = 5;

    public void GooCollectedAfterEffect()
    {
        var menu = MenuCanvasManager.MC;
        menu?.buyGooPopUp?.SetActive(false);
        menu?.AwayGORewardPopUp?.SetActive(false);
    }
}
