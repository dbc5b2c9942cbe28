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

    /// <summary>Saves the level; returns what to tell the player.</summary>
    public static string Save(LevelDocument document)
    {
        if (EditorSession.Library is not { } library)
        {
            return "not saved: this run has no level folder";
        }
        var draft = document.Draft;
        var saved = draft.FileName is null
            ? library.SaveAs(draft, FreeName(library, draft.SuggestedFileName), replace: false, out var error)
            : library.Save(draft, out error);
        if (!saved)
        {
            return $"not saved: {error}";
        }
        document.Saved();
        return document.Finding is { } finding
            ? $"saved {draft.FileName}, but the game would refuse it: {finding.Message}"
            : $"saved {draft.FileName}";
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
