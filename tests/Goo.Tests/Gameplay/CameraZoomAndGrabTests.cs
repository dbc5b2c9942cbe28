/*
 * Checks the wheel and the secondary and middle buttons in a running level. Wheel input is
 * scheduled for the next frame and then stepped, and the result is read from the camera's size and
 * position. Whether the view held its grip is tested by comparing the world point under the
 * pointer before and after. The other tests cover what must take precedence: the bounds, the UI, a
 * paused game and picking balls.
 */
using System.Numerics;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Tests.Gameplay;

/// <summary>The wheel zooms about the pointer within limits; the secondary and middle buttons pan from anywhere.</summary>
public sealed class CameraZoomAndGrabTests
{
    [Theory]
    // In by two notches, out by three, far out and far in: the size stops at the limits.
    [InlineData(2f, 5f * 0.9f * 0.9f)]
    [InlineData(-3f, 5f / (0.9f * 0.9f * 0.9f))]
    [InlineData(-40f, 5f * 1.5f)]
    [InlineData(40f, 5f * 0.6f)]
    public void TheWheelZoomsAboutThePointerWithinTheLimits(float notches, float size)
    {
        // Each notch scales the size by 0.9 from a start of 5: two in give 4.05 and three out
        // about 6.86. Forty either way would go far beyond, so they stop at 3 and 7.5.
        using var run = LevelRun.Start("yard");
        // The pointer is off centre on purpose; at the centre, a plain zoom without any camera
        // shift would pass too.
        var pointer = new Vector2(900f, 250f);
        run.MoveToScreen(pointer);
        var under = run.Camera.ScreenToWorldPoint(new Vector3(pointer, 0f));

        run.Input.At(Time.frameCount + 1).Scroll(notches);
        run.Step();

        Assert.Equal(size, run.Camera.orthographicSize, 3);
        var after = run.Camera.ScreenToWorldPoint(new Vector3(pointer, 0f));
        Assert.Equal(under.X, after.X, 3);
        Assert.Equal(under.Y, after.Y, 3);
    }

    [Fact]
    public void ZoomingInTowardAPointBeyondTheBoundsKeepsTheCameraInsideThem()
    {
        using var run = LevelRun.Start("yard");
        run.Camera.transform.position = new Vector3(50f, -50f, -10f);
        // The pointer is towards the lower right, so keeping its world point fixed would pull the
        // camera out past the corner. The bounds win over the grip, while the size still shrinks.
        run.MoveToScreen(new Vector2(1200f, 40f));

        run.Input.At(Time.frameCount + 1).Scroll(3f);
        run.Step();

        Assert.Equal(new Vector3(50f, -50f, -10f), run.Camera.transform.position);
        Assert.True(run.Camera.orthographicSize < 5f);
    }

    [Fact]
    public void TheWheelOverTheUiOrOutOfPlayDoesNotZoom()
    {
        using var run = LevelRun.Start("yard");
        var pause = GameObject.Find("Pause")!.transform.position;
        // A UI element's transform position is used directly as a screen point.
        run.MoveToScreen(new Vector2(pause.X, pause.Y));
        run.Input.At(Time.frameCount + 1).Scroll(3f);
        run.Step();
        Assert.Equal(5f, run.Camera.orthographicSize);

        run.GM.gameState = Goo.Flow.GameManager.GameState.Paused;
        // The pointer leaves the button first, so that the paused state alone can be what blocks
        // the wheel here.
        run.MoveToScreen(new Vector2(640f, 360f));
        run.Input.At(Time.frameCount + 1).Scroll(3f);
        run.Step();
        Assert.Equal(5f, run.Camera.orthographicSize);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ASecondaryOrMiddleDragPansEvenFromABallAndPicksNothing(int button)
    {
        using var run = LevelRun.Start("yard");
        var ball = run.LooseBall(-2.5f, 3.5f);
        var start = run.ToScreen(new Vector2(-2.5f, 3.5f));
        // The drag starts exactly on a loose ball, where picking it up would be the competing
        // outcome.
        var grabbed = run.Camera.ScreenToWorldPoint(new Vector3(start, 0f));

        run.Input.At(Time.frameCount + 1).PointerDown(start.X, start.Y, button);
        run.Step();
        var end = start + new Vector2(-260f, -140f);
        for (var i = 1; i <= 5; i++)
        {
            var p = Vector2.Lerp(start, end, i / 5f);
            run.MoveToScreen(p);
        }

        var under = run.Camera.ScreenToWorldPoint(new Vector3(end, 0f));
        Assert.Equal(grabbed.X, under.X, 3);
        Assert.Equal(grabbed.Y, under.Y, 3);
        Assert.Equal(Point.PointState.None, ball.pointState);
        // No carry may have begun: the ball's state is untouched and the controller has no
        // movement under way.
        Assert.Null(run.Controller.pointMovement);

        // Let go, the pointer moves on and the view stays.
        run.Input.At(Time.frameCount + 1).PointerUp(end.X, end.Y, button);
        run.Step();
        var resting = run.Camera.transform.position;
        run.MoveToScreen(end + new Vector2(200f, 0f));
        Assert.Equal(resting, run.Camera.transform.position);
    }

    [Fact]
    public void AZoomedInViewStillPicksTheBallUnderThePointer()
    {
        using var run = LevelRun.Start("yard");
        var ball = run.LooseBall(-2.5f, 3.5f);
        run.MoveToScreen(new Vector2(200f, 600f));
        // Five notches would give 2.95, just under the limit, so the size ends at 3. Zooming about
        // an off-centre pointer also moves the view, which makes a pick based on the old screen
        // position miss.
        run.Input.At(Time.frameCount + 1).Scroll(5f);
        run.Step();

        run.DragAndRelease(ball, new Vector2(1.5f, 2f));

        Assert.Equal(Point.PointState.FixedJoint, ball.pointState);
    }
}
