using Goo.Flow;
using Goo.Platform;

namespace Goo.Rewards;

/// <summary>
/// Energy and black goo come back while the game runs, whatever is on screen: this run-long clock
/// counts both regeneration timers on unscaled time (a paused level is still time played) and
/// pays each period as it ends. The time away is folded into both timers once, when the run's
/// <see cref="TimeManager"/> starts: energy gets one per whole period of it, goo keeps it as the
/// away reward until the menu's popup is claimed. Both timers are stored under their keys on every
/// change, in the same frame as what they pay, so a kill never pays twice nor loses a period.
/// </summary>
public sealed class RegenerationClock : Component
{
    public static RegenerationClock? instance;

    /// <summary>Timer ticks per second of unscaled time; at 1 a tick is a second, as is each second away.</summary>
    public float timeSpeed = 1f;

    /// <summary>Ticks in one energy period (seconds at a <see cref="timeSpeed"/> of 1); must be positive.</summary>
    public int energyAvailTime = 300;
    /// <summary>Energy paid at the end of each period in play.</summary>
    public int energyAmountOnTime = 1;

    /// <summary>Ticks in one goo period (seconds at a <see cref="timeSpeed"/> of 1); must be positive.</summary>
    public int gooAvailTime = 600;
    /// <summary>Black goo paid at the end of each period.</summary>
    public int gooAmountOnTime = 1;

    /// <summary>Ticks into the energy period; until the run's first payment it also holds the periods away.</summary>
    public int energyTime;

    /// <summary>The energy timer counts only while energy is below the cap.</summary>
    public bool energyTimerRunning = true;

    /// <summary>Ticks into the goo period; past its end while goo cannot be paid (a level paused or out of goo).</summary>
    public int gooTime;

    /// <summary>Whole goo periods of the time away, waiting for the menu's away-reward popup.</summary>
    public int awayGoo;

    private bool awayEnergyPaid;
    private float sinceTick;

    protected override void Awake()
    {
        if (!KeepFirstInstance(ref instance))
        {
            return;
        }
        var away = (long)Math.Max(0, TimeManager.awayTime);
        energyTime = Saturate(Math.Max(0, Prefs.GetInt(EnergySystem.TimerKey, 0)) + away);
        var goo = Math.Max(0, Prefs.GetInt(GooTimeReward.TimerKey, 0)) + away;
        awayGoo = Saturate(goo / gooAvailTime);
        gooTime = (int)(goo % gooAvailTime);
        Prefs.SetInt(EnergySystem.TimerKey, energyTime);
        StoreGoo();
    }

    /// <summary>The run's energy panel carries the energy tuning of its scene.</summary>
    public void Adopt(EnergySystem panel)
    {
        timeSpeed = panel.timeSpeed;
        energyAvailTime = Math.Max(1, panel.energyAvailTime);
        energyAmountOnTime = panel.energyAmountOnTime;
    }

    /// <summary>The menu's goo supply carries the goo tuning; the ticks already counted are kept, in periods of the new length.</summary>
    public void Adopt(GooTimeReward supply)
    {
        var ticks = gooTime + ((long)awayGoo * gooAvailTime);
        gooAvailTime = Math.Max(1, supply.gooAvailTime);
        gooAmountOnTime = supply.gooAmountOnTime;
        awayGoo = Saturate(ticks / gooAvailTime);
        gooTime = (int)(ticks % gooAvailTime);
        StoreGoo();
    }

    /// <summary>Keeps the away reward as offered (capped, or doubled by an ad) until it is claimed.</summary>
    public void SetAwayGoo(int periods)
    {
        awayGoo = Math.Max(0, periods);
        StoreGoo();
    }

    /// <summary>Hands the away reward over once: it is no longer waiting, in memory or in the store.</summary>
    public int ClaimAwayGoo()
    {
        var claimed = awayGoo;
        awayGoo = 0;
        StoreGoo();
        return claimed;
    }

    /// <summary>Starts the energy timer if it is not running, keeping the ticks of the current period.</summary>
    public void RestartEnergyTimer() => energyTimerRunning = true;

    protected override void Update()
    {
        var data = GameData.GD;
        if (Exists(data))
        {
            FollowEnergyCap(data);
        }
        sinceTick += Time.unscaledDeltaTime;
        var tick = 1f / timeSpeed;
        while (timeSpeed > 0f && sinceTick >= tick)
        {
            sinceTick -= tick;
            Tick(data);
        }
        PayEnergy(data);
        PayGoo(data);
    }

