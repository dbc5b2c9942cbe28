using System.Numerics;

namespace Goo.Scenes;

/// <summary>The rules a level file must meet before a scene is built from it; the first broken rule is named.</summary>
public static class LevelValidator
{
    private static readonly string[] HurdleTypes = ["Spicke", "Gear", "Water"];
    private static readonly string[] WallNames = ["Left", "Right", "Top", "Bottom"];
    private static readonly string[] AttachStates = ["FixedJoint", "MoveableJoint"];
    private static readonly string[] Axes = ["X_Axis", "Y_Axis", "Z_Axis"];
    private static readonly string[] MoverKinds = ["loop", "rotate"];

    public static string? Check(LevelCatalog catalog)
    {
        if (catalog.levels is null || catalog.levels.Any(string.IsNullOrWhiteSpace))
        {
            return "levels: must be a list of file names";
        }
        if (catalog.gooInLevel is null)
        {
            return "gooInLevel: is missing";
        }
        if (catalog.levels.Length == 0)
        {
            return "levels: lists no level";
        }
        if (catalog.gooInLevel.Length == 0)
        {
            return "gooInLevel: needs at least one entry";
        }
        if (catalog.levelRange != catalog.levels.Length)
        {
            return $"levelRange: is {catalog.levelRange} but {catalog.levels.Length} levels are listed";
        }
        if (catalog.totalEnergyRange <= 0 || catalog.deductEnergyAmount < 0 || catalog.buyEnergyAmount < 0
            || catalog.buyGooAmount < 0 || catalog.defaultBlackGoo < 0)
        {
            return "tuning: energy cap must be positive and amounts not negative";
        }
        return catalog.gooInLevel.Any(n => n < 0) ? "gooInLevel: entries must not be negative" : null;
    }

