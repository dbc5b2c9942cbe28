using System.Numerics;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>One rule the level breaks, as the loader would refuse it, tied to the element it is about and the place to mark it.</summary>
public sealed record ValidationFinding(string Message, LevelElement? Element, Vector2? Position)
{
    /// <summary>Every rule the level breaks, in the loader's order: the first is the one its refusal names.</summary>
    public static IReadOnlyList<ValidationFinding> Of(LevelFile level) =>
        LevelValidator.Findings(level).Select(f => new ValidationFinding(f.Message, ElementOf(f), f.Position)).ToArray();

    private static LevelElement? ElementOf(LevelFinding finding)
    {
        ElementKind? kind = finding.Part switch
        {
            LevelPart.Ground => ElementKind.Ground,
            LevelPart.Ball => ElementKind.Ball,
            LevelPart.Strut => ElementKind.Strut,
            LevelPart.Anchor => ElementKind.Anchor,
            LevelPart.Hurdle => ElementKind.Hurdle,
            LevelPart.Wall => ElementKind.Wall,
            LevelPart.Mover => ElementKind.Decoration,
            LevelPart.Goal => ElementKind.Goal,
            LevelPart.Queen => ElementKind.Queen,
            LevelPart.Camera => ElementKind.Camera,
            _ => null,
        };
        var single = kind is ElementKind.Goal or ElementKind.Queen or ElementKind.Camera;
        return kind is { } k && (single || finding.Index >= 0) ? new LevelElement(k, single ? 0 : finding.Index) : null;
    }
}
