using Goo.Flow;
using Goo.Platform;

namespace Goo.Rewards;

/// <summary>
/// The menu's black goo supply: it shows the stock and the countdown of the run's goo timer
/// (<see cref="RegenerationClock"/>, which pays it without a cap whatever is on screen), offers the
/// goo gathered while away as a reward in a popup that a rewarded ad can double, and a rewarded ad
/// buys a refill. The stock itself lives in <see cref="GameData.totalBlackGoo"/>.
/// </summary>
public sealed class GooTimeReward : Component
{
    public const string TimerKey = "GooTimeReward";

    public static GooTimeReward? instance;

    public UiLabel? totalGooTextUI;
    public UiLabel? totalGooTimmer;
    public UiLabel? awaryRewardText;
    public UiButton? buyGooPopUpButton;
    public UiButton? buyGooButton;
    public UiButton? clamRewardButton;
    public UiButton? Reward2XButton;
    public Transform? buyGooStartPos;

    /// <summary>Where the claimed away reward starts to fly: the away popup's claim button (the buy start when unset).</summary>
    public Transform? awayRewardStartPos;

    /// <summary>Kept as a scene setting but never read: the run's clock takes its rate in ticks per second from the energy panel.</summary>
    public float timeSpeed = 1f;

    /// <summary>Ticks in one regeneration period (seconds at the clock's usual rate of one tick a second); must be positive. Handed to the run's clock.</summary>
    public int gooAvailTime = 600;

    /// <summary>Most goo the time away can bring, before doubling.</summary>
    public int totalTimeRewardRange = 10;
    /// <summary>Black goo paid at the end of each period; handed to the run's clock.</summary>
    public int gooAmountOnTime = 1;
    /// <summary>Black goo a first run starts with.</summary>
    public int defaultBlackGoo = 20;
    /// <summary>Black goo a watched refill ad brings.</summary>
    public int buyGooAmount = 5;
    /// <summary>The countdown shown: whole minutes, then the seconds past them.</summary>
    public int mint;
    public int sec;

    /// <summary>Ticks into the current period, as the run's clock counts them.</summary>
    public int currTime;
    public int awayReward;

