/*
 * Draws the queen from back to front: shadow, body, highlight, then crown and jewel. Each frame a
 * slow sine varies the radius by 3 percent, and since every measure is a multiple of that radius,
 * the crown breathes with the body.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>The queen: a larger plum-coloured goo with a golden crown and a jewel.</summary>
public sealed class QueenArt : CustomRenderer
{
    private static readonly Color Rim = Color.FromHex(0x3a0d3f);
    private static readonly Color Core = Color.FromHex(0xb03a9c);
    private static readonly Color Gold = Color.FromHex(0xf5c542);
    private static readonly Color GoldDark = Color.FromHex(0xb8861b);
    private static readonly Color Jewel = Color.FromHex(0x39d0e6);

    public float radius = 0.34f;

    protected override void Draw(DrawContext context) => DrawQueen(context, radius * (1f + (0.03f * MathF.Sin(Time.time * 2.4f))));

    /// <summary>The queen of radius <paramref name="r"/> at the origin, without her eyes.</summary>
    public static void DrawQueen(DrawContext ctx, float r)
    {
        // Drawn first and shifted down, so the body hides all but a dark rim, which reaches 1.15r
        // below the centre.
        ctx.DrawCircle(new Vector2(0f, -r * 0.1f), r * 1.05f, new Color(0f, 0f, 0f, 0.3f));
        ctx.DrawCircleGradient(Vector2.Zero, r, Core, Rim);
        ctx.DrawEllipse(new Vector2(-r * 0.3f, r * 0.36f), new Vector2(r * 0.4f, r * 0.22f), new Color(1f, 1f, 1f, 0.35f));
        // Low enough to seat the crown: its base corners lie about 0.95r from the centre, just
        // inside the body.
        var baseY = r * 0.78f;
        // Counter-clockwise from the bottom left: 0 and 1 are the base, 2, 4 and 6 the tips, 3 and
        // 5 the notches. The fills and tip beads below pick points by these indices.
        Span<Vector2> crown =
        [
            new(-r * 0.55f, baseY), new(r * 0.55f, baseY), new(r * 0.62f, baseY + (r * 0.62f)),
            new(r * 0.3f, baseY + (r * 0.32f)), new(0f, baseY + (r * 0.72f)), new(-r * 0.3f, baseY + (r * 0.32f)),
            new(-r * 0.62f, baseY + (r * 0.62f)),
        ];
        ctx.DrawPolygon(crown[..4], Gold);
        ctx.DrawTriangle(crown[3], crown[4], crown[5], Gold);
        ctx.DrawPolygon([crown[0], crown[5], crown[6]], Gold);
        ctx.DrawPolygon([crown[0], crown[1], crown[3], crown[5]], Gold);
        ctx.DrawPolygonOutline(crown, r * 0.06f, GoldDark);
        ctx.DrawCircle(new Vector2(0f, baseY + (r * 0.18f)), r * 0.1f, Jewel);
        foreach (var tip in (ReadOnlySpan<Vector2>)[crown[2], crown[4], crown[6]])
        {
            ctx.DrawCircle(tip, r * 0.07f, Gold);
        }
    }
}
