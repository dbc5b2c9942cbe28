using Goo.Flow;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>
/// A level file dropped on the window opens in the editor, as a copy that is saved into the
/// player's level folder. A file that is no level is refused with a toast saying why. A level
/// being played is never thrown away for a drop: the player leaves it first.
/// </summary>
public sealed class LevelDrop : Component
{
    /// <summary>The editor's scene, which takes the dropped level with <see cref="TakePending"/>.</summary>
    public const string EditorScene = Goo.Editor.EditorScene.Name;

    internal static LevelDrop? instance;

    private static LevelDraft? pending;

    /// <summary>The level dropped last, until the editor takes it.</summary>
    public static LevelDraft? TakePending()
    {
        var draft = pending;
        pending = null;
        return draft;
    }

    /// <summary>The run's drop handler, made by the first scene.</summary>
    public static void Ensure()
    {
        if (!Exists(instance))
        {
            new GameObject("LevelDrop").AddComponent<LevelDrop>();
        }
    }

    /// <summary>Opens the first level among dropped files; returns what the toast tells the player.</summary>
    public static string Open(IReadOnlyList<string> files)
    {
        // The editor's own play-test is the editor's to put aside; any other level in play is the player's.
        var manager = GameManager.GM;
        if (Exists(manager) && SceneManager.GetActiveScene().name != EditorScene
            && manager.gameState is not (GameManager.GameState.LevelCompleted or GameManager.GameState.LevelFailed))
        {
            return "Finish or leave the level to open a dropped level";
        }
        string? refusal = null;
        foreach (var file in files)
        {
            var draft = LevelLibrary.OpenCopy(file, out var error);
            if (draft is null)
            {
                Log.Warning($"dropped file refused: {error}");
                refusal ??= $"{Path.GetFileName(file)} is not a level file: {Reason(error)}";
                continue;
            }
            if (!SceneManager.HasScene(EditorScene))
            {
                return "This build has no level editor to open it in";
            }
            pending = draft;
            Log.Info($"dropped level opens in the editor: {file}");
            if (SceneManager.GetActiveScene().name != EditorScene)
            {
                SceneManager.LoadScene(EditorScene);
            }
            return $"Opened {Path.GetFileName(file)} in the editor (a copy: save it under a name)";
        }
        return refusal ?? "Nothing to open";
    }

    protected override void Awake() => KeepFirstInstance(ref instance);

    protected override void Update()
    {
        if (Input.droppedFiles.Count > 0)
        {
            ToastOverlay.Post(Open(Input.droppedFiles));
        }
    }

    /// <summary>The reason without the file name the library puts in front of it.</summary>
    private static string Reason(string? error)
    {
        var text = error ?? "it cannot be read";
        var colon = text.IndexOf(": ", StringComparison.Ordinal);
        var reason = colon >= 0 ? text[(colon + 2)..] : text;
        return reason.StartsWith("(file): ", StringComparison.Ordinal) ? reason["(file): ".Length..] : reason;
    }
}
