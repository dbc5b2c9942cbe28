using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Support;

/// <summary>Records every contact hook it hears, and can run an action from inside one.</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Triggers { get; } = new();

    public List<RecordedCollision> Collisions { get; } = new();

    public Action? OnAnyContact { get; set; }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        Triggers.Add(other.name);
        OnAnyContact?.Invoke();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // The engine fills the same collision for every hook, so the recorder keeps a copy.
        Collisions.Add(new RecordedCollision(collision));
        OnAnyContact?.Invoke();
    }
}

/// <summary>What a collision hook was told, copied at the call.</summary>
internal sealed class RecordedCollision
{
    private readonly ContactPoint2D? contact;

    public RecordedCollision(Collision2D collision)
    {
        collider = collision.collider;
        otherCollider = collision.otherCollider;
        rigidbody = collision.rigidbody;
        otherRigidbody = collision.otherRigidbody;
        gameObject = collision.gameObject;
        relativeVelocity = collision.relativeVelocity;
        contact = collision.contactCount > 0 ? collision.GetContact(0) : null;
    }

    public Collider2D collider { get; }

    public Collider2D otherCollider { get; }

    public Rigidbody2D? rigidbody { get; }

    public Rigidbody2D? otherRigidbody { get; }

    public GameObject gameObject { get; }

    public Vector2 relativeVelocity { get; }

    public ContactPoint2D GetContact(int index) =>
        index == 0 && contact is { } c ? c : throw new ArgumentOutOfRangeException(nameof(index));
}
