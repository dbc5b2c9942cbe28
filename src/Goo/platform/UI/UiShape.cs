namespace Goo.Platform;

/// <summary>What a <see cref="UiImage"/> fills its rectangle with.</summary>
public enum UiShape
{
    Rectangle,
    RoundedRect,
    Circle,
    Icon,
}
