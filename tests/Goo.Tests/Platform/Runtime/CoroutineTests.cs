/*
 * Checks when coroutines start, resume and stop, by stepping an engine by hand and looking at what
 * the routine bodies have recorded. xUnit builds a new instance of the class for each test, so
 * each one gets its own engine, which Dispose shuts down. GameObjects are created without naming
 * an engine, so the engine field has to be set up before MakeHost runs. After and Record are the
 * shared routine bodies: one waits once and then calls back, the other records a number each
 * frame.
 */
using System.Collections;
using Goo.Platform;

namespace Goo.Tests.Platform.Runtime;

public sealed class CoroutineTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public void Dispose() => engine.Dispose();

    private static Host MakeHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void WaitForSecondsCountsScaledTimeAndStandsStillAtTimeScaleZero()
    {
        var host = MakeHost();
        var done = false;
        host.StartCoroutine(After(new WaitForSeconds(0.5f), () => done = true));

        // At 60 frames a second 20 frames are 0.33 s, short of the 0.5 s wait.
        engine.StepFrames(20);
        Assert.False(done);
        Time.timeScale = 0f;
        // These 60 frames would be a full second of unscaled time, so a wait that ignored
        // timeScale would end here.
        engine.StepFrames(60);
        Assert.False(done);
        Time.timeScale = 1f;
        // Scaled time goes on from 0.33 s, and 32 counted frames make 0.53 s, just past the wait.
        engine.StepFrames(12);
        Assert.True(done);
    }

    [Fact]
    public void NullResumesOnTheNextFrameNotTheSameOne()
    {
        var host = MakeHost();
        var frames = new List<int>();
        host.StartCoroutine(Record(frames, 3));
        // The body runs up to its first yield inside StartCoroutine, so 0 is there before any
        // frame has been stepped.
        Assert.Equal(new[] { 0 }, frames);
        engine.StepFrames(3);
        Assert.Equal(new[] { 0, 1, 2, 3 }, frames);
    }

    [Fact]
    public void WaitUntilAndNestedRoutinesAndRoutineHandles()
    {
        var host = MakeHost();
        var gate = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner-start");
            yield return new WaitUntil(() => gate);
            log.Add("inner-end");
        }
        IEnumerator Outer()
        {
            // Yielding a bare IEnumerator and yielding the handle from StartCoroutine must both
            // hold the outer routine until the inner one is done.
            yield return Inner();
            log.Add("outer-after-nested");
            yield return host.StartCoroutine(Inner());
            log.Add("outer-after-handle");
        }
        host.StartCoroutine(Outer());
        engine.StepFrames(5);
        Assert.Equal(new[] { "inner-start" }, log);

        gate = true;
        // The gate stays open, so the second Inner passes its WaitUntil without another change
        // from the test.
        engine.StepFrames(3);
        Assert.Equal(new[] { "inner-start", "inner-end", "outer-after-nested", "inner-start", "inner-end", "outer-after-handle" }, log);
    }

    [Fact]
    public void DeeplyNestedRoutinesUnwindInOrderOneFrameALevel()
    {
        var host = MakeHost();
        var log = new List<string>();
        IEnumerator Level(int depth)
        {
            log.Add($"in {depth}");
            if (depth < 7)
            {
                yield return Level(depth + 1);
            }
            yield return null;
            log.Add($"out {depth}");
        }
        host.StartCoroutine(Level(1));
        // All seven levels are entered within StartCoroutine itself; going down a level costs no
        // frame.
        Assert.Equal(Enumerable.Range(1, 7).Select(d => $"in {d}"), log);

        // Level 7 leaves on the first frame, and level 6 then reaches its own null yield in that
        // same frame, so it leaves on the second. An extra frame for each return to a parent would
        // need more than seven.
        engine.StepFrames(7);
        Assert.Equal(Enumerable.Range(1, 7).Select(d => $"in {d}").Concat(Enumerable.Range(1, 7).Reverse().Select(d => $"out {d}")), log);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    [InlineData("stop-all")]
    public void RoutinesStopWithTheirObject(string how)
    {
        var host = MakeHost();
        var frames = new List<int>();
        // A count of 100 is far more than the frames stepped here, so the routine can only end by
        // being stopped.
        var routine = host.StartCoroutine(Record(frames, 100));
        engine.StepFrames(2);
        switch (how)
        {
            case "deactivate":
                host.gameObject.SetActive(false);
                break;
            case "destroy":
                EngineObject.Destroy(host.gameObject);
                break;
            case "stop":
                host.StopCoroutine(routine);
                break;
            default:
                host.StopAllCoroutines();
                break;
        }
        var seen = frames.Count;
        engine.StepFrames(5);
        if (how == "deactivate")
        {
            // Showing the object again must not bring the stopped routine back to life.
            host.gameObject.SetActive(true);
            engine.StepFrames(5);
        }
        Assert.False(routine.IsRunning);
        // The one extra entry is for "destroy": it takes effect at the end of the frame, so the
        // routine may still step once in that frame.
        Assert.InRange(frames.Count, seen, seen + 1);
    }

    [Fact]
    public void StartingOnAnInactiveObjectDoesNothing()
    {
        var host = MakeHost();
        host.gameObject.SetActive(false);
        var frames = new List<int>();
        var routine = host.StartCoroutine(Record(frames, 5));
        // The caller still gets a handle, but the body has not run even as far as its first yield,
        // or the list would hold a 0.
        Assert.False(routine.IsRunning);
        Assert.Empty(frames);
    }

    [Fact]
    public void ACustomYieldInstructionHoldsUntilItStopsWaiting()
    {
        var host = MakeHost();
        var wait = new ManualWait();
        var done = false;
        host.StartCoroutine(After(wait, () => done = true));
        engine.StepFrames(3);
        Assert.False(done);
        wait.Waiting = false;
        engine.Step(1f / 60f);
        Assert.True(done);
    }

    private static IEnumerator After(object wait, Action then)
    {
        yield return wait;
        then();
    }

    private static IEnumerator Record(List<int> frames, int count)
    {
        // The bound is inclusive, so a count of 3 records 0, 1, 2 and 3, each entry before its
        // yield.
        for (var i = 0; i <= count; i++)
        {
            frames.Add(i);
            yield return null;
        }
    }

    private sealed class ManualWait : CustomYieldInstruction
    {
        public bool Waiting = true;

        public override bool keepWaiting => Waiting;
    }

    private sealed class Host : Component
    {
    }
}
