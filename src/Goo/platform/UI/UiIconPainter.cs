using System.Numerics;

namespace Goo.Platform;

/// <summary>Draws the game's icons from shapes, in a square of a given size, in one main colour.</summary>
public static class UiIconPainter
{
    private static readonly Vector2[] BoltUpper = [new(0.14f, 0.5f), new(-0.3f, -0.05f), new(0.06f, -0.05f), new(0.42f, 0.5f)];
    private static readonly Vector2[] BoltLower = [new(-0.12f, 0.1f), new(0.32f, 0.1f), new(-0.2f, -0.52f)];
    private static readonly Vector2[] Roof = [new(0f, 0.46f), new(-0.46f, 0.04f), new(0.46f, 0.04f)];
    private static readonly Vector2[] Play = [new(-0.3f, 0.36f), new(-0.3f, -0.36f), new(0.22f, 0f)];
    private static readonly Vector2[] Cone = [new(-0.2f, 0.13f), new(-0.2f, -0.13f), new(0.06f, -0.34f), new(0.06f, 0.34f)];
    private static readonly Vector2[] DropTop = [new(0f, 0.5f), new(-0.285f, -0.02f), new(0.285f, -0.02f)];

    /// <summary>Draws <paramref name="icon"/> centred on <paramref name="center"/>, <paramref name="size"/> across.</summary>
    public static void Draw(DrawContext context, UiIcon icon, Vector2 center, float size, Color color)
    {
        context.PushTransform(center, 0f, size);
        try
        {
            DrawUnit(context, icon, color);
        }
        finally
        {
            context.PopTransform();
        }
    }

    /// <summary>The icon in a unit square centred on the origin.</summary>
    private static void DrawUnit(DrawContext context, UiIcon icon, Color color)
    {
        var dark = Shade(color, 0.55f);
        var shine = Color.white.WithAlpha(0.35f * color.a);
        switch (icon)
        {
            case UiIcon.EnergyBolt:
                context.DrawPolygon(BoltUpper, color);
                context.DrawPolygon(BoltLower, color);
                break;
            case UiIcon.GooDrop:
                context.DrawCircle(new Vector2(0f, -0.14f), 0.33f, color);
                context.DrawPolygon(DropTop, color);
                context.DrawCircle(new Vector2(-0.12f, -0.04f), 0.08f, shine);
                context.DrawCircle(new Vector2(-0.02f, -0.22f), 0.035f, shine);
                break;
            case UiIcon.SatsCoin:
                context.DrawCircle(Vector2.Zero, 0.48f, dark);
                context.DrawCircle(new Vector2(0f, 0.02f), 0.44f, color);
                context.DrawRing(new Vector2(0f, 0.02f), 0.33f, 0.37f, dark.WithAlpha(0.6f * color.a));
                context.DrawText("B", new Vector2(0.02f, 0.0f), 0.5f, Color.white.WithAlpha(color.a), TextAlignment.Center, bold: true);
                context.DrawLine(new Vector2(-0.03f, 0.21f), new Vector2(-0.03f, 0.29f), 0.05f, Color.white.WithAlpha(color.a));
                context.DrawLine(new Vector2(0.07f, 0.21f), new Vector2(0.07f, 0.29f), 0.05f, Color.white.WithAlpha(color.a));
                context.DrawLine(new Vector2(-0.03f, -0.21f), new Vector2(-0.03f, -0.29f), 0.05f, Color.white.WithAlpha(color.a));
                context.DrawLine(new Vector2(0.07f, -0.21f), new Vector2(0.07f, -0.29f), 0.05f, Color.white.WithAlpha(color.a));
                break;
            case UiIcon.Pause:
                context.DrawRoundedRect(new Vector2(-0.16f, 0f), new Vector2(0.2f, 0.7f), 0.06f, color);
                context.DrawRoundedRect(new Vector2(0.16f, 0f), new Vector2(0.2f, 0.7f), 0.06f, color);
                break;
            case UiIcon.Home:
                context.DrawPolygon(Roof, color);
                context.DrawRect(new Vector2(0f, -0.18f), new Vector2(0.6f, 0.46f), color);
                context.DrawRoundedRect(new Vector2(0f, -0.25f), new Vector2(0.18f, 0.32f), 0.05f, dark);
                break;
            case UiIcon.Restart:
                context.DrawArc(Vector2.Zero, 0.32f, 0.13f, 110f, 290f, color);
                context.DrawTriangle(new Vector2(-0.26f, 0.46f), new Vector2(-0.24f, 0.12f), new Vector2(0.02f, 0.3f), color);
                break;
            case UiIcon.Next:
                context.DrawPolygon(Play, color);
                context.DrawRoundedRect(new Vector2(0.3f, 0f), new Vector2(0.13f, 0.72f), 0.05f, color);
                break;
            case UiIcon.Close:
                context.DrawLine(new Vector2(-0.28f, 0.28f), new Vector2(0.28f, -0.28f), 0.16f, color, roundCaps: true);
                context.DrawLine(new Vector2(-0.28f, -0.28f), new Vector2(0.28f, 0.28f), 0.16f, color, roundCaps: true);
                break;
            case UiIcon.Sound:
                context.DrawRoundedRect(new Vector2(-0.3f, 0f), new Vector2(0.2f, 0.26f), 0.03f, color);
                context.DrawPolygon(Cone, color);
                context.DrawArc(new Vector2(0.06f, 0f), 0.2f, 0.07f, -45f, 90f, color);
                context.DrawArc(new Vector2(0.06f, 0f), 0.36f, 0.07f, -45f, 90f, color);
                break;
            case UiIcon.Wheel:
                context.DrawCircle(Vector2.Zero, 0.48f, dark);
                for (var i = 0; i < 8; i++)
                {
                    context.DrawSector(Vector2.Zero, 0.43f, 90f - (45f * i), -45f, i % 2 == 0 ? color : Shade(color, 0.8f).WithAlpha(color.a) * new Color(1f, 0.7f, 0.85f));
                }
                context.DrawCircle(Vector2.Zero, 0.1f, Color.white.WithAlpha(color.a));
                context.DrawCircle(Vector2.Zero, 0.05f, dark);
                context.DrawTriangle(new Vector2(-0.08f, 0.52f), new Vector2(0.08f, 0.52f), new Vector2(0f, 0.36f), Color.white.WithAlpha(color.a));
                break;
            case UiIcon.Undo:
                // An arrow bending back over the top to the left.
                context.DrawArc(new Vector2(0.06f, -0.08f), 0.3f, 0.13f, -60f, 220f, color);
                context.DrawTriangle(new Vector2(-0.46f, 0.02f), new Vector2(-0.02f, 0.02f), new Vector2(-0.24f, -0.3f), color);
                break;
        }
    }

    private static Color Shade(Color color, float keep) => new(color.r * keep, color.g * keep, color.b * keep, color.a);
}
