using System.Collections;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Rewards;

/// <summary>
/// The menu's black goo supply: goo comes on a timer while the game runs (without a cap), the
/// time away becomes a claimable reward in a popup that a rewarded ad can double, and a rewarded
/// ad buys a refill. The stock itself lives in <see cref="GameData.totalBlackGoo"/>.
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

    /// <summary>Timer ticks per second.</summary>
    public float timeSpeed = 1f;

    /// <summary>Ticks in one regeneration period; must be positive.</summary>
    public int gooAvailTime = 600;

    /// <summary>Most goo the time away can bring, before doubling.</summary>
    public int totalTimeRewardRange = 10;
    public int gooAmountOnTime = 1;
    public int defaultBlackGoo = 20;
    public int buyGooAmount = 5;
    public int mint;
    public int sec;
    public int currTime = 1;
    public int awayReward;
    public bool isTimeRewardAdded;
    public bool isAwayRewardAvailable;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        var elapsed = (long)TimeManager.awayTime + Prefs.GetInt(TimerKey, 0);
        var periods = elapsed / gooAvailTime;
        ShowStock();
        if (periods < 1)
        {
            // Unlike the energy timer, the goo timer goes on from one tick past the remainder.
            awayReward = 0;
            currTime = (int)(elapsed - (periods * gooAvailTime)) + 1;
            StartCoroutine(StartTimer());
            return;
        }
        var menu = MenuCanvasManager.MC;
        if (Exists(menu))
        {
            menu!.ratePopUp?.gameObject.SetActive(false);
        }
        buyGooPopUpButton?.gameObject.SetActive(false);
        totalGooTimmer?.gameObject.SetActive(false);
        isAwayRewardAvailable = true;
        awayReward = (int)Math.Clamp(periods, 0, totalTimeRewardRange);
        awaryRewardText?.SetCount(awayReward, 2);
        if (Exists(menu))
        {
            menu!.AwayGORewardPopUp?.SetActive(true);
        }
        if (clamRewardButton is not null)
        {
            clamRewardButton.interactable = true;
        }
    }

    protected override void Update()
    {
        var data = GameData.GD;
        if (isAwayRewardAvailable || !Exists(data))
        {
            return;
        }
        buyGooPopUpButton?.gameObject.SetActive(true);
        totalGooTimmer?.gameObject.SetActive(true);
        var intoPeriod = (gooAvailTime + currTime) % gooAvailTime;
        var left = (gooAvailTime - intoPeriod) % 3600;
        sec = left % 60;
        mint = left / 60;
        totalGooTimmer?.SetCountdown(left);
        if (intoPeriod == 0 && !isTimeRewardAdded)
        {
            isTimeRewardAdded = true;
            data!.totalBlackGoo += gooAmountOnTime;
            Prefs.SetInt(Constant.TotalBlackGoo, data.totalBlackGoo);
            currTime = 1;
        }
        else if (intoPeriod >= 1)
        {
            isTimeRewardAdded = false;
        }
        ShowStock();
    }

    public bool IsGooLimitReached() => Exists(GameData.GD) && GameData.GD!.totalBlackGoo == totalTimeRewardRange;

    /// <summary>The claim button of the away-reward popup: the reward flies to the goo counter and the timer starts.</summary>
    public void ClamAwayReward()
    {
        if (!isAwayRewardAvailable)
        {
            return;
        }
        StartCollectEffect(awayReward, awayRewardStartPos ?? buyGooStartPos);
        Reward2XButton?.gameObject.SetActive(false);
        isAwayRewardAvailable = false;
        if (clamRewardButton is not null)
        {
            clamRewardButton.interactable = false;
        }
        StartCoroutine(StartTimer());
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
        StartCollectEffect(buyGooAmount, buyGooStartPos);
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
        ads!.SubscribeOnce(listener);
        ads.ShowRewardedAdifReady();
    }

    private static void StartCollectEffect(int amount, Transform? from)
    {
        var menu = MenuCanvasManager.MC;
        if (!Exists(menu))
        {
            return;
        }
        if (menu!.collector is { } collector && from is not null)
        {
            collector.StartCollectEffect(Collector.ItemType.Goo, from, amount);
        }
        menu.afterEffect = MenuCanvasManager.AfterEffect.GooCollected;
    }

    private IEnumerator StartTimer()
    {
        var tick = new WaitForSeconds(1f / timeSpeed);
        while (true)
        {
            yield return tick;
            currTime++;
            Prefs.SetInt(TimerKey, currTime);
        }
    }

    private void ShowStock()
    {
        if (totalGooTextUI is not null && Exists(GameData.GD))
        {
            totalGooTextUI.SetCount(GameData.GD!.totalBlackGoo, 2);
        }
    }
}
