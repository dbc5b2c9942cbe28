using System.Numerics;
using Goo.Flow;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>Swings an object back and forth along one axis on a sine; holds still while a level is not running.</summary>
public sealed class loopMovement : Component
{
    public enum MovementAxis
    {
        X_Axis = 0,
        Y_Axis = 1,
        Z_Axis = 2,
    }

    public MovementAxis movementAxis = MovementAxis.X_Axis;
    /// <summary>Amplitude of the swing, in world units.</summary>
    public float delta = 1.5f;
    /// <summary>Rate of the swing, in radians per second.</summary>
    public float speed = 2f;
    public Vector3 startPos;
    public bool isInverse;
    public bool isWave;
    /// <summary>Seconds into the wave (its phase, times speed); a level may start it ahead.</summary>
    public float waveValue;
    /// <summary>Seconds the swing has run.</summary>
    public float currentTime;

    protected override void Start() => startPos = transform.position;

    protected override void FixedUpdate()
    {
        var manager = GameManager.GM;
        if (Exists(manager) && manager.gameState != GameManager.GameState.Started)
        {
            return;
        }
        var step = Time.deltaTime;
        currentTime += step;
        var p = startPos;
        var s = isInverse ? -1f : 1f;
        switch (movementAxis)
        {
            case MovementAxis.X_Axis:
                p.X = startPos.X + (s * delta * MathF.Sin(currentTime * speed));
                break;
            case MovementAxis.Z_Axis:
                p.Z = startPos.Z + (s * delta * MathF.Sin(currentTime * speed));
                break;
            default:
                if (isWave)
                {
                    waveValue += step;
                    p.Y = startPos.Y + (delta * MathF.Sin(waveValue * speed));
                }
                else
                {
                    p.Y = startPos.Y + (s * delta * MathF.Sin(currentTime * speed));
                }
                break;
        }
        transform.position = p;
    }
}
