using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Tools;

/// <summary>
/// Plays a level the way a player would: takes a loose goo ball, drags it to the next spot of the
/// plan and lets go, retrying a spot until a ball joins there. The recorder around it writes the
/// pointer events as a replay.
/// </summary>
public sealed class SolutionBot : IInputSource
{
    private const int DragFrames = 24;
    private const int HoldFrames = 8;
    private const int SettleFrames = 45;

    private readonly Queue<Vector2> spots;
    private Phase phase = Phase.Waiting;
    private int phaseFrame;
    private Vector2 from;
    private Vector2 pointer;
    private int joinedBefore;
    private int tries;

    public SolutionBot(IEnumerable<Vector2> plan, int startDelayFrames)
    {
        spots = new Queue<Vector2>(plan);
        phaseFrame = -startDelayFrames;
    }

    public bool Done => spots.Count == 0 && phase == Phase.Waiting;

    public void Poll(InputState state, int frame)
    {
        state.BeginFrame();
        state.MovePointer(pointer);
        var manager = GameManager.GM;
        var camera = manager?.mainCamera;
        if (!EngineObject.Exists(manager) || manager!.gameState != GameManager.GameState.Started || camera is null)
        {
            state.ReportTouches(state.PrimaryPointerTouches);
            return;
        }
        phaseFrame++;
        switch (phase)
        {
            case Phase.Waiting when phaseFrame >= 0 && spots.Count > 0:
                var ball = PickableBall(spots.Peek());
                if (ball is null)
                {
                    break;
                }
                from = Screen(camera, ball.transform.position);
                pointer = from;
                state.MovePointer(pointer);
                state.PressButton(0);
                joinedBefore = manager.totalAttachedGoo;
                Enter(Phase.Dragging);
                break;
            case Phase.Dragging:
                var to = Screen(camera, new Vector3(spots.Peek(), 0f));
                pointer = Vector2.Lerp(from, to, Math.Min(1f, phaseFrame / (float)DragFrames));
                state.MovePointer(pointer);
                if (phaseFrame >= DragFrames + HoldFrames)
                {
                    state.ReleaseButton(0);
                    Enter(Phase.Settling);
                }
                break;
            case Phase.Settling when phaseFrame >= SettleFrames:
                if (manager.totalAttachedGoo > joinedBefore || ++tries >= 6)
                {
                    spots.Dequeue();
                    tries = 0;
                }
                Enter(Phase.Waiting);
                break;
        }
        state.ReportTouches(state.PrimaryPointerTouches);
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseFrame = 0;
    }

    /// <summary>A loose ball far from the spot, away from the structure's own balls so the pick lands on it.</summary>
    private static Point? PickableBall(Vector2 spot)
    {
        var spawner = GameManager.Spawner;
        if (spawner is null)
        {
            return null;
        }
        foreach (var ball in spawner.allGooCopy)
        {
            if (!EngineObject.Exists(ball) || !ball.gameObject.activeInHierarchy || ball.pointState != Point.PointState.None)
            {
                continue;
            }
            var p = ball.transform.position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), spot) < 1f)
            {
                continue;
            }
            var hit = Physics2D.OverlapCircleAll(new Vector2(p.X, p.Y), 0.5f);
            var first = hit.Select(h => h.GetComponent<PointMovement>()).FirstOrDefault(m => m is not null && m.point is { pointState: Point.PointState.None or Point.PointState.MoveableJoint });
            if (first == ball.pointMovement)
            {
                return ball;
            }
        }
        return null;
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
    }

    private enum Phase
    {
        Waiting,
        Dragging,
        Settling,
    }
}
