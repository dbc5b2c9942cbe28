using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// Points along arcs of the unit circle, kept for the arcs drawn again and again (a ball's rim
/// light is the same arc every frame), so those cost no sines or cosines after the first time.
/// A few slots, each reused for the latest arc that falls in it: arcs that change every frame
/// (a sweep that grows) are worked out afresh, as they would be without the table, and never
/// allocate.
/// </summary>
internal sealed class ArcTable
{
    private const int Slots = 64;
    private const int MaxPoints = 129;

    private readonly float[] starts = new float[Slots];
    private readonly float[] sweeps = new float[Slots];
    private readonly int[] counts = new int[Slots];
    private readonly Vector2[] points = new Vector2[Slots * MaxPoints];

    /// <summary>
    /// The <paramref name="segments"/> + 1 points from <paramref name="startDegrees"/> over
    /// <paramref name="sweepDegrees"/> (clamped to a full turn either way); segments is 1 to 128.
    /// </summary>
    public ReadOnlySpan<Vector2> For(float startDegrees, float sweepDegrees, int segments)
    {
        var slot = (int)((uint)HashCode.Combine(startDegrees, sweepDegrees, segments) % Slots);
        var arc = points.AsSpan(slot * MaxPoints, segments + 1);
        if (counts[slot] == segments && starts[slot].Equals(startDegrees) && sweeps[slot].Equals(sweepDegrees))
        {
            return arc;
        }
        var start = startDegrees * (MathF.PI / 180f);
        var step = Math.Clamp(sweepDegrees, -360f, 360f) * (MathF.PI / 180f) / segments;
        arc[0] = new Vector2(MathF.Cos(start), MathF.Sin(start));
        for (var i = 1; i <= segments; i++)
        {
            var angle = start + (step * i);
            arc[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        starts[slot] = startDegrees;
        sweeps[slot] = sweepDegrees;
        counts[slot] = segments;
        return arc;
    }
}
