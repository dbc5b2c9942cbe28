namespace Goo.Scenes;

/// <summary>
/// A level open in the editor: the level as it is being edited, the file of the player's level
/// folder it belongs to (none until it is saved there: a new level, or a copy of a shipped or
/// dropped one) and the text it was read from, whose layout a save keeps.
/// </summary>
public sealed class LevelDraft
{
    internal LevelDraft(LevelFile level, string? fileName, string? text, string? copiedFrom)
    {
        Level = level;
        FileName = fileName;
        Text = text;
        CopiedFrom = copiedFrom;
    }

    public LevelFile Level { get; set; }

    /// <summary>The file name in the player's level folder; null while the level has none there.</summary>
    public string? FileName { get; internal set; }

    /// <summary>The shipped level or outside file this draft is a copy of, for the title bar.</summary>
    public string? CopiedFrom { get; }

    /// <summary>What the file held when it was opened or last saved.</summary>
    internal string? Text { get; set; }

    /// <summary>The level as its file would hold it now.</summary>
    public string Write() => LevelWriter.Write(Level, Text);

    /// <summary>Edits not yet saved: the level no longer writes what its file holds (a whole write: ask on demand, not every frame).</summary>
    public bool HasChanges => Text is null || Write() != Text;

    /// <summary>A file name to offer for save-as: the current one, or one made from what the draft is a copy of or its name.</summary>
    public string SuggestedFileName =>
        FileName ?? LevelLibrary.FileNameFrom(CopiedFrom is null ? Level.name ?? "" : Path.GetFileNameWithoutExtension(CopiedFrom));
}
