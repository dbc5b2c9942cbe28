/*
 * Gives Collider2D a single circle part, placed by the offset and scaled into the body's frame
 * when the parts are rebuilt.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Goo.Platform;

/// <summary>A circle; its radius grows with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private const float MinRadius = 0.0001f;

    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set
        {
            if (radiusValue == value)
            {
                return;
            }
            radiusValue = value;
            Reshape();
        }
    }

    internal override int PartCount => 1;

    internal override Shape MakePart(int index, in Matrix3x2 toBody, Shape? existing)
    {
        var centre = Vector2.Transform(offset, toBody).ToAether();
        // Each matrix row is where a local unit axis lands, so its length is that axis's scale
        // whatever the rotation: scale (2, 3) turns radius 0.5 into 1.5.
        var scale = MathF.Max(new Vector2(toBody.M11, toBody.M12).Length(), new Vector2(toBody.M21, toBody.M22).Length());
        // A zero radius or scale still yields a circle, of MinRadius.
        var r = MathF.Max(MathF.Abs(radiusValue) * scale, MinRadius);
        // Returning the same shape lets RebuildParts keep its fixture.
        if (existing is CircleShape circle)
        {
            if (circle.Radius != r)
            {
                circle.Radius = r;
            }
            if (circle.Position != centre)
            {
                circle.Position = centre;
            }
            return circle;
        }
        return new CircleShape(r, 0f) { Position = centre };
    }
}
