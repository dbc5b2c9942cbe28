using System.Collections.Concurrent;

namespace Goo.Platform;

/// <summary>
/// Hands work from worker threads (HTTP answers, the deep-link listener, service callbacks) to the
/// game's main thread, where the engine runs it once per frame before Update.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Pending = new();

    public static void Post(Action action) => Pending.Enqueue(action);

    /// <summary>Runs everything posted so far; called by the engine on the main thread.</summary>
    public static void Drain()
    {
        var budget = Pending.Count;
        while (budget-- > 0 && Pending.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"main-thread callback failed: {e}");
            }
        }
    }

    /// <summary>Drops work left by an earlier engine (tests build many engines in one process).</summary>
    public static void Clear() => Pending.Clear();
}
