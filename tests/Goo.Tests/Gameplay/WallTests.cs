using System.Numerics;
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
                run.Spawner.allGooCopy.Add(ball);
                break;
        }

        run.MoveOnto(run.Named("Wall Bottom"), ball.gameObject);
        run.Step(5);

        Assert.Equal(!removed, ball.gameObject.activeSelf);
        Assert.Equal(!removed, run.Spawner.allGooCopy.Contains(ball));
        Assert.Equal(stockAfter, run.Data.totalBlackGoo);
    }

    [Fact]
    public void ALooseBallOnTheLeftWallIsLetGoAtTheDragBodyEvenWhileAnotherBallIsHeld()
    {
        using var run = LevelRun.Start("yard");
        var held = run.LooseBall(-2.5f, 3.5f);
        var idle = run.LooseBall(-5f, 5f);
        run.Down(new Vector2(-2.5f, 3.5f));
        run.DragTo(new Vector2(-2f, 4f), frames: 5, holdFrames: 5);
        var dragger = run.GM.dragger!;
        var holder = run.GM.gooHolderBg!;
        Assert.True(dragger.gameObject.activeSelf);

        run.MoveOnto(run.Named("Wall Left"), idle.gameObject);
        run.StepUntil(() => !dragger.gameObject.activeSelf, 5);

        Assert.Equal(LevelRun.Flat(dragger.transform.position), LevelRun.Flat(idle.transform.position));
        Assert.Equal(Point.PointState.Released, idle.pointState);
        Assert.Equal(RigidbodyType2D.Kinematic, idle.rb!.bodyType);
        Assert.False(holder.activeSelf);
        Assert.Null(holder.transform.parent);
        Assert.Equal(Point.PointState.Hold, held.pointState);

        // A ball stored as released cannot be picked: the pointer pans instead.
        run.Up();
        run.Down(LevelRun.Flat(idle.transform.position));
        Assert.Equal(Point.PointState.Released, idle.pointState);
        Assert.True(run.Controller.canDrag);
    }

    [Fact]
    public void AHeldBallOnTheLeftWallIsLetGoAndDrops()
    {
        using var run = LevelRun.Start("yard");
        run.Data.totalBlackGoo = 3;
        var held = run.LooseBall(-5f, 5f);
        run.Down(new Vector2(-5f, 5f));

        run.MoveOnto(run.Named("Wall Left"), held.gameObject);
        run.Step(6);

        Assert.Equal(Point.PointState.None, held.pointState);
        Assert.Equal(RigidbodyType2D.Dynamic, held.rb!.bodyType);
        Assert.False(held.pointMovement!.canMove);
        Assert.Equal(3, run.Data.totalBlackGoo);
    }
}
