using Goo.Platform;

namespace Goo.Rewards;

/// <summary>
/// Sends the game's progression events: an event number picks a row of the table, whose event is
/// logged with its one parameter. Events go out only once the analytics service has confirmed at
/// start that it is usable; until then, or after a failed check, they are dropped, not queued.
/// </summary>
public sealed class EventsCalling : Component
{
    public const int NextLevel = 1;
    public const int Home = 2;
    public const int Restart = 3;

    public static EventsCalling? instance;

    /// <summary>The event table, indexed by event number; row 0 is not sent by the game.</summary>
    public EvnetsCallingData[] eventsData =
    [
        new("game_progression", "progression_step", 0),
        new("level_next", "progression_step", NextLevel),
        new("level_home", "progression_step", Home),
        new("level_restart", "progression_step", Restart),
    ];

    public AnalyticsApp? app;

    // Written once by the check's completion on a worker thread, read on the main thread.
    public volatile bool fbinitlized;

    protected override void Awake() => KeepFirstInstance(ref instance);

    protected override void Start()
    {
        var analytics = GameServices.Analytics;
        analytics.CheckAndFixDependenciesAsync().ContinueWith(
            check =>
            {
                if (check.IsCompletedSuccessfully && check.Result == DependencyStatus.Available)
                {
                    app = analytics.DefaultApp;
                    fbinitlized = true;
                    return;
                }
                var status = check.IsCompletedSuccessfully ? check.Result.ToString() : check.Exception?.GetBaseException().Message ?? "cancelled";
                Log.Error($"Could not resolve all analytics dependencies: {status}");
            },
            TaskScheduler.Default);
    }

    /// <summary>Sends the event of row <paramref name="eventNumber"/> if analytics is usable.</summary>
    public void LogEvent(int eventNumber)
    {
        if (!fbinitlized)
        {
            return;
        }
        if (eventNumber < 0 || eventNumber >= eventsData.Length || eventsData[eventNumber] is not { } row)
        {
            Log.Warning($"analytics event {eventNumber} is not in the event table; nothing sent");
            return;
        }
        GameServices.Analytics.LogEvent(row.eventName, new AnalyticsParameter(row.eventIdName, row.eventIdNumner));
    }
}
