using Goo.Platform;

namespace Goo.Tests.Support;

/// <summary>Analytics that keeps every event and whose start-up check completes when a test says so.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public AnalyticsApp DefaultApp { get; } = new("[DEFAULT]", "events.jsonl");

    public TaskCompletionSource<DependencyStatus> Check { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Check.Task;

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add((name, parameters));
}
