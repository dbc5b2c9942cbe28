/*
 * Drives the world-time fetch of TimeManger, the one-day countdown of DayChecker and the number
 * form of dates in DateNumber. A test sets the server clock, the device clock and stored keys
 * first, then makes the components, which start asking on their own, and steps frames until a
 * condition holds because answers come over real HTTP. Only Play moves the device clock; the
 * server's time stays where the test put it. Prefs, GameServices and TimeManger.sharedInstance are
 * shared by the components.
 */
using System.Collections;
using Goo.Online;
using Goo.Platform;
using Goo.Flow;

namespace Goo.Tests.Online;

public sealed class ServerTimeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so clocks, store and log start fresh, and
    /// Dispose puts the global services back.
    /// </summary>
    private readonly OnlineRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void TheTimeSourceKeepsTheServersOwnDateAndTimeAsText()
    {
        // Just after midnight on the server's clock while it is still the old year in UTC.
        rig.World.Now = new DateTimeOffset(2026, 1, 1, 0, 30, 5, TimeSpan.FromHours(9));
        var source = RewardsRig.Make<TimeManger>("Time");

        // The server counts a request before the answer has been read, so the date must also have
        // left its starting value.
        rig.StepUntil(() => rig.World.Requests == 1 && source._currentDate != "01/01/0001");

        Assert.Same(source, TimeManger.sharedInstance);
        // 00:30:05 at +09:00 is 15:30:05 on 31 December 2025 in UTC, so a conversion to UTC would
        // change the date and time expected here.
        Assert.Equal("01/01/2026 00:30:05", source._timeData);
        Assert.Equal("01/01/2026", source._currentDate);
        Assert.Equal("00:30:05", source._currentTime);
        // Month, day and year run together as 1, 01 and 2026.
        Assert.Equal(1012026, source.getCurrentDateNow());
        Assert.Contains("TimeManager script is Ready.", rig.Log.All);
    }

    [Fact]
    public void AFailedFetchKeepsTheLastTimeAndAnOutageIsLoggedOnceWhoeverAsks()
    {
        // Set before the components are made, since their own first fetches must fail too.
        rig.World.Down = true;
        var label = RewardsRig.Label("Countdown");
        var first = RewardsRig.Make<TimeManger>("Time");
        var second = RewardsRig.Make<TimeManger>("Other time");
        var day = RewardsRig.Make<DayChecker>("Day", d => d.remainingTimeText = label);
        rig.StepUntil(() => label.text == DayChecker.Hint);
        // Asks again on both sources, so several failures lie behind the single error expected
        // below.
        FetchAll(first, second);

        Assert.Same(first, TimeManger.sharedInstance);
        Assert.Equal("01/01/0001 00:00:00", first._timeData);
        // Without a server time the date stays 01/01/0001, which reads as 1010001.
        Assert.Equal(1010001, first.getCurrentDateNow());
        Assert.False(first.HasServerTime);
        Assert.False(second.HasServerTime);
        Assert.Equal(TimeSpan.Zero, day.timeOffset);
        Assert.Equal(["Failed to synchronize time with the server (HTTP 503 Service Unavailable)"], rig.Log.Errors);

        // Once the time came back, the next outage is news again.
        rig.World.Down = false;
        FetchAll(first);
        Assert.True(first.HasServerTime);
        rig.World.Down = true;
        FetchAll(first, second);

        // The text is from the one fetch that worked. Two errors stand for two outages, although
        // both sources failed in the second one as well.
        Assert.Equal("12/18/2025 09:06:00", first._timeData);
        Assert.Equal(2, rig.Log.Errors.Count);
    }

    [Fact]
    public void WithoutABackendNoTimeIsAskedForAndNothingIsLogged()
    {
        // The settings of a run with the backend off: no world-time address.
        GameServices.Settings = GameSettings.Load(GooIdentity.Game.Settings, null, _ => null);
        var label = RewardsRig.Label("Countdown");
        var source = RewardsRig.Make<TimeManger>("Time");
        var day = RewardsRig.Make<DayChecker>("Day", d => d.remainingTimeText = label);
        // There is no event to wait for when nothing should happen, so a fixed number of frames
        // gives a wrong request the chance to show.
        for (var i = 0; i < 10; i++)
        {
            rig.Engine.Step(0.1f);
        }

        Assert.Equal(0, rig.World.Requests);
        Assert.Empty(rig.Log.Errors);
        Assert.False(source.HasServerTime);
        Assert.Equal(DayChecker.Hint, label.text);
        Assert.Equal(TimeSpan.Zero, day.timeOffset);
    }

    [Fact]
    public void ADayWaitFollowsWorldTimeEvenWhenTheDeviceClockIsWrong()
    {
        rig.World.Now = new DateTimeOffset(2025, 12, 18, 10, 0, 0, TimeSpan.Zero);
        // The device runs three hours behind the server. LocalDateTime puts both in the machine's
        // own zone, so the test does not depend on where it runs.
        rig.Device.Now = rig.World.Now.LocalDateTime.AddHours(-3);
        var label = RewardsRig.Label("Countdown");
        var checker = RewardsRig.Make<DayChecker>("Day", d => d.remainingTimeText = label);
        rig.StepUntil(() => label.text == DayChecker.Hint);

        checker.SetTime();
        rig.StepUntil(() => checker.StartNow);
        rig.Play(1f);

        Assert.Equal("Next day in: 23:59:59", label.text);
        Assert.Equal(1, Prefs.GetInt(DayChecker.TimeStartNowKey));
        Assert.True(WorldTime.TryParse(Prefs.GetString(DayChecker.TargetDateKey), out var target));
        // The target is the server's time plus one day; one built on the device clock would be
        // three hours earlier.
        Assert.Equal(rig.World.Now.AddDays(1).LocalDateTime, target);

        // One second of 86400 is gone. 86340 more in 60-second frames leave 59, and the next 58
        // leave 1.
        rig.Play(86340f, frame: 60f);
        rig.Play(58f, frame: 1f);
        Assert.Equal("Next day in: 00:00:01", label.text);
        // Zero is passed in the second of these 20 frames, and the rest show that the end is
        // logged only once.
        rig.Play(10f, frame: 0.5f);

        Assert.Equal(0, Prefs.GetInt(DayChecker.TimeStartNowKey));
        Assert.Equal(DayChecker.Hint, label.text);
        Assert.Single(rig.Log.All, line => line == "The day is over!");
    }

    /// <summary>
    /// Both dates lie at the ends of what DateTime can hold: adding a day to noon on 31 December
    /// 9999 would overflow.
    /// </summary>
    [Theory]
    [InlineData(9999, 12, 31)]
    [InlineData(1, 1, 1)]
    public void AWorldTimeOffTheCalendarIsNoTimeAndTheWaitCountsOnTheDeviceClock(int year, int month, int day)
    {
        rig.World.Now = new DateTimeOffset(year, month, day, 12, 0, 0, TimeSpan.Zero);
        rig.Device.Now = new DateTime(2025, 12, 18, 10, 0, 0);
        var label = RewardsRig.Label("Countdown");
        var source = RewardsRig.Make<TimeManger>("Time");
        var checker = RewardsRig.Make<DayChecker>("Day", d => d.remainingTimeText = label);
        rig.StepUntil(() => label.text == DayChecker.Hint);

        checker.SetTime();
        rig.StepUntil(() => checker.StartNow);
        rig.Play(2f);

        Assert.False(source.HasServerTime);
        Assert.Equal(TimeSpan.Zero, checker.timeOffset);
        // Two seconds played on the device clock come off a full day, as no offset is applied.
        Assert.Equal("Next day in: 23:59:58", label.text);
        var error = Assert.Single(rig.Log.Errors);
        Assert.StartsWith(WorldTime.FailureText + " (the answer's date-time ", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A target 3600 seconds ahead goes on counting and keeps its stored flag at 1. One 60 seconds
    /// past ends on the first check, which shows the hint and clears the flag.
    /// </summary>
    [Theory]
    [InlineData(3600, "Next day in: 01:00:00", 1)]
    [InlineData(-60, DayChecker.Hint, 0)]
    public void ARestartResumesAStoredWaitOrFindsItOver(int secondsLeft, string text, int running)
    {
        rig.World.Now = new DateTimeOffset(2025, 12, 18, 10, 0, 0, TimeSpan.Zero);
        rig.Device.Now = rig.World.Now.LocalDateTime;
        Prefs.SetString(DayChecker.TargetDateKey, WorldTime.Format(rig.Device.Now.AddSeconds(secondsLeft)));
        Prefs.SetInt(DayChecker.TimeStartNowKey, 1);
        var label = RewardsRig.Label("Countdown");
        var checker = RewardsRig.Make<DayChecker>("Day", d => d.remainingTimeText = label);

        rig.StepUntil(() => checker.StartNow);
        // A frame of zero length runs the update without moving time, so the text is exactly one
        // hour.
        rig.Engine.Step(0f);

        Assert.Equal(text, label.text);
        Assert.Equal(running, Prefs.GetInt(DayChecker.TimeStartNowKey));
    }

    [Fact]
    public void ACorruptTargetCountsAsOverWithAWarning()
    {
        Prefs.SetString(DayChecker.TargetDateKey, "soon");
        Prefs.SetInt(DayChecker.TimeStartNowKey, 1);
        var label = RewardsRig.Label("Countdown");
        var checker = RewardsRig.Make<DayChecker>("Day", d => d.remainingTimeText = label);

        rig.StepUntil(() => checker.StartNow);
        rig.Engine.Step(0f);

        // An unreadable target becomes the earliest date, which is in the past on any clock, so
        // the wait ends instead of hanging.
        Assert.Equal(DateTime.MinValue, checker.targetDate);
        Assert.Equal(0, Prefs.GetInt(DayChecker.TimeStartNowKey));
        Assert.Contains(rig.Log.Warnings, line => line.Contains("TargetDate"));
    }

    /// <summary>
    /// The number is month * 1000000 + day * 10000 + year: 12, 18 and 2025 give 12182025. A month
    /// below 10 makes it one digit shorter, while day and year keep two and four digits.
    /// </summary>
    [Theory]
    [InlineData(2025, 12, 18, 12182025)]
    [InlineData(2026, 1, 5, 1052026)]
    [InlineData(1, 1, 1, 1010001)]
    public void DateNumbersRunMonthDayAndYearTogetherAndReadBack(int year, int month, int day, int number)
    {
        var date = new DateOnly(year, month, day);

        Assert.Equal(number, DateNumber.From(date));
        Assert.True(DateNumber.TryRead(number, out var back));
        Assert.Equal(date, back);
    }

    /// <summary>
    /// 13012025 has month 13, 2302025 is 30 February, and 1000000 has day 0 and year 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(13012025)]
    [InlineData(2302025)]
    [InlineData(1000000)]
    public void NumbersThatAreNoDateDoNotRead(int number) => Assert.False(DateNumber.TryRead(number, out _));

    /// <summary>Runs a fetch on each source at once and steps until all have completed.</summary>
    private void FetchAll(params TimeManger[] sources)
    {
        var done = false;
        // The first source hosts the waiting coroutine, so at least one source must be passed.
        sources[0].StartCoroutine(AwaitAll(sources, () => done = true));
        rig.StepUntil(() => done);
    }

    private static IEnumerator AwaitAll(TimeManger[] sources, Action done)
    {
        // ToList starts all the fetches now. Left lazy, Select would start the next one only after
        // the former had finished, and they would not overlap.
        var runs = sources.Select(s => s.StartCoroutine(s.getMyTime())).ToList();
        foreach (var run in runs)
        {
            yield return run;
        }
        done();
    }
}
