/*
 * Checks how TimeManager derives the away time from the stored leaving time, counts its ticks and
 * keeps a single live instance. Each test seeds Prefs, creates the component through
 * RewardsRig.Make, which is when the stored values are read, and then checks the static results or
 * what was written back.
 */
using System.Globalization;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Tests.Rewards;

public sealed class TimeManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case sees another's rig.
    /// </summary>
    private readonly RewardsRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The difference is taken without its sign, so a leaving time 3600 s ahead also gives 3600,
    /// and fractions are cut off: 90.9 gives 90.
    /// </summary>
    [Theory]
    [InlineData(-3600, 3600)]
    [InlineData(3600, 3600)]
    [InlineData(-90.9, 90)]
    [InlineData(0, 0)]
    public void AwayTimeIsTheWallClockSinceTheLastRunWasSeenEitherWayAndNotItsPlayTime(double leftSecondsFromNow, int expected)
    {
        // The last run played 606 s; its ticks were counted by the regeneration clock as it ran.
        Prefs.SetInt("timeInSec ", 606);
        // Both keys end in a space, which is part of the name; without it the manager would not
        // find the value.
        Prefs.SetString("LeavingTime ", TimeManager.Format(TimeManager.Now.AddSeconds(leftSecondsFromNow)));

        RewardsRig.Make<TimeManager>("Time");

        Assert.Equal(expected, TimeManager.awayTime);
    }

    [Fact]
    public void FirstRunHasNoAwayTime()
    {
        RewardsRig.Make<TimeManager>("Time");

        Assert.Equal(0, TimeManager.awayTime);
        Assert.Empty(rig.Warnings);
    }

    [Fact]
    public void ALeavingTimeThatDoesNotParseCountsNoAwayTimeWithAWarning()
    {
        Prefs.SetString("LeavingTime ", "last tuesday");

        RewardsRig.Make<TimeManager>("Time");

        Assert.Equal(0, TimeManager.awayTime);
        Assert.Contains(rig.Warnings, w => w.Contains("last tuesday", StringComparison.Ordinal));
    }

    [Fact]
    public void TicksStoreTheCountAndTheLeavingTimeInRoundTripFormatAlsoWhilePaused()
    {
        Prefs.SetInt("timeInSec ", 40);
        RewardsRig.Make<TimeManager>("Time");
        // The stored 40 is not carried on: each run counts afresh and has reached 2 once started.
        Assert.Equal(2, Prefs.GetInt("timeInSec "));

        Time.timeScale = 0f;
        rig.Clock.Now = rig.Clock.Now.AddSeconds(3);
        // With the time scale at 0, three more ticks take the count from 2 to 5, so ticking
        // follows unscaled time. The extra 0.05 s lets the third tick land.
        rig.Play(3.05f, 0.05f);
        Time.timeScale = 1f;

        Assert.Equal(5, TimeManager.timeInSec);
        Assert.Equal(5, Prefs.GetInt("timeInSec "));
        var stored = Prefs.GetString("LeavingTime ");
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}[+-]\d\d:\d\d$", stored);
        var parsed = DateTimeOffset.ParseExact(stored, "O", CultureInfo.InvariantCulture);
        Assert.Equal(new DateTimeOffset(rig.Clock.Now), parsed);
        Assert.False(Prefs.HasKey("timeInSec"));
        Assert.False(Prefs.HasKey("LeavingTime"));
    }

    [Fact]
    public void ASecondManagerRecomputesTheAwayTimeButOnlyOneTicksAndOneClockRuns()
    {
        var first = RewardsRig.Make<TimeManager>("Time");
        var clock = RegenerationClock.instance;
        rig.Live(10f);

        TimeManager.Ensure();
        var second = RewardsRig.Make<TimeManager>("Time again");
        rig.Play(0.2f);

        Assert.Equal(0, TimeManager.awayTime);
        Assert.True(EngineObject.Exists(first));
        Assert.False(EngineObject.Exists(second));
        Assert.Same(clock, RegenerationClock.instance);
        rig.Play(4f);
        // The second manager's start set the count back before it was destroyed. One ticker then
        // reaches 5 in 4.2 s; two would overshoot.
        Assert.Equal(5, TimeManager.timeInSec);
    }
}
