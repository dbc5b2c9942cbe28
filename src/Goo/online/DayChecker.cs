using System.Collections;
using System.Globalization;
using Goo.Platform;

namespace Goo.Online;

/// <summary>
/// A once-a-day wait on world time: <see cref="SetTime"/> fixes a target one day ahead of the
/// synchronized time (the device clock corrected by the offset measured at each fetch), stores it,
/// and the countdown runs until then, across restarts. While no wait runs, the text says cashing
/// out is possible once a day.
/// </summary>
public sealed class DayChecker : Component
{
    public const string TargetDateKey = "TargetDate";
    public const string TimeStartNowKey = "TimeStartNow";
    public const string Hint = "*You can Cash Out once in a day.";

    public float dayDurationInSeconds = 86400f;
    public UiLabel? remainingTimeText;
    public DateTime targetDate;
    public TimeSpan timeOffset;
    public bool StartNow;

    // What the last countdown step found, so its log lines and store write happen once per change.
    private bool? dayOverShown;
    private long shownSecond = long.MinValue;

    /// <summary>Device time corrected to world time.</summary>
    public DateTime SynchronizedNow => WorldTime.DeviceNow + timeOffset;

    protected override void Start() => StartCoroutine(Synchronize(writeHint: true));

    protected override void Update()
    {
        if (StartNow)
        {
            CheckDay();
        }
    }

    /// <summary>Starts a one-day wait from now, by world time.</summary>
    public void SetTime()
    {
        targetDate = SynchronizedNow.AddSeconds(dayDurationInSeconds);
        SaveTargetDate();
    }

    /// <summary>One countdown step.</summary>
    public void CheckDay()
    {
        var now = SynchronizedNow;
        var over = now >= targetDate;
        if (dayOverShown != over)
        {
            dayOverShown = over;
            Log.Info($"{WorldTime.Format(now)} {WorldTime.Format(targetDate)}");
            if (over)
            {
                Log.Info("The day is over!");
                Prefs.SetInt(TimeStartNowKey, 0);
                SetText(Hint);
            }
        }
        if (over)
        {
            return;
        }

        var left = targetDate - now;
        var second = (long)Math.Floor(left.TotalSeconds);
        if (second != shownSecond)
        {
            shownSecond = second;
            SetText(string.Format(CultureInfo.InvariantCulture, "Next day in: {0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds));
        }
    }

    private void SaveTargetDate()
    {
        Prefs.SetString(TargetDateKey, WorldTime.Format(targetDate));
        Prefs.SetInt(TimeStartNowKey, 1);
        Prefs.Save();
        dayOverShown = null;
        StartCoroutine(Synchronize(writeHint: false));
    }

    private IEnumerator Synchronize(bool writeHint)
    {
        // Without a backend the wait counts on the device clock, as after a failed fetch.
        if (WorldTime.Available)
        {
            var request = WorldTime.Fetch();
            yield return request;
            if (WorldTime.TryRead(request, out var world))
            {
                timeOffset = world.ToLocalTime().DateTime - WorldTime.DeviceNow;
            }
        }

        targetDate = DateTime.MinValue;
        if (Prefs.HasKey(TargetDateKey) && !WorldTime.TryParse(Prefs.GetString(TargetDateKey), out targetDate))
        {
            Log.Warning($"the stored {TargetDateKey} is not a date-time; the wait counts as over");
        }
        if (Prefs.GetInt(TimeStartNowKey, 0) == 1)
        {
            StartNow = true;
        }
        else if (writeHint)
        {
            SetText(Hint);
        }
    }

    private void SetText(string text)
    {
        if (remainingTimeText is not null)
        {
            remainingTimeText.text = text;
        }
    }
}
