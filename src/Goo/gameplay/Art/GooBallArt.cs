using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>A glossy black goo ball that breathes a little; its colour tints it (the ghost look fades it).</summary>
public sealed class GooBallArt : CustomRenderer
{
    private static readonly Color Rim = Color.FromHex(0x0b0910);
    private static readonly Color Core = Color.FromHex(0x3b3247);
    private static readonly Color Shine = new(1f, 1f, 1f, 0.38f);
    private static readonly Color Spark = new(1f, 1f, 1f, 0.85f);

    public float radius = 0.25f;
    public Color color = Color.white;
    public Color body = Color.white;

    private float phase;

    protected override void Awake() => phase = GameRandom.Range(0f, 6.2831853f);

    protected override void Draw(DrawContext ctx)
    {
        var breathe = 1f + (0.035f * MathF.Sin((Time.time * 3.1f) + phase));
        var r = radius * breathe;
        // Shadow and breathing reach past the radius; beyond this the ball is off screen.
        cullRadius = radius * 1.25f;
        var tint = color * body;
        ctx.DrawCircle(new Vector2(0f, -r * 0.08f), r * 1.04f, new Color(0f, 0f, 0f, 0.25f * tint.a));
        ctx.DrawCircleGradient(Vector2.Zero, r, Core * tint, Rim * tint);
        ctx.DrawEllipse(new Vector2(-r * 0.32f, r * 0.38f), new Vector2(r * 0.42f, r * 0.24f), Shine * color);
        ctx.DrawCircle(new Vector2(-r * 0.45f, r * 0.48f), r * 0.09f, Spark * color);
    }
}
