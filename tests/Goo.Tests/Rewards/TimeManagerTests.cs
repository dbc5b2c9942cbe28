using System.Globalization;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Tests.Rewards;

public sealed class TimeManagerTests : IDisposable
{
    private readonly RewardsRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(-3600, 3605)]
    [InlineData(3600, 3605)]
    [InlineData(-90.9, 95)]
    [InlineData(0, 5)]
    public void AwayTimeAddsTheStoredTicksToTheSecondsSinceLeavingEitherWay(double leftSecondsFromNow, int expected)
    {
        Prefs.SetInt("timeInSec ", 5);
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
        Prefs.SetInt("timeInSec ", 7);
        Prefs.SetString("LeavingTime ", "last tuesday");

        RewardsRig.Make<TimeManager>("Time");

        Assert.Equal(7, TimeManager.awayTime);
        Assert.Contains(rig.Warnings, w => w.Contains("last tuesday", StringComparison.Ordinal));
    }

    [Fact]
    public void TicksStoreTheCountAndTheLeavingTimeInRoundTripFormat()
    {
        Prefs.SetInt("timeInSec ", 40);
        RewardsRig.Make<TimeManager>("Time");
        Assert.Equal(2, Prefs.GetInt("timeInSec "));

        rig.Clock.Now = rig.Clock.Now.AddSeconds(3);
        rig.Play(3.05f, 0.05f);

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
    public void ASecondManagerRecomputesTheAwayTimeButOnlyOneTicks()
    {
        var first = RewardsRig.Make<TimeManager>("Time");
        rig.Play(10f);
        Assert.Equal(12, Prefs.GetInt("timeInSec "));

        var second = RewardsRig.Make<TimeManager>("Time again");
        rig.Play(0.2f);

        Assert.Equal(12, TimeManager.awayTime);
        Assert.True(EngineObject.Exists(first));
        Assert.False(EngineObject.Exists(second));
        rig.Play(4f);
        Assert.Equal(5, TimeManager.timeInSec);
    }
}
