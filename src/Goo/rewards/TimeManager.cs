using System.Globalization;
using Goo.Platform;

namespace Goo.Rewards;

/// <summary>
/// Measures how long the game was away: on creation it adds the ticks of the previous run segment
/// to the wall-clock seconds since that segment's last tick, then keeps both stored on a fixed tick.
/// The energy and goo timers read <see cref="awayTime"/> when they start.
/// </summary>
public sealed class TimeManager : Component
{
    public const string TimeInSecKey = "timeInSec ";
    public const string LeavingTimeKey = "LeavingTime ";

    public static int timeInSec;
    public static int awayTime;

    private static TimeManager? ticking;

    /// <summary>Seconds between two ticks.</summary>
    public float timeSpeed = 1f;
    public DateTimeOffset rewardTime;
    public TimeSpan passedTime;

    protected override void Awake()
    {
        AwayTime();
        // A second copy only recomputes the away time; two ticks would count every second twice.
        if (Exists(ticking) && ticking != this)
        {
            Destroy(gameObject);
            return;
        }
        ticking = this;
        GameObject.DontDestroyOnLoad(gameObject);
        TimeManager_();
        InvokeRepeating(nameof(TimeManager_), timeSpeed, timeSpeed);
    }

    /// <summary>The local wall-clock time, from the device when the host provides one.</summary>
    public static DateTimeOffset Now => new(GameServices.Device?.Now ?? DateTime.Now);

    public static string Format(DateTimeOffset time) => time.ToString("O", CultureInfo.InvariantCulture);

    private void AwayTime()
    {
        var ticks = Prefs.GetInt(TimeInSecKey, 0);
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
        timeInSec = 1;
        awayTime = (int)Math.Min(int.MaxValue, (long)Math.Max(0, ticks) + Math.Abs(passedSeconds));
    }

    public void TimeManager_()
    {
        timeInSec++;
        Prefs.SetInt(TimeInSecKey, timeInSec);
        Prefs.SetString(LeavingTimeKey, Format(Now));
    }
}
