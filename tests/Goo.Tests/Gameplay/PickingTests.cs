/*
 * Drives the pointer through a running level and checks what a press does: it either picks a ball,
 * which is then held and lifted, or starts a pan of the camera. Each test places loose balls,
 * sends the press in world or screen coordinates, and reads the outcome from the ball's
 * pointState, the controller's selectedPoint and canDrag, and the camera position. Later tests
 * follow a held ball through its ghost look, a pause and a click at the view's edge.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Tests.Gameplay;

/// <summary>Pointer-down picks a ball or pans; the held ball follows the pointer and turns ghost away from the drag body.</summary>
public sealed class PickingTests
{
    /// <summary>
    /// World position that several tests share for the ball and the press, so an offset added to it
    /// is the distance from the ball's centre.
    /// </summary>
    private static readonly Vector2 LooseAt = new(-2.5f, 3.5f);

    [Theory]
    [InlineData(Point.PointState.None, true)]
    [InlineData(Point.PointState.MoveableJoint, true)]
    [InlineData(Point.PointState.FixedJoint, false)]
    [InlineData(Point.PointState.Hold, false)]
    [InlineData(Point.PointState.Released, false)]
    public void OnlyIdleAndMoveableBallsArePickedOtherwiseTheDragPans(Point.PointState state, bool picked)
    {
        using var run = LevelRun.Start("yard");
        var ball = run.LooseBall(LooseAt.X, LooseAt.Y);
        ball.pointState = state;
        var cameraBefore = run.Camera.transform.position;
        // Converted before the press, because a pan moves the camera and the same world point
        // would then map to other pixels.
        var screen = run.ToScreen(LooseAt);

        run.DownAtScreen(screen);
        for (var i = 1; i <= 6; i++)
        {
            run.MoveToScreen(screen + new Vector2(24f * i, 0f));
        }

        var moved = run.Camera.transform.position - cameraBefore;
        if (picked)
        {
            Assert.Equal(Point.PointState.Hold, ball.pointState);
            Assert.Same(ball.gameObject, run.Controller.selectedPoint);
            Assert.False(run.Controller.canDrag);
            // A held ball must not drag the view along, and it is lifted to z -1 while held.
            Assert.Equal(Vector3.Zero, moved);
            Assert.Equal(-1f, ball.transform.position.Z);
            Assert.Equal([("attach", 1f, 1f)], run.Sounds.Played);
        }
        else
        {
            Assert.Equal(state, ball.pointState);
            Assert.Null(run.Controller.selectedPoint);
            Assert.True(run.Controller.canDrag);
            // 144 pixels to the right: the view follows the finger by as many world units.
            Assert.Equal(-144f * run.Camera.UnitsPerPixel, moved.X, 3);
            Assert.Equal(0f, moved.Y, 3);
            Assert.Empty(run.Sounds.Played);
        }
    }

    /// <summary>
    /// The reach of a press ends somewhere between 0.8 and 0.95 units from the ball's centre.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.8f, true)]
    [InlineData(0.95f, false)]
    public void APressBesideALooseBallPicksItAndOnlyAPressFarFromAnyPansAndTheBallIsLitBeforeThePress(float off, bool picked)
    {
        using var run = LevelRun.Start("yard");
        var ball = run.LooseBall(LooseAt.X, LooseAt.Y);
        var press = LooseAt + new Vector2(off, 0f);

        // The pointer moves without a press and a frame passes, so the hover is worked out first.
        // The lit ball must be the very one the press then picks.
        run.MoveToScreen(run.ToScreen(press));
        run.Step();
        Assert.Equal(picked, ReferenceEquals(ball, PickHover.Current));
        run.Down(press);

        Assert.Equal(picked ? Point.PointState.Hold : Point.PointState.None, ball.pointState);
        Assert.Equal(!picked, run.Controller.canDrag);
        // The press clears the hover in both cases, whether a ball was picked or a pan began.
        Assert.Null(PickHover.Current);
    }

    [Fact]
    public void ANearPressPicksTheNearestOfTwoLooseBalls()
    {
        using var run = LevelRun.Start("yard");
        // The farther ball is made first and the distances differ by only 0.04 (0.82 against
        // 0.78), so taking the first ball found in creation order would fail here.
        var far = run.LooseBall(LooseAt.X - 0.82f, LooseAt.Y);
        var near = run.LooseBall(LooseAt.X + 0.78f, LooseAt.Y);

        run.Down(LooseAt);

        Assert.Equal(Point.PointState.None, far.pointState);
        Assert.Equal(Point.PointState.Hold, near.pointState);
    }

    [Fact]
    public void AJoinedBallUnderThePointerIsSkippedForTheLooseBallNextToIt()
    {
        using var run = LevelRun.Start("yard");
        var joined = run.BallAt(0f, 2.9f);
        var jointAt = LevelRun.Flat(joined.transform.position);
        // The joined ball is exactly under the press and the loose one 0.3 away, so distance alone
        // would choose the joined ball; its FixedJoint state has to rule it out.
        var loose = run.LooseBall(jointAt.X + 0.3f, jointAt.Y);

        run.Down(jointAt);

        Assert.Equal(Point.PointState.FixedJoint, joined.pointState);
        Assert.Equal(Point.PointState.Hold, loose.pointState);
        Assert.Same(loose.pointMovement, run.Controller.pointMovement);
        // A pick also switches on the drag body and hangs the holder background under the picked
        // ball.
        Assert.True(run.GM.dragger!.gameObject.activeSelf);
        Assert.Same(loose.transform, run.GM.gooHolderBg!.transform.parent);
        Assert.True(run.GM.gooHolderBg.activeSelf);
    }

    [Fact]
    public void TheGhostLookSwitchesOnceEachWayWhileTheBallIsDraggedIntoTheGroundAndBack()
    {
        using var run = LevelRun.Start("yard");
        var ball = run.LooseBall(2f, 2.5f);
        var dragger = run.GM.dragger!;
        run.Down(new Vector2(2f, 2.5f));

        var seen = new List<bool>();
        // Each sample checks that the three signs of the ghost look agree: the flag, the ball's
        // half alpha and the visible drag body.
        void Record()
        {
            var ghost = ball.pointMovement!.isInGhostState;
            seen.Add(ghost);
            Assert.Equal(ghost ? 127f / 255f : 1f, ball.spriteRenderer!.color.a, 3);
            Assert.Equal(ghost, dragger.spriteRenderer!.enabled);
        }
        // The path goes down into the ground and back. The repeated -1.2 and 1.5 keep the ball in
        // place, where a look that flickers at rest would show up as extra changes.
        foreach (var y in new[] { 1.5f, 0.5f, -0.5f, -1.2f, -1.2f, -0.5f, 0.5f, 1.5f, 1.5f })
        {
            run.DragTo(new Vector2(2f, y), frames: 6, holdFrames: 0);
            Record();
            run.Step(3);
            Record();
        }

        // Off while above ground, on once the ball is deep in it, off again back above.
        var changes = seen.Zip(seen.Skip(1)).Count(p => p.First != p.Second);
        Assert.Equal(2, changes);
        Assert.False(seen[0]);
        Assert.Contains(true, seen);
        Assert.False(seen[^1]);
        Assert.Equal(Point.PointState.Hold, ball.pointState);
    }

    [Fact]
    public void AHeldBallStaysHeldAndStillWhileTheLevelIsNotStarted()
    {
        using var run = LevelRun.Start("yard");
        var ball = run.LooseBall(LooseAt.X, LooseAt.Y);
        run.Down(LooseAt);
        run.DragTo(LooseAt + new Vector2(0.5f, 0f), frames: 5, holdFrames: 2);
        var heldAt = ball.transform.position;

        run.GM.gameState = GameManager.GameState.Paused;
        // The pointer moves on and is released while paused; neither may reach the ball.
        run.DragTo(LooseAt + new Vector2(1.5f, 0f), frames: 5, holdFrames: 2);
        run.Up();
        run.Step(3);
        Assert.Equal(Point.PointState.Hold, ball.pointState);
        Assert.Equal(heldAt, ball.transform.position);

        run.GM.gameState = GameManager.GameState.Started;
        // One frame after resuming, the ball is still held and has caught up with the pointer's
        // last position, 1.5 to the right.
        run.Step();
        Assert.Equal(Point.PointState.Hold, ball.pointState);
        Assert.Equal(LooseAt.X + 1.5f, ball.transform.position.X, 2);
        Assert.Equal(-1f, ball.transform.position.Z);
    }

    [Fact]
    public void AClickThatComesAndGoesInOneFrameOnABallByTheEdgeLetsItGoAndLeavesTheViewStill()
    {
        using var run = LevelRun.Start("yard");
        // Inside the edge band where a held ball pulls the view along.
        var screen = new Vector2(Screen.width - 20f, Screen.height * 0.5f);
        var world = run.Camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        var ball = run.LooseBall(world.X, world.Y);
        run.Step();
        var cameraBefore = run.Camera.transform.position;

        // Press and release are both queued for the next frame, so no frame passes with the button
        // down.
        run.Input.At(Time.frameCount + 1).PointerDown(screen.X, screen.Y).PointerUp(screen.X, screen.Y);
        // Thirty frames give the edge pull time to move the view if the ball were still held.
        run.Step(30);

        Assert.NotEqual(Point.PointState.Hold, ball.pointState);
        Assert.Equal(cameraBefore, run.Camera.transform.position);
        Assert.Null(run.Controller.selectedPoint);
    }
}
