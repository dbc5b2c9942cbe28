namespace Goo.Platform;

/// <summary>Where a label's lines sit vertically in its rectangle.</summary>
public enum UiTextAnchor
{
    Top,
    Middle,
    Bottom,
}
