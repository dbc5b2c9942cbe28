/*
 * Gives Collider2D a box as one four-cornered polygon part, and asks for a reshape only when the
 * size really changes.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Goo.Platform;

/// <summary>An axis-aligned box in the object's local space, centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        set
        {
            if (sizeValue == value)
            {
                return;
            }
            sizeValue = value;
            Reshape();
        }
    }

    internal override int PartCount => 1;

    internal override Shape MakePart(int index, in Matrix3x2 toBody, Shape? existing)
    {
        // The absolute value makes a negative size give the same box: (-2, 1) gives half-size (1,
        // 0.5) and corners from (-1, -0.5) to (1, 0.5).
        var h = Vector2.Abs(sizeValue) * 0.5f;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(-h.X, -h.Y);
        corners[1] = new Vector2(h.X, -h.Y);
        corners[2] = new Vector2(h.X, h.Y);
        corners[3] = new Vector2(-h.X, h.Y);
        // The offset goes in separately, since the corners are centred on zero.
        return PolygonParts.Make(corners, offset, toBody, existing);
    }
}
