namespace Goo.Platform;

/// <summary>Where a text's anchor point sits on its line: at its left end, centre or right end.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
