using System.Text.Json;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>Reads and checks level data files. A file that fails is refused with one line: file, field, reason.</summary>
public static class LevelLoader
{
    public static LevelFile? LoadLevel(string path, out string? error)
    {
        var level = Read(path, LevelJsonContext.Default.LevelFile, out error);
        if (level is null)
        {
            return null;
        }
        var problem = LevelValidator.Check(level);
        if (problem is not null)
        {
            error = $"{Path.GetFileName(path)}: {problem}";
            return null;
        }
        return level;
    }

    /// <summary>
    /// A level's text read as a level without its checks, for the editor, which shows what is
    /// wrong rather than refusing it; null (and the reason, naming the file) when it is no level at all.
    /// </summary>
    public static LevelFile? ParseLevel(string text, string fileName, out string? error)
    {
        error = null;
        try
        {
            var level = JsonSerializer.Deserialize(text, LevelJsonContext.Default.LevelFile);
            if (level is null)
            {
                error = $"{fileName}: (file): holds null";
            }
            return level;
        }
        catch (JsonException e)
        {
            error = Refusal(fileName, e);
            return null;
        }
    }

    public static LevelCatalog? LoadCatalog(string path, out string? error)
    {
        var catalog = Read(path, LevelJsonContext.Default.LevelCatalog, out error);
        if (catalog is null)
        {
            return null;
        }
        var problem = LevelValidator.Check(catalog);
        if (problem is not null)
        {
            error = $"{Path.GetFileName(path)}: {problem}";
            return null;
        }
        return catalog;
    }

    /// <summary>The level's own name from its file, or null when the file cannot be read or names none.</summary>
    public static string? ReadName(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var document = JsonDocument.Parse(stream, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
                && !string.IsNullOrWhiteSpace(name.GetString()) && name.GetString()!.Length <= LevelLimits.TextLength
                ? name.GetString()
                : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static T? Read<T>(string path, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, out string? error)
        where T : class
    {
        error = null;
        try
        {
            using var stream = File.OpenRead(path);
            var value = JsonSerializer.Deserialize(stream, type);
            if (value is null)
            {
                error = $"{Path.GetFileName(path)}: (file): holds null";
            }
            return value;
        }
        catch (JsonException e)
        {
            error = Refusal(Path.GetFileName(path), e);
        }
        catch (IOException e)
        {
            error = $"{Path.GetFileName(path)}: (file): {e.Message}";
        }
        catch (UnauthorizedAccessException e)
        {
            error = $"{Path.GetFileName(path)}: (file): {e.Message}";
        }
        if (error is not null)
        {
            Log.Error($"level data refused: {error}");
        }
        return null;
    }

    /// <summary>The refusal line for text that is no JSON of the expected shape: file, the field the reader stopped at, why.</summary>
    private static string Refusal(string fileName, JsonException e) =>
        $"{fileName}: {(string.IsNullOrEmpty(e.Path) ? "(file)" : e.Path)}: {FirstLine(e.Message)}";

    private static string FirstLine(string text)
    {
        var end = text.IndexOf(". Path:", StringComparison.Ordinal);
        return end > 0 ? text[..end] : text;
    }
}
