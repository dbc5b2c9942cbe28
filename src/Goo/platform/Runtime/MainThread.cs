using System.Collections.Concurrent;
using System.Diagnostics;

namespace Goo.Platform;

/// <summary>
/// Hands work from worker threads (HTTP answers, the deep-link listener, service callbacks) to the
/// game's main thread, where the engine runs it once per frame before Update.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<(int Generation, Action Action)> Pending = new();

    private static int generation;

    // A count under a monitor rather than a set of tasks, so a replay's wait before every frame
    // allocates nothing.
    private static readonly object TrackedGate = new();
    private static int tracked;

    /// <summary>
    /// Which engine's work is under way: it changes with every new engine, so outside work can note
    /// it when it starts and post for it with <see cref="PostFor"/>.
    /// </summary>
    public static int Generation => Volatile.Read(ref generation);

    public static void Post(Action action) => PostFor(Generation, action);

    /// <summary>
    /// Posts the result of work started under <paramref name="startedUnder"/>: an answer that
    /// arrives after a later engine has taken over (tests build many in one process) is dropped,
    /// instead of running inside that engine's frame.
    /// </summary>
    public static void PostFor(int startedUnder, Action action) => Pending.Enqueue((startedUnder, action));

    /// <summary>
    /// Notes outside work (a web request, a browser visit) that will post its result here, so a
    /// replay can wait for it: see <see cref="WaitForTracked"/>.
    /// </summary>
    public static void Track(Task work)
    {
        lock (TrackedGate)
        {
            tracked++;
        }
        work.ContinueWith(static _ => Finished(), TaskScheduler.Default);
    }

    /// <summary>
    /// Blocks until the tracked work under way has finished (at most <paramref name="limit"/>).
    /// Replays and recordings call it before each frame, so every answer arrives at the frame after
    /// its request, however fast the machine or the network; the window never calls it.
    /// </summary>
    public static void WaitForTracked(TimeSpan limit)
    {
        var started = Stopwatch.GetTimestamp();
        lock (TrackedGate)
        {
            while (tracked > 0)
            {
                var left = limit - Stopwatch.GetElapsedTime(started);
                if (left <= TimeSpan.Zero || !Monitor.Wait(TrackedGate, left))
                {
                    return;
                }
            }
        }
    }

    /// <summary>Counts one tracked piece of work as done, failed or not: its failure reaches the game through what it posts.</summary>
    private static void Finished()
    {
        lock (TrackedGate)
        {
            tracked--;
            if (tracked == 0)
            {
                Monitor.PulseAll(TrackedGate);
            }
        }
    }

    /// <summary>Runs everything posted so far; called by the engine on the main thread.</summary>
    public static void Drain()
    {
        var budget = Pending.Count;
        var current = Generation;
        while (budget-- > 0 && Pending.TryDequeue(out var posted))
        {
            if (posted.Generation != current)
            {
                continue;
            }
            try
            {
                posted.Action();
            }
            catch (Exception e)
            {
                Log.Error($"main-thread callback failed: {e}");
            }
        }
    }

    /// <summary>Drops work left by an earlier engine, and any it posts later (tests build many engines in one process).</summary>
    public static void Clear()
    {
        Interlocked.Increment(ref generation);
        Pending.Clear();
    }
}
