using System.Globalization;
using System.Numerics;
using Goo.Flow;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Tests.Support;

/// <summary>
/// A headless engine for the reward classes: a fresh in-memory store, a settable wall clock, an
/// in-window ad service with fixed rates stepped at the end of every frame, recorded analytics and
/// browser links, and every singleton cleared. It puts the outside services back when disposed.
/// </summary>
internal sealed class RewardsRig : IDisposable
{
    private readonly IAdService previousAds = GameServices.Ads;
    private readonly IAnalyticsService previousAnalytics = GameServices.Analytics;
    private readonly IBrowser previousBrowser = GameServices.Browser;
    private readonly IDevice? previousDevice = GameServices.Device;
    private readonly GameSettings previousSettings = GameServices.Settings;
    private readonly LogCapture log = new();

    public RewardsRig(double fill = 1, float latency = 1f, float rewardedSeconds = 3f, SceneList? scenes = null)
    {
        RunSingletons.Reset();
        Prefs.Store = KeyValueStore.InMemory();
        Settings = AdSettings(fill, latency, rewardedSeconds);
        GameServices.Settings = Settings;
        Ads = new LocalAdService(Settings, new Random(1));
        GameServices.Ads = Ads;
        GameServices.Analytics = Analytics;
        GameServices.Browser = Browser;
        GameServices.Device = Clock;
        Engine = new Engine(new EngineOptions { Seed = 1, Scenes = scenes ?? new SceneList() });
        Engine.FrameEnded += () => Ads.Update(Engine.Clock.unscaledDeltaTime);
    }

    /// <summary>Settings for an in-window ad service that behaves the same on every run.</summary>
    public static GameSettings AdSettings(double fill, float latency, float rewardedSeconds) =>
        GameSettings.Load(GooIdentity.Game.Settings, null, _ => null, new Dictionary<string, string>
        {
            ["adLoadLatencySeconds"] = latency.ToString(CultureInfo.InvariantCulture),
            ["adFillRate"] = fill.ToString(CultureInfo.InvariantCulture),
            ["adFailureRate"] = "0",
            ["adInterstitialSeconds"] = "0",
            ["adRewardedSeconds"] = rewardedSeconds.ToString(CultureInfo.InvariantCulture),
            ["adRevenueInterstitial"] = "0.25",
            ["adRevenueBanner"] = "0.01",
        });

    public Engine Engine { get; }

    public GameSettings Settings { get; }

    public LocalAdService Ads { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public SystemBrowser Browser { get; } = new(recordOnly: true);

    public TestClock Clock { get; } = new();

    public IReadOnlyList<string> Warnings => log.Warnings;

    /// <summary>Errors so far; the analytics check may write one from a worker thread.</summary>
    public IReadOnlyList<string> Errors => log.Errors;

    /// <summary>Makes a component on a new object that wakes only after <paramref name="setup"/> has set its fields.</summary>
    public static T Make<T>(string name, Action<T>? setup = null)
        where T : Component, new()
    {
        var holder = new GameObject(name);
        holder.SetActive(false);
        var component = holder.AddComponent<T>();
        setup?.Invoke(component);
        holder.SetActive(true);
        return component;
    }

    /// <summary>
    /// Starts the run's time manager and regeneration clock, the previous run last seen
    /// <paramref name="awaySeconds"/> ago (none: a first run).
    /// </summary>
    public RegenerationClock StartRun(int? awaySeconds = null)
    {
        if (awaySeconds is { } away)
        {
            Prefs.SetString(TimeManager.LeavingTimeKey, TimeManager.Format(TimeManager.Now.AddSeconds(-away)));
        }
        Make<TimeManager>("TimeManager");
        return RegenerationClock.instance!;
    }

    /// <summary>Plays <paramref name="seconds"/> with the wall clock moving along, as a real run would.</summary>
    public void Live(float seconds, float frame = 0.1f)
    {
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            Clock.Now = Clock.Now.AddSeconds(frame);
            Engine.Step(frame);
        }
    }

    public static GameData Data(int energy = 20, int goo = 20) =>
        Make<GameData>("GameData", d =>
        {
            d.currEnergy = energy;
            d.totalBlackGoo = goo;
        });

    public static UiLabel Label(string name) =>
        UiFactory.Label(UiFactory.Canvas(name + " Canvas").Root, name, "", 40f, UiAnchors.Center, Vector2.Zero, new Vector2(200f, 80f));

    public static UiButton Button(string name) =>
        UiFactory.Button(UiFactory.Canvas(name + " Canvas").Root, name, name, UiAnchors.Center, Vector2.Zero, new Vector2(200f, 80f));

    /// <summary>Plays <paramref name="seconds"/> of game time in frames of <paramref name="frame"/> seconds.</summary>
    public void Play(float seconds, float frame = 0.1f)
    {
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(frame);
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void PlayUntil(Func<bool> done, float maxSeconds, float frame = 0.1f)
    {
        for (var t = 0f; t < maxSeconds && !done(); t += frame)
        {
            Engine.Step(frame);
        }
        Assert.True(done(), $"condition not met within {maxSeconds} s");
    }

    public void Dispose()
    {
        log.Dispose();
        Engine.Dispose();
        RunSingletons.Reset();
        GameServices.Ads = previousAds;
        GameServices.Analytics = previousAnalytics;
        GameServices.Browser = previousBrowser;
        GameServices.Device = previousDevice;
        GameServices.Settings = previousSettings;
    }
}
