/*
 * Drives the menu's list of the player's own levels, and the runs started from it, through a
 * MenuRig. The constructor prepares a store with known campaign progress and a temporary level
 * folder holding one playable and one unreadable file. OpenMyLevels creates the rig and has to
 * come before Step, StepUntil or Win, which take their engine and input from it. While an own
 * level runs, Prefs.Store must be a different store, and the player's store has to be back, with
 * its campaign values unchanged, once the menu returns. Dispose clears the shared statics for the
 * next test.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Online;
using Goo.Platform;
using Goo.Scenes;
using Goo.Tests.Support;

namespace Goo.Tests.Levels;

/// <summary>The player's own levels under "My levels": listed, played from the menu with their own progress, and never a part of the campaign.</summary>
public sealed class MyLevelsTests : IDisposable
{
    /// <summary>A pinned triangle with the goal above its right side: a ball let go at (0.9, 2.6) reaches b, c and the goal.</summary>
    private const string Tower = """
        {
          "name": "Tower",
          "camera": { "position": [0, 2], "orthographicSize": 5 },
          "goo": { "radius": 0.25, "lineRange": 2.2, "minimumJoints": 2, "afterAttachState": "FixedJoint",
                   "draggerAwayLimit": 0.6, "completeTime": 4 },
          "balls": [
            { "id": "a", "position": [-0.7, 0.5], "spawn": true, "pinned": true },
            { "id": "b", "position": [0.7, 0.5], "pinned": true },
            { "id": "c", "position": [0, 1.7], "pinned": true }
          ],
          "struts": [["a", "b"], ["a", "c"], ["b", "c"]],
          "goal": { "position": [0.9, 3.6] },
          "queen": { "position": [-0.7, 0.5], "start": "a", "target": "b" },
          "walls": [{ "wall": "Bottom", "position": [0, -200], "size": [60, 1] }],
          "counter": 3
        }
        """;

    private readonly TempFolder temp = new();
    /// <summary>
    /// Kept apart from Prefs.Store, so a test can tell by reference which store is active and read
    /// the campaign values while another one is in use.
    /// </summary>
    private readonly KeyValueStore player = KeyValueStore.InMemory();
    private readonly LevelLibrary library;
    /// <summary>
    /// Stays null until OpenMyLevels runs, which is why Dispose allows for null.
    /// </summary>
    private MenuRig? menu;

    public MyLevelsTests()
    {
        RunSingletons.Reset();
        // The store has to be in place first, because the SetInt calls below write their campaign
        // values into it.
        Prefs.Store = player;
        Prefs.SetInt(Constant.CompleteLevels, 3);
        Prefs.SetInt(Constant.TotalBlackGoo, 17);
        Prefs.SetInt(Constant.CurrEnergy, 9);
        var paths = new DataPaths(temp.Path);
        // The game finds its level folder through these paths, so the files written below are the
        // ones the list shows.
        GameServices.Paths = paths;
        library = new LevelLibrary(paths.LevelFolder);
        Directory.CreateDirectory(library.Folder);
        File.WriteAllText(Path.Combine(library.Folder, "tower.json"), Tower);
        File.WriteAllText(Path.Combine(library.Folder, "junk.json"), "{ not a level");
    }

    public void Dispose()
    {
        // The rig goes first, while the paths and the folder it ran on still exist.
        menu?.Dispose();
        GameServices.Paths = null;
        RunSingletons.Reset();
        temp.Dispose();
    }

    [Fact]
    public void AFileThatReadsButBreaksARuleIsListedByItsFileNameNotTheNameInside()
    {
        // The changed file is valid JSON and has a name, but its counter of -5 breaks a rule. The
        // caption must therefore fall back to the file name, and "Shiny" must not show.
        File.WriteAllText(Path.Combine(library.Folder, "rulebreaker.json"), Tower.Replace("\"Tower\"", "\"Shiny\"").Replace("\"counter\": 3", "\"counter\": -5"));
        var list = OpenMyLevels();
        Assert.Equal(["junk.json (cannot be played)", "rulebreaker.json (cannot be played)", "Tower"], list.captions.Take(3).Select(c => c.text));
        Assert.False(list.rows[1].interactable);
    }

    [Fact]
    public void AnOwnLevelIsWonFromTheListAndTheWinIsItsOwnNotTheCampaigns()
    {
        var list = OpenMyLevels();
        Assert.Equal(["junk.json (cannot be played)", "Tower"], list.captions.Take(2).Select(c => c.text));
        Assert.All(list.rows.Skip(2), r => Assert.False(r.gameObject.activeSelf));
        Assert.False(list.rows[0].interactable);
        // Calls the row's action directly, past the disabled button, to show that the unplayable
        // file is refused there too: the active scene stays 1, the menu.
        list.Play(0);
        Step(3);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);

        list.rows[1].Click();
        Step(3);

        Assert.Equal(MyLevelScene.Name, SceneManager.GetActiveScene().name);
        var manager = GameManager.GM!;
        Assert.False(manager.winCounts);
        Assert.NotSame(player, Prefs.Store);
        // The run has its own goo total of 28, not the 17 in the player's store.
        Assert.Equal(28, GameData.GD!.totalBlackGoo);
        Win();
        // The win is stored under the file name in the player's own store, although Prefs.Store is
        // still the run's store at this point.
        Assert.Equal(1, player.GetInt(MyLevelProgress.KeyPrefix + "tower.json"));

        LevelPanels.Home();
        StepUntil(() => SceneManager.GetActiveScene().buildIndex == 1 && MenuCanvasManager.MC is not null, 400);
        Step(3);

        Assert.Same(player, Prefs.Store);
        // These are the numbers set in the constructor; the win must not have added a completed
        // level, goo or energy cost to them.
        Assert.Equal((3, 17, 9), (player.GetInt(Constant.CompleteLevels), player.GetInt(Constant.TotalBlackGoo), player.GetInt(Constant.CurrEnergy)));
        Assert.Equal((3, 17), (GameData.GD.completeLevels, GameData.GD.totalBlackGoo));
        Assert.Equal(0, LevelsCompletedInAll.Count);
        Assert.False(player.HasKey(Constant.LevelLoadedFirstTime + "-1"));
        // Inactive objects are searched as well, so a list left closed fails on the next check and
        // not on a null here.
        var back = MenuCanvasManager.MC!.levelSelection!.gameObject.GetComponentInChildren<MyLevelsPanel>(includeInactive: true)!;
        Assert.True(back.gameObject.activeInHierarchy);
        Assert.Equal("Tower \u2713", back.captions[1].text);
    }

    [Fact]
    public void BackFromMyLevelsGoesToTheCampaignMapAndThenToTheMainMenu()
    {
        var list = OpenMyLevels();
        var menu = MenuCanvasManager.MC!;

        // The same button is pressed twice, and what it closes depends on what is open: first the
        // list, then the campaign map.
        menu._HUD!.BackButton();
        Assert.False(list.gameObject.activeSelf);
        Assert.True(menu.levelSelection!.gameObject.activeSelf);

        menu._HUD.BackButton();
        Assert.False(menu.levelSelection.gameObject.activeSelf);
        Assert.True(menu.mainMenu!.gameObject.activeSelf);
    }

    [Fact]
    public void RestartPlaysTheOwnLevelAgainAndNextGoesBackToTheMenu()
    {
        OpenMyLevels().rows[1].Click();
        Step(3);
        // Kept to prove that the restart built a new manager and did not carry on with the old
        // one.
        var first = GameManager.GM;

        GameManager.GM!.LoadSceneOnRestartButton();
        Step(3);

        Assert.Equal(MyLevelScene.Name, SceneManager.GetActiveScene().name);
        Assert.NotSame(first, GameManager.GM);
        Assert.NotSame(player, Prefs.Store);

        // An own level has no successor, so "next" leads to the menu, gives the player's store
        // back and leaves the completed count at 3.
        GameManager.GM.LoadSceneOnNextLevelButton();
        Step(3);

        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Same(player, Prefs.Store);
        Assert.Equal(3, player.GetInt(Constant.CompleteLevels));
    }

    [Fact]
    public void AnOwnLevelShowsNoEnergyToBuyAndRestartsFreeOfCharge()
    {
        OpenMyLevels().rows[1].Click();
        Step(3);
        var first = GameManager.GM!;
        var energy = CanvasManager.CM!.energySystem!.gameObject;

        first.GameStateManager(GameManager.GameState.Paused, 0f);
        Step(2);
        Assert.False(energy.activeSelf);
        // Play is resumed before the failure, so the failed state is entered from a running level
        // and not from the pause.
        first.GameStateManager(GameManager.GameState.Resume, 0f);
        Step(2);
        first.GameStateManager(GameManager.GameState.LevelFailed, 0f);
        Step(2);
        Assert.False(energy.activeSelf);
        Assert.True(CanvasManager.CM.levelFailded!.gameObject.activeSelf);

        CanvasManager.CM.levelFailded.Restart();
        // The old manager may still be there for some frames, so the wait asks for a different one
        // that has also started.
        StepUntil(() => GameManager.GM is { } now && now != first && now.gameState == GameManager.GameState.Started, 300);

        Assert.Equal(MyLevelScene.Name, SceneManager.GetActiveScene().name);
        // The run still has its full 20 energy after the restart, and the player's 9 are
        // untouched.
        Assert.Equal(20, GameData.GD!.currEnergy);
        Assert.False(CanvasManager.CM.energySystem.gameObject.activeSelf);
        Assert.Equal(9, player.GetInt(Constant.CurrEnergy));
    }

    [Fact]
    public void AnOwnLevelBrokenSinceItWasListedShowsWhyInsteadOfPlaying()
    {
        var list = OpenMyLevels();
        // The file is broken only after the list was built, so its row can still be clicked and
        // the check has to happen again on loading.
        File.WriteAllText(Path.Combine(library.Folder, "tower.json"), Tower.Replace("\"walls\"", "\"wallz\"", StringComparison.Ordinal));
        using var log = new LogCapture();

        list.rows[1].Click();
        Step(3);

        Assert.Equal(MyLevelScene.Name, SceneManager.GetActiveScene().name);
        // The scene opens but no game is built in it; a label gives the reason, naming the unknown
        // "wallz".
        Assert.Null(GameManager.GM);
        Assert.Contains("wallz", GameObject.Find("Reason")!.GetComponent<UiLabel>()!.text, StringComparison.Ordinal);
        Assert.Contains(log.Errors, e => e.StartsWith("my levels: refused tower.json", StringComparison.Ordinal));
        Assert.Same(player, Prefs.Store);
    }

    [Fact]
    public void WithManyLevelsTheListTurnsPagesAndWithNoneItSaysHowToMakeOne()
    {
        foreach (var file in Directory.GetFiles(library.Folder))
        {
            File.Delete(file);
        }
        var list = OpenMyLevels();
        Assert.True(list.empty!.gameObject.activeSelf);
        Assert.All(list.rows, r => Assert.False(r.gameObject.activeSelf));

        // With six rows to a page this writes eight files, t0 to t7, so the second page holds just
        // "Tower 6" and "Tower 7".
        for (var i = 0; i < MyLevelsPanel.PerPage + 2; i++)
        {
            File.WriteAllText(Path.Combine(library.Folder, $"t{i}.json"), Tower.Replace("\"Tower\"", $"\"Tower {i}\"", StringComparison.Ordinal));
        }
        list.Refresh();
        Assert.False(list.empty.gameObject.activeSelf);
        Assert.Equal("1 / 2", list.pageLabel!.text);
        list.next!.Click();
        Assert.Equal("2 / 2", list.pageLabel.text);
        // The index counts the visible rows, which matches the captions because a short page fills
        // its rows from the top.
        Assert.Equal(["Tower 6", "Tower 7"], list.rows.Where(r => r.gameObject.activeSelf).Select((_, i) => list.captions[i].text));
        // Going forward on the last page must leave the list where it is.
        list.next.Click();
        Assert.Equal("2 / 2", list.pageLabel.text);
        list.previous!.Click();
        Assert.Equal("Tower 0", list.captions[0].text);
    }

    [Fact]
    public void AFullPageAndItsPagerLieClearOfTheBannerAndOfEachOther()
    {
        // These files come on top of the two from the constructor, which makes more than one page,
        // so the rows are full and the pager shows.
        for (var i = 0; i < MyLevelsPanel.PerPage; i++)
        {
            File.WriteAllText(Path.Combine(library.Folder, $"t{i}.json"), Tower);
        }
        var list = OpenMyLevels();
        // Converts the banner's top from canvas units to pixels: on a screen half the reference
        // height, 100 units lie at 50 px.
        var bannerTop = AdOverlay.BannerTop * Screen.height / UiCanvas.ReferenceResolution.Y;
        var pager = new[] { list.previous!, list.next! };
        Assert.All(pager, b => Assert.True(b.gameObject.activeInHierarchy));

        var rows = list.rows.Select(ScreenBox).ToList();
        foreach (var (low, high) in pager.Select(ScreenBox))
        {
            Assert.True(low.Y >= bannerTop, $"a pager button reaches down to {low.Y} px, under the banner's top at {bannerTop} px");
            // Only heights are compared: a row is clear when it begins at or above the button's
            // top or ends at or below its bottom.
            Assert.All(rows, row => Assert.True(row.Low.Y >= high.Y || row.High.Y <= low.Y, $"a row at {row.Low.Y}..{row.High.Y} px overlaps the pager at {low.Y}..{high.Y} px"));
        }
    }

    /// <summary>
    /// Gives a button's box in pixels from two opposite corners. They are sorted again after the
    /// transform, so Low is the smaller corner even if the transform flips an axis.
    /// </summary>
    private static (Vector2 Low, Vector2 High) ScreenBox(UiButton button)
    {
        var rect = button.GetComponent<UiRect>()!;
        var a = rect.transform.TransformPoint(new Vector3(rect.rect.Min, 0f));
        var b = rect.transform.TransformPoint(new Vector3(rect.rect.Max, 0f));
        return (Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
    }

    /// <summary>
    /// Opens the list the way a player does, from the main menu over the campaign map, with frames
    /// stepped after each click so the panels can change. Call it once per test: a second call
    /// would replace the rig, and Dispose would only reach the newer one.
    /// </summary>
    private MyLevelsPanel OpenMyLevels()
    {
        menu = new MenuRig(player);
        MenuCanvasManager.MC!.mainMenu!.Play();
        Step(2);
        MenuCanvasManager.MC.levelSelection!.transform.Find("MyLevels")!.gameObject.GetComponent<UiButton>()!.Click();
        Step(2);
        var list = MenuCanvasManager.MC.levelSelection.gameObject.GetComponentInChildren<MyLevelsPanel>()!;
        Assert.True(list.gameObject.activeInHierarchy);
        return list;
    }

    /// <summary>Drags the first goo to come out onto the spot that reaches the goal, and plays until the level is won.</summary>
    private void Win()
    {
        StepUntil(() => GameManager.Spawner is { allGooCopy.Count: > 0 }, 600);
        Step(60);
        var ball = GameManager.Spawner!.allGooCopy[0];
        var camera = GameManager.GM!.mainCamera!;
        Vector2 Screen(Vector3 world) => new(camera.WorldToScreenPoint(world).X, camera.WorldToScreenPoint(world).Y);
        var from = Screen(ball.transform.position);
        // Input is booked for the coming frame, and the Step after it plays that frame.
        input.At(Time.frameCount + 1).PointerDown(from.X, from.Y);
        Step();
        var to = Screen(new Vector3(0.9f, 2.6f, 0f));
        // The pointer travels in 20 equal parts, one a frame, so at i = 10 it is halfway; a single
        // jump would not be a drag.
        for (var i = 1; i <= 20; i++)
        {
            var p = Vector2.Lerp(from, to, i / 20f);
            input.At(Time.frameCount + 1).PointerMove(p.X, p.Y);
            Step();
        }
        // The ball is held at the target for ten frames before it is let go.
        Step(10);
        input.At(Time.frameCount + 1).PointerUp(to.X, to.Y);
        StepUntil(() => GameManager.GM.gameState == GameManager.GameState.LevelCompleted, 3000);
        Step(2);
    }

    private ScriptedInput input => menu!.Input;

    private Engine engine => menu!.Engine;

    private void Step(int frames = 1) => engine.StepFrames(frames);

    /// <summary>
    /// Tests the condition before each frame, so nothing is stepped if it already holds. It is
    /// asked once more after the loop, so success on the last allowed frame counts; the condition
    /// must therefore be free of side effects.
    /// </summary>
    private void StepUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            engine!.StepFrames(1);
        }
        Assert.True(done(), $"not within {maxFrames} frames");
    }
}
