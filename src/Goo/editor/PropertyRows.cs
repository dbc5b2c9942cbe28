/*
 * Turns a selection into the list of rows the property panel draws, each one a bundle of functions
 * that read or change a level. For picks the rows by element kind, and the small makers at the end
 * (Number, Switch, Cycle and Colour) wrap a getter and a setter into a row. The functions hold an
 * element's index and not the element, and work on whichever level they are given. Which rows
 * exist is decided from the level at the time of the call, so the list has to be made again after
 * an edit. Limits are kept in the setters, mostly by clamping, while typed text is refused with a
 * message.
 */
using System.Globalization;
using Goo.Gameplay;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>The properties the panel shows for a selection: every field the level file gives the element, or the level's own when nothing is selected.</summary>
public static class PropertyRows
{
    /// <summary>
    /// The order within these arrays is the order in which the buttons step through the values. The
    /// strings are stored in the level as they stand here, so changing one changes what is written.
    /// </summary>
    private static readonly string[] HurdleTypes = ["Spicke", "Gear", "Water"];
    private static readonly string[] Sides = ["Bottom", "Left", "Right", "Top"];
    private static readonly string[] Axes = ["X_Axis", "Y_Axis"];
    private static readonly string[] MoverAxes = ["X_Axis", "Y_Axis", "Z_Axis"];
    private static readonly string[] MoverKinds = ["loop", "rotate"];
    private static readonly string[] AttachStates = ["FixedJoint", "MoveableJoint"];
    private static readonly string[] Groups = ["ledge", "left", "right", "top", "island"];
    private static readonly string?[] SkyTops = ["#2b3a67", "#1d2b4f", "#3a2b5c", "#14324a", "#4a2b3a"];
    private static readonly string?[] SkyBottoms = ["#f2a97e", "#f7d08a", "#9fc7e8", "#e88fa0", "#b8a6d9"];
    private static readonly string?[] HillColours = ["#3d2f4f", "#2f3f4f", "#3f4f2f", "#4f3a2f", "#26304a"];
    /// <summary>
    /// Has to stay above GroundColours, which copies it in: static fields are set in the order they
    /// are written, and below it this would still be null there.
    /// </summary>
    private static readonly string?[] EarthColours = ["#4a3b2a", "#5c4a36", "#6b6f78", "#3e5a3a", "#7a5c3c"];

    // A ground piece offers the level's earth colours, or none of its own.
    private static readonly string?[] GroundColours = [null, .. EarthColours];
    /// <summary>
    /// The null entry stands for no colour of its own; Colour shows it as the owner's text and
    /// stores it as null.
    /// </summary>
    private static readonly string?[] DecorationColours = [null, "#ffffff", "#f2e6d0", "#c9d6e8", "#ffd27a", "#9fe0c0"];

    /// <summary>What a colour left to its owner shows: the level's ground colour, a shape's own.</summary>
    private const string LevelsOwn = "level's";
    private const string ShapesOwn = "its own";

    public static IReadOnlyList<PropertyRow> For(LevelFile level, IReadOnlyList<LevelElement> selection)
    {
        if (selection.Count == 0)
        {
            return Level();
        }
        // Several elements share no rows; the panel shows a note on moving and turning them in
        // their place.
        if (selection.Count > 1)
        {
            return [];
        }
        // The rows capture this element's index, so they hold good until elements are added or
        // removed before it in its list.
        var e = selection[0];
        return e.Kind switch
        {
            ElementKind.Ball => [BallId(e.Index), .. Place(e), .. Ball(e.Index)],
            ElementKind.Hurdle => [.. Place(e), .. Hurdle(level, e.Index)],
            ElementKind.Wall => [.. Place(e), .. Wall(e.Index)],
            ElementKind.Decoration => [.. Place(e), .. Decoration(level, e.Index)],
            ElementKind.Goal => [.. Place(e), Number("facing °", l => l.goal.facing, (l, v) => l.goal.facing = Wrap(v), 15f)],
            ElementKind.Anchor => [.. Place(e), AnchorGroup(level, e.Index)],
            ElementKind.Queen => [.. Place(e), .. Queen(level)],
            ElementKind.Ground or ElementKind.GroundCorner => [.. Place(e), .. Ground(e.Index)],
            ElementKind.Camera => [.. Place(e), .. Camera()],
            ElementKind.Strut => [StrutEnd(e.Index, 0), StrutEnd(e.Index, 1)],
            _ => [],
        };
    }

