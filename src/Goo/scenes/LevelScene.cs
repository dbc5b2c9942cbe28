/*
 * Turns a level's data file into the objects of a playable scene. Build makes the managers first,
 * then the scenery, structure, goal, queen, hurdles and walls, then the goo spawners, and last the
 * canvas with its hint. Objects are created switched off and queued in toWake, and the loop at the
 * end of Build switches them on in that order once their references are set. The steps depend on
 * each other: the structure fills the ball lookup that the queen and spawners use, while the goal
 * and hurdles are recorded for the hint. The collections are not cleared, so each instance is
 * meant for a single Build.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Scenes;

/// <summary>Builds a playable level scene from its data file: ground, structure, goal, queen, hurdles, walls and managers.</summary>
public sealed class LevelScene
{
    private readonly LevelFile level;
    private readonly LevelCatalog catalog;
    /// <summary>
    /// Ids are case-sensitive. Strut ends, the queen's target and the spawn points are looked up
    /// here by index, so an id the level does not define throws.
    /// </summary>
    private readonly Dictionary<string, Point> balls = new(StringComparer.Ordinal);
    /// <summary>
    /// Objects wake in the order they were added, which makes the order of creation in Build
    /// matter.
    /// </summary>
    private readonly List<GameObject> toWake = new();
    private readonly List<Point> anchors = new();
    private readonly List<CreatePoint> spawners = new();
    /// <summary>
    /// Stays null until BuildGoal has run; the hint is given it afterwards.
    /// </summary>
    private GameObject? goal;
    /// <summary>
    /// Hurdles the hint should not cover, with their sizes. BuildHurdles fills the list and leaves
    /// water out.
    /// </summary>
    private readonly List<HintPlacement.Hurdle> hurdlesInSight = new();

    /// <summary>
    /// Only stores its arguments, so OwnScene and Canvas can still be set by an initializer before
    /// Build reads them.
    /// </summary>
    public LevelScene(LevelFile level, LevelCatalog catalog)
    {
        this.level = level;
        this.catalog = catalog;
    }

    /// <summary>
    /// For a level of the player's own, the scene it plays in: its win counts toward nothing of the
    /// campaign, a restart opens it again, and each of its sleepers wakes one goo.
    /// </summary>
    public string? OwnScene { get; init; }

    /// <summary>Builds the level's canvas and returns its hint; a play-test puts a canvas of its own here.</summary>
    public Func<LevelFile, LevelCatalog, GameObject?> Canvas { get; init; } = LevelCanvas.Build;

    /// <summary>The balls of the level's starting structure by id, once built.</summary>
    public IReadOnlyDictionary<string, Point> Balls => balls;

    /// <summary>The level's anchors, once built.</summary>
    public IReadOnlyList<Point> Anchors => anchors;

    /// <summary>What puts goo into the level: the player's supply, then the sleeping goo if any.</summary>
    public IReadOnlyList<CreatePoint> Spawners => spawners;

    public void Build()
    {
        // The layers are set up before any builder asks GooLayers for a layer number.
        GooLayers.Configure();
        Physics2D.gravity = new Vector2(0f, -9.81f);
        // Energy and goo come back in a level too, also when it is opened directly.
        TimeManager.Ensure();
        // One set of settings and one strut template serve both the starting structure and the goo
        // spawned later, so the two kinds of ball behave alike.
        var settings = BallSettings();
        var strut = GooTemplates.Strut();

        // This must stay the first object made through Inactive: the first in the queue is the
        // first to wake, ahead of the game data queued next.
        var manager = Inactive("GameManager");
        var gameManager = manager.AddComponent<GameManager>();
        var levelManager = manager.AddComponent<LevelManager>();
        manager.AddComponent<JoinUndo>();
        var dataObject = Inactive("GameData");
        var data = dataObject.AddComponent<GameData>();
        // The catalog fills the data while its object is still off, so the values are there when
        // it wakes.
        catalog.ApplyTo(data);
        gameManager.gameData = data;
        gameManager.levelManager = levelManager;
        gameManager.deadGoo = GooTemplates.DeadGoo();
        gameManager.gooHolderBgTemplate = GooTemplates.HolderGlow(settings.Radius);
        gameManager.draggerTemplate = GooTemplates.DragBody(settings.Radius);
        gameManager.ownScene = OwnScene;
        // Without a scene of its own the level belongs to the campaign, and only then does a win
        // count.
        gameManager.winCounts = OwnScene is null;

        BuildCamera();
        BuildBackdrop();
        BuildGround();
        // Has to come before BuildQueen and the spawners below, which look balls up by id.
        BuildStructure(settings, strut);
        BuildGoal();
        BuildAnchors();
        var queen = BuildQueen();
        BuildHurdles();
        BuildWalls();
        BuildMovers();

        var spawnerObject = Inactive("CreatePoint");
        var spawner = spawnerObject.AddComponent<CreatePoint>();
        spawner.blackGoo = GooTemplates.Ball(settings, strut);
        spawner.queen_ = queen;
        // Only balls marked as spawn points give the player's supply a line manager to start from;
        // with none marked the list stays empty.
        foreach (var ball in level.balls.Where(b => b.spawn))
        {
            spawner.lineManagers.Add(balls[ball.id].lineManager!);
        }
        levelManager.createPoint = spawner;
        spawners.Add(spawner);
        // A level without sleepers gets no second spawner, so Spawners then holds just the
        // player's supply.
        if (level.sleepers is { } sleepers)
        {
            var sleepy = Inactive("SleepingGoo").AddComponent<CreatePoint>();
            sleepy.createManual = true;
            // In a level of the player's own, three ids in spawnAt give a count of 3, one goo for
            // each sleeper. A campaign level passes -1 instead of a count.
            sleepy.manualCount = OwnScene is null ? -1 : sleepers.spawnAt.Length;
            // Shares the ball template made for the first spawner, so that one must be set up
            // before this block.
            sleepy.blackGoo = spawner.blackGoo;
            sleepy.sleepyParticle = GooTemplates.SleepyParticle();
            spawners.Add(sleepy);
            foreach (var id in sleepers.spawnAt)
            {
                sleepy.lineManagers.Add(balls[id].lineManager!);
            }
        }

        // The sound object is not made by Inactive, so it is built switched off and queued by
        // hand.
        toWake.Add(SceneSound.Build(active: false).gameObject);

        // The canvas comes after the structure, goal and hurdles, because the hint it returns is
        // handed all three below. A null hint, or one without a HintPlacement, skips that step.
        spawner.gostGo = Canvas(level, catalog);
        if (spawner.gostGo?.GetComponent<HintPlacement>() is { } hintPlacement)
        {
            // The array is a snapshot of the starting structure; goo that joins later is not in
            // it.
            hintPlacement.startingBalls = balls.Values.Select(ball => ball.gameObject).ToArray();
            hintPlacement.goal = goal;
            hintPlacement.hurdles = hurdlesInSight;
            // Twice the radius is one ball's width: a radius of 0.3 gives a clearance of 0.6.
            hintPlacement.clearance = 2f * settings.Radius;
        }

        // The manager wakes before the scene's game data, so a level opened on its own loads the stored counters first.
        foreach (var o in toWake)
        {
            // The starting balls are already on, as BuildStructure switches them on itself; the
            // other objects start here.
            o.SetActive(true);
        }
    }

    /// <summary>
    /// Copies the goo values of the level file into the form the templates take. The state name
    /// must match a PointState exactly, or Enum.Parse throws; Build calls this before making its
    /// first object, so a bad name stops it early.
    /// </summary>
    private GooTemplates.BallSettings BallSettings()
    {
        var goo = level.goo;
        return new GooTemplates.BallSettings(
            goo.radius,
            goo.lineRange,
            goo.minimumJoints,
            Enum.Parse<Point.PointState>(goo.afterAttachState),
            goo.draggerAwayLimit,
            goo.completeTime);
    }

    private void BuildCamera()
    {
        var cameraObject = Inactive("Main Camera");
        cameraObject.tag = "MainCamera";
        var c = level.camera;
        // At z -10 the camera stands in front of the play objects near z 0 and the backdrop at 50.
        cameraObject.transform.position = new Vector3(c.position[0], c.position[1], -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = c.orthographicSize;
        // The same sky colour the backdrop starts from, or black where the level names none.
        camera.backgroundColor = Hex(level.theme.skyTop, Color.black);
        var controller = cameraObject.AddComponent<CameraController>();
        controller.cam = camera;
        // The limits are copied as they stand and the start position is not clamped to them here,
        // so the level file has to keep the two in agreement.
        controller.cameraMinX = c.minX;
        controller.cameraMaxX = c.maxX;
        controller.cameraMinY = c.minY;
        controller.cameraMaxY = c.maxY;
        controller.boundX = c.boundX;
        controller.boundY = c.boundY;
        controller.translateSpeed = c.translateSpeed;
    }

    private void BuildBackdrop()
    {
        var backdrop = Inactive("Backdrop");
        backdrop.transform.position = new Vector3(0f, 0f, 50f);
        var art = backdrop.AddComponent<BackdropArt>();
        // Each colour falls back to the one the art component already has, so a theme may leave
        // out any of them.
        art.skyTop = Hex(level.theme.skyTop, art.skyTop);
        art.skyBottom = Hex(level.theme.skyBottom, art.skyBottom);
        art.hills = Hex(level.theme.hills, art.hills);
        // The scene being built is the one the loader made active: level number = build index - 1.
        art.scenery = BackdropArt.ForLevel(SceneManager.GetActiveScene().buildIndex - 1);
    }

    private void BuildGround()
    {
        // Used for pieces that name no colour of their own and for the fill below them; brown if
        // the theme names none either.
        var groundColor = Hex(level.theme.ground, Color.FromHex(0x4a3b2a));
        var outlines = new List<Vector2[]>(level.ground.Length);
        for (var i = 0; i < level.ground.Length; i++)
        {
            var piece = Inactive($"Ground{i}");
            piece.layer = GooLayers.Layer(GooLayers.Ground);
            piece.transform.position = new Vector3(0f, 0f, 1f);
            // The collider, the art and the fill's measurement are all given this one outline, so
            // what is drawn matches what goo lands on.
            var outline = CounterClockwise(level.ground[i].points.Select(p => new Vector2(p[0], p[1])).ToArray());
            piece.AddComponent<PolygonCollider2D>().points = outline;
            var art = piece.AddComponent<GroundArt>();
            art.points = outline;
            art.color = Hex(level.ground[i].color, groundColor);
            art.sortingOrder = 5;
            outlines.Add(outline);
        }
        // Measured only after the loop, since it needs all the outlines. When Measure returns null
        // no fill is made.
        if (GroundFill.Measure(outlines) is { } floor)
        {
            var fillObject = Inactive("GroundFill");
            fillObject.transform.position = new Vector3(0f, 0f, 1f);
            var fill = fillObject.AddComponent<GroundFill>();
            (fill.left, fill.right, fill.bottom, fill.leftTop, fill.rightTop) = floor;
            fill.color = groundColor;
            fill.sortingOrder = 5;
        }
    }

    /// <summary>The starting structure: balls joined as if the player had built them, keeping every list as joining would.</summary>
    private void BuildStructure(GooTemplates.BallSettings settings, Template strut)
    {
        // The structure takes three passes: make all balls switched off, join them, then wake
        // them. A strut can therefore name balls in any order, whatever their place in the file.
        foreach (var data in level.balls)
        {
            var ball = GooTemplates.MakeBall(settings, strut, active: false);
            ball.name = data.noneFlag ? GooNames.NoneFlag : "BlackGoo";
            ball.transform.position = new Vector3(data.position[0], data.position[1], 0f);
            var point = ball.GetComponent<Point>()!;
            point.pointState = Point.PointState.FixedJoint;
            // The level's own structure stays put even where the player's goo may be picked again once joined.
            point.afterAttachState = Point.PointState.FixedJoint;
            // Ids have to be unique, since a repeated one would leave only the later ball
            // reachable by lookup.
            balls[data.id] = point;
            toWake.Add(ball);
        }
        // The first id of a pair is the ball that owns the strut and its joint; the second only
        // gets references to them.
        foreach (var pair in level.struts)
        {
            Join(balls[pair[0]], balls[pair[1]]);
        }
        foreach (var data in level.balls)
        {
            var point = balls[data.id];
            // Waking waits until all struts are joined, so a ball's start-up code finds its lists
            // complete.
            point.gameObject.SetActive(true);
            if (point.rb is not null)
            {
                point.rb.mass = 0.4f;
                // A pinned ball is static and carries the others, which are dynamic and so answer
                // to gravity and their joints.
                point.rb.bodyType = data.pinned ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic;
            }
        }
    }

    /// <summary>Joins two balls as a player-made join would, keeping every list the structure relies on.</summary>
    internal static void Join(Point from, Point to)
    {
        var lines = from.lineManager!;
        // CreateLine adds the new strut at the end of the list, and the next line reads it back
        // from there, so nothing may be added in between.
        lines.CreateLine(1);
        var strut = lines.lines[^1];
        var joint = lines.CreateDistanceJoint(to.gameObject);
        strut.startPos = from.gameObject;
        strut.endPos = to.gameObject;
        strut.lineState = Line.LineState.Activate;
        // The neighbours are recorded on both sides, so the structure can be followed in either
        // direction. After joining A to B, A's allPath holds B and B's holds A.
        lines.allPath.Add(to);
        var theirs = to.lineManager!;
        theirs.allPath.Add(from);
        // The far ball keeps the joint and the strut in its "other" lists, so either end can reach
        // what connects them. Where no joint was made, only the strut is recorded.
        if (joint is not null)
        {
            theirs.otherDistanceJoint.Add(joint);
        }
        theirs.otherLine.Add(strut);
    }

    private void BuildGoal()
    {
        goal = Inactive("Goal");
        goal.layer = GooLayers.Layer(GooLayers.EndPoint);
        goal.transform.position = new Vector3(level.goal.position[0], level.goal.position[1], 0.5f);
        goal.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        var collider = goal.AddComponent<CircleCollider2D>();
        collider.radius = 0.35f;
        // A trigger reports what enters it without pushing it away, so goo can reach the pipe's
        // mouth.
        collider.isTrigger = true;
        var point = goal.AddComponent<Point>();
        // This flag sets the goal apart from the anchors, which share its layer and its Fixed
        // state.
        point.isEndPoint = true;
        point.pointState = Point.PointState.Fixed;
        var art = goal.AddComponent<GoalPipeArt>();
        art.facing = level.goal.facing;
        art.sortingOrder = 4;
        var party = Inactive("Celebration");
        // Lies between the camera at z -10 and the level near 0, in front of the play objects.
        party.transform.position = new Vector3(0f, 0f, -5f);
        party.AddComponent<CelebrationArt>();
    }

    private void BuildAnchors()
    {
        // Groups keep the order in which they first appear, so the Anchors list follows groups and
        // not the file: anchors in groups a, b, a are listed as first, third, second.
        foreach (var group in level.anchors.GroupBy(a => a.group, StringComparer.Ordinal))
        {
            var parent = Inactive($"Anchors {group.Key}");
            foreach (var anchor in group)
            {
                var nub = new GameObject("Anchor");
                // The nub is parented before it gets any component. Its parent is switched off, so
                // nothing on the nub wakes early, and it needs no place in toWake because it comes
                // on with the parent.
                nub.transform.SetParent(parent.transform, false);
                nub.layer = GooLayers.Layer(GooLayers.EndPoint);
                nub.transform.position = new Vector3(anchor.position[0], anchor.position[1], 0.5f);
                nub.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
                var collider = nub.AddComponent<CircleCollider2D>();
                collider.radius = 0.2f;
                collider.isTrigger = true;
                var point = nub.AddComponent<Point>();
                point.pointState = Point.PointState.Fixed;
                var lines = nub.AddComponent<LineManager>();
                // Point and line manager refer to each other, and both links must be set for
                // struts to join at an anchor.
                lines.point = point;
                point.lineManager = lines;
                anchors.Add(point);
                AnchorArt(nub);
            }
        }
    }

    /// <summary>Gives an anchor its look: a stone nub, the same in play and in the editor.</summary>
    internal static ShapeRenderer AnchorArt(GameObject nub)
    {
        var art = nub.AddComponent<ShapeRenderer>();
        art.shape = ShapeKind.Circle;
        // A width of 0.4 matches the trigger radius of 0.2 set in BuildAnchors, so the nub looks
        // as large as it is to the physics.
        art.size = new Vector2(0.4f, 0.4f);
        art.color = Color.FromHex(0x7a6a58);
        art.outlineWidth = 0.06f;
        art.outlineColor = Color.FromHex(0x2e261e);
        art.sortingOrder = 3;
        return art;
    }

    private FollowPath BuildQueen()
    {
        var q = level.queen;
        var queen = Inactive("Queen");
        queen.transform.position = new Vector3(q.position[0], q.position[1], 0f);
        var rb = queen.AddComponent<Rigidbody2D>();
        // A kinematic body ignores gravity and collisions; the queen is moved by her FollowPath
        // instead.
        rb.bodyType = RigidbodyType2D.Kinematic;
        var collider = queen.AddComponent<CircleCollider2D>();
        collider.radius = 0.3f;
        collider.isTrigger = true;
        queen.AddComponent<QueenArt>().sortingOrder = 2;
        var point = queen.AddComponent<Point>();
        point.layerMask_OnReleased = GooLayers.Queen;
        point.rb = rb;
        point.collider_ = collider;
        var walker = queen.AddComponent<FollowPath>();
        walker.point = point;
        walker.moveStartOnAwake = true;
        // The queen's time is the goo's and 30 percent more: 2 becomes 2.6.
        walker.completeTime = level.goo.completeTime * 1.3f;
        walker.layerMask = LayerMask.GetMask(GooLayers.Point, GooLayers.EndPoint);
        // The target must be a ball of the starting structure, already built; any other id throws.
        walker.target = balls[q.target].gameObject;
        point.followPath = walker;
        var eyes = new GameObject("Eyes");
        eyes.transform.SetParent(queen.transform, false);
        var eyeArt = eyes.AddComponent<GooEyesArt>();
        eyeArt.size = 0.34f;
        // One above the body's order of 2, so the eyes are drawn on top of it.
        eyeArt.sortingOrder = 3;
        point.eyes = eyes;
        return walker;
    }

    private void BuildHurdles()
    {
        for (var i = 0; i < level.hurdles.Length; i++)
        {
            var data = level.hurdles[i];
            // The name must match a HurdleType exactly, or Enum.Parse throws and the build stops.
            var type = Enum.Parse<BreakGoo.HurdleType>(data.type);
            var hurdle = Inactive($"{data.type}{i}");
            hurdle.layer = GooLayers.Layer(GooLayers.Hurdle);
            hurdle.transform.position = new Vector3(data.position[0], data.position[1], 0.2f);
            hurdle.transform.eulerAngles = new Vector3(0f, 0f, data.rotation);
            var size = new Vector2(data.size[0], data.size[1]);
            hurdle.AddComponent<BreakGoo>().hurdleType = type;
            // Water is not recorded, so the hint may be placed over it.
            if (type != BreakGoo.HurdleType.Water)
            {
                hurdlesInSight.Add(new HintPlacement.Hurdle(hurdle, size));
            }
            if (data.move is { } move)
            {
                // A body of its own, so that the swing moves the hurdle's collider with it.
                hurdle.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
                var swing = hurdle.AddComponent<loopMovement>();
                swing.movementAxis = Enum.Parse<loopMovement.MovementAxis>(move.movementAxis);
                swing.delta = move.delta;
                swing.speed = move.speed;
                swing.isInverse = move.isInverse;
            }
            switch (type)
            {
                case BreakGoo.HurdleType.Gear:
                    var circle = hurdle.AddComponent<CircleCollider2D>();
                    // A gear is round, so only its width counts: a size of 2 by 1 gives a radius
                    // of 1, the same for the trigger and the art.
                    circle.radius = size.X * 0.5f;
                    circle.isTrigger = true;
                    var gear = hurdle.AddComponent<GearArt>();
                    gear.radius = size.X * 0.5f;
                    gear.sortingOrder = 3;
                    var spin = hurdle.AddComponent<Rotate>();
                    // A spin of 0 reads as not given and becomes -1.5, so a level file cannot ask
                    // for a still gear with 0.
                    spin.rotateDirection = new Vector3(0f, 0f, data.spin == 0f ? -1.5f : data.spin);
                    break;
                case BreakGoo.HurdleType.Water:
                    Box(hurdle, size);
                    hurdle.AddComponent<WaterArt>().size = size;
                    break;
                default:
                    // The trigger is a little smaller than the drawn spikes: art of 2 by 1 gets a
                    // box of 1.9 by 0.8, so goo that barely brushes the edge is not touched. Each
                    // type other than gear and water is built here.
                    Box(hurdle, size * new Vector2(0.95f, 0.8f));
                    var spikes = hurdle.AddComponent<SpikesArt>();
                    spikes.size = size;
                    spikes.sortingOrder = 3;
                    break;
            }
        }
    }

    private void BuildWalls()
    {
        foreach (var data in level.walls)
        {
            var wall = Inactive($"Wall {data.wall}");
            wall.layer = GooLayers.Layer(GooLayers.Wall);
            wall.transform.position = new Vector3(data.position[0], data.position[1], 0f);
            // A wall is only a trigger area, with no art added. Which wall it is comes from the
            // name parsed below, which must match a WallName exactly.
            Box(wall, new Vector2(data.size[0], data.size[1]));
            wall.AddComponent<GooDisableTriggers>().wallName = Enum.Parse<GooDisableTriggers.WallName>(data.wall);
        }
    }

    private void BuildMovers()
    {
        for (var i = 0; i < level.movers.Length; i++)
        {
            var data = level.movers[i];
            var mover = Inactive($"Mover{i}");
            mover.transform.position = new Vector3(data.position[0], data.position[1], data.z);
            var art = mover.AddComponent<DecorationArt>();
            art.shape = data.shape;
            art.size = new Vector2(data.size[0], data.size[1]);
            // The art's own colour stays where the file names none.
            art.color = Hex(data.color, art.color);
            // Only the exact word "loop" gives a swinging mover; any other kind is built as a
            // rotating one and needs three values in rotateDirection.
            if (data.kind == "loop")
            {
                var loop = mover.AddComponent<loopMovement>();
                loop.movementAxis = Enum.Parse<loopMovement.MovementAxis>(data.movementAxis);
                loop.delta = data.delta;
                loop.speed = data.speed;
                loop.isInverse = data.isInverse;
                loop.isWave = data.isWave;
                loop.waveValue = data.waveValue;
            }
            else
            {
                var rotate = mover.AddComponent<Rotate>();
                rotate.rotateDirection = new Vector3(data.rotateDirection[0], data.rotateDirection[1], data.rotateDirection[2]);
                rotate.speed = data.speed;
            }
        }
    }

    /// <summary>
    /// Gives water, spikes and walls their area. As a trigger it reports goo that overlaps it but
    /// does not hold it back.
    /// </summary>
    private static void Box(GameObject target, Vector2 size)
    {
        var box = target.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
    }

    /// <summary>
    /// Makes an object, switches it off and queues it for the end of Build. Components added to it
    /// afterwards do not start until then, so their fields can be set in any order.
    /// </summary>
    private GameObject Inactive(string name)
    {
        var made = new GameObject(name);
        made.SetActive(false);
        toWake.Add(made);
        return made;
    }

    /// <summary>The outline wound counter-clockwise, as the ground's collider and art take it (turned in place when it was not).</summary>
    internal static Vector2[] CounterClockwise(Vector2[] outline)
    {
        // Sums the cross products of neighbouring corners, which is twice the signed area. The
        // square (0,0), (1,0), (1,1), (0,1) gives 2, and the same corners listed backwards give
        // -2.
        var area = 0f;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            // The remainder wraps the last corner round to the first, which closes the outline.
            var b = outline[(i + 1) % outline.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }
        // A negative sum means clockwise, so the corners are reversed. A sum of zero, as for an
        // empty outline, leaves the array as it is.
        if (area < 0f)
        {
            Array.Reverse(outline);
        }
        return outline;
    }

    /// <summary>The colour a level file names, or <paramref name="fallback"/> where it names none the loader takes.</summary>
    internal static Color Hex(string? text, Color fallback) => LevelValidator.Colour(text) is { } rgb ? Color.FromHex(rgb) : fallback;
}
