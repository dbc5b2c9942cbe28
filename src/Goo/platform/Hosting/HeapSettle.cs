using System.Diagnostics;
using System.Runtime;

namespace Goo.Platform;

/// <summary>
/// Steady play allocates nothing, so a freshly loaded scene would sit in the youngest generations
/// until the rare allocations of play fill their budget; the first collections in play would then
/// have to copy the whole structure up, a hitch of tens of milliseconds minutes into a level.
/// After each load this collects in full twice (each collection promotes survivors by one
/// generation), then once more the youngest generation alone, which would otherwise cost the first
/// collection in play several milliseconds more at a few thousand balls. It waits for the scene's
/// first physics step: the world's bodies, joints and contacts are made then, not when the scene
/// is built, and they are most of what a big structure holds.
/// </summary>
internal sealed class HeapSettle
{
    private readonly PhysicsWorld physics;
    private int? stepsAtLoad;

    public HeapSettle(Engine engine)
    {
        physics = engine.Physics;
        engine.SceneLoaded += _ => Arm();
        engine.FrameEnded += SettleIfDue;
    }

    /// <summary>How long the settle after the last load took; null until it has run.</summary>
    public TimeSpan? LastSettle { get; private set; }

    /// <summary>Settles after the next frame that steps the physics (a scene is loaded now).</summary>
    public void Arm()
    {
        stepsAtLoad = physics.StepCount;
        LastSettle = null;
    }

    private void SettleIfDue()
    {
        if (stepsAtLoad is not { } steps || physics.StepCount == steps)
        {
            return;
        }
        stepsAtLoad = null;
        var started = Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        LastSettle = Stopwatch.GetElapsedTime(started);
    }
}
