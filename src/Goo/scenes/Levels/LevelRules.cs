/*
 * Tests a parsed level against the game's rules and returns the broken ones as findings, an empty
 * list when there are none. Run creates an instance per level, lets CheckShape decide whether the
 * rest can run, then calls the Check steps, which append through Add. CheckBalls fills ids,
 * neighbours and places, and CheckStruts counts strut ends into neighbours; the spawn, queen and
 * sleeper steps read those tables, so balls and struts must come first. The static Rule helpers
 * return the text of the first broken rule of one element, or null, and the calling step makes the
 * finding.
 */
using System.Numerics;
using Goo.Gameplay;
using static Goo.Scenes.LevelValidator;

namespace Goo.Scenes;

/// <summary>
/// The rules of one level file, step by step in the order the loader names them. Every broken
/// rule is collected (one per element), each with the element it is about; a level without its
/// shape (a part absent, a list past its limit) stops at that, since every later step walks it.
/// </summary>
internal sealed class LevelRules
{
    /// <summary>
    /// Names are matched exactly, case included, so "gear" is refused. The refusal text in
    /// HurdleRule spells them out again by hand and must change with this list; the same holds for
    /// the four lists below and their messages.
    /// </summary>
    private static readonly string[] HurdleTypes = ["Spicke", "Gear", "Water"];
    private static readonly string[] WallNames = ["Left", "Right", "Top", "Bottom"];
    private static readonly string[] AttachStates = ["FixedJoint", "MoveableJoint"];
    private static readonly string[] Axes = ["X_Axis", "Y_Axis", "Z_Axis"];
    private static readonly string[] MoverKinds = ["loop", "rotate"];
    /// <summary>
    /// The Needs texts are sentence endings, put after a field name: "goal.position: needs two
    /// numbers within ±1000 m".
    /// </summary>
    private static readonly string NeedsPosition = $"needs two numbers within ±{LevelLimits.World} m";
    private static readonly string NeedsPlace = $"needs a position within ±{LevelLimits.World} m and a size above 0 and at most {LevelLimits.Size} m";
    private static readonly string NeedsAngle = $"must lie within ±{LevelLimits.Angle} degrees";
    private const string NotAColour = "is not a colour written #rrggbb";

    private readonly LevelFile level;
    private readonly List<LevelFinding> findings = new();
    /// <summary>
    /// Ids of the balls that have a non-blank id not used before. A ball with a bad position is
    /// still in here, so struts naming it are not refused as well.
    /// </summary>
    private readonly HashSet<string> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Strut ends counted per ball. It gets its keys together with ids, so indexing it is sound
    /// once ids.Contains has said yes.
    /// </summary>
    private readonly Dictionary<string, int> neighbours = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds only balls whose position passed, so an id can be in ids and absent here; BallAt then
    /// gives null.
    /// </summary>
    private readonly Dictionary<string, Vector2> places = new(StringComparer.Ordinal);

    /// <summary>
    /// Private, so Run is the way in and the tables start empty for each level.
    /// </summary>
    private LevelRules(LevelFile level)
    {
        this.level = level;
    }

    public static IReadOnlyList<LevelFinding> Run(LevelFile level)
    {
        var rules = new LevelRules(level);
        // A false result means a later step could walk an absent part or an overlong list, so the
        // run ends with what has been found so far.
        if (!rules.CheckShape())
        {
            return rules.findings;
        }
        rules.CheckTexts();
        rules.CheckBalls();
        rules.CheckStruts();
        rules.CheckSpawns();
        rules.CheckQueen();
        rules.CheckGoal();
        rules.CheckGoo();
        rules.CheckColours();
        rules.CheckGround();
        rules.CheckAnchors();
        rules.CheckHurdles();
        rules.CheckWalls();
        rules.CheckMovers();
        rules.CheckSleepers();
        rules.CheckCamera();
        rules.CheckCounter();
        return rules.findings;
    }

    /// <summary>No part absent or null, a name that says something, and no list past its limit.</summary>
    private bool CheckShape()
    {
        if (MissingPart(level) is { } missing)
        {
            Add(LevelPart.Level, -1, null, $"{missing}: is missing");
            return false;
        }
        // A blank name is reported but does not end the run, because no later step depends on it.
        if (string.IsNullOrWhiteSpace(level.name))
        {
            Add(LevelPart.Level, -1, null, "name: is empty");
        }
        if (TooMany(level) is { } tooMany)
        {
            Add(LevelPart.Level, -1, null, tooMany);
            return false;
        }
        return true;
    }

