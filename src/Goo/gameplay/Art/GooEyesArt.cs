using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>A pair of white eyes that watch the pointer when it is near, else the goal, and blink now and then.</summary>
public sealed class GooEyesArt : CustomRenderer
{
    private static readonly Color White = Color.FromHex(0xf7f4ee);
    private static readonly Color Pupil = Color.FromHex(0x121016);
    private const float BlinkLength = 0.13f;

    /// <summary>Beyond this distance the pointer is not what a ball watches.</summary>
    private const float WatchPointerWithin = 4f;

    public float size = 0.25f;
    public Color color = Color.white;

    private double nextBlink;

    // Blinks are drawn only in the window, so they keep a generator of their own: taking numbers
    // from the game's random source while drawing would make a window run play differently from
    // a headless one with the same seed and input.
    private uint blinkState;

    protected override void OnEnable()
    {
        blinkState = (uint)(GameRandom.value * uint.MaxValue) | 1u;
        nextBlink = Time.timeAsDouble + BlinkGap(1.5f, 5f);
    }

    protected override void Draw(DrawContext context)
    {
        cullRadius = size * 0.75f;
        var now = Time.timeAsDouble;
        if (now > nextBlink + BlinkLength)
        {
            nextBlink = now + BlinkGap(2f, 6f);
        }
        var blinking = now >= nextBlink;
        var look = LookDirection();
        var eyeRadius = size * 0.26f;
        for (var side = -1; side <= 1; side += 2)
        {
            var centre = new Vector2(side * size * 0.3f, size * 0.12f);
            if (blinking)
            {
                context.DrawLine(centre - new Vector2(eyeRadius, 0f), centre + new Vector2(eyeRadius, 0f), size * 0.07f, Pupil * color, true);
                continue;
            }
            context.DrawEllipse(centre, new Vector2(eyeRadius, eyeRadius * 1.15f), White * color);
            context.DrawCircle(centre + (look * eyeRadius * 0.45f), eyeRadius * 0.5f, Pupil * color);
            context.DrawCircle(centre + (look * eyeRadius * 0.45f) + new Vector2(-eyeRadius * 0.15f, eyeRadius * 0.18f), eyeRadius * 0.14f, White * color);
        }
    }

    /// <summary>Seconds until the next blink, from the eyes' own xorshift generator.</summary>
    private float BlinkGap(float min, float max)
    {
        blinkState ^= blinkState << 13;
        blinkState ^= blinkState >> 17;
        blinkState ^= blinkState << 5;
        return min + ((max - min) * (blinkState / (float)uint.MaxValue));
    }

    private Vector2 LookDirection()
    {
        var cam = Camera.main;
        if (cam is null)
        {
            return Vector2.Zero;
        }
        var pointer = cam.ScreenToWorldPoint(Input.mousePosition);
        var here = transform.position;
        var d = new Vector2(pointer.X - here.X, pointer.Y - here.Y);
        if (d.LengthSquared() > WatchPointerWithin * WatchPointerWithin && GoalPipeArt.Current is { } goal)
        {
            var g = goal.transform.position;
            d = new Vector2(g.X - here.X, g.Y - here.Y);
        }
        var length = d.Length();
        return length < 0.001f ? Vector2.Zero : d / MathF.Max(length, 1.5f);
    }
}
