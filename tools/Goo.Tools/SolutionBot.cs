using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Tools;

/// <summary>
/// Plays a level the way a player would: pans the camera until the next spot of the plan is in
/// view, takes the loose goo ball nearest to it, drags it there and lets go, retrying a spot until a
/// ball joins there. The recorder around it writes the pointer events as a replay.
/// </summary>
public sealed class SolutionBot : IInputSource
{
    /// <summary>Frames the bot waits once the level runs: the fade-in is over by then, as a player would wait for it.</summary>
    public const int StartDelayFrames = 130;

    private const int DragFrames = 24;
    private const int HoldFrames = 8;
    private const int SettleFrames = 45;
    private const int PanFrames = 20;
    private const int Tries = 6;

    /// <summary>Share of the view, from its centre, inside which a spot or a ball counts as in view.</summary>
    private const float ViewMargin = 0.8f;

    private readonly Queue<PlanStep> steps;
    private Phase phase = Phase.Waiting;
    private int phaseFrame;
    private Vector2 from;
    private Vector2 to;
    private Vector2 pointer;
    private int joinedBefore;
    private int tries;
    private Vector2 panStartCamera;
    private bool panStuck;

    /// <summary>What the one who wrote the plan should know: spots where no ball joined, spots left when the goal was reached.</summary>
    public List<string> Notes { get; } = new();

    public SolutionBot(LevelPlan plan, int startDelayFrames)
    {
        steps = new Queue<PlanStep>(plan.Steps);
        phaseFrame = -startDelayFrames;
    }

    public void Poll(InputState state, int frame)
    {
        state.BeginFrame();
        state.MovePointer(pointer);
        var manager = GameManager.GM;
        var camera = manager?.mainCamera;
        if (!EngineObject.Exists(manager) || manager.gameState != GameManager.GameState.Started || camera is null)
        {
            state.ReportTouches(state.PrimaryPointerTouches);
            return;
        }
        phaseFrame++;
        switch (phase)
        {
            case Phase.Waiting when steps.Count > 0 && phaseFrame >= steps.Peek().WaitFrames:
                Begin(state, manager, camera, steps.Peek().Spot);
                break;
            case Phase.Panning:
                pointer = Vector2.Lerp(from, to, Math.Min(1f, phaseFrame / (float)PanFrames));
                state.MovePointer(pointer);
                if (phaseFrame >= PanFrames + 2)
                {
                    state.ReleaseButton(0);
                    // The camera's bounds can stop a pan short: then play with the view as it is.
                    panStuck = Vector2.Distance(panStartCamera, Flat(camera.transform.position)) < 0.05f;
                    Enter(Phase.Waiting);
                    phaseFrame = steps.Peek().WaitFrames;
                }
                break;
            case Phase.Dragging:
                var target = ToScreen(camera, steps.Peek().Spot);
                pointer = Vector2.Lerp(from, target, Math.Min(1f, phaseFrame / (float)DragFrames));
                state.MovePointer(pointer);
                if (phaseFrame >= DragFrames + HoldFrames)
                {
                    state.ReleaseButton(0);
                    Enter(Phase.Settling);
                }
                break;
            case Phase.Settling when phaseFrame >= SettleFrames:
                var spot = steps.Peek().Spot;
                if (manager.totalAttachedGoo > joinedBefore)
                {
                    steps.Dequeue();
                    tries = 0;
                }
                else if (++tries >= Tries)
                {
                    Notes.Add($"no ball joined at ({spot.X}, {spot.Y}) in {Tries} tries");
                    steps.Dequeue();
                    tries = 0;
                }
                // Once the structure has reached the goal the rest of the plan is not needed.
                if (GameData.GD is { isSturctureAttachedToEndPoint: true } && steps.Count > 0)
                {
                    Notes.Add($"goal reached with {steps.Count} spots of the plan left");
                    steps.Clear();
                }
                Enter(Phase.Waiting);
                break;
        }
        state.ReportTouches(state.PrimaryPointerTouches);
    }

