namespace Goo.Platform;

/// <summary>
/// Where game code finds the outside services. The host fills these in at start-up; until then
/// each holds a local, quiet implementation, so tests and tools run without any set-up.
/// </summary>
public static class GameServices
{
    public static GameSettings Settings { get; set; } = new GameSettings(SettingDefaults.None);

    public static IAdService Ads { get; set; } = new LocalAdService(Settings, new Random(1));

    public static IAnalyticsService Analytics { get; set; } = new LocalAnalytics(Path.Combine(Path.GetTempPath(), "game-analytics.jsonl"));

    public static IBrowser Browser { get; set; } = new SystemBrowser(recordOnly: true);

    public static IDeepLinks DeepLinks { get; set; } = new DeepLinks(null, "the game");

    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public static IShareService Share { get; set; } = new ClipboardShare(Clipboard);

    public static IDevice? Device { get; set; }

    /// <summary>The player's data folder of this run; null until the host has prepared it.</summary>
    public static DataPaths? Paths { get; set; }

    public static IGameBackend Backend { get; set; } = new OfflineGameBackend("no backend configured");
}
