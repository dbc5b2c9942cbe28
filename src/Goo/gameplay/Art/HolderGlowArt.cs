/*
 * Draws a disc fading to transparent at its edge and a thin ring inside it, both scaled by one
 * pulse so they swell together.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>The soft halo behind a held ball.</summary>
public sealed class HolderGlowArt : CustomRenderer
{
    public float radius = 0.55f;

    protected override void Draw(DrawContext context)
    {
        // Runs from 0.94 to 1.06 about once a second, on unscaled time, so slowing or stopping
        // game time leaves it beating.
        var pulse = 1f + (0.06f * MathF.Sin(Time.unscaledTime * 6f));
        context.DrawCircleGradient(Vector2.Zero, radius * pulse, new Color(1f, 0.95f, 0.7f, 0.35f), new Color(1f, 0.9f, 0.5f, 0f));
        context.DrawRing(Vector2.Zero, radius * 0.62f * pulse, radius * 0.68f * pulse, new Color(1f, 1f, 1f, 0.4f));
    }
}