    /// <summary>Pans toward the spot while it is out of view; else takes the nearest ball in view, or pans toward one.</summary>
    private void Begin(InputState state, GameManager manager, Camera camera, Vector2 spot)
    {
        if (!panStuck && !InView(camera, spot))
        {
            Pan(state, camera, spot);
            return;
        }
        var ball = NearestPickableBall(spot, camera, inViewOnly: true);
        if (ball is not null)
        {
            from = ToScreen(camera, Flat(ball.transform.position));
            pointer = from;
            state.MovePointer(pointer);
            state.PressButton(0);
            joinedBefore = manager.totalAttachedGoo;
            panStuck = false;
            Enter(Phase.Dragging);
            return;
        }
        var far = NearestPickableBall(spot, camera, inViewOnly: false);
        if (far is not null && phaseFrame > 240)
        {
            // Nothing to take in view for a while: look halfway toward the nearest loose ball.
            Pan(state, camera, (spot + Flat(far.transform.position)) * 0.5f);
        }
    }

    /// <summary>Drags empty play field so that the camera moves to centre on <paramref name="world"/>, as far as one drag allows.</summary>
    private void Pan(InputState state, Camera camera, Vector2 world)
    {
        var centre = new Vector2(Platform.Screen.width * 0.5f, Platform.Screen.height * 0.5f);
        var start = EmptySpot(camera, centre);
        if (start is null)
        {
            return;
        }
        panStartCamera = Flat(camera.transform.position);
        var pixels = (world - panStartCamera) / camera.UnitsPerPixel;
        var limit = Platform.Screen.height * 0.4f;
        if (pixels.Length() > limit)
        {
            pixels = Vector2.Normalize(pixels) * limit;
        }
        from = start.Value;
        to = from - pixels;
        pointer = from;
        state.MovePointer(pointer);
        state.PressButton(0);
        Enter(Phase.Panning);
    }

    /// <summary>A screen point near <paramref name="around"/> with no pickable ball under it, so a press there pans.</summary>
    private static Vector2? EmptySpot(Camera camera, Vector2 around)
    {
        for (var ring = 0; ring < 6; ring++)
        {
            for (var k = 0; k < 8; k++)
            {
                var angle = k * MathF.PI / 4f;
                var at = around + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * ring * 60f);
                var world = camera.ScreenToWorldPoint(new Vector3(at, 0f));
                var hits = Physics2D.OverlapCircleAll(new Vector2(world.X, world.Y), 0.9f);
                if (!hits.Any(h => h.GetComponent<PointMovement>()?.point is { pointState: Point.PointState.None or Point.PointState.MoveableJoint }))
                {
                    return new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
                }
                if (ring == 0)
                {
                    break;
                }
            }
        }
        return null;
    }

    private void Enter(Phase next)
    {
        phase = next;
        phaseFrame = 0;
    }

    /// <summary>The loose ball nearest the spot but at least a metre from it, that a press on it picks.</summary>
    private static Point? NearestPickableBall(Vector2 spot, Camera camera, bool inViewOnly)
    {
        var spawner = GameManager.Spawner;
        if (spawner is null)
        {
            return null;
        }
        Point? best = null;
        var bestDistance = float.MaxValue;
        foreach (var ball in spawner.allGooCopy)
        {
            if (!EngineObject.Exists(ball) || !ball.gameObject.activeInHierarchy || ball.pointState != Point.PointState.None)
            {
                continue;
            }
            var p = Flat(ball.transform.position);
            var distance = Vector2.Distance(p, spot);
            if (distance < 1f || distance >= bestDistance || (inViewOnly && !InView(camera, p)))
            {
                continue;
            }
            var hit = Physics2D.OverlapCircleAll(p, 0.5f);
            var first = hit.Select(h => h.GetComponent<PointMovement>()).FirstOrDefault(m => m is not null && m.point is { pointState: Point.PointState.None or Point.PointState.MoveableJoint });
            if (first == ball.pointMovement)
            {
                best = ball;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static bool InView(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world, 0f));
        var w = Platform.Screen.width;
        var h = Platform.Screen.height;
        return MathF.Abs(s.X - (w * 0.5f)) < w * 0.5f * ViewMargin && MathF.Abs(s.Y - (h * 0.5f)) < h * 0.5f * ViewMargin;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
    }

    private enum Phase
    {
        Waiting,
        Panning,
        Dragging,
        Settling,
    }
}
