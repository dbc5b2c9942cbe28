using System.Text;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// Keeps the edits not yet saved on disk as they are made, so that a crash, a kill or a closed
/// window loses none of them: the next time the editor opens it takes them up again. The copy
/// lives in a folder of the level folder that the level list does not show, and goes once the
/// level is saved or its edits are dropped.
/// </summary>
public static class EditorRecovery
{
    public const string FolderName = ".unsaved";
    private const string LevelFile = "level.json";
    private const string OriginFile = "file-name.txt";

    // A level's file name is at most a few dozen characters.
    private const long OriginFileBytes = 4096;

    private static int keptRevision = -1;

    /// <summary>Writes the open level's unsaved edits after each finished change (not each frame of a drag); a save clears the copy.</summary>
    public static void Keep(LevelDocument document)
    {
        if (document.Revision == keptRevision || document.IsLive || Folder() is not { } folder)
        {
            return;
        }
        keptRevision = document.Revision;
        try
        {
            if (!document.Draft.HasChanges)
            {
                Clear(folder);
                return;
            }
            PrivateFiles.EnsureFolder(Path.GetDirectoryName(folder)!);
            PrivateFiles.EnsureFolder(folder);
            PrivateFiles.WriteAtomically(Path.Combine(folder, OriginFile), Encoding.UTF8.GetBytes(document.Draft.FileName ?? ""));
            // Plain JSON, not the laid-out file a save writes: this is written after every edit and must stay quick for the largest levels.
            PrivateFiles.WriteAtomically(Path.Combine(folder, LevelFile), LevelDocument.Bytes(document.Level));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not stop the editing; the edits still live in memory.
            Log.Warning($"editor: the unsaved edits could not be kept on disk: {e.Message}");
        }
    }

    /// <summary>
    /// The unsaved edits kept by an earlier run, on the file they belong to when it is still
    /// there, or null when there are none (or they cannot be read, which is logged).
    /// </summary>
    public static LevelDraft? TakeUp()
    {
        if (Folder() is not { } folder || !File.Exists(Path.Combine(folder, LevelFile)))
        {
            return null;
        }
        try
        {
            var text = PrivateFiles.ReadBoundedText(Path.Combine(folder, LevelFile), LevelLibrary.MaxFileBytes);
            var level = LevelLoader.ParseLevel(text, LevelFile, out var error);
            if (level is null || LevelValidator.CheckShape(level) is { } shape)
            {
                Log.Warning($"editor: the unsaved edits of an earlier run cannot be read and stay in {folder}: {error}");
                return null;
            }
            var origin = File.Exists(Path.Combine(folder, OriginFile)) ? PrivateFiles.ReadBoundedText(Path.Combine(folder, OriginFile), OriginFileBytes).Trim() : "";
            var own = origin.Length > 0 && EditorSession.Library is { } library ? library.Open(origin, out _) : null;
            if (own is not null)
            {
                own.Level = level;
                return own;
            }
            return new LevelDraft(level, fileName: null, text: null, copiedFrom: null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"editor: the unsaved edits of an earlier run cannot be read: {e.Message}");
            return null;
        }
    }

    internal static void Reset() => keptRevision = -1;

    private static string? Folder() => EditorSession.Library is { } library ? Path.Combine(library.Folder, FolderName) : null;

    private static void Clear(string folder)
    {
        foreach (var name in (string[])[LevelFile, OriginFile])
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
    }
}
