using System.Collections;
using Goo.Platform;

namespace Goo.Online;

/// <summary>
/// The shared world-time source of the cash-out timer. Each fetch keeps the server's time as
/// date-time text and its date and time-of-day pieces. The time is kept on the server's own clock
/// (the backend's withdrawal-day zone), not turned into the device's zone, so every player's date
/// changes when the server's withdrawal day does.
/// </summary>
public sealed class TimeManger : Component
{
    public static TimeManger? sharedInstance;

    public string _timeData = "";
    public string _currentTime = "";
    public string _currentDate = "";
    public DateTime serverTime = DateTime.MinValue;

    /// <summary>True once a fetch has succeeded in this run.</summary>
    public bool HasServerTime { get; private set; }

    protected override void Awake()
    {
        if (!Exists(sharedInstance))
        {
            sharedInstance = this;
        }
        Refresh();
    }

    protected override void Start()
    {
        Log.Info("TimeManager script is Ready.");
        StartCoroutine(getMyTime());
    }

    /// <summary>Fetches the world time and refreshes the fields; a failure, or no backend to ask, keeps the previous time.</summary>
    public IEnumerator getMyTime()
    {
        if (!WorldTime.Available)
        {
            yield break;
        }
        var request = WorldTime.Fetch();
        yield return request;
        if (WorldTime.TryRead(request, out var time))
        {
            serverTime = time.DateTime;
            HasServerTime = true;
        }
        Refresh();
    }

    /// <summary>The date as month, day and year digits run together (January 5, 2026 gives 1052026).</summary>
    public int getCurrentDateNow() => DateNumber.From(DateOnly.FromDateTime(serverTime));

    private void Refresh()
    {
        _timeData = WorldTime.Format(serverTime);
        var pieces = _timeData.Split(' ');
        _currentDate = pieces[0];
        _currentTime = pieces[1];
    }
}
