/*
 * Checks that routines started with StartReusableCoroutine behave like fresh iterators, allocate
 * nothing once warmed up, and are told exactly once when a run ends. FreshWalker and Walker make
 * the same walk, a walk and a search routine starting each other in turn, and log each step so the
 * two logs can be compared. Walker keeps its ended routines in idle fields: Ended puts a routine
 * there and the next start takes it out. Counting is a bare routine that counts its steps and
 * ends.
 */
using System.Collections;
using Goo.Platform;

namespace Goo.Tests.Platform.Runtime;

public sealed class ReusableRoutineTests : IDisposable
{
    /// <summary>
    /// One shared instance serves all the walkers, so yielding it costs no allocation.
    /// </summary>
    private static readonly WaitForEndOfFrame EndOfFrame = new();
    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public void Dispose() => engine.Dispose();

    [Fact]
    public void ReusedRoutinesHandOffOnTheSameFramesAndInTheSameOrderAsFreshOnes()
    {
        var fresh = new List<Step>();
        var reused = new List<Step>();
        var walkers = new List<Walker>();
        for (var i = 0; i < 3; i++)
        {
            // Walks of different lengths make the hand-offs of the three interleave.
            var name = $"w{i}";
            var steps = 2 + i;
            new GameObject(name).AddComponent<FreshWalker>().Begin(fresh, steps);
            var walker = new GameObject(name).AddComponent<Walker>();
            walker.Begin(reused, steps);
            walkers.Add(walker);
        }

        engine.StepFrames(40);

        // Two empty logs would also be equal, so this makes sure that the walks really ran.
        Assert.True(fresh.Count > 60, $"only {fresh.Count} steps ran");
        Assert.Equal(fresh, reused);
        // Two are enough, one walk and one search: when either starts the other, the other has
        // already ended and is idle.
        Assert.All(walkers, w => Assert.True(w.Made <= 2, $"{w.name} made {w.Made} routines"));
    }

