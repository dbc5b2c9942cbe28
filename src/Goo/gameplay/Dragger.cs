using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>The body that stands in for the held ball in the physics world, so solid ground holds it back.</summary>
public sealed class Dragger : Component
{
    public GameObject? targat;
    public Rigidbody2D? rb;
    public Collider2D? draggerCollider;
    public GooBallArt? spriteRenderer;
    /// <summary>Kept as a scene setting but never read.</summary>
    public float visibleDistance;

    public void ActivateDragger(GameObject target_)
    {
        targat = target_;
        var at = target_.transform.position;
        transform.position = new Vector3(at.X, at.Y, transform.position.Z);
        if (spriteRenderer is not null)
        {
            spriteRenderer.enabled = false;
        }
        gameObject.SetActive(true);
    }

    public void DeactivateDragger() => gameObject.SetActive(false);

    public void DraggerVisibleState(bool state_)
    {
        if (spriteRenderer is not null)
        {
            spriteRenderer.enabled = state_;
        }
    }

    protected override void FixedUpdate()
    {
        if (rb is null || !Exists(targat))
        {
            return;
        }
        var at = targat.transform.position;
        rb.MovePosition(new Vector2(at.X, at.Y));
    }
}
