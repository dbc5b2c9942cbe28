/*
 * Drives the backend client through login, names, functions, statistics and documents, and through
 * the ways a call can fail. Calls take a success and a failure callback, which arrive through the
 * MainThread queue, so nothing is reported until that queue is pumped. Await and AwaitFailure turn
 * such a call into a plain return value by pumping until either callback has run. Tests of normal
 * use talk to an embedded backend with a clock they can move, while those that need odd answers
 * use small loopback servers.
 */
using System.Text.Json;
using Goo.Platform;

namespace Goo.Tests.Platform.Services.Backend;

/// <summary>The HTTP client against the real backend, and against servers that are down, slow or talk garbage.</summary>
public sealed class HttpGameBackendTests : IDisposable
{
    private readonly EmbeddedTestBackend backend = new();
    private readonly LogCapture log = new();

    /// <summary>
    /// The queue is static and outlives a test, so callbacks left by an earlier one are cleared
    /// before they can run in this one.
    /// </summary>
    public HttpGameBackendTests() => MainThread.Clear();

    public void Dispose()
    {
        log.Dispose();
        backend.Dispose();
    }

    [Fact]
    public void ANewDeviceLogsInNamesItselfRunsFunctionsAndShowsOnTheLeaderboard()
    {
        var client = new HttpGameBackend(backend.Address, "GOO");
        var login = Await<LoginResult>((ok, fail) => client.LoginWithCustomId(new LoginRequest("device-1", true, true), ok, fail));
        Assert.True(login.NewlyCreated);
        Assert.Equal(0, login.Balance("PT"));
        Assert.Equal(0, login.Balance("SR"));

        Assert.Equal("", Await<AccountInfo>(client.GetAccountInfo).DisplayName);
        // An empty name is refused, and the error carries both a short code to test against and a
        // readable report with the HTTP status.
        var refused = AwaitFailure<string>((ok, fail) => client.SetDisplayName("", ok, fail));
        Assert.Equal("InvalidDisplayName", refused.Error);
        Assert.StartsWith("display name failed: InvalidDisplayName (HTTP 400)", refused.ErrorReport);
        // The answer is the name as stored, with the outer spaces trimmed, not the text that was
        // sent.
        Assert.Equal("Ann", Await<string>((ok, fail) => client.SetDisplayName(" Ann ", ok, fail)));
        Assert.Equal("Ann", Await<AccountInfo>(client.GetAccountInfo).DisplayName);

        var added = Await<FunctionResult>((ok, fail) => client.ExecuteFunction("addPoint", new Amount(3), false, ok, fail));
        Assert.Equal("addPoint", added.FunctionName);
        var points = Await<FunctionResult>((ok, fail) => client.ExecuteFunction("getPoints", null, true, ok, fail));
        using (var envelope = JsonDocument.Parse(points.ResultJson))
        {
            // The function's result sits under "data" as a string, so the 3 points come back as
            // "3".
            Assert.Equal("3", envelope.RootElement.GetProperty("data").GetString());
        }
        Assert.Equal("FunctionNotFound", AwaitFailure<FunctionResult>((ok, fail) => client.ExecuteFunction("nope", null, false, ok, fail)).Error);

        // The success callback here carries no value, so the lambda supplies true to fit Await.
        Await<bool>((ok, fail) => client.UpdateStatistic("PlayerScore", 5, () => ok(true), fail));
        var top = Await<IReadOnlyList<LeaderboardEntry>>((ok, fail) => client.GetLeaderboard("PlayerScore", 0, 10, ok, fail));
        // Positions count from 0, so the only player is at 0.
        Assert.Equal([new LeaderboardEntry(0, login.PlayerId, "Ann", 5)], top);
        var own = Await<IReadOnlyList<LeaderboardEntry>>((ok, fail) => client.GetLeaderboardAroundPlayer("PlayerScore", 1, ok, fail));
        Assert.Equal(5, Assert.Single(own).StatValue);

        // A new client has no session of its own; the same device id must lead back to the
        // existing account. With the last flag false the answer leaves out the balances.
        var again = Await<LoginResult>((ok, fail) => new HttpGameBackend(backend.Address, "GOO").LoginWithCustomId(new LoginRequest("device-1", true, false), ok, fail));
        Assert.False(again.NewlyCreated);
        Assert.Null(again.VirtualCurrency);
    }

    [Fact]
    public void AnExpiredTicketLogsInOnceAgainAndEveryWaitingCallIsSentOnceMore()
    {
        var client = new HttpGameBackend(backend.Address, "GOO");
        Await<LoginResult>((ok, fail) => client.LoginWithCustomId(new LoginRequest("device-2", true, true), ok, fail));
        // Moves the backend's clock past the life of the ticket while the client still holds it.
        backend.Clock.Advance(TimeSpan.FromDays(2));

        var answers = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Three calls go out before any answer is handled, so they meet the expired ticket
            // together. A failure puts its report in the list, where the comparison below would
            // show it.
            client.ExecuteFunction("addPoint", new Amount(1), false, r => answers.Add(r.FunctionName), e => answers.Add(e.ErrorReport));
        }
        MainThreadPump.Until(() => answers.Count == 3);

