using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// The goal: a thick pipe whose mouth breathes in, drawn facing <see cref="facing"/> degrees. Once
/// the structure reaches it, the mouth glows and pulls hard until the queen is in, so the player
/// sees the way is open even before a walker gets there; goo that goes in is drawn being sucked up.
/// </summary>
public sealed class GoalPipeArt : CustomRenderer
{
    private static readonly Color Tube = Color.FromHex(0x5f7d6a);
    private static readonly Color TubeDark = Color.FromHex(0x2f4336);
    private static readonly Color Lip = Color.FromHex(0x8fb59a);
    private static readonly Color Mouth = Color.FromHex(0x0d1410);

    private const int MaxSwallows = 12;
    private const float SwallowLength = 0.35f;
    private static readonly Color Glow = new(0.6f, 1f, 0.7f, 0.55f);

    private readonly Vector2[] swallowFrom = new Vector2[MaxSwallows];
    private readonly float[] swallowAt = new float[MaxSwallows];
    private readonly float[] swallowRadius = new float[MaxSwallows];
    private int nextSwallow;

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

    /// <summary>Shows a ball of <paramref name="radius"/> at world <paramref name="from"/> being sucked in.</summary>
    public void Swallow(Vector2 from, float radius)
    {
        var local = transform.InverseTransformPoint(new Vector3(from.X, from.Y, 0f));
        swallowFrom[nextSwallow] = new Vector2(local.X, local.Y);
        swallowAt[nextSwallow] = Time.time;
        swallowRadius[nextSwallow] = radius;
        nextSwallow = (nextSwallow + 1) % MaxSwallows;
    }

    protected override void Draw(DrawContext context)
    {
        var data = GameData.GD;
        var open = Exists(data) && data.isSturctureAttachedToEndPoint && !data.isQueenSave;
        var now = Time.time;
        context.PushTransform(Vector2.Zero, facing - 270f);
        var w = width;
        if (open)
        {
            var beat = 0.7f + (0.3f * MathF.Sin(now * 6f));
            context.DrawCircleGradient(new Vector2(0f, -0.1f), w * 1.6f * beat, Glow, new Color(0.6f, 1f, 0.7f, 0f));
        }
        context.DrawRectGradient(new Vector2(0f, length * 0.5f), new Vector2(w, length), TubeDark, Tube);
        context.DrawRect(new Vector2(-w * 0.28f, length * 0.5f), new Vector2(w * 0.12f, length), new Color(1f, 1f, 1f, 0.12f));
        context.DrawRoundedRect(new Vector2(0f, 0.12f), new Vector2(w * 1.35f, 0.42f), 0.12f, Lip);
        context.DrawEllipse(new Vector2(0f, -0.02f), new Vector2(w * 0.5f, 0.14f), Mouth);
        var pulse = (now * (open ? 1.8f : 0.8f)) % 1f;
        for (var i = 0; i < 3; i++)
        {
            var t = (pulse + (i / 3f)) % 1f;
            var y = -1.6f + (t * 1.5f);
            var a = (open ? 0.6f : 0.25f) * MathF.Sin(t * MathF.PI);
            context.DrawArc(new Vector2(0f, y), w * (0.9f - (t * 0.5f)), open ? 0.08f : 0.05f, 200f, 140f, new Color(0.8f, 1f, 0.85f, a));
        }
        context.PopTransform();
        DrawSwallows(context, now);
    }

    /// <summary>Each swallowed ball slides to the mouth, stretches and shrinks up into the pipe.</summary>
    private void DrawSwallows(DrawContext ctx, float now)
    {
        var angle = (facing - 270f) * (MathF.PI / 180f);
        var inward = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        for (var i = 0; i < MaxSwallows; i++)
        {
            var age = now - swallowAt[i];
            if (swallowRadius[i] <= 0f || age < 0f || age > SwallowLength)
            {
                continue;
            }
            var t = age / SwallowLength;
            var eased = t * t;
            var at = Vector2.Lerp(swallowFrom[i], inward * 0.35f, eased);
            var r = swallowRadius[i] * (1f - (0.75f * eased));
            var stretch = 1f + (1.2f * t);
            var turn = MathF.Atan2(inward.Y, inward.X) * (180f / MathF.PI);
            ctx.PushTransform(at, turn);
            ctx.DrawEllipse(Vector2.Zero, new Vector2(r * stretch, r / stretch), new Color(0.1f, 0.08f, 0.13f, 1f - (t * 0.5f)));
            ctx.PopTransform();
        }
    }
}
