using System.Text.Json;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// The level being edited: its model, the edits made to it with their undo and redo, the
/// selection, and what the level loader would say about it now, checked after every change.
/// </summary>
public sealed class LevelDocument
{
    private readonly List<LevelElement> selection = new();
    private byte[]? liveStart;
    private string liveLabel = "";

    public LevelDocument(LevelFile level)
        : this(new LevelDraft(level, fileName: null, text: null, copiedFrom: null))
    {
    }

    public LevelDocument(LevelDraft draft)
    {
        Draft = draft;
        Revalidate();
    }

    /// <summary>The level with the file of the player's level folder it belongs to, and the text a save keeps the layout of.</summary>
    public LevelDraft Draft { get; private set; }

    public LevelFile Level
    {
        get => Draft.Level;
        private set => Draft.Level = value;
    }

    public EditHistory History { get; } = new();

    /// <summary>Counts every change to the model or the selection, so views know when to look again.</summary>
    public int Revision { get; private set; }

    /// <summary>Counts changes to the model alone, so the drawn level follows only when it changed (ending a drag changes nothing more).</summary>
    public int ModelRevision { get; private set; }

    /// <summary>Every rule the level breaks, each with the element it is about; none for a level the loader takes.</summary>
    public IReadOnlyList<ValidationFinding> Findings { get; private set; } = [];

    /// <summary>The rule the loader would name in refusing the level; null for a level it takes.</summary>
    public ValidationFinding? Finding => Findings.Count > 0 ? Findings[0] : null;

    public bool IsValid => Finding is null;

    public IReadOnlyList<LevelElement> Selection => selection;

    /// <summary>Makes one edit that undo takes back whole; an edit that changes nothing is not kept.</summary>
    public bool Edit(string label, Action<LevelFile> change)
    {
        var before = Bytes(Level);
        change(Level);
        return Commit(label, before);
    }

    /// <summary>Starts an edit that follows the pointer over many frames (a drag) and is kept as one.</summary>
    public void BeginLive(string label)
    {
        liveStart ??= Bytes(Level);
        liveLabel = label;
    }

    /// <summary>
    /// Says that a frame of the live edit changed the model in place. Views follow at once; the
    /// loader's rules are checked once, when the edit ends, not on every frame of it.
    /// </summary>
    public void LiveChanged()
    {
        if (liveStart is null)
        {
            return;
        }
        Revision++;
        ModelRevision++;
    }

    public bool EndLive()
    {
        if (liveStart is not { } before)
        {
            return false;
        }
        liveStart = null;
        return Commit(liveLabel, before, shown: true);
    }

    public bool IsLive => liveStart is not null;

    /// <summary>What the live edit under way does ("move", "resize"), or null when none is.</summary>
    public string? LiveLabel => liveStart is null ? null : liveLabel;

    public bool Undo() => Restore(History.Undo());

    public bool Redo() => Restore(History.Redo());

    /// <summary>Puts another level in place (a new or opened file); the old one's history goes.</summary>
    public void Replace(LevelDraft draft)
    {
        liveStart = null;
        Draft = draft;
        History.Clear();
        selection.Clear();
        Changed();
    }

    /// <summary>The level was saved (the draft knows its file holds it now): the title and the kept copy look again.</summary>
    public void Saved() => Revision++;

    public void Select(IEnumerable<LevelElement> elements, bool add = false)
    {
        if (!add)
        {
            selection.Clear();
        }
        foreach (var e in elements)
        {
            if (!selection.Contains(e) && LevelGeometry.Exists(Level, e))
            {
                selection.Add(e);
            }
        }
        Revision++;
    }

    /// <summary>Adds the element to the selection, or takes it out when it is in already (shift-click).</summary>
    public void Toggle(LevelElement e)
    {
        if (!selection.Remove(e))
        {
            selection.Add(e);
        }
        Revision++;
    }

    public bool IsSelected(LevelElement e) => selection.Contains(e);

    /// <summary>The model as the level file's JSON, to compare and to save.</summary>
    public static byte[] Bytes(LevelFile level) => JsonSerializer.SerializeToUtf8Bytes(level, LevelJsonContext.Default.LevelFile);

    /// <param name="shown">The model stands as the views last saw it (the last frame of a drag), so they need not look again.</param>
    private bool Commit(string label, byte[] before, bool shown = false)
    {
        var after = Bytes(Level);
        if (before.AsSpan().SequenceEqual(after))
        {
            Revalidate();
            Revision++;
            return false;
        }
        History.Record(label, before, after);
        if (shown)
        {
            Revision++;
            Revalidate();
        }
        else
        {
            Changed();
        }
        return true;
    }

    private bool Restore(LevelFile? level)
    {
        if (level is null)
        {
            return false;
        }
        liveStart = null;
        Level = level;
        selection.RemoveAll(e => !LevelGeometry.Exists(Level, e));
        Changed();
        return true;
    }

    private void Changed()
    {
        Revision++;
        ModelRevision++;
        Revalidate();
    }

    private void Revalidate()
    {
        var before = Finding;
        Findings = ValidationFinding.Of(Level);
        if (Finding is not null && Finding.Message != before?.Message)
        {
            Log.Info($"editor: the level would be refused: {Finding.Message}");
        }
    }
}
