using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Goo.Platform;

/// <summary>
/// An open line of segments in the object's local space, solid from both sides. Points may be
/// changed every frame: with an unchanged count the segments are edited in place, without
/// allocation.
/// </summary>
public sealed class EdgeCollider2D : Collider2D, IQueryOnlyShape
{
    private Vector2[] pointValues = { new(-0.5f, 0f), new(0.5f, 0f) };
    private AVector2[] bodyPoints = [];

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
        if (Same(newPoints, pointValues))
        {
            return;
        }
        if (newPoints.Length != pointValues.Length)
        {
            pointValues = new Vector2[newPoints.Length];
        }
        newPoints.CopyTo(pointValues);
        Reshape();
    }

    /// <summary>Point by point as <see cref="Vector2.Equals(Vector2)"/> sees them; a strut's two points are compared every frame, which a call per span costs more than.</summary>
    private static bool Same(ReadOnlySpan<Vector2> a, Vector2[] b)
    {
        if (a.Length != b.Length)
        {
            return false;
        }
        for (var i = 0; i < a.Length; i++)
        {
            if (!a[i].Equals(b[i]))
            {
                return false;
            }
        }
        return true;
    }

    public void SetPoint(int index, Vector2 point)
    {
        if (pointValues[index] == point)
        {
            return;
        }
        pointValues[index] = point;
        Reshape();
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

    void IQueryOnlyShape.MakeQueryShape(in Matrix3x2 toBody)
    {
        if (bodyPoints.Length != pointValues.Length)
        {
            bodyPoints = new AVector2[pointValues.Length];
        }
        // The same arithmetic as an engine edge's vertices, so queries see the very same segments.
        for (var i = 0; i < pointValues.Length; i++)
        {
            bodyPoints[i] = Vector2.Transform(pointValues[i] + offset, toBody).ToAether();
        }
    }

    AABB IQueryOnlyShape.IndexBox()
    {
        Body!.GetTransform(out ATransform xf);
        var lower = new Vector2(float.MaxValue);
        var upper = new Vector2(float.MinValue);
        for (var i = 0; i < bodyPoints.Length; i++)
        {
            var p = ATransform.Multiply(ref bodyPoints[i], ref xf).ToNumerics();
            lower = Vector2.Min(lower, p);
            upper = Vector2.Max(upper, p);
        }
        return new AABB(lower.ToAether(), upper.ToAether());
    }

    /// <summary>Any of the segments within the radius of the centre.</summary>
    bool IQueryOnlyShape.OverlapsCircle(Vector2 centre, float radius)
    {
        Body!.GetTransform(out ATransform xf);
        Span<Vector2> segment = stackalloc Vector2[2];
        segment[1] = ATransform.Multiply(ref bodyPoints[0], ref xf).ToNumerics();
        for (var i = 1; i < bodyPoints.Length; i++)
        {
            segment[0] = segment[1];
            segment[1] = ATransform.Multiply(ref bodyPoints[i], ref xf).ToNumerics();
            if (ShapeOverlap.TestCircle(segment, centre, radius))
            {
                return true;
            }
        }
        return false;
    }
}
