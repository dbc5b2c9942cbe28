using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>Spins an object by a fixed step every frame; holds still while a level is not running.</summary>
public sealed class Rotate : Component
{
    public Vector3 rotateDirection = new(0f, 0f, 1f);
    /// <summary>Degrees per frame about each axis of rotateDirection (scaled by it).</summary>
    public float speed = 1f;

    protected override void Update()
    {
        var manager = GameManager.GM;
        if (Exists(manager) && manager.gameState != GameManager.GameState.Started)
        {
            return;
        }
        var step = rotateDirection * speed;
        transform.Rotate(step.X, step.Y, step.Z);
    }
}
