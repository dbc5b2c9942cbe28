using System.Collections;

namespace Goo.Platform;

/// <summary>A running routine: a C# iterator stepped by the engine, owned by its component's object.</summary>
public sealed class Coroutine
{
    // The routines this one waits inside, made on the first nested wait: most routines never
    // nest, and a walker starts one on every step it takes.
    private IEnumerator[]? nested;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Root = routine;
        Depth = 1;
    }

    internal Component Owner { get; private set; }

    internal IEnumerator Root { get; private set; }

    /// <summary>Started without a handle for its caller, so the scheduler may take this record back once the run is over.</summary>
    internal bool Reusable { get; private set; }

    internal int Depth { get; private set; }

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    internal CustomYieldInstruction? Custom { get; set; }

    internal Coroutine? Awaited { get; set; }

    internal int YieldPhase { get; set; }

    internal int YieldFrame { get; set; }

    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Top => Depth == 1 ? Root : nested![Depth - 2];

    internal void Push(IEnumerator inner)
    {
        nested ??= new IEnumerator[4];
        if (Depth - 1 == nested.Length)
        {
            Array.Resize(ref nested, nested.Length * 2);
        }
        nested[Depth - 1] = inner;
        Depth++;
    }

    internal void Pop()
    {
        Depth--;
        if (Depth >= 1)
        {
            nested![Depth - 1] = null!;
        }
    }

    internal void Finish()
    {
        IsRunning = false;
        Custom = null;
        Awaited = null;
    }

    internal static Coroutine Finished(Component owner, IEnumerator routine)
    {
        var done = new Coroutine(owner, routine);
        done.Finish();
        return done;
    }

    /// <summary>A record for a run of a reusable routine, taken from <paramref name="spare"/> when one waits there.</summary>
    internal static Coroutine ForReusable(Stack<Coroutine> spare, Component owner, IReusableRoutine routine)
    {
        if (!spare.TryPop(out var c))
        {
            c = new Coroutine(owner, routine);
        }
        c.Owner = owner;
        c.Root = routine;
        c.Reusable = true;
        c.Depth = 1;
        c.Kind = WaitKind.NextFrame;
        c.ResumeAt = 0;
        c.YieldPhase = 0;
        c.YieldFrame = 0;
        c.IsRunning = true;
        return c;
    }

    /// <summary>Drops what an ended run still holds before the record waits for its next run.</summary>
    internal void Clear()
    {
        if (nested is not null)
        {
            Array.Clear(nested);
        }
        Owner = null!;
        Root = null!;
    }

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        EndOfFrame,
        FixedUpdate,
        Custom,
        Routine,
    }
}
