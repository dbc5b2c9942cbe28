using System.Numerics;

namespace Goo.Platform;

/// <summary>A straight line between two positions, in world space or in the object's local space.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3 start;
    private Vector3 end;

    /// <summary>True: the positions are world points; false: they move with the object.</summary>
    public bool useWorldSpace = true;

    public float width = 0.1f;

    public Color color = Color.white;

    /// <summary>Half-round ends, so joined lines meet without notches.</summary>
    public bool roundCaps;

    public int positionCount => 2;

    public void SetPosition(int index, Vector3 position)
    {
        switch (index)
        {
            case 0:
                start = position;
                break;
            case 1:
                end = position;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(index), index, "a line has positions 0 and 1");
        }
    }

    public Vector3 GetPosition(int index) => index switch
    {
        0 => start,
        1 => end,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "a line has positions 0 and 1"),
    };

    internal override bool OutsideView(in ViewBox view)
    {
        if (color.a <= 0f)
        {
            // A clear line only carries positions (for art drawn elsewhere): nothing to draw.
            return true;
        }
        var a = new Vector2(start.X, start.Y);
        var b = new Vector2(end.X, end.Y);
        var reach = width * 0.5f;
        if (!useWorldSpace)
        {
            var toWorld = transform.LocalToWorld2D;
            a = Vector2.Transform(a, toWorld);
            b = Vector2.Transform(b, toWorld);
            reach *= LargestScale;
        }
        return !view.Touches(Vector2.Min(a, b) - new Vector2(reach), Vector2.Max(a, b) + new Vector2(reach));
    }

    internal override void Render(DrawContext context)
    {
        if (!useWorldSpace)
        {
            context.EnterObjectSpace(transform);
        }
        context.DrawLine(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y), width, color, roundCaps);
    }
}
