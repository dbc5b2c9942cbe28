namespace Goo.Platform;

/// <summary>
/// The game backend as the online layer sees it: login by custom id, the account and its display
/// name, named server functions, statistics and leaderboards. Every call returns at once; its
/// success or failure handler runs later on the main thread, never inside the call. The client
/// holds the session ticket of the last login and sends it with every other call.
/// </summary>
public interface IGameBackend
{
    /// <summary>Why no call can reach a backend (for example "backend off"), or null when calls are sent.</summary>
    string? OfflineReason { get; }

    /// <summary>The backend title every login names; empty until configured.</summary>
    string TitleId { get; set; }

    void LoginWithCustomId(LoginRequest request, Action<LoginResult> onSuccess, Action<BackendError> onFailure);

    void GetAccountInfo(Action<AccountInfo> onSuccess, Action<BackendError> onFailure);

    void SetDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onFailure);

    /// <summary>
    /// Runs a server function. <paramref name="parameter"/> is sent as a JSON object (its public
    /// fields in declaration order) or left out when null; <paramref name="recordEvent"/> asks the
    /// backend to record a player event for the call.
    /// </summary>
    void ExecuteFunction(string functionName, object? parameter, bool recordEvent, Action<FunctionResult> onSuccess, Action<BackendError> onFailure);

    void UpdateStatistic(string statisticName, int value, Action onSuccess, Action<BackendError> onFailure);

    void GetLeaderboard(string statisticName, int startPosition, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onFailure);

    void GetLeaderboardAroundPlayer(string statisticName, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onFailure);

    /// <summary>
    /// Stores a JSON document at <paramref name="url"/> with a PUT. The session ticket goes with it
    /// only when the address is on the backend's own site, so no other server ever sees it.
    /// </summary>
    void PutDocument(string url, string jsonBody, Action onSuccess, Action<BackendError> onFailure);
}
