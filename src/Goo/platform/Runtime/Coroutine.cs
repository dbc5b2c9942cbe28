using System.Collections;

namespace Goo.Platform;

/// <summary>A running routine: a C# iterator stepped by the engine, owned by its component's object.</summary>
public sealed class Coroutine
{
    private IEnumerator[] stack = new IEnumerator[4];

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Root = routine;
        stack[0] = routine;
        Depth = 1;
    }

    internal Component Owner { get; }

    internal IEnumerator Root { get; }

    internal int Depth { get; private set; }

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    internal CustomYieldInstruction? Custom { get; set; }

    internal Coroutine? Awaited { get; set; }

    internal int YieldPhase { get; set; }

    internal int YieldFrame { get; set; }

    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Top => stack[Depth - 1];

    internal void Push(IEnumerator inner)
    {
        if (Depth == stack.Length)
        {
            Array.Resize(ref stack, Depth * 2);
        }
        stack[Depth++] = inner;
    }

    internal void Pop() => stack[--Depth] = null!;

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
