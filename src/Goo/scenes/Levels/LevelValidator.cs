using System.Numerics;
using Goo.Gameplay;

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
        if (catalog.levels is null || catalog.levels.Any(f => string.IsNullOrWhiteSpace(f) || Path.GetFileName(f) != f))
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
        if (catalog.levels.Length > LevelLimits.Levels)
        {
            return $"levels: lists {catalog.levels.Length} levels, more than {LevelLimits.Levels}";
        }
        if (catalog.gooInLevel.Length == 0)
        {
            return "gooInLevel: needs at least one entry";
        }
        if (catalog.gooInLevel.Length > catalog.levels.Length + 2)
        {
            return $"gooInLevel: has {catalog.gooInLevel.Length} entries, more than the first-load entry and one per level";
        }
        if (catalog.levelRange != catalog.levels.Length)
        {
            return $"levelRange: is {catalog.levelRange} but {catalog.levels.Length} levels are listed";
        }
        var bad = Array.FindIndex(catalog.gooInLevel, n => n is < 0 or > LevelLimits.GooPerLevel);
        if (bad >= 0)
        {
            return $"gooInLevel[{bad}]: must lie between 0 and {LevelLimits.GooPerLevel}";
        }
        return Within("totalEnergyRange", catalog.totalEnergyRange, 1, LevelLimits.EnergyCap)
            ?? Within("deductEnergyAmount", catalog.deductEnergyAmount, 0, LevelLimits.EnergyCap)
            ?? Within("buyEnergyAmount", catalog.buyEnergyAmount, 0, LevelLimits.RewardAmount)
            ?? Within("buyGooAmount", catalog.buyGooAmount, 0, LevelLimits.RewardAmount)
            ?? Within("defaultBlackGoo", catalog.defaultBlackGoo, 0, LevelLimits.DefaultBlackGoo)
            ?? (catalog.deductEnergyAmount > catalog.totalEnergyRange
                ? $"deductEnergyAmount: a level costs {catalog.deductEnergyAmount} energy, more than the cap totalEnergyRange {catalog.totalEnergyRange}"
                : null);
    }

    /// <summary>
    /// The rules every other rule, and any code that walks the level, relies on: no part absent
    /// or null, and no list longer than a machine can hold. Null when the level has its shape.
    /// </summary>
    public static string? CheckShape(LevelFile level) =>
        MissingPart(level) is { } missing ? $"{missing}: is missing" : TooMany(level);

    public static string? Check(LevelFile level)
    {
        var missing = MissingPart(level);
        if (missing is not null)
        {
            return $"{missing}: is missing";
        }
        if (string.IsNullOrWhiteSpace(level.name))
        {
            return "name: is empty";
        }
        var tooMany = TooMany(level);
        if (tooMany is not null)
        {
            return tooMany;
        }
        if (level.name.Length > LevelLimits.TextLength || level.hint?.Length > LevelLimits.TextLength)
        {
            return $"name, hint: must be at most {LevelLimits.TextLength} characters";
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
            if (Position(ball.position) is null)
            {
                return $"balls[{i}].position: {NeedsPosition}";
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
        if (Position(level.queen.position) is null)
        {
            return $"queen.position: {NeedsPosition}";
        }
        if (Position(level.goal.position) is null)
        {
            return $"goal.position: {NeedsPosition}";
        }
        if (!IsAngle(level.goal.facing))
        {
            return $"goal.facing: {NeedsAngle}";
        }
        var goo = CheckGoo(level.goo);
        if (goo is not null)
        {
            return $"goo.{goo}";
        }
        var colours = CheckColours(level);
        if (colours is not null)
        {
            return colours;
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
            if (string.IsNullOrWhiteSpace(level.anchors[i].group) || Position(level.anchors[i].position) is null)
            {
                return $"anchors[{i}]: needs a group name and a position within ±{LevelLimits.World} m";
            }
        }
        for (var i = 0; i < level.hurdles.Length; i++)
        {
            var hurdle = level.hurdles[i];
            if (!HurdleTypes.Contains(hurdle.type))
            {
                return $"hurdles[{i}].type: '{hurdle.type}' is not Spicke, Gear or Water";
            }
            if (Position(hurdle.position) is null || Size(hurdle.size) is null)
            {
                return $"hurdles[{i}]: {NeedsPlace}";
            }
            if (!IsAngle(hurdle.rotation) || !IsAngle(hurdle.spin))
            {
                return $"hurdles[{i}]: rotation and spin {NeedsAngle}";
            }
            if (hurdle.move is { } move && (move.movementAxis is not ("X_Axis" or "Y_Axis")
                || !(MathF.Abs(move.delta) <= LevelLimits.Motion) || !(MathF.Abs(move.speed) <= LevelLimits.Motion)))
            {
                return $"hurdles[{i}].move: needs movementAxis X_Axis or Y_Axis, and delta and speed within ±{LevelLimits.Motion}";
            }
        }
        var walls = CheckWalls(level.walls);
        if (walls is not null)
        {
            return walls;
        }
        for (var i = 0; i < level.movers.Length; i++)
        {
            var problem = CheckMover(level.movers[i]);
            if (problem is not null)
            {
                return $"movers[{i}]{problem}";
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
        var camera = CheckCamera(level.camera);
        if (camera is not null)
        {
            return $"camera: {camera}";
        }
        return level.counter is < 0 or > 40 ? "counter: must lie between 0 and 40" : null;
    }

    private static readonly string NeedsPosition = $"needs two numbers within ±{LevelLimits.World} m";
    private static readonly string NeedsPlace = $"needs a position within ±{LevelLimits.World} m and a size above 0 and at most {LevelLimits.Size} m";
    private static readonly string NeedsAngle = $"must lie within ±{LevelLimits.Angle} degrees";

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
            ?? (level.movers.Any(m => m.rotateDirection is null || m.kind is null || m.movementAxis is null || m.shape is null) ? "movers[]" : null)
            ?? (level.hurdles.Any(h => h.type is null) ? "hurdles[].type" : null)
            ?? (level.walls.Any(w => w.wall is null) ? "walls[].wall" : null)
            ?? (level.queen.start is null || level.queen.target is null ? "queen.start" : null)
            ?? (level.goo.afterAttachState is null ? "goo.afterAttachState" : null);
    }

    /// <summary>Lists longer than any real level needs, which would only exhaust the machine.</summary>
    private static string? TooMany(LevelFile level)
    {
        (string Name, int Count, int Limit)[] lists =
        [
            ("balls", level.balls.Length, LevelLimits.Balls), ("struts", level.struts.Length, LevelLimits.Struts),
            ("ground", level.ground.Length, LevelLimits.GroundPieces), ("anchors", level.anchors.Length, LevelLimits.Anchors),
            ("hurdles", level.hurdles.Length, LevelLimits.Hurdles), ("walls", level.walls.Length, LevelLimits.Walls),
            ("movers", level.movers.Length, LevelLimits.Movers), ("sleepers.spawnAt", level.sleepers?.spawnAt.Length ?? 0, LevelLimits.Balls),
        ];
        foreach (var (name, count, limit) in lists)
        {
            if (count > limit)
            {
                return $"{name}: {count} entries, more than {limit}";
            }
        }
        return null;
    }

    private static string? CheckGoo(GooTemplate goo)
    {
        if (!(goo.radius > 0.05f && goo.radius < 2f))
        {
            return "radius: must lie between 0.05 and 2";
        }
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

    private static string? CheckColours(LevelFile level)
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
                return $"{field}: '{value}' {NotAColour}";
            }
        }
        var ground = Array.FindIndex(level.ground, g => g.color is not null && Colour(g.color) is null);
        if (ground >= 0)
        {
            return $"ground[{ground}].color: '{level.ground[ground].color}' {NotAColour}";
        }
        return null;
    }

    private const string NotAColour = "is not a colour written #rrggbb";

    private static string? CheckWalls(WallData[] walls)
    {
        for (var i = 0; i < walls.Length; i++)
        {
            var wall = walls[i];
            if (!WallNames.Contains(wall.wall))
            {
                return $"walls[{i}].wall: '{wall.wall}' is not Left, Right, Top or Bottom";
            }
            if (Position(wall.position) is null || Size(wall.size) is null)
            {
                return $"walls[{i}]: {NeedsPlace}";
            }
        }
        // Without a bottom wall fallen balls are never taken off the stock, so running out of goo never comes.
        return walls.Any(w => w.wall == "Bottom") ? null : "walls: needs a Bottom wall to catch fallen balls";
    }

    private static string? CheckMover(MoverData mover)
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
        if (mover.rotateDirection.Length != 3 || !mover.rotateDirection.All(IsAngle))
        {
            return $".rotateDirection: needs three values that {NeedsAngle}";
        }
        var motion = new[] { mover.delta, mover.speed, mover.waveValue };
        return motion.All(v => MathF.Abs(v) <= LevelLimits.Motion) ? null : $": delta, speed and waveValue must lie within ±{LevelLimits.Motion}";
    }

    private static string? CheckCamera(LevelCamera cam)
    {
        if (!(cam.orthographicSize >= LevelLimits.OrthographicSizeMin && cam.orthographicSize <= LevelLimits.OrthographicSizeMax))
        {
            return $"orthographicSize must lie between {LevelLimits.OrthographicSizeMin} and {LevelLimits.OrthographicSizeMax}";
        }
        if (Position(cam.position) is null || Position([cam.minX, cam.minY]) is null || Position([cam.maxX, cam.maxY]) is null)
        {
            return $"position and bounds need numbers within ±{LevelLimits.World} m";
        }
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

    private static string? Within(string name, int value, int low, int high) =>
        value < low || value > high ? $"{name}: must lie between {low} and {high}" : null;

    /// <summary>A point inside the level's world: two finite numbers within ±<see cref="LevelLimits.World"/>.</summary>
    internal static Vector2? Position(float[]? values) =>
        values is { Length: 2 } && MathF.Abs(values[0]) <= LevelLimits.World && MathF.Abs(values[1]) <= LevelLimits.World
            ? new Vector2(values[0], values[1])
            : null;

    internal static Vector2? Size(float[]? values) =>
        values is { Length: 2 } && values[0] > 0 && values[1] > 0 && values[0] <= LevelLimits.Size && values[1] <= LevelLimits.Size
            ? new Vector2(values[0], values[1])
            : null;

    private static bool IsAngle(float degrees) => MathF.Abs(degrees) <= LevelLimits.Angle;

    /// <summary>A colour written "#rrggbb", as the scene builder reads it.</summary>
    internal static uint? Colour(string? text) =>
        text is { Length: 7 } && text[0] == '#' && uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var rgb)
            ? rgb
            : null;

    private static string? CheckPolygon(float[][] points)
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
