/*
 * Plays one withdrawal through the real menu panel and checks that it locks the button and that
 * both countdowns keep running after the panel is closed. The constructor points the static
 * settings at a local world-time server before the menu is built, and Dispose restores them. Label
 * and Find read the widgets by name from the panel of the current controller.
 */
using Goo.Online;
using Goo.Platform;
using Goo.Flow;

namespace Goo.Tests.Online;

/// <summary>The cash-out panel as the menu builds it, its cooldown counted on a world-time server.</summary>
public sealed class CashOutPanelTests : IDisposable
{
    private readonly GameSettings previousSettings = GameServices.Settings;
    private readonly WorldClockServer world = new();
    private readonly BackendRig rig = new();

    public CashOutPanelTests()
    {
        GameServices.Settings = GameSettings.Load(GooIdentity.Game.Settings, null, _ => null, new Dictionary<string, string> { ["worldTimeAddress"] = world.BaseUrl, ["deepLinkPort"] = "0" });
    }

    public void Dispose()
    {
        rig.Dispose();
        world.Dispose();
        GameServices.Settings = previousSettings;
    }

    [Fact]
    public void AWithdrawalThatFillsTheAllowanceLocksTheButtonAndBothCountdownsRunWithThePanelClosed()
    {
        world.Now = new DateTimeOffset(2025, 12, 18, 10, 0, 0, TimeSpan.Zero);
        rig.Fake.Currency["PT"] = 250;
        rig.Fake.Functions["withdraw"] = p => FakeGameBackend.Envelope("withdraw", true, $"WITHDRAW SUCCESSFUL! {FakeGameBackend.Amount(p)} sats sent to goo.");
        TestMenu.Build();
        var controller = rig.Controller();
        rig.Settle();
        controller.OpenWithdrawPanel();
        // The day countdown gets its text only after some play, so the test waits for the hint
        // before checking that the button starts out free.
        rig.PlayUntil(() => Label("DayCountdown") == DayChecker.Hint);
        var button = Find<UiButton>("Withdraw");
        Assert.True(button.interactable);
        Assert.Equal(TimeCashOutMnager.FreeText, Label("WithdrawStatus"));
        // Set by hand, since this test never goes through that controller's own login.
        ZBDLoginController.instance!.LoggedIn = true;

        controller.Withdraw(0);
        rig.PlayUntil(() => Label("WithdrawStatus").StartsWith("Come back in ", StringComparison.Ordinal) && Label("DayCountdown").StartsWith("Next day in: ", StringComparison.Ordinal));
        controller.WithdrawPanel!.SetActive(false);
        var device = (TestClock)GameServices.Device!;
        // Device clock and game time are moved on separately, by 2 s each, with the panel already
        // hidden.
        device.Now = device.Now.AddSeconds(2);
        rig.Play(2f);

        Assert.False(button.interactable);
        // The prefix accepts 23:59:50 to 23:59:59, which leaves room for the time spent while
        // PlayUntil was waiting.
        Assert.StartsWith("Come back in 23:59:5", Label("WithdrawStatus"));
        Assert.StartsWith("Next day in: 23:59:5", Label("DayCountdown"));
        Assert.Equal("10:00:00", Prefs.GetString(TimeCashOutMnager.instance!.DataName));
    }

    private static string Label(string name) => Find<UiLabel>(name).text;

    private static T Find<T>(string name) where T : Component
    {
        var found = new List<T>();
        // Inactive children must be included, because the labels are also read after the panel has
        // been hidden. Single then throws if a name is missing or used twice.
        PlayfabGameController.Instance!.WithdrawPanel!.GetComponentsInChildren(found, includeInactive: true);
        return found.Single(c => c.name == name);
    }
}