    /// <summary>
    /// Where the element stands, a row an axis: stepped a grid square, or typed exactly. A ground
    /// piece is placed by its centre, its corners moving with it; a move that would take any point
    /// of it past the level's bounds is refused, as the loader would refuse the file.
    /// </summary>
    private static PropertyRow[] Place(LevelElement e) => [Axis("x", e, 0), Axis("y", e, 1)];

    /// <summary>
    /// The step buttons ignore PlaceAt's answer, so a step past the bounds simply does nothing,
    /// whereas a typed value gets the reason back.
    /// </summary>
    private static PropertyRow Axis(string name, LevelElement e, int axis)
    {
        float Get(LevelFile l) => Along(LevelGeometry.Position(l, e), axis);
        return Number(name, Get, (l, v) => PlaceAt(l, e, axis, v), EditorSession.GridStep) with
        {
            Typed = (l, text) =>
            {
                // The invariant culture takes a point as the decimal sign whatever the machine's
                // language, and a comma is refused. The finite test is needed because TryParse
                // accepts texts such as NaN and Infinity.
                if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
                {
                    return $"'{text.Trim()}' is not a number: write it like -2.5";
                }
                return PlaceAt(l, e, axis, value) ? null : $"{name} must lie within ±{LevelLimits.World} m";
            },
        };
    }

    /// <summary>
    /// Moves the whole element along one axis until its position there is the given value. A piece
    /// centred at 2 and sent to 5 has 3 added to each of its points. All points are tested before
    /// the first is written, so a refusal, told by false, leaves the level untouched.
    /// </summary>
    private static bool PlaceAt(LevelFile level, LevelElement e, int axis, float value)
    {
        var found = new List<float[]>();
        LevelGeometry.Places(level, e, found);
        // Told apart by reference, not by content: an array listed twice would be shifted twice,
        // while two points that merely have equal coordinates must both move.
        var places = found.Distinct(ReferenceEqualityComparer.Instance).Cast<float[]>().ToArray();
        var shift = LevelGeometry.Round(value) - Along(LevelGeometry.Position(level, e), axis);
        // Written as "not within" instead of "beyond" because comparisons with NaN are false: a
        // point that is not a number is refused this way and would slip through the other.
        if (places.Length == 0 || Array.Exists(places, p => p.Length < 2 || !(MathF.Abs(p[axis] + shift) <= LevelLimits.World)))
        {
            return false;
        }
        // The arrays belong to the level, so writing into them is what moves the element.
        foreach (var place in places)
        {
            // A point of its own is set to the value itself, so that a typed 1.1 is stored as 1.1 and not as what adding to it rounds to.
            place[axis] = places.Length == 1 ? LevelGeometry.Round(value) : LevelGeometry.Round(place[axis] + shift);
        }
        return true;
    }

    private static float Along(System.Numerics.Vector2 point, int axis) => axis == 0 ? point.X : point.Y;

    /// <summary>The ball at one end of a strut, by id: typed, the strut joins another ball.</summary>
    private static PropertyRow StrutEnd(int i, int end) => new(end == 0 ? "joins" : "and", l => l.struts[i].Length > end ? l.struts[i][end] ?? "" : "", null, null)
    {
        Typed = (l, text) => LevelEdits.JoinStrutTo(l, i, end, text),
    };

