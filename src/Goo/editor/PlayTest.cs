using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Editor;

/// <summary>
/// Playing the level being edited as it stands, and back: <see cref="EditorCanvas.PlayKeyName"/>
/// switches. The try is played against a save of its own and pays nothing; its input is recorded
/// from a fresh seed, so a won try can be kept as the level's solution replay. On the way back
/// the balls the player joined are kept in the level or cleared, as the player chooses.
/// </summary>
public static class PlayTest
{
    private static LevelFile? level;
    private static LevelScene? scene;

    /// <summary>True from a start until the way back: the editor scene then plays instead of editing.</summary>
    public static bool Pending { get; private set; }

    /// <summary>The recording of the try under way, or of the last one.</summary>
    public static string RecordingPath { get; } = Path.Combine(Path.GetTempPath(), $"goo-playtest-{Environment.ProcessId}.replay");

    /// <summary>What the editor says when it opens again: how the try ended.</summary>
    public static string? LastSaid { get; private set; }

    /// <summary>The level's balls in the try under way, by id.</summary>
    public static IReadOnlyDictionary<string, Gameplay.Point> LevelBalls => scene?.Balls ?? new Dictionary<string, Gameplay.Point>();

    /// <summary>The balls the player has joined in the try under way, in the order keeping them gives them ids.</summary>
    public static List<Gameplay.Point> Built() => scene is null ? [] : BuiltStructure.Find(scene);

    /// <summary>Starts a try of the document's level; a level the loader would refuse is not played.</summary>
    public static string Start(LevelDocument document)
    {
        // A drag under way when the key comes ends where it is, kept as one edit.
        document.EndLive();
        EditorFiles.WaitForSave();
        if (document.Finding is { } finding)
        {
            return $"fix this first: {finding.Message}";
        }
        level = LevelCopy.Of(document.Level);
        Pending = true;
        LastSaid = null;
        SceneManager.LoadScene(EditorScene.Name);
        return "play-test";
    }

    /// <summary>Plays the same level again from its start, with a new seed.</summary>
    public static void Restart() => SceneManager.LoadScene(EditorScene.Name);

    /// <summary>Back to editing; <paramref name="keep"/> adds the balls the player joined to the level as one undoable edit.</summary>
    public static void Back(bool keep, string? said = null)
    {
        if (keep && scene is { } running)
        {
            var built = BuiltStructure.Find(running);
            var count = 0;
            var unkept = new List<BuiltStructure.Unkept>();
            var document = EditorSession.Document;
            document.Edit("keep built structure", l => count = BuiltStructure.AddTo(l, running.Balls, built, unkept));
            EditorSession.Unkept = unkept.Count > 0 ? (document.ModelRevision, unkept) : null;
            said ??= $"kept {count} built {(count == 1 ? "ball" : "balls")} in the level{UnkeptSaid(unkept)}";
        }
        LastSaid = said;
        Pending = false;
        scene = null;
        SceneManager.LoadScene(EditorScene.Name);
    }

    /// <summary>Which struts did not come along, for the status line; the editor marks each in the level.</summary>
    private static string UnkeptSaid(List<BuiltStructure.Unkept> unkept)
    {
        if (unkept.Count == 0)
        {
            return "";
        }
        var toGoal = unkept.Count(u => u.ToGoal);
        var toAnchors = unkept.Count - toGoal;
        var parts = new List<string>();
        if (toAnchors > 0)
        {
            parts.Add(toAnchors == 1 ? "1 to an anchor" : $"{toAnchors} to anchors");
        }
        if (toGoal > 0)
        {
            parts.Add(toGoal == 1 ? "1 to the goal" : $"{toGoal} to the goal");
        }
        return $"; not kept, marked in red: {unkept.Count} {(unkept.Count == 1 ? "strut" : "struts")} ({string.Join(", ", parts)}): a level's struts join its balls only";
    }

    /// <summary>Saves the level and the won try's recording beside it as its solution.</summary>
    public static string SaveSolution(PlayTestRecorder recorder)
    {
        if (!recorder.Finished)
        {
            return "only a won try can be its solution";
        }
        var document = EditorSession.Document;
        var saved = EditorFiles.Save(document);
        return document.Draft.FileName is { } fileName && !document.Draft.HasChanges && EditorSession.Library is { } library
            ? $"{saved}; {EditorFiles.SaveSolution(library, fileName, recorder.path)}"
            : saved;
    }

    internal static void BuildScene()
    {
        if (level is null)
        {
            Pending = false;
            EditorScene.Build();
            return;
        }
        new GameObject("ScratchSave").AddComponent<ScratchSave>();
        var seed = GameRandom.Range(1, int.MaxValue);
        Engine.Current.Reseed(seed);
        // Played as a level of the player's own is (its win counts toward nothing, each sleeper
        // wakes one goo), so that the recorded try plays the same under My levels.
        scene = new LevelScene(LevelCopy.Of(level), EditorSession.Catalog) { Canvas = PlayTestCanvas.Build, OwnScene = EditorScene.Name };
        scene.Build();
        var recorder = new GameObject("PlayTestRecorder");
        recorder.SetActive(false);
        var recording = recorder.AddComponent<PlayTestRecorder>();
        recording.seed = seed;
        recording.path = RecordingPath;
        recorder.SetActive(true);
        PlayTestCanvas.Current?.Watch(recording);
        Log.Info($"editor: play-test of {level.name} (seed {seed})");
    }

    internal static void Reset()
    {
        level = null;
        scene = null;
        Pending = false;
        LastSaid = null;
    }
}
