using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>A wall of the play area: the bottom removes fallen balls, the left keeps balls in play.</summary>
public sealed class GooDisableTriggers : Component
{
    public enum WallName
    {
        None = 0,
        Left = 1,
        Right = 2,
        Top = 3,
        Bottom = 4,
    }

    public WallName wallName;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = other.GetComponent<Point>();
        if (ball is null || ball.pointState is not (Point.PointState.None or Point.PointState.Hold))
        {
            return;
        }
        switch (wallName)
        {
            case WallName.Bottom:
                ball.DisableGoo();
                break;
            case WallName.Left:
                PushBack(ball);
                break;
        }
    }

    /// <summary>
    /// A held ball is let go where the drag body is and pushed back; a loose ball rolling or falling
    /// into the wall turns back into the level and stays pickable. Balls walking the structure are left alone.
    /// </summary>
    private static void PushBack(Point ball)
    {
        var push = new Vector2(20f, 0f);
        if (ball.pointState == Point.PointState.Hold)
        {
            ball.pointMovement?.OnMouseUp_();
            ball.rb?.AddForce(push);
            return;
        }
        if (ball.rb is { bodyType: RigidbodyType2D.Dynamic } body)
        {
            var v = body.velocity;
            body.velocity = new Vector2(MathF.Abs(v.X), v.Y);
            body.AddForce(push);
        }
    }
}
