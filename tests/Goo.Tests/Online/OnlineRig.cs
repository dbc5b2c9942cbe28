using Goo.Online;
using Goo.Platform;
using Goo.Flow;

namespace Goo.Tests.Online;

/// <summary>
/// A headless engine for the online classes: a fresh in-memory store, a settable device clock, a
/// world-time server on loopback, captured log lines, and the online singletons cleared. Web
/// answers arrive on real HTTP, so steps wait for them by condition, never by a fixed time.
/// </summary>
internal sealed class OnlineRig : IDisposable
{
    private readonly IDevice? previousDevice = GameServices.Device;
    private readonly GameSettings previousSettings = GameServices.Settings;

    public OnlineRig(KeyValueStore? store = null, Dictionary<string, string>? settings = null)
    {
        RunSingletons.Reset();
        Prefs.Store = store ?? KeyValueStore.InMemory();
        var values = new Dictionary<string, string> { ["worldTimeAddress"] = World.BaseUrl };
        foreach (var (key, value) in settings ?? new())
        {
            values[key] = value;
        }
        GameServices.Settings = GameSettings.Load(GooIdentity.Game.Settings, null, _ => null, values);
        GameServices.Device = Device;
        Engine = new Engine(new EngineOptions { Seed = 1, Scenes = new SceneList() });
    }

    public Engine Engine { get; }

    public WorldClockServer World { get; } = new();

    public TestClock Device { get; } = new();

    public LogCapture Log { get; } = new();

    /// <summary>Steps frames of <paramref name="frame"/> seconds until <paramref name="done"/> holds, with a generous wall-clock limit.</summary>
    public void StepUntil(Func<bool> done, float frame = 1f / 60f, double limitSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not hold in time");
            Engine.Step(frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>Plays <paramref name="seconds"/> of game time, moving the device clock along.</summary>
    public void Play(float seconds, float frame = 0.1f)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / frame); i++)
        {
            Device.Now = Device.Now.AddSeconds(frame);
            Engine.Step(frame);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        Engine.Dispose();
        World.Dispose();
        RunSingletons.Reset();
        GameServices.Device = previousDevice;
        GameServices.Settings = previousSettings;
    }
}
