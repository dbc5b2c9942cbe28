using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>The goal: a thick pipe whose mouth breathes in, drawn facing <see cref="facing"/> degrees.</summary>
public sealed class GoalPipeArt : CustomRenderer
{
    private static readonly Color Tube = Color.FromHex(0x5f7d6a);
    private static readonly Color TubeDark = Color.FromHex(0x2f4336);
    private static readonly Color Lip = Color.FromHex(0x8fb59a);
    private static readonly Color Mouth = Color.FromHex(0x0d1410);

    public float facing = 270f;
    public float width = 1.1f;
    public float length = 3f;

    /// <summary>The level's goal, which the goo's eyes look toward.</summary>
    public static GoalPipeArt? Current { get; private set; }

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    protected override void Draw(DrawContext ctx)
    {
        ctx.PushTransform(Vector2.Zero, facing - 270f);
        var w = width;
        ctx.DrawRectGradient(new Vector2(0f, length * 0.5f), new Vector2(w, length), TubeDark, Tube);
        ctx.DrawRect(new Vector2(-w * 0.28f, length * 0.5f), new Vector2(w * 0.12f, length), new Color(1f, 1f, 1f, 0.12f));
        ctx.DrawRoundedRect(new Vector2(0f, 0.12f), new Vector2(w * 1.35f, 0.42f), 0.12f, Lip);
        ctx.DrawEllipse(new Vector2(0f, -0.02f), new Vector2(w * 0.5f, 0.14f), Mouth);
        var pulse = (Time.time * 0.8f) % 1f;
        for (var i = 0; i < 3; i++)
        {
            var t = (pulse + (i / 3f)) % 1f;
            var y = -1.6f + (t * 1.5f);
            var a = 0.25f * MathF.Sin(t * MathF.PI);
            ctx.DrawArc(new Vector2(0f, y), w * (0.9f - (t * 0.5f)), 0.05f, 200f, 140f, new Color(0.8f, 1f, 0.85f, a));
        }
        ctx.PopTransform();
    }
}