    /// <summary>A ball's id, typed: the struts, the queen and the sleepers that name the ball follow it.</summary>
    private static PropertyRow BallId(int i) => new("id", l => l.balls[i].id, null, null)
    {
        Typed = (l, text) => LevelEdits.RenameBall(l, i, text),
    };

    /// <summary>
    /// The buttons stop at the limits, since the setters clamp. Radius and reach limit each other:
    /// with a reach of 2 the radius goes up to 2 × 0.5 - 0.05 = 0.95, and with a radius of 0.5 the
    /// reach goes down to 1.1. The outer Math.Max in the radius row keeps its upper limit from
    /// dropping below 0.1, because Math.Clamp throws when the limits cross. The colour rows have no
    /// text for an unset colour, so null is not among their choices.
    /// </summary>
    private static PropertyRow[] Level() =>
    [
        Number("goal counter", l => l.counter, (l, v) => l.counter = (int)Math.Clamp(v, 0, 40), 1f),
        // A strut must reach past a ball's own width: radius and reach hold each other in.
        Number("goo radius", l => l.goo.radius, (l, v) => l.goo.radius = Math.Clamp(v, 0.1f, Math.Max(0.1f, Math.Min(1.5f, (l.goo.lineRange * 0.5f) - 0.05f))), 0.05f),
        Number("goo reach", l => l.goo.lineRange, (l, v) => l.goo.lineRange = Math.Clamp(v, Math.Max(0.5f, (l.goo.radius * 2f) + 0.1f), LevelLimits.LineRange), 0.1f),
        Number("joins needed", l => l.goo.minimumJoints, (l, v) => l.goo.minimumJoints = (int)Math.Clamp(v, 1, LevelLimits.MinimumJoints), 1f),
        Cycle("joined goo", l => l.goo.afterAttachState, (l, v) => l.goo.afterAttachState = v, AttachStates),
        Number("walk time s", l => l.goo.completeTime, (l, v) => l.goo.completeTime = Math.Clamp(v, 0.1f, LevelLimits.CompleteTime), 0.1f),
        Number("drag limit m", l => l.goo.draggerAwayLimit, (l, v) => l.goo.draggerAwayLimit = Math.Clamp(v, 0.05f, LevelLimits.DraggerAwayLimit), 0.05f),
        Colour("sky top", l => l.theme.skyTop, (l, v) => l.theme.skyTop = v!, SkyTops, null),
        Colour("sky bottom", l => l.theme.skyBottom, (l, v) => l.theme.skyBottom = v!, SkyBottoms, null),
        Colour("hills", l => l.theme.hills, (l, v) => l.theme.hills = v!, HillColours, null),
        Colour("ground", l => l.theme.ground, (l, v) => l.theme.ground = v!, EarthColours, null),
    ];

    /// <summary>
    /// Each pan bound is clamped against its partner, so the lower can meet the upper but not pass
    /// it: with a maximum of 5, a minimum of 4.5 stepped up by 1 becomes 5 and not 5.5. The bounds
    /// must be in order beforehand, as Math.Clamp throws on crossed limits.
    /// </summary>
    private static PropertyRow[] Camera() =>
    [
        Number("view size", l => l.camera.orthographicSize, (l, v) => l.camera.orthographicSize = Math.Clamp(v, LevelLimits.OrthographicSizeMin, 60f), 0.5f),
        Number("pan min x", l => l.camera.minX, (l, v) => l.camera.minX = Math.Clamp(v, -LevelLimits.World, l.camera.maxX), 1f),
        Number("pan max x", l => l.camera.maxX, (l, v) => l.camera.maxX = Math.Clamp(v, l.camera.minX, LevelLimits.World), 1f),
        Number("pan min y", l => l.camera.minY, (l, v) => l.camera.minY = Math.Clamp(v, -LevelLimits.World, l.camera.maxY), 1f),
        Number("pan max y", l => l.camera.maxY, (l, v) => l.camera.maxY = Math.Clamp(v, l.camera.minY, LevelLimits.World), 1f),
        Number("edge band x px", l => l.camera.boundX, (l, v) => l.camera.boundX = Math.Clamp(v, 0f, LevelLimits.EdgeBand), 5f),
        Number("edge band y px", l => l.camera.boundY, (l, v) => l.camera.boundY = Math.Clamp(v, 0f, LevelLimits.EdgeBand), 5f),
        Number("edge scroll m", l => l.camera.translateSpeed, (l, v) => l.camera.translateSpeed = Math.Clamp(v, 0f, LevelLimits.TranslateSpeed), 0.01f),
    ];

