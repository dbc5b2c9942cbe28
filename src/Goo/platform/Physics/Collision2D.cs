using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// The facts of a collision that began, seen from the receiving side: <see cref="collider"/> is
/// the other collider, <see cref="otherCollider"/> the receiver's own. Copied when the contact
/// began, so it holds after the step; the engine hands the same object to every collision hook
/// in turn, so a receiver copies what it wants to keep past the call.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D? contact;

    internal Collision2D()
    {
        collider = null!;
        otherCollider = null!;
    }

    /// <summary>Fills the object for the next receiver.</summary>
    internal void Set(Collider2D other, Collider2D own, ContactPoint2D? point, Vector2 relative)
    {
        collider = other;
        otherCollider = own;
        contact = point;
        relativeVelocity = relative;
        rigidbody = other.Owner;
        otherRigidbody = own.Owner;
    }

    /// <summary>Lets go of the colliders once every receiver has been told.</summary>
    internal void Clear()
    {
        collider = null!;
        otherCollider = null!;
        contact = null;
        relativeVelocity = Vector2.Zero;
        rigidbody = null;
        otherRigidbody = null;
    }

    /// <summary>The other collider.</summary>
    public Collider2D collider { get; private set; }

    /// <summary>The receiver's own collider.</summary>
    public Collider2D otherCollider { get; private set; }

    /// <summary>The other collider's body, or null for a collider on its own static body.</summary>
    public Rigidbody2D? rigidbody { get; private set; }

    public Rigidbody2D? otherRigidbody { get; private set; }

    /// <summary>The other body's object, or the other collider's when it has no body.</summary>
    public GameObject gameObject => rigidbody?.gameObject ?? collider.gameObject;

    public Transform transform => gameObject.transform;

    /// <summary>Velocity of the other body relative to the receiver's, just before they met.</summary>
    public Vector2 relativeVelocity { get; private set; }

    public int contactCount => contact.HasValue ? 1 : 0;

    /// <summary>The first point of contact; its normal points from the other collider toward the receiver's.</summary>
    public ContactPoint2D GetContact(int index)
    {
        if (index != 0 || contact is not { } c)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the collision has {contactCount} contact point(s)");
        }
        return c;
    }
}
