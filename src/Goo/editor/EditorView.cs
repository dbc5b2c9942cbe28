/*
 * Keeps a set of art objects in step with the document's model. LateUpdate compares ModelRevision
 * with the one last shown and then either moves the existing pieces (Follow, during a live edit
 * whose element counts still fit) or destroys them and makes them anew (Rebuild). Follow finds its
 * pieces by position in the lists, so Rebuild must fill those lists in the order of the level's
 * arrays, and both must skip the same elements. Selection changes and the end of a drag raise only
 * Revision, so they cause no work here.
 */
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
    private readonly List<DecorationArt> movers = new();
    /// <summary>
    /// Each hurdle keeps a delegate that sizes its own art, so Follow can resize a gear, water or
    /// spikes without knowing which it has.
    /// </summary>
    private readonly List<(Transform Piece, Action<Vector2> Resize)> hurdles = new();
    private readonly List<Transform> anchors = new();
    /// <summary>
    /// Ball is an index into the level's balls. A ball with a sleeper on it has two entries with
    /// the same index, one for each piece.
    /// </summary>
    private readonly List<(Transform Piece, int Ball)> balls = new();
    private Transform? goal;
    private Transform? queen;
    private GroundFill? fill;
    /// <summary>
    /// A new document's ModelRevision is 0, so starting at −1 makes the first update draw it.
    /// </summary>
    private int shownRevision = -1;

    public LevelDocument? document;

    protected override void LateUpdate()
    {
        if (document is null || document.ModelRevision == shownRevision)
        {
            return;
        }
        shownRevision = document.ModelRevision;
        // A drag changes places and sizes and nothing else: the pieces follow, they are not made again.
        if (document.IsLive && Fits(document.Level))
        {
            Follow(document.Level);
            return;
        }
        Rebuild(document.Level);
    }

    /// <summary>
    /// Compares counts only, as a guard for the indexing in Follow. A mismatch is not an error: it
    /// sends the update to Rebuild.
    /// </summary>
    private bool Fits(LevelFile level)
    {
        var shapedGround = 0;
        foreach (var piece in level.ground)
        {
            // Outlines under three points get no GroundArt in Rebuild, so they must not be counted
            // here either.
            shapedGround += piece.points.Length >= 3 ? 1 : 0;
        }
        // Three balls and one sleeper spawn make four entries expected in balls. Goal and queen
        // are null until the first Rebuild, and checking them here is what lets Follow use them
        // without a null check.
        return shapedGround == grounds.Count && movers.Count == level.movers.Length && hurdles.Count == level.hurdles.Length
            && anchors.Count == level.anchors.Length && balls.Count == level.balls.Length + (level.sleepers?.spawnAt.Length ?? 0) && goal is not null && queen is not null;
    }

    /// <summary>Puts every piece where and as large as the model has it now, in place: a drag makes nothing per frame.</summary>
    private void Follow(LevelFile level)
    {
        // Steps only over drawn outlines: if the level's second ground has two points, its third
        // one still pairs with grounds[1].
        var piece = 0;
        var groundMoved = false;
        foreach (var ground in level.ground)
        {
            if (ground.points.Length >= 3)
            {
                // The non-short-circuiting |= matters: with || the grounds after the first one
                // moved would not be reshaped in this frame.
                groundMoved |= Reshape(grounds[piece++], ground.points);
            }
        }
        // The fill depends on all outlines together, so it is measured again once, after the last
        // is written, and only when one of them changed.
        if (groundMoved && fill is not null && GroundFill.Measure(grounds.ConvertAll(g => g.points)) is { } floor)
        {
            (fill.left, fill.right, fill.bottom, fill.leftTop, fill.rightTop) = floor;
        }
        for (var i = 0; i < movers.Count; i++)
        {
            Place(movers[i].transform, LevelGeometry.Read(level.movers[i].position));
            movers[i].size = LevelGeometry.Read(level.movers[i].size);
        }
        for (var i = 0; i < hurdles.Count; i++)
        {
            // Position, rotation and size are all written, since the revision does not tell which
            // of them the drag changed.
            var (hurdle, resize) = hurdles[i];
            Place(hurdle, LevelGeometry.Read(level.hurdles[i].position));
            hurdle.eulerAngles = new Vector3(0f, 0f, level.hurdles[i].rotation);
            resize(LevelGeometry.Read(level.hurdles[i].size));
        }
        for (var i = 0; i < anchors.Count; i++)
        {
            Place(anchors[i], LevelGeometry.Read(level.anchors[i].position));
        }
        var lift = new Vector2(0f, level.goo.radius * 1.6f);
        foreach (var (ball, index) in balls)
        {
            // Sleepers are made at depth −0.1 and balls at 0, so a negative depth marks the piece
            // to lift. With a radius of 0.5 the lift is 0.8; both the factor 1.6 and the depths
            // must agree with Rebuild.
            Place(ball, LevelGeometry.Read(level.balls[index].position) + (ball.position.Z < 0f ? lift : Vector2.Zero));
        }
        Place(goal!, LevelGeometry.Read(level.goal.position));
        Place(queen!, LevelGeometry.Read(level.queen.position));
    }

    /// <summary>Moves a piece to a point of the level, keeping its depth; one already there is left alone.</summary>
    private static void Place(Transform piece, Vector2 at)
    {
        var now = piece.position;
        if (now.X != at.X || now.Y != at.Y)
        {
            piece.position = new Vector3(at, now.Z);
        }
    }

    /// <summary>Writes a ground outline into the art's own points, wound as the game winds it; false when it stands as it was.</summary>
    private static bool Reshape(GroundArt art, float[][] points)
    {
        var outline = art.points;
        // The art's outline may run opposite to the file's points because of the winding step
        // below, so an unmoved ground can match in either direction.
        if (outline.Length == points.Length && (Matches(outline, points, reversed: false) || Matches(outline, points, reversed: true)))
        {
            return false;
        }
        if (outline.Length != points.Length)
        {
            // A new array is needed only when the number of points differs; otherwise the art's
            // own array is overwritten.
            art.points = outline = new Vector2[points.Length];
        }
        for (var i = 0; i < points.Length; i++)
        {
            outline[i] = LevelGeometry.Read(points[i]);
        }
        // The return value is dropped here, so this relies on the winding being put right in the
        // array itself.
        LevelScene.CounterClockwise(outline);
        return true;
    }

    private static bool Matches(Vector2[] outline, float[][] points, bool reversed)
    {
        // Both arrays must have the same length, which the caller checks first. Reversed, point 0
        // of four is compared with outline[3].
        for (var i = 0; i < points.Length; i++)
        {
            if (outline[reversed ? points.Length - 1 - i : i] != LevelGeometry.Read(points[i]))
            {
                return false;
            }
        }
        return true;
    }

    private void Rebuild(LevelFile level)
    {
        // Everything made through Piece is destroyed before the lists are refilled. The goal and
        // queen fields are simply overwritten further down, but fill must be cleared, as a level
        // may get none.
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
            // The same limit of three points as in Fits and Follow; changing it in one place would
            // pair outlines with the wrong art.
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
            // A shape the art does not know is drawn as the first known one, so the mover still
            // gets a piece and movers stays aligned with the level.
            art.shape = DecorationArt.Shapes.Contains(mover.shape) ? mover.shape : DecorationArt.Shapes[0];
            art.size = LevelGeometry.Read(mover.size);
            art.color = LevelScene.Hex(mover.color, art.color);
            movers.Add(art);
        }
        foreach (var hurdle in level.hurdles)
        {
            var piece = Piece(hurdle.type, LevelGeometry.Read(hurdle.position), 0.2f);
            piece.transform.eulerAngles = new Vector3(0f, 0f, hurdle.rotation);
            Action<Vector2> resize;
            // The art variables belong to one pass of the loop, so each delegate holds on to its
            // own component.
            switch (hurdle.type)
            {
                case "Gear":
                    var gear = piece.AddComponent<GearArt>();
                    gear.sortingOrder = 3;
                    // A gear is round and takes only the width: a size of 2 by 3 gives radius 1.
                    resize = size => gear.radius = size.X * 0.5f;
                    break;
                case "Water":
                    var water = piece.AddComponent<WaterArt>();
                    resize = size => water.size = size;
                    break;
                // Any type other than Gear and Water is drawn as spikes, so every hurdle has an
                // entry for Follow to index.
                default:
                    var spikes = piece.AddComponent<SpikesArt>();
                    spikes.sortingOrder = 3;
                    resize = size => spikes.size = size;
                    break;
            }
            // The first size goes through the same delegate as later ones, so a hurdle looks alike
            // after a rebuild and during a drag.
            resize(LevelGeometry.Read(hurdle.size));
            hurdles.Add((piece.transform, resize));
        }
        var pipe = Piece("Goal", LevelGeometry.Read(level.goal.position), 0.5f).AddComponent<GoalPipeArt>();
        pipe.facing = level.goal.facing;
        pipe.sortingOrder = 4;
        goal = pipe.transform;
        foreach (var anchor in level.anchors)
        {
            anchors.Add(LevelScene.AnchorArt(Piece("Anchor", LevelGeometry.Read(anchor.position), 0.5f)).transform);
        }
        // Ids are compared exactly, including case; a level without sleepers gives an empty set.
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
                // Stored under its ball's index, so that dragging the ball takes the sleeper
                // along.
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

    /// <summary>
    /// Registers the object in pieces, which is what gets it destroyed at the next Rebuild; art
    /// created without this method would stay behind.
    /// </summary>
    private GameObject Piece(string name, Vector2 at, float z)
    {
        var piece = new GameObject(name);
        piece.transform.position = new Vector3(at, z);
        pieces.Add(piece);
        return piece;
    }
}