    /// <summary>
    /// The first three rows flip a flag of the ball itself, while the others concern lists or names
    /// held elsewhere in the level and go by the ball's id. The first-step row sets the target to
    /// this ball, so pressing it again changes nothing; it moves on when another ball is chosen. A
    /// level without sleepers reads as "no".
    /// </summary>
    private static PropertyRow[] Ball(int i) =>
    [
        Switch("spawn ball", l => l.balls[i].spawn, l => l.balls[i].spawn = !l.balls[i].spawn),
        Switch("pinned", l => l.balls[i].pinned, l => l.balls[i].pinned = !l.balls[i].pinned),
        Switch("off the path", l => l.balls[i].noneFlag, l => l.balls[i].noneFlag = !l.balls[i].noneFlag),
        Switch("sleeping goo", l => l.sleepers?.spawnAt.Contains(l.balls[i].id) == true, l => LevelEdits.ToggleSleeper(l, i)),
        Switch("queen starts here", l => l.queen.start == l.balls[i].id, l => LevelEdits.SeatQueen(l, i)),
        Switch("queen's first step", l => l.queen.target == l.balls[i].id, l => l.queen.target = l.balls[i].id),
    ];

    /// <summary>The queen's ball is set from a ball's rows; where she walks first cycles through that ball's neighbours.</summary>
    private static PropertyRow[] Queen(LevelFile level)
    {
        // Read when the rows are made; the neighbours below belong to this start and are found
        // again at the next redraw.
        var start = level.queen.start;
        // The other end of each two-ended strut that touches the start. With struts a-b and c-a
        // and the queen on a, the choices are b and c; a doubled strut counts once.
        var neighbours = level.struts.Where(s => s.Length == 2 && (s[0] == start || s[1] == start)).Select(s => s[0] == start ? s[1] : s[0]).Distinct().ToArray();
        // Without neighbours the row is plain text, since Cycle takes a remainder by the number of
        // values and would divide by zero on an empty list.
        return
        [
            new("starts on", l => l.queen.start, null, null),
            neighbours.Length > 0
                ? Cycle("walks to", l => l.queen.target, (l, v) => l.queen.target = v, neighbours)
                : new("walks to", l => $"{l.queen.target} (no strut)", null, null),
        ];
    }

    /// <summary>An anchor's group: typed freely, or cycled through the usual names and those the level uses.</summary>
    private static PropertyRow AnchorGroup(LevelFile level, int i)
    {
        // Including the groups in use lets a name typed for one anchor be reached by button on
        // another. Blank names are left out, and the comparison is by exact case.
        var names = Groups.Concat(level.anchors.Select(a => a.group)).Where(g => !string.IsNullOrWhiteSpace(g)).Distinct(StringComparer.Ordinal).ToArray();
        return Cycle("group", l => l.anchors[i].group, (l, v) => l.anchors[i].group = v, names) with
        {
            Typed = (l, text) =>
            {
                // Trimmed first, so spaces alone count as empty and do not use up the allowed
                // length.
                var name = text.Trim();
                if (name.Length == 0 || name.Length > LevelLimits.TextLength)
                {
                    return $"a group needs a name of 1 to {LevelLimits.TextLength} characters";
                }
                l.anchors[i].group = name;
                return null;
            },
        };
    }