        Assert.Equal(["addPoint", "addPoint", "addPoint"], answers);
        Assert.Single(log.All, l => l == "online: the session ended; logging in again");
        var points = Await<FunctionResult>((ok, fail) => client.ExecuteFunction("getPoints", null, false, ok, fail));
        // A total of 3 shows that no point was lost or counted twice by the resend.
        Assert.Contains("\"3\"", points.ResultJson);
        Assert.DoesNotContain(log.All, l => l.Contains("Bearer", StringComparison.Ordinal));
    }

    [Fact]
    public void ACallBeforeAnyLoginFailsAsNotAuthenticatedWithoutALogin()
    {
        var client = new HttpGameBackend(backend.Address, "GOO");
        // With no earlier login to repeat, the client must report the error instead of trying to
        // log in.
        var error = AwaitFailure<AccountInfo>(client.GetAccountInfo);
        Assert.Equal(BackendError.NotAuthenticated, error.Error);
        Assert.Equal(401, error.HttpStatus);
        Assert.DoesNotContain(log.All, l => l.Contains("logging in again", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("down", BackendError.ConnectionFailed)]
    [InlineData("slow", BackendError.Timeout)]
    [InlineData("garbage", BackendError.MalformedAnswer)]
    [InlineData("no ticket", BackendError.MalformedAnswer)]
    [InlineData("proxy page", "HttpError")]
    public void ABackendThatIsDownSlowOrTalksGarbageFailsTheCallWithAReadableReport(string server, string expected)
    {
        using var loopback = new LoopbackServer(context => server switch
        {
            "slow" => Task.Delay(3000).ContinueWith(_ => LoopbackServer.Answer(context, 200, "{}")).Unwrap(),
            "garbage" => LoopbackServer.Answer(context, 200, "<html>hello</html>"),
            "no ticket" => LoopbackServer.Answer(context, 200, "{\"PlayerId\":\"X\"}"),
            _ => LoopbackServer.Answer(context, 502, "<html>bad gateway</html>"),
        });
        var address = server == "down" ? DeadAddress() : loopback.BaseUrl;
        // The timeout is static, so it is put back in the finally block; otherwise later tests
        // would run with 300 ms.
        var previous = WebRequest.DefaultTimeout;
        WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(300);
        try
        {
            var error = AwaitFailure<LoginResult>((ok, fail) => new HttpGameBackend(address, "GOO").LoginWithCustomId(new LoginRequest("d", true, true), ok, fail));
            Assert.Equal(expected, error.Error);
            Assert.StartsWith("login failed: " + expected, error.ErrorReport);
        }
        finally
        {
            WebRequest.DefaultTimeout = previous;
        }
    }

    [Fact]
    public void TheOfflineBackendSendsNothingAndFailsOnALaterDrain()
    {
        var client = new OfflineGameBackend("backend off");
        BackendError? error = null;
        client.ExecuteFunction("addPoint", new Amount(1), false, _ => { }, e => error = e);
        // Even a failure known at once waits for the queue, so callers never see their callback
        // run inside the call.
        Assert.Null(error);
        MainThread.Drain();
        Assert.Equal("function addPoint failed: Offline: backend off", error!.ErrorReport);
    }

    [Fact]
    public void ADocumentCarriesTheSessionTicketOnlyToTheBackendSOwnSite()
    {
        // The servers' handlers can run on other threads than the test, hence the concurrent
        // dictionary.
        var seen = new System.Collections.Concurrent.ConcurrentDictionary<string, string>();
        Task Serve(System.Net.HttpListenerContext context, string site)
        {
            // The key joins site, method and path. AbsolutePath stays escaped, so the space in the
            // name is looked up as %20 below.
            seen[site + " " + context.Request.HttpMethod + " " + context.Request.Url!.AbsolutePath] = context.Request.Headers["Authorization"] ?? "none";
            return LoopbackServer.Answer(context, 200, context.Request.Url.AbsolutePath == "/title/login" ? "{\"SessionTicket\":\"T-123\",\"PlayerId\":\"P1\"}" : "{}");
        }
        using var own = new LoopbackServer(c => Serve(c, "own"));
        using var other = new LoopbackServer(c => Serve(c, "other"));
        var client = new HttpGameBackend(own.BaseUrl, "GOO");
        Await<LoginResult>((ok, fail) => client.LoginWithCustomId(new LoginRequest("d", true, false), ok, fail));

        Await<bool>((ok, fail) => client.PutDocument(own.BaseUrl + "rtdb/goo%20fan.json", "{\"GamerTag\":\"goo fan\"}", () => ok(true), fail));
        // The same kind of request to another server, which must arrive without an Authorization
        // header.
        Await<bool>((ok, fail) => client.PutDocument(other.BaseUrl + "rtdb/goo.json", "{}", () => ok(true), fail));

        Assert.Equal("Bearer T-123", seen["own PUT /rtdb/goo%20fan.json"]);
        Assert.Equal("none", seen["other PUT /rtdb/goo.json"]);
    }

    public sealed record Amount(int amount);

    private static string DeadAddress()
    {
        // Port 0 lets the system choose a free port. Once the listener has stopped nothing answers
        // there, so a connection is refused.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    /// <summary>
    /// Runs a call to its end and returns its value, or fails the test with the backend's own
    /// report. A separate flag marks the end, since the value may rightly be null or default.
    /// </summary>
    private static T Await<T>(Action<Action<T>, Action<BackendError>> call)
    {
        var done = false;
        T? value = default;
        BackendError? error = null;
        call(v => { value = v; done = true; }, e => { error = e; done = true; });
        MainThreadPump.Until(() => done);
        Assert.True(error is null, error?.ErrorReport);
        return value!;
    }

    private static BackendError AwaitFailure<T>(Action<Action<T>, Action<BackendError>> call)
    {
        var done = false;
        BackendError? error = null;
        // An unexpected success also ends the wait, so the test fails on the missing error instead
        // of waiting on.
        call(_ => done = true, e => { error = e; done = true; });
        MainThreadPump.Until(() => done);
        Assert.NotNull(error);
        return error;
    }
}
