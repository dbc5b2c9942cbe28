using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>A wall of the play area: the bottom removes fallen balls, the left pushes dragged balls back.</summary>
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
                ball.pointMovement?.OnMouseUp_();
                ball.rb?.AddForce(new Vector2(20f, 0f));
                break;
        }
    }
}
