using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Goo.Platform;

/// <summary>Conversions between the game's vectors and the physics engine's own.</summary>
internal static class AetherMath
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The 2D part of a local position/rotation/scale, as a row-vector affine matrix.</summary>
    public static Matrix3x2 LocalMatrix(Transform t)
    {
        var q = t.localRotation;
        var s = t.localScale;
        var cos = 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)));
        var sin = 2f * ((q.X * q.Y) + (q.W * q.Z));
        var p = t.localPosition;
        return new Matrix3x2(cos * s.X, sin * s.X, -sin * s.Y, cos * s.Y, p.X, p.Y);
    }
}
