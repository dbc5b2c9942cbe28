/*
 * Checks the withdrawal cooldown against a world time that the tests set by hand: after a restart,
 * across a year's end, with the time server down and with game time running fast. Stored writes
 * the start time and date an earlier session would have left, so it has to run before StartTimer,
 * which builds the clock and a timer with a two-hour cooldown. Results are read from the shared
 * button, label and ring, and from the log lines that mark the end of each check.
 */
using System.Numerics;
using Goo.Online;
using Goo.Platform;

namespace Goo.Tests.Online;

public sealed class CashOutTimerTests : IDisposable
{
    private const string StartKey = "CashOutStartTime";
    /// <summary>
    /// The date is kept as one integer of month, day and year: 12182025 is 18 December 2025.
    /// </summary>
    private const string DateKey = "CashOutStartDate";

    /// <summary>
    /// Field initializers run in order, so the rig is in place before the widgets below are
    /// created.
    /// </summary>
    private readonly OnlineRig rig = new();
    private readonly UiButton button = RewardsRig.Button("Withdraw");
    private readonly UiLabel label = RewardsRig.Label("Status");
    private readonly UiImage progress = UiFactory.Image(UiFactory.Canvas("Ring").Root, "Ring", UiShape.Circle, UiTheme.Accent, UiAnchors.Center, Vector2.Zero, new Vector2(100f, 100f));

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// One hour into a two-hour cooldown leaves the ring at 0.5. Exactly two hours already counts
    /// as finished, and so does a time after midnight.
    /// </summary>
    [Theory]
    // Cooldown 02:00:00 started at 10:00:00 on 12/18/2025, looked at again after a restart.
    [InlineData("2025-12-18T11:00:00", false, 0.5f)]
    [InlineData("2025-12-18T12:00:00", true, 0f)]
    [InlineData("2025-12-19T00:10:00", true, 0f)]
    public void ARestartJudgesTheStoredCooldownByWorldTime(string worldNow, bool free, float fill)
    {
        Stored("10:00:00", 12182025);
        rig.World.Now = At(worldNow);

        var timer = StartTimer();

        Assert.Equal(free, button.interactable);
        Assert.Equal(fill, progress.fillAmount, 3);
        if (free)
        {
            Assert.Equal(TimeCashOutMnager.FreeText, label.text);
        }
        else
        {
            // The label needs a little play before it counts. After 0.1 s, 3,600,000 ms has
            // dropped to 3,599,900, which is cut down to 00:59:59.
            rig.Play(0.1f);
            Assert.StartsWith("Come back in 00:59:59", label.text);
            Assert.EndsWith(" to more Withdrawal", label.text);
            Assert.Equal(3_600_000 - 100, timer.timer, 0);
        }
    }

    [Fact]
    public void ACooldownFromTheLastDayOfAYearEndsInTheNewYear()
    {
        // Compared as plain integers, 1 January 2026 (1012026) is smaller than 12312025 and would
        // look like a clock set back. Only 40 minutes of the two hours have passed, so it is the
        // change of day that frees the button.
        Stored("23:30:00", 12312025);
        rig.World.Now = At("2026-01-01T00:10:00");

        StartTimer();

        Assert.True(button.interactable);
        Assert.Contains("Day has passed", rig.Log.All);
        Assert.DoesNotContain("error with date", rig.Log.All);
    }

    [Fact]
    public void AWorldTimeBehindTheStoredDateKeepsTheButtonDisabled()
    {
        Stored("10:00:00", 12182025);
        rig.World.Now = At("2025-12-17T10:00:00");

        StartTimer();

        // When world time lies before the stored date, the timer neither frees the button nor
        // starts counting; it stays on the checking text.
        Assert.False(button.interactable);
        Assert.Equal(TimeCashOutMnager.CheckingText, label.text);
        Assert.Contains("error with date", rig.Log.All);
    }

    [Fact]
    public void AFreshInstallShowsAFreeButton()
    {
        // Nothing is stored here, so StartTimer returns without waiting for a time check.
        StartTimer();

        Assert.True(button.interactable);
        Assert.Equal(TimeCashOutMnager.FreeText, label.text);
        Assert.Contains("==> Enableing button", rig.Log.All);
    }

