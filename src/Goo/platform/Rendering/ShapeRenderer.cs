using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// A flat sprite drawn in code: a circle (an ellipse if the size is not square), a rounded box or
/// a convex polygon, in the object's local space, filled with <see cref="color"/> and optionally
/// outlined. It turns and scales with its object.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind shape = ShapeKind.Circle;

    /// <summary>Width and height in local units; a circle's diameter.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Corner radius of a rounded box, in local units.</summary>
    public float cornerRadius = 0.1f;

    /// <summary>Corners of a polygon in local units, in order around it.</summary>
    public Vector2[] points = Array.Empty<Vector2>();

    public Color color = Color.white;

    /// <summary>Outline width in local units; 0 draws none.</summary>
    public float outlineWidth;

    public Color outlineColor = Color.black;

    internal override bool OutsideView(in ViewBox view)
    {
        var reach = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        foreach (var point in points)
        {
            reach = MathF.Max(reach, point.Length());
        }
        return !view.Touches(Position2D, (reach + MathF.Abs(outlineWidth)) * LargestScale);
    }

    internal override void Render(DrawContext context)
    {
        context.EnterObjectSpace(transform);
        var half = size * 0.5f;
        switch (shape)
        {
            case ShapeKind.Circle:
                context.DrawEllipse(Vector2.Zero, half, color);
                if (outlineWidth > 0f)
                {
                    DrawEllipseOutline(context, half);
                }
                break;
            case ShapeKind.RoundedBox:
                context.DrawRoundedRect(Vector2.Zero, size, cornerRadius, color);
                if (outlineWidth > 0f)
                {
                    context.DrawRoundedRectOutline(Vector2.Zero, size, cornerRadius, outlineWidth, outlineColor);
                }
                break;
            case ShapeKind.Polygon:
                context.DrawPolygon(points, color);
                if (outlineWidth > 0f)
                {
                    context.DrawPolygonOutline(points, outlineWidth, outlineColor);
                }
                break;
        }
    }

    private void DrawEllipseOutline(DrawContext context, Vector2 radii)
    {
        // A ring in a space squashed to the ellipse keeps the band inside the rim.
        var radius = MathF.Max(radii.X, radii.Y);
        context.PushTransform(Matrix3x2.CreateScale(radii.X / radius, radii.Y / radius));
        context.DrawRing(Vector2.Zero, radius - outlineWidth, radius, outlineColor);
        context.PopTransform();
    }
}
