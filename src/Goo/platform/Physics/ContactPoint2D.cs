using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// One point where two colliders touch, in world space. <see cref="normal"/> points from
/// <see cref="collider"/> (the other one) toward <see cref="otherCollider"/> (the receiver's own).
/// </summary>
public readonly record struct ContactPoint2D(Vector2 point, Vector2 normal, Collider2D collider, Collider2D otherCollider);
