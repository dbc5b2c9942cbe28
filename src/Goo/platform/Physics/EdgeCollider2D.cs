using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Goo.Platform;

/// <summary>
/// An open line of segments in the object's local space, solid from both sides. Points may be
/// changed every frame: with an unchanged count the segments are edited in place, without
/// allocation.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] pointValues = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>A copy of the points; prefer <see cref="GetPoints"/> and <see cref="SetPoints"/> in per-frame code.</summary>
    public Vector2[] points
    {
        get => (Vector2[])pointValues.Clone();
        set => SetPoints(value);
    }

    public int pointCount => pointValues.Length;

    /// <summary>Copies the points into <paramref name="destination"/> and returns how many there are.</summary>
    public int GetPoints(Span<Vector2> destination)
    {
        var n = Math.Min(destination.Length, pointValues.Length);
        pointValues.AsSpan(0, n).CopyTo(destination);
        return pointValues.Length;
    }

    public Vector2 GetPoint(int index) => pointValues[index];

    /// <summary>Replaces the points (at least two); takes effect at the next step or query.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> newPoints)
    {
        if (newPoints.Length < 2)
        {
            throw new ArgumentException("an edge needs at least two points", nameof(newPoints));
        }
        if (newPoints.SequenceEqual(pointValues))
        {
            return;
        }
        if (newPoints.Length != pointValues.Length)
        {
            pointValues = new Vector2[newPoints.Length];
        }
        newPoints.CopyTo(pointValues);
        ShapeDirty = true;
    }

    public void SetPoint(int index, Vector2 point)
    {
        if (pointValues[index] == point)
        {
            return;
        }
        pointValues[index] = point;
        ShapeDirty = true;
    }

    internal override int PartCount => pointValues.Length - 1;

    internal override Shape MakePart(int index, in Matrix3x2 toBody, Shape? existing)
    {
        var a = Vector2.Transform(pointValues[index] + offset, toBody).ToAether();
        var b = Vector2.Transform(pointValues[index + 1] + offset, toBody).ToAether();
        if (existing is EdgeShape edge)
        {
            if (edge.Vertex1 != a || edge.Vertex2 != b)
            {
                edge.Set(a, b);
            }
            return edge;
        }
        return new EdgeShape(a, b);
    }
}
