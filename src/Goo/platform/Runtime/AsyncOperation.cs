namespace Goo.Platform;

/// <summary>A background scene load: routines can yield it, or poll <see cref="isDone"/> and <see cref="progress"/>.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal AsyncOperation(int buildIndex)
    {
        BuildIndex = buildIndex;
    }

    internal int BuildIndex { get; }

    public bool isDone { get; internal set; }

    /// <summary>0 when asked, 0.9 while the old scene is still up, 1 once the new one is built.</summary>
    public float progress { get; internal set; }

    public override bool keepWaiting => !isDone;
}
