/*
 * Brings a wall to a ball, rather than waiting for the ball to reach it, then steps the engine and
 * reads the ball's state, the spawner's list and the stock. The bottom wall switches off a loose
 * ball and takes one from the stock, but leaves held and joined balls alone. The left wall pushes
 * a loose ball back and makes a held one drop, which costs nothing. Each test starts its own run
 * of the yard level, so none relies on another.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Tests.Gameplay;

/// <summary>The bottom wall removes fallen balls; the left wall lets go of the ball that touches it.</summary>
public sealed class WallTests
{
    public enum Ball
    {
        Dropped,
        Held,
        Joined,
    }

    /// <summary>
    /// A dropped ball takes the stock from 2 to 1, but with a stock of 0 it is still removed and
    /// the stock does not go below zero. Held and joined balls keep both their place and the stock.
    /// </summary>
    [Theory]
    [InlineData(Ball.Dropped, 2, true, 1)]
    [InlineData(Ball.Dropped, 0, true, 0)]
    [InlineData(Ball.Held, 2, false, 2)]
    [InlineData(Ball.Joined, 2, false, 2)]
    public void TheBottomWallRemovesOnlyLooseIdleBalls(Ball kind, int stock, bool removed, int stockAfter)
    {
        using var run = LevelRun.Start("yard");
        run.Data.totalBlackGoo = stock;
        Point ball;
        switch (kind)
        {
            case Ball.Dropped:
                ball = run.LooseBall(-5f, 5f);
                ball.PointStateManager(Point.PointState.Released);
                break;
            case Ball.Held:
                ball = run.LooseBall(-2.5f, 3.5f);
                run.Down(new Vector2(-2.5f, 3.5f));
                break;
            default:
                ball = run.BallAt(0f, 2.9f);
                // Added by hand so that the ball is certainly in the list; otherwise the later
                // check that it is still there would prove nothing about the wall.
                run.Spawner.allGooCopy.Add(ball);
                break;
        }

        run.MoveOnto(run.Named("Wall Bottom"), ball.gameObject);
        run.Step(5);

        Assert.Equal(!removed, ball.gameObject.activeSelf);
        Assert.Equal(!removed, run.Spawner.allGooCopy.Contains(ball));
        Assert.Equal(stockAfter, run.Data.totalBlackGoo);
    }

    /// <summary>
    /// With a stock of 1 the loss brings it to 0, which ends in GooFinished. Once the structure has
    /// reached the goal, the same loss leaves the game running.
    /// </summary>
    [Theory]
    [InlineData(false, GameManager.GameState.GooFinished)]
    [InlineData(true, GameManager.GameState.Started)]
    public void LosingTheLastBallOffTheBottomOffersMoreGooUnlessTheGoalIsReached(bool goalReached, GameManager.GameState expected)
    {
        using var run = LevelRun.Start("yard");
        run.Data.totalBlackGoo = 1;
        // The flag is set directly, which spares the test from building a path to the goal.
        run.Data.isSturctureAttachedToEndPoint = goalReached;
        var ball = run.LooseBall(-5f, 5f);
        ball.PointStateManager(Point.PointState.Released);

        run.MoveOnto(run.Named("Wall Bottom"), ball.gameObject);
        run.Step(5);

        Assert.False(ball.gameObject.activeSelf);
        Assert.Equal(0, run.Data.totalBlackGoo);
        Assert.Equal(expected, run.GM.gameState);
    }

    [Fact]
    public void ALooseBallRollingIntoTheLeftWallIsPushedBackAndStaysPickableWhileAnotherBallStaysHeld()
    {
        using var run = LevelRun.Start("yard");
        var held = run.LooseBall(-2.5f, 3.5f);
        var loose = run.LooseBall(-5f, 5f);
        loose.PointStateManager(Point.PointState.Released);
        // Without gravity and with a speed of -1 the ball drifts straight left, so a positive
        // speed later can come only from the push of the wall.
        loose.rb!.gravityScale = 0f;
        loose.rb.velocity = new Vector2(-1f, 0f);
        run.Down(new Vector2(-2.5f, 3.5f));
        // The pointer stays down after this drag, so the drag body and the holder are in use while
        // the other ball meets the wall.
        run.DragTo(new Vector2(-2f, 4f), frames: 5, holdFrames: 5);
        var dragger = run.GM.dragger!;
        var holder = run.GM.gooHolderBg!;
        var wall = run.Named("Wall Left");
        var before = LevelRun.Flat(loose.transform.position);

        wall.transform.position = new Vector3(before.X - 0.6f, before.Y, 0f);
        run.StepUntil(() => loose.rb.velocity.X > 0f, 10);

        // Pushed back where it was, not moved to the drag body; the held ball is still held.
        Assert.True(Vector2.Distance(before, LevelRun.Flat(loose.transform.position)) < 0.5f);
        Assert.Equal(Point.PointState.None, loose.pointState);
        Assert.True(dragger.gameObject.activeSelf);
        Assert.True(holder.activeSelf);
        Assert.Equal(Point.PointState.Hold, held.pointState);
        Assert.True(held.pointMovement!.canMove);

        // The held ball has to be let go first, as the next press must pick up the loose one.
        run.Up();
        run.Step(5);
        run.Down(LevelRun.Flat(loose.transform.position));
        Assert.Equal(Point.PointState.Hold, loose.pointState);
    }

    [Fact]
    public void AHeldBallOnTheLeftWallIsLetGoAndDrops()
    {
        using var run = LevelRun.Start("yard");
        run.Data.totalBlackGoo = 3;
        var held = run.LooseBall(-5f, 5f);
        run.Down(new Vector2(-5f, 5f));

        // The pointer is still down here, so it is the wall and not a release that ends the hold.
        run.MoveOnto(run.Named("Wall Left"), held.gameObject);
        run.Step(6);

        Assert.Equal(Point.PointState.None, held.pointState);
        Assert.Equal(RigidbodyType2D.Dynamic, held.rb!.bodyType);
        Assert.False(held.pointMovement!.canMove);
        Assert.Equal(3, run.Data.totalBlackGoo);

        // Letting go of the pointer afterwards does not let it go a second time: it stays pickable where it fell.
        run.Step(20);
        var fallen = LevelRun.Flat(held.transform.position);
        // This release comes well after the wall ended the hold. It must not move the ball or
        // change its state, and the press after it must be able to pick the ball up.
        run.Up();
        Assert.Equal(Point.PointState.None, held.pointState);
        Assert.True(Vector2.Distance(fallen, LevelRun.Flat(held.transform.position)) < 0.2f);
        run.Down(LevelRun.Flat(held.transform.position));
        Assert.Equal(Point.PointState.Hold, held.pointState);
    }
}
