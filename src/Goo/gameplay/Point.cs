using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>A goo ball's state record and the physical set-up each state gives the ball.</summary>
public sealed class Point : Component
{
    public enum PointState
    {
        None = 0,
        Free = 1,
        Hold = 2,
        Fixed = 3,
        Released = 4,
        FixedJoint = 5,
        MoveableJoint = 6,
    }

    public PointMovement? pointMovement;
    public LineManager? lineManager;
    public FollowPath? followPath;
    public PointState pointState;
    public PointState afterAttachState = PointState.FixedJoint;
    public int layerMask_forRaycast;
    public int layerMask_Endingpoints;
    public int layerMask_LineCollider;
    public string layerMask_ = GooLayers.Point;
    public string layerMask_OnReleased = GooLayers.FreePoint;
    public Rigidbody2D? rb;
    public GooBallArt? spriteRenderer;
    public Collider2D? collider_;
    public GameObject? eyes;
    /// <summary>Kept as a scene setting but never read.</summary>
    public int pointAttachments;
    public bool isEndPoint;
    /// <summary>How many balls of the structure must be in reach for a let-go ball to join them.</summary>
    public int minimumJoints = 2;
    public List<DistanceJoint2D> distanceJoint = new();

    protected override void OnEnable() => PointStateManager(pointState);

    /// <summary>
    /// A press may pick the ball: loose and idle, or joined where joined goo stays movable and
    /// taking it off the structure would break neither the goal path nor the queen's footing.
    /// </summary>
    public bool CanBePicked => pointState switch
    {
        PointState.None => true,
        PointState.MoveableJoint => lineManager?.StayReason() is null,
        _ => false,
    };

    public void PointStateManager(PointState state_)
    {
        pointState = state_;
        switch (state_)
        {
            case PointState.None:
                IdealState();
                break;
            case PointState.Hold:
                HoldState();
                break;
            case PointState.Released:
                ReleasedState();
                break;
            case PointState.FixedJoint:
                FixedjointState();
                break;
        }
    }

    private void IdealState()
    {
        if (rb is not null)
        {
            rb.velocity = Vector2.Zero;
        }
        gameObject.layer = LayerMask.NameToLayer(layerMask_OnReleased);
        if (collider_ is not null)
        {
            collider_.isTrigger = true;
            collider_.enabled = true;
        }
        if (rb is not null)
        {
            rb.bodyType = RigidbodyType2D.Kinematic;
        }
    }

    private void HoldState()
    {
        if (collider_ is not null)
        {
            collider_.isTrigger = true;
        }
        if (rb is not null)
        {
            rb.bodyType = RigidbodyType2D.Kinematic;
            rb.velocity = Vector2.Zero;
        }
        if (lineManager is not null)
        {
            StartCoroutine(lineManager.DrawNewLine());
        }
    }

    private void ReleasedState()
    {
        gameObject.layer = LayerMask.NameToLayer(layerMask_OnReleased);
        eyes?.SetActive(true);
        if (rb is not null)
        {
            rb.mass = 0.2f;
            rb.bodyType = RigidbodyType2D.Dynamic;
        }
        if (collider_ is not null)
        {
            collider_.isTrigger = false;
        }
        if (rb is not null)
        {
            rb.velocity = Vector2.Zero;
        }
        pointState = PointState.None;
    }

    private void FixedjointState()
    {
        gameObject.layer = LayerMask.NameToLayer(layerMask_);
        pointState = afterAttachState;
        if (collider_ is not null)
        {
            collider_.isTrigger = false;
        }
        eyes?.SetActive(false);
        if (rb is not null)
        {
            rb.bodyType = RigidbodyType2D.Dynamic;
            rb.freezeRotation = true;
        }
        var manager = GameManager.GM;
        if (Exists(manager))
        {
            manager.totalAttachedGoo++;
            if (rb is not null)
            {
                rb.mass = manager.totalAttachedGoo * 0.1f;
            }
        }
    }

    /// <summary>Removes a loose ball that has left the play area.</summary>
    public void DisableGoo()
    {
        if (pointState != PointState.None)
        {
            return;
        }
        var data = GameData.GD;
        if (Exists(data))
        {
            data.totalBlackGoo = Math.Max(0, data.totalBlackGoo - 1);
        }
        CanvasManager.UpdateGooIfAlive();
        GameManager.Spawner?.allGooCopy.Remove(this);
        gameObject.SetActive(false);
        // As when spikes take the last ball: with none left and no way to the goal, more goo is offered.
        lineManager?.IsGooFinished();
    }
}
