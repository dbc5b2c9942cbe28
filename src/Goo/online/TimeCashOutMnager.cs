using System.Collections;
using System.Globalization;
using Goo.Platform;

namespace Goo.Online;

/// <summary>
/// Guards the cash-out button with a cooldown on world time. The cooldown's start (world time of
/// day and date) is stored, so quitting, moving the device clock or speeding the game up does not
/// shorten it: when the local countdown runs out the world time is fetched again and the button
/// is enabled only if it confirms the cooldown is over or the date has changed.
/// </summary>
public sealed class TimeCashOutMnager : Component
{
    public const string Standby = "Standby";
    public const string FreeText = "*You can withdraw 200 sats in a day.";
    public const string NotReadyText = "Statas: Not ready";
    public const string CheckingText = "Checking the time";

    /// <summary>First wait before checking again when the world time could not be fetched at all; it doubles up to four minutes.</summary>
    public const float RetrySeconds = 15f;

    private const float LongestRetrySeconds = 240f;

    public static TimeCashOutMnager? instance;

    public UiLabel? timeLabel;
    public UiButton? timerButton;
    public UiImage? _progress;
    public int hours = 23;
    public int minutes = 59;
    public int seconds = 59;
    public bool _timerComplete;
    public bool _timerIsReady;
    public TimeSpan _startTime;
    public TimeSpan _endTime;
    public TimeSpan _remainingTime;
    public double timer;
    public float _value = 1f;
    public string Timeformat = "";
    public string DataName = "CashOutStartTime";
    public string DataName_2 = "CashOutStartDate";

    /// <summary>Raised when a cooldown is requested, for captions that count the same day.</summary>
    public event Action? CooldownStarted;

    private long shownSecond = long.MinValue;
    private float retrySeconds = RetrySeconds;

    protected override void Start()
    {
        // A copy made with a later menu gives way to the timer that already guards the button.
        if (Exists(instance) && instance != this)
        {
            return;
        }
        instance = this;
        if (Prefs.GetString(DataName).Length == 0)
        {
            Log.Info("==> Enableing button");
            enableButton();
        }
        else
        {
            disableButton();
            StartCoroutine(CheckTime());
        }
    }

    protected override void Update()
    {
        if (!_timerIsReady || _timerComplete || Prefs.GetString(DataName).Length == 0)
        {
            return;
        }

        _value -= Time.deltaTime / (float)_endTime.TotalSeconds;
        ShowProgress();
        timer += Time.deltaTime * -1000f;
        var second = (long)Math.Ceiling(timer / 1000.0);
        if (second != shownSecond)
        {
            shownSecond = second;
            SetLabel("Come back in " + GetRemainingTime(timer) + " to more Withdrawal");
        }
        if (_value <= 0f && !_timerComplete)
        {
            validateTime();
            _timerComplete = true;
        }
    }

    /// <summary>Starts a cooldown; the withdrawal calls it when a payment fills the day's allowance.</summary>
    public void rewardClicked()
    {
        Log.Info("==> Claim Button Clicked");
        Prefs.SetString(DataName, Standby);
        Prefs.Save();
        CooldownStarted?.Invoke();
        StartCoroutine(CheckTime());
    }

    /// <summary>Fetches the world time, then decides whether the cooldown runs or is over.</summary>
    public IEnumerator CheckTime()
    {
        disableButton();
        SetLabel(CheckingText);
        Log.Info("==> Checking for new time");
        var source = TimeManger.sharedInstance;
        if (!Exists(source))
        {
            Log.Error("no world-time source in the scene; the cash-out button stays disabled");
            yield break;
        }
        yield return source.StartCoroutine(source.getMyTime());
        updateTime(source);
        Log.Info("==> Time check complete!");
    }

    /// <summary>The remaining time: days, hours and minutes from one day up, else hours, minutes and seconds.</summary>
    public string GetRemainingTime(double ms)
    {
        var span = TimeSpan.FromMilliseconds(Math.Max(0.0, ms));
        Timeformat = span.Days >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Days, span.Hours, span.Minutes)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
        return Timeformat;
    }

    private void updateTime(TimeManger source)
    {
        // Without any world time this run the start cannot be judged (or stored): look again soon
        // rather than leave the button dead for the rest of the session.
        if (!source.HasServerTime)
        {
            if (!WorldTime.Available)
            {
                // No backend to ask: no world time will come this run, and no cash-out either.
                return;
            }
            Log.Warning($"the world time is not known yet; the cash-out timer checks again in {retrySeconds:0} s");
            Invoke(nameof(CheckAgain), retrySeconds);
            retrySeconds = Math.Min(retrySeconds * 2f, LongestRetrySeconds);
            return;
        }
        retrySeconds = RetrySeconds;

        var stored = Prefs.GetString(DataName);
        if (stored == Standby)
        {
            Prefs.SetString(DataName, source._currentTime);
            Prefs.SetInt(DataName_2, source.getCurrentDateNow());
            Prefs.Save();
            Log.Info("Day had passed - configuring now");
            _configTimerSettings(source);
            return;
        }

        var today = DateOnly.FromDateTime(source.serverTime);
        if (!DateNumber.TryRead(Prefs.GetInt(DataName_2), out var started) || !TryReadTimeOfDay(stored, out _))
        {
            Log.Warning("the stored cash-out start is not readable; the button is freed");
            enableButton();
            return;
        }
        if (today > started)
        {
            Log.Info("Day has passed");
            enableButton();
        }
        else if (today == started)
        {
            Log.Info("Same Day - configuring now");
            _configTimerSettings(source);
        }
        else
        {
            Log.Info("error with date");
        }
    }

    private void CheckAgain() => StartCoroutine(CheckTime());

    private void _configTimerSettings(TimeManger source)
    {
        TryReadTimeOfDay(Prefs.GetString(DataName), out _startTime);
        _endTime = new TimeSpan(hours, minutes, seconds);
        TryReadTimeOfDay(source._currentTime, out var now);
        var elapsed = now - _startTime;
        _remainingTime = _endTime - elapsed;
        timer = _remainingTime.TotalMilliseconds;
        _value = (float)_remainingTime.TotalSeconds / (float)_endTime.TotalSeconds;
        ShowProgress();
        Log.Info("remainingTime: " + _remainingTime.ToString("c", CultureInfo.InvariantCulture));
        shownSecond = long.MinValue;
        if (elapsed >= _endTime)
        {
            _timerComplete = true;
            enableButton();
        }
        else
        {
            _timerComplete = false;
            disableButton();
            _timerIsReady = true;
        }
    }

    private void validateTime()
    {
        Log.Info("==> Validating time to make sure no speed hack!");
        StartCoroutine(CheckTime());
    }

    private void enableButton()
    {
        if (timerButton is not null)
        {
            timerButton.interactable = true;
        }
        SetLabel(FreeText);
        _value = 0f;
        ShowProgress();
    }

    private void disableButton()
    {
        if (timerButton is not null)
        {
            timerButton.interactable = false;
        }
        SetLabel(NotReadyText);
    }

    private void ShowProgress()
    {
        if (_progress is not null)
        {
            _progress.fillAmount = Math.Clamp(_value, 0f, 1f);
        }
    }

    private void SetLabel(string text)
    {
        if (timeLabel is not null)
        {
            timeLabel.text = text;
        }
    }

    private static bool TryReadTimeOfDay(string text, out TimeSpan time) =>
        TimeSpan.TryParseExact(text, "hh\\:mm\\:ss", CultureInfo.InvariantCulture, out time) && time < TimeSpan.FromDays(1);
}
