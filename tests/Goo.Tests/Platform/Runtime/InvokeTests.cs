/*
 * Checks delayed calls made by method name: when they come due, how they repeat, and what cancels
 * them. Each test puts a Caller on an object, requests calls to its Tick, steps the engine by hand
 * and reads the counter. Each test has its own engine, created before the objects.
 */
using Goo.Platform;

namespace Goo.Tests.Platform.Runtime;

public sealed class InvokeTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AZeroDelayAtTimeScaleZeroRunsOnTheNextFrameAndNeverInsideTheRequest()
    {
        var caller = new GameObject("caller").AddComponent<Caller>();
        engine.Step(1f / 60f);
        // With scaled time standing still, only a rule that a zero delay means the next frame lets
        // the call run.
        Time.timeScale = 0f;
        caller.Invoke(nameof(Caller.Tick), 0f);
        Assert.Equal(0, caller.Ticks);
        engine.Step(1f / 60f);
        Assert.Equal(1, caller.Ticks);
    }

    [Fact]
    public void APositiveDelayWaitsForScaledTime()
    {
        var caller = new GameObject("caller").AddComponent<Caller>();
        caller.Invoke(nameof(Caller.Tick), 0.5f);
        Time.timeScale = 0f;
        engine.StepFrames(120);
        Assert.Equal(0, caller.Ticks);
        Time.timeScale = 1f;
        // 29 frames are 0.483 s and 31 are 0.517 s. Checking on either side of frame 30 keeps
        // rounding at exactly 0.5 s from deciding the result.
        engine.StepFrames(29);
        Assert.Equal(0, caller.Ticks);
        engine.StepFrames(2);
        Assert.Equal(1, caller.Ticks);
    }

    [Fact]
    public void RepeatingCallsRunAtTheirRateUntilCancelled()
    {
        var caller = new GameObject("caller").AddComponent<Caller>();
        caller.InvokeRepeating(nameof(Caller.Tick), 0.1f, 0.25f);
        engine.StepFrames(60);
        // Calls fall due at 0.1, 0.35, 0.6 and 0.85 s; the fifth, at 1.1 s, lies beyond these 60
        // frames.
        Assert.Equal(4, caller.Ticks);
        Assert.True(caller.IsInvoking(nameof(Caller.Tick)));
        caller.CancelInvoke(nameof(Caller.Tick));
        engine.StepFrames(60);
        Assert.Equal(4, caller.Ticks);
        Assert.False(caller.IsInvoking(nameof(Caller.Tick)));
    }

    [Fact]
    public void DestroyingTheOwnerDropsItsCalls()
    {
        var caller = new GameObject("caller").AddComponent<Caller>();
        caller.Invoke(nameof(Caller.Tick), 0.1f);
        // The object goes at the end of the first frame, well before the call is due at 0.1 s.
        EngineObject.Destroy(caller.gameObject);
        engine.StepFrames(30);
        Assert.Equal(0, caller.Ticks);
    }

    [Fact]
    public void AnUnknownNameIsLoggedNotThrown()
    {
        // Capturing has to begin before the call, because the name may be reported at the request
        // or when it falls due.
        using var log = new LogCapture();

        var caller = new GameObject("caller").AddComponent<Caller>();
        caller.Invoke("NoSuchOperation", 0f);
        engine.StepFrames(2);

        Assert.Contains(log.All, e => e.Contains("NoSuchOperation"));
    }

    private sealed class Caller : Component
    {
        public int Ticks;

        public void Tick() => Ticks++;
    }
}
