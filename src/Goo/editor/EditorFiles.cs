using System.Text;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// Saves the edited level into the player's level folder, and a won play-test beside it as the
/// level's solution: a level without a file of its own there (a new one, or a copy of a shipped
/// or dropped level) is saved under a name made from its title that no other level uses.
/// </summary>
public static class EditorFiles
{
    /// <summary>The folder of the level folder where solution replays live, one per level file.</summary>
    public const string SolutionFolder = "solutions";

    private static Pending? pending;
    private static bool again;

    /// <summary>A save being written off the frame thread, with what to say of the level it took.</summary>
    private sealed record Pending(LevelSave Save, Task Writing, LevelDocument Document, string? Refused);

    /// <summary>True while a save is being written.</summary>
    public static bool Saving => pending is not null;

    /// <summary>Saves the level at once; returns what to tell the player.</summary>
    public static string Save(LevelDocument document)
    {
        var earlier = WaitForSave();
        if (Prepare(document, out var error) is not { } save)
        {
            return $"not saved: {error}";
        }
        save.Write();
        return Said(save, document, document.Finding?.Message, earlier);
    }

    /// <summary>
    /// Saves the level as it stands while editing goes on: the file is laid out and written off
    /// the frame thread, and <see cref="TakeFinished"/> tells when it is done. A save asked for
    /// while one is written follows it.
    /// </summary>
    public static string SaveInBackground(LevelDocument document)
    {
        if (pending is not null)
        {
            again = true;
            return $"saving {pending.Save.FileName}…";
        }
        if (Prepare(document, out var error) is not { } save)
        {
            return $"not saved: {error}";
        }
        pending = new Pending(save, Task.Run(save.Write), document, document.Finding?.Message);
        return $"saving {save.FileName}…";
    }

    /// <summary>What a save written off the frame thread says once it is done, on the frame thread; null while none is done.</summary>
    public static string? TakeFinished() => pending is { Writing.IsCompleted: true } ? Finish() : null;

    /// <summary>
    /// Waits for a save being written, and for one asked for meanwhile, so that nothing else writes
    /// the file or replaces the level first; what they say, or null when none was.
    /// </summary>
    public static string? WaitForSave()
    {
        string? said = null;
        while (pending is { } writing)
        {
            // Waits without rethrowing: a write that failed is told by the save itself.
            ((IAsyncResult)writing.Writing).AsyncWaitHandle.WaitOne();
            var finished = Finish();
            said = said is null ? finished : $"{said}; {finished}";
        }
        return said;
    }

    private static string Finish()
    {
        var (save, writing, document, refused) = pending!;
        pending = null;
        if (writing.Exception?.InnerException is { } fault)
        {
            Log.Error($"editor: writing {save.FileName} failed: {fault.Message}");
        }
        var said = Said(save, document, refused, null);
        if (again)
        {
            again = false;
            if (document.Draft.HasChanges)
            {
                said = $"{said}; {SaveInBackground(document)}";
            }
        }
        return said;
    }

    private static LevelSave? Prepare(LevelDocument document, out string? error)
    {
        if (EditorSession.Library is not { } library)
        {
            error = "this run has no level folder";
            return null;
        }
        var draft = document.Draft;
        return draft.FileName is null
            ? library.PrepareSaveAs(draft, FreeName(library, draft.SuggestedFileName), replace: false, out error)
            : library.PrepareSave(draft, out error);
    }

    private static string Said(LevelSave save, LevelDocument document, string? refused, string? earlier)
    {
        var said = !save.Finish(out var error) ? $"not saved: {error}"
            : refused is not null ? $"saved {save.FileName}, but the game would refuse it: {refused}"
            : $"saved {save.FileName}";
        if (error is null)
        {
            document.Saved();
        }
        return earlier is null ? said : $"{earlier}; {said}";
    }

    /// <summary>Where a level of the folder keeps its solution replay: solutions/NAME.replay beside it.</summary>
    public static string SolutionPath(LevelLibrary library, string fileName) =>
        Path.Combine(library.Folder, SolutionFolder, Path.GetFileNameWithoutExtension(fileName) + ".replay");

    /// <summary>Copies a finished recording into place as the solution of the level saved as <paramref name="fileName"/>.</summary>
    public static string SaveSolution(LevelLibrary library, string fileName, string recording)
    {
        var target = SolutionPath(library, fileName);
        try
        {
            var folder = Path.GetDirectoryName(target)!;
            PrivateFiles.EnsureFolder(library.Folder);
            PrivateFiles.EnsureFolder(folder);
            PrivateFiles.WriteAtomically(target, Encoding.UTF8.GetBytes(File.ReadAllText(recording)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"editor: the solution could not be saved to {target}: {e.Message}");
            return $"solution not saved: {e.Message}";
        }
        Log.Info($"editor: solution saved {target}");
        return $"solution saved as {SolutionFolder}/{Path.GetFileName(target)}";
    }

    /// <summary>The suggested name, or the same with a number after it when another level has it.</summary>
    private static string FreeName(LevelLibrary library, string suggested)
    {
        if (!library.Exists(suggested))
        {
            return suggested;
        }
        var stem = Path.GetFileNameWithoutExtension(suggested);
        stem = stem.Length > LevelLibrary.MaxNameLength - 4 ? stem[..(LevelLibrary.MaxNameLength - 4)].TrimEnd() : stem;
        for (var n = 2; ; n++)
        {
            var candidate = $"{stem} {n}{LevelLibrary.Extension}";
            if (!library.Exists(candidate))
            {
                return candidate;
            }
        }
    }
}
