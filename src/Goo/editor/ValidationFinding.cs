using System.Text.RegularExpressions;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// What the level loader would refuse the level for, tied to the element it names: the checks
/// report "field: reason", and the field's list and index say which element is wrong.
/// </summary>
public sealed partial record ValidationFinding(string Message, LevelElement? Element)
{
    public static ValidationFinding? Of(LevelFile level)
    {
        var problem = LevelValidator.Check(level);
        return problem is null ? null : new ValidationFinding(problem, ElementNamed(problem, level));
    }

    /// <summary>The element a finding's field names, or null for one about the level as a whole.</summary>
    internal static LevelElement? ElementNamed(string problem, LevelFile level)
    {
        var match = IndexedField().Match(problem);
        if (match.Success)
        {
            var index = int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            ElementKind? kind = match.Groups[1].Value switch
            {
                "ground" => ElementKind.Ground,
                "balls" => ElementKind.Ball,
                "struts" => ElementKind.Strut,
                "anchors" => ElementKind.Anchor,
                "hurdles" => ElementKind.Hurdle,
                "walls" => ElementKind.Wall,
                "movers" => ElementKind.Decoration,
                _ => null,
            };
            return kind is { } k ? new LevelElement(k, index) : null;
        }
        if (problem.StartsWith("queen", StringComparison.Ordinal))
        {
            return LevelElement.Queen;
        }
        if (problem.StartsWith("goal", StringComparison.Ordinal))
        {
            return LevelElement.Goal;
        }
        if (problem.StartsWith("camera", StringComparison.Ordinal))
        {
            return LevelElement.Camera;
        }
        // "spawn ball 'id' has no strut" and "sleepers.spawnAt: 'id' ..." name a ball by its id.
        var named = QuotedId().Match(problem);
        if (named.Success && (problem.StartsWith("balls", StringComparison.Ordinal) || problem.StartsWith("sleepers", StringComparison.Ordinal)))
        {
            var at = Array.FindIndex(level.balls ?? [], b => b?.id == named.Groups[1].Value);
            return at >= 0 ? new LevelElement(ElementKind.Ball, at) : null;
        }
        return null;
    }

    [GeneratedRegex(@"^(\w+)\[(\d+)\]")]
    private static partial Regex IndexedField();

    [GeneratedRegex(@"'([^']*)'")]
    private static partial Regex QuotedId();
}