    private void CheckTexts()
    {
        // The hint may be absent: a null length compared with the limit gives false, so only the
        // name counts then.
        if (level.name.Length > LevelLimits.TextLength || level.hint?.Length > LevelLimits.TextLength)
        {
            Add(LevelPart.Level, -1, null, $"name, hint: must be at most {LevelLimits.TextLength} characters");
        }
    }

    /// <summary>Each ball has an id of its own and a place; their places are kept for the findings about struts and sleepers.</summary>
    private void CheckBalls()
    {
        for (var i = 0; i < level.balls.Length; i++)
        {
            var ball = level.balls[i];
            var at = Position(ball.position);
            // The id is judged first. A ball with a blank or repeated id gets that one finding,
            // its position is not reported, and it adds nothing to the tables; for a repeated id
            // the first ball's entries stand.
            if (string.IsNullOrWhiteSpace(ball.id))
            {
                Add(LevelPart.Ball, i, at, $"balls[{i}].id: is empty");
            }
            else if (!ids.Add(ball.id))
            {
                Add(LevelPart.Ball, i, at, $"balls[{i}].id: '{ball.id}' is used twice");
            }
            else
            {
                // Starts the count at 0 even when the position turns out bad, so CheckStruts can
                // increment it without testing for the key.
                neighbours[ball.id] = 0;
                if (at is { } place)
                {
                    places[ball.id] = place;
                }
                else
                {
                    Add(LevelPart.Ball, i, null, $"balls[{i}].position: {NeedsPosition}");
                }
            }
        }
        // Counts accepted ids rather than list entries, so a list whose balls all have blank ids
        // is refused like an empty one.
        if (ids.Count == 0)
        {
            Add(LevelPart.Ball, -1, null, "balls: the level needs a starting structure");
        }
    }

    private void CheckStruts()
    {
        for (var i = 0; i < level.struts.Length; i++)
        {
            var strut = level.struts[i];
            // The length test must come first, since the tests after it index both ends. The last
            // test refuses a strut from a ball to itself.
            if (strut.Length != 2 || !ids.Contains(strut[0]) || !ids.Contains(strut[1]) || strut[0] == strut[1])
            {
                Add(LevelPart.Strut, i, strut.Length > 0 ? BallAt(strut[0]) : null, $"struts[{i}]: must name two different balls of the level");
                continue;
            }
            // Reached only by struts that passed; an unknown id would throw here. Struts A-B and
            // B-C leave A at 1, B at 2 and C at 1.
            neighbours[strut[0]]++;
            neighbours[strut[1]]++;
        }
    }

    /// <summary>New goo comes out on spawn balls and walks away along their struts.</summary>
    private void CheckSpawns()
    {
        if (!level.balls.Any(b => b.spawn))
        {
            Add(LevelPart.Ball, -1, null, "balls: no ball is marked spawn");
            return;
        }
        // Balls without an accepted id are not in neighbours, so the lookup fails and they are
        // passed over, having been reported already. Only the first strutless spawn ball is named.
        var lonely = Array.FindIndex(level.balls, b => b.spawn && neighbours.TryGetValue(b.id ?? "", out var count) && count == 0);
        if (lonely >= 0)
        {
            var ball = level.balls[lonely];
            Add(LevelPart.Ball, lonely, Position(ball.position), $"balls: spawn ball '{ball.id}' has no strut to walk along");
        }
    }

    private void CheckQueen()
    {
        var queen = level.queen;
        var at = Position(queen.position);
        // Unknown names are tested before the joining strut, so a misspelt id gives one finding,
        // not two. The strut may list the two balls in either order, and its length is tested
        // again because CheckStruts leaves refused struts in the list.
        if (!ids.Contains(queen.start) || !ids.Contains(queen.target))
        {
            Add(LevelPart.Queen, -1, at, "queen: start and target must name balls of the level");
        }
        else if (!level.struts.Any(s => s.Length == 2 && ((s[0] == queen.start && s[1] == queen.target) || (s[1] == queen.start && s[0] == queen.target))))
        {
            // Without a valid position of her own, the finding is shown at her start ball.
            Add(LevelPart.Queen, -1, at ?? BallAt(queen.start), "queen: her start and target must be joined by a strut");
        }
        // Stands apart from the tests above, so a queen can get two findings, one for her balls
        // and one for her position.
        if (at is null)
        {
            Add(LevelPart.Queen, -1, null, $"queen.position: {NeedsPosition}");
        }
    }

