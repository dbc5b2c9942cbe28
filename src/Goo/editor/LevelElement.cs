namespace Goo.Editor;

/// <summary>The kinds of thing a level file places in the world.</summary>
public enum ElementKind
{
    Ground,
    GroundCorner,
    Ball,
    Strut,
    Goal,
    Queen,
    Anchor,
    Hurdle,
    Wall,
    Decoration,
    Camera,
}

/// <summary>One element of the level being edited: its kind, its place in its list and, for a ground corner, which corner.</summary>
public readonly record struct LevelElement(ElementKind Kind, int Index = 0, int Corner = -1)
{
    public static readonly LevelElement Goal = new(ElementKind.Goal);
    public static readonly LevelElement Queen = new(ElementKind.Queen);
    public static readonly LevelElement Camera = new(ElementKind.Camera);

    /// <summary>The ground piece a corner belongs to, or the element itself.</summary>
    public LevelElement Owner() => Kind == ElementKind.GroundCorner ? new LevelElement(ElementKind.Ground, Index) : this;
}
