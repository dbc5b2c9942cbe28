using Goo.Flow;
using Goo.Scenes;

namespace Goo.Tests.Flow;

/// <summary>The goal counter: arrivals add time, the countdown starts with the queen and completes the level.</summary>
public sealed class LevelCounterTests
{
    [Theory]
    // No free balls left: completion at the first step after the queen, without a wait.
    [InlineData(0, 0, 0, 10, 0f, 0.05f, 10)]
    // Every expected ball arrived before the queen: no wait either.
    [InlineData(2, 2, 0, 10, 0f, 0.05f, 12)]
    // One arrived and two were lost: the first step's correction finds none left to wait for.
    [InlineData(3, 1, 2, 10, 0.95f, 1.1f, 10)]
    // Nobody arrives: the countdown runs out.
    [InlineData(2, 0, 0, 2, 1.95f, 2.1f, 0)]
    public void TheCountdownCompletesTheLevelOnceTheQueenIsIn(int stock, int arrivals, int lost, int counterStart, float minSeconds, float maxSeconds, int counterAtEnd)
    {
        using var run = LevelRun.Start("yard");
        var counter = CanvasManager.CM!.levelCounter!;
        counter.counter = counterStart;
        run.Data.totalBlackGoo = stock;

        counter.gameObject.SetActive(true);
        Assert.True(run.Data.isSturctureAttachedToEndPoint);
        Assert.Equal((stock, stock), (counter.remainingGoo, counter.gooOnEnable));
        for (var i = 0; i < arrivals; i++)
        {
            counter.UpdateCounter();
        }
        run.Data.totalBlackGoo -= lost;
        run.Step(30);
        Assert.Equal(GameManager.GameState.Started, run.GM.gameState);

        run.Data.isQueenSave = true;
        var frames = run.StepUntil(() => run.GM.gameState == GameManager.GameState.LevelCompleted, 200);

        Assert.InRange(frames / 60f, minSeconds, maxSeconds);
        Assert.Equal(counterAtEnd, counter.counter);
        Assert.Equal(arrivals, run.Data.totalReachedGoo);
        Assert.False(counter.gameObject.activeSelf);
    }

    [Fact]
    public void ArrivalsAddASecondEachUpToFortyAndShowTheCountWithTheSleepingGoo()
    {
        var catalog = new LevelCatalog { levels = ["yard.json"], gooInLevel = [0, 0, 4], levelRange = 1 };
        using var run = LevelRun.Start("yard", catalog: catalog);
        var counter = CanvasManager.CM!.levelCounter!;
        counter.counter = 38;
        run.Data.totalBlackGoo = 5;
        counter.gameObject.SetActive(true);
        Assert.Equal("4", counter.reachedGoo!.text);

        for (var i = 0; i < 3; i++)
        {
            counter.UpdateCounter();
        }

        Assert.Equal(40, counter.counter);
        Assert.Equal(2, counter.remainingGoo);
        Assert.Equal("7", counter.reachedGoo.text);
    }

    [Fact]
    public void AfterAFailTheCountdownRunsDownButRequestsNothing()
    {
        using var run = LevelRun.Start("yard");
        var counter = CanvasManager.CM!.levelCounter!;
        counter.counter = 2;
        run.Data.totalBlackGoo = 3;
        counter.gameObject.SetActive(true);
        Assert.Equal("0", counter.reachedGoo!.text);

        run.GM.GameStateManager(GameManager.GameState.LevelFailed, 2f);
        run.Step(200);

        Assert.Equal(0, counter.counter);
        Assert.Equal(GameManager.GameState.LevelFailed, run.GM.gameState);
        Assert.True(counter.gameObject.activeSelf);
        Assert.DoesNotContain("game state: LevelCompleted", run.LogLines);
    }
}
