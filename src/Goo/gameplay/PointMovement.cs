using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>Makes a picked ball follow the pointer with the drag body trailing it, and lets it go.</summary>
public sealed class PointMovement : Component
{
    private static readonly Color Ghost = new(1f, 1f, 1f, 127f / 255f);

    public Point? point;
    /// <summary>Kept as a scene setting but never read.</summary>
    public Vector2 lastpos;
    /// <summary>World units; kept as a scene setting but never read: the reach that counts is the LineManager's.</summary>
    public float lineRange;
    private bool held;
    /// <summary>Kept as a scene setting but never read.</summary>
    public Rigidbody2D? rbDragBall;
    /// <summary>Kept as a scene setting but never read.</summary>
    public float speed_ = 10f;
    /// <summary>How far, in world units, the pointer may run ahead of the drag body (which walls stop) before the held ball turns ghost and the drag body shows.</summary>
    public float draggerAwayLimit = 0.6f;
    public bool isInGhostState;

    /// <summary>True while the ball is held; only then does it follow the pointer, so only then does it update.</summary>
    public bool canMove
    {
        get => held;
        private set
        {
            held = value;
            updatePaused = !value;
        }
    }

    public PointMovement() => updatePaused = true;

    public void OnMouseDown_() => GetObjectIfMoveAble();

    public void GetObjectIfMoveAble()
    {
        var manager = GameManager.GM;
        if (!Exists(manager) || manager.gameState != GameManager.GameState.Started || point is null)
        {
            return;
        }
        if (!point.CanBePicked)
        {
            return;
        }
        if (point.pointState == Point.PointState.MoveableJoint)
        {
            // Before the hold starts its preview, which would otherwise find the ball's own struts under it.
            point.lineManager?.TakeOffStructure();
        }
        point.followPath?.StopMovement();
        point.pointState = Point.PointState.Hold;
        point.PointStateManager(Point.PointState.Hold);
        manager.dragger?.ActivateDragger(gameObject);
        if (manager.gooHolderBg is { } holder)
        {
            holder.transform.SetParent(transform, false);
            holder.transform.localPosition = Vector3.Zero;
            holder.SetActive(true);
        }
        canMove = true;
        SoundManager.PlayIfAlive(static s => s.AttachSound(1.0f));
    }

    protected override void Update()
    {
        var manager = GameManager.GM;
        if (!canMove || !Exists(manager) || manager.gameState != GameManager.GameState.Started || manager.mainCamera is null)
        {
            return;
        }
        var world = manager.mainCamera.ScreenToWorldPoint(Input.mousePosition);
        transform.position = new Vector3(world.X, world.Y, -1f);
        var dragger = manager.dragger;
        if (dragger is null)
        {
            return;
        }
        var away = Vector2.Distance(new Vector2(world.X, world.Y), Flat(dragger.transform.position));
        if (away > draggerAwayLimit && !isInGhostState)
        {
            isInGhostState = true;
            Tint(Ghost);
            dragger.DraggerVisibleState(true);
        }
        else if (away <= draggerAwayLimit && isInGhostState)
        {
            isInGhostState = false;
            Tint(Color.white);
            dragger.DraggerVisibleState(false);
        }
    }

    public void OnMouseUp_()
    {
        var manager = GameManager.GM;
        if (!Exists(manager) || manager.gameState != GameManager.GameState.Started)
        {
            return;
        }
        // A ball the left wall already let go is not let go again at pointer-up: that would put it
        // back at the drag body and store it as released, where it can never be picked.
        if (!canMove)
        {
            return;
        }
        canMove = false;
        if (manager.dragger is { } dragger)
        {
            var held = dragger.transform.position;
            transform.position = new Vector3(held.X, held.Y, transform.position.Z);
            dragger.DeactivateDragger();
        }
        isInGhostState = false;
        Tint(Color.white);
        if (point is null || point.pointState == Point.PointState.FixedJoint)
        {
            return;
        }
        if (manager.gooHolderBg is { } holder)
        {
            holder.transform.SetParent(null);
            holder.SetActive(false);
        }
        point.pointState = Point.PointState.Released;
    }

    private void Tint(Color color)
    {
        if (point?.spriteRenderer is { } sprite)
        {
            sprite.color = color;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
