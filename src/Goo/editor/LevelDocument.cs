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
    private LevelFile? liveStart;
    private string liveLabel = "";

    public LevelDocument(LevelFile level, string? path = null)
    {
        Level = level;
        Path = path;
        Revalidate();
    }

    public LevelFile Level { get; private set; }

    /// <summary>The file the level was opened from or last saved to; null until it has one.</summary>
    public string? Path { get; set; }

    public EditHistory History { get; } = new();

    /// <summary>Counts every change to the model or the selection, so views know when to look again.</summary>
    public int Revision { get; private set; }

    /// <summary>Counts changes to the model alone, so the drawn level is rebuilt only when it changed.</summary>
    public int ModelRevision { get; private set; }

    /// <summary>True when the model holds edits its file does not.</summary>
    public bool Dirty { get; private set; }

    /// <summary>The first rule the level breaks, with the element it is about; null for a level the loader takes.</summary>
    public ValidationFinding? Finding { get; private set; }

    public bool IsValid => Finding is null;

    public IReadOnlyList<LevelElement> Selection => selection;

    /// <summary>Makes one edit that undo takes back whole; an edit that changes nothing is not kept.</summary>
    public bool Edit(string label, Action<LevelFile> change)
    {
        var before = LevelCopy.Of(Level);
        change(Level);
        return Commit(label, before);
    }

    /// <summary>Starts an edit that follows the pointer over many frames (a drag) and is kept as one.</summary>
    public void BeginLive(string label)
    {
        liveStart ??= LevelCopy.Of(Level);
        liveLabel = label;
    }

    /// <summary>Applies one frame of a live edit to the model, from the state it began in.</summary>
    public void Live(Action<LevelFile> fromStart)
    {
        if (liveStart is null)
        {
            return;
        }
        Level = LevelCopy.Of(liveStart);
        fromStart(Level);
        Changed();
    }

    public bool EndLive()
    {
        if (liveStart is not { } before)
        {
            return false;
        }
        liveStart = null;
        return Commit(liveLabel, before);
    }

    public bool IsLive => liveStart is not null;

    public bool Undo() => Restore(History.Undo());

    public bool Redo() => Restore(History.Redo());

    /// <summary>Puts another level in place (a new or opened file); the old one's history goes.</summary>
    public void Replace(LevelFile level, string? path)
    {
        liveStart = null;
        Level = level;
        Path = path;
        History.Clear();
        selection.Clear();
        Dirty = false;
        Changed();
    }

    public void MarkSaved(string path)
    {
        Path = path;
        Dirty = false;
        Revision++;
    }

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

    /// <summary>A level to start from: ground, a small joined structure with its spawn ball and the queen, the goal above and the walls.</summary>
    public static LevelFile NewLevel() => new()
    {
        name = "New level",
        hint = "Build up to the pipe",
        camera = new LevelCamera { position = [0f, 1f], orthographicSize = 6f, minX = -20f, maxX = 20f, minY = -5f, maxY = 20f },
        ground = [new PolygonData { points = [[-14f, -6f], [14f, -6f], [14f, -2.5f], [-14f, -2.5f]] }],
        balls =
        [
            new BallData { id = "b1", position = [-1f, -2f], pinned = true },
            new BallData { id = "b2", position = [1f, -2f], pinned = true },
            new BallData { id = "b3", position = [0f, -0.3f], spawn = true },
        ],
        struts = [["b1", "b2"], ["b1", "b3"], ["b2", "b3"]],
        goal = new GoalData { position = [0f, 6f], facing = 270f },
        queen = new QueenData { position = [-1f, -1.4f], start = "b1", target = "b3" },
        walls = [new WallData { wall = "Bottom", position = [0f, -12f], size = [80f, 1f] }],
    };

    private bool Commit(string label, LevelFile before)
    {
        if (Bytes(before).AsSpan().SequenceEqual(Bytes(Level)))
        {
            Revalidate();
            Revision++;
            return false;
        }
        History.Record(label, before, LevelCopy.Of(Level));
        Dirty = true;
        Changed();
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
        Dirty = true;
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
        Finding = ValidationFinding.Of(Level);
        if (Finding is not null && Finding.Message != before?.Message)
        {
            Log.Info($"editor: the level would be refused: {Finding.Message}");
        }
    }
}
