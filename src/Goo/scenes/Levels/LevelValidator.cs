using System.Numerics;

namespace Goo.Scenes;

/// <summary>The rules the level list and a level file must meet before a scene is built from them; the first broken rule is named.</summary>
public static class LevelValidator
{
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

    /// <summary>The first broken rule, as the loader refuses the level with it; null when the level may be played.</summary>
    public static string? Check(LevelFile level) => Findings(level) is [var first, ..] ? first.Message : null;

    /// <summary>Every broken rule of the level, in the order the loader names them, each with the element it is about.</summary>
    public static IReadOnlyList<LevelFinding> Findings(LevelFile level) => LevelRules.Run(level);

    /// <summary>The first part of the file that is absent or null, which every later rule relies on.</summary>
    internal static string? MissingPart(LevelFile level)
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
    internal static string? TooMany(LevelFile level)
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

    /// <summary>A colour written "#rrggbb", as the scene builder reads it.</summary>
    internal static uint? Colour(string? text) =>
        text is { Length: 7 } && text[0] == '#' && uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var rgb)
            ? rgb
            : null;
}