    [Fact]
    public void AFilledAllowanceStartsACooldownThatASpedUpGameCannotShorten()
    {
        rig.World.Now = At("2025-12-18T10:00:00");
        var timer = StartTimer();
        var started = 0;
        timer.CooldownStarted += () => started++;

        timer.rewardClicked();
        // The click does not start the cooldown at once, since the start time has to come from
        // world time; the test steps until the timer reports it is ready.
        rig.StepUntil(() => timer._timerIsReady);

        Assert.Equal(1, started);
        Assert.Equal("10:00:00", Prefs.GetString(StartKey));
        Assert.Equal(12182025, Prefs.GetInt(DateKey));
        Assert.False(button.interactable);
        Assert.Equal(1f, progress.fillAmount, 3);

        // The whole cooldown passes in game time, but world time has moved on by only an hour.
        rig.World.Now = At("2025-12-18T11:00:00");
        // 7201 s is just past the two hours in game time. The timer then asks for world time
        // again, finds one of the two hours left and goes back to half a ring instead of freeing
        // the button.
        rig.Play(7201f);
        rig.StepUntil(() => !timer._timerComplete);

        Assert.False(button.interactable);
        Assert.Equal(0.5f, progress.fillAmount, 3);
        Assert.Contains("==> Validating time to make sure no speed hack!", rig.Log.All);

        rig.World.Now = At("2025-12-18T12:00:01");
        // Covers the remaining 3600 s, and this time world time agrees that the cooldown is over.
        rig.Play(3601f);
        rig.StepUntil(() => button.interactable);

        Assert.Equal(TimeCashOutMnager.FreeText, label.text);
    }

    [Fact]
    public void ACooldownAskedForWhileWorldTimeIsUnknownWaitsForIt()
    {
        rig.World.Down = true;
        var timer = StartTimer(waitForCheck: false);
        rig.StepUntil(() => rig.Log.Errors.Count == 1);

        timer.rewardClicked();
        rig.StepUntil(() => rig.Log.Warnings.Any(w => w.StartsWith("the world time is not known yet", StringComparison.Ordinal)));
        rig.Engine.Step(0.1f);

        // The request is kept as a standby mark in place of a start time, so the cooldown is not
        // lost and the button stays locked meanwhile.
        Assert.Equal(TimeCashOutMnager.Standby, Prefs.GetString(StartKey));
        Assert.False(button.interactable);

        rig.World.Down = false;
        rig.World.Now = At("2025-12-18T10:00:00");
        // Half a second beyond the retry interval, so the next attempt is due and finds the server
        // up. The cooldown then starts at that world time.
        rig.Play(TimeCashOutMnager.RetrySeconds + 0.5f);
        rig.StepUntil(() => timer._timerIsReady);

        Assert.Equal("10:00:00", Prefs.GetString(StartKey));
        Assert.False(button.interactable);
    }

    [Fact]
    public void AnUnreadableStoredStartFreesTheButtonWithAWarning()
    {
        Stored("ten o'clock", 12182025);
        rig.World.Now = At("2025-12-18T10:30:00");

        StartTimer();

        // A start time that cannot be parsed must not lock the player out, so it ends in a free
        // button and one warning.
        Assert.True(button.interactable);
        Assert.Single(rig.Log.Warnings);
    }

    /// <summary>
    /// Below a day the pieces are hours, minutes and seconds. From a day on they are days, hours
    /// and minutes: 26 h 5 min reads 01:02:05. Part seconds are dropped and negative values read as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(90 * 60_000.0, "01:30:00")]
    [InlineData((26 * 60 + 5) * 60_000.0, "01:02:05")]
    [InlineData(999.0, "00:00:00")]
    [InlineData(-5_000.0, "00:00:00")]
    public void RemainingTimeReadsInTwoDigitPieces(double ms, string text)
    {
        var timer = RewardsRig.Make<TimeCashOutMnager>("Timer");

        Assert.Equal(text, timer.GetRemainingTime(ms));
        Assert.Equal(text, timer.Timeformat);
    }

    private static DateTimeOffset At(string worldTime) =>
        new(DateTime.Parse(worldTime, System.Globalization.CultureInfo.InvariantCulture), TimeSpan.Zero);

    private static void Stored(string time, int date)
    {
        Prefs.SetString(StartKey, time);
        Prefs.SetInt(DateKey, date);
    }

    private TimeCashOutMnager StartTimer(bool waitForCheck = true)
    {
        RewardsRig.Make<TimeManger>("Time");
        var timer = RewardsRig.Make<TimeCashOutMnager>("Timer", t =>
        {
            t.timerButton = button;
            t.timeLabel = label;
            t._progress = progress;
            t.hours = 2;
            t.minutes = 0;
            t.seconds = 0;
            t.DataName = StartKey;
            t.DataName_2 = DateKey;
        });
        // A step of zero length runs a frame without using up any of the cooldown.
        rig.Engine.Step(0f);
        // Only a stored start leads to the log line waited for here. Callers that take the server
        // down pass false, because the check could not complete.
        if (waitForCheck && Prefs.GetString(StartKey).Length > 0)
        {
            rig.StepUntil(() => rig.Log.All.Contains("==> Time check complete!"));
        }
        return timer;
    }
}
