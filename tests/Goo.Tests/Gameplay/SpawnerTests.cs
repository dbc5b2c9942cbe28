/*
 * Runs the goo spawners over simulated seconds and checks how many balls exist, where they start
 * and whose eyes are open. The supply tests use the level's ordinary spawner, whose balls go into
 * both allGoo and allGooCopy; the manual mode test uses the separate SleepingGoo spawner and
 * expects the ordinary one to stay empty. The waits build on each other, so changing one shifts
 * the checks after it.
 */
using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Gameplay;

/// <summary>The goo supply, its eye cycle and the sleeping goo of manual mode.</summary>
public sealed class SpawnerTests
{
    /// <summary>
    /// The open eyes are the stock divided by three in whole numbers: 6 gives 2, while 2 and 0 give
    /// none.
    /// </summary>
    [Theory]
    [InlineData(6, 2)]
    [InlineData(2, 0)]
    [InlineData(0, 0)]
    public void TheSupplyComesOutEveryHalfSecondAndTheEyeCycleOpensEyesInTheFirstThird(int stock, int opened)
    {
        using var run = LevelRun.Start("yard", startStock: stock);
        var spawnBall = run.BallAt(-0.7f, 0.5f);
        var spawner = run.Spawner;
        // The first ball is out as soon as the level starts, provided there is stock.
        Assert.Equal(Math.Min(stock, 1), spawner.allGoo.Count);
        if (stock > 0)
        {
            var first = spawner.allGoo[0];
            Assert.Same(spawnBall.gameObject, first.followPath!.startPoint);
            Assert.Contains(spawnBall.lineManager!.allPath, n => n.gameObject == first.followPath.target);
        }
        // With one ball at the start and one each half second, 1.2 seconds give three: at 0, 0.5
        // and 1.0.
        run.PlaySeconds(1.2f);
        Assert.Equal(Math.Min(stock, 3), spawner.allGoo.Count);

        run.PlaySeconds(2.3f);
        Assert.Equal(stock, spawner.allGoo.Count);
        Assert.Equal(spawner.allGoo, spawner.allGooCopy);
        AssertEyes(spawner, opened);

        // Times add up from the start: eyes are still open at 13 seconds, shut at 14 and open
        // again at 19.5.
        run.PlaySeconds(9.5f);
        AssertEyes(spawner, opened);
        run.PlaySeconds(1f);
        AssertEyes(spawner, 0);
        run.PlaySeconds(5.5f);
        AssertEyes(spawner, opened);
    }

    [Fact]
    public void ARefillAddsItsBallsToBothLists()
    {
        using var run = LevelRun.Start("yard", startStock: 1);
        run.PlaySeconds(1f);

        run.Spawner.CreateGoo(5);
        // Five more balls at half a second each need 2.5 seconds, and with the one already out
        // they make six.
        run.PlaySeconds(2.5f);

        Assert.Equal(6, run.Spawner.allGoo.Count);
        Assert.Equal(run.Spawner.allGoo, run.Spawner.allGooCopy);
    }

    [Theory]
    // The menu scene always gets ten; a level gets its own entry of the table, or none past its end.
    [InlineData(1, new[] { 0, 3 }, 10)]
    [InlineData(2, new[] { 0, 0, 4 }, 4)]
    [InlineData(3, new[] { 0, 0, 9, 3 }, 3)]
    [InlineData(2, new[] { 0, 5 }, 0)]
    public void ManualModeSpawnsTheLevelsSleepingGoo(int buildIndex, int[] gooInLevel, int expected)
    {
        var catalog = new LevelCatalog { levels = ["yard.json"], gooInLevel = gooInLevel, levelRange = 1 };
        using var run = LevelRun.Start("yard", catalog: catalog, buildIndex: buildIndex,
            edit: l => l with { sleepers = new SleeperData { spawnAt = ["a", "b"] } });

        run.PlaySeconds(6f);

        var sleepy = run.Named("SleepingGoo").GetComponent<CreatePoint>()!;
        Assert.Equal(expected, sleepy.allGoo.Count);
        // Sleep particles go to balls with an even index, so the count rounds up: 3 balls have 2.
        Assert.Equal((expected + 1) / 2, sleepy.sleepyparticle.Count);
        var endPoints = LayerMask.GetMask(GooLayers.EndPoint);
        for (var i = 0; i < sleepy.allGoo.Count; i++)
        {
            var ball = sleepy.allGoo[i];
            Assert.Equal(i % 2 == 0, ball.gameObject.GetComponentInChildren<SleepAnimation>(includeInactive: true) is not null);
            // Sleeping balls have no active collider and look for their path on the EndPoint layer
            // alone.
            Assert.False(ball.collider_!.enabled);
            Assert.Equal(endPoints, ball.followPath!.layerMask);
            Assert.Equal(8f, ball.followPath.completeTime);
        }
        Assert.Empty(sleepy.activeGoo);
        Assert.Empty(run.Spawner.allGoo);
    }

    private static void AssertEyes(CreatePoint spawner, int opened)
    {
        var third = spawner.allGooCopy.Count / 3;
        Assert.Equal(opened, spawner.activeGoo.Count);
        Assert.All(spawner.activeGoo, b => Assert.True(spawner.allGooCopy.IndexOf(b) < third));
        // Checked both ways: a ball in activeGoo has its eyes shown and every other ball has them
        // hidden.
        foreach (var ball in spawner.allGooCopy)
        {
            Assert.Equal(spawner.activeGoo.Contains(ball), ball.eyes!.activeSelf);
        }
    }
}
