using System.Text;
using System.Text.Json;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// Writes the edited level and its recorded solution: a level without a file goes to the
/// levels folder under a name made from its title, never over another file; the shipped levels
/// stay as they are and their edits go to the levels folder too. Files are replaced whole, so a
/// crash mid-write leaves the old file.
/// </summary>
public static class EditorFiles
{
    /// <summary>Saves the level; returns what to tell the player.</summary>
    public static string Save(LevelDocument document)
    {
        var path = TargetPath(document);
        if (path is null)
        {
            return "no levels folder to save into";
        }
        try
        {
            WriteWhole(path, Text(document.Level));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"editor: the level could not be saved to {path}: {e.Message}");
            return $"not saved: {e.Message}";
        }
        document.MarkSaved(path);
        Log.Info($"editor: saved {path}");
        return document.Finding is { } finding
            ? $"saved {Path.GetFileName(path)}, but the game would refuse it: {finding.Message}"
            : $"saved {Path.GetFileName(path)}";
    }

    /// <summary>The level file's text: the level's JSON, indented, with a final newline.</summary>
    public static string Text(LevelFile level)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            JsonSerializer.Serialize(writer, level, LevelJsonContext.Default.LevelFile);
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Where a level's solution replay lives: solutions/NAME.replay beside the level file.</summary>
    public static string SolutionPath(string levelPath) =>
        Path.Combine(Path.GetDirectoryName(levelPath) ?? ".", "solutions", Path.GetFileNameWithoutExtension(levelPath) + ".replay");

    /// <summary>Copies a finished recording into place as the level's solution.</summary>
    public static string SaveSolution(string levelPath, string recording)
    {
        var target = SolutionPath(levelPath);
        try
        {
            WriteWhole(target, File.ReadAllText(recording));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"editor: the solution could not be saved to {target}: {e.Message}");
            return $"solution not saved: {e.Message}";
        }
        Log.Info($"editor: solution saved {target}");
        return $"solution saved as {Path.GetFileName(target)}";
    }

    private static string? TargetPath(LevelDocument document)
    {
        if (document.Path is { } path && !IsShipped(path))
        {
            return path;
        }
        var folder = EditorSession.LevelFolder ?? EditorSession.DefaultLevelFolder();
        if (folder is null)
        {
            return null;
        }
        var stem = Stem(document.Level.name);
        var candidate = Path.Combine(folder, stem + ".json");
        for (var n = 2; File.Exists(candidate); n++)
        {
            candidate = Path.Combine(folder, $"{stem}-{n}.json");
        }
        return candidate;
    }

    private static bool IsShipped(string path) =>
        Path.GetFullPath(path).StartsWith(Path.GetFullPath(GameScenes.LevelFolder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>A file name from a level's title: lower-case letters, digits and dashes only.</summary>
    internal static string Stem(string? name)
    {
        var stem = new StringBuilder();
        foreach (var c in (name ?? "").ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                stem.Append(c);
            }
            else if (stem.Length > 0 && stem[^1] != '-')
            {
                stem.Append('-');
            }
            if (stem.Length >= 40)
            {
                break;
            }
        }
        var text = stem.ToString().Trim('-');
        return text.Length > 0 ? text : "level";
    }

    private static void WriteWhole(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
