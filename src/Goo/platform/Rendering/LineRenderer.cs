using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// A straight line between two positions, in world space or in the object's local space. A clear
/// line only carries its positions (for art drawn elsewhere): it stays out of the frame's draw list
/// until it gets a colour.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3 start;
    private Vector3 end;
    private Color colorValue = Color.white;

    /// <summary>The table this line writes its ends' box to as they are set, if any, and its slot there.</summary>
    internal LineBoxes? boxes;
    internal int boxSlot = -1;

    /// <summary>True: the positions are world points; false: they move with the object.</summary>
    public bool useWorldSpace = true;

    public float width = 0.1f;

    public Color color
    {
        get => colorValue;
        set
        {
            colorValue = value;
            Relist();
        }
    }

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
        boxes?.Write(boxSlot, start, end);
    }

    /// <summary>Both ends at once, as two <see cref="SetPosition"/> calls would set them.</summary>
    public void SetPositions(Vector3 startPosition, Vector3 endPosition)
    {
        start = startPosition;
        end = endPosition;
        boxes?.Write(boxSlot, start, end);
    }

    public Vector3 GetPosition(int index) => index switch
    {
        0 => start,
        1 => end,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "a line has positions 0 and 1"),
    };

    protected override bool ShowsAnything => colorValue.a > 0f;

    internal override bool OutsideView(in ViewBox view)
    {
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
