/*
 * Draws a rounded base along the bottom quarter of a box centred on the origin, then a row of
 * equal spikes from the base's top to the box's top.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>A row of steel spikes filling a box of the given size.</summary>
public sealed class SpikesArt : CustomRenderer
{
    private static readonly Color Steel = Color.FromHex(0xc9ced6);
    private static readonly Color SteelDark = Color.FromHex(0x6b7380);
    private static readonly Color Base = Color.FromHex(0x3b3f47);

    public Vector2 size = new(2f, 0.6f);

    protected override void Draw(DrawContext context)
    {
        var h = size * 0.5f;
        var baseHeight = size.Y * 0.25f;
        context.DrawRoundedRect(new Vector2(0f, -h.Y + (baseHeight * 0.5f)), new Vector2(size.X, baseHeight), baseHeight * 0.3f, Base);
        // Rounds to whole spikes and stretches them to fit: width 2 gives 5.7, so 6 spikes of
        // 0.333 each. At least one keeps the division below from being by zero.
        var count = Math.Max(1, (int)MathF.Round(size.X / 0.35f));
        var step = size.X / count;
        for (var i = 0; i < count; i++)
        {
            var left = -h.X + (i * step);
            var foot = -h.Y + baseHeight;
            context.DrawTriangle(new Vector2(left, foot), new Vector2(left + step, foot), new Vector2(left + (step * 0.5f), h.Y), SteelDark);
            // Covers the left half of the dark spike, leaving its right half as the shaded side.
            context.DrawTriangle(new Vector2(left, foot), new Vector2(left + (step * 0.5f), foot), new Vector2(left + (step * 0.5f), h.Y), Steel);
        }
    }
}
