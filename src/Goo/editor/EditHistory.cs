using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// The undo and redo stacks of a level being edited. Each edit is kept as the level before and
/// after it, so undoing restores exactly what was there, whatever the edit touched. They are kept
/// as the level file's JSON: compact, and already made to tell whether the edit changed anything.
/// </summary>
public sealed class EditHistory
{
    /// <summary>Edits older than this many are forgotten; a level is a few kilobytes, so this is generous.</summary>
    public const int Depth = 500;

    private readonly LinkedList<Step> done = new();
    private readonly Stack<Step> undone = new();

    public bool CanUndo => done.Count > 0;

    public bool CanRedo => undone.Count > 0;

    /// <summary>What the next undo takes back, for the button's caption.</summary>
    public string? UndoLabel => done.Last?.Value.Label;

    public string? RedoLabel => undone.Count > 0 ? undone.Peek().Label : null;

    public void Record(string label, byte[] before, byte[] after)
    {
        done.AddLast(new Step(label, before, after));
        if (done.Count > Depth)
        {
            done.RemoveFirst();
        }
        undone.Clear();
    }

    /// <summary>The level as it was before the last edit, or null when there is nothing to undo.</summary>
    public LevelFile? Undo()
    {
        if (done.Last is not { } last)
        {
            return null;
        }
        done.RemoveLast();
        undone.Push(last.Value);
        return LevelCopy.From(last.Value.Before);
    }

    public LevelFile? Redo()
    {
        if (undone.Count == 0)
        {
            return null;
        }
        var step = undone.Pop();
        done.AddLast(step);
        return LevelCopy.From(step.After);
    }

    public void Clear()
    {
        done.Clear();
        undone.Clear();
    }

    private sealed record Step(string Label, byte[] Before, byte[] After);
}
