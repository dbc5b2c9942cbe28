using System.Globalization;
using Goo.Gameplay;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>The properties the panel shows for a selection: every field the level file gives the element, or the level's own when nothing is selected.</summary>
public static class PropertyRows
{
    private static readonly string[] HurdleTypes = ["Spicke", "Gear", "Water"];
    private static readonly string[] Sides = ["Bottom", "Left", "Right", "Top"];
    private static readonly string[] Axes = ["X_Axis", "Y_Axis"];
    private static readonly string[] MoverAxes = ["X_Axis", "Y_Axis", "Z_Axis"];
    private static readonly string[] MoverKinds = ["loop", "rotate"];
    private static readonly string[] AttachStates = ["FixedJoint", "MoveableJoint"];
    private static readonly string[] Groups = ["ledge", "left", "right", "top", "island"];
    private static readonly string?[] GroundColours = [null, "#4a3b2a", "#5c4a36", "#6b6f78", "#3e5a3a", "#7a5c3c"];
    private static readonly string[] Themes = ["#2b3a67", "#1d2b4f", "#3a2b5c", "#14324a", "#4a2b3a"];

    public static IReadOnlyList<PropertyRow> For(LevelFile level, IReadOnlyList<LevelElement> selection)
    {
        if (selection.Count == 0)
        {
            return Level();
        }
        if (selection.Count > 1)
        {
            return [];
        }
        var e = selection[0];
        return e.Kind switch
        {
            ElementKind.Ball => Ball(e.Index),
            ElementKind.Hurdle => Hurdle(level, e.Index),
            ElementKind.Wall => Wall(e.Index),
            ElementKind.Decoration => Decoration(level, e.Index),
            ElementKind.Goal => [Number("facing °", l => l.goal.facing, (l, v) => l.goal.facing = Wrap(v), 15f)],
            ElementKind.Anchor => [Cycle("group", l => l.anchors[e.Index].group, (l, v) => l.anchors[e.Index].group = v, Groups)],
            ElementKind.Ground => Ground(e.Index),
            ElementKind.GroundCorner => Ground(e.Index),
            ElementKind.Camera => Camera(),
            _ => [],
        };
    }

    private static PropertyRow[] Level() =>
    [
        Number("goal counter", l => l.counter, (l, v) => l.counter = (int)Math.Clamp(v, 0, 40), 1f),
        Number("goo radius", l => l.goo.radius, (l, v) => l.goo.radius = Math.Clamp(v, 0.1f, 1.5f), 0.05f),
        Number("goo reach", l => l.goo.lineRange, (l, v) => l.goo.lineRange = Math.Clamp(v, 0.5f, LevelLimits.LineRange), 0.1f),
        Number("joins needed", l => l.goo.minimumJoints, (l, v) => l.goo.minimumJoints = (int)Math.Clamp(v, 1, LevelLimits.MinimumJoints), 1f),
        Cycle("joined goo", l => l.goo.afterAttachState, (l, v) => l.goo.afterAttachState = v, AttachStates),
        Cycle("sky", l => l.theme.skyTop, (l, v) => l.theme.skyTop = v, Themes),
    ];

    private static PropertyRow[] Camera() =>
    [
        Number("view size", l => l.camera.orthographicSize, (l, v) => l.camera.orthographicSize = Math.Clamp(v, LevelLimits.OrthographicSizeMin, 60f), 0.5f),
        Number("pan min x", l => l.camera.minX, (l, v) => l.camera.minX = Math.Min(v, l.camera.maxX), 1f),
        Number("pan max x", l => l.camera.maxX, (l, v) => l.camera.maxX = Math.Max(v, l.camera.minX), 1f),
        Number("pan min y", l => l.camera.minY, (l, v) => l.camera.minY = Math.Min(v, l.camera.maxY), 1f),
        Number("pan max y", l => l.camera.maxY, (l, v) => l.camera.maxY = Math.Max(v, l.camera.minY), 1f),
    ];

    private static PropertyRow[] Ball(int i) =>
    [
        new("id", l => l.balls[i].id, null, _ => { }),
        Switch("spawn ball", l => l.balls[i].spawn, l => l.balls[i].spawn = !l.balls[i].spawn),
        Switch("pinned", l => l.balls[i].pinned, l => l.balls[i].pinned = !l.balls[i].pinned),
        Switch("off the path", l => l.balls[i].noneFlag, l => l.balls[i].noneFlag = !l.balls[i].noneFlag),
        Switch("sleeping goo", l => l.sleepers?.spawnAt.Contains(l.balls[i].id) == true, l => LevelEdits.ToggleSleeper(l, i)),
        Switch("queen starts here", l => l.queen.start == l.balls[i].id, l => LevelEdits.SeatQueen(l, i)),
    ];

