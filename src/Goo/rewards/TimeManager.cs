using System.Globalization;
using Goo.Platform;

namespace Goo.Rewards;

/// <summary>
/// Measures how long the game was away: on creation, the wall-clock seconds since the last moment
/// the previous run was seen, which its tick keeps stored. The run's <see cref="RegenerationClock"/>
/// lives on the same object and folds that absence into the energy and goo timers once; after that
/// the clock counts the time played, so no second of it is credited twice.
/// </summary>
public sealed class TimeManager : Component
{
    public const string TimeInSecKey = "timeInSec ";
    public const string LeavingTimeKey = "LeavingTime ";

    /// <summary>Ticks counted this run, stored on each one.</summary>
    public static int timeInSec;
    /// <summary>Whole seconds of wall-clock time since the previous run was last seen.</summary>
    public static int awayTime;

    private static TimeManager? ticking;

    /// <summary>Seconds between two ticks.</summary>
    public float timeSpeed = 1f;
    public DateTimeOffset rewardTime;
    public TimeSpan passedTime;

    private float sinceTick;

    /// <summary>The run's time manager, made by the first scene that needs it.</summary>
    public static void Ensure()
    {
        if (!Exists(ticking))
        {
            new GameObject("TimeManager").AddComponent<TimeManager>();
        }
    }

    protected override void Awake()
    {
        AwayTime();
        // A second copy only recomputes the away time; two ticks would count every second twice.
        if (!KeepFirstInstance(ref ticking))
        {
            return;
        }
        // The absence is folded into the timers before the first tick overwrites the leaving time.
        gameObject.AddComponent<RegenerationClock>();
        TimeManager_();
    }

    /// <summary>Ticks on unscaled time: a paused game is still running.</summary>
    protected override void Update()
    {
        sinceTick += Time.unscaledDeltaTime;
        while (timeSpeed > 0f && sinceTick >= timeSpeed)
        {
            sinceTick -= timeSpeed;
            TimeManager_();
        }
    }

    /// <summary>The local wall-clock time, from the device when the host provides one.</summary>
    public static DateTimeOffset Now => new(GameServices.Device?.Now ?? DateTime.Now);

    public static string Format(DateTimeOffset time) => time.ToString("O", CultureInfo.InvariantCulture);

    private void AwayTime()
    {
        var now = Now;
        var stored = Prefs.GetString(LeavingTimeKey, Format(now));
        var passedSeconds = 0;
        if (DateTimeOffset.TryParseExact(stored, "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out rewardTime))
        {
            passedTime = rewardTime - now;
            passedSeconds = (int)Math.Clamp(Math.Truncate(passedTime.TotalSeconds), -int.MaxValue, int.MaxValue);
        }
        else
        {
            Log.Warning($"stored leaving time \"{stored}\" is not a date-time; no away time is counted for it");
        }
        // The ticks of the last run are not added: the regeneration clock counted them while it ran.
        timeInSec = 1;
        awayTime = Math.Abs(passedSeconds);
    }

    public void TimeManager_()
    {
        timeInSec++;
        Prefs.SetInt(TimeInSecKey, timeInSec);
        // Written every second for as long as the game runs, so formatted without a new string
        // (the round-trip form is at most 33 characters).
        Span<char> stamp = stackalloc char[48];
        Now.TryFormat(stamp, out var written, "O", CultureInfo.InvariantCulture);
        Prefs.SetString(LeavingTimeKey, stamp[..written]);
    }
}
