/*
 * Drives withdrawals from the cash-out panel against a fake backend. A test seeds the fake's
 * currencies, PT for the balance and SR for what is already redeemed, and may script the withdraw
 * function. OpenPanel then builds the menu and brings up the controller, so the balances must be
 * set before it for the controller to work out an amount. Withdraw(0) sends the request, and
 * Settle lets the answer arrive before the texts, totals, log lines and saved cooldown are
 * checked.
 */
using Goo.Online;
using Goo.Platform;

namespace Goo.Tests.Online;

/// <summary>Withdrawals from the cash-out panel: the amount asked for, every kind of answer, the bar and the cooldown.</summary>
public sealed class WithdrawTests
{
    /// <summary>
    /// The amount asked for is the smaller of the balance and what is left of 200. With 50 in hand
    /// and 180 redeemed that is min(50, 20) = 20, which fills the bar; 30 with nothing redeemed
    /// gives 30/200 = 0.15 and no cooldown.
    /// </summary>
    [Theory]
    [InlineData(250, 0, 200, "200/200", 1f, true)]
    [InlineData(50, 180, 20, "200/200", 1f, true)]
    [InlineData(30, 0, 30, "30/200", 0.15f, false)]
    public void APaidWithdrawalMovesTheBarAndAFullAllowanceStartsTheCooldown(int balance, int redeemed, int expected, string caption, float bar, bool cooldown)
    {
        using var rig = new BackendRig();
        var asked = new List<int>();
        rig.Fake.Currency["PT"] = balance;
        rig.Fake.Currency["SR"] = redeemed;
        // The handler moves the amount between the two currencies itself, so the fake's balances
        // agree with the totals asserted below.
        rig.Fake.Functions["withdraw"] = p =>
        {
            var amount = FakeGameBackend.Amount(p);
            asked.Add(amount);
            rig.Fake.Currency["PT"] -= amount;
            rig.Fake.Currency["SR"] += amount;
            return FakeGameBackend.Envelope("withdraw", true, $"WITHDRAW SUCCESSFUL! {amount} sats sent to goo.");
        };
        var controller = OpenPanel(rig, linked: true);

        controller.Withdraw(0);
        rig.Settle();

        // Comparing the whole list also proves that one press sends one request.
        Assert.Equal([expected], asked);
        Assert.Equal(caption, controller.FillText!.text);
        Assert.Equal(bar, controller.FillSlider!.value, 3);
        Assert.Equal(balance - expected, controller.Totalsats);
        Assert.Equal(redeemed + expected, controller.satsRedeemed);
        Assert.Equal($"WITHDRAW SUCCESSFUL! {expected} sats sent to goo.", controller.ErrorMsg!.text);
        Assert.True(controller.NoticeMsg!.activeSelf);
        // A paid withdrawal logs two lines in this order: the bare success text, then the
        // backend's full message.
        Assert.Equal(["withdraw: WITHDRAW SUCCESSFUL!", $"withdraw: WITHDRAW SUCCESSFUL! {expected} sats sent to goo."], rig.Lines.Where(l => l.StartsWith("withdraw: ", StringComparison.Ordinal)));
        // The saved string under DataName is empty until a cooldown starts, so its length tells
        // whether one did.
        Assert.Equal(cooldown, Prefs.GetString(TimeCashOutMnager.instance!.DataName).Length > 0);
    }

    [Fact]
    public void WithoutALinkedWalletTheButtonOpensTheWalletLoginEvenWithNoBalance()
    {
        // No currency is seeded, so this passes only if the wallet check comes before the balance
        // check; the other order would open the notice instead of the browser.
        using var rig = new BackendRig();
        var controller = OpenPanel(rig, linked: false);

        controller.Withdraw(0);
        rig.Settle();

        Assert.Contains(rig.Browser.Recorded, link => link.Contains("v0/oauth2/authorize?", StringComparison.Ordinal));
        Assert.Equal(0, rig.Fake.CallCount("function withdraw"));
        Assert.False(controller.NoticeMsg!.activeSelf);
    }

    [Fact]
    public void AnEmptyBalanceSaysSoAndSendsNothing()
    {
        using var rig = new BackendRig();
        var controller = OpenPanel(rig, linked: true);

        controller.Withdraw(0);
        rig.Settle();

        Assert.Equal(PlayfabGameController.NotEnoughBalance, controller.ErrorMsg!.text);
        Assert.True(controller.NoticeMsg!.activeSelf);
        Assert.Equal(0, rig.Fake.CallCount("function withdraw"));
    }

