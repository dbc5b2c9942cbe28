using System.Text;
using System.Text.Json;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>
/// One save of a draft into the player's level folder, in two halves: <see cref="Write"/> lays
/// the level out and writes the file, reading only what was taken when the save was made, so it
/// may run off the frame thread (a level of thousands of balls takes a visible while);
/// <see cref="Finish"/> then tells the draft, on the frame thread, that its file holds what was
/// taken. Edits made in between stay edits the file does not have.
/// </summary>
public sealed class LevelSave
{
    private readonly LevelDraft draft;
    private readonly string path;
    private readonly byte[] taken;
    private readonly string? original;
    private string? text;
    private string? failure;

    internal LevelSave(LevelDraft draft, string fileName, string path)
    {
        this.draft = draft;
        this.path = path;
        FileName = fileName;
        taken = draft.Snapshot();
        original = draft.Text;
    }

    public string FileName { get; }

    /// <summary>Writes the level as it was taken, through a temporary file renamed over the old one, so a kill leaves the old file or the new one whole.</summary>
    public void Write()
    {
        try
        {
            var level = JsonSerializer.Deserialize(taken, LevelJsonContext.Default.LevelFile)!;
            var written = LevelWriter.Write(level, original);
            PrivateFiles.EnsureFolder(Path.GetDirectoryName(path)!);
            PrivateFiles.WriteAtomically(path, Encoding.UTF8.GetBytes(written));
            text = written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = $"{FileName} could not be saved: {e.Message}";
        }
    }

    /// <summary>Once <see cref="Write"/> is done: the draft learns what its file holds; false and why when the file could not be written.</summary>
    public bool Finish(out string? error)
    {
        if (text is null)
        {
            error = failure ?? $"{FileName} was not written";
            Log.Warning($"my levels: {error}");
            return false;
        }
        draft.Saved(FileName, text, taken);
        Log.Info($"my levels: saved {FileName}");
        error = null;
        return true;
    }
}
