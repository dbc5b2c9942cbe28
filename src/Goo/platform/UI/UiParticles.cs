/*
 * Simulates and draws short-lived particles held in one fixed array of structs. Burst claims free
 * slots and fills them with random motion, size and colour; Update then moves and ages the live
 * ones, and Draw paints them relative to the element's local origin, fading them near the end. A
 * slot's remaining life is the one sign of whether it is in use: above zero it is alive, otherwise
 * it is skipped and may be claimed again. Nothing has to be released, since ageing alone returns a
 * slot to the pool.
 */
using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// Particle bursts in the UI: confetti for a win or a prize, splats of blobs in this element's colour. A fixed
/// pool (nothing allocated per burst); bursts run on unscaled time. Cosmetic randomness comes from
/// a source of its own, so effects never shift the game's seeded random sequence.
/// </summary>
public sealed class UiParticles : UiGraphic
{
    private const int PoolSize = 256;
    private const float Gravity = -1500f;

    private static readonly Color[] ConfettiColors =
    [
        UiTheme.Accent, UiTheme.Secondary, UiTheme.Success, UiTheme.Info, Color.FromHex(0xFFD53D), Color.FromHex(0xC38BFF),
    ];

    private readonly Particle[] particles = new Particle[PoolSize];
    /// <summary>
    /// The fixed seed makes each instance draw the same sequence of numbers on a given runtime.
    /// </summary>
    private readonly Random random = new(7919);

    public UiParticles()
    {
        raycastTarget = false;
    }

    /// <summary>Particles alive now.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < particles.Length; i++)
            {
                if (particles[i].Life > 0f)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Fires <paramref name="count"/> particles from a point in this element's local space.</summary>
    public void Burst(UiParticleStyle style, Vector2 at, int count) => Burst(style, at, count, null);

    /// <summary>Fires confetti in shades of <paramref name="tint"/> (light, full and deep) instead of the party colours.</summary>
    public void Burst(UiParticleStyle style, Vector2 at, int count, Color? tint)
    {
        // When the pool is full the rest of the burst is dropped and live particles stay
        // untouched: with 250 alive, a burst of 20 fires 6.
        for (var n = 0; n < count; n++)
        {
            var slot = FreeSlot();
            if (slot < 0)
            {
                return;
            }
            // Taken by reference because Particle is a struct: a plain local would be a copy, and
            // the writes would never reach the pool.
            ref var p = ref particles[slot];
            var angle = Range(0f, 2f * MathF.PI);
            p.Style = style;
            p.Position = at;
            p.Rotation = Range(0f, 360f);
            if (style == UiParticleStyle.Confetti)
            {
                var speed = Range(500f, 1300f);
                // The absolute sine plus 250 sends every piece upward, at 250 to 1550 units per
                // second, while the sideways speed stays within 910.
                p.Velocity = new Vector2(MathF.Cos(angle) * speed * 0.7f, (MathF.Abs(MathF.Sin(angle)) * speed) + 250f);
                p.Spin = Range(-720f, 720f);
                p.Size = new Vector2(Range(14f, 24f), Range(8f, 14f));
                // Only confetti reads the tint; splats take the element's colour.
                p.Color = tint is { } shade ? Shade(shade, random.Next(3)) : ConfettiColors[random.Next(ConfettiColors.Length)];
                p.MaxLife = Range(1.4f, 2.2f);
            }
            else
            {
                var speed = Range(350f, 950f);
                p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
                p.Spin = 0f;
                var radius = Range(10f, 30f);
                p.Size = new Vector2(radius, radius);
                p.Color = color;
                p.MaxLife = Range(0.8f, 1.3f);
            }
            // Marks the slot as taken, so the next FreeSlot call in this loop passes over it.
            p.Life = p.MaxLife;
        }
    }

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.Life <= 0f)
            {
                continue;
            }
            p.Life -= dt;
            if (p.Style == UiParticleStyle.Confetti)
            {
                p.Velocity += new Vector2(0f, Gravity * 0.6f * dt);
                // The floor at zero keeps a long frame from turning the drag factor negative and
                // reversing the motion.
                p.Velocity *= MathF.Max(0f, 1f - (1.2f * dt));
            }
            else
            {
                // A splat flies out fast and sticks: strong drag, little gravity.
                p.Velocity *= MathF.Max(0f, 1f - (7f * dt));
                p.Velocity += new Vector2(0f, Gravity * 0.15f * dt);
            }
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    internal override void Draw(DrawContext context, UiBox rect, UiPaint paint)
    {
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.Life <= 0f)
            {
                continue;
            }
            // Full strength until 35% of the life is left, then linear to zero: with a MaxLife of
            // 2 s, fading starts at 0.7 s and is half done at 0.35 s.
            var fade = Math.Clamp(p.Life / (p.MaxLife * 0.35f), 0f, 1f);
            if (p.Style == UiParticleStyle.Confetti)
            {
                // A tumbling strip: its width swings with the spin, as paper turning in the air.
                var flip = MathF.Abs(MathF.Cos(p.Rotation * (MathF.PI / 180f) * 1.7f));
                context.PushTransform(p.Position, p.Rotation);
                context.DrawRect(Vector2.Zero, new Vector2(p.Size.X * (0.25f + (0.75f * flip)), p.Size.Y), paint.Apply(p.Color.WithAlpha(p.Color.a * fade)));
                context.PopTransform();
            }
            else
            {
                // Grows the blob from its starting radius to 1.4 times that at the end of its
                // life, so 20 becomes 28.
                var grow = 1f + ((1f - (p.Life / p.MaxLife)) * 0.4f);
                var radius = p.Size.X * grow;
                context.DrawCircle(p.Position, radius, paint.Apply(p.Color.WithAlpha(p.Color.a * fade)));
                context.DrawCircle(p.Position + new Vector2(-radius * 0.3f, radius * 0.3f), radius * 0.28f, paint.Apply(Color.white.WithAlpha(0.45f * fade)));
            }
        }
    }

    private static Color Shade(Color tint, int which) => which switch
    {
        0 => Color.Lerp(tint, Color.white.WithAlpha(tint.a), 0.45f),
        1 => tint,
        _ => tint.Shaded(0.7f),
    };

    /// <summary>
    /// Returns the lowest free index, or -1 when all are alive. A new array is zeroed, so every
    /// slot starts out free.
    /// </summary>
    private int FreeSlot()
    {
        for (var i = 0; i < particles.Length; i++)
        {
            if (particles[i].Life <= 0f)
            {
                return i;
            }
        }
        return -1;
    }

    private float Range(float min, float max) => min + ((float)random.NextDouble() * (max - min));

    private struct Particle
    {
        public UiParticleStyle Style;
        public Vector2 Position;
        public Vector2 Velocity;
        public float Rotation;
        public float Spin;
        public Vector2 Size;
        public Color Color;
        public float Life;
        public float MaxLife;
    }
}
