using System.Collections;
using System.Globalization;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Rewards;

/// <summary>
/// An energy panel: energy comes back one regeneration period at a time while the game runs and
/// one per whole period for the time it was away; starting a level spends it, and a rewarded ad
/// buys a refill. The count itself lives in <see cref="GameData.currEnergy"/>.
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

    /// <summary>Timer ticks per second.</summary>
    public float timeSpeed = 1f;
    public int buyEnergyAmount = 4;

    /// <summary>Ticks in one regeneration period; must be positive.</summary>
    public int energyAvailTime = 300;
    public int totalEnergyRange = 20;
    public int energyAmountOnTime = 1;
    public int deductEnergyAmount = 4;
    public int mint;
    public int sec;
    public int currTime = 1;
    public bool isTimerStarted;
    public bool isTimeRewardAdded;
    public bool isEnergyLevelFull;

    private Coroutine? timer;
    private bool started;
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
        started = true;
        var elapsed = (long)TimeManager.awayTime + Prefs.GetInt(TimerKey, 0);
        var periods = elapsed / energyAvailTime;
        var data = GameData.GD;
        if (periods >= 1 && Exists(data))
        {
            // One energy per whole period away, whatever the in-game amount per period is.
            data!.currEnergy = (int)Math.Clamp(data.currEnergy + periods, 0, totalEnergyRange);
            Prefs.SetInt(Constant.CurrEnergy, data.currEnergy);
            ShowEnergy(data);
        }
        currTime = (int)(elapsed - (periods * energyAvailTime));
        timer = StartCoroutine(StartTimer());
        isEnergyLevelFull = IsEnergyLevelFull();
    }

    /// <summary>Hiding the panel ends its tick; showing it again carries on from the same tick.</summary>
    protected override void OnEnable()
    {
        if (started && isTimerStarted)
        {
            RestartTimer();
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
        if (isEnergyLevelFull)
        {
            buyEnergyPopUpButton?.gameObject.SetActive(false);
            energyTimmerUI?.gameObject.SetActive(false);
        }
        else
        {
            if (!isTimerStarted)
            {
                // Energy just fell below the cap: a new period begins.
                currTime = 1;
                timer = StartCoroutine(StartTimer());
            }
            buyEnergyPopUpButton?.gameObject.SetActive(true);
            energyTimmerUI?.gameObject.SetActive(true);
            CountDown(data!);
        }
        ShowEnergy(data!);
    }

    public bool IsEnergyLevelFull() => Exists(GameData.GD) && GameData.GD!.currEnergy == totalEnergyRange;

    /// <summary>Starts the tick routine if it is not running, keeping the ticks of the current period.</summary>
    public void RestartTimer()
    {
        if (timer is not { IsRunning: true })
        {
            timer = StartCoroutine(StartTimer());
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
        var data = GameData.GD!;
        data.currEnergy -= ammount;
        Prefs.SetInt(Constant.CurrEnergy, data.currEnergy);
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
        ads!.ShowRewardedAdifReady();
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
        if (menu!.collector is { } collector && buyEnergyStartPos is not null)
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

    private IEnumerator StartTimer()
    {
        isTimerStarted = true;
        var tick = new WaitForSeconds(1f / timeSpeed);
        while (!isEnergyLevelFull)
        {
            yield return tick;
            currTime++;
            Prefs.SetInt(TimerKey, currTime);
        }
        isTimerStarted = false;
    }

    private void CountDown(GameData data)
    {
        var intoPeriod = (energyAvailTime + currTime) % energyAvailTime;
        var left = (energyAvailTime - intoPeriod) % 3600;
        sec = left % 60;
        mint = left / 60;
        energyTimmerUI?.SetCountdown(left);
        if (intoPeriod == 0 && !isTimeRewardAdded)
        {
            isTimeRewardAdded = true;
            data.currEnergy = Math.Clamp(data.currEnergy + energyAmountOnTime, 0, totalEnergyRange);
            isEnergyLevelFull = IsEnergyLevelFull();
            Prefs.SetInt(Constant.CurrEnergy, data.currEnergy);
            currTime = 1;
        }
        else if (intoPeriod >= 1)
        {
            isTimeRewardAdded = false;
        }
    }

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
