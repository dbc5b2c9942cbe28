using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Goo.Platform;

/// <summary>
/// Asks the processor to start loading an object into its caches ahead of use. A pass over
/// thousands of objects scattered in memory otherwise waits for each load in turn; asked for a
/// few pieces ahead, the loads overlap. Only a hint: it never faults, costs nothing where the
/// processor has no such instruction, and an object the collector moves meanwhile just wastes the load.
/// </summary>
public static class CacheHint
{
    private const int LineSize = 64;

    /// <summary>The first <paramref name="lines"/> cache lines of <paramref name="target"/>, where its fields lie.</summary>
    public static unsafe void Load(object? target, int lines = 2)
    {
        if (Sse.IsSupported && target is not null)
        {
            var address = *(byte**)Unsafe.AsPointer(ref target);
            for (var i = 0; i < lines; i++)
            {
                Sse.Prefetch0(address + (i * LineSize));
            }
        }
    }

    /// <summary>The engine's own joint behind <paramref name="joint"/>, whose force a strut reads each frame.</summary>
    public static void LoadEngineJoint(DistanceJoint2D? joint) => Load(joint?.EngineJoint, 4);
}
