/*
 * Holds calls requested by method name and runs those that are due once per frame, after the
 * routines and before LateUpdate. Schedule resolves the name to a parameterless void method and
 * queues a bound delegate; RunDue runs it against the scaled clock. Cancelling only marks an
 * entry, and the sweep at the end of RunDue removes it, so the list keeps its indexes while calls
 * run.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Goo.Platform;

/// <summary>
/// Delayed and repeating calls by operation name. A call is due when its scaled time has come and
/// the frame that asked for it is over, so a zero delay runs on the next frame even at time scale 0.
/// </summary>
internal sealed class InvokeScheduler
{
    /// <summary>
    /// Failed lookups are cached as null too, so a wrong name costs one search per type, though
    /// each request still logs the error.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly List<PendingCall> pending = new();
    private readonly GameClock clock;

    public InvokeScheduler(GameClock clock)
    {
        this.clock = clock;
    }

    public int Count => pending.Count;

    public void Schedule(Component owner, string methodName, float delay, float repeatRate)
    {
        if (!EngineObject.Exists(owner))
        {
            return;
        }
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key => Resolve(key.Item1, key.Item2));
        if (method is null)
        {
            Log.Error($"'{owner.GetType().Name}' has no operation '{methodName}' without parameters to invoke");
            return;
        }
        if (repeatRate == 0f)
        {
            Log.Warning($"repeating call '{methodName}' asked with rate 0; it runs once");
            // A negative rate marks a one-time call, since RunDue repeats only rates above zero.
            repeatRate = -1f;
        }
        var call = method.CreateDelegate<Action>(owner);
        pending.Add(new PendingCall(owner, methodName, call, clock.time + Math.Max(0f, delay), repeatRate, clock.frameCount));
    }

    public void Cancel(Component owner, string? methodName)
    {
        foreach (var call in pending)
        {
            if (call.Owner == owner && (methodName is null || call.MethodName == methodName))
            {
                call.Cancelled = true;
            }
        }
    }

    public bool IsPending(Component owner, string methodName)
    {
        foreach (var call in pending)
        {
            if (!call.Cancelled && call.Owner == owner && call.MethodName == methodName)
            {
                return true;
            }
        }
        return false;
    }

    public void RunDue()
    {
        // Calls scheduled by a running call land beyond this count and wait for a later frame.
        var count = pending.Count;
        for (var i = 0; i < count; i++)
        {
            var call = pending[i];
            // A zero-delay call asked for in frame 10 is held back in frame 10 and runs in frame
            // 11, even if the clock has not moved.
            if (call.Cancelled || call.RequestFrame >= clock.frameCount || clock.time < call.DueAt)
            {
                continue;
            }
            if (!EngineObject.Exists(call.Owner))
            {
                call.Cancelled = true;
                continue;
            }
            if (call.RepeatRate > 0f)
            {
                // Counted from the last due time, not from now, so the rhythm does not drift. With
                // rate 0.1, a call due at 1.0 but run at 1.25 is next due at 1.1, and catches up
                // one run per frame. Setting this before Run also lets the call cancel itself.
                call.DueAt += call.RepeatRate;
            }
            else
            {
                call.Cancelled = true;
            }
            try
            {
                call.Run();
            }
            catch (Exception e)
            {
                Log.Error($"'{call.MethodName}' on '{call.Owner.name}' failed: {e}");
            }
        }
        pending.RemoveAll(static c => c.Cancelled);
    }

    private static MethodInfo? Resolve(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Searches one class at a time, most derived first, because private methods of a base
        // class are not returned when reflecting on a derived type. A match that returns a value
        // is passed over and the search goes on upward.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var method = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null && method.ReturnType == typeof(void))
            {
                return method;
            }
        }
        return null;
    }

    private sealed class PendingCall(Component owner, string methodName, Action run, double dueAt, float repeatRate, int requestFrame)
    {
        public Component Owner { get; } = owner;
        public string MethodName { get; } = methodName;
        public Action Run { get; } = run;
        public double DueAt { get; set; } = dueAt;
        public float RepeatRate { get; } = repeatRate;
        public int RequestFrame { get; } = requestFrame;
        public bool Cancelled { get; set; }
    }
}
