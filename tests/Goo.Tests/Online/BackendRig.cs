using Goo.Online;
using Goo.Platform;
using Goo.Scenes;
using Goo.Flow;

namespace Goo.Tests.Online;

/// <summary>
/// A headless engine for the online controller: the in-memory backend (or one the test gives), a test
/// device, a fresh store, recorded browser links and log lines, and the online singletons cleared.
/// It puts the outside services back when disposed.
/// </summary>
internal sealed class BackendRig : IDisposable
{
    private readonly IGameBackend previousBackend = GameServices.Backend;
    private readonly IDevice? previousDevice = GameServices.Device;
    private readonly IBrowser previousBrowser = GameServices.Browser;
    private readonly IShareService previousShare = GameServices.Share;
    private readonly IDeepLinks previousLinks = GameServices.DeepLinks;
    private readonly GameSettings previousSettings = GameServices.Settings;
    private readonly DeepLinks links = new(null, "Goo Builder");
    private readonly LogCapture log;

    public BackendRig(IGameBackend? backend = null)
    {
        MainThread.Clear();
        RunSingletons.Reset();
        Prefs.Store = KeyValueStore.InMemory();
        GameServices.Backend = backend ?? Fake;
        GameServices.Device = new TestClock();
        GameServices.Browser = Browser;
        GameServices.Share = Share;
        GameServices.DeepLinks = links;
        GameServices.Settings = GameSettings.Load(GooIdentity.Game.Settings, null, _ => null, new Dictionary<string, string>
        {
            ["oauthBaseAddress"] = "http://127.0.0.1:9/wallet/",
            ["deepLinkPort"] = "0",
        });
        log = new LogCapture();
        Engine = new Engine(new EngineOptions { Seed = 1, Scenes = new SceneList() });
    }

    public Engine Engine { get; }

    public FakeGameBackend Fake { get; } = new();

    public SystemBrowser Browser { get; } = new(recordOnly: true);

    public MemoryClipboard Clipboard { get; } = new();

    public ClipboardShare Share => share ??= new ClipboardShare(Clipboard);

    public IReadOnlyList<string> Lines => log.All;

    public IReadOnlyList<string> Warnings => log.Warnings;

    public IReadOnlyList<string> Errors => log.Errors;

    private ClipboardShare? share;

    /// <summary>The controller with its real panels, as the menu builds it; steps one frame so it starts.</summary>
    public PlayfabGameController Controller()
    {
        var controller = OnlineCanvas.BuildController(GameServices.Settings);
        Engine.Step(0.1f);
        return controller;
    }

    /// <summary>Steps frames until every answer sent so far has arrived and been handled.</summary>
    public void Settle(int frames = 5)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(0.1f);
        }
    }

    public void Play(float seconds, float frame = 0.1f)
    {
        for (var t = 0f; t < seconds; t += frame)
        {
            Engine.Step(frame);
        }
    }

    public void PlayUntil(Func<bool> done, float maxSeconds = 10f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!done() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            Engine.Step(1f / 60f);
        }
        Assert.True(done(), $"condition not met within {maxSeconds} s");
    }

    public void Dispose()
    {
        log.Dispose();
        Engine.Dispose();
        RunSingletons.Reset();
        GameServices.Backend = previousBackend;
        GameServices.Device = previousDevice;
        GameServices.Browser = previousBrowser;
        GameServices.Share = previousShare;
        GameServices.DeepLinks = previousLinks;
        GameServices.Settings = previousSettings;
        links.Dispose();
    }
}
