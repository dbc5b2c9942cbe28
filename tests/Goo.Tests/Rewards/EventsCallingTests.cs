/*
 * Checks that analytics events are held back until a dependency check ends well, and that a number
 * is turned into the matching row of the event table. Each test builds the component through
 * StartEvents and completes the check by hand with SetResult, so the moment when analytics comes
 * on is under its control. The result is picked up without an engine step, so the tests wait for
 * it in real time before they log anything and read the events, warnings and errors the rig
 * recorded.
 */
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Tests.Rewards;

public sealed class EventsCallingTests : IDisposable
{
    /// <summary>
    /// An upper limit for the real-time waits, not a delay: SpinUntil returns as soon as its
    /// condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly RewardsRig rig = new();

    public void Dispose() => rig.Dispose();

    private EventsCalling StartEvents()
    {
        var events = RewardsRig.Make<EventsCalling>("EventsCalling");
        rig.Engine.Step(1f / 60f);
        return events;
    }

    [Fact]
    public void EventsBeforeTheCheckCompletesAreDroppedAndLaterOnesCarryTheirRow()
    {
        var events = StartEvents();

        events.LogEvent(EventsCalling.Home);
        rig.Analytics.Check.SetResult(DependencyStatus.Available);
        Assert.True(SpinWait.SpinUntil(() => events.fbinitlized, Patience));
        // One more frame gives an event that was queued instead of dropped its chance to show up.
        rig.Engine.Step(1f / 60f);
        Assert.Empty(rig.Analytics.Events);
        Assert.Same(rig.Analytics.DefaultApp, events.app);

        events.LogEvent(EventsCalling.NextLevel);
        events.LogEvent(EventsCalling.Home);
        events.LogEvent(EventsCalling.Restart);

        Assert.Equal(3, rig.Analytics.Events.Count);
        // The three calls must have used rows 1, 2 and 3 in that order, so index i of the sent
        // events pairs with row i + 1, and that row number is also the integer sent.
        for (var i = 0; i < 3; i++)
        {
            var row = events.eventsData[i + 1];
            var (name, parameters) = rig.Analytics.Events[i];
            Assert.Equal(row.eventName, name);
            var parameter = Assert.Single(parameters);
            Assert.Equal(row.eventIdName, parameter.Name);
            Assert.Equal(AnalyticsParameter.ValueKind.Integer, parameter.Kind);
            Assert.Equal(i + 1, parameter.Integer);
        }
        Assert.Equal(4, events.eventsData.Select(r => r.eventName).Distinct().Count());
    }

    /// <summary>
    /// With rows 0 to 3 in the table, these are the nearest numbers outside it on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void ANumberOutsideTheTableSendsNothing(int eventNumber)
    {
        var events = StartEvents();
        rig.Analytics.Check.SetResult(DependencyStatus.Available);
        Assert.True(SpinWait.SpinUntil(() => events.fbinitlized, Patience));

        events.LogEvent(eventNumber);

        Assert.Empty(rig.Analytics.Events);
        Assert.Contains(rig.Warnings, w => w.Contains(eventNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedCheckLogsTheStatusAndKeepsAnalyticsOffForTheRun()
    {
        var events = StartEvents();

        rig.Analytics.Check.SetResult(DependencyStatus.UnavailablePermission);
        // The flag stays false after a failed check, so the logged error is the sign that the
        // result has been handled.
        Assert.True(SpinWait.SpinUntil(() => rig.Errors.Count > 0, Patience));
        events.LogEvent(EventsCalling.Restart);

        Assert.Contains("UnavailablePermission", Assert.Single(rig.Errors), StringComparison.Ordinal);
        Assert.False(events.fbinitlized);
        Assert.Null(events.app);
        Assert.Empty(rig.Analytics.Events);
    }

    [Fact]
    public void ASecondCopyDestroysItself()
    {
        var first = StartEvents();
        // StartEvents runs a frame after building, so the second copy has had its start before the
        // checks below.
        var second = StartEvents();

        Assert.True(EngineObject.Exists(first));
        Assert.False(EngineObject.Exists(second));
        Assert.Same(first, EventsCalling.instance);
    }
}
