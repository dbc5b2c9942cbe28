/*
 * Gives each counted thing a fixed colour and an icon built from a name and a private drawing
 * method. The methods paint back to front in a space about one unit across, centred on the origin,
 * and use the colour handed to them rather than the fields here, so an icon can be tinted or
 * faded.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// The look of the three things a player counts, wherever they are shown: black goo (a dark
/// drop), energy (a yellow bolt) and sats (an orange coin), each a colour and an icon.
/// </summary>
public static class CurrencyArt
{
    public static readonly Color Goo = Color.FromHex(0x1A1A24);
    public static readonly Color Energy = Color.FromHex(0xFFD53D);
    public static readonly Color Sats = Color.FromHex(0xF7931A);

    /// <summary>
    /// Initialisers run top to bottom, so the outline arrays below are still null here; the drawing
    /// methods read them only when called.
    /// </summary>
    public static readonly UiIcon GooDrop = new(nameof(GooDrop), DrawGooDrop);
    public static readonly UiIcon EnergyBolt = new(nameof(EnergyBolt), DrawEnergyBolt);
    public static readonly UiIcon SatsCoin = new(nameof(SatsCoin), DrawSatsCoin);

    private static readonly Vector2[] BoltUpper = [new(0.14f, 0.5f), new(-0.3f, -0.05f), new(0.06f, -0.05f), new(0.42f, 0.5f)];
    private static readonly Vector2[] BoltLower = [new(-0.12f, 0.1f), new(0.32f, 0.1f), new(-0.2f, -0.52f)];
    /// <summary>
    /// The base corners lie about 0.31 from the centre of the drop's circle, inside its 0.33
    /// radius, so tip and belly join without a gap.
    /// </summary>
    private static readonly Vector2[] DropTop = [new(0f, 0.5f), new(-0.285f, -0.02f), new(0.285f, -0.02f)];

    private static void DrawEnergyBolt(DrawContext context, Color color)
    {
        context.DrawPolygon(BoltUpper, color);
        context.DrawPolygon(BoltLower, color);
    }

    private static void DrawGooDrop(DrawContext context, Color color)
    {
        var shine = Color.white.WithAlpha(0.35f * color.a);
        context.DrawCircle(new Vector2(0f, -0.14f), 0.33f, color);
        context.DrawPolygon(DropTop, color);
        context.DrawCircle(new Vector2(-0.12f, -0.04f), 0.08f, shine);
        context.DrawCircle(new Vector2(-0.02f, -0.22f), 0.035f, shine);
    }

    private static void DrawSatsCoin(DrawContext context, Color color)
    {
        var dark = color.Shaded(0.55f);
        var mark = Color.white.WithAlpha(color.a);
        context.DrawCircle(Vector2.Zero, 0.48f, dark);
        // Raised by 0.02, the face leaves 0.06 of dark rim below but only 0.02 above, which gives
        // the coin thickness.
        context.DrawCircle(new Vector2(0f, 0.02f), 0.44f, color);
        context.DrawRing(new Vector2(0f, 0.02f), 0.33f, 0.37f, dark.WithAlpha(0.6f * color.a));
        context.DrawText("B", new Vector2(0.02f, 0.0f), 0.5f, mark, TextAlignment.Center, bold: true);
        context.DrawLine(new Vector2(-0.03f, 0.21f), new Vector2(-0.03f, 0.29f), 0.05f, mark);
        context.DrawLine(new Vector2(0.07f, 0.21f), new Vector2(0.07f, 0.29f), 0.05f, mark);
        context.DrawLine(new Vector2(-0.03f, -0.21f), new Vector2(-0.03f, -0.29f), 0.05f, mark);
        context.DrawLine(new Vector2(0.07f, -0.21f), new Vector2(0.07f, -0.29f), 0.05f, mark);
    }
}
