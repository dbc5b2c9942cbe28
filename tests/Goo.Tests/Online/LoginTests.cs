/*
 * Follows the online controller from its first login through the name prompt to the offline state
 * and its retries. Most tests script the fake backend before calling rig.Controller, because the
 * login starts with the controller, and then use Settle or Play to let answers and waits run. The
 * loading canvas doubles as the offline sign: it stays active until a login succeeds. The last
 * test replaces the fake with a real HTTP backend on a local server.
 */
using Goo.Online;
using Goo.Platform;

namespace Goo.Tests.Online;

/// <summary>Login, the name prompt, the introduction and the offline state of the online controller.</summary>
public sealed class LoginTests
{
    [Fact]
    public void FirstLaunchCreatesTheAccountTakesBothBalancesAndAsksForAName()
    {
        using var rig = new BackendRig();
        rig.Fake.Currency["PT"] = 7;
        rig.Fake.Currency["SR"] = 50;
        var controller = rig.Controller();
        // Checked before Settle, while the login is still unanswered.
        Assert.True(controller.loding_canva!.activeSelf);

        rig.Settle();

        // Pins the order of the start: login first, then the profile, the day check and the board.
        // Calls after the fourth are ignored.
        Assert.Equal(["login", "account", "function hasDayPassed", "leaderboard"], rig.Fake.Calls.Take(4));
        Assert.Contains("online: logged in", rig.Lines);
        Assert.Equal(7, controller.Totalsats);
        Assert.Equal(50, controller.satsRedeemed);
        Assert.False(controller.loding_canva.activeSelf);
        Assert.True(controller.UserNamePanel!.activeSelf);
        Assert.Contains("Player display name: ", rig.Lines);
        Assert.Contains("sats: 7", rig.Lines);
    }

    [Fact]
    public void ALoginResultWithoutTheCurrenciesGivesBalancesOfZeroAndANamedPlayerGetsNoPrompt()
    {
        using var rig = new BackendRig();
        // Removes the entries altogether instead of setting them to 0, so the controller has to
        // cope with missing keys.
        rig.Fake.Currency.Clear();
        rig.Fake.DisplayName = "Ann";
        var controller = rig.Controller();
        rig.Settle();

        Assert.Equal(0, controller.Totalsats);
        Assert.Equal(0, controller.satsRedeemed);
        Assert.False(controller.UserNamePanel!.activeSelf);
        Assert.Contains("Player display name: Ann", rig.Lines);
    }

    [Fact]
    public void ASecondControllerIsLostAtCreationAndTheIntroductionShowsOnce()
    {
        using var rig = new BackendRig();
        var first = rig.Controller();
        Assert.True(first.EarnSatPanel!.activeSelf);
        // Closed by hand, so that a second controller showing the introduction again would be
        // noticed.
        first.EarnSatPanel.SetActive(false);
        rig.Settle();
        // A marker value: a second login would overwrite 12 with the server's balance.
        first.Totalsats = 12;

        var second = rig.Controller();

        // The newcomer destroys itself and leaves the first instance, its balance and its single
        // login untouched.
        Assert.False(Component.Exists(second));
        Assert.Same(first, PlayfabGameController.Instance);
        Assert.Equal(12, first.Totalsats);
        Assert.False(first.EarnSatPanel.activeSelf);
        Assert.Equal(1, rig.Fake.CallCount("login"));
    }

    [Fact]
    public void TheNamePromptShowsTheRefusalOfAnEmptyOrTakenNameAndClosesOnAGoodOne()
    {
        using var rig = new BackendRig();
        rig.Fake.TakenNames.Add("Bob");
        var controller = rig.Controller();
        rig.Settle();

        // The name field is still empty here, and the backend's refusal is what brings up the
        // notice.
        controller.SetName();
        rig.Settle();
        Assert.Equal(PlayfabGameController.NameRefused, controller.UserNoticeText!.text);
        Assert.True(controller.UserNamePanel!.activeSelf);
        Assert.Single(rig.Errors, e => e.StartsWith("Failed to set display name: display name failed: InvalidDisplayName", StringComparison.Ordinal));

        // Differs from the taken "Bob" only in case and must still be refused.
        controller.UserNameField!.text = "bob";
        controller.SetName();
        rig.Settle();
        Assert.Equal(PlayfabGameController.NameRefused, controller.UserNoticeText.text);

        controller.UserNameField.text = "Goo Fan";
        controller.SetName();
        rig.Settle();
        Assert.False(controller.UserNamePanel.activeSelf);
        Assert.Equal("", controller.UserNoticeText.text);
        Assert.Equal("Goo Fan", rig.Fake.DisplayName);
        Assert.Contains("Display name updated successfully", rig.Lines);
    }

    [Fact]
    public void AFailedAccountReadOpensThePrompt()
    {
        using var rig = new BackendRig();
        // The account does have a name, so the prompt can only come from the failed read: an
        // unknown name is treated like a missing one.
        rig.Fake.DisplayName = "Ann";
        rig.Fake.FailWhen = call => call == "account" ? new BackendError("account", 500, "InternalError", "") : null;
        var controller = rig.Controller();
        rig.Settle();

        Assert.True(controller.UserNamePanel!.activeSelf);
        Assert.Contains("Failed to get player profile: account failed: InternalError (HTTP 500)", rig.Errors);
    }