    /// <summary>The countdown stands at a period end whose credit has been paid.</summary>
    public bool isTimeRewardAdded;
    public bool isAwayRewardAvailable;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
    }

    /// <summary>Offers the goo gathered while away, once: a claimed reward is gone from the run's clock, so a later menu visit offers nothing.</summary>
    protected override void Start()
    {
        ShowStock();
        var clock = RegenerationClock.instance;
        if (!Exists(clock))
        {
            return;
        }
        clock.Adopt(this);
        currTime = clock.gooTime;
        if (clock.awayGoo < 1)
        {
            awayReward = 0;
            return;
        }
        var menu = MenuCanvasManager.MC;
        if (Exists(menu))
        {
            menu.ratePopUp?.gameObject.SetActive(false);
        }
        buyGooPopUpButton?.gameObject.SetActive(false);
        totalGooTimmer?.gameObject.SetActive(false);
        isAwayRewardAvailable = true;
        awayReward = Math.Clamp(clock.awayGoo, 0, totalTimeRewardRange);
        clock.SetAwayGoo(awayReward);
        awaryRewardText?.SetCount(awayReward, 2);
        if (Exists(menu))
        {
            menu.AwayGORewardPopUp?.SetActive(true);
        }
        if (clamRewardButton is not null)
        {
            clamRewardButton.interactable = true;
        }
    }

    protected override void Update()
    {
        if (isAwayRewardAvailable || !Exists(GameData.GD))
        {
            return;
        }
        buyGooPopUpButton?.gameObject.SetActive(true);
        totalGooTimmer?.gameObject.SetActive(true);
        var clock = RegenerationClock.instance;
        if (Exists(clock))
        {
            currTime = clock.gooTime;
        }
        (mint, sec) = RegenerationClock.ShowCountdown(totalGooTimmer, gooAvailTime, currTime, out isTimeRewardAdded);
        ShowStock();
    }

    public bool IsGooLimitReached() => Exists(GameData.GD) && GameData.GD.totalBlackGoo == totalTimeRewardRange;

    /// <summary>
    /// The claim button of the away-reward popup: the reward is credited and stored at once, in
    /// the same frame as the clock lets go of it, then flies to the goo counter, which counts it up.
    /// </summary>
    public void ClamAwayReward()
    {
        if (!isAwayRewardAvailable)
        {
            return;
        }
        isAwayRewardAvailable = false;
        if (Exists(RegenerationClock.instance))
        {
            RegenerationClock.instance.ClaimAwayGoo();
        }
        var data = GameData.GD;
        if (Exists(data))
        {
            data.totalBlackGoo = Stock.Plus(data.totalBlackGoo, awayReward);
            Prefs.SetInt(Constant.TotalBlackGoo, data.totalBlackGoo);
        }
        // Like a bought unit, a claimed reward is the player's at once, even if the game is closed a moment later.
        Prefs.Save();
        StartCollectEffect(awayReward, awayRewardStartPos ?? buyGooStartPos, credited: true);
        Reward2XButton?.gameObject.SetActive(false);
        if (clamRewardButton is not null)
        {
            clamRewardButton.interactable = false;
        }
    }

    /// <summary>The double button of the away-reward popup: waits for the next rewarded ad, then asks for one.</summary>
    public void Reward_2X_Button() => SubscribeAndAsk(Reward_2X);

    /// <summary>Doubles the pending away reward; one call per press of the double button.</summary>
    public void Reward_2X()
    {
        if (!Exists(this))
        {
            return;
        }
        Reward2XButton?.gameObject.SetActive(false);
        awayReward *= 2;
        if (isAwayRewardAvailable && Exists(RegenerationClock.instance))
        {
            RegenerationClock.instance.SetAwayGoo(awayReward);
        }
        awaryRewardText?.SetCount(awayReward, 2);
    }

    /// <summary>The menu's watch-an-ad-for-goo button: waits for the next rewarded ad, then asks for one.</summary>
    public void BuyGooButton() => SubscribeAndAsk(GooReward);

    /// <summary>A rewarded ad paid out: the refill flies to the goo counter, which credits it item by item.</summary>
    public void GooReward()
    {
        if (!Exists(this))
        {
            return;
        }
        StartCollectEffect(buyGooAmount, buyGooStartPos, credited: false);
        if (buyGooButton is not null)
        {
            buyGooButton.interactable = false;
        }
    }

    public void GooCollectedAfterEffect()
    {
        var menu = MenuCanvasManager.MC;
        menu?.buyGooPopUp?.SetActive(false);
        menu?.AwayGORewardPopUp?.SetActive(false);
    }

    private static void SubscribeAndAsk(Action listener)
    {
        var ads = MaxAdsManager.instance;
        if (!Exists(ads))
        {
            Log.Warning("no ad manager is running; the goo reward cannot be offered");
            return;
        }
        ads.SubscribeOnce(listener);
        ads.ShowRewardedAdifReady();
    }

    private static void StartCollectEffect(int amount, Transform? from, bool credited)
    {
        var menu = MenuCanvasManager.MC;
        if (!Exists(menu))
        {
            return;
        }
        if (menu.collector is { } collector && from is not null)
        {
            collector.StartCollectEffect(Collector.ItemType.Goo, from, amount, credited);
        }
        menu.afterEffect = MenuCanvasManager.AfterEffect.GooCollected;
    }

    /// <summary>The stock without the goo still flying to it, so the counter counts up as it arrives.</summary>
    private void ShowStock()
    {
        if (totalGooTextUI is null || !Exists(GameData.GD))
        {
            return;
        }
        var menu = MenuCanvasManager.MC;
        var flying = Exists(menu) && menu.collector is { } collector ? collector.creditedGooInFlight : 0;
        totalGooTextUI.SetCount(GameData.GD.totalBlackGoo - flying, 2);
    }
}