    public static string? Check(LevelFile level)
    {
        var missing = MissingPart(level);
        if (missing is not null)
        {
            return $"{missing}: is missing";
        }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < level.balls.Length; i++)
        {
            var ball = level.balls[i];
            if (string.IsNullOrWhiteSpace(ball.id))
            {
                return $"balls[{i}].id: is empty";
            }
            if (!ids.Add(ball.id))
            {
                return $"balls[{i}].id: '{ball.id}' is used twice";
            }
            if (Point(ball.position) is null)
            {
                return $"balls[{i}].position: needs two finite numbers";
            }
        }
        if (ids.Count == 0)
        {
            return "balls: the level needs a starting structure";
        }
        var neighbours = ids.ToDictionary(id => id, _ => 0, StringComparer.Ordinal);
        for (var i = 0; i < level.struts.Length; i++)
        {
            var strut = level.struts[i];
            if (strut.Length != 2 || !ids.Contains(strut[0]) || !ids.Contains(strut[1]) || strut[0] == strut[1])
            {
                return $"struts[{i}]: must name two different balls of the level";
            }
            neighbours[strut[0]]++;
            neighbours[strut[1]]++;
        }
        var spawns = level.balls.Where(b => b.spawn).ToArray();
        if (spawns.Length == 0)
        {
            return "balls: no ball is marked spawn";
        }
        var lonely = spawns.FirstOrDefault(b => neighbours[b.id] == 0);
        if (lonely is not null)
        {
            return $"balls: spawn ball '{lonely.id}' has no strut to walk along";
        }
        if (!ids.Contains(level.queen.start) || !ids.Contains(level.queen.target))
        {
            return "queen: start and target must name balls of the level";
        }
        if (!level.struts.Any(s => (s[0] == level.queen.start && s[1] == level.queen.target) || (s[1] == level.queen.start && s[0] == level.queen.target)))
        {
            return "queen: her start and target must be joined by a strut";
        }
        if (Point(level.queen.position) is null)
        {
            return "queen.position: needs two finite numbers";
        }
        if (Point(level.goal.position) is null)
        {
            return "goal.position: needs two finite numbers";
        }
        var goo = level.goo;
        if (!(goo.radius > 0.05f && goo.radius < 2f))
        {
            return "goo.radius: must lie between 0.05 and 2";
        }
        if (!(goo.lineRange > goo.radius * 2))
        {
            return "goo.lineRange: must reach past a ball's own width";
        }
        if (goo.minimumJoints < 1)
        {
            return "goo.minimumJoints: must be at least 1";
        }
        if (!AttachStates.Contains(goo.afterAttachState))
        {
            return $"goo.afterAttachState: '{goo.afterAttachState}' is not FixedJoint or MoveableJoint";
        }
        if (!(goo.completeTime > 0) || !(goo.draggerAwayLimit > 0))
        {
            return "goo: completeTime and draggerAwayLimit must be positive";
        }
        for (var i = 0; i < level.ground.Length; i++)
        {
            var problem = CheckPolygon(level.ground[i].points);
            if (problem is not null)
            {
                return $"ground[{i}].points: {problem}";
            }
        }
        for (var i = 0; i < level.anchors.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(level.anchors[i].group) || Point(level.anchors[i].position) is null)
            {
                return $"anchors[{i}]: needs a group name and a position";
            }
        }
        for (var i = 0; i < level.hurdles.Length; i++)
        {
            var hurdle = level.hurdles[i];
            if (!HurdleTypes.Contains(hurdle.type))
            {
                return $"hurdles[{i}].type: '{hurdle.type}' is not Spicke, Gear or Water";
            }
            if (Point(hurdle.position) is null || Size(hurdle.size) is null)
            {
                return $"hurdles[{i}]: needs a position and a positive size";
            }
        }
        for (var i = 0; i < level.walls.Length; i++)
        {
            var wall = level.walls[i];
            if (!WallNames.Contains(wall.wall))
            {
                return $"walls[{i}].wall: '{wall.wall}' is not Left, Right, Top or Bottom";
            }
            if (Point(wall.position) is null || Size(wall.size) is null)
            {
                return $"walls[{i}]: needs a position and a positive size";
            }
        }
        for (var i = 0; i < level.movers.Length; i++)
        {
            var mover = level.movers[i];
            if (!MoverKinds.Contains(mover.kind))
            {
                return $"movers[{i}].kind: '{mover.kind}' is not loop or rotate";
            }
            if (!Axes.Contains(mover.movementAxis))
            {
                return $"movers[{i}].movementAxis: '{mover.movementAxis}' is not X_Axis, Y_Axis or Z_Axis";
            }
            if (Point(mover.position) is null || Size(mover.size) is null || mover.rotateDirection.Length != 3)
            {
                return $"movers[{i}]: needs a position, a positive size and three rotation values";
            }
        }
        if (level.sleepers is { } sleepers)
        {
            var bad = sleepers.spawnAt.FirstOrDefault(id => !ids.Contains(id) || neighbours[id] == 0);
            if (bad is not null || sleepers.spawnAt.Length == 0)
            {
                return $"sleepers.spawnAt: '{bad}' must name balls of the level that have a strut";
            }
        }
        var cam = level.camera;
        if (!(cam.orthographicSize > 0) || cam.minX > cam.maxX || cam.minY > cam.maxY || Point(cam.position) is null)
        {
            return "camera: needs a positive size, a position and bounds with min ≤ max";
        }
        return level.counter is < 0 or > 40 ? "counter: must lie between 0 and 40" : null;
    }

    /// <summary>The first part of the file that is absent or null, which every later rule relies on.</summary>
    private static string? MissingPart(LevelFile level)
    {
        (string Name, object? Value)[] parts =
        [
            ("name", level.name), ("theme", level.theme), ("camera", level.camera), ("goo", level.goo), ("ground", level.ground), ("balls", level.balls),
            ("struts", level.struts), ("goal", level.goal), ("anchors", level.anchors), ("queen", level.queen),
            ("hurdles", level.hurdles), ("walls", level.walls), ("movers", level.movers),
        ];
        foreach (var (name, value) in parts)
        {
            if (value is null)
            {
                return name;
            }
        }
        string? FirstNull<T>(string name, T?[] items) where T : class
        {
            var at = Array.FindIndex(items, item => item is null);
            return at >= 0 ? $"{name}[{at}]" : null;
        }
        return FirstNull("ground", level.ground) ?? FirstNull("balls", level.balls) ?? FirstNull("struts", level.struts)
            ?? FirstNull("anchors", level.anchors) ?? FirstNull("hurdles", level.hurdles) ?? FirstNull("walls", level.walls)
            ?? FirstNull("movers", level.movers)
            ?? (level.ground.Any(g => g.points is null || g.points.Any(p => p is null)) ? "ground[].points" : null)
            ?? (level.struts.Any(s => s.Any(id => id is null)) ? "struts[]" : null)
            ?? (level.sleepers is { spawnAt: null } ? "sleepers.spawnAt" : null)
            ?? (level.movers.Any(m => m.rotateDirection is null || m.kind is null || m.movementAxis is null) ? "movers[]" : null)
            ?? (level.hurdles.Any(h => h.type is null) ? "hurdles[].type" : null)
            ?? (level.walls.Any(w => w.wall is null) ? "walls[].wall" : null)
            ?? (level.queen.start is null || level.queen.target is null ? "queen.start" : null)
            ?? (level.goo.afterAttachState is null ? "goo.afterAttachState" : null);
    }

    internal static Vector2? Point(float[]? values) =>
        values is { Length: 2 } && float.IsFinite(values[0]) && float.IsFinite(values[1]) ? new Vector2(values[0], values[1]) : null;

    internal static Vector2? Size(float[]? values) =>
        Point(values) is { } size && size.X > 0 && size.Y > 0 ? size : null;

    private static string? CheckPolygon(float[][] points)
    {
        if (points.Length is < 3 or > 8)
        {
            return "a polygon needs 3 to 8 points";
        }
        var corners = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            if (Point(points[i]) is not { } corner)
            {
                return $"point {i} needs two finite numbers";
            }
            corners[i] = corner;
        }
        var sign = 0;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var c = corners[(i + 2) % corners.Length];
            var cross = ((b.X - a.X) * (c.Y - b.Y)) - ((b.Y - a.Y) * (c.X - b.X));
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
}
