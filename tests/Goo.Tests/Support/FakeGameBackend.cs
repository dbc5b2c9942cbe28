using System.Text.Json;
using Goo.Platform;

namespace Goo.Tests.Support;

/// <summary>
/// An in-memory backend for tests: one player, the two currencies, a leaderboard, and server
/// functions that a test may replace. Answers arrive on the main thread at the next drain, like
/// real ones. <see cref="Down"/> fails every call as a network failure; <see cref="Calls"/>
/// lists what was sent, in order ("login", "account", "display name", "function addPoint {...}").
/// </summary>
public sealed class FakeGameBackend : IGameBackend
{
    public FakeGameBackend()
    {
        Functions["addPoint"] = p =>
        {
            // Like the real backend, a credit under an id it has paid is not paid again.
            if (CreditId(p) is not { } id || PaidCredits.Add(id))
            {
                Currency["PT"] = Currency.GetValueOrDefault("PT") + Amount(p);
            }
            return Envelope("addPoint", true, Currency["PT"].ToString());
        };
        Functions["getPoints"] = _ => Envelope("getPoints", true, Currency.GetValueOrDefault("PT").ToString());
        Functions["getsatRedeemed"] = _ => Envelope("getsatRedeemed", true, Currency.GetValueOrDefault("SR").ToString());
        Functions["hasDayPassed"] = _ => Envelope("hasDayPassed", false, "Next day in 10:00:00");
        Functions["UpdateHighScore"] = p => Envelope("UpdateHighScore", true, Amount(p).ToString());
        Functions["setsatRedeemed"] = _ => Envelope("setsatRedeemed", false, "not a new day");
        Functions["withdraw"] = _ => Envelope("withdraw", false, "please login with ZEBEDEE");
    }

    public string? OfflineReason { get; set; }

    public string TitleId { get; set; } = string.Empty;

    public bool Down { get; set; }

    /// <summary>When set, a failure for the calls it names (by their <see cref="Calls"/> text start).</summary>
    public Func<string, BackendError?>? FailWhen { get; set; }

    public List<string> Calls { get; } = new();

    public bool NewlyCreated { get; set; } = true;

    public string DisplayName { get; set; } = string.Empty;

    /// <summary>The currencies the login reports; a code left out is missing from the result.</summary>
    public Dictionary<string, int> Currency { get; } = new() { ["PT"] = 0, ["SR"] = 0 };

    /// <summary>Names the backend refuses as taken.</summary>
    public HashSet<string> TakenNames { get; } = new(StringComparer.OrdinalIgnoreCase);

    public List<LeaderboardEntry> Leaderboard { get; } = new();

    public Dictionary<string, int> Statistics { get; } = new();

    /// <summary>Server functions by name: the parameter object as JSON (or null) to the return value as JSON.</summary>
    public Dictionary<string, Func<string?, string>> Functions { get; } = new();

    public static string Envelope(string type, bool success, string data) =>
        JsonSerializer.Serialize(new Dictionary<string, object> { ["type"] = type, ["success"] = success, ["data"] = data });

    /// <summary>The credit ids "addPoint" has paid.</summary>
    public HashSet<string> PaidCredits { get; } = new(StringComparer.Ordinal);

    public static string? CreditId(string? parameter) =>
        parameter is not null && JsonDocument.Parse(parameter).RootElement.TryGetProperty("creditId", out var id) ? id.GetString() : null;

    public static int Amount(string? parameter) =>
        parameter is null ? 0 : JsonDocument.Parse(parameter).RootElement.GetProperty("amount").GetInt32();

    public int CallCount(string start) => Calls.Count(c => c.StartsWith(start, StringComparison.Ordinal));

    public void LoginWithCustomId(LoginRequest request, Action<LoginResult> onSuccess, Action<BackendError> onFailure) =>
        Answer("login", onFailure, () =>
        {
            var created = NewlyCreated;
            NewlyCreated = false;
            onSuccess(new LoginResult("FAKE0001", created, request.GetVirtualCurrency ? new Dictionary<string, int>(Currency) : null));
        });

    public void GetAccountInfo(Action<AccountInfo> onSuccess, Action<BackendError> onFailure) =>
        Answer("account", onFailure, () => onSuccess(new AccountInfo("FAKE0001", DisplayName)));

    public void SetDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onFailure) =>
        Answer("display name", onFailure, () =>
        {
            var name = displayName.Trim();
            if (name.Length is < 3 or > 25)
            {
                onFailure(new BackendError("display name", 400, "InvalidDisplayName", "A display name has 3 to 25 characters."));
            }
            else if (TakenNames.Contains(name))
            {
                onFailure(new BackendError("display name", 409, "NameNotAvailable", "That name is already taken."));
            }
            else
            {
                DisplayName = name;
                onSuccess(name);
            }
        });

    public void ExecuteFunction(string functionName, object? parameter, bool recordEvent, Action<FunctionResult> onSuccess, Action<BackendError> onFailure)
    {
        var json = parameter is null ? null : JsonText.Write(parameter);
        Answer($"function {functionName} {json}".TrimEnd(), onFailure, $"function {functionName}", () =>
        {
            if (!Functions.TryGetValue(functionName, out var function))
            {
                onFailure(new BackendError($"function {functionName}", 404, "FunctionNotFound", "No such function."));
                return;
            }
            onSuccess(new FunctionResult(functionName, function(json)));
        });
    }

    public void UpdateStatistic(string statisticName, int value, Action onSuccess, Action<BackendError> onFailure) =>
        Answer($"statistics {statisticName} {value}", onFailure, () =>
        {
            Statistics[statisticName] = value;
            onSuccess();
        });

    public void GetLeaderboard(string statisticName, int startPosition, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onFailure) =>
        Answer("leaderboard", onFailure, () => onSuccess(Leaderboard.Skip(startPosition).Take(maxResults).ToArray()));

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onFailure) =>
        Answer("leaderboard around player", onFailure, () => onSuccess(Leaderboard.Where(e => e.PlayerId == "FAKE0001").Take(maxResults).ToArray()));

    /// <summary>Documents stored by <see cref="PutDocument"/>, by address.</summary>
    public Dictionary<string, string> Documents { get; } = new();

    public void PutDocument(string url, string jsonBody, Action onSuccess, Action<BackendError> onFailure) =>
        Answer($"document {url}", onFailure, () =>
        {
            Documents[url] = jsonBody;
            onSuccess();
        });

    private void Answer(string call, Action<BackendError> onFailure, Action answer) => Answer(call, onFailure, call, answer);

    private void Answer(string call, Action<BackendError> onFailure, string reportedAs, Action answer)
    {
        Calls.Add(call);
        var failure = Down
            ? new BackendError(reportedAs, 0, BackendError.ConnectionFailed, "Connection refused")
            : FailWhen?.Invoke(call);
        MainThread.Post(failure is null ? answer : () => onFailure(failure));
    }
}
