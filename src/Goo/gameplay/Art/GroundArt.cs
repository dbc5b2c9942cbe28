using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>A piece of ground or rock: a filled convex outline with a lighter top edge.</summary>
public sealed class GroundArt : CustomRenderer
{
    public Vector2[] points = [];
    public Color color = Color.FromHex(0x4a3b2a);

    protected override void Draw(DrawContext ctx)
    {
        ctx.DrawPolygon(points, color);
        ctx.DrawPolygonOutline(points, 0.12f, Color.Lerp(color, Color.black, 0.35f));
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            if (b.X < a.X)
            {
                // Edges walked right to left are tops (outlines run counter-clockwise): grass on them.
                ctx.DrawLine(a, b, 0.14f, Color.FromHex(0x6f9a4b), true);
            }
        }
    }
}