    private static PropertyRow[] Hurdle(LevelFile level, int i)
    {
        List<PropertyRow> rows =
        [
            Cycle("type", l => l.hurdles[i].type, (l, v) => SetHurdleType(l.hurdles[i], v), HurdleTypes),
            Number("width", l => l.hurdles[i].size[0], (l, v) => l.hurdles[i].size = l.hurdles[i].type == "Gear" ? [Size(v), Size(v)] : [Size(v), l.hurdles[i].size[1]], 0.25f),
        ];
        if (level.hurdles[i].type != "Gear")
        {
            rows.Add(Number("height", l => l.hurdles[i].size[1], (l, v) => l.hurdles[i].size = [l.hurdles[i].size[0], Size(v)], 0.25f));
            rows.Add(Number("turn °", l => l.hurdles[i].rotation, (l, v) => l.hurdles[i].rotation = Wrap180(v), 15f));
        }
        else
        {
            rows.Add(Number("spin °/frame", l => l.hurdles[i].spin, (l, v) => l.hurdles[i].spin = Math.Clamp(v, -LevelLimits.Angle, LevelLimits.Angle), 0.5f));
        }
        rows.Add(Switch("swings", l => l.hurdles[i].move is not null, l => l.hurdles[i].move = l.hurdles[i].move is null ? new HurdleMotion() : null));
        if (level.hurdles[i].move is not null)
        {
            rows.Add(Cycle("swing axis", l => l.hurdles[i].move!.movementAxis, (l, v) => l.hurdles[i].move!.movementAxis = v, Axes));
            rows.Add(Number("swing m", l => l.hurdles[i].move!.delta, (l, v) => l.hurdles[i].move!.delta = Math.Clamp(v, -50f, 50f), 0.25f));
            rows.Add(Number("swing speed", l => l.hurdles[i].move!.speed, (l, v) => l.hurdles[i].move!.speed = Math.Clamp(v, -20f, 20f), 0.25f));
            rows.Add(Switch("swing reversed", l => l.hurdles[i].move!.isInverse, l => l.hurdles[i].move!.isInverse = !l.hurdles[i].move!.isInverse));
        }
        return [.. rows];
    }

    private static PropertyRow[] Wall(int i) =>
    [
        Cycle("side", l => l.walls[i].wall, (l, v) => l.walls[i].wall = v, Sides),
        Number("width", l => l.walls[i].size[0], (l, v) => l.walls[i].size = [Size(v), l.walls[i].size[1]], 1f),
        Number("height", l => l.walls[i].size[1], (l, v) => l.walls[i].size = [l.walls[i].size[0], Size(v)], 1f),
    ];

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
        ];
        if (level.movers[i].kind == "loop")
        {
            rows.Add(Cycle("axis", l => l.movers[i].movementAxis, (l, v) => l.movers[i].movementAxis = v, MoverAxes));
            rows.Add(Number("swing m", l => l.movers[i].delta, (l, v) => l.movers[i].delta = Math.Clamp(v, -50f, 50f), 0.25f));
            rows.Add(Switch("reversed", l => l.movers[i].isInverse, l => l.movers[i].isInverse = !l.movers[i].isInverse));
        }
        return [.. rows];
    }

    private static PropertyRow[] Ground(int i) =>
    [
        new("corners", l => l.ground[i].points.Length.ToString(CultureInfo.InvariantCulture), l => RemoveCorner(l.ground[i]), l => AddCorner(l.ground[i])),
        Cycle("colour", l => l.ground[i].color ?? "level's", (l, v) => l.ground[i].color = v == "level's" ? null : v, GroundColours.Select(c => c ?? "level's").ToArray()),
    ];

    /// <summary>Adds a corner halfway along the longest edge, which keeps a convex outline convex.</summary>
    private static void AddCorner(PolygonData piece)
    {
        if (piece.points.Length >= 8)
        {
            return;
        }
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
        var mid = (LevelGeometry.Read(piece.points[longest]) + LevelGeometry.Read(piece.points[(longest + 1) % piece.points.Length])) * 0.5f;
        piece.points = [.. piece.points[..(longest + 1)], LevelGeometry.Point(mid), .. piece.points[(longest + 1)..]];
    }

    private static void RemoveCorner(PolygonData piece)
    {
        if (piece.points.Length > 3)
        {
            piece.points = piece.points[..^1];
        }
    }

    private static void SetHurdleType(HurdleData hurdle, string type)
    {
        hurdle.type = type;
        if (type == "Gear")
        {
            hurdle.size = [hurdle.size[0], hurdle.size[0]];
            hurdle.spin = hurdle.spin == 0f ? -1.5f : hurdle.spin;
        }
    }

    private static PropertyRow Number(string name, Func<LevelFile, float> get, Action<LevelFile, float> set, float step) =>
        new(name, l => LevelGeometry.Round(get(l)).ToString("0.###", CultureInfo.InvariantCulture), l => set(l, LevelGeometry.Round(get(l) - step)), l => set(l, LevelGeometry.Round(get(l) + step)));

    private static PropertyRow Switch(string name, Func<LevelFile, bool> get, Action<LevelFile> flip) =>
        new(name, l => get(l) ? "yes" : "no", null, flip);

    private static PropertyRow Cycle(string name, Func<LevelFile, string> get, Action<LevelFile, string> set, string[] values) =>
        new(name, get, l => set(l, values[(Array.IndexOf(values, get(l)) + values.Length - 1) % values.Length]), l => set(l, values[(Array.IndexOf(values, get(l)) + 1) % values.Length]));

    private static float Size(float value) => Math.Clamp(value, 0.25f, LevelLimits.Size);

    private static float Wrap(float degrees) => LevelGeometry.Round(((degrees % 360f) + 360f) % 360f);

    private static float Wrap180(float degrees) => LevelGeometry.Round((((degrees + 180f) % 360f) + 360f) % 360f - 180f);
}