    private static PropertyRow[] Hurdle(LevelFile level, int i)
    {
        // The type comes first because it decides the rows after it. A gear is kept as wide as it
        // is high, so its width sets both values.
        List<PropertyRow> rows =
        [
            Cycle("type", l => l.hurdles[i].type, (l, v) => SetHurdleType(l.hurdles[i], v), HurdleTypes),
            Number("width", l => l.hurdles[i].size[0], (l, v) => l.hurdles[i].size = l.hurdles[i].type == "Gear" ? [Size(v), Size(v)] : [Size(v), l.hurdles[i].size[1]], 0.25f),
        ];
        // A gear has no height or resting turn to set and gets a spin instead. The type is read as
        // the rows are made, so switching it brings the other set at the next redraw.
        if (level.hurdles[i].type != "Gear")
        {
            rows.Add(Number("height", l => l.hurdles[i].size[1], (l, v) => l.hurdles[i].size = [l.hurdles[i].size[0], Size(v)], 0.25f));
            rows.Add(Number("turn °", l => l.hurdles[i].rotation, (l, v) => l.hurdles[i].rotation = Wrap180(v), 15f));
        }
        else
        {
            rows.Add(Number("spin °/frame", l => l.hurdles[i].spin, (l, v) => l.hurdles[i].spin = Math.Clamp(v, -LevelLimits.Angle, LevelLimits.Angle), 0.5f));
        }
        // Having a motion object is what makes a hurdle swing. Switching off drops the object with
        // its settings, and switching on again starts from a new one's defaults.
        rows.Add(Switch("swings", l => l.hurdles[i].move is not null, l => l.hurdles[i].move = l.hurdles[i].move is null ? new HurdleMotion() : null));
        // The functions below read through the motion without a null check, so these rows may
        // exist only while there is one.
        if (level.hurdles[i].move is not null)
        {
            rows.Add(Cycle("swing axis", l => l.hurdles[i].move!.movementAxis, (l, v) => l.hurdles[i].move!.movementAxis = v, Axes));
            rows.Add(Number("swing m", l => l.hurdles[i].move!.delta, (l, v) => l.hurdles[i].move!.delta = Math.Clamp(v, -50f, 50f), 0.25f));
            rows.Add(Number("swing speed", l => l.hurdles[i].move!.speed, (l, v) => l.hurdles[i].move!.speed = Math.Clamp(v, -20f, 20f), 0.25f));
            rows.Add(Switch("swing reversed", l => l.hurdles[i].move!.isInverse, l => l.hurdles[i].move!.isInverse = !l.hurdles[i].move!.isInverse));
        }
        return [.. rows];
    }

    /// <summary>
    /// A change of size stores a new array with the other side copied over, so both entries must be
    /// present.
    /// </summary>
    private static PropertyRow[] Wall(int i) =>
    [
        Cycle("side", l => l.walls[i].wall, (l, v) => l.walls[i].wall = v, Sides),
        Number("width", l => l.walls[i].size[0], (l, v) => l.walls[i].size = [Size(v), l.walls[i].size[1]], 1f),
        Number("height", l => l.walls[i].size[1], (l, v) => l.walls[i].size = [l.walls[i].size[0], Size(v)], 1f),
    ];

