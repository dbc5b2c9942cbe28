using System.Text;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>
/// The player's own levels: the files of the data folder's levels/ folder. New, open, save and
/// save-as work only there; shipped and dropped levels open as copies, which are saved there
/// under a name of the player's. A name from the player never leaves the folder.
/// </summary>
public sealed class LevelLibrary
{
    /// <summary>Far above any real level (the shipped ones are a few kilobytes); a larger file is not read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public const int MaxNameLength = 64;

    public const string Extension = ".json";

    private static readonly string[] DeviceNames = ["CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9"];

    public LevelLibrary(string folder)
    {
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>The library of this run's data folder, or null when the host has none (a bare test).</summary>
    public static LevelLibrary? OfThisRun => GameServices.Paths is { } paths ? new LevelLibrary(paths.LevelFolder) : null;

    /// <summary>
    /// Every level file of the folder by file name, each with its name and, when it cannot be
    /// played, why; a broken file is listed as broken with one log line and never stops the list.
    /// </summary>
    public IReadOnlyList<MyLevel> List()
    {
        string[] files;
        try
        {
            files = Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*" + Extension) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"my levels: the folder {Folder} cannot be read: {e.Message}");
            return [];
        }
        var levels = new List<MyLevel>();
        foreach (var path in files.Order(StringComparer.OrdinalIgnoreCase))
        {
            var fileName = Path.GetFileName(path);
            if (CheckFileName(fileName) is not null)
            {
                continue;
            }
            var level = Read(path, out var error);
            var problem = error ?? (level is null ? null : LevelValidator.Check(level) is { } rule ? $"{fileName}: {rule}" : null);
            if (problem is not null)
            {
                Log.Warning($"my levels: {problem}");
            }
            var name = level?.name is { Length: > 0 and <= LevelLimits.TextLength } own && !string.IsNullOrWhiteSpace(own) ? own : Path.GetFileNameWithoutExtension(fileName);
            levels.Add(new MyLevel(fileName, name, problem));
        }
        return levels;
    }

    /// <summary>A small level that passes every check, to start from: ground, a three-ball tower, the goal above it.</summary>
    public static LevelDraft New() => new(Starter(), fileName: null, text: null, copiedFrom: null);

    /// <summary>One of the player's levels, by file name; null and why when it cannot be opened.</summary>
    public LevelDraft? Open(string fileName, out string? error)
    {
        var path = PathOf(fileName, out error);
        if (path is null)
        {
            return null;
        }
        var text = ReadText(path, out error);
        var level = text is null ? null : Parse(text, fileName, out error);
        return level is null ? null : new LevelDraft(level, Path.GetFileName(path), text, copiedFrom: null);
    }

    /// <summary>
    /// A level file from outside the folder — a shipped level, or a file dropped on the window —
    /// opened as a copy: it is never written back, and is saved into the folder under a new name.
    /// </summary>
    public static LevelDraft? OpenCopy(string path, out string? error)
    {
        var text = ReadText(path, out error);
        var level = text is null ? null : Parse(text, Path.GetFileName(path), out error);
        return level is null ? null : new LevelDraft(level, fileName: null, text, copiedFrom: path);
    }

    /// <summary>A shipped level by its file name, opened as a copy; a name that is not a plain file name is refused.</summary>
    public static LevelDraft? OpenShipped(string fileName, out string? error)
    {
        error = CheckFileName(fileName);
        return error is null ? OpenCopy(Path.Combine(GameScenes.LevelFolder, fileName), out error) : null;
    }

    /// <summary>Writes the draft over its own file of the folder; refused for a draft that has none yet (use save-as).</summary>
    public bool Save(LevelDraft draft, out string? error) => Complete(PrepareSave(draft, out error), ref error);

    /// <summary>A save of the draft over its own file, taken now and written by <see cref="LevelSave.Write"/>; null and why when it cannot be made.</summary>
    public LevelSave? PrepareSave(LevelDraft draft, out string? error)
    {
        if (draft.FileName is null)
        {
            error = "the level has no file of its own yet: save it under a name";
            return null;
        }
        return Prepare(draft, draft.FileName, out error);
    }

    /// <summary>
    /// Writes the draft into the folder under a name of the player's, which from then on is the
    /// draft's file. An other level already under that name is kept unless <paramref name="replace"/> says so.
    /// </summary>
    public bool SaveAs(LevelDraft draft, string name, bool replace, out string? error) => Complete(PrepareSaveAs(draft, name, replace, out error), ref error);

    /// <summary>A save of the draft under a name of the player's, taken now and written by <see cref="LevelSave.Write"/>; null and why when it cannot be made.</summary>
    public LevelSave? PrepareSaveAs(LevelDraft draft, string name, bool replace, out string? error)
    {
        var fileName = WithExtension(name.Trim());
        var path = PathOf(fileName, out error);
        if (path is null)
        {
            return null;
        }
        if (!replace && fileName != draft.FileName && File.Exists(path))
        {
            error = $"a level named {fileName} exists already";
            return null;
        }
        return new LevelSave(draft, fileName, path);
    }

    public bool Exists(string name) => PathOf(WithExtension(name.Trim()), out _) is { } path && File.Exists(path);

    /// <summary>Why a name cannot be a file of the folder, or null when it can: one plain file name, no folders, nothing hidden.</summary>
    public static string? CheckFileName(string fileName)
    {
        if (fileName.Length == 0 || fileName.Length > MaxNameLength + Extension.Length)
        {
            return $"a level's file name needs 1 to {MaxNameLength} characters";
        }
        if (!fileName.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) || fileName.Length == Extension.Length)
        {
            return $"a level's file name ends in {Extension}";
        }
        if (fileName.Contains("..", StringComparison.Ordinal) || fileName.StartsWith('.') || fileName.EndsWith(' '))
        {
            return "a level's file name cannot hold \"..\", start with a dot or end in a blank";
        }
        if (fileName.Any(c => c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' || char.IsControl(c))
            || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            return "a level's file name cannot hold / \\ : * ? \" < > | or control characters";
        }
        var stem = Path.GetFileNameWithoutExtension(fileName).Split('.')[0];
        return DeviceNames.Contains(stem, StringComparer.OrdinalIgnoreCase) ? $"{stem} is a name the system keeps for itself" : null;
    }

    /// <summary>A file name made from a level's name: letters, digits, blanks, dashes and underscores kept, the rest dropped.</summary>
    public static string FileNameFrom(string name)
    {
        var kept = new StringBuilder();
        foreach (var c in name)
        {
            if (char.IsLetterOrDigit(c) || c is ' ' or '-' or '_')
            {
                kept.Append(c);
            }
        }
        var stem = kept.ToString().Trim();
        stem = stem.Length > MaxNameLength ? stem[..MaxNameLength].TrimEnd() : stem;
        var fileName = (stem.Length > 0 ? stem : "my level") + Extension;
        return CheckFileName(fileName) is null ? fileName : "my level" + Extension;
    }

    /// <summary>The full path of a file of the folder, or null (and why) for a name that is not a plain file name there.</summary>
    public string? PathOf(string fileName, out string? error)
    {
        error = CheckFileName(fileName);
        if (error is not null)
        {
            return null;
        }
        var path = Path.GetFullPath(Path.Combine(Folder, fileName));
        if (!string.Equals(Path.GetDirectoryName(path), Folder, StringComparison.Ordinal))
        {
            error = "a level's file stays in the level folder";
            return null;
        }
        // A link planted in the folder would take a save somewhere else.
        if (File.Exists(path) && new FileInfo(path).LinkTarget is not null)
        {
            error = $"{fileName} is a link, not a level file";
            return null;
        }
        return path;
    }

    private LevelSave? Prepare(LevelDraft draft, string fileName, out string? error) =>
        PathOf(fileName, out error) is { } path ? new LevelSave(draft, fileName, path) : null;

    /// <summary>Writes a prepared save at once, on the caller's thread.</summary>
    private static bool Complete(LevelSave? save, ref string? error)
    {
        if (save is null)
        {
            return false;
        }
        save.Write();
        return save.Finish(out error);
    }

    private static string WithExtension(string name) => name.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? name : name + Extension;

    private static LevelFile? Read(string path, out string? error)
    {
        var text = ReadText(path, out error);
        return text is null ? null : Parse(text, Path.GetFileName(path), out error);
    }

    private static string? ReadText(string path, out string? error)
    {
        error = null;
        var fileName = Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"{fileName}: (file): there is no such file";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                error = $"{fileName}: (file): {info.Length} bytes, more than a level file holds ({MaxFileBytes})";
                return null;
            }
            return PrivateFiles.ReadBoundedText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{fileName}: (file): {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// The level in a text, with the shape every later step relies on; its other rules are the
    /// editor's to show. A level still without its name, goal or walls gets empty ones to fill in.
    /// </summary>
    private static LevelFile? Parse(string text, string fileName, out string? error)
    {
        var level = LevelLoader.ParseLevel(text, fileName, out error);
        if (level is not null)
        {
            level.name ??= "";
            level.goal ??= new GoalData();
            level.walls ??= [];
        }
        if (level is not null && LevelValidator.CheckShape(level) is { } shape)
        {
            error = $"{fileName}: {shape}";
            return null;
        }
        return level;
    }

    private static LevelFile Starter() => new()
    {
        name = "My level",
        hint = "Build a tower up to the pipe",
        ground = [new PolygonData { points = [[-12f, -4f], [12f, -4f], [12f, 0f], [-12f, 0f]] }],
        balls =
        [
            new BallData { id = "a", position = [-0.7f, 0.26f], spawn = true, pinned = true },
            new BallData { id = "b", position = [0.7f, 0.26f], spawn = true, pinned = true },
            new BallData { id = "c", position = [0f, 1.47f], spawn = true },
        ],
        struts = [["a", "b"], ["a", "c"], ["b", "c"]],
        goal = new GoalData { position = [0f, 7f], facing = 270f },
        queen = new QueenData { position = [0f, 1.47f], start = "c", target = "a" },
        walls = [new WallData { wall = "Bottom", position = [0f, -6f], size = [60f, 1f] }],
        camera = new LevelCamera { position = [0f, 3.5f], orthographicSize = 6.5f, minX = -6f, maxX = 6f, minY = 2f, maxY = 7f, boundX = 60f, boundY = 60f },
    };
}
