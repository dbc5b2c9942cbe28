/*
 * Lets mouse button 0 pick up one dynamic body and haul it around. Update refreshes the
 * world-space target, takes hold on press and lets go on release; FixedUpdate turns the gap to
 * that target into a velocity. Both share held, which is null while nothing is being dragged.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>Drags whatever dynamic ball is under the pointer, pulling its body toward the pointer each step.</summary>
public sealed class PointerDrag : Component
{
    private readonly Collider2D[] hits = new Collider2D[8];
    private Rigidbody2D? held;
    private float heldGravity;
    private Vector2 target;

    protected override void Update()
    {
        var camera = Camera.main;
        if (camera is null)
        {
            return;
        }
        var world = camera.ScreenToWorldPoint(Input.mousePosition);
        target = new Vector2(world.X, world.Y);
        if (Input.GetMouseButtonDown(0))
        {
            var count = Physics2D.OverlapCircleNonAlloc(target, 0.35f, hits);
            for (var i = 0; i < count && held is null; i++)
            {
                var body = hits[i].attachedRigidbody;
                if (body is not null && body.bodyType == RigidbodyType2D.Dynamic)
                {
                    held = body;
                    // Kept for the release to restore; gravity is zero during the drag so that it
                    // does not pull against the steering.
                    heldGravity = body.gravityScale;
                    body.gravityScale = 0f;
                }
            }
        }
        else if (!Input.GetMouseButton(0) && held is not null)
        {
            if (Exists(held))
            {
                held.gravityScale = heldGravity;
            }
            held = null;
        }
    }

    protected override void FixedUpdate()
    {
        if (held is not null && Exists(held))
        {
            // Aims to close half the gap in each step: 2 units away asks for 1 unit of travel,
            // then 0.5.
            held.velocity = (target - held.position) / Time.fixedDeltaTime * 0.5f;
        }
    }
}
