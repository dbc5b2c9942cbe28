using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>The drops of a goo ball burst on spikes; they fly apart, fade and the effect removes itself.</summary>
public sealed class GooSplat : CustomRenderer
{
    private const int Drops = 10;
    private const float Life = 0.9f;

    private readonly Vector2[] velocity = new Vector2[Drops];
    private readonly float[] size = new float[Drops];
    private float age;

    protected override void Awake()
    {
        for (var i = 0; i < Drops; i++)
        {
            var angle = GameRandom.Range(0f, MathF.Tau);
            var speed = GameRandom.Range(1.5f, 4f);
            velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle) + 0.6f) * speed;
            size[i] = GameRandom.Range(0.05f, 0.11f);
        }
    }

    protected override void Draw(DrawContext context)
    {
        var fade = 1f - (age / Life);
        // Reduced motion: half the drops, flying a third as far; the random draws stay the same, so replays do too.
        var calm = ArtOptions.reducedMotion;
        var spread = ArtOptions.MotionScale;
        for (var i = 0; i < Drops; i += calm ? 2 : 1)
        {
            var p = ((velocity[i] * age) + new Vector2(0f, -4.9f * age * age)) * spread;
            context.DrawCircle(p, size[i] * (0.6f + (0.4f * fade)), new Color(0.07f, 0.06f, 0.09f, fade));
        }
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        if (age >= Life)
        {
            Destroy(gameObject);
        }
    }
}
