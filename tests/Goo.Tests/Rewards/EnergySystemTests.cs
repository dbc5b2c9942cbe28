/*
 * Checks how energy refills over time, is spent and is bought. Panel builds the component with a
 * cap of 20 and a period in seconds, while the rig supplies the player data, the stored timer and
 * a run clock whose energyTime counts the seconds into the current period. The tests then step the
 * engine and compare the stock, its saved copy and the labels. Time away and time in play are
 * credited by different rules, so each has its own tests.
 */
using Goo.Flow;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Tests.Rewards;

public sealed class EnergySystemTests : IDisposable
{
    private readonly RewardsRig rig = new();

    public void Dispose() => rig.Dispose();

    private static EnergySystem Panel(int period = 300, int amountOnTime = 1) =>
        RewardsRig.Make<EnergySystem>("Energy", e =>
        {
            e.currEnergyUI = RewardsRig.Label("Count");
            e.energyTimmerUI = RewardsRig.Label("Countdown");
            e.deductEnergyUI = RewardsRig.Label("Spent");
            e.energyBarUI = UiFactory.Image(UiFactory.Canvas("Bar Canvas").Root, "Bar", UiShape.RoundedRect, Color.white, UiAnchors.Center, default, new(300f, 40f));
            e.buyEnergyPopUpButton = RewardsRig.Button("Buy");
            e.energyAvailTime = period;
            e.totalEnergyRange = 20;
            e.energyAmountOnTime = amountOnTime;
        });

    [Theory]
    [InlineData(10, 1, 12)]
    [InlineData(10, 5, 12)]
    [InlineData(19, 1, 20)]
    public void AwayTimeCreditsOneEnergyPerWholePeriodUpToTheCapAndKeepsTheRemainder(int energy, int amountOnTime, int expected)
    {
        var data = RewardsRig.Data(energy);
        // 250 s stored plus 420 s away make 670: two whole periods of 300 and 70 left over. So 10
        // becomes 12, while 19 stops at 20.
        Prefs.SetInt("EnergySystemTimer", 250);
        rig.StartRun(awaySeconds: 420);

        // An amount of 5 still gives only 12, as time away credits one energy per period whatever
        // this is set to.
        var panel = Panel(amountOnTime: amountOnTime);
        rig.Engine.Step(1f / 60f);

        Assert.Equal(expected, data.currEnergy);
        Assert.Equal(expected, Prefs.GetInt(Constant.CurrEnergy));
        Assert.Equal($"{expected}/20", panel.currEnergyUI!.text);
        Assert.Equal(expected / 20f, panel.energyBarUI!.fillAmount);
        // At the cap no period is running, so the remainder is checked only below it.
        if (expected < 20)
        {
            Assert.Equal(70, panel.currTime);
            Assert.Equal(70, Prefs.GetInt("EnergySystemTimer"));
            // 300 less 70 leaves 230 seconds, which is 3:50.
            Assert.Equal("03:50", panel.energyTimmerUI!.text);
        }
    }

    [Theory]
    [InlineData(0, "05:00")]
    [InlineData(1, "04:59")]
    [InlineData(299, "00:01")]
    [InlineData(3601, "59:59")]
    public void TheCountdownShowsTheTimeLeftInThePeriod(int ticks, string expected)
    {
        RewardsRig.Data(10);
        var clock = rig.StartRun();
        // 3601 ticks would overrun a period of 300, so that case gets 7200; 3599 seconds are left,
        // the most that fits below an hour.
        var panel = Panel(period: ticks > 300 ? 7200 : 300);
        rig.Engine.Step(1f / 60f);

        clock.energyTime = ticks;
        rig.Engine.Step(1f / 60f);

        Assert.Equal(expected, panel.energyTimmerUI!.text);
    }

    [Fact]
    public void APeriodEndCreditsItsAmountOnceAndTheNextPeriodStartsFull()
    {
        var data = RewardsRig.Data(10);
        var clock = rig.StartRun();
        var panel = Panel(amountOnTime: 3);
        rig.Engine.Step(1f / 60f);
        // One second short of the period's end, so the next tick completes it.
        clock.energyTime = 299;

        // The extra 0.05 s makes sure the one-second tick has fallen despite rounding in the
        // summed steps.
        rig.Play(1.05f, 0.05f);
        // In play the configured amount is credited, here 3 at once, unlike for time away.
        Assert.Equal(13, data.currEnergy);
        Assert.Equal(13, Prefs.GetInt(Constant.CurrEnergy));
        Assert.Equal("05:00", panel.energyTimmerUI!.text);
        Assert.True(panel.isTimeRewardAdded);

        // A further second moves the countdown on but must not credit the same period again.
        rig.Play(1f, 0.05f);
        Assert.Equal("04:59", panel.energyTimmerUI.text);
        Assert.Equal(13, data.currEnergy);
    }

