/*
 * Answers every backend call with a failure, for a game that has no backend to talk to. The
 * arguments and the success handler are dropped, and each method passes Fail a short label, which
 * ends up in the error beside the reason given at construction.
 */
namespace Goo.Platform;

/// <summary>No backend: nothing is sent, and every call fails on the next frame with the reason.</summary>
public sealed class OfflineGameBackend : IGameBackend
{
    public OfflineGameBackend(string reason)
    {
        OfflineReason = reason;
    }

    public string? OfflineReason { get; }

    /// <summary>
    /// Only stored and read back; no call here uses it. While it is empty,
    /// PendingGameBackend.Resolve copies in the title set during the start.
    /// </summary>
    public string TitleId { get; set; } = string.Empty;

    public void LoginWithCustomId(LoginRequest request, Action<LoginResult> onSuccess, Action<BackendError> onFailure) => Fail("login", onFailure);

    public void GetAccountInfo(Action<AccountInfo> onSuccess, Action<BackendError> onFailure) => Fail("account", onFailure);

    public void SetDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onFailure) => Fail("display name", onFailure);

    /// <summary>
    /// The function's name goes into the label, so a failed "Foo" is reported as "function Foo".
    /// </summary>
    public void ExecuteFunction(string functionName, object? parameter, bool recordEvent, Action<FunctionResult> onSuccess, Action<BackendError> onFailure) =>
        Fail($"function {functionName}", onFailure);

    public void UpdateStatistic(string statisticName, int value, Action onSuccess, Action<BackendError> onFailure) => Fail("statistics", onFailure);

    public void GetLeaderboard(string statisticName, int startPosition, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onFailure) =>
        Fail("leaderboard", onFailure);

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onFailure) =>
        Fail("leaderboard around player", onFailure);

    public void PutDocument(string url, string jsonBody, Action onSuccess, Action<BackendError> onFailure) => Fail("document", onFailure);

    /// <summary>
    /// Posted rather than called directly, because the interface promises that no handler runs
    /// inside the call.
    /// </summary>
    private void Fail(string call, Action<BackendError> onFailure) =>
        MainThread.Post(() => onFailure(new BackendError(call, 0, BackendError.Offline, OfflineReason!)));
}
