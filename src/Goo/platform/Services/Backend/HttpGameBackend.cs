/*
 * Turns each backend operation into an HTTP request and its JSON answer into a typed callback. The
 * public methods build a body and hand it to Send, which adds the ticket, and TryAnswer either
 * yields the parsed answer or reports the failure. Login goes through SendLogin instead, which
 * stores the ticket that later calls use. When Send meets a 401 it passes a resend step to
 * Relogin, which runs it once a new ticket is there. The ticket, the last login request and the
 * list of waiting calls are the state all of this shares.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Goo.Platform;

/// <summary>
/// The game backend over HTTP and JSON. Each call is one POST to a title route, sent off the main
/// thread by <see cref="WebRequest"/> and answered on it. Every call but the login carries the
/// session ticket; a 401 (the ticket expired or the backend forgot it) logs in again with the last
/// login's request and sends the call once more. Calls answered 401 while one re-login is under
/// way all wait for that one. The ticket is never logged.
/// </summary>
public sealed class HttpGameBackend : IGameBackend
{
    private readonly string baseAddress;
    /// <summary>
    /// Null until a login succeeds, then replaced by each later one. A failed login leaves the old
    /// value in place.
    /// </summary>
    private string? ticket;
    /// <summary>
    /// The request a re-login repeats. While it is null, a 401 goes straight to the caller as a
    /// failure.
    /// </summary>
    private LoginRequest? lastLogin;
    /// <summary>
    /// Non-null exactly while a re-login is under way; holds the calls to resume or fail when it
    /// ends.
    /// </summary>
    private List<Action<BackendError?>>? reloginWaiters;

    public HttpGameBackend(string baseAddress, string titleId)
    {
        // Routes are appended by plain concatenation and PutDocument cuts this prefix off by
        // length, so the slash must be there: a base ending in "api" becomes "api/", giving
        // "api/title/login".
        this.baseAddress = baseAddress.EndsWith('/') ? baseAddress : baseAddress + "/";
        TitleId = titleId;
    }

    public string? OfflineReason => null;

    /// <summary>
    /// A backend at <paramref name="baseAddress"/> with the way to it opened ahead of the first
    /// login (connection, both ends' first-call set-up) by a health check whose answer nobody waits
    /// for, so the login that follows is quick.
    /// </summary>
    public static HttpGameBackend Warmed(string baseAddress, string titleId)
    {
        var backend = new HttpGameBackend(baseAddress, titleId);
        // No completion handler is attached, so a failed check goes unreported here and the login
        // reports its own error.
        WebRequest.Get(backend.baseAddress + "health");
        return backend;
    }

    public string TitleId { get; set; }

    public void LoginWithCustomId(LoginRequest request, Action<LoginResult> onSuccess, Action<BackendError> onFailure)
    {
        // Remembered before the answer arrives, so even a login that fails becomes the one a
        // re-login repeats.
        lastLogin = request;
        SendLogin(request, onSuccess, onFailure);
    }

    public void GetAccountInfo(Action<AccountInfo> onSuccess, Action<BackendError> onFailure) =>
        Send("account", "title/account", null, BackendJson.Default.AccountAnswer, a => onSuccess(new AccountInfo(a.PlayerId ?? string.Empty, a.DisplayName ?? string.Empty)), onFailure, method: HttpMethod.Get);

    /// <summary>
    /// Reports the name the backend answered with, which may differ from the one sent, and falls
    /// back to the sent name when the answer has none.
    /// </summary>
    public void SetDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onFailure) =>
        Send("display name", "title/display-name", JsonSerializer.Serialize(new BackendWire.NameBody(displayName), BackendJson.Default.NameBody),
            BackendJson.Default.NameBody, a => onSuccess(a.DisplayName ?? displayName), onFailure);

    /// <summary>
    /// The return value is passed on as raw JSON text; a missing one becomes the text "null", so
    /// the result is still valid JSON.
    /// </summary>
    public void ExecuteFunction(string functionName, object? parameter, bool recordEvent, Action<FunctionResult> onSuccess, Action<BackendError> onFailure) =>
        Send($"function {functionName}", "title/functions/execute", FunctionBody(functionName, parameter, recordEvent), BackendJson.Default.FunctionAnswer,
            a => onSuccess(new FunctionResult(a.FunctionName ?? functionName, a.FunctionResult?.GetRawText() ?? "null")), onFailure);

    /// <summary>
    /// Sends a one-element list. The answer's content is ignored, but it must still parse for
    /// onSuccess to run.
    /// </summary>
    public void UpdateStatistic(string statisticName, int value, Action onSuccess, Action<BackendError> onFailure) =>
        Send("statistics", "title/statistics", JsonSerializer.Serialize(new BackendWire.StatisticsBody([new(statisticName, value)]), BackendJson.Default.StatisticsBody),
            BackendJson.Default.StatisticsAnswer, _ => onSuccess(), onFailure);

    public void GetLeaderboard(string statisticName, int startPosition, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onFailure) =>
        Send("leaderboard", "title/leaderboard", JsonSerializer.Serialize(new BackendWire.Leaderboard(statisticName, startPosition, maxResults), BackendJson.Default.Leaderboard),
            BackendJson.Default.LeaderboardAnswer, a => onSuccess(Entries(a)), onFailure);

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onFailure) =>
        Send("leaderboard around player", "title/leaderboard/around-player", JsonSerializer.Serialize(new BackendWire.AroundPlayer(statisticName, maxResults), BackendJson.Default.AroundPlayer),
            BackendJson.Default.LeaderboardAnswer, a => onSuccess(Entries(a)), onFailure);

    public void PutDocument(string url, string jsonBody, Action onSuccess, Action<BackendError> onFailure)
    {
        // An address outside the backend is sent without the session ticket and without the
        // re-login on 401. Because the base ends in a slash, the prefix match stops at a path
        // boundary.
        if (!url.StartsWith(baseAddress, StringComparison.OrdinalIgnoreCase))
        {
            WebRequest.Put(url, jsonBody).OnDone(done =>
            {
                if (done.Succeeded)
                {
                    onSuccess();
                }
                else
                {
                    onFailure(ErrorOf(done, "document"));
                }
            });
            return;
        }
        // Send puts the base address back, so only the rest is passed. Unlike the branch above, a
        // successful answer must hold JSON here; an empty body is reported as malformed.
        Send("document", url[baseAddress.Length..], jsonBody, BackendJson.Default.JsonElement, _ => onSuccess(), onFailure, method: HttpMethod.Put);
    }

    private void SendLogin(LoginRequest request, Action<LoginResult> onSuccess, Action<BackendError> onFailure)
    {
        var body = JsonSerializer.Serialize(new BackendWire.Login(TitleId, request.CustomId, request.CreateAccount, request.GetVirtualCurrency), BackendJson.Default.Login);
        // Posts directly rather than through Send, so no old ticket is attached and a 401 to the
        // login itself is a plain failure instead of the start of another re-login.
        var sent = WebRequest.Post(baseAddress + "title/login", body);
        sent.OnDone(done =>
        {
            if (!TryAnswer(done, "login", BackendJson.Default.LoginAnswer, onFailure, out var answer))
            {
                return;
            }
            // A login without a ticket would leave later calls unauthenticated, so it counts as
            // failed although the HTTP status was a success.
            if (string.IsNullOrEmpty(answer.SessionTicket))
            {
                onFailure(new BackendError("login", done.StatusCode, BackendError.MalformedAnswer, "the answer carries no session ticket"));
                return;
            }
            // Stored before onSuccess runs, so calls made from that callback already carry the new
            // ticket.
            ticket = answer.SessionTicket;
            onSuccess(new LoginResult(answer.PlayerId ?? string.Empty, answer.NewlyCreated, answer.VirtualCurrency));
        });
    }

    private void Send<T>(string call, string route, string? body, JsonTypeInfo<T> answerType, Action<T> onSuccess, Action<BackendError> onFailure, HttpMethod? method = null, bool retried = false)
    {
        // Kept for the answer handler, which must know which ticket was refused even if the field
        // has changed since.
        var sentWith = ticket;
        var headers = sentWith is null ? null : new[] { new KeyValuePair<string, string>("Authorization", "Bearer " + sentWith) };
        var address = baseAddress + route;
        // With no method given the call is a POST, and a null body is sent as an empty object.
        var sent = method == HttpMethod.Get ? WebRequest.Get(address, headers: headers)
            : method == HttpMethod.Put ? WebRequest.Put(address, body ?? "{}", headers: headers)
            : WebRequest.Post(address, body ?? "{}", headers: headers);
        sent.OnDone(done =>
        {
            // Only the first 401 leads to a resend. A second one has retried set, falls through to
            // TryAnswer and reaches the caller as an error, which prevents an endless login loop.
            if (done.StatusCode == 401 && !retried && lastLogin is not null)
            {
                void Resend(BackendError? reloginError)
                {
                    if (reloginError is null)
                    {
                        // Send reads the ticket field afresh, so the repeat carries the new
                        // ticket.
                        Send(call, route, body, answerType, onSuccess, onFailure, method, retried: true);
                    }
                    else
                    {
                        onFailure(reloginError);
                    }
                }

                // A newer ticket than the refused one arrived meanwhile: no need to log in again.
                if (ticket is not null && ticket != sentWith)
                {
                    // Example: calls A and B leave with ticket 1, and A's 401 brings ticket 2. B's
                    // late 401 finds 2 in the field but 1 in sentWith, and resends at once.
                    Resend(null);
                }
                else
                {
                    Relogin(Resend);
                }
                return;
            }
            if (TryAnswer(done, call, answerType, onFailure, out var answer))
            {
                onSuccess(answer);
            }
        });
    }

    private void Relogin(Action<BackendError?> then)
    {
        if (reloginWaiters is not null)
        {
            reloginWaiters.Add(then);
            return;
        }
        // Set before the login is sent, so that any 401 arriving from now on joins this list
        // instead of starting a second login.
        reloginWaiters = [then];
        void Finish(BackendError? error)
        {
            var waiting = reloginWaiters;
            // Cleared before the waiters run, so a later 401 starts a new login instead of joining
            // a list that is already finished, and the list being looped over does not change.
            reloginWaiters = null;
            foreach (var waiter in waiting)
            {
                waiter(error);
            }
        }
        Log.Info("online: the session ended; logging in again");
        // Send has checked that lastLogin is set. The login result is dropped, because SendLogin
        // has already stored the ticket and the player's original login callback must not fire
        // again.
        SendLogin(lastLogin!, _ => Finish(null), Finish);
    }

    /// <summary>Reads the answer as <typeparamref name="T"/>; false after handing the failure on.</summary>
    private static bool TryAnswer<T>(WebRequest done, string call, JsonTypeInfo<T> answerType, Action<BackendError> onFailure, [NotNullWhen(true)] out T? answer)
    {
        answer = default;
        if (!done.Succeeded)
        {
            onFailure(ErrorOf(done, call));
            return false;
        }
        try
        {
            answer = JsonSerializer.Deserialize(done.Text, answerType);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            onFailure(new BackendError(call, done.StatusCode, BackendError.MalformedAnswer, "the answer is not the JSON expected"));
            return false;
        }
        // The JSON literal null parses without an exception, so it needs its own check.
        if (answer is null)
        {
            onFailure(new BackendError(call, done.StatusCode, BackendError.MalformedAnswer, "the answer is empty"));
            return false;
        }
        return true;
    }

    private static BackendError ErrorOf(WebRequest done, string call)
    {
        // Status 0 means no answer arrived, so there is no body to read and only the transport's
        // own error to report.
        if (done.StatusCode == 0)
        {
            return new BackendError(call, 0, done.TimedOut ? BackendError.Timeout : BackendError.ConnectionFailed, done.Error ?? string.Empty);
        }
        try
        {
            // A body with a non-empty Error supplies the code and message. Any other, such as an
            // empty object sent with a 404, ends as "HttpError" with status 404.
            if (JsonSerializer.Deserialize(done.Text, BackendJson.Default.ErrorAnswer) is { Error: { Length: > 0 } code } answer)
            {
                return new BackendError(call, done.StatusCode, code, answer.ErrorMessage ?? string.Empty);
            }
        }
        catch (JsonException)
        {
            // Not the backend's error object (a proxy's page, say): the status says enough.
        }
        return new BackendError(call, done.StatusCode, "HttpError", done.Error ?? string.Empty);
    }

    /// <summary>
    /// Written by hand because the parameter can be of any type, which the generated context does
    /// not cover. A null parameter leaves its property out altogether.
    /// </summary>
    private static string FunctionBody(string functionName, object? parameter, bool recordEvent)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("FunctionName", functionName);
            if (parameter is not null)
            {
                writer.WritePropertyName("FunctionParameter");
                // Already JSON text, so it is embedded as it is; written as a string it would
                // arrive quoted and escaped.
                writer.WriteRawValue(JsonText.Write(parameter));
            }
            writer.WriteBoolean("RecordEvent", recordEvent);
            writer.WriteEndObject();
        }
        // The writer's using block has ended and flushed it; read any earlier, the buffer could
        // lack the end of the body.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Keeps the answer's order. A missing list gives an empty array and missing names become empty
    /// strings, so callers meet no nulls.
    /// </summary>
    private static LeaderboardEntry[] Entries(BackendWire.LeaderboardAnswer answer) =>
        answer.Leaderboard is null
            ? []
            : answer.Leaderboard.Select(e => new LeaderboardEntry(e.Position, e.PlayerId ?? string.Empty, e.DisplayName ?? string.Empty, e.StatValue)).ToArray();
}
