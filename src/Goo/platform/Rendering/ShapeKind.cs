namespace Goo.Platform;

/// <summary>The outline a <see cref="ShapeRenderer"/> fills.</summary>
public enum ShapeKind
{
    Circle,
    RoundedBox,
    Polygon,
}
