/*
 * Draws the pool afresh each frame from `Time.time` alone, keeping no state between frames. `Draw`
 * walks the width in strips whose top edge comes from `Surface`, then lays a pale gradient over
 * them.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>A pool of water with a rolling surface.</summary>
public sealed class WaterArt : CustomRenderer
{
    private const int Columns = 48;
    private static readonly Color Deep = new(0.08f, 0.25f, 0.45f, 0.85f);
    private static readonly Color Shallow = new(0.25f, 0.62f, 0.85f, 0.75f);
    private static readonly Color Foam = new(0.85f, 0.95f, 1f, 0.8f);

    public Vector2 size = new(4f, 1.5f);

    protected override void Draw(DrawContext context)
    {
        var h = size * 0.5f;
        var t = Time.time;
        var step = size.X / Columns;
        var previous = new Vector2(-h.X, Surface(-h.X, t, h.Y));
        // Each column is two triangles from the flat bottom up to the wave; handing `top` on as
        // `previous` makes neighbours share an edge, so no gap opens.
        for (var i = 1; i <= Columns; i++)
        {
            var x = -h.X + (i * step);
            var top = new Vector2(x, Surface(x, t, h.Y));
            context.DrawTriangle(new Vector2(previous.X, -h.Y), new Vector2(x, -h.Y), top, Deep);
            context.DrawTriangle(new Vector2(previous.X, -h.Y), top, previous, Deep);
            context.DrawLine(previous, top, 0.06f, Foam, true);
            previous = top;
        }
        context.DrawRectGradient(new Vector2(0f, -h.Y * 0.1f), new Vector2(size.X, size.Y * 0.7f), new Color(0f, 0f, 0f, 0f), Shallow * new Color(1f, 1f, 1f, 0.35f));
    }

    /// <summary>
    /// Two sines running opposite ways; their sum stays within 0.09, so the surface lies between
    /// 0.17 below `top` and 0.01 above it.
    /// </summary>
    private static float Surface(float x, float t, float top) =>
        top - 0.08f + (0.06f * MathF.Sin((x * 2.3f) + (t * 2f))) + (0.03f * MathF.Sin((x * 5.1f) - (t * 3.2f)));
}
