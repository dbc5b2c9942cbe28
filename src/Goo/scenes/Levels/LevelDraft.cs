using System.Text.Json;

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
        baseline = Serialized(level);
    }

    /// <summary>The level as it was opened or last saved, which edits are told from; null while it holds edits no file has.</summary>
    private byte[]? baseline;

    public LevelFile Level { get; set; }

    /// <summary>The file name in the player's level folder; null while the level has none there.</summary>
    public string? FileName { get; private set; }

    /// <summary>The shipped level or outside file this draft is a copy of, for the title bar.</summary>
    public string? CopiedFrom { get; }

    /// <summary>What the file held when it was opened or last saved.</summary>
    internal string? Text { get; private set; }

    /// <summary>The level as its file would hold it now.</summary>
    public string Write() => LevelWriter.Write(Level, Text);

    /// <summary>
    /// Edits made since the level was opened or last saved: work that leaving would lose. A new
    /// level or a copy nobody has touched has none. The whole level is compared: ask on demand, not every frame.
    /// </summary>
    public bool HasChanges => baseline is null || !Serialized(Level).AsSpan().SequenceEqual(baseline);

    /// <summary>The level holds edits no file has, whatever it is compared with (edits taken up from an earlier run).</summary>
    public void MarkUnsaved() => baseline = null;

    /// <summary>The file now holds the level as it stands, written as <paramref name="text"/>.</summary>
    /// <summary>The file now holds <paramref name="level"/> (the level as a save took it, serialized), written as <paramref name="text"/>.</summary>
    internal void Saved(string fileName, string text, byte[] level)
    {
        FileName = fileName;
        Text = text;
        baseline = level;
    }

    /// <summary>The level as it stands, for a save to write while editing goes on.</summary>
    internal byte[] Snapshot() => Serialized(Level);

    private static byte[] Serialized(LevelFile level) => JsonSerializer.SerializeToUtf8Bytes(level, LevelJsonContext.Default.LevelFile);

    /// <summary>A file name to offer for save-as: the current one, or one made from what the draft is a copy of or its name.</summary>
    public string SuggestedFileName =>
        FileName ?? LevelLibrary.FileNameFrom(CopiedFrom is null ? Level.name ?? "" : Path.GetFileNameWithoutExtension(CopiedFrom));
}
