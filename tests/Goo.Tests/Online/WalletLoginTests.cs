/*
 * Takes the wallet login through its steps on a fake backend: StartLogin stores a verifier and
 * state in Prefs and opens the authorize address, a link comes back, and once the game is logged
 * in the code goes to the backend function that returns the wallet's data. Links come either over
 * HTTP to the game's own listener or straight through Deliver. Most of the tests call Controller,
 * LogIn and StartLogin in that order, then step a frame so the exchange can run. The stored state
 * decides which link belongs to the login in progress.
 */
using System.Security.Cryptography;
using System.Text;
using Goo.Online;
using Goo.Platform;

namespace Goo.Tests.Online;

public sealed class WalletLoginTests : IDisposable
{
    private const string Base = "https://wallet.example/";
    /// <summary>
    /// The redirect a controller starts with. After StartLogin the tests read redirectUrl from the
    /// controller instead, as it must equal the address the listener really has.
    /// </summary>
    private const string Registered = "http://127.0.0.1:53682/wallet/callback";

    private const string Linked = """{"type":"getUserData","success":true,"data":{"email":"fan@example.com","gamertag":"goofan"}}""";

    /// <summary>
    /// Not readonly, because the launch-link test replaces it with a rig that was started through a
    /// link.
    /// </summary>
    private WalletRig rig = new();

    public WalletLoginTests()
    {
        Fake.Functions[ZBDLoginController.UserDataFunction] = _ => Linked;
    }

    /// <summary>
    /// Looked up through the rig on each use, so it follows when a test swaps the rig.
    /// </summary>
    private FakeGameBackend Fake => rig.Online.Fake;