    /// <summary>
    /// Rows common to all decorations come first, then those of the motion: a loop has an axis, a
    /// distance and wave settings, and any other kind gets three spin values.
    /// </summary>
    private static PropertyRow[] Decoration(LevelFile level, int i)
    {
        List<PropertyRow> rows =
        [
            Cycle("shape", l => l.movers[i].shape, (l, v) => l.movers[i].shape = v, DecorationArt.Shapes),
            Cycle("motion", l => l.movers[i].kind, (l, v) => l.movers[i].kind = v, MoverKinds),
            Number("width", l => l.movers[i].size[0], (l, v) => l.movers[i].size = [Size(v), l.movers[i].size[1]], 0.25f),
            Number("height", l => l.movers[i].size[1], (l, v) => l.movers[i].size = [l.movers[i].size[0], Size(v)], 0.25f),
            Number("depth", l => l.movers[i].z, (l, v) => l.movers[i].z = Math.Clamp(v, -LevelLimits.Depth, LevelLimits.Depth), 1f),
            Number("speed", l => l.movers[i].speed, (l, v) => l.movers[i].speed = Math.Clamp(v, -50f, 50f), 0.25f),
            Colour("colour", l => l.movers[i].color, (l, v) => l.movers[i].color = v, DecorationColours, ShapesOwn),
        ];
        if (level.movers[i].kind == "loop")
        {
            rows.Add(Cycle("axis", l => l.movers[i].movementAxis, (l, v) => l.movers[i].movementAxis = v, MoverAxes));
            rows.Add(Number("swing m", l => l.movers[i].delta, (l, v) => l.movers[i].delta = Math.Clamp(v, -50f, 50f), 0.25f));
            rows.Add(Switch("reversed", l => l.movers[i].isInverse, l => l.movers[i].isInverse = !l.movers[i].isInverse));
            // A wave runs its own clock on the up-down axis, from the phase it starts at.
            rows.Add(Switch("wave", l => l.movers[i].isWave, l => l.movers[i].isWave = !l.movers[i].isWave));
            rows.Add(Number("wave start", l => l.movers[i].waveValue, (l, v) => l.movers[i].waveValue = Math.Clamp(v, -LevelLimits.Motion, LevelLimits.Motion), 0.25f));
        }
        else
        {
            // Each pass has its own axis and name, so the functions made here keep the index of
            // their own row.
            foreach (var (axis, name) in new[] { (0, "spin x °"), (1, "spin y °"), (2, "spin z °") })
            {
                rows.Add(Number(name, l => Spin(l.movers[i])[axis], (l, v) => Spin(l.movers[i])[axis] = Math.Clamp(v, -LevelLimits.Angle, LevelLimits.Angle), 0.5f));
            }
        }
        return [.. rows];
    }

    /// <summary>
    /// Fewer and more stand on the two step buttons, and at 3 or 8 corners the matching one does
    /// nothing. The same rows serve a whole piece and a single selected corner.
    /// </summary>
    private static PropertyRow[] Ground(int i) =>
    [
        new("corners", l => l.ground[i].points.Length.ToString(CultureInfo.InvariantCulture), l => RemoveCorner(l.ground[i]), l => AddCorner(l.ground[i])),
        Colour("colour", l => l.ground[i].color, (l, v) => l.ground[i].color = v, GroundColours, LevelsOwn),
    ];

    /// <summary>A decoration's turn per frame about each axis, made three values if a file gave fewer.</summary>
    private static float[] Spin(MoverData mover)
    {
        // The setters write into the returned array, so it must be the one the decoration holds
        // and have an entry for each axis. A single value of 5 becomes 5, 0, 0, and a fourth value
        // is dropped.
        if (mover.rotateDirection.Length != 3)
        {
            mover.rotateDirection = [.. mover.rotateDirection.Concat([0f, 0f, 0f]).Take(3)];
        }
        return mover.rotateDirection;
    }

