using System.Globalization;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Rewards;

/// <summary>
/// An energy panel: it shows the count, the bar and the countdown of the run's energy timer
/// (<see cref="RegenerationClock"/>, which pays the periods whatever is on screen), spends energy
/// when a level starts, and a rewarded ad buys a refill. The count itself lives in
/// <see cref="GameData.currEnergy"/>.
/// </summary>
public sealed class EnergySystem : Component
{
    public const string TimerKey = "EnergySystemTimer";

    public static EnergySystem? instance;

    public UiLabel? currEnergyUI;
    public UiLabel? energyTimmerUI;
    public UiLabel? deductEnergyUI;
    public UiImage? energyBarUI;
    public UiButton? buyEnergyPopUpButton;
    public UiButton? buyEnergyButton;
    public GameObject? deductEnergy;
    public Transform? buyEnergyStartPos;

    /// <summary>Timer ticks per second of unscaled time; handed to the run's clock.</summary>
    public float timeSpeed = 1f;
    /// <summary>Energy a watched refill ad brings.</summary>
    public int buyEnergyAmount = 4;

    /// <summary>Ticks in one regeneration period (seconds at a <see cref="timeSpeed"/> of 1); must be positive. Handed to the run's clock.</summary>
    public int energyAvailTime = 300;
    /// <summary>The energy cap: regeneration stops at it.</summary>
    public int totalEnergyRange = 20;
    /// <summary>Energy paid at the end of each period; handed to the run's clock.</summary>
    public int energyAmountOnTime = 1;
    /// <summary>Energy a level start costs.</summary>
    public int deductEnergyAmount = 4;
    /// <summary>The countdown shown: whole minutes, then the seconds past them.</summary>
    public int mint;
    public int sec;

    /// <summary>Ticks into the current period, as the run's clock counts them.</summary>
    public int currTime;
    public bool isTimerStarted;

    /// <summary>The countdown stands at a period end whose credit has been paid.</summary>
    public bool isTimeRewardAdded;
    public bool isEnergyLevelFull;

    private int shownEnergy = int.MinValue;
    private int shownRange;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        if (Exists(RegenerationClock.instance))
        {
            RegenerationClock.instance.Adopt(this);
        }
        isEnergyLevelFull = IsEnergyLevelFull();
        if (Exists(GameData.GD))
        {
            ShowEnergy(GameData.GD);
        }
    }

    protected override void Update()
    {
        var data = GameData.GD;
        if (!Exists(data))
        {
            return;
        }
        isEnergyLevelFull = IsEnergyLevelFull();
        var clock = RegenerationClock.instance;
        if (Exists(clock))
        {
            currTime = clock.energyTime;
            isTimerStarted = clock.energyTimerRunning;
        }
        if (isEnergyLevelFull)
        {
            buyEnergyPopUpButton?.gameObject.SetActive(false);
            energyTimmerUI?.gameObject.SetActive(false);
        }
        else
        {
            buyEnergyPopUpButton?.gameObject.SetActive(true);
            energyTimmerUI?.gameObject.SetActive(true);
            CountDown();
        }
        ShowEnergy(data);
    }

    public bool IsEnergyLevelFull() => Exists(GameData.GD) && GameData.GD.currEnergy == totalEnergyRange;

    /// <summary>Starts the run's energy timer if it is not running, keeping the ticks of the current period.</summary>
    public void RestartTimer()
    {
        if (Exists(RegenerationClock.instance))
        {
            RegenerationClock.instance.RestartEnergyTimer();
        }
    }

    /// <summary>Shows the panel, plays the deduction animation and spends the energy; callers check availability first.</summary>
    public void DeductEnergy(int ammount)
    {
        gameObject.SetActive(true);
        if (deductEnergyUI is not null)
        {
            deductEnergyUI.text = ammount.ToString(CultureInfo.InvariantCulture);
        }
        deductEnergy?.SetActive(true);
        LevelStartSpend.Spend(GameData.GD!, ammount);
    }

    /// <summary>The menu's watch-an-ad-for-energy button: asks for a rewarded ad and waits for its reward either way.</summary>
    public void BuyEnergyButton()
    {
        var ads = MaxAdsManager.instance;
        if (!Exists(ads))
        {
            Log.Warning("no ad manager is running; the energy refill cannot be offered");
            return;
        }
        ads.ShowRewardedAdifReady();
        ads.SubscribeOnce(EnergyReward);
    }

    /// <summary>A rewarded ad paid out: the refill flies to the energy counter, which credits it item by item.</summary>
    public void EnergyReward()
    {
        var menu = MenuCanvasManager.MC;
        if (!Exists(this) || !Exists(menu))
        {
            return;
        }
        if (menu.collector is { } collector && buyEnergyStartPos is not null)
        {
            collector.StartCollectEffect(Collector.ItemType.Energy, buyEnergyStartPos, buyEnergyAmount);
        }
        menu.afterEffect = MenuCanvasManager.AfterEffect.EnergyCollected;
        if (buyEnergyButton is not null)
        {
            buyEnergyButton.interactable = false;
        }
    }

    public void EnergyCollectedAfterEffect() => MenuCanvasManager.MC?.buyEnergyPopUp?.SetActive(false);

    private void CountDown() =>
        (mint, sec) = RegenerationClock.ShowCountdown(energyTimmerUI, energyAvailTime, currTime, out isTimeRewardAdded);

    private void ShowEnergy(GameData data)
    {
        if (energyBarUI is not null && totalEnergyRange > 0)
        {
            energyBarUI.fillAmount = (float)data.currEnergy / totalEnergyRange;
        }
        if (currEnergyUI is null || (data.currEnergy == shownEnergy && totalEnergyRange == shownRange))
        {
            return;
        }
        shownEnergy = data.currEnergy;
        shownRange = totalEnergyRange;
        currEnergyUI.text = string.Create(CultureInfo.InvariantCulture, $"{shownEnergy}/{shownRange}");
    }
}