    private void CheckGoal()
    {
        var at = Position(level.goal.position);
        if (at is null)
        {
            Add(LevelPart.Goal, -1, null, $"goal.position: {NeedsPosition}");
        }
        if (!IsAngle(level.goal.facing))
        {
            Add(LevelPart.Goal, -1, at, $"goal.facing: {NeedsAngle}");
        }
    }

    private void CheckGoo()
    {
        if (GooRule(level.goo) is { } problem)
        {
            Add(LevelPart.Goo, -1, null, $"goo.{problem}");
        }
    }

    /// <summary>
    /// Range tests are written as !(inside) rather than as outside, because comparisons with NaN
    /// are false: !(NaN &gt; 0.05) refuses the value where NaN &lt;= 0.05 would let it through.
    /// Keep that form when adding a rule.
    /// </summary>
    private static string? GooRule(GooTemplate goo)
    {
        if (!(goo.radius > 0.05f && goo.radius < 2f))
        {
            return "radius: must lie between 0.05 and 2";
        }
        // Strictly more than the diameter: with radius 0.5 a lineRange of 1 is refused and 1.1
        // passes. It relies on the radius having been checked just before.
        if (!(goo.lineRange > goo.radius * 2))
        {
            return "lineRange: must reach past a ball's own width";
        }
        if (!(goo.lineRange <= LevelLimits.LineRange))
        {
            return $"lineRange: must be at most {LevelLimits.LineRange}";
        }
        if (goo.minimumJoints is < 1 or > LevelLimits.MinimumJoints)
        {
            return $"minimumJoints: must lie between 1 and {LevelLimits.MinimumJoints}";
        }
        if (!AttachStates.Contains(goo.afterAttachState))
        {
            return $"afterAttachState: '{goo.afterAttachState}' is not FixedJoint or MoveableJoint";
        }
        if (!(goo.completeTime > 0 && goo.completeTime <= LevelLimits.CompleteTime))
        {
            return $"completeTime: must lie above 0 and at most {LevelLimits.CompleteTime} seconds";
        }
        return goo.draggerAwayLimit > 0 && goo.draggerAwayLimit <= LevelLimits.DraggerAwayLimit
            ? null
            : $"draggerAwayLimit: must lie above 0 and at most {LevelLimits.DraggerAwayLimit}";
    }

    private void CheckColours()
    {
        var theme = level.theme;
        (string Field, string? Value)[] required =
        [
            ("theme.skyTop", theme.skyTop), ("theme.skyBottom", theme.skyBottom), ("theme.hills", theme.hills), ("theme.ground", theme.ground),
        ];
        foreach (var (field, value) in required)
        {
            if (Colour(value) is null)
            {
                Add(LevelPart.Theme, -1, null, $"{field}: '{value}' {NotAColour}");
            }
        }
        for (var i = 0; i < level.ground.Length; i++)
        {
            var piece = level.ground[i];
            // A ground colour is optional and null passes, unlike the four theme colours. A piece
            // can get one finding here and another from CheckGround.
            if (piece.color is not null && Colour(piece.color) is null)
            {
                Add(LevelPart.Ground, i, Corner(piece), $"ground[{i}].color: '{piece.color}' {NotAColour}");
            }
        }
    }

    private void CheckGround()
    {
        for (var i = 0; i < level.ground.Length; i++)
        {
            if (PolygonRule(level.ground[i].points) is { } problem)
            {
                Add(LevelPart.Ground, i, Corner(level.ground[i]), $"ground[{i}].points: {problem}");
            }
        }
    }

