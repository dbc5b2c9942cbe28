using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Flow;

/// <summary>The level state machine: requests record at once, dispatches handle the state current when they run.</summary>
public sealed class GameStateTests
{
    [Theory]
    // Resume pressed 10 frames after the popup opened: the pending pause finds the game running.
    [InlineData(10, false)]
    // Resume never pressed: the pause takes hold half a second later.
    [InlineData(-1, true)]
    public void APauseRequestedHalfASecondAheadHandlesTheStateCurrentWhenItRuns(int resumeAfterFrames, bool pausedAtEnd)
    {
        using var run = LevelRun.Start("yard");
        var canvas = CanvasManager.CM!;
        var popup = canvas.pausePopUp!;
        var energyPanel = canvas.energySystem!.gameObject;

        popup.gameObject.SetActive(true);
        Assert.Equal(GameManager.GameState.Paused, run.GM.gameState);
        if (resumeAfterFrames >= 0)
        {
            run.Step(resumeAfterFrames);
            Assert.Equal(1f, Time.timeScale);
            popup.Resume();
            Assert.Equal(GameManager.GameState.Resume, run.GM.gameState);
            run.Step();
            Assert.Equal(GameManager.GameState.Started, run.GM.gameState);
            Assert.False(popup.gameObject.activeSelf);
        }
        run.Step(40);

        Assert.Equal(pausedAtEnd ? GameManager.GameState.Paused : GameManager.GameState.Started, run.GM.gameState);
        Assert.Equal(pausedAtEnd ? 0f : 1f, Time.timeScale);
        Assert.Equal(pausedAtEnd, energyPanel.activeSelf);
        if (pausedAtEnd)
        {
            // A zero-delay request still runs at the next frame while time stands still.
            popup.Resume();
            run.Step();
            Assert.Equal(GameManager.GameState.Started, run.GM.gameState);
            Assert.Equal(1f, Time.timeScale);
            Assert.False(energyPanel.activeSelf);
        }
    }

    [Theory]
    // b, c and a in reach, the goal not: the last goo is spent, more goo is offered.
    [InlineData(1.4f, 0.9f, false)]
    // b, c and the goal in reach: the goal counter is already on, so nothing is offered.
    [InlineData(0.9f, 2.6f, true)]
    public void SpendingTheLastGooOffersMoreUnlessTheJoinReachedTheGoal(float x, float y, bool reachesGoal)
    {
        using var run = LevelRun.Start("goalpath");
        run.Data.totalBlackGoo = 1;
        var ball = run.LooseBall(3f, 1f);

        run.DragAndRelease(ball, new Vector2(x, y));

        Assert.Equal(Point.PointState.FixedJoint, ball.pointState);
        Assert.Equal(0, run.Data.totalBlackGoo);
        Assert.Equal(reachesGoal, ball.gameObject.name == GooNames.FinishedJoint);
        Assert.Equal(reachesGoal ? GameManager.GameState.Started : GameManager.GameState.GooFinished, run.GM.gameState);
        Assert.Equal(!reachesGoal, CanvasManager.CM!.buyGooPopUp!.activeSelf);
    }

    [Theory]
    // At the end of a cycle the next level is the menu, opened directly, and the cycle count restarts.
    [InlineData(3, 1, 0)]
    // Otherwise the loading scene opens and is told to open the scene after this one.
    [InlineData(1, 4, 1)]
    public void TheNextLevelActionWrapsAtTheEndOfACycle(int completeLevels, int openedScene, int storedCompleteLevels)
    {
        using var run = LevelRun.Start("yard", catalog: new LevelCatalog { levels = ["yard.json"], gooInLevel = [0], levelRange = 3 },
            store: s =>
            {
                s.SetInt(Constant.TotalBlackGoo, 0);
                s.SetInt(Constant.CompleteLevels, completeLevels);
            },
            buildIndex: 3);
        Assert.Equal(completeLevels, run.Data.completeLevels);
        var loaded = new List<int>();
        run.Engine.SceneLoaded += s => loaded.Add(s.buildIndex);

        run.GM.LoadSceneOnNextLevelButton();
        run.Step();

        Assert.Equal([openedScene], loaded);
        Assert.Equal(storedCompleteLevels, Prefs.GetInt(Constant.CompleteLevels, -1));
        if (openedScene != 1)
        {
            Assert.Equal(4, Prefs.GetInt(Constant.LoadedSceneIndex, -1));
        }
    }

    [Theory]
    [InlineData(20)]
    [InlineData(2)]
    public void NextAfterTheCyclesLastLevelOpensTheMenuForNoEnergy(int energy)
    {
        using var run = LevelRun.Start("yard", catalog: new LevelCatalog { levels = ["yard.json"], gooInLevel = [0], levelRange = 3 },
            store: s =>
            {
                s.SetInt(Constant.TotalBlackGoo, 0);
                s.SetInt(Constant.CompleteLevels, 2);
                s.SetInt(Constant.CurrEnergy, energy);
            },
            buildIndex: 3);
        var loaded = new List<int>();
        run.Engine.SceneLoaded += s => loaded.Add(s.buildIndex);
        run.GM.GameStateManager(GameManager.GameState.LevelCompleted, 0f);
        run.Step(2);

        CanvasManager.CM!.levelCompleted!.NextLevel();
        run.PlaySeconds(1.2f);

        Assert.Equal([1], loaded);
        Assert.Equal(energy, Prefs.GetInt(Constant.CurrEnergy, -1));
        Assert.Equal(0, Prefs.GetInt(Constant.CompleteLevels, -1));
    }
}