    [Fact]
    public void HandingOffReusedRoutinesAllocatesNothing()
    {
        // Room for 65536 entries, so the list does not grow while measuring; even two entries per
        // walker in each of the 360 frames make only 14400.
        var log = new List<Step>(capacity: 1 << 16);
        for (var i = 0; i < 20; i++)
        {
            new GameObject($"w{i}").AddComponent<Walker>().Begin(log, 1 + (i % 4));
        }
        // Warm-up: the longest walk is 4 steps, so by now each walker has made both its routines
        // and the code paths have run.
        engine.StepFrames(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.StepFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(log.Count > 3000, $"only {log.Count} steps ran");
        Assert.Equal(0, allocated);
    }

    public static TheoryData<string> WaysToStop() => new() { "finishes", "stopped", "deactivated", "destroyed", "throws", "inactive at start" };

    [Theory]
    [MemberData(nameof(WaysToStop))]
    public void EveryWayARunEndsTellsTheRoutineOnceAndStepsItNoMore(string how)
    {
        var host = new GameObject("host").AddComponent<Host>();
        // Steps counts from 1, so a throwAt of -1 never matches, and 100 steps are more than the
        // test runs.
        var routine = new Counting(steps: how == "finishes" ? 2 : 100, throwAt: how == "throws" ? 2 : -1);
        if (how == "inactive at start")
        {
            host.gameObject.SetActive(false);
        }
        // Set up before the start, because the inactive case logs its warning there.
        using var log = new LogCapture();
        host.StartReusableCoroutine(routine);
        engine.StepFrames(3);
        // The other three ways need no action here: the routine has finished, thrown or been
        // refused by now.
        switch (how)
        {
            case "stopped":
                host.StopAllCoroutines();
                break;
            case "deactivated":
                host.gameObject.SetActive(false);
                break;
            case "destroyed":
                EngineObject.Destroy(host.gameObject);
                break;
        }
        // A destroy takes effect at the end of the frame, so the run may step once more in it.
        engine.Step(1f / 60f);
        var stepsSoFar = routine.Steps;
        engine.StepFrames(5);

        // A run refused at the start counts as ended too, so an owner that waits for Ended to
        // reuse the routine gets it back.
        Assert.Equal(1, routine.Ends);
        Assert.Equal(stepsSoFar, routine.Steps);
        switch (how)
        {
            case "throws":
                Assert.Contains(log.Errors, e => e.Contains("the routine broke", StringComparison.Ordinal));
                break;
            case "inactive at start":
                Assert.Equal(0, routine.Steps);
                Assert.Contains(log.Warnings, w => w.Contains("routine not started", StringComparison.Ordinal));
                break;
            case "deactivated":
                // Once told, the owner may start the same routine again.
                host.gameObject.SetActive(true);
                host.StartReusableCoroutine(routine.Again());
                engine.StepFrames(2);
                // One step inside the start and one in each of the two frames make three.
                Assert.Equal(stepsSoFar + 3, routine.Steps);
                Assert.Equal(0, routine.Ends);
                break;
        }
    }

    /// <summary>
    /// A record struct compares by value, which lets the two logs be checked for equality, and is
    /// stored in the list without an allocation of its own.
    /// </summary>
    private readonly record struct Step(string Walker, string Kind, int Frame);

    /// <summary>Walks by two routines that start each other, as a walker's strut walk and strut search do.</summary>
    private sealed class FreshWalker : Component
    {
        private List<Step> log = null!;
        private int steps;

        public void Begin(List<Step> into, int walkSteps)
        {
            log = into;
            steps = walkSteps;
            StartCoroutine(Walk());
        }

        private IEnumerator Walk()
        {
            for (var i = 0; i < steps; i++)
            {
                log.Add(new Step(name, "walk", Time.frameCount));
                yield return EndOfFrame;
            }
            // The search is started from inside the last walk step, before this routine has ended;
            // WalkRun keeps the same order.
            StartCoroutine(Search());
        }

        private IEnumerator Search()
        {
            yield return EndOfFrame;
            log.Add(new Step(name, "search", Time.frameCount));
            StartCoroutine(Walk());
        }
    }

    /// <summary>The same walk with reused routines: a fresh one is made only while the idle one still runs.</summary>
    private sealed class Walker : Component
    {
        private List<Step> log = null!;
        private int steps;
        private WalkRun? idleWalk;
        private SearchRun? idleSearch;

        public int Made { get; private set; }

        public void Begin(List<Step> into, int walkSteps)
        {
            log = into;
            steps = walkSteps;
            StartWalk();
        }

        private void StartWalk()
        {
            var walk = idleWalk ?? Count(new WalkRun(this));
            // Taken out before the start, so a routine that is running cannot be handed out again.
            idleWalk = null;
            // The state is reset before the start, as the first MoveNext may run inside it.
            walk.Done = 0;
            StartReusableCoroutine(walk);
        }

        private void StartSearch()
        {
            var search = idleSearch ?? Count(new SearchRun(this));
            idleSearch = null;
            search.Waited = false;
            StartReusableCoroutine(search);
        }

        private T Count<T>(T made)
        {
            Made++;
            return made;
        }

        private sealed class WalkRun(Walker owner) : IReusableRoutine
        {
            public int Done;

            public object Current => EndOfFrame;

            public bool MoveNext()
            {
                // With 2 steps the first two calls log and go on waiting, and the third starts the
                // search and ends the run.
                if (Done < owner.steps)
                {
                    Done++;
                    owner.log.Add(new Step(owner.name, "walk", Time.frameCount));
                    return true;
                }
                owner.StartSearch();
                return false;
            }

            /// <summary>
            /// Comes after MoveNext has returned false, so the routine becomes idle only once its
            /// run is over.
            /// </summary>
            public void Ended() => owner.idleWalk = this;

            public void Reset() => throw new NotSupportedException();
        }

        private sealed class SearchRun(Walker owner) : IReusableRoutine
        {
            public bool Waited;

            public object Current => EndOfFrame;

            public bool MoveNext()
            {
                // The first call only waits, matching the yield at the top of FreshWalker.Search.
                if (!Waited)
                {
                    Waited = true;
                    return true;
                }
                owner.log.Add(new Step(owner.name, "search", Time.frameCount));
                owner.StartWalk();
                return false;
            }

            public void Ended() => owner.idleSearch = this;

            public void Reset() => throw new NotSupportedException();
        }
    }

    private sealed class Counting(int steps, int throwAt) : IReusableRoutine
    {
        public int Steps { get; private set; }

        public int Ends { get; private set; }

        /// <summary>
        /// A null Current means resume on the next frame, as with yield return null.
        /// </summary>
        public object? Current => null;

        /// <summary>
        /// Clears only Ends, so a new run is checked for its own end while Steps goes on counting.
        /// </summary>
        public Counting Again()
        {
            Ends = 0;
            return this;
        }

        public bool MoveNext()
        {
            Steps++;
            if (Steps == throwAt)
            {
                throw new InvalidOperationException("the routine broke");
            }
            // With steps at 2 the first call returns true and the second false, so the body runs
            // exactly twice.
            return Steps < steps;
        }

        public void Ended() => Ends++;

        public void Reset() => throw new NotSupportedException();
    }

    private sealed class Host : Component
    {
    }
}
