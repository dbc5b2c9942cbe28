/*
 * Plays a game client against any IBackendAddress. LoginAsync is the entry: it posts the login and
 * keeps the answer, from which the ticket and player id are read and the bearer header is set.
 * ExecuteAsync sends a cloud function call and returns the raw response, CallAsync adds the checks
 * for success, and the helpers for points, funding and wallet linking build on CallAsync. On
 * carries the same ticket to another instance without a new login.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Xunit;

namespace Goo.Backend.Tests.Support;

// A logged-in game client: its own HTTP connection and session ticket.
public sealed class Player
{
    private Player(IBackendAddress backend, string customId, HttpClient http, JsonElement login)
    {
        Backend = backend;
        CustomId = customId;
        Http = http;
        Login = login;
        // Comes after Login is assigned, because Ticket reads from it.
        Http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Ticket);
    }

    public IBackendAddress Backend { get; }

    public string CustomId { get; }

    public HttpClient Http { get; }

    public JsonElement Login { get; }

    public string Ticket => Login.GetProperty("SessionTicket").GetString()!;

    public string PlayerId => Login.GetProperty(nameof(PlayerId)).GetString()!;

    public static async Task<Player> LoginAsync(IBackendAddress backend, string customId)
    {
        var http = backend.NewHttpClient();
        var response = await http.PostAsJsonAsync("/title/login",
            new { TitleId = BackendFixture.TitleId, CustomId = customId, CreateAccount = true, GetVirtualCurrency = true });
        // The message argument is evaluated even when the check passes. The body can still be read
        // as JSON afterwards because HttpClient has buffered it.
        Assert.True(response.StatusCode == HttpStatusCode.OK, await response.Content.ReadAsStringAsync());
        return new Player(backend, customId, http, await response.Content.ReadFromJsonAsync<JsonElement>());
    }

    // A later launch of the same device: a new session for the same account.
    public Task<Player> LoginAgainAsync() => LoginAsync(Backend, CustomId);

    // The same session on another instance sharing the database, over a connection of its own.
    public Player On(IBackendAddress instance) => new(instance, CustomId, instance.NewHttpClient(), Login);

    /// <summary>
    /// Checks nothing, so a test can look at a refusal as well as a success.
    /// </summary>
    public Task<HttpResponseMessage> ExecuteAsync(string function, object? parameters = null, bool recordEvent = false) =>
        Http.PostAsJsonAsync("/title/functions/execute", new { FunctionName = function, FunctionParameter = parameters, RecordEvent = recordEvent });

    // Runs a cloud function that must succeed and answers its return value.
    public async Task<JsonElement> CallAsync(string function, object? parameters = null, bool recordEvent = false)
    {
        var response = await ExecuteAsync(function, parameters, recordEvent);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{function}: {(int)response.StatusCode} {body}");
        // The document is not disposed, because the returned element reads from its memory.
        var answer = JsonDocument.Parse(body).RootElement;
        Assert.Equal(function, answer.GetProperty("FunctionName").GetString());
        return answer.GetProperty("FunctionResult");
    }

    public async Task<long> PointsAsync() => Number(await CallAsync("getPoints", recordEvent: true));

    public async Task<long> RedeemedAsync() => Number(await CallAsync("getsatRedeemed", recordEvent: true));

    public async Task FundAsync(int amount)
    {
        // Splits the amount into calls no larger than AddPointMaximum: 2500 goes as 1000, 1000 and
        // 500. Zero or a negative amount makes no call.
        for (var left = amount; left > 0; left -= BackendFixture.AddPointMaximum)
        {
            var result = await CallAsync("addPoint", new { amount = Math.Min(left, BackendFixture.AddPointMaximum) });
            Assert.True(result.GetProperty("success").GetBoolean());
        }
    }

    // The wallet pages are visited on browserSide (this session's backend unless given), the code exchanged here.
    public async Task<JsonElement> LinkWalletAsync(string gamerTag, IBackendAddress? browserSide = null)
    {
        var code = await WalletLogin.ObtainCodeAsync((browserSide ?? Backend).NewHttpClient(), gamerTag, gamerTag + "@example.com");
        return await CallAsync("getUserData", new Dictionary<string, string>
        {
            ["client_id"] = BackendFixture.WalletClientId,
            ["code_verifier"] = code.Verifier,
            ["grant_type"] = "authorization_code",
            ["redirect_uri"] = BackendFixture.RedirectUri,
            ["code"] = code.Value,
        }, recordEvent: true);
    }

    public Task<HttpResponseMessage> PostAsync(string path, object body) => Http.PostAsJsonAsync(path, body);

    /// <summary>
    /// The number arrives as a string in "data". NumberStyles.None takes digits only: "1500"
    /// parses, while "-5" or "1,500" throws.
    /// </summary>
    public static long Number(JsonElement responseData) =>
        long.Parse(responseData.GetProperty("data").GetString()!, NumberStyles.None, CultureInfo.InvariantCulture);
}