    [Fact]
    public void ABackendThatIsDownLeavesTheGameOfflineAndTheLoginIsRetriedWithBackOffUntilItWorks()
    {
        using var rig = new BackendRig();
        rig.Fake.Down = true;
        var controller = rig.Controller();
        rig.Settle(2);

        Assert.Single(rig.Warnings, w => w.StartsWith("online: offline (login failed: ConnectionFailed", StringComparison.Ordinal));
        Assert.True(controller.loding_canva!.activeSelf);
        Assert.Equal(OnlineStatus.Offline, controller.loding_canva.GetComponent<OnlineStatus>()!.title!.text);

        // Attempts at 2, 4 and 8 s after each failure: four logins within 15 s, the fourth at about 14 s.
        rig.Play(13.5f);
        Assert.Equal(3, rig.Fake.CallCount("login"));
        rig.Play(1f);
        Assert.Equal(4, rig.Fake.CallCount("login"));
        // Four failures but one warning: going offline is announced once, not at each retry.
        Assert.Single(rig.Warnings);

        rig.Fake.Down = false;
        // The next wait doubles to 16 s, which puts the fifth login at about 30 s; playing to
        // about 31 s covers it.
        rig.Play(16.5f);
        Assert.Equal(5, rig.Fake.CallCount("login"));
        Assert.True(controller.LoggedIn);
        Assert.False(controller.loding_canva.activeSelf);
    }

    [Fact]
    public void WithTheBackendOffTheGameIsOfflineAtOnceAndSendsNothing()
    {
        using var rig = new BackendRig(new OfflineGameBackend("backend off"));
        var controller = rig.Controller();
        // Far longer than the first back-off waits, so a scheduled retry would have shown up in
        // the log by now.
        rig.Play(100f, 0.5f);
        controller.AddPoint(1);
        rig.Settle();

        Assert.Contains("online: offline (backend off)", rig.Lines);
        Assert.True(controller.loding_canva!.activeSelf);
        Assert.DoesNotContain(rig.Lines, l => l.Contains("next login attempt", StringComparison.Ordinal));
        Assert.Equal(0, controller.Totalsats);
    }

    [Fact]
    public void TheBareLoginComponentLogsItsOutcome()
    {
        using var rig = new BackendRig();
        new GameObject("PlayfabManager").AddComponent<PlayfabManager>();
        rig.Settle();
        // Taken down only after the first component has logged in, so each of the two outcomes is
        // logged once.
        rig.Fake.Down = true;
        new GameObject("PlayfabManager").AddComponent<PlayfabManager>();
        rig.Settle();

        Assert.Contains("Successfull login", rig.Lines);
        Assert.Single(rig.Warnings, w => w.StartsWith("login failed: ConnectionFailed", StringComparison.Ordinal));
    }

    [Fact]
    public void TheOnlineCanvasShowsOnlyWhileTheMenuIsOpen()
    {
        using var rig = new BackendRig();
        var controller = rig.Controller();
        rig.Settle(1);
        Assert.False(controller.onlineCanvas!.activeSelf);

        var menu = TestMenu.Build();
        rig.Settle(1);
        Assert.True(controller.onlineCanvas.activeSelf);

        // The canvas follows the menu object itself, so destroying the menu must hide it again.
        Component.Destroy(menu.Menu.gameObject);
        rig.Settle(2);
        Assert.False(controller.onlineCanvas.activeSelf);
    }

    [Theory]
    [InlineData("garbage", BackendError.MalformedAnswer)]
    [InlineData("slow", BackendError.Timeout)]
    public void ABackendThatTalksGarbageOrIsSlowLeavesTheGameOfflineOverRealHttp(string server, string expected)
    {
        // The slow answer comes after 2000 ms, well past the 200 ms timeout set below. The garbage
        // one is valid JSON, but its SessionTicket is an array where a string is expected. Unwrap
        // makes the handler's task last until the answer is written.
        using var loopback = new LoopbackServer(context => server == "slow"
            ? Task.Delay(2000).ContinueWith(_ => LoopbackServer.Answer(context, 200, "{}")).Unwrap()
            : LoopbackServer.Answer(context, 200, "{\"SessionTicket\": [1, 2]}"));
        var previous = WebRequest.DefaultTimeout;
        // A static default shared by all requests, so it is shortened before the backend is built
        // and restored in the finally block.
        WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(200);
        try
        {
            using var rig = new BackendRig(new HttpGameBackend(loopback.BaseUrl, "GOO"));
            var controller = rig.Controller();
            // Real HTTP takes real time, so the test plays until the warning appears instead of
            // settling for a fixed number of steps.
            rig.PlayUntil(() => rig.Warnings.Any(w => w.StartsWith("online: offline (login failed: " + expected, StringComparison.Ordinal)));

            Assert.False(controller.LoggedIn);
            Assert.True(controller.loding_canva!.activeSelf);
            Assert.Equal(0, controller.Totalsats);
        }
        finally
        {
            WebRequest.DefaultTimeout = previous;
        }
    }
}
