/*
 * Answers whether two shapes touch by working on points in world space held in stack buffers, with
 * no state kept between calls. The entry points turn each fixture into points plus a radius
 * through WorldPoints, or take a circle or segment as given, and hand both sets to Overlap.
 * Overlap first asks whether the bare hulls intersect, and if they do not, compares the gap
 * between their boundaries with the summed radii and tolerance.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Goo.Platform;

/// <summary>
/// Exact overlap tests between fixtures, without allocation (the engine's own test allocates on
/// every call). Every shape is seen as a convex point set grown by a radius: a circle is one
/// point, an edge two, a polygon its vertices.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>
    /// Stack room per shape. WorldPoints reads no more polygon vertices than this, so it must not
    /// be smaller than the largest polygon in use.
    /// </summary>
    private const int MaxPoints = 8;

    /// <summary>True when the two fixtures overlap or lie within <paramref name="tolerance"/> of each other.</summary>
    public static bool Test(Fixture a, Fixture b, float tolerance)
    {
        Span<Vector2> pa = stackalloc Vector2[MaxPoints];
        Span<Vector2> pb = stackalloc Vector2[MaxPoints];
        var na = WorldPoints(a, pa, out var ra);
        var nb = WorldPoints(b, pb, out var rb);
        return Overlap(pa[..na], ra, pb[..nb], rb, tolerance);
    }

    /// <summary>True when the fixture overlaps the circle (touching counts).</summary>
    public static bool TestCircle(Fixture fixture, Vector2 centre, float radius)
    {
        Span<Vector2> points = stackalloc Vector2[MaxPoints];
        var n = WorldPoints(fixture, points, out var r);
        Span<Vector2> circle = stackalloc Vector2[1];
        circle[0] = centre;
        return Overlap(points[..n], r, circle, radius, 0f);
    }

    /// <summary>True when the segment (two world points) overlaps the circle (touching counts), as an engine edge would.</summary>
    public static bool TestCircle(ReadOnlySpan<Vector2> segment, Vector2 centre, float radius)
    {
        Span<Vector2> circle = stackalloc Vector2[1];
        circle[0] = centre;
        return Overlap(segment, 0f, circle, radius, 0f);
    }

    /// <summary>
    /// Fills the buffer from the front and returns how many points are valid; callers must slice to
    /// that count. Vertex order is kept, which Contains relies on for its winding.
    /// </summary>
    private static int WorldPoints(Fixture fixture, Span<Vector2> points, out float radius)
    {
        fixture.Body.GetTransform(out ATransform xf);
        switch (fixture.Shape)
        {
            case CircleShape circle:
                radius = circle.Radius;
                points[0] = ToWorld(circle.Position, ref xf);
                return 1;
            case EdgeShape edge:
                radius = 0f;
                points[0] = ToWorld(edge.Vertex1, ref xf);
                points[1] = ToWorld(edge.Vertex2, ref xf);
                return 2;
            case PolygonShape polygon:
                radius = 0f;
                var vertices = polygon.Vertices;
                var n = Math.Min(vertices.Count, points.Length);
                for (var i = 0; i < n; i++)
                {
                    points[i] = ToWorld(vertices[i], ref xf);
                }
                return n;
            // Other shape kinds give no points, so Overlap reports false for them.
            default:
                radius = 0f;
                return 0;
        }
    }

    private static Vector2 ToWorld(AVector2 local, ref ATransform xf) => ATransform.Multiply(ref local, ref xf).ToNumerics();

    private static bool Overlap(ReadOnlySpan<Vector2> a, float ra, ReadOnlySpan<Vector2> b, float rb, float tolerance)
    {
        if (a.Length == 0 || b.Length == 0)
        {
            return false;
        }
        // The hull test has to come first: the distance below is measured to boundaries, so a
        // small circle deep inside a large polygon would seem out of reach.
        if (Intersects(a, b))
        {
            return true;
        }
        // Comparing squares avoids a root. Radii 1 and 0.5 with no tolerance give a reach of 1.5,
        // so centres up to 2.25 apart squared count, touching included.
        var reach = ra + rb + tolerance;
        return MinDistanceSquared(a, b) <= reach * reach;
    }

    /// <summary>Whether the convex hulls themselves (no radius) share a point.</summary>
    private static bool Intersects(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        // One vertex is enough: if a hull lies wholly inside the other, so does its first point,
        // and a partial overlap shows up as crossing sides below.
        if (a.Length >= 3 && Contains(a, b[0]))
        {
            return true;
        }
        if (b.Length >= 3 && Contains(b, a[0]))
        {
            return true;
        }
        if (a.Length < 2 || b.Length < 2)
        {
            return false;
        }
        // Two points make a single side; wrapping round would test it twice.
        var sa = a.Length == 2 ? 1 : a.Length;
        var sb = b.Length == 2 ? 1 : b.Length;
        for (var i = 0; i < sa; i++)
        {
            var a0 = a[i];
            var a1 = a[(i + 1) % a.Length];
            for (var j = 0; j < sb; j++)
            {
                if (SegmentsCross(a0, a1, b[j], b[(j + 1) % b.Length]))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Point in a counter-clockwise convex polygon, boundary included.</summary>
    private static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        for (var i = 0; i < polygon.Length; i++)
        {
            var v0 = polygon[i];
            var v1 = polygon[(i + 1) % polygon.Length];
            // A negative cross product puts the point right of the side, hence outside. For the
            // side (0,0) to (2,0) and the point (1,-1) it is -2.
            if (Cross(v1 - v0, p - v0) < 0f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Each segment's ends must lie strictly on opposite sides of the other. Shared ends and
    /// collinear segments give a zero and return false, leaving them to the distance test.
    /// </summary>
    private static bool SegmentsCross(Vector2 p0, Vector2 p1, Vector2 q0, Vector2 q1)
    {
        var d1 = Cross(p1 - p0, q0 - p0);
        var d2 = Cross(p1 - p0, q1 - p0);
        var d3 = Cross(q1 - q0, p0 - q0);
        var d4 = Cross(q1 - q0, p1 - q0);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    /// <summary>Smallest squared distance between the boundaries; for disjoint convex sets it lies between a vertex and a side.</summary>
    private static float MinDistanceSquared(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        var best = float.MaxValue;
        for (var i = 0; i < a.Length; i++)
        {
            best = MathF.Min(best, PointToSetDistanceSquared(a[i], b));
        }
        // Both directions are needed, since the nearest vertex may belong to either set. For the
        // point (0,1) over the segment (-5,0) to (5,0), the segment's ends give 26 but the point
        // gives 1.
        for (var j = 0; j < b.Length; j++)
        {
            best = MathF.Min(best, PointToSetDistanceSquared(b[j], a));
        }
        return best;
    }

    private static float PointToSetDistanceSquared(Vector2 p, ReadOnlySpan<Vector2> set)
    {
        if (set.Length == 1)
        {
            return Vector2.DistanceSquared(p, set[0]);
        }
        var sides = set.Length == 2 ? 1 : set.Length;
        var best = float.MaxValue;
        for (var i = 0; i < sides; i++)
        {
            best = MathF.Min(best, SegmentDistanceSquared(p, set[i], set[(i + 1) % set.Length]));
        }
        return best;
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 s0, Vector2 s1)
    {
        var d = s1 - s0;
        var lengthSquared = d.LengthSquared();
        // The projection is clamped to the segment, and a zero-length one uses its start instead
        // of dividing by zero. From (6,3) to the segment (0,0) to (4,0), 24/16 clamps to 1, giving
        // 4 + 9 = 13.
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - s0, d) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, s0 + (d * t));
    }

    /// <summary>
    /// Positive when b points counter-clockwise of a, zero when they are parallel.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