    private Engine Engine => rig.Online.Engine;

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData("a+b/c==", "a-b_c")]
    [InlineData("++//", "--__")]
    [InlineData("plain", "plain")]
    public void Base64TurnsUrlSafe(string base64, string safe) => Assert.Equal(safe, ZBDLoginController.URLEncode(base64));

    [Fact]
    public void TheVerifierAndItsS256ChallengeAre43UrlSafeCharacters()
    {
        var (verifier, challenge) = ZBDLoginController.GeneratePKCE();

        // 32 bytes in Base64 take 44 characters, the last of them a padding sign; without it 43
        // remain. A SHA-256 hash has that size.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", verifier);
        Assert.Matches("^[A-Za-z0-9_-]{43}$", challenge);
        // The hash is taken over the verifier's ASCII text, not over the bytes that text encodes.
        Assert.Equal(Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_'), challenge);
        Assert.NotEqual(verifier, ZBDLoginController.GeneratePKCE().Verifier);
    }

    /// <summary>
    /// Values come back still encoded, so %2B is not turned into a plus. A missing name gives null,
    /// while a name with nothing after it gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("http://x/cb?code=abc&state=s1", "code", "abc")]
    [InlineData("http://x/cb?CODE=AbC%2B1&state=s1", "code", "AbC%2B1")]
    [InlineData("http://x/cb?state=s1&code=last", "code", "last")]
    [InlineData("http://x/cb?state=s1", "code", null)]
    [InlineData("http://x/cb?code=&state=s1", "code", "")]
    public void QueryValuesAreFoundWithoutRegardToCaseAndLeftEncoded(string url, string name, string? value) =>
        Assert.Equal(value, ZBDLoginController.getParam(url, name));

    [Fact]
    public void ALoginStartStoresItsVerifierAndStateAndOpensTheAuthorizeAddressInOrder()
    {
        var wallet = Controller();

        wallet.StartLogin();

        // Verifier and state are read from Prefs because a later run of the game must find them
        // there to finish the login.
        var verifier = Prefs.GetString(ZBDLoginController.VerifierKey);
        var state = Prefs.GetString(ZBDLoginController.StateKey);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", state);
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/wallet/callback$", wallet.redirectUrl);
        Assert.Equal(rig.Links.RedirectUri, wallet.redirectUrl);
        var opened = Assert.Single(rig.Online.Browser.Recorded);
        var challenge = Convert.ToBase64String(ZBDLoginController.Sha256(verifier)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // The whole address is compared, so the order of its parameters is fixed as well as their
        // values.
        Assert.Equal($"{Base}v0/oauth2/authorize?redirect_uri={Uri.EscapeDataString(wallet.redirectUrl)}&scope=user&client_id=goo-client"
            + $"&response_type=code&code_challenge={challenge}&code_challenge_method=S256&state={state}", opened);
        Assert.StartsWith(Base + "v0/oauth2/authorize?redirect_uri=http%3A%2F%2F127.0.0.1%3A", opened);
        Assert.Contains(rig.Online.Lines, line => line.StartsWith("zbdOauthUrl:" + Base, StringComparison.Ordinal));
        // The authorize address is logged, yet the state that belongs to it must not appear in any
        // line, nor may the verifier.
        Assert.All(rig.Online.Lines, line => Assert.DoesNotContain(verifier, line));
        Assert.All(rig.Online.Lines, line => Assert.DoesNotContain(state, line));
    }

    [Fact]
    public async Task TheReturningLinkIsExchangedByTheBackendAndLinksTheWallet()
    {
        var wallet = Controller();
        LogIn();
        wallet.StartLogin();
        var link = $"{wallet.redirectUrl}?code=the-code-123&state={Prefs.GetString(ZBDLoginController.StateKey)}";

        // The browser's return reaches the game's own listener over HTTP.
        using (var http = new HttpClient())
        {
            // Success here only means the listener took the request; the wallet is linked later,
            // while frames run.
            Assert.True((await http.GetAsync(link)).IsSuccessStatusCode);
        }
        // The link arrives outside the frame loop, so frames are stepped with short sleeps. The
        // limit of 2000 turns a lost link into a failed assertion instead of a hang.
        for (var i = 0; i < 2000 && !wallet.LoggedIn; i++)
        {
            Thread.Sleep(1);
            Engine.Step(0f);
        }

        var call = Assert.Single(Fake.Calls, c => c.StartsWith("function getUserData", StringComparison.Ordinal));
        Assert.Equal("function getUserData " + ExpectedParameters(wallet, "the-code-123"), call);
        Assert.True(wallet.LoggedIn);
        Assert.Equal("goofan", wallet.zbdTag);
        Assert.Equal("fan@example.com", wallet.zbdEmail);
        Assert.Equal("goofan", wallet.GamerTagText!.text);
        Assert.Equal("fan@example.com", wallet.emailText!.text);
        Assert.Contains("wallet: linked goofan", rig.Online.Lines);
        Assert.All(rig.Online.Lines, line => Assert.DoesNotContain("the-code-123", line));
        Assert.All(rig.Online.Lines, line => Assert.DoesNotContain(Prefs.GetString(ZBDLoginController.VerifierKey), line));
    }

    [Fact]
    public void ALinkSpellingTheCodeKeyInCapitalsStillLinks()
    {
        var wallet = Controller();
        LogIn();
        wallet.StartLogin();

        Deliver($"{wallet.redirectUrl}?CODE=Upper&STATE={Prefs.GetString(ZBDLoginController.StateKey)}");
        Engine.Step(0f);

        // The key is matched without regard to case but the value keeps its own. The code is the
        // last parameter, so the end of the call is enough to check.
        Assert.Contains(Fake.Calls, c => c.EndsWith("\"code\":\"Upper\"}", StringComparison.Ordinal));
        Assert.True(wallet.LoggedIn);
    }

    /// <summary>
    /// The rows are a wrong state, no state, a foreign host, another path on loopback, another
    /// scheme and a script address. Where the right state is present, the address alone must be
    /// enough to turn the link away.
    /// </summary>
    [Theory]
    [InlineData("{redirect}?code=c&state=someone-elses")]
    [InlineData("{redirect}?code=c")]
    [InlineData("https://elsewhere.example/cb?code=c&state={state}")]
    [InlineData("http://127.0.0.1:9/other/path?code=c&state={state}")]
    [InlineData("goo://../../etc/passwd?code=c&state={state}")]
    [InlineData("javascript:alert(1)")]
    public void LinksThatAreNotForTheLoginInProgressAreIgnoredWithAWarningThatKeepsTheirQueryOut(string template)
    {
        var wallet = Controller();
        LogIn();
        wallet.StartLogin();
        var state = Prefs.GetString(ZBDLoginController.StateKey);

        // Capturing begins after the login has started, so the one warning counted comes from the
        // delivered link.
        using var log = new LogCapture();
        Deliver(template.Replace("{redirect}", wallet.redirectUrl).Replace("{state}", state));
        Engine.Step(0f);

        Assert.Equal(0, Fake.CallCount("function getUserData"));
        Assert.False(wallet.LoggedIn);
        var warning = Assert.Single(log.Warnings, w => w.Contains("ignored", StringComparison.Ordinal));
        Assert.DoesNotContain(state, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void OnlyTheSecondOfTwoLoginsInARowCanFinish()
    {
        var wallet = Controller();
        LogIn();
        wallet.StartLogin();
        var first = Prefs.GetString(ZBDLoginController.StateKey);
        // The second start replaces the stored state, so the link with the first state no longer
        // matches and its code is never sent.
        wallet.StartLogin();

        Deliver($"{wallet.redirectUrl}?code=old&state={first}");
        Deliver($"{wallet.redirectUrl}?code=new&state={Prefs.GetString(ZBDLoginController.StateKey)}");
        Engine.Step(0f);

        Assert.EndsWith("\"code\":\"new\"}", Assert.Single(Fake.Calls, c => c.StartsWith("function getUserData", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALaunchThroughTheRedirectLinkFinishesTheLoginOnceTheGameIsLoggedIn()
    {
        // The earlier run started the login on a port of its own, then closed.
        const string earlier = "http://127.0.0.1:40999/wallet/callback";
        rig.Dispose();
        // The rig is rebuilt because the launch link has to be there from the start. The
        // function's answer and the stored keys belong to the old rig's world and are set again
        // before the controller is made.
        rig = new WalletRig(launchLink: earlier + "?code=from-launch&state=stored-state");
        Fake.Functions[ZBDLoginController.UserDataFunction] = _ => Linked;
        Prefs.SetString(ZBDLoginController.VerifierKey, "stored-verifier");
        Prefs.SetString(ZBDLoginController.StateKey, "stored-state");

        var wallet = Controller();
        Engine.Step(0f);
        // The link is held back while the game is not logged in, since the exchange is a backend
        // call.
        Assert.Equal(0, Fake.CallCount("function getUserData"));

        LogIn();
        Engine.Step(0f);
        Engine.Step(0f);

        // The redirect_uri is the earlier run's address, not this run's listener: OAuth wants the
        // exchange to name the same redirect as the authorize request.
        Assert.Equal($$"""function getUserData {"client_id":"goo-client","code_verifier":"stored-verifier","grant_type":"authorization_code","redirect_uri":"{{earlier}}","code":"from-launch"}""",
            Assert.Single(Fake.Calls, c => c.StartsWith("function getUserData", StringComparison.Ordinal)));
        Assert.True(wallet.LoggedIn);
    }

    [Fact]
    public void ASecondControllerIsLostAtCreationAndTheFirstStaysTheOnlyReceiver()
    {
        var first = Controller();
        LogIn();
        first.StartLogin();
        var second = Controller();
        // The surplus controller is gone by the end of this frame, before the link is delivered.
        Engine.Step(0f);

        Deliver($"{first.redirectUrl}?code=c&state={Prefs.GetString(ZBDLoginController.StateKey)}");
        Engine.Step(0f);

        Assert.Same(first, ZBDLoginController.instance);
        Assert.False(Exists(second));
        // One exchange for one link shows that the second controller did not receive it too.
        Assert.Equal(1, Fake.CallCount("function getUserData"));
        Assert.True(first.LoggedIn);
    }

    [Fact]
    public void AFailedExchangeLeavesTheWalletUnlinkedWithAWarning()
    {
        Fake.FailWhen = call => call.StartsWith("function getUserData", StringComparison.Ordinal)
            ? new BackendError("function getUserData", 400, "FunctionFailed", "the code exchange failed")
            : null;
        var wallet = Controller();
        LogIn();
        wallet.StartLogin();

        Deliver($"{wallet.redirectUrl}?code=c&state={Prefs.GetString(ZBDLoginController.StateKey)}");
        Engine.Step(0f);

        Assert.False(wallet.LoggedIn);
        Assert.Contains(rig.Online.Warnings, line => line.StartsWith("Failed to execute cloud script. Error: function getUserData failed: FunctionFailed", StringComparison.Ordinal));
        // A failed exchange leaves the stored verifier in place.
        Assert.NotEmpty(Prefs.GetString(ZBDLoginController.VerifierKey));
    }

    [Fact]
    public void AnAnswerWithoutDataLinksButKeepsTheCaptions()
    {
        // A success without a data object still counts as linked, but there is no tag to show, so
        // the caption set below must stay.
        Fake.Functions[ZBDLoginController.UserDataFunction] = _ => """{"type":"getUserData","success":true}""";
        var wallet = Controller();
        wallet.GamerTagText!.text = "not linked";
        LogIn();
        wallet.StartLogin();

        Deliver($"{wallet.redirectUrl}?code=c&state={Prefs.GetString(ZBDLoginController.StateKey)}");
        Engine.Step(0f);

        Assert.True(wallet.LoggedIn);
        Assert.Equal("not linked", wallet.GamerTagText.text);
    }

    /// <summary>
    /// Written out as exact text, so the order of the fields is checked too. The verifier is read
    /// at the time of the call, so use it before another StartLogin replaces the stored one.
    /// </summary>
    private static string ExpectedParameters(ZBDLoginController wallet, string code) =>
        $$"""{"client_id":"goo-client","code_verifier":"{{Prefs.GetString(ZBDLoginController.VerifierKey)}}","grant_type":"authorization_code","redirect_uri":"{{wallet.redirectUrl}}","code":"{{code}}"}""";

    /// <summary>
    /// A C# reference stays non-null after its component is destroyed, so the engine is asked
    /// whether it is still alive.
    /// </summary>
    private static bool Exists(Component component) => component.IsAlive();

    private ZBDLoginController Controller() =>
        RewardsRig.Make<ZBDLoginController>("ZBDLoginController", z =>
        {
            z.baseUrl = Base;
            z.clientId = "goo-client";
            z.redirectUrl = Registered;
            z.GamerTagText = RewardsRig.Label("Tag");
            z.emailText = RewardsRig.Label("Email");
            z.WannaUseFirebase = false;
        });

    /// <summary>
    /// Makes the online controller and gives its login up to five zero-length frames. Exchanges
    /// wait for this login, so tests that expect one call it before the link can be used.
    /// </summary>
    private void LogIn()
    {
        var online = RewardsRig.Make<PlayfabGameController>("PlayfabGameController");
        for (var i = 0; i < 5 && !online.LoggedIn; i++)
        {
            Engine.Step(0f);
        }
        Assert.True(online.LoggedIn);
    }

    /// <summary>
    /// Skips browser and HTTP and hands the link to the current instance, whichever controller a
    /// test holds. One must exist, and the exchange still needs a frame afterwards.
    /// </summary>
    private static void Deliver(string link) => ZBDLoginController.instance!.onDeepLinkActivated(link);
}
