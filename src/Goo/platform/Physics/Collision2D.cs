using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// The facts of a collision that began, seen from the receiving side: <see cref="collider"/> is
/// the other collider, <see cref="otherCollider"/> the receiver's own. Copied when the contact
/// began, so it stays valid after the step.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D? contact;

    internal Collision2D(Collider2D collider, Collider2D otherCollider, ContactPoint2D? contact, Vector2 relativeVelocity)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.contact = contact;
        this.relativeVelocity = relativeVelocity;
        rigidbody = collider.Owner;
        otherRigidbody = otherCollider.Owner;
    }

    /// <summary>The other collider.</summary>
    public Collider2D collider { get; }

    /// <summary>The receiver's own collider.</summary>
    public Collider2D otherCollider { get; }

    /// <summary>The other collider's body, or null for a collider on its own static body.</summary>
    public Rigidbody2D? rigidbody { get; }

    public Rigidbody2D? otherRigidbody { get; }

    /// <summary>The other body's object, or the other collider's when it has no body.</summary>
    public GameObject gameObject => rigidbody?.gameObject ?? collider.gameObject;

    public Transform transform => gameObject.transform;

    /// <summary>Velocity of the other body relative to the receiver's, just before they met.</summary>
    public Vector2 relativeVelocity { get; }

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