    /// <summary>
    /// Adds a corner halfway along the longest edge, pushed out a little: on the edge itself it
    /// would lie on one line with its neighbours, which the loader refuses. The push is the first
    /// of a few small ones that leaves the outline strictly convex; with none, no corner is added.
    /// </summary>
    private static void AddCorner(PolygonData piece)
    {
        // Keeps a piece at 8 corners or fewer, and leaves alone anything that has too few to be an
        // outline.
        if (piece.points.Length >= 8 || piece.points.Length < 3)
        {
            return;
        }
        // Starting below zero lets the first edge win whatever its length, and equal edges keep
        // the earlier one. The remainder joins the last corner to the first.
        var longest = 0;
        var length = -1f;
        for (var i = 0; i < piece.points.Length; i++)
        {
            var d = System.Numerics.Vector2.Distance(LevelGeometry.Read(piece.points[i]), LevelGeometry.Read(piece.points[(i + 1) % piece.points.Length]));
            if (d > length)
            {
                (longest, length) = (i, d);
            }
        }
        var from = LevelGeometry.Read(piece.points[longest]);
        var to = LevelGeometry.Read(piece.points[(longest + 1) % piece.points.Length]);
        var mid = (from + to) * 0.5f;
        var edge = to - from;
        // At right angles to the edge and just as long, so the pushes below are shares of the
        // edge's length: 0.02 on an edge of 10 moves the corner by 0.2.
        var outward = new System.Numerics.Vector2(-edge.Y, edge.X);
        // Flipped when it points towards the centre, so the outline may run either way round. In a
        // square from (0, 0) to (4, 4) the first edge has its middle at (2, 0) and gives (0, 4);
        // the centre lies at (2, 2), so it becomes (0, -4), and the first push puts the new corner
        // at (2, -0.08).
        outward = System.Numerics.Vector2.Dot(outward, mid - LevelGeometry.Centre(piece.points)) < 0f ? -outward : outward;
        foreach (var push in (float[])[0.02f, 0.01f, 0.035f, 0.005f])
        {
            // The new corner goes between the two ends of the edge. When that edge closes the
            // outline the second slice is empty and the corner comes last, which is the same place
            // in the ring.
            float[][] points = [.. piece.points[..(longest + 1)], LevelGeometry.Point(mid + (outward * push)), .. piece.points[(longest + 1)..]];
            if (StrictlyConvex(points))
            {
                // The piece is changed here alone, after a candidate has passed, so a failed
                // attempt leaves it as it was.
                piece.points = points;
                return;
            }
        }
    }

    /// <summary>Every corner turns the same way, and clearly: no three in a row lie on one line.</summary>
    private static bool StrictlyConvex(float[][] points)
    {
        // The direction of the turns so far, 0 until the first corner has been looked at.
        var sign = 0;
        for (var i = 0; i < points.Length; i++)
        {
            var a = LevelGeometry.Read(points[i]);
            var b = LevelGeometry.Read(points[(i + 1) % points.Length]);
            var c = LevelGeometry.Read(points[(i + 2) % points.Length]);
            // The cross product of two edges in a row, twice the area of the triangle a, b, c; its
            // sign tells left from right. For (0, 0), (2, -0.08), (4, 0) it is 2 × 0.08 + 0.08 × 2
            // = 0.32, a clear turn, whereas a middle corner at (2, 0) gives 0.
            var cross = ((b.X - a.X) * (c.Y - b.Y)) - ((b.Y - a.Y) * (c.X - b.X));
            // Very small values count as straight, so that rounding noise cannot pass for a turn.
            var turn = MathF.Abs(cross) < 1e-3f ? 0 : Math.Sign(cross);
            if (turn == 0 || (sign != 0 && turn != sign))
            {
                return false;
            }
            sign = turn;
        }
        return true;
    }

    private static void RemoveCorner(PolygonData piece)
    {
        // Takes away the last corner in the list, down to a triangle. A convex outline stays
        // convex when it loses a corner, so no test is needed here.
        if (piece.points.Length > 3)
        {
            piece.points = piece.points[..^1];
        }
    }

    /// <summary>
    /// Becoming a gear makes the size square by its width, so 3 by 1 turns into 3 by 3, and gives a
    /// still hurdle a spin so that it turns at once; a spin already set is kept. Changing to
    /// another type touches neither, so the square size remains.
    /// </summary>
    private static void SetHurdleType(HurdleData hurdle, string type)
    {
        hurdle.type = type;
        if (type == "Gear")
        {
            hurdle.size = [hurdle.size[0], hurdle.size[0]];
            hurdle.spin = hurdle.spin == 0f ? -1.5f : hurdle.spin;
        }
    }

