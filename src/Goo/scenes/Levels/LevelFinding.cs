using System.Numerics;

namespace Goo.Scenes;

/// <summary>
/// One broken rule of a level: the line the loader refuses the level with, and the element it is
/// about — its part, its index in that part's list (−1 for the part as a whole) and, where the
/// element has one, its place in the world — so the editor can show it where it is wrong.
/// </summary>
public sealed record LevelFinding(LevelPart Part, int Index, Vector2? Position, string Message);

/// <summary>The parts of a level file a finding can be about.</summary>
public enum LevelPart
{
    Level,
    Theme,
    Camera,
    Goo,
    Ground,
    Ball,
    Strut,
    Goal,
    Anchor,
    Queen,
    Hurdle,
    Wall,
    Mover,
    Sleepers,
}