    /// <summary>
    /// Demands that the outline turn the same way at every corner, clockwise or anticlockwise. All
    /// corners are read before any turn is measured, since Math.Sign throws on NaN.
    /// </summary>
    private static string? PolygonRule(float[][] points)
    {
        if (points.Length is < 3 or > 8)
        {
            return "a polygon needs 3 to 8 points";
        }
        var corners = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            if (Position(points[i]) is not { } corner)
            {
                return $"point {i} {NeedsPosition}";
            }
            corners[i] = corner;
        }
        // 0 means no turn seen yet. Corners (0,0), (4,0), (1,1), (0,4) give cross products 4 and
        // then -8; the sign flips at the second, so the outline is refused.
        var sign = 0;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            // The remainder wraps past the end, so the corners at the seam between last and first
            // point are measured too.
            var b = corners[(i + 1) % corners.Length];
            var c = corners[(i + 2) % corners.Length];
            var cross = ((b.X - a.X) * (c.Y - b.Y)) - ((b.Y - a.Y) * (c.X - b.X));
            // The cross product is twice the area of the triangle a, b, c, so repeated points give
            // 0 and fail here as well. The bound is absolute: a right-angled corner with sides of
            // 0.003 gives 0.000009 and counts as straight.
            if (MathF.Abs(cross) < 1e-5f)
            {
                return $"points {i}..{(i + 2) % corners.Length} lie on one line";
            }
            var turn = Math.Sign(cross);
            if (sign != 0 && turn != sign)
            {
                return "the outline is not convex";
            }
            sign = turn;
        }
        return null;
    }

    private void CheckAnchors()
    {
        for (var i = 0; i < level.anchors.Length; i++)
        {
            var anchor = level.anchors[i];
            var at = Position(anchor.position);
            if (string.IsNullOrWhiteSpace(anchor.group) || at is null)
            {
                Add(LevelPart.Anchor, i, at, $"anchors[{i}]: needs a group name and a position within ±{LevelLimits.World} m");
            }
        }
    }

    private void CheckHurdles()
    {
        for (var i = 0; i < level.hurdles.Length; i++)
        {
            var hurdle = level.hurdles[i];
            var at = Position(hurdle.position);
            if (HurdleRule(hurdle, at, i) is { } problem)
            {
                Add(LevelPart.Hurdle, i, at, problem);
            }
        }
    }

    /// <summary>
    /// Takes the position already read by the caller, which also needs it for the finding, and the
    /// index only for the message.
    /// </summary>
    private static string? HurdleRule(HurdleData hurdle, Vector2? at, int i)
    {
        if (!HurdleTypes.Contains(hurdle.type))
        {
            return $"hurdles[{i}].type: '{hurdle.type}' is not Spicke, Gear or Water";
        }
        if (at is null || Size(hurdle.size) is null)
        {
            return $"hurdles[{i}]: {NeedsPlace}";
        }
        if (!IsAngle(hurdle.rotation) || !IsAngle(hurdle.spin))
        {
            return $"hurdles[{i}]: rotation and spin {NeedsAngle}";
        }
        // Movement is optional, and null passes. Z_Axis is refused here although movers accept it.
        return hurdle.move is { } move && (move.movementAxis is not ("X_Axis" or "Y_Axis")
            || !(MathF.Abs(move.delta) <= LevelLimits.Motion) || !(MathF.Abs(move.speed) <= LevelLimits.Motion))
            ? $"hurdles[{i}].move: needs movementAxis X_Axis or Y_Axis, and delta and speed within ±{LevelLimits.Motion}"
            : null;
    }

    private void CheckWalls()
    {
        for (var i = 0; i < level.walls.Length; i++)
        {
            var wall = level.walls[i];
            var at = Position(wall.position);
            if (!WallNames.Contains(wall.wall))
            {
                Add(LevelPart.Wall, i, at, $"walls[{i}].wall: '{wall.wall}' is not Left, Right, Top or Bottom");
            }
            else if (at is null || Size(wall.size) is null)
            {
                Add(LevelPart.Wall, i, at, $"walls[{i}]: {NeedsPlace}");
            }
        }
        // Without a bottom wall fallen balls are never taken off the stock, so running out of goo never comes.
        if (!level.walls.Any(w => w.wall == "Bottom"))
        {
            // Asks only for the name, so a Bottom wall refused above for its place still counts
            // and is not reported as absent too.
            Add(LevelPart.Wall, -1, null, "walls: needs a Bottom wall to catch fallen balls");
        }
    }

    private void CheckMovers()
    {
        for (var i = 0; i < level.movers.Length; i++)
        {
            var mover = level.movers[i];
            if (MoverRule(mover) is { } problem)
            {
                Add(LevelPart.Mover, i, Position(mover.position), $"movers[{i}]{problem}");
            }
        }
    }

    /// <summary>
    /// The text starts with "." for a single field or ":" for the whole mover, because the caller
    /// puts it straight after "movers[i]".
    /// </summary>
    private static string? MoverRule(MoverData mover)
    {
        if (!MoverKinds.Contains(mover.kind))
        {
            return $".kind: '{mover.kind}' is not loop or rotate";
        }
        if (!DecorationArt.Shapes.Contains(mover.shape))
        {
            return $".shape: '{mover.shape}' is not {string.Join(", ", DecorationArt.Shapes)}";
        }
        if (mover.color is not null && Colour(mover.color) is null)
        {
            return $".color: '{mover.color}' {NotAColour}";
        }
        if (!Axes.Contains(mover.movementAxis))
        {
            return $".movementAxis: '{mover.movementAxis}' is not X_Axis, Y_Axis or Z_Axis";
        }
        if (Position(mover.position) is null || Size(mover.size) is null)
        {
            return $": {NeedsPlace}";
        }
        if (!(MathF.Abs(mover.z) <= LevelLimits.Depth))
        {
            return $".z: must lie within ±{LevelLimits.Depth}";
        }
        // The length is tested because the array comes from the file; each of the three values may
        // be negative, down to -360.
        if (mover.rotateDirection.Length != 3 || !mover.rotateDirection.All(IsAngle))
        {
            return $".rotateDirection: needs three values that {NeedsAngle}";
        }
        var motion = new[] { mover.delta, mover.speed, mover.waveValue };
        return motion.All(v => MathF.Abs(v) <= LevelLimits.Motion) ? null : $": delta, speed and waveValue must lie within ±{LevelLimits.Motion}";
    }

    /// <summary>Sleeping goo sits on balls of the structure and walks off along their struts.</summary>
    private void CheckSleepers()
    {
        if (level.sleepers is not { } sleepers)
        {
            return;
        }
        // The order matters: neighbours[id] would throw for null or an unknown id, so both are
        // ruled out first. Struts must have been counted by now.
        var bad = Array.FindIndex(sleepers.spawnAt, id => id is null || !ids.Contains(id) || neighbours[id] == 0);
        if (bad >= 0 || sleepers.spawnAt.Length == 0)
        {
            // An empty spawnAt is refused too. It has no bad entry, so the index stays -1, the id
            // is null and the message shows ''.
            var id = bad >= 0 ? sleepers.spawnAt[bad] : null;
            Add(LevelPart.Sleepers, bad, BallAt(id), $"sleepers.spawnAt: '{id}' must name balls of the level that have a strut");
        }
    }

    private void CheckCamera()
    {
        if (CameraRule(level.camera) is { } problem)
        {
            Add(LevelPart.Camera, -1, Position(level.camera.position), $"camera: {problem}");
        }
    }

    private static string? CameraRule(LevelCamera cam)
    {
        if (!(cam.orthographicSize >= LevelLimits.OrthographicSizeMin && cam.orthographicSize <= LevelLimits.OrthographicSizeMax))
        {
            return $"orthographicSize must lie between {LevelLimits.OrthographicSizeMin} and {LevelLimits.OrthographicSizeMax}";
        }
        // The bounds are passed as two made-up points, the low and the high corner, to reuse the
        // position test. It also has to precede the comparison below, which NaN would slip
        // through.
        if (Position(cam.position) is null || Position([cam.minX, cam.minY]) is null || Position([cam.maxX, cam.maxY]) is null)
        {
            return $"position and bounds need numbers within ±{LevelLimits.World} m";
        }
        // Equal bounds are allowed: minX = maxX = 5 passes.
        if (cam.minX > cam.maxX || cam.minY > cam.maxY)
        {
            return "bounds need min ≤ max";
        }
        if (!(cam.boundX >= 0 && cam.boundX <= LevelLimits.EdgeBand && cam.boundY >= 0 && cam.boundY <= LevelLimits.EdgeBand))
        {
            return $"boundX and boundY must lie between 0 and {LevelLimits.EdgeBand} pixels";
        }
        return cam.translateSpeed >= 0 && cam.translateSpeed <= LevelLimits.TranslateSpeed
            ? null
            : $"translateSpeed must lie between 0 and {LevelLimits.TranslateSpeed}";
    }

    private void CheckCounter()
    {
        // Both 0 and 40 are accepted. The finding is filed under the goal and shown at its
        // position.
        if (level.counter is < 0 or > 40)
        {
            Add(LevelPart.Goal, -1, Position(level.goal.position), "counter: must lie between 0 and 40");
        }
    }

    /// <summary>
    /// The null test is needed because a dictionary lookup throws on a null key; ids from the file
    /// can be null.
    /// </summary>
    private Vector2? BallAt(string? id) => id is not null && places.TryGetValue(id, out var at) ? at : null;

    /// <summary>Where a ground piece is shown wrong: its first corner that lies in the world.</summary>
    private static Vector2? Corner(PolygonData piece) => piece.points.Select(Position).FirstOrDefault(p => p is not null);

    /// <summary>
    /// Both ends are included, so 360 and -360 pass, while NaN fails the comparison and is refused.
    /// </summary>
    private static bool IsAngle(float degrees) => MathF.Abs(degrees) <= LevelLimits.Angle;

    /// <summary>
    /// An index of -1 means the finding is about no single list entry; a null place means there is
    /// no position to show it at.
    /// </summary>
    private void Add(LevelPart part, int index, Vector2? at, string message) => findings.Add(new LevelFinding(part, index, at, message));
}
