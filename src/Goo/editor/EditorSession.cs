using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// What the editor keeps while its scene is rebuilt between editing and play-testing: the open
/// level, the clipboard, the tool, the grid and where the view was.
/// </summary>
public static class EditorSession
{
    private static LevelDocument? document;

    /// <summary>The open level: the edits an earlier run left unsaved, else a new one, until the player opens another.</summary>
    public static LevelDocument Document => document ??= Start();

    private static string? recovered;

    /// <summary>What to say once, when the editor opened on edits an earlier run left unsaved.</summary>
    public static string? TakeRecovered()
    {
        var said = recovered;
        recovered = null;
        return said;
    }

    public static LevelFile? Clipboard { get; set; }

    /// <summary>
    /// The struts the last kept play-test structure could not bring along, with the model revision
    /// they belong to: they are marked in the level until the next change to it.
    /// </summary>
    public static (int ModelRevision, IReadOnlyList<BuiltStructure.Unkept> Struts)? Unkept { get; set; }

    public static EditorTool Tool { get; set; } = EditorTool.Select;

    public static bool GridShown { get; set; } = true;

    /// <summary>Grid step in metres that moves and placements snap to while the grid is shown.</summary>
    public static float GridStep { get; set; } = 0.5f;

    /// <summary>The editor camera's place and zoom, kept across a play-test; null starts at the level's own view.</summary>
    public static (System.Numerics.Vector2 Position, float Size)? View { get; set; }

    /// <summary>The level list whose tuning a play-test uses (energy and goo rules, the first-load goo).</summary>
    public static LevelCatalog Catalog { get; set; } = new();

    /// <summary>The folder levels made here are saved in, when not the data folder's levels/ (tests give their own).</summary>
    public static string? LevelFolder { get; set; }

    /// <summary>The player's level folder; null when the run has none.</summary>
    public static LevelLibrary? Library => LevelFolder is { } folder ? new LevelLibrary(folder) : LevelLibrary.OfThisRun;

    /// <summary>Puts a level in the editor: a new one, one of the player's, or a copy of a shipped or dropped file.</summary>
    public static void Open(LevelDraft draft)
    {
        // A save still being written belongs to the level being put away.
        EditorFiles.WaitForSave();
        Document.Replace(draft);
        View = null;
    }

    private static LevelDocument Start()
    {
        if (EditorRecovery.TakeUp() is not { } kept)
        {
            return new LevelDocument(LevelLibrary.New());
        }
        recovered = "these are the edits left unsaved last time: Save keeps them";
        kept.MarkUnsaved();
        return new LevelDocument(kept);
    }

    /// <summary>
    /// Opens a level dropped on the window, if one came; edits not yet saved are saved first, so
    /// that a drop never costs work. Returns what to tell the player, or null when none came.
    /// </summary>
    public static string? TakeDropped()
    {
        if (LevelDrop.TakePending() is not { } dropped)
        {
            return null;
        }
        var saved = Document.Draft.HasChanges ? EditorFiles.Save(Document) + "; " : "";
        if (Document.Draft.HasChanges)
        {
            return $"{saved}the dropped level was not opened, so that these edits are not lost";
        }
        Open(dropped);
        return $"{saved}opened the dropped level (a copy: Save puts it in your levels)";
    }

    /// <summary>Forgets the open level (tests start each from a clean editor).</summary>
    public static void Reset()
    {
        EditorFiles.WaitForSave();
        document = null;
        Clipboard = null;
        Unkept = null;
        Tool = EditorTool.Select;
        GridShown = true;
        View = null;
        LevelFolder = null;
        recovered = null;
        EditorRecovery.Reset();
        PlayTest.Reset();
    }
}
