/*
 * Checks that the backend's limits on connections, function calls and logins hold, and that other
 * use goes on meanwhile. Each fixture lowers the limits through ExtraSettings, and xUnit shares
 * one fixture instance among the tests of a class. Connections and counts can therefore carry over
 * from one test to the next, so tests release their sockets and use fresh account ids. Login
 * limits have a fixture of their own, which keeps their small allowance away from the tests that
 * need to log in.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Goo.Backend.Tests.Support;
using Xunit;

namespace Goo.Backend.Tests;

public sealed class TightLimitsFixture : BackendFixture
{
    public const int MaxConnections = 20;
    public const int MaxConnectionsPerAddress = 8;
    public const int FunctionCallLimit = 10;

    /// <summary>
    /// The window is a time span of one day, far longer than a test run, so the call count cannot
    /// start afresh halfway through a test.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> ExtraSettings => new Dictionary<string, string?>
    {
        ["Backend:MaxConnections"] = MaxConnections.ToString(),
        ["Backend:MaxConnectionsPerAddress"] = MaxConnectionsPerAddress.ToString(),
        ["Backend:FunctionCallLimit"] = FunctionCallLimit.ToString(),
        ["Backend:FunctionCallWindow"] = "1.00:00:00",
    };
}

// What one hostile client can do to the service: flood it with idle connections, logins or calls.
public sealed class AbuseTests(TightLimitsFixture fixture) : IClassFixture<TightLimitsFixture>
{
    [Fact]
    public async Task IdleConnectionsBeyondTheCapAreClosedWhileOpenClientsKeepBeingAnswered()
    {
        // Makes its first request before the idle sockets are opened, so the later check covers a
        // client that was already being served.
        using var player = fixture.NewHttpClient();
        Assert.Equal(HttpStatusCode.OK, (await player.GetAsync("/health")).StatusCode);
        var idle = new List<TcpClient>();
        try
        {
            // Opens 40 sockets that send nothing, well over both the total cap of 20 and the 8
            // allowed per address.
            for (var i = 0; i < TightLimitsFixture.MaxConnections * 2; i++)
            {
                var socket = new TcpClient();
                await socket.ConnectAsync(IPAddress.Loopback, fixture.Backend.Address.Port);
                idle.Add(socket);
            }

            // The server closes the one over the cap: reading it ends instead of waiting for a request.
            var last = idle[^1].GetStream();
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            // A read of 0 bytes means the other side has closed the connection. If the server left
            // it open, the token would cancel the read after 10 seconds and the test would fail
            // instead of hanging.
            Assert.Equal(0, await last.ReadAsync(new byte[1], patience.Token));
            Assert.Equal(HttpStatusCode.OK, (await player.GetAsync("/health")).StatusCode);
        }
        finally
        {
            idle.ForEach(socket => socket.Dispose());
        }

        // The server may notice the closed sockets only a little later. Waiting here keeps the
        // next test on the same backend from starting while the cap is still used up.
        await WaitUntilAnsweredAsync();
    }

    // The flood comes from 127.0.0.2 (all of 127/8 is loopback); the other client from 127.0.0.1.
    [Fact]
    public async Task ANewClientIsAnsweredWhileAnotherAddressHoldsItsMostIdleConnections()
    {
        var flood = new List<Socket>();
        try
        {
            // Twenty sockets are as many as the total cap allows. Only the limit of 8 per address
            // leaves room for the newcomer; without it they could take every place.
            for (var i = 0; i < TightLimitsFixture.MaxConnections; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Binding before connecting fixes the source address; port 0 lets the system
                // choose a free port.
                socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
                await socket.ConnectAsync(IPAddress.Loopback, fixture.Backend.Address.Port);
                flood.Add(socket);
            }

            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            Assert.Equal(0, await flood[^1].ReceiveAsync(new byte[1], SocketFlags.None, patience.Token));
            using var newcomer = fixture.NewHttpClient();
            Assert.Equal(HttpStatusCode.OK, (await newcomer.GetAsync("/health")).StatusCode);
        }
        finally
        {
            flood.ForEach(socket => socket.Dispose());
        }
    }

    [Fact]
    public async Task CloudFunctionCallsAreLimitedPerTicket()
    {
        var owner = fixture.NewHttpClient();
        // A new random id gives each run its own account and ticket, so no earlier calls count
        // against the limit.
        var login = await (await owner.PostAsJsonAsync("/title/login",
                new { TitleId = BackendFixture.TitleId, CustomId = "calls-" + Guid.NewGuid().ToString("N"), CreateAccount = true }))
            .Content.ReadFromJsonAsync<JsonElement>();
        owner.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", login.GetProperty("SessionTicket").GetString());
        var statuses = new List<HttpStatusCode>();
        // Thirteen calls against a limit of ten: exactly ten must succeed, and the last must be
        // refused.
        for (var i = 0; i < TightLimitsFixture.FunctionCallLimit + 3; i++)
        {
            var response = await owner.PostAsJsonAsync("/title/functions/execute", new { FunctionName = "addPoint", FunctionParameter = new { amount = 1 } });
            statuses.Add(response.StatusCode);
        }

        Assert.Equal(TightLimitsFixture.FunctionCallLimit, statuses.Count(status => status == HttpStatusCode.OK));
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
        // The same ticket still reads its account, which shows that the limit applies to function
        // calls and not to the ticket as a whole.
        var account = await owner.GetAsync("/title/account");
        Assert.Equal(HttpStatusCode.OK, account.StatusCode);
    }

    private async Task WaitUntilAnsweredAsync()
    {
        using var fresh = fixture.NewHttpClient();
        // Retries only failed connections, with 100 ms between tries. After 50 retries, about 5
        // seconds of waiting, the filter no longer matches and the exception fails the test. An
        // answer other than OK fails at once, since the assertion's exception is not caught.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                Assert.Equal(HttpStatusCode.OK, (await fresh.GetAsync("/health")).StatusCode);
                return;
            }
            catch (HttpRequestException) when (attempt < 50)
            {
                await Task.Delay(100);
            }
        }
    }
}

public sealed class LoginLimitFixture : BackendFixture
{
    /// <summary>
    /// The test sends twice this many logins, so with the one-day window at least five of the ten
    /// must be refused.
    /// </summary>
    public const int LoginLimit = 5;

    protected override IReadOnlyDictionary<string, string?> ExtraSettings => new Dictionary<string, string?>
    {
        ["Backend:LoginLimit"] = LoginLimit.ToString(),
        ["Backend:LoginWindow"] = "1.00:00:00",
    };
}

public sealed class LoginLimitTests(LoginLimitFixture fixture) : IClassFixture<LoginLimitFixture>
{
    [Fact]
    public async Task LoginsFromOneAddressAreLimitedWithAJsonError()
    {
        var http = fixture.NewHttpClient();
        var statuses = new List<HttpStatusCode>();
        HttpResponseMessage last = null!;
        // Each login uses a new id, so what the requests have in common is their address, not an
        // account.
        for (var i = 0; i < LoginLimitFixture.LoginLimit * 2; i++)
        {
            last = await http.PostAsJsonAsync("/title/login",
                new { TitleId = BackendFixture.TitleId, CustomId = "flood-" + Guid.NewGuid().ToString("N"), CreateAccount = true });
            statuses.Add(last.StatusCode);
        }

        // An upper bound rather than an exact count, so the test also passes if part of the
        // address's allowance was used before it began.
        Assert.True(statuses.Count(status => status == HttpStatusCode.OK) <= LoginLimitFixture.LoginLimit);
        Assert.Equal(HttpStatusCode.TooManyRequests, last.StatusCode);
        // The refusal must carry a readable JSON body whose status field repeats the HTTP code.
        var error = await last.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal("TooManyRequests", error.GetProperty("error").GetString());
        Assert.Equal(429, error.GetProperty("status").GetInt32());
    }
}
