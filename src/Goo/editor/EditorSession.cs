using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// What the editor keeps while its scene is rebuilt between editing and play-testing: the open
/// level, the clipboard, the tool, the grid and where the view was.
/// </summary>
public static class EditorSession
{
    private static LevelDocument? document;

    /// <summary>The open level; a new one until the player opens another.</summary>
    public static LevelDocument Document => document ??= new LevelDocument(LevelDocument.NewLevel());

    public static bool HasDocument => document is not null;

    public static LevelFile? Clipboard { get; set; }

    public static EditorTool Tool { get; set; } = EditorTool.Select;

    public static bool GridShown { get; set; } = true;

    /// <summary>Grid step in metres that moves and placements snap to while the grid is shown.</summary>
    public static float GridStep { get; set; } = 0.5f;

    /// <summary>The editor camera's place and zoom, kept across a play-test; null starts at the level's own view.</summary>
    public static (System.Numerics.Vector2 Position, float Size)? View { get; set; }

    /// <summary>The level list whose tuning a play-test uses (energy and goo rules, the first-load goo).</summary>
    public static LevelCatalog Catalog { get; set; } = new();

    /// <summary>Where levels made here are saved when they have no file yet: the data folder's levels/.</summary>
    public static string? LevelFolder { get; set; }

    public static void Open(LevelFile level, string? path)
    {
        Document.Replace(level, path);
        View = null;
    }

    /// <summary>Forgets the open level (tests start each from a clean editor).</summary>
    public static void Reset()
    {
        document = null;
        Clipboard = null;
        Tool = EditorTool.Select;
        GridShown = true;
        View = null;
        PlayTest.Reset();
    }

    /// <summary>The data folder's levels/ next to the player's store, or null while the store lives in memory only.</summary>
    public static string? DefaultLevelFolder() =>
        Prefs.Store.FilePath is { } store && System.IO.Path.GetDirectoryName(store) is { Length: > 0 } root ? System.IO.Path.Combine(root, "levels") : null;
}
