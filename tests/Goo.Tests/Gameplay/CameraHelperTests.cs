/*
 * Exercises three view and geometry helpers without loading a level: the drag, the zoom fitter and
 * the strut's relative position. The constructor starts an engine fed by scripted input, and each
 * camera test adds its component to a camera and steps frames by hand. The test framework creates
 * a new instance for each case, so frame numbers start afresh and can be written as constants.
 */
using System.Numerics;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Tests.Gameplay;

/// <summary>The grab-and-drag view, the aspect fitter and the strut's frame helper, in a bare scene.</summary>
public sealed class CameraHelperTests : IDisposable
{
    private readonly ScriptedInput input = new();
    private readonly Engine engine;

    public CameraHelperTests()
    {
        engine = new Engine(new EngineOptions { Seed = 1, InputSource = input });
    }

    public void Dispose() => engine.Dispose();

    private static Camera MainCamera(Vector3 at, float size = 5f)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = at;
        camera.orthographicSize = size;
        return camera;
    }

    [Fact]
    public void CameraDragKeepsTheGrabbedPointUnderThePointerAndTheSecondaryButtonResets()
    {
        var camera = MainCamera(new Vector3(2f, 1f, -10f));
        camera.gameObject.AddComponent<CameraDrag>();
        // This frame lets the drag component start while the camera is at (2, 1, -10), the place
        // the secondary button has to return to.
        engine.StepFrames(1);
        input.At(2).PointerDown(640f, 360f).At(3).PointerMove(700f, 300f).At(4).PointerMove(760f, 240f);
        engine.StepFrames(1);
        // Read after the press but before the moves, because the camera shifts from then on and
        // the same pixel shows another point.
        var grabbed = camera.ScreenToWorldPoint(new Vector3(640f, 360f, 0f));
        engine.StepFrames(2);

        var under = camera.ScreenToWorldPoint(new Vector3(760f, 240f, 0f));
        Assert.Equal(grabbed.X, under.X, 3);
        Assert.Equal(grabbed.Y, under.Y, 3);

        input.At(5).PointerDown(760f, 240f, 1);
        engine.StepFrames(1);
        Assert.Equal(new Vector3(2f, 1f, -10f), camera.transform.position);
    }

    [Fact]
    public void TheZoomFitterKeepsTheStartWidthAndMovesTheCameraBack()
    {
        var camera = MainCamera(new Vector3(1f, 2f, 0f), size: 4f);
        var fitter = camera.gameObject.AddComponent<cameraZoomController>();
        fitter.adaptPosition = 1;
        engine.StepFrames(1);

        // Same screen: the size stays, the camera steps back by 10 as the fitter does every frame.
        Assert.Equal(4f, camera.orthographicSize, 4);
        Assert.Equal(new Vector3(1f, 2f, -10f), camera.transform.position);

        // A narrower start view than the screen's: the width (aspect × size) is kept.
        fitter.defaultWidth = 4f;
        engine.StepFrames(1);
        Assert.Equal(4f / camera.aspect, camera.orthographicSize, 4);
        // With adaptPosition at 1 the top edge stays put. On a 16:9 screen the size drops from 4
        // to 2.25 and y rises from 2 to 3.75, so y plus size is still 6.
        Assert.Equal(2f + ((4f - (4f / camera.aspect)) * 1f), camera.transform.position.Y, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    [InlineData(3f)]
    public void TheStrutFrameOffsetIgnoresTheOriginsScale(float scale)
    {
        var origin = new GameObject("origin").transform;
        origin.position = new Vector3(1f, 1f, 0f);
        origin.eulerAngles = new Vector3(0f, 0f, 90f);
        origin.localScale = new Vector3(scale, scale, 1f);

        // The point lies 2 above the origin, and the 90 degree turn makes that the origin's own x
        // axis, hence (2, 0, 0). Dividing by the scale would give 10 at 0.2 and about 0.67 at 3.
        var offset = Line.getRelativePosition(origin, new Vector3(1f, 3f, 0f));

        Assert.Equal(2f, offset.X, 4);
        Assert.Equal(0f, offset.Y, 4);
        Assert.Equal(0f, offset.Z, 4);
    }
}
