/*
 * Stores a box as its centre and half-size, from which the corners and full size are computed at
 * each read.
 */
using System.Numerics;

namespace Goo.Platform;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds2D(Vector2 center, Vector2 extents)
{
    public Vector2 min => center - extents;

    public Vector2 max => center + extents;

    public Vector2 size => extents * 2f;

    /// <summary>
    /// Points on the edges count as inside.
    /// </summary>
    public bool Contains(Vector2 point) =>
        point.X >= center.X - extents.X && point.X <= center.X + extents.X &&
        point.Y >= center.Y - extents.Y && point.Y <= center.Y + extents.Y;
}
