namespace Goo.Editor;

/// <summary>What a click on the level does: select and move, or place an element of a kind.</summary>
public enum EditorTool
{
    Select,
    Ball,
    Strut,
    Ground,
    Anchor,
    Spikes,
    Gear,
    Water,
    Wall,
    Decoration,
}