    /// <summary>
    /// Rounds both the value read and the result of the step, so that repeated steps do not pile up
    /// floating-point error: 1.5 with a step of 0.25 goes to 1.25 or 1.75. Limits are the setter's
    /// business, and the text shows at most three decimals.
    /// </summary>
    private static PropertyRow Number(string name, Func<LevelFile, float> get, Action<LevelFile, float> set, float step) =>
        new(name, l => LevelGeometry.Round(get(l)).ToString("0.###", CultureInfo.InvariantCulture), l => set(l, LevelGeometry.Round(get(l) - step)), l => set(l, LevelGeometry.Round(get(l) + step)));

    /// <summary>
    /// Less is null, which makes the panel draw one switch button instead of a pair.
    /// </summary>
    private static PropertyRow Switch(string name, Func<LevelFile, bool> get, Action<LevelFile> flip) =>
        new(name, l => get(l) ? "yes" : "no", null, flip);

    /// <summary>
    /// Steps round the list both ways. Adding the length before taking one off keeps the remainder
    /// from going negative: from the first of three, back gives (0 + 3 - 1) % 3 = 2, the last. A
    /// value not in the list has index -1, so stepping forward from it lands on the first. The list
    /// must not be empty.
    /// </summary>
    private static PropertyRow Cycle(string name, Func<LevelFile, string> get, Action<LevelFile, string> set, string[] values) =>
        new(name, get, l => set(l, values[(Array.IndexOf(values, get(l)) + values.Length - 1) % values.Length]), l => set(l, values[(Array.IndexOf(values, get(l)) + 1) % values.Length]));

    /// <summary>
    /// A colour: typed as #rrggbb, or cycled through a few that suit it. With <paramref name="own"/>
    /// it may also be left unset, shown as that and typed as nothing.
    /// </summary>
    private static PropertyRow Colour(string name, Func<LevelFile, string?> get, Action<LevelFile, string?> set, string?[] presets, string? own)
    {
        // The text stands in for null on the way out, and the setter below turns it back. An unset
        // ground colour shows "level's", and one step forward from there stores the first earth
        // colour.
        string Shown(LevelFile l) => get(l) ?? own ?? "";
        var names = presets.Select(c => c ?? own ?? "").ToArray();
        return Cycle(name, Shown, (l, v) => set(l, v == own ? null : v), names) with
        {
            Typed = (l, text) =>
            {
                // Put in lower case to match the presets, which Cycle finds by exact comparison.
                var colour = text.Trim().ToLowerInvariant();
                // Empty text unsets the colour where that is allowed; elsewhere it goes on to the
                // validator like any other text.
                if (colour.Length == 0 && own is not null)
                {
                    set(l, null);
                    return null;
                }
                if (LevelValidator.Colour(colour) is null)
                {
                    return $"'{text.Trim()}' is not a colour: write it #rrggbb{(own is null ? "" : ", or nothing for " + own)}";
                }
                set(l, colour);
                return null;
            },
        };
    }

    /// <summary>
    /// Keeps a side from reaching zero or turning negative when it is stepped down.
    /// </summary>
    private static float Size(float value) => Math.Clamp(value, 0.25f, LevelLimits.Size);

    /// <summary>
    /// Brings an angle into 0 up to 360. The remainder keeps the sign in C#, hence the added turn:
    /// -15 becomes 345, and 360 becomes 0.
    /// </summary>
    private static float Wrap(float degrees) => LevelGeometry.Round(((degrees % 360f) + 360f) % 360f);

    /// <summary>
    /// The same over -180 up to 180, by shifting half a turn before and after: 190 becomes -170,
    /// and 180 itself comes out as -180.
    /// </summary>
    private static float Wrap180(float degrees) => LevelGeometry.Round((((degrees + 180f) % 360f) + 360f) % 360f - 180f);
}
