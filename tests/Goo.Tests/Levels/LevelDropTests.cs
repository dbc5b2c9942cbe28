/*
 * Hands file paths to LevelDrop, through the engine's input or by a direct call, and checks that
 * either a draft waits for the editor or a message gives the reason for a refusal. Start brings up
 * an engine on the menu, with or without an editor scene. The pending draft, the preferences and
 * the run's singletons are static and shared between tests, so the constructor sets them up afresh
 * and Dispose clears up again. TakePending gives a draft out once, which also makes it the way to
 * discard one.
 */
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;
using Goo.Tests.Support;

namespace Goo.Tests.Levels;

/// <summary>A level file dropped on the window opens in the editor as a copy; anything else is refused with a reason.</summary>
public sealed class LevelDropTests : IDisposable
{
    private readonly TempFolder temp = new();
    /// <summary>
    /// Start passes this same object to the engine, so a drop registered after the start still
    /// reaches it.
    /// </summary>
    private readonly DroppingInput input = new();
    private Engine? engine;

    public LevelDropTests()
    {
        RunSingletons.Reset();
        Prefs.Store = KeyValueStore.InMemory();
        LevelDrop.TakePending();
    }

    public void Dispose()
    {
        // Null when a test never called Start. The engine goes first, before the singletons are
        // reset and the folder it may have read from is deleted.
        engine?.Dispose();
        LevelDrop.TakePending();
        RunSingletons.Reset();
        temp.Dispose();
    }

    [Fact]
    public void ALevelDroppedOnTheMenuOpensInTheEditorAsACopy()
    {
        Start(withEditor: true);
        var shipped = Path.Combine(GameScenes.LevelFolder, "level07.json");
        // This queues the paths for the next frame, so the text file can still be written below
        // before anything reads it. It comes first in the drop to show that a file that is no
        // level does not stop the level behind it from opening.
        input.Drop(Time.frameCount + 1, temp.File("notes.txt"), shipped);
        File.WriteAllText(temp.File("notes.txt"), "shopping list");

        engine!.StepFrames(3);

        Assert.Equal(LevelDrop.EditorScene, SceneManager.GetActiveScene().name);
        var draft = LevelDrop.TakePending();
        Assert.NotNull(draft);
        // The draft has no file name of its own and keeps its source apart in CopiedFrom, which is
        // what makes it a copy. Its written text must still match the source exactly.
        Assert.Null(draft.FileName);
        Assert.Equal(shipped, draft.CopiedFrom);
        Assert.Equal(File.ReadAllText(shipped), draft.Write());
        Assert.Null(LevelDrop.TakePending());
    }

    /// <summary>
    /// Plain text, an empty file and JSON cut off in the middle. Each expected text ends where the
    /// reason begins, so the length check is what proves that a reason follows.
    /// </summary>
    [Theory]
    [InlineData("notes.txt", "shopping list", "notes.txt is not a level file: ")]
    [InlineData("empty.json", "", "empty.json is not a level file: ")]
    [InlineData("half.json", "{ \"name\": \"half\", \"balls\": [", "half.json is not a level file: ")]
    public void AFileThatIsNoLevelIsRefusedWithAReasonAndNothingOpens(string file, string content, string expected)
    {
        Start(withEditor: true);
        File.WriteAllText(temp.File(file), content);
        using var log = new LogCapture();

        var message = LevelDrop.Open([temp.File(file)]);
        engine!.StepFrames(2);

        Assert.StartsWith(expected, message, StringComparison.Ordinal);
        Assert.True(message.Length > expected.Length);
        Assert.Contains(log.Warnings, w => w.StartsWith($"dropped file refused: {file}", StringComparison.Ordinal));
        Assert.Null(LevelDrop.TakePending());
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void ALevelInPlayIsNotThrownAwayForADrop()
    {
        // This run brings its own engine, so Start is not called here.
        using var run = LevelRun.Start("goalpath", startStock: 1);

        var message = LevelDrop.Open([Path.Combine(GameScenes.LevelFolder, "level01.json")]);

        Assert.Equal("Finish or leave the level to open a dropped level", message);
        Assert.Null(LevelDrop.TakePending());
        Assert.Equal(GameManager.GameState.Started, run.GM.gameState);
    }

    [Fact]
    public void AnOwnLevelInPlayIsNotThrownAwayForADropEither()
    {
        using var data = new TempFolder();
        // Set before the library is fetched, so that the level is saved in the temporary folder.
        // The path is static, so the finally block clears it even when a check fails.
        GameServices.Paths = new DataPaths(data.Path);
        try
        {
            var library = LevelLibrary.OfThisRun!;
            // Saved under the name mine, the level can then be played as mine.json.
            Assert.True(library.SaveAs(LevelLibrary.New(), "mine", replace: false, out _));
            Start(withEditor: true);
            MyLevelScene.Play("mine.json");
            engine!.StepFrames(5);
            Assert.Equal(GameManager.GameState.Started, GameManager.GM!.gameState);

            var message = LevelDrop.Open([Path.Combine(GameScenes.LevelFolder, "level01.json")]);

            Assert.Equal("Finish or leave the level to open a dropped level", message);
            Assert.Null(LevelDrop.TakePending());
        }
        finally
        {
            GameServices.Paths = null;
        }
    }

    [Fact]
    public void WithoutAnEditorTheDropSaysSoAndChangesNothing()
    {
        Start(withEditor: false);

        var message = LevelDrop.Open([Path.Combine(GameScenes.LevelFolder, "level01.json")]);
        engine!.StepFrames(2);

        Assert.Equal("This build has no level editor to open it in", message);
        Assert.Null(LevelDrop.TakePending());
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    private void Start(bool withEditor)
    {
        // The game's own list has the editor; one without it stands for a build that lacks it.
        var scenes = withEditor ? GameScenes.Create(GameScenes.LevelFolder) : new SceneList().Add("Start", static () => { }).Add("Menu", static () => { });
        if (withEditor)
        {
            // The editor scene does nothing when it loads, as the tests read just the name of the
            // active scene and the pending draft.
            scenes.AddDeveloperScene(LevelDrop.EditorScene, static () => { });
        }
        engine = new Engine(new EngineOptions { Seed = 1, Scenes = scenes, InputSource = input });
        // Index 1 is the menu; in the short list Start takes index 0. Tests that expect nothing to
        // open check that this index is still active.
        engine.LoadFirstScene(1);
        engine.StepFrames(3);
    }

    /// <summary>No pointer, only files dropped on the window at a frame, as the system hands them over.</summary>
    private sealed class DroppingInput : IInputSource
    {
        private readonly Dictionary<int, string[]> drops = new();

        public void Drop(int frame, params string[] paths) => drops[frame] = paths;

        public void Poll(InputState state, int frame)
        {
            // Called in each frame, with or without a drop, so that the input of the last frame
            // does not carry over.
            state.BeginFrame();
            // Remove fetches the paths and deletes the entry in one step, so a drop is delivered
            // once. One registered for a frame already polled would not arrive.
            if (drops.Remove(frame, out var paths))
            {
                foreach (var path in paths)
                {
                    state.DropFile(path);
                }
            }
        }
    }
}
