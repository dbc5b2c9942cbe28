using System.Numerics;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// Draws the level being edited with the game's own art — sky, ground, goo, goal, queen,
/// hurdles and decoration — rebuilt whenever the model changes. Nothing here simulates: the
/// pieces carry art only, so editing never moves or spends anything.
/// </summary>
public sealed class EditorView : Component
{
    private readonly List<GameObject> pieces = new();
    private readonly List<GroundArt> grounds = new();
    private readonly List<Transform> movers = new();
    private readonly List<Transform> hurdles = new();
    private readonly List<Transform> anchors = new();
    private readonly List<(Transform Piece, int Ball)> balls = new();
    private Transform? goal;
    private Transform? queen;
    private GroundFill? fill;
    private int shownRevision = -1;

    public LevelDocument? document;

    protected override void LateUpdate()
    {
        if (document is null || document.ModelRevision == shownRevision)
        {
            return;
        }
        shownRevision = document.ModelRevision;
        // A move drag changes places and nothing else: the pieces are moved, not made again.
        if (document.LiveLabel == EditorController.MoveLabel && Fits(document.Level))
        {
            Move(document.Level);
            return;
        }
        Rebuild(document.Level);
    }

    private bool Fits(LevelFile level) =>
        grounds.Count == level.ground.Count(g => g.points.Length >= 3) && movers.Count == level.movers.Length && hurdles.Count == level.hurdles.Length
        && anchors.Count == level.anchors.Length && balls.Count == level.balls.Length + (level.sleepers?.spawnAt.Length ?? 0) && goal is not null && queen is not null;

    private void Move(LevelFile level)
    {
        var outlines = new List<Vector2[]>(grounds.Count);
        var piece = 0;
        foreach (var ground in level.ground)
        {
            if (ground.points.Length >= 3)
            {
                grounds[piece].points = LevelScene.CounterClockwise(ground.points.Select(LevelGeometry.Read).ToArray());
                outlines.Add(grounds[piece++].points);
            }
        }
        if (fill is not null && GroundFill.Measure(outlines) is { } floor)
        {
            (fill.left, fill.right, fill.bottom, fill.leftTop, fill.rightTop) = floor;
        }
        for (var i = 0; i < movers.Count; i++)
        {
            movers[i].position = new Vector3(LevelGeometry.Read(level.movers[i].position), movers[i].position.Z);
        }
        for (var i = 0; i < hurdles.Count; i++)
        {
            hurdles[i].position = new Vector3(LevelGeometry.Read(level.hurdles[i].position), hurdles[i].position.Z);
            hurdles[i].eulerAngles = new Vector3(0f, 0f, level.hurdles[i].rotation);
        }
        for (var i = 0; i < anchors.Count; i++)
        {
            anchors[i].position = new Vector3(LevelGeometry.Read(level.anchors[i].position), anchors[i].position.Z);
        }
        var lift = new Vector2(0f, level.goo.radius * 1.6f);
        foreach (var (ball, index) in balls)
        {
            var at = LevelGeometry.Read(level.balls[index].position) + (ball.position.Z < 0f ? lift : Vector2.Zero);
            ball.position = new Vector3(at, ball.position.Z);
        }
        goal!.position = new Vector3(LevelGeometry.Read(level.goal.position), goal.position.Z);
        queen!.position = new Vector3(LevelGeometry.Read(level.queen.position), queen.position.Z);
    }