    private void Tick(GameData? data)
    {
        if (energyTimerRunning && !(Exists(data) && IsFull(data)))
        {
            energyTime = Stock.OneMore(energyTime);
            Prefs.SetInt(EnergySystem.TimerKey, energyTime);
        }
        gooTime = Stock.OneMore(gooTime);
        StoreGoo();
    }

    /// <summary>At the cap the energy timer stops; below it again a fresh period begins.</summary>
    private void FollowEnergyCap(GameData data)
    {
        var full = IsFull(data);
        if (full && awayEnergyPaid)
        {
            energyTimerRunning = false;
        }
        else if (!full && !energyTimerRunning)
        {
            energyTimerRunning = true;
            energyTime = 0;
            Prefs.SetInt(EnergySystem.TimerKey, energyTime);
        }
    }

    private void PayEnergy(GameData? data)
    {
        if (!Exists(data))
        {
            return;
        }
        int credit;
        if (!awayEnergyPaid)
        {
            // One energy per whole period away, whatever the amount per period in play is.
            awayEnergyPaid = true;
            credit = energyTime / energyAvailTime;
            energyTime %= energyAvailTime;
        }
        else if (energyTime >= energyAvailTime)
        {
            credit = energyAmountOnTime * (energyTime / energyAvailTime);
            energyTime %= energyAvailTime;
        }
        else
        {
            return;
        }
        if (credit > 0 && data.currEnergy < data.totalEnergyRange)
        {
            data.currEnergy = (int)Math.Min(data.totalEnergyRange, (long)data.currEnergy + credit);
            Prefs.SetInt(Constant.CurrEnergy, data.currEnergy);
        }
        Prefs.SetInt(EnergySystem.TimerKey, energyTime);
    }

    /// <summary>
    /// Goo is paid where it can be used: outside a level, or in a level being played or out of goo
    /// (as new balls from the spawner; out of goo, the offer closes and play goes on) or over (into
    /// the stock it hands on). While a level is paused or leaving, or before the counters are
    /// loaded, the period waits.
    /// </summary>
    private void PayGoo(GameData? data)
    {
        if (gooTime < gooAvailTime)
        {
            return;
        }
        var manager = GameManager.GM;
        var inLevel = Exists(manager);
        var state = inLevel ? manager!.gameState : GameManager.GameState.None;
        if (inLevel && state is not (GameManager.GameState.Started or GameManager.GameState.GooFinished or GameManager.GameState.LevelCompleted or GameManager.GameState.LevelFailed))
        {
            return;
        }
        if (!Exists(data))
        {
            return;
        }
        var credit = Saturate((long)gooAmountOnTime * (gooTime / gooAvailTime));
        gooTime %= gooAvailTime;
        StoreGoo();
        Prefs.SetInt(Constant.TotalBlackGoo, Stock.Plus(Prefs.GetInt(Constant.TotalBlackGoo, data.totalBlackGoo), credit));
        data.totalBlackGoo = Stock.Plus(data.totalBlackGoo, credit);
        if (!inLevel)
        {
            return;
        }
        data.totalGooOnLevelStart = Stock.Plus(data.totalGooOnLevelStart, credit);
        CanvasManager.UpdateGooIfAlive();
        if (state == GameManager.GameState.Started)
        {
            GameManager.Spawner?.CreateGoo(credit);
        }
        else if (state == GameManager.GameState.GooFinished && Exists(CanvasManager.CM))
        {
            CanvasManager.CM.GooArrived(credit);
        }
    }

    /// <summary>
    /// Seconds shown to the end of a period, <paramref name="ticks"/> into it (a period of an hour
    /// or more shows its part below the hour); <paramref name="periodStart"/> when none has passed yet.
    /// </summary>
    private static int SecondsLeft(int period, int ticks, out bool periodStart)
    {
        period = Math.Max(1, period);
        var intoPeriod = Math.Max(0, ticks) % period;
        periodStart = intoPeriod == 0;
        return (period - intoPeriod) % 3600;
    }

    /// <summary>Shows on <paramref name="label"/> the countdown of a period <paramref name="ticks"/> into it, and returns it in minutes and seconds.</summary>
    public static (int Minutes, int Seconds) ShowCountdown(UiLabel? label, int period, int ticks, out bool periodStart)
    {
        var left = SecondsLeft(period, ticks, out periodStart);
        label?.SetCountdown(left);
        return (left / 60, left % 60);
    }

    private static bool IsFull(GameData data) => data.currEnergy >= data.totalEnergyRange;

    private void StoreGoo() => Prefs.SetInt(GooTimeReward.TimerKey, Saturate(gooTime + ((long)awayGoo * gooAvailTime)));

    private static int Saturate(long value) => (int)Math.Min(int.MaxValue, value);
}
