using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// A coloured shape or icon filling its rectangle, optionally only partly by
/// <see cref="fillAmount"/>: horizontally (an energy bar), vertically, or radially around the
/// centre (a timer ring, the fortune wheel's sweep). The unfilled part shows <see cref="emptyColor"/>.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private const int CircleOutlinePoints = 72;
    private const int MaxOutlinePoints = 160;
    private const int RoundedCornerPoints = 10;

    public UiShape shape = UiShape.RoundedRect;

    /// <summary>What the <see cref="UiShape.Icon"/> shape draws; none draws nothing.</summary>
    public UiIcon? icon;

    public float cornerRadius = UiTheme.SmallRadius;

    public UiFillMethod fillMethod = UiFillMethod.None;

    /// <summary>0..1 of the shape shown.</summary>
    public float fillAmount = 1f;

    /// <summary>Fill from the right, the top, or counter-clockwise instead.</summary>
    public bool fillReversed;

    /// <summary>Drawn behind the filled part; clear draws nothing.</summary>
    public Color emptyColor = Color.clear;

    internal override void Draw(DrawContext context, UiBox rect, UiPaint paint)
    {
        if (emptyColor.a > 0f && fillMethod != UiFillMethod.None && shape != UiShape.Icon)
        {
            DrawWhole(context, rect, paint.Apply(emptyColor));
        }
        var fill = paint.Apply(color);
        var amount = Math.Clamp(fillAmount, 0f, 1f);
        if (fillMethod == UiFillMethod.None || amount >= 1f || shape == UiShape.Icon)
        {
            DrawWhole(context, rect, fill);
            return;
        }
        if (amount <= 0f)
        {
            return;
        }
        Span<Vector2> outline = stackalloc Vector2[MaxOutlinePoints];
        var count = Outline(rect, outline);
        if (fillMethod == UiFillMethod.Radial)
        {
            DrawRadial(context, outline[..count], rect.Center, amount, fill);
            return;
        }
        Span<Vector2> clipped = stackalloc Vector2[MaxOutlinePoints * 2];
        var kept = ClipLinear(outline[..count], rect, amount, clipped);
        context.DrawPolygon(clipped[..kept], fill);
    }

    private void DrawWhole(DrawContext context, UiBox rect, Color fill)
    {
        switch (shape)
        {
            case UiShape.Rectangle:
                context.DrawRect(rect.Center, rect.Size, fill);
                break;
            case UiShape.RoundedRect:
                context.DrawRoundedRect(rect.Center, rect.Size, cornerRadius, fill);
                break;
            case UiShape.Circle:
                context.DrawEllipse(rect.Center, rect.Size * 0.5f, fill);
                break;
            case UiShape.Icon:
                icon?.Draw(context, rect.Center, MathF.Min(rect.Width, rect.Height), fill);
                break;
        }
    }

    /// <summary>The shape's border as a convex polygon, counter-clockwise.</summary>
    private int Outline(UiBox rect, Span<Vector2> points)
    {
        var c = rect.Center;
        var h = rect.Size * 0.5f;
        switch (shape)
        {
            case UiShape.Circle:
                for (var i = 0; i < CircleOutlinePoints; i++)
                {
                    var angle = 2f * MathF.PI * i / CircleOutlinePoints;
                    points[i] = c + new Vector2(MathF.Cos(angle) * h.X, MathF.Sin(angle) * h.Y);
                }
                return CircleOutlinePoints;
            case UiShape.RoundedRect:
                return DrawContext.RoundedRectRim(c, rect.Size, cornerRadius, RoundedCornerPoints, points);
            default:
                points[0] = c + new Vector2(h.X, h.Y);
                points[1] = c + new Vector2(-h.X, h.Y);
                points[2] = c + new Vector2(-h.X, -h.Y);
                points[3] = c + new Vector2(h.X, -h.Y);
                return 4;
        }
    }

    /// <summary>Keeps the part of the outline on the filled side of the fill line (one clipping plane).</summary>
    private int ClipLinear(ReadOnlySpan<Vector2> outline, UiBox rect, float amount, Span<Vector2> result)
    {
        var horizontal = fillMethod == UiFillMethod.Horizontal;
        var axis = horizontal ? new Vector2(1f, 0f) : new Vector2(0f, 1f);
        var min = horizontal ? rect.Min.X : rect.Min.Y;
        var length = horizontal ? rect.Width : rect.Height;
        // Keep points p with side(p) >= 0.
        float Side(Vector2 p)
        {
            var along = Vector2.Dot(p, axis) - min;
            return fillReversed ? along - (length * (1f - amount)) : (length * amount) - along;
        }

        var count = 0;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var sa = Side(a);
            var sb = Side(b);
            if (sa >= 0f)
            {
                result[count++] = a;
            }
            if ((sa >= 0f) != (sb >= 0f))
            {
                result[count++] = a + ((b - a) * (sa / (sa - sb)));
            }
        }
        return count;
    }

    /// <summary>Fills the sweep of the outline seen from the centre, from the top, clockwise unless reversed.</summary>
    private void DrawRadial(DrawContext context, ReadOnlySpan<Vector2> outline, Vector2 center, float amount, Color fill)
    {
        var sweep = amount * 2f * MathF.PI;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var ta = SweepAngle(a - center);
            var tb = SweepAngle(b - center);
            if (fillReversed)
            {
                // Counter-clockwise from the top: the outline's own order.
                if (tb < ta)
                {
                    tb += 2f * MathF.PI;
                }
            }
            else
            {
                // Clockwise: walk the edge from b to a.
                (a, b) = (b, a);
                (ta, tb) = (tb, ta);
                if (tb < ta)
                {
                    tb += 2f * MathF.PI;
                }
            }
            DrawWedgePart(context, center, a, b, ta, tb, ta, MathF.Min(tb, sweep), fill);
            if (tb > 2f * MathF.PI)
            {
                // The edge crosses straight up: its far part belongs to the start of the sweep.
                DrawWedgePart(context, center, a, b, ta, tb, 2f * MathF.PI, MathF.Min(tb, (2f * MathF.PI) + sweep), fill);
            }
        }
    }

    private void DrawWedgePart(DrawContext context, Vector2 center, Vector2 a, Vector2 b, float ta, float tb, float from, float to, Color fill)
    {
        if (to <= from)
        {
            return;
        }
        var start = from <= ta ? a : PointAt(a, b, center, from);
        var end = to >= tb ? b : PointAt(a, b, center, to);
        context.DrawTriangle(center, start, end, fill);
    }

    /// <summary>Angle of a direction measured from straight up, in the fill's direction, 0..2π.</summary>
    private float SweepAngle(Vector2 direction)
    {
        var angle = MathF.Atan2(direction.X, direction.Y);
        if (fillReversed)
        {
            angle = -angle;
        }
        return angle < 0f ? angle + (2f * MathF.PI) : angle;
    }

    /// <summary>Where the ray from the centre at sweep angle <paramref name="angle"/> crosses the edge a–b.</summary>
    private Vector2 PointAt(Vector2 a, Vector2 b, Vector2 center, float angle)
    {
        var signed = fillReversed ? -angle : angle;
        var direction = new Vector2(MathF.Sin(signed), MathF.Cos(signed));
        var edge = b - a;
        var denominator = (direction.X * edge.Y) - (direction.Y * edge.X);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            return a;
        }
        var t = (((a.X - center.X) * direction.Y) - ((a.Y - center.Y) * direction.X)) / denominator;
        return a + (edge * Math.Clamp(t, 0f, 1f));
    }
}
