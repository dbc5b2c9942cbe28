using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// A piece of ground or rock: a convex outline cast as a soft shadow, filled with earth flecked by
/// pebbles, rimmed dark, and with a band of topsoil, grass and tufts along its top edges.
/// </summary>
public sealed class GroundArt : CustomRenderer
{
    private const int MaxPebbles = 160;
    private static readonly Color Grass = Color.FromHex(0x6f9a4b);
    private static readonly Color GrassLight = Color.FromHex(0x9cc46a);
    private static readonly Vector2 ShadowOffset = new(0.18f, -0.22f);

    public Vector2[] points = [];
    public Color color = Color.FromHex(0x4a3b2a);

    private Vector3[]? pebbles;

    protected override void Draw(DrawContext context)
    {
        pebbles ??= ScatterPebbles();
        context.PushTransform(ShadowOffset);
        context.DrawPolygon(points, new Color(0f, 0f, 0f, 0.28f));
        context.PopTransform();
        context.DrawPolygon(points, color);
        var shades = Pebbles.Shades(color);
        for (var i = 0; i < pebbles.Length; i++)
        {
            var p = pebbles[i];
            Pebbles.Draw(context, new Vector2(p.X, p.Y), p.Z, i, shades);
        }
        context.DrawPolygonOutline(points, 0.12f, Color.Lerp(color, Color.black, 0.35f));
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            if (b.X < a.X)
            {
                // Edges walked right to left are tops (outlines run counter-clockwise): grass on them.
                Topsoil(context, a, b, color, roundCaps: true);
                Tufts(context, a, b);
            }
        }
    }

    /// <summary>The band of topsoil under a top edge from a to b, darker than the earth, and the grass on it.</summary>
    internal static void Topsoil(DrawContext ctx, Vector2 a, Vector2 b, Color earth, bool roundCaps)
    {
        ctx.DrawLine(a - new Vector2(0f, 0.16f), b - new Vector2(0f, 0.16f), 0.2f, Color.Lerp(earth, Color.black, 0.3f));
        ctx.DrawLine(a, b, 0.14f, Grass, roundCaps);
    }

    /// <summary>Little blades of grass standing up along a top edge.</summary>
    private static void Tufts(DrawContext ctx, Vector2 a, Vector2 b)
    {
        var length = Vector2.Distance(a, b);
        var count = (int)(length / 0.45f);
        for (var i = 1; i < count; i++)
        {
            var t = (float)i / count;
            var foot = Vector2.Lerp(a, b, t);
            var h = 0.1f + (0.08f * ArtMath.Fraction(i * 0.618f));
            ctx.DrawTriangle(foot + new Vector2(-0.06f, 0f), foot + new Vector2(0.06f, 0f), foot + new Vector2(0.03f, h + 0.05f), GrassLight);
        }
    }

    /// <summary>Pebbles on a jittered grid inside the outline from the top down, kept clear of its edges; made once.</summary>
    private Vector3[] ScatterPebbles()
    {
        if (points.Length < 3)
        {
            return [];
        }
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var found = new List<Vector3>();
        var row = 0;
        for (var y = max.Y - (Pebbles.Spacing * 0.5f); y > min.Y && found.Count < MaxPebbles; y -= Pebbles.Spacing, row++)
        {
            var column = 0;
            for (var x = min.X + (Pebbles.Spacing * 0.5f); x < max.X && found.Count < MaxPebbles; x += Pebbles.Spacing, column++)
            {
                var (at, size) = Pebbles.InCell(new Vector2(x, y), row, column);
                if (InsideBy(at, size + 0.25f))
                {
                    found.Add(new Vector3(at, size));
                }
            }
        }
        return found.ToArray();
    }

    /// <summary>Whether the point lies inside the counter-clockwise outline, at least <paramref name="margin"/> from every edge.</summary>
    private bool InsideBy(Vector2 at, float margin)
    {
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var edge = points[(i + 1) % points.Length] - a;
            var length = edge.Length();
            if (length < 1e-5f)
            {
                continue;
            }
            var cross = ((edge.X * (at.Y - a.Y)) - (edge.Y * (at.X - a.X))) / length;
            if (cross < margin)
            {
                return false;
            }
        }
        return true;
    }
}
