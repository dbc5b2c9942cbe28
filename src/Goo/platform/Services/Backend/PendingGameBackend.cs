namespace Goo.Platform;

/// <summary>
/// The game backend while the game's own one is still starting beside the first frames. Calls made
/// meanwhile wait, in order, and are sent once it is known who answers them: the started backend,
/// or an offline one when the start failed. From then on every call goes straight through.
/// </summary>
public sealed class PendingGameBackend : IGameBackend
{
    private List<Action<IGameBackend>>? waiting = new();
    private IGameBackend? target;
    private string titleId = string.Empty;

    /// <summary>Null while starting: calls are accepted and sent later.</summary>
    public string? OfflineReason => target?.OfflineReason;

    public string TitleId
    {
        get => target?.TitleId ?? titleId;
        set
        {
            if (target is null)
            {
                titleId = value;
            }
            else
            {
                target.TitleId = value;
            }
        }
    }

    /// <summary>Hands every waiting call, and all later ones, to <paramref name="backend"/>; main thread only, once.</summary>
    public void Resolve(IGameBackend backend)
    {
        if (target is not null)
        {
            throw new InvalidOperationException("the backend is already known");
        }
        if (titleId.Length > 0 && backend.TitleId.Length == 0)
        {
            backend.TitleId = titleId;
        }
        target = backend;
        var calls = waiting!;
        waiting = null;
        foreach (var call in calls)
        {
            call(backend);
        }
    }

    public void LoginWithCustomId(LoginRequest request, Action<LoginResult> onSuccess, Action<BackendError> onFailure) =>
        Send(b => b.LoginWithCustomId(request, onSuccess, onFailure));

    public void GetAccountInfo(Action<AccountInfo> onSuccess, Action<BackendError> onFailure) =>
        Send(b => b.GetAccountInfo(onSuccess, onFailure));

    public void SetDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onFailure) =>
        Send(b => b.SetDisplayName(displayName, onSuccess, onFailure));

    public void ExecuteFunction(string functionName, object? parameter, bool recordEvent, Action<FunctionResult> onSuccess, Action<BackendError> onFailure) =>
        Send(b => b.ExecuteFunction(functionName, parameter, recordEvent, onSuccess, onFailure));

    public void UpdateStatistic(string statisticName, int value, Action onSuccess, Action<BackendError> onFailure) =>
        Send(b => b.UpdateStatistic(statisticName, value, onSuccess, onFailure));

    public void GetLeaderboard(string statisticName, int startPosition, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onFailure) =>
        Send(b => b.GetLeaderboard(statisticName, startPosition, maxResults, onSuccess, onFailure));

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onSuccess, Action<BackendError> onFailure) =>
        Send(b => b.GetLeaderboardAroundPlayer(statisticName, maxResults, onSuccess, onFailure));

    public void PutDocument(string url, string jsonBody, Action onSuccess, Action<BackendError> onFailure) =>
        Send(b => b.PutDocument(url, jsonBody, onSuccess, onFailure));

    private void Send(Action<IGameBackend> call)
    {
        if (target is null)
        {
            waiting!.Add(call);
        }
        else
        {
            call(target);
        }
    }
}
