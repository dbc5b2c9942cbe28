/*
 * Drives the camera of a running level through pointer input and checks where it ends up. Panning
 * is judged by converting screen points to world points before and after, and clamping by placing
 * the camera or dragging it past the limits of 50. Edge scrolling is measured over a fixed number
 * of frames while a held ball rests near the border.
 */
using System.Numerics;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Tests.Gameplay;

/// <summary>The level camera: the pan keeps the grabbed point under the finger, bounds hold, edges scroll.</summary>
public sealed class CameraTests
{
    [Fact]
    public void APanKeepsTheWorldPointUnderThePointer()
    {
        using var run = LevelRun.Start("yard");
        var start = new Vector2(400f, 500f);
        var grabbed = run.Camera.ScreenToWorldPoint(new Vector3(start, 0f));

        run.DownAtScreen(start);
        foreach (var step in new[] { new Vector2(30f, -10f), new Vector2(60f, -40f), new Vector2(90f, -90f), new Vector2(100f, -120f) })
        {
            run.MoveToScreen(start + step);
        }

        var under = run.Camera.ScreenToWorldPoint(new Vector3(start + new Vector2(100f, -120f), 0f));
        Assert.Equal(grabbed.X, under.X, 3);
        Assert.Equal(grabbed.Y, under.Y, 3);
    }

    /// <summary>
    /// The rows cover both axes outside, one axis outside, and a point just inside that must not
    /// move.
    /// </summary>
    [Theory]
    [InlineData(80f, 10f, 50f, 10f)]
    [InlineData(-80f, -70f, -50f, -50f)]
    [InlineData(20f, 60f, 20f, 50f)]
    [InlineData(-49f, 49f, -49f, 49f)]
    public void TheCameraIsClampedToItsBounds(float x, float y, float clampedX, float clampedY)
    {
        using var run = LevelRun.Start("yard");
        // The position is set directly, so the clamp has to come from the camera's own work in the
        // next frame and not from the panning code.
        run.Camera.transform.position = new Vector3(x, y, -10f);

        run.Step();

        Assert.Equal(new Vector3(clampedX, clampedY, -10f), run.Camera.transform.position);
    }

    [Fact]
    public void PanningFarStopsAtTheBounds()
    {
        using var run = LevelRun.Start("yard");
        run.DownAtScreen(new Vector2(640f, 360f));
        for (var i = 1; i <= 12; i++)
        {
            // 400 pixels a frame to the left and up: about 5.6 world units each.
            run.MoveToScreen(new Vector2(640f - (400f * i), 360f + (400f * i)));
        }

        // Twelve moves of about 5.6 add up to some 67 units, well past 50. Dragging left and up
        // sends the view right and down, hence the signs.
        Assert.Equal(new Vector3(50f, -50f, -10f), run.Camera.transform.position);
    }

    [Theory]
    [InlineData(20f, 20f, -1, -1)]
    [InlineData(1265f, 705f, 1, 1)]
    [InlineData(20f, 360f, -1, 0)]
    [InlineData(640f, 700f, 0, 1)]
    [InlineData(640f, 360f, 0, 0)]
    public void ABallHeldInAnEdgeBandScrollsTheCameraOneStepAFrame(float screenX, float screenY, int dx, int dy)
    {
        using var run = LevelRun.Start("yard");
        var ball = run.LooseBall(-2.5f, 3.5f);
        run.Down(new Vector2(-2.5f, 3.5f));
        var from = run.ToScreen(new Vector2(-2.5f, 3.5f));
        // The ball is carried over in ten small moves, so that it is still held when it gets to
        // the band.
        for (var i = 1; i <= 10; i++)
        {
            run.MoveToScreen(Vector2.Lerp(from, new Vector2(screenX, screenY), i / 10f));
        }
        Assert.Equal(Point.PointState.Hold, ball.pointState);
        // Read after the carry, since the last moves may already have scrolled the view.
        var before = run.Camera.transform.position;

        run.Step(10);

        var moved = run.Camera.transform.position - before;
        var step = run.Controller.translateSpeed;
        // The distance is stated through translateSpeed, so tuning the speed does not break the
        // test, but scrolling by elapsed time instead of by frame would.
        Assert.Equal(10 * dx * step, moved.X, 4);
        Assert.Equal(10 * dy * step, moved.Y, 4);
    }
}
