/*
 * Update ages the letter and Draw turns its share of Life into place, size and opacity; it is
 * deactivated rather than destroyed, and enabling it restarts the age, so one object can be shown
 * repeatedly.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>One "z" of a sleeping ball: once shown it drifts up, fades and hides itself.</summary>
public sealed class SleepLetter : CustomRenderer
{
    private const float Life = 1.8f;

    public Vector2 start = new(0.25f, 0.3f);
    public float size = 0.28f;

    private float age;

    protected override void OnEnable() => age = 0f;

    protected override void Draw(DrawContext context)
    {
        var t = age / Life;
        // The sway is multiplied by t, so it starts from nothing and widens as the letter rises.
        var p = start + new Vector2(0.25f * MathF.Sin(t * 4f) * t, 0.8f * t);
        context.DrawText("z", p, size * (0.7f + (0.6f * t)), new Color(1f, 1f, 1f, 0.9f * (1f - t)));
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        if (age >= Life)
        {
            gameObject.SetActive(false);
        }
    }
}
