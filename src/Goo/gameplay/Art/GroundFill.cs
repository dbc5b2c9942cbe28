using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// Carries the level's floor on past its drawn pieces to the edges of the view, whatever the
/// window's shape and wherever the camera is panned: the outer floors continue sideways at their
/// own height, and everything below the floors' bottom is earth, so no view ever shows the sky
/// under the ground or beside its ends. Drawing only; the physics keeps the level's own pieces.
/// </summary>
public sealed class GroundFill : CustomRenderer
{
    /// <summary>The floors' left and right ends, their bottom, and the top of the outer floors at each end.</summary>
    public float left;
    public float right;
    public float bottom;
    public float leftTop;
    public float rightTop;
    public Color color = Color.FromHex(0x4a3b2a);

    protected override void Awake() => useWorldSpace = true;

    protected override void Draw(DrawContext ctx)
    {
        var cam = Camera.main;
        if (cam is null)
        {
            return;
        }
        // A little beyond the view, so no edge of it is ever left uncovered.
        var halfHeight = cam.orthographicSize * 1.05f;
        var halfWidth = halfHeight * cam.aspect;
        var c = cam.transform.position;
        var viewLeft = c.X - halfWidth;
        var viewRight = c.X + halfWidth;
        var viewBottom = c.Y - halfHeight;
        var grass = Color.FromHex(0x6f9a4b);
        if (viewLeft < left)
        {
            Fill(ctx, viewLeft, left, viewBottom, leftTop);
            ctx.DrawLine(new Vector2(viewLeft, leftTop), new Vector2(left, leftTop), 0.14f, grass);
        }
        if (viewRight > right)
        {
            Fill(ctx, right, viewRight, viewBottom, rightTop);
            ctx.DrawLine(new Vector2(right, rightTop), new Vector2(viewRight, rightTop), 0.14f, grass);
        }
        if (viewBottom < bottom)
        {
            Fill(ctx, MathF.Max(viewLeft, left), MathF.Min(viewRight, right), viewBottom, bottom);
        }
    }

    private void Fill(DrawContext ctx, float x0, float x1, float y0, float y1)
    {
        if (x1 > x0 && y1 > y0)
        {
            ctx.DrawRect(new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), new Vector2(x1 - x0, y1 - y0), color);
        }
    }

    /// <summary>
    /// The fill for a level's ground pieces: the floors are the pieces that reach down to the
    /// lowest ground; the outermost floors give the ends and their heights. Null without ground.
    /// </summary>
    public static (float Left, float Right, float Bottom, float LeftTop, float RightTop)? Measure(IReadOnlyList<Vector2[]> pieces)
    {
        if (pieces.Count == 0)
        {
            return null;
        }
        var bottom = float.MaxValue;
        foreach (var piece in pieces)
        {
            foreach (var p in piece)
            {
                bottom = MathF.Min(bottom, p.Y);
            }
        }
        float left = float.MaxValue, right = float.MinValue, leftTop = 0f, rightTop = 0f;
        foreach (var piece in pieces)
        {
            if (!piece.Any(p => p.Y <= bottom + 0.01f))
            {
                continue;
            }
            var pieceLeft = piece.Min(p => p.X);
            var pieceRight = piece.Max(p => p.X);
            if (pieceLeft < left)
            {
                left = pieceLeft;
                leftTop = piece.Where(p => p.X <= pieceLeft + 0.01f).Max(p => p.Y);
            }
            if (pieceRight > right)
            {
                right = pieceRight;
                rightTop = piece.Where(p => p.X >= pieceRight - 0.01f).Max(p => p.Y);
            }
        }
        return (left, right, bottom, leftTop, rightTop);
    }
}
