/*
 * Draws one decoration around the object's origin, picked by name on each draw and scaled by the
 * size field. Clouds and lanterns use both width and height, while blades and bubbles take their
 * whole scale from the width. Nothing here reads the clock, so the shapes themselves are still.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>Level decoration drawn in code: puffy clouds, windmill blades, hanging lanterns or bubbles.</summary>
public sealed class DecorationArt : CustomRenderer
{
    /// <summary>The shapes a level may name; anything else is refused when the level is read.</summary>
    public static readonly string[] Shapes = ["cloud", "blades", "lantern", "bubble"];

    public string shape = "cloud";
    public Vector2 size = Vector2.One;
    public Color color = new(1f, 1f, 1f, 0.85f);

    protected override void Draw(DrawContext context)
    {
        switch (shape)
        {
            case "blades":
                Blades(context);
                break;
            case "lantern":
                Lantern(context);
                break;
            case "bubble":
                context.DrawRing(Vector2.Zero, size.X * 0.45f, size.X * 0.5f, color);
                context.DrawCircle(new Vector2(-size.X * 0.18f, size.X * 0.18f), size.X * 0.08f, color);
                break;
            // Catches "cloud" and also a name without a case, so a shape added to the list draws
            // as a cloud until it gets a case here.
            default:
                Cloud(context);
                break;
        }
    }

    private void Cloud(DrawContext ctx)
    {
        var w = size.X;
        var h = size.Y;
        var shade = Color.Lerp(color, new Color(0.55f, 0.6f, 0.75f, color.a), 0.35f);
        // Painted first and reaching down to -0.40h, while the puffs and the base above it end
        // near -0.30h, so a shaded strip stays visible along the underside.
        ctx.DrawEllipse(new Vector2(0f, -h * 0.12f), new Vector2(w * 0.5f, h * 0.28f), shade);
        ctx.DrawCircle(new Vector2(-w * 0.25f, 0f), h * 0.3f, color);
        ctx.DrawCircle(new Vector2(w * 0.02f, h * 0.14f), h * 0.42f, color);
        ctx.DrawCircle(new Vector2(w * 0.28f, -h * 0.02f), h * 0.28f, color);
        ctx.DrawEllipse(new Vector2(0f, -h * 0.08f), new Vector2(w * 0.46f, h * 0.22f), color);
    }

    private void Blades(DrawContext ctx)
    {
        var r = size.X * 0.5f;
        for (var i = 0; i < 4; i++)
        {
            ctx.PushTransform(Vector2.Zero, i * 90f);
            ctx.DrawPolygon([new Vector2(0f, -r * 0.05f), new Vector2(r, -r * 0.12f), new Vector2(r, r * 0.14f), new Vector2(0f, r * 0.05f)], color);
            // Undoes this blade's turn before the next; left in place, the turns would add up to
            // 0, 90, 270 and 540 degrees.
            ctx.PopTransform();
        }
        ctx.DrawCircle(Vector2.Zero, r * 0.12f, Color.Lerp(color, Color.black, 0.5f));
    }

    private void Lantern(DrawContext ctx)
    {
        var w = size.X;
        var h = size.Y;
        // The cord starts at the body's top edge and runs 1.5h above it, beyond the given size;
        // its thickness and colour stay fixed.
        ctx.DrawLine(new Vector2(0f, h * 0.5f), new Vector2(0f, h * 2f), 0.04f, new Color(0.1f, 0.08f, 0.1f, 0.8f));
        // The glow goes under the body, which hides its bright middle.
        ctx.DrawCircleGradient(Vector2.Zero, w * 0.9f, new Color(1f, 0.85f, 0.45f, 0.35f), new Color(1f, 0.8f, 0.4f, 0f));
        ctx.DrawRoundedRect(Vector2.Zero, new Vector2(w * 0.55f, h), w * 0.2f, color);
    }
}
