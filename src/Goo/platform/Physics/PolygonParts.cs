using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Goo.Platform;

/// <summary>Turns local-space outlines into the engine's convex polygon shapes in body space.</summary>
internal static class PolygonParts
{
    /// <summary>Smallest area a polygon may have before the engine rejects it as degenerate.</summary>
    private const float MinArea = 1e-6f;

    /// <summary>
    /// The outline moved into body space as a polygon shape, reusing <paramref name="existing"/>
    /// when it already holds exactly these vertices.
    /// </summary>
    public static Shape Make(ReadOnlySpan<Vector2> local, Vector2 offset, in Matrix3x2 toBody, Shape? existing)
    {
        Span<AVector2> moved = stackalloc AVector2[local.Length];
        var mirrored = toBody.GetDeterminant() < 0f;
        for (var i = 0; i < local.Length; i++)
        {
            var p = Vector2.Transform(local[mirrored ? local.Length - 1 - i : i] + offset, toBody);
            moved[i] = p.ToAether();
        }
        if (existing is PolygonShape polygon && SameVertices(polygon.Vertices, moved))
        {
            return polygon;
        }
        var vertices = new Vertices(moved.Length);
        foreach (var v in moved)
        {
            vertices.Add(v);
        }
        if (MathF.Abs(vertices.GetSignedArea()) < MinArea)
        {
            Inflate(vertices);
        }
        return new PolygonShape(vertices, 0f);
    }

    /// <summary>Splits a simple outline into convex pieces the engine accepts (at most its vertex limit each).</summary>
    public static List<Vector2[]> Decompose(ReadOnlySpan<Vector2> outline)
    {
        var result = new List<Vector2[]>();
        if (outline.Length < 3)
        {
            return result;
        }
        var vertices = new Vertices(outline.Length);
        foreach (var p in outline)
        {
            vertices.Add(p.ToAether());
        }
        vertices.ForceCounterClockWise();
        if (vertices.IsConvex() && vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            result.Add(ToArray(vertices));
            return result;
        }
        try
        {
            foreach (var part in nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(
                vertices, nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm.Bayazit, true, 0.001f, false))
            {
                result.Add(ToArray(part));
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning($"polygon outline of {outline.Length} points cannot be split into convex parts ({e.Message}); using its convex hull");
            result.Clear();
            result.Add(ToArray(vertices));
        }
        return result;
    }

    private static Vector2[] ToArray(Vertices vertices)
    {
        var points = new Vector2[vertices.Count];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = vertices[i].ToNumerics();
        }
        return points;
    }

    private static bool SameVertices(Vertices current, ReadOnlySpan<AVector2> wanted)
    {
        if (current.Count != wanted.Length)
        {
            return false;
        }
        for (var i = 0; i < wanted.Length; i++)
        {
            if (current[i] != wanted[i])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A zero-area outline (a box of size 0, say) becomes a tiny square so the engine accepts it.</summary>
    private static void Inflate(Vertices vertices)
    {
        const float Half = 0.001f;
        var centre = AVector2.Zero;
        foreach (var v in vertices)
        {
            centre += v;
        }
        centre /= vertices.Count;
        vertices.Clear();
        vertices.Add(new AVector2(centre.X - Half, centre.Y - Half));
        vertices.Add(new AVector2(centre.X + Half, centre.Y - Half));
        vertices.Add(new AVector2(centre.X + Half, centre.Y + Half));
        vertices.Add(new AVector2(centre.X - Half, centre.Y + Half));
    }
}