    /// <summary>
    /// The type and success flag of the answer decide what follows. Only a successful hasDayPassed
    /// resets the redeemed amount through setsatRedeemed; a refused one and a refused withdraw
    /// reset nothing.
    /// </summary>
    [Theory]
    [InlineData("hasDayPassed", false, "Come back tomorrow: next day in 05:00:00", "A day has not passed yet.", 0)]
    [InlineData("hasDayPassed", true, "0", "A day has passed!", 1)]
    [InlineData("withdraw", false, "You can withdraw only 0 more sats today.", null, 0)]
    public void ARefusalShowsTheBackendSMessageAndLeavesTheBar(string type, bool success, string data, string? logged, int resets)
    {
        using var rig = new BackendRig();
        var asked = new List<int>();
        rig.Fake.Currency["PT"] = 10;
        rig.Fake.Currency["SR"] = 200;
        rig.Fake.Functions["withdraw"] = p =>
        {
            asked.Add(FakeGameBackend.Amount(p));
            return FakeGameBackend.Envelope(type, success, data);
        };
        var controller = OpenPanel(rig, linked: true);

        controller.Withdraw(0);
        rig.Settle();

        // What is left of today's allowance is nothing; it is still asked for, and the backend answers.
        Assert.Equal([0], asked);
        Assert.Equal(data, controller.ErrorMsg!.text);
        // SR starts at 200, so the bar is full beforehand and stays so, even in the case that
        // calls the reset.
        Assert.Equal("200/200", controller.FillText!.text);
        Assert.Equal(resets, rig.Fake.CallCount("function setsatRedeemed"));
        if (logged is not null)
        {
            Assert.Contains(logged, rig.Lines);
        }
        // A full bar alone does not start the cooldown; these answers paid nothing, so nothing is
        // saved.
        Assert.Equal(0, Prefs.GetString(TimeCashOutMnager.instance!.DataName).Length);
    }

    [Fact]
    public void ABackendWithNoWalletForThePlayerStartsAWalletLoginAndAFailedCallOnlyWarns()
    {
        // The withdraw function is not scripted here, and the fake's own answer is what leads to
        // the WalletMissing notice.
        using var rig = new BackendRig();
        rig.Fake.Currency["PT"] = 5;
        var controller = OpenPanel(rig, linked: true);

        controller.Withdraw(0);
        rig.Settle();
        Assert.Equal(PlayfabGameController.WalletMissing, controller.ErrorMsg!.text);
        Assert.Single(rig.Browser.Recorded);

        // The notice is still open from the first answer, so it is hidden to show that a failed
        // call does not open it again.
        controller.NoticeMsg!.SetActive(false);
        rig.Fake.Down = true;
        controller.Withdraw(0);
        rig.Settle();
        Assert.False(controller.NoticeMsg.activeSelf);
        Assert.Contains(rig.Warnings, w => w.StartsWith("Failed to execute cloud script. Error: function withdraw failed: ConnectionFailed", StringComparison.Ordinal));
        Assert.Equal(5, controller.Totalsats);
    }

    [Fact]
    public void AfterALaterMenuTheFirstControllerSCooldownWalletAndRecordStillServe()
    {
        using var rig = new BackendRig();
        rig.Fake.Currency["PT"] = 250;
        // This handler leaves PT and SR alone, so the cooldown has to start without the fake's
        // redeemed total reaching 200.
        rig.Fake.Functions["withdraw"] = p => FakeGameBackend.Envelope("withdraw", true, "WITHDRAW SUCCESSFUL!");
        TestMenu.Build();
        var controller = rig.Controller();
        rig.Settle();
        var (timer, wallet, record) = (TimeCashOutMnager.instance, ZBDLoginController.instance, FireBaseDatabaseController.instance);

        // The second controller stands for a later visit to the menu. It must not replace the
        // instances captured above, and the first controller must still withdraw through them.
        rig.Controller();
        rig.Settle();

        Assert.Same(timer, TimeCashOutMnager.instance);
        Assert.Same(wallet, ZBDLoginController.instance);
        Assert.Same(record, FireBaseDatabaseController.instance);
        controller.OpenWithdrawPanel();
        ZBDLoginController.instance!.LoggedIn = true;
        controller.Withdraw(0);
        rig.Settle();
        Assert.Equal(TimeCashOutMnager.Standby, Prefs.GetString(TimeCashOutMnager.instance!.DataName));
    }

    /// <summary>The menu with the controller logged in and the cash-out panel open.</summary>
    private static PlayfabGameController OpenPanel(BackendRig rig, bool linked)
    {
        TestMenu.Build();
        var controller = rig.Controller();
        rig.Settle();
        controller.OpenWithdrawPanel();
        rig.Settle(2);
        // The flag is set directly, so no wallet login has to run; the instance must already exist
        // by now.
        ZBDLoginController.instance!.LoggedIn = linked;
        return controller;
    }
}
