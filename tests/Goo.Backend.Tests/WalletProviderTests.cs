/*
 * Exercises the wallet provider over HTTP: the authorize page, the code exchange, user info and
 * payments, and the getUserData function that links a wallet to a player. Most tests obtain a code
 * through WalletLogin, spend or misuse it, and then read the status and the error name. The tests
 * live in a generic base class, and the two sealed classes at the end run them on different
 * fixtures. xUnit shares one fixture among the tests of a class, so its clock and stored data
 * carry over from test to test.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Goo.Backend.Tests.Support;
using Xunit;

namespace Goo.Backend.Tests;

public abstract class WalletProviderTests<TFixture>(TFixture fixture) : IClassFixture<TFixture>
    where TFixture : BackendFixture
{
    [SkippableFact]
    public async Task TheFullLoginReturnsTheStateAndLinksTheWallet()
    {
        var player = await fixture.NewPlayerAsync();
        var state = Guid.NewGuid().ToString();
        var code = await WalletLogin.ObtainCodeAsync(fixture.NewHttpClient(), "goofan", "fan@example.com", state);
        Assert.Equal(state, code.State);

        var answer = await player.CallAsync("getUserData", UserDataParameters(code), recordEvent: true);

        Assert.Equal("getUserData", answer.GetProperty("type").GetString());
        Assert.True(answer.GetProperty("success").GetBoolean());
        Assert.Equal("fan@example.com", answer.GetProperty("data").GetProperty("email").GetString());
        Assert.Equal("goofan", answer.GetProperty("data").GetProperty("gamertag").GetString());
        // A paid withdrawal is the proof that the wallet was linked: without a link the same call
        // answers with a request to log in, as the failed-exchange test below shows.
        await player.FundAsync(5);
        Assert.True((await player.CallAsync("withdraw", new { amount = 5 })).GetProperty("success").GetBoolean());
    }

    [SkippableFact]
    public async Task TheTokenExchangeChecksTheVerifierAndSpendsTheCode()
    {
        var http = fixture.NewHttpClient();
        var code = await WalletLogin.ObtainCodeAsync(http, "verifier", "v@example.com");
        var (otherVerifier, _) = WalletLogin.NewPkce();

        // The order matters. The wrong verifier goes first and uses the code up, so the right
        // verifier sent after it must fail as well. Swapped, the first exchange would succeed and
        // the test would show nothing about a failed attempt.
        var wrongVerifier = await WalletLogin.ExchangeAsync(http, code.Value, otherVerifier);
        var rightAfterWrong = await WalletLogin.ExchangeAsync(http, code.Value, code.Verifier);

        Assert.Equal(HttpStatusCode.BadRequest, wrongVerifier.StatusCode);
        Assert.Equal("invalid_grant", await ErrorOf(wrongVerifier));
        Assert.Equal("invalid_grant", await ErrorOf(rightAfterWrong));
    }

    [SkippableFact]
    public async Task AGoodExchangeGivesATokenForUserInfoAndTheCodeCannotBeReused()
    {
        var http = fixture.NewHttpClient();
        var code = await WalletLogin.ObtainCodeAsync(http, "reuse", "reuse@example.com");

        var first = await WalletLogin.ExchangeAsync(http, code.Value, code.Verifier);
        var token = (await first.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("access_token").GetString();
        var userInfo = new HttpRequestMessage(HttpMethod.Get, BackendFixture.WalletBase + "v0/user");
        userInfo.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var user = await (await http.SendAsync(userInfo)).Content.ReadFromJsonAsync<JsonElement>();
        // The code is replayed only after the token has been used for user info, because a replay
        // also revokes the token issued from that code.
        var second = await WalletLogin.ExchangeAsync(http, code.Value, code.Verifier);

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("reuse", user.GetProperty("gamertag").GetString());
        Assert.Equal("reuse@example.com", user.GetProperty("email").GetString());
        Assert.Equal("invalid_grant", await ErrorOf(second));
    }

    [SkippableFact]
    public async Task AReplayedCodeRevokesTheTokenAlreadyIssuedFromIt()
    {
        var http = fixture.NewHttpClient();
        var code = await WalletLogin.ObtainCodeAsync(http, "replayed", "replayed@example.com");
        var first = await WalletLogin.ExchangeAsync(http, code.Value, code.Verifier);
        var token = (await first.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("access_token").GetString();
        // A second login with the same gamertag and email gives a token from a different code. It
        // must outlive the replay, which shows that revocation follows the code and not the user.
        var other = await WalletLogin.ObtainCodeAsync(http, "replayed", "replayed@example.com");
        var otherToken = (await (await WalletLogin.ExchangeAsync(http, other.Value, other.Verifier)).Content.ReadFromJsonAsync<JsonElement>())
            .GetProperty("access_token").GetString();
        // Confirms that the token works beforehand, so the Unauthorized below can only come from
        // the replay.
        Assert.Equal(HttpStatusCode.OK, await UserInfoStatusAsync(http, token));

        var replay = await WalletLogin.ExchangeAsync(http, code.Value, code.Verifier);

        Assert.Equal("invalid_grant", await ErrorOf(replay));
        Assert.Equal(HttpStatusCode.Unauthorized, await UserInfoStatusAsync(http, token));
        Assert.Equal(HttpStatusCode.OK, await UserInfoStatusAsync(http, otherToken));
    }

    /// <summary>
    /// Returns just the status, so that a refused token can be asserted without parsing a body.
    /// </summary>
    private static async Task<HttpStatusCode> UserInfoStatusAsync(HttpClient http, string? token)
    {
        var userInfo = new HttpRequestMessage(HttpMethod.Get, BackendFixture.WalletBase + "v0/user");
        userInfo.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return (await http.SendAsync(userInfo)).StatusCode;
    }

    /// <summary>
    /// Each row spoils one value and leaves the other correct. A redirect address with another path
    /// is a fault of the grant and gives 400, while a wrong secret is a fault of the client and
    /// gives 401.
    /// </summary>
    [SkippableTheory]
    [InlineData("http://127.0.0.1:53682/other", "test-secret-value-7f3a", HttpStatusCode.BadRequest, "invalid_grant")]
    [InlineData(BackendFixture.RedirectUri, "wrong-secret", HttpStatusCode.Unauthorized, "invalid_client")]
    public async Task TheTokenExchangeChecksTheRedirectUriAndTheSecret(string redirectUri, string secret, HttpStatusCode status, string error)
    {
        var http = fixture.NewHttpClient();
        var code = await WalletLogin.ObtainCodeAsync(http, "checks", "c@example.com");

        var response = await WalletLogin.ExchangeAsync(http, code.Value, code.Verifier, redirectUri, secret);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(error, await ErrorOf(response));
    }

    [SkippableFact]
    public async Task CodesExpireAfterTenMinutes()
    {
        var http = fixture.NewHttpClient();
        var code = await WalletLogin.ObtainCodeAsync(http, "late", "late@example.com");

        // One second past the ten minutes, so the code is over its lifetime without relying on the
        // exact boundary. The fixture's clock is shared and stays advanced for tests of this class
        // that run later, so they must not assume a fixed time of day.
        fixture.Clock.Advance(TimeSpan.FromMinutes(10) + TimeSpan.FromSeconds(1));

        Assert.Equal("invalid_grant", await ErrorOf(await WalletLogin.ExchangeAsync(http, code.Value, code.Verifier)));
    }

    [SkippableFact]
    public async Task ALoopbackRedirectOnAnotherPortIsAcceptedButTheExchangeNeedsThatVeryAddress()
    {
        var player = await fixture.NewPlayerAsync();
        const string otherPort = "http://127.0.0.1:40123/wallet/callback";
        var code = await WalletLogin.ObtainCodeAsync(fixture.NewHttpClient(), "anyport", "p@example.com", redirectUri: otherPort);
        // Two codes are needed because a failed exchange spends its code. The first is lost on the
        // mismatched address, and the second shows that the address used at authorization works.
        var second = await WalletLogin.ObtainCodeAsync(fixture.NewHttpClient(), "anyport", "p@example.com", redirectUri: otherPort);

        // ExecuteAsync hands back the raw response, so the error body can be read. CallAsync, used
        // for the good case, hands back the function's result.
        var registered = await player.ExecuteAsync("getUserData", UserDataParameters(code, BackendFixture.RedirectUri));
        var same = await player.CallAsync("getUserData", UserDataParameters(second, otherPort));

        Assert.Equal("FunctionFailed", await ErrorOf(registered));
        Assert.Equal("anyport", same.GetProperty("data").GetProperty("gamertag").GetString());
    }

    /// <summary>
    /// Each row departs from an acceptable request in one respect: a longer path, port 0, a port
    /// above 65535, the IPv6 loopback, a host name in place of the address, https, a fragment, a
    /// percent-encoded letter in the path (%63 is "c"), a host that merely begins with the loopback
    /// address, a foreign host, no address at all, or an unknown client. Matching by prefix or
    /// after decoding would let some of them through.
    /// </summary>
    [SkippableTheory]
    [InlineData(BackendFixture.WalletClientId, "http://127.0.0.1:53682/wallet/callback/evil")]
    [InlineData(BackendFixture.WalletClientId, "http://127.0.0.1:0/wallet/callback")]
    [InlineData(BackendFixture.WalletClientId, "http://127.0.0.1:99999/wallet/callback")]
    [InlineData(BackendFixture.WalletClientId, "http://[::1]:53682/wallet/callback")]
    [InlineData(BackendFixture.WalletClientId, "http://localhost:53682/wallet/callback")]
    [InlineData(BackendFixture.WalletClientId, "https://127.0.0.1:53682/wallet/callback")]
    [InlineData(BackendFixture.WalletClientId, "http://127.0.0.1:5000/wallet/callback#x")]
    [InlineData(BackendFixture.WalletClientId, "http://127.0.0.1:5000/wallet/%63allback")]
    [InlineData(BackendFixture.WalletClientId, "http://127.0.0.1.evil.example:5000/wallet/callback")]
    [InlineData(BackendFixture.WalletClientId, "http://evil.example/wallet/callback")]
    [InlineData(BackendFixture.WalletClientId, null)]
    [InlineData("unknown-client", BackendFixture.RedirectUri)]
    public async Task TheAuthorizePageRefusesUnregisteredClientsAndRedirects(string clientId, string? redirectUri)
    {
        var (_, challenge) = WalletLogin.NewPkce();

        var response = await fixture.NewHttpClient().GetAsync(WalletLogin.AuthorizeAddress(clientId, redirectUri, challenge, "s"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // With an unverified address the error must stay on the provider's own page. A Location
        // header would send the browser to the very address being refused.
        Assert.Null(response.Headers.Location);
        Assert.Equal("text/html", response.Content.Headers.ContentType!.MediaType);
    }

    /// <summary>
    /// Here the client and the redirect address are valid, so the error travels back in the
    /// redirect's query instead of a 400 page. The state contains a space, which also checks that
    /// it survives being encoded and decoded.
    /// </summary>
    [SkippableTheory]
    [InlineData("token", "S256", "unsupported_response_type")]
    [InlineData("code", "plain", "invalid_request")]
    public async Task AuthorizeErrorsAfterAValidRedirectGoBackWithTheState(string responseType, string method, string error)
    {
        var (_, challenge) = WalletLogin.NewPkce();

        var response = await fixture.NewHttpClient().GetAsync(WalletLogin.AuthorizeAddress(
            BackendFixture.WalletClientId, BackendFixture.RedirectUri, challenge, "keep me", responseType, method));

        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        var query = WalletLogin.QueryOf(response.Headers.Location!);
        Assert.Equal(error, query["error"]);
        Assert.Equal("keep me", query["state"]);
    }

    [SkippableFact]
    public async Task TheApprovalIsBoundToItsOwnAuthorizeRequestAndAnsweredOnce()
    {
        var http = fixture.NewHttpClient();
        var (_, challenge) = WalletLogin.NewPkce();
        var page = await http.GetStringAsync(WalletLogin.AuthorizeAddress(BackendFixture.WalletClientId, BackendFixture.RedirectUri, challenge, "s"));
        var requestId = WalletLogin.RequestIdOf(page);

        // The three answers run in this order on purpose. The invented id is refused without
        // touching the real request, the denial then settles the real one, and the approval that
        // follows finds it already answered.
        var forged = await WalletLogin.AnswerAsync(http, "made-up-request", "tag", "t@example.com");
        var denied = await WalletLogin.AnswerAsync(http, requestId, "tag", "t@example.com", "deny");
        var approvedAfterDeny = await WalletLogin.AnswerAsync(http, requestId, "tag", "t@example.com");

        Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        Assert.Equal("access_denied", WalletLogin.QueryOf(denied.Headers.Location!)["error"]);
        Assert.Equal(HttpStatusCode.BadRequest, approvedAfterDeny.StatusCode);
    }

    [SkippableFact]
    public async Task TypedInputsAreEscapedWhenThePageIsShownAgain()
    {
        var http = fixture.NewHttpClient();
        var (_, challenge) = WalletLogin.NewPkce();
        var page = await http.GetStringAsync(WalletLogin.AuthorizeAddress(BackendFixture.WalletClientId, BackendFixture.RedirectUri, challenge, "s"));

        // The typed gamertag tries to close an attribute and open a script element. It is refused
        // with 400, and the page that comes back must show it as text, hence the check for the
        // escaped form as well as for the absence of the raw one.
        var answer = await WalletLogin.AnswerAsync(http, WalletLogin.RequestIdOf(page), "\"><script>alert(1)</script>", "x@example.com");
        var html = await answer.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.DoesNotContain("<script>", html);
        Assert.Contains("&lt;script&gt;", html);
        Assert.Contains("default-src 'none'", answer.Headers.GetValues("Content-Security-Policy").Single());
    }

    [SkippableFact]
    public async Task AFailedExchangeInGetUserDataIsAnErrorAndLinksNothing()
    {
        var player = await fixture.NewPlayerAsync();
        var code = await WalletLogin.ObtainCodeAsync(fixture.NewHttpClient(), "nolink", "n@example.com");
        var (wrongVerifier, _) = WalletLogin.NewPkce();

        // The with expression copies the code and replaces only its verifier, so the exchange
        // inside getUserData fails on that one value.
        var response = await player.ExecuteAsync("getUserData", UserDataParameters(code with { Verifier = wrongVerifier }));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("FunctionFailed", await ErrorOf(response));
        // Points are added first so that an empty balance cannot be the reason for the refusal.
        // The message then shows that the missing link is what stops the withdrawal.
        await player.FundAsync(5);
        Assert.Equal("please login with ZEBEDEE", (await player.CallAsync("withdraw", new { amount = 5 })).GetProperty("data").GetString());
    }

    [SkippableFact]
    public async Task PaymentsNeedClientCredentialsAndAreRecorded()
    {
        var http = fixture.NewHttpClient();
        // This must be sent before the Authorization header is set below, since default headers
        // apply to every later request of the same client.
        var anonymous = await http.PostAsJsonAsync(BackendFixture.WalletBase + "v0/payments", new { gamertag = "payee", amount = 3 });
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic",
            Convert.ToBase64String(Encoding.UTF8.GetBytes($"{BackendFixture.WalletClientId}:{BackendFixture.WalletSecret}")));

        var paid = await http.PostAsJsonAsync(BackendFixture.WalletBase + "v0/payments", new { gamertag = "payee", amount = 3 });
        var ledger = await http.GetFromJsonAsync<JsonElement>(BackendFixture.WalletBase + "v0/payments?gamertag=payee");

        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        Assert.Equal(HttpStatusCode.OK, paid.StatusCode);
        // Single does two jobs: the authorized payment was recorded, and the anonymous attempt
        // left no entry. It also means that no other test on this fixture may pay the gamertag
        // "payee".
        Assert.Equal(3, ledger.GetProperty("payments").EnumerateArray().Single().GetProperty("amount").GetInt64());
    }

    /// <summary>
    /// Builds the getUserData arguments for a code. The redirect address has to be the one the code
    /// was obtained with, so a test that authorized with another address must pass it explicitly.
    /// </summary>
    private static Dictionary<string, string> UserDataParameters(WalletLogin.Code code, string redirectUri = BackendFixture.RedirectUri) => new()
    {
        ["client_id"] = BackendFixture.WalletClientId,
        ["code_verifier"] = code.Verifier,
        ["grant_type"] = "authorization_code",
        ["redirect_uri"] = redirectUri,
        ["code"] = code.Value,
    };

    /// <summary>
    /// Works for the provider's answers and for failed function calls, as both carry a top-level
    /// "error" string. GetProperty throws when it is absent, so an unexpected success fails the
    /// test too.
    /// </summary>
    private static async Task<string?> ErrorOf(HttpResponseMessage response) =>
        (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString();
}

/// <summary>
/// xUnit does not run abstract classes, so the inherited tests run only through sealed classes like
/// this one, each with its own fixture instance. A test added to the base class runs on both.
/// </summary>
public sealed class WalletProviderTestsOnSqlite(BackendFixture fixture) : WalletProviderTests<BackendFixture>(fixture);

public sealed class WalletProviderTestsOnPostgres(PostgresBackendFixture fixture) : WalletProviderTests<PostgresBackendFixture>(fixture);
