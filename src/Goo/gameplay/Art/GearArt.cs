/*
 * Builds the wheel from the outside in, each layer covering the rough inner ends of the one
 * before: teeth, disc, ring, spokes, then hub. Measures are fractions of the radius, so the
 * proportions hold at any size.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>A toothed iron wheel with a hub; the object's rotation turns it.</summary>
public sealed class GearArt : CustomRenderer
{
    private static readonly Color Iron = Color.FromHex(0x6e5a4a);
    private static readonly Color IronLight = Color.FromHex(0xa38a70);
    private static readonly Color Hub = Color.FromHex(0x2b221c);

    public float radius = 1f;
    public int teeth = 12;

    protected override void Draw(DrawContext context)
    {
        var r = radius;
        // One buffer refilled for each tooth; allocated inside the loop, it would take more stack
        // on every pass until the method returns.
        Span<Vector2> tooth = stackalloc Vector2[4];
        for (var i = 0; i < teeth; i++)
        {
            var angle = i * (MathF.Tau / teeth);
            // Half a tooth's width at its root: 12 teeth stand 30 degrees apart, each 13.2 wide at
            // the root and about 9.2 at the tip.
            var half = MathF.Tau / teeth * 0.22f;
            tooth[0] = Polar(r * 0.82f, angle - half);
            tooth[1] = Polar(r, angle - (half * 0.7f));
            tooth[2] = Polar(r, angle + (half * 0.7f));
            tooth[3] = Polar(r * 0.82f, angle + half);
            context.DrawPolygon(tooth, Iron);
        }
        context.DrawCircleGradient(Vector2.Zero, r * 0.85f, IronLight, Iron);
        context.DrawRing(Vector2.Zero, r * 0.5f, r * 0.6f, Hub * new Color(1f, 1f, 1f, 0.6f));
        for (var i = 0; i < 4; i++)
        {
            var a = i * (MathF.Tau / 4f);
            context.DrawLine(Polar(r * 0.18f, a), Polar(r * 0.52f, a), r * 0.12f, Iron, true);
        }
        context.DrawCircle(Vector2.Zero, r * 0.2f, Hub);
    }

    private static Vector2 Polar(float length, float angle) => new(MathF.Cos(angle) * length, MathF.Sin(angle) * length);
}