    [Fact]
    public void OnAFirstRunBelowTheCapAPeriodPassesBeforeACreditThenTheTimerStopsWhenFull()
    {
        var data = RewardsRig.Data(18);
        rig.StartRun();
        var panel = Panel(period: 5);
        rig.Engine.Step(1f / 60f);
        // With no timer stored, the first frame has no time away to credit.
        Assert.Equal(18, data.currEnergy);

        rig.Play(2.05f, 0.05f);
        Assert.Equal(2, Prefs.GetInt("EnergySystemTimer"));
        Assert.Equal("00:03", panel.energyTimmerUI!.text);

        // About ten seconds in all, which is two periods of 5: 18 goes to 19 and then 20.
        rig.Play(8f, 0.05f);
        Assert.Equal(20, data.currEnergy);
        Assert.False(panel.isTimerStarted);
        Assert.False(panel.energyTimmerUI.gameObject.activeSelf);
        Assert.False(panel.buyEnergyPopUpButton!.gameObject.activeSelf);
        var stored = Prefs.GetInt("EnergySystemTimer");
        rig.Play(3f, 0.05f);
        // The saved timer stands still once the stock is full.
        Assert.Equal(stored, Prefs.GetInt("EnergySystemTimer"));
    }

    [Fact]
    public void DeductingFromAFullStockStartsAFreshPeriodInTheNextFrame()
    {
        var data = RewardsRig.Data(20);
        var clock = rig.StartRun();
        var panel = Panel();
        rig.Play(2f);
        Assert.False(panel.isTimerStarted);
        // A leftover count that the new period must not inherit; otherwise the player would wait
        // only 163 seconds instead of 300.
        clock.energyTime = 137;

        panel.DeductEnergy(4);
        // Stock and saved copy change within the call itself; timer, countdown and count label are
        // checked after the next frame.
        Assert.Equal(16, data.currEnergy);
        Assert.Equal(16, Prefs.GetInt(Constant.CurrEnergy));
        Assert.Equal("4", panel.deductEnergyUI!.text);

        rig.Engine.Step(1f / 60f);
        Assert.True(panel.isTimerStarted);
        Assert.Equal(0, panel.currTime);
        Assert.Equal("05:00", panel.energyTimmerUI!.text);
        Assert.True(panel.buyEnergyPopUpButton!.gameObject.activeSelf);
        Assert.Equal("16/20", panel.currEnergyUI!.text);
    }

    [Fact]
    public void EnergyComesBackWhileThePanelIsHiddenOrTheGamePaused()
    {
        var data = RewardsRig.Data(10);
        rig.StartRun();
        var panel = Panel(period: 5);
        rig.Engine.Step(1f / 60f);

        // Crediting must not depend on the panel's own updates, which stop while its object is
        // inactive.
        panel.gameObject.SetActive(false);
        rig.Play(5.05f, 0.05f);
        Assert.Equal(11, data.currEnergy);
        // At scale 0 game time stands still, yet another period is credited, so the timer has to
        // run on unscaled time.
        Time.timeScale = 0f;
        rig.Play(5f, 0.05f);
        // The scale is static, so it is put back before anything else runs.
        Time.timeScale = 1f;
        Assert.Equal(12, data.currEnergy);

        panel.gameObject.SetActive(true);
        // The label catches up with the stock once the panel is visible and a frame has passed.
        rig.Engine.Step(1f / 60f);
        Assert.Equal("12/20", panel.currEnergyUI!.text);
    }

    [Fact]
    public void OnlyTheFirstPanelBecomesTheInstance()
    {
        var first = Panel();
        Panel();
        Assert.Same(first, EnergySystem.instance);

        EngineObject.Destroy(first.gameObject);
        // The frame lets the destruction take effect, so the instance is free for the third panel.
        rig.Engine.Step(1f / 60f);
        var third = Panel();
        Assert.Same(third, EnergySystem.instance);
    }

    [Fact]
    public void ARewardFliesTheRefillToTheCounterUpToTheCapThenClosesTheBuyPopup()
    {
        var data = RewardsRig.Data(18);
        var menu = TestMenu.Build();
        var panel = RewardsRig.Make<EnergySystem>("Energy", e =>
        {
            menu.Menu.energySystem = e;
            e.buyEnergyButton = RewardsRig.Button("BuyEnergy");
            e.buyEnergyStartPos = menu.StartPos;
        });
        rig.Engine.Step(1f / 60f);
        // Set again after the first frame, so the reward starts from exactly 18 whatever that
        // frame did.
        data.currEnergy = 18;

        panel.EnergyReward();
        Assert.False(panel.buyEnergyButton!.interactable);
        // The popup closes last, so by then the refill has been counted and the stock can be read.
        rig.PlayUntil(() => !menu.BuyEnergyPopUp.activeSelf, 5f);

        Assert.Equal(20, data.currEnergy);
        Assert.Equal(20, Prefs.GetInt(Constant.CurrEnergy));
    }

    [Fact]
    public void AListenerLeftFromAPanelThatIsGoneDoesNothing()
    {
        var data = RewardsRig.Data(10);
        Prefs.SetInt("EnergySystemTimer", 1);
        var menu = TestMenu.Build();
        var panel = Panel();
        panel.buyEnergyStartPos = menu.StartPos;
        // The C# reference outlives the destroyed object, so a listener that kept it can still
        // call in.
        EngineObject.Destroy(panel.gameObject);
        rig.Engine.Step(1f / 60f);

        panel.EnergyReward();
        // Leaves time for a delayed effect to show itself before the checks that nothing happened.
        rig.Play(3f);

        Assert.Empty(menu.Collector.createdItems);
        Assert.Equal(MenuCanvasManager.AfterEffect.None, menu.Menu.afterEffect);
        Assert.Equal(10, data.currEnergy);
    }
}
