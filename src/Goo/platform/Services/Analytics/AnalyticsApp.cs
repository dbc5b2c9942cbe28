namespace Goo.Platform;

/// <summary>The analytics service's default app handle: its name and the file its events go to.</summary>
public sealed record AnalyticsApp(string Name, string EventsFile);
