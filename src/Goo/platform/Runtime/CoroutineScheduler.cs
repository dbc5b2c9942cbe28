/*
 * Keeps a list of routine records and moves each one on when its wait is over. Starting a routine
 * adds its record and steps it at once through Advance, which runs the iterator to its next wait
 * and notes on the record what it waits for. The three phase methods share RunPhase, which numbers
 * the pass, asks IsDue about each record and advances those that are ready. Stopping or ending
 * only marks a record finished; RemoveEnded drops it at the close of the next pass, so the list
 * keeps its positions while routines run.
 */
using System.Collections;

namespace Goo.Platform;

/// <summary>
/// Steps every running routine at its resume point in the frame. A routine resumes only in a
/// phase that began after it yielded, so a routine never runs twice on one wait.
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly List<Coroutine> running = new();
    private readonly Stack<Coroutine> spare = new();
    /// <summary>
    /// Filled and emptied within one RemoveEnded call; a field so that its storage is reused.
    /// </summary>
    private readonly List<IReusableRoutine> ended = new();
    private readonly GameClock clock;
    /// <summary>
    /// Number of the latest pass, shared by all three kinds of phase and stamped on a record when
    /// it yields.
    /// </summary>
    private int phase;

    public CoroutineScheduler(GameClock clock)
    {
        this.clock = clock;
    }

    /// <summary>
    /// Includes finished runs that no pass has removed yet.
    /// </summary>
    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!EngineObject.Exists(owner) || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"routine not started: '{owner.name}' is inactive or destroyed");
            return Coroutine.Finished(owner, routine);
        }
        var coroutine = new Coroutine(owner, routine);
        // Listed before its first step, so that a stop call made inside that step can find it.
        running.Add(coroutine);
        Advance(coroutine);
        return coroutine;
    }

    /// <summary>Starts a run of a routine its owner reuses; the run's record is taken back when it ends.</summary>
    public void StartReusable(Component owner, IReusableRoutine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!EngineObject.Exists(owner) || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"routine not started: '{owner.name}' is inactive or destroyed");
            // No record was listed, so RemoveEnded will not report this run; the routine is told
            // here instead.
            routine.Ended();
            return;
        }
        var coroutine = Coroutine.ForReusable(spare, owner, routine);
        running.Add(coroutine);
        Advance(coroutine);
    }

    public static void Stop(Coroutine? coroutine) => coroutine?.Finish();

    /// <summary>
    /// Matches the outermost iterator only: a routine nested inside another by yielding it is not
    /// found here.
    /// </summary>
    public void Stop(Component owner, IEnumerator? routine)
    {
        if (routine is null)
        {
            return;
        }
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == owner && running[i].Root == routine)
            {
                running[i].Finish();
            }
        }
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == owner)
            {
                running[i].Finish();
            }
        }
    }

    /// <summary>
    /// Reads Owner on finished records too, which works because Clear empties a record only as it
    /// leaves the list.
    /// </summary>
    public void StopAllOn(GameObject target)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner.gameObject == target)
            {
                running[i].Finish();
            }
        }
    }

    /// <summary>Resumes routines waiting for the next frame, for seconds, or for a condition; none resumes in the frame it yielded.</summary>
    public void RunUpdatePhase() => RunPhase(Coroutine.WaitKind.NextFrame);

    public void RunFixedPhase() => RunPhase(Coroutine.WaitKind.FixedUpdate);

    public void RunEndOfFramePhase() => RunPhase(Coroutine.WaitKind.EndOfFrame);

    private void RunPhase(Coroutine.WaitKind kind)
    {
        var current = ++phase;
        // Fixed before the walk: routines started by a step are appended past this count and wait
        // for a later pass.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = running[i];
            // A routine that yields in pass 7 is stamped 7 and can resume from pass 8, which for
            // fixed steps may fall in the same frame.
            if (c.IsRunning && c.YieldPhase < current && IsDue(c, kind))
            {
                Advance(c);
            }
        }
        RemoveEnded();
    }

    /// <summary>Drops the runs that are over, keeping the order of the rest, and takes back the records of reusable ones.</summary>
    private void RemoveEnded()
    {
        var kept = 0;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = running[i];
            if (c.IsRunning)
            {
                // Slides survivors down over the gaps: with A, ended B, C, C moves to slot 1, kept
                // is 2 and the last slot is cut.
                running[kept++] = c;
            }
            else if (c.Reusable)
            {
                // Root must be read before Clear drops it.
                ended.Add((IReusableRoutine)c.Root);
                c.Clear();
                spare.Push(c);
            }
        }
        running.RemoveRange(kept, count - kept);
        // Told only once the list is whole again, so an owner that starts its routine anew is safe.
        for (var i = 0; i < ended.Count; i++)
        {
            ended[i].Ended();
        }
        ended.Clear();
    }

    private bool IsDue(Coroutine c, Coroutine.WaitKind phaseKind)
    {
        // Fixed-step and end-of-frame waits need only the matching phase; the other kinds all
        // resume in the update phase.
        if (phaseKind != Coroutine.WaitKind.NextFrame)
        {
            return c.Kind == phaseKind;
        }
        // A routine started in frame 12 and yielding there is held back in that frame's update
        // phase, though the pass number is newer, and can resume in frame 13. A zero-second wait
        // thus still lasts until the next frame.
        if (c.YieldFrame >= clock.frameCount)
        {
            return false;
        }
        return c.Kind switch
        {
            Coroutine.WaitKind.NextFrame => true,
            Coroutine.WaitKind.Seconds => clock.time >= c.ResumeAt,
            Coroutine.WaitKind.Custom => !KeepsWaiting(c),
            Coroutine.WaitKind.Routine => c.Awaited is null || !c.Awaited.IsRunning,
            _ => false,
        };
    }

    private static bool KeepsWaiting(Coroutine c)
    {
        try
        {
            return c.Custom!.keepWaiting;
        }
        catch (Exception e)
        {
            Log.Error($"routine on '{c.Owner.name}' stopped: its wait failed: {e}");
            c.Finish();
            // True makes IsDue refuse the routine just finished, so it is not stepped again.
            return true;
        }
    }

    /// <summary>
    /// Loops because entering or leaving a nested iterator is no wait: the inner one's first step,
    /// or the outer one's next, follows in the same call.
    /// </summary>
    private void Advance(Coroutine c)
    {
        while (c.IsRunning)
        {
            if (!EngineObject.Exists(c.Owner) || !c.Owner.gameObject.activeInHierarchy)
            {
                c.Finish();
                return;
            }
            var top = c.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine on '{c.Owner.name}' failed: {e}");
                c.Finish();
                return;
            }
            // The step may have stopped its own routine, for instance by deactivating its object;
            // no new wait is recorded then.
            if (!c.IsRunning)
            {
                return;
            }
            if (!moved)
            {
                // A nested iterator ending takes Depth from 2 to 1 and its parent goes on; the
                // root ending takes it to 0 and finishes the run.
                c.Pop();
                if (c.Depth == 0)
                {
                    c.Finish();
                    return;
                }
                continue;
            }
            c.Custom = null;
            c.Awaited = null;
            switch (top.Current)
            {
                case null:
                    c.Kind = Coroutine.WaitKind.NextFrame;
                    break;
                case WaitForSeconds wait:
                    c.Kind = Coroutine.WaitKind.Seconds;
                    // At time 2.0 a wait of 0.5 gives 2.5, and the first update phase at or past
                    // that time resumes it.
                    c.ResumeAt = clock.time + wait.seconds;
                    break;
                case WaitForEndOfFrame:
                    c.Kind = Coroutine.WaitKind.EndOfFrame;
                    break;
                case WaitForFixedUpdate:
                    c.Kind = Coroutine.WaitKind.FixedUpdate;
                    break;
                case CustomYieldInstruction custom:
                    c.Kind = Coroutine.WaitKind.Custom;
                    c.Custom = custom;
                    break;
                case Coroutine other:
                    c.Kind = Coroutine.WaitKind.Routine;
                    // The wait ends when the other routine stops running for whatever reason, be
                    // it completion, a stop call or a failure.
                    c.Awaited = other;
                    break;
                case IEnumerator inner:
                    c.Push(inner);
                    continue;
                default:
                    // An unrecognised value waits one frame, as null does.
                    c.Kind = Coroutine.WaitKind.NextFrame;
                    break;
            }
            c.YieldPhase = phase;
            c.YieldFrame = clock.frameCount;
            return;
        }
    }
}
