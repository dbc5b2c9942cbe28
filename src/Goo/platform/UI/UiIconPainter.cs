/*
 * Draws each icon from a few DrawContext shapes at fixed coordinates, with y pointing up. UiIcon
 * holds these methods as delegates and calls them inside a pushed transform that moves and scales
 * the unit square, so lengths here are fractions of the icon's size. Later shapes paint over
 * earlier ones, so the order of calls matters.
 */
using System.Numerics;

namespace Goo.Platform;

/// <summary>The drawings of the engine's own icons, each in a unit square centred on the origin.</summary>
internal static class UiIconPainter
{
    /// <summary>
    /// Corners run counter-clockwise round a convex shape, as in the outlines UiImage passes to
    /// DrawPolygon.
    /// </summary>
    private static readonly Vector2[] Roof = [new(0f, 0.46f), new(-0.46f, 0.04f), new(0.46f, 0.04f)];
    private static readonly Vector2[] Play = [new(-0.3f, 0.36f), new(-0.3f, -0.36f), new(0.22f, 0f)];
    private static readonly Vector2[] Cone = [new(-0.2f, 0.13f), new(-0.2f, -0.13f), new(0.06f, -0.34f), new(0.06f, 0.34f)];

    public static void Pause(DrawContext context, Color color)
    {
        context.DrawRoundedRect(new Vector2(-0.16f, 0f), new Vector2(0.2f, 0.7f), 0.06f, color);
        context.DrawRoundedRect(new Vector2(0.16f, 0f), new Vector2(0.2f, 0.7f), 0.06f, color);
    }

    public static void Home(DrawContext context, Color color)
    {
        context.DrawPolygon(Roof, color);
        // The walls reach up to 0.05, just past the roof's base at 0.04, so no gap shows between
        // them.
        context.DrawRect(new Vector2(0f, -0.18f), new Vector2(0.6f, 0.46f), color);
        // Drawn after the walls to stay visible; both end at -0.41.
        context.DrawRoundedRect(new Vector2(0f, -0.25f), new Vector2(0.18f, 0.32f), 0.05f, color.Shaded(0.55f));
    }

    public static void Restart(DrawContext context, Color color)
    {
        // Starts at 110° and sweeps 290° to 40°, leaving a 70° gap that the arrowhead at the start
        // points into.
        context.DrawArc(Vector2.Zero, 0.32f, 0.13f, 110f, 290f, color);
        context.DrawTriangle(new Vector2(-0.26f, 0.46f), new Vector2(-0.24f, 0.12f), new Vector2(0.02f, 0.3f), color);
    }

    public static void Next(DrawContext context, Color color)
    {
        context.DrawPolygon(Play, color);
        context.DrawRoundedRect(new Vector2(0.3f, 0f), new Vector2(0.13f, 0.72f), 0.05f, color);
    }

    public static void Close(DrawContext context, Color color)
    {
        context.DrawLine(new Vector2(-0.28f, 0.28f), new Vector2(0.28f, -0.28f), 0.16f, color, roundCaps: true);
        context.DrawLine(new Vector2(-0.28f, -0.28f), new Vector2(0.28f, 0.28f), 0.16f, color, roundCaps: true);
    }

    public static void Sound(DrawContext context, Color color)
    {
        context.DrawRoundedRect(new Vector2(-0.3f, 0f), new Vector2(0.2f, 0.26f), 0.03f, color);
        context.DrawPolygon(Cone, color);
        // Both waves centre on the middle of the cone's wide edge and span -45° to 45°.
        context.DrawArc(new Vector2(0.06f, 0f), 0.2f, 0.07f, -45f, 90f, color);
        context.DrawArc(new Vector2(0.06f, 0f), 0.36f, 0.07f, -45f, 90f, color);
    }

    public static void Wheel(DrawContext context, Color color)
    {
        var dark = color.Shaded(0.55f);
        context.DrawCircle(Vector2.Zero, 0.48f, dark);
        for (var i = 0; i < 8; i++)
        {
            // Slices go clockwise from the top: i = 2 covers 0° to -45°. An even count keeps the
            // two colours alternating where the last meets the first.
            context.DrawSector(Vector2.Zero, 0.43f, 90f - (45f * i), -45f, i % 2 == 0 ? color : color.Shaded(0.8f) * new Color(1f, 0.7f, 0.85f));
        }
        // White parts take the caller's alpha so they fade with the rest.
        context.DrawCircle(Vector2.Zero, 0.1f, Color.white.WithAlpha(color.a));
        context.DrawCircle(Vector2.Zero, 0.05f, dark);
        context.DrawTriangle(new Vector2(-0.08f, 0.52f), new Vector2(0.08f, 0.52f), new Vector2(0f, 0.36f), Color.white.WithAlpha(color.a));
    }

    public static void Undo(DrawContext context, Color color)
    {
        // An arrow bending back over the top to the left.
        context.DrawArc(new Vector2(0.06f, -0.08f), 0.3f, 0.13f, -60f, 220f, color);
        // The arc ends at 160°, near (-0.22, 0.02), where this head's base is centred.
        context.DrawTriangle(new Vector2(-0.46f, 0.02f), new Vector2(-0.02f, 0.02f), new Vector2(-0.24f, -0.3f), color);
    }
}