    private void Rebuild(LevelFile level)
    {
        foreach (var piece in pieces)
        {
            Destroy(piece);
        }
        pieces.Clear();
        grounds.Clear();
        movers.Clear();
        hurdles.Clear();
        anchors.Clear();
        balls.Clear();
        fill = null;
        var camera = Camera.main;
        if (camera is not null)
        {
            camera.backgroundColor = LevelScene.Hex(level.theme.skyTop, camera.backgroundColor);
        }
        var backdrop = Piece("Backdrop", Vector2.Zero, 50f).AddComponent<BackdropArt>();
        backdrop.skyTop = LevelScene.Hex(level.theme.skyTop, backdrop.skyTop);
        backdrop.skyBottom = LevelScene.Hex(level.theme.skyBottom, backdrop.skyBottom);
        backdrop.hills = LevelScene.Hex(level.theme.hills, backdrop.hills);
        var earth = LevelScene.Hex(level.theme.ground, Color.FromHex(0x4a3b2a));
        var outlines = new List<Vector2[]>();
        foreach (var ground in level.ground)
        {
            if (ground.points.Length < 3)
            {
                continue;
            }
            var outline = LevelScene.CounterClockwise(ground.points.Select(LevelGeometry.Read).ToArray());
            var art = Piece("Ground", Vector2.Zero, 1f).AddComponent<GroundArt>();
            art.points = outline;
            art.color = LevelScene.Hex(ground.color, earth);
            art.sortingOrder = 5;
            outlines.Add(outline);
            grounds.Add(art);
        }
        if (GroundFill.Measure(outlines) is { } floor)
        {
            fill = Piece("GroundFill", Vector2.Zero, 1f).AddComponent<GroundFill>();
            (fill.left, fill.right, fill.bottom, fill.leftTop, fill.rightTop) = floor;
            fill.color = earth;
            fill.sortingOrder = 5;
        }
        foreach (var mover in level.movers)
        {
            var art = Piece("Decoration", LevelGeometry.Read(mover.position), Math.Clamp(mover.z, -LevelLimits.Depth, LevelLimits.Depth)).AddComponent<DecorationArt>();
            art.shape = DecorationArt.Shapes.Contains(mover.shape) ? mover.shape : DecorationArt.Shapes[0];
            art.size = LevelGeometry.Read(mover.size);
            art.color = LevelScene.Hex(mover.color, art.color);
            movers.Add(art.transform);
        }
        foreach (var hurdle in level.hurdles)
        {
            var piece = Piece(hurdle.type, LevelGeometry.Read(hurdle.position), 0.2f);
            piece.transform.eulerAngles = new Vector3(0f, 0f, hurdle.rotation);
            hurdles.Add(piece.transform);
            var size = LevelGeometry.Read(hurdle.size);
            switch (hurdle.type)
            {
                case "Gear":
                    var gear = piece.AddComponent<GearArt>();
                    gear.radius = size.X * 0.5f;
                    gear.sortingOrder = 3;
                    break;
                case "Water":
                    piece.AddComponent<WaterArt>().size = size;
                    break;
                default:
                    var spikes = piece.AddComponent<SpikesArt>();
                    spikes.size = size;
                    spikes.sortingOrder = 3;
                    break;
            }
        }
        var pipe = Piece("Goal", LevelGeometry.Read(level.goal.position), 0.5f).AddComponent<GoalPipeArt>();
        pipe.facing = level.goal.facing;
        pipe.sortingOrder = 4;
        goal = pipe.transform;
        foreach (var anchor in level.anchors)
        {
            anchors.Add(LevelScene.AnchorArt(Piece("Anchor", LevelGeometry.Read(anchor.position), 0.5f)).transform);
        }
        var sleeping = level.sleepers?.spawnAt.ToHashSet(StringComparer.Ordinal) ?? [];
        for (var i = 0; i < level.balls.Length; i++)
        {
            var ball = level.balls[i];
            var piece = Piece("Ball", LevelGeometry.Read(ball.position), 0f);
            balls.Add((piece.transform, i));
            // Drawn as joined goo, the way the level's own structure looks in play; the state is
            // set directly so that no joining logic runs.
            piece.AddComponent<Point>().pointState = Point.PointState.FixedJoint;
            var art = piece.AddComponent<GooBallArt>();
            art.radius = level.goo.radius;
            art.sortingOrder = 1;
            if (sleeping.Contains(ball.id))
            {
                var sleeper = Piece("Sleeper", LevelGeometry.Read(ball.position) + new Vector2(0f, level.goo.radius * 1.6f), -0.1f).AddComponent<GooBallArt>();
                balls.Add((sleeper.transform, i));
                sleeper.radius = level.goo.radius;
                sleeper.sleeping = true;
                sleeper.sortingOrder = 2;
            }
        }
        var crowned = Piece("Queen", LevelGeometry.Read(level.queen.position), -0.2f);
        crowned.AddComponent<QueenArt>().sortingOrder = 2;
        queen = crowned.transform;
    }

    private GameObject Piece(string name, Vector2 at, float z)
    {
        var piece = new GameObject(name);
        piece.transform.position = new Vector3(at, z);
        pieces.Add(piece);
        return piece;
    }
}
