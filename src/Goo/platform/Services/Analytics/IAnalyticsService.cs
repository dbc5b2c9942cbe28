namespace Goo.Platform;

/// <summary>The analytics service: a start-up check, the default app handle and named events.</summary>
public interface IAnalyticsService
{
    AnalyticsApp DefaultApp { get; }

    /// <summary>Checks that events can be recorded; the task completes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
