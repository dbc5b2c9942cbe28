/*
 * Checks how a camera converts between screen pixels and world units, and which camera
 * `Camera.main` picks as cameras are tagged, disabled, deactivated and destroyed. xUnit builds a
 * new instance for each test, so each starts with its own engine and adds its cameras through
 * MakeCamera.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(5f, 0f, 0f, 0f, 0f)]
    [InlineData(5f, 3f, -2f, 640f, 360f)]
    [InlineData(12.5f, -40f, 17f, 10f, 700f)]
    [InlineData(2f, 0.25f, 100f, 1279f, 1f)]
    public void ScreenAndWorldPointsRoundTrip(float size, float cameraX, float cameraY, float screenX, float screenY)
    {
        var camera = MakeCamera(size, new Vector3(cameraX, cameraY, -10f));
        // The depth of 10 is the distance from the camera at z −10 to the plane z 0, hence the
        // world z of 0 expected below.
        var screen = new Vector3(screenX, screenY, 10f);

        var world = camera.ScreenToWorldPoint(screen);
        var back = camera.WorldToScreenPoint(world);

        Assert.Equal(screen.X, back.X, 3);
        Assert.Equal(screen.Y, back.Y, 3);
        Assert.Equal(0f, world.Z, 4);
    }

    [Fact]
    public void ScreenOriginIsBottomLeftAndTheViewIsTwoSizesHigh()
    {
        var camera = MakeCamera(5f, new Vector3(1f, 2f, -10f));

        Assert.Equal(1280f / 720f, camera.aspect, 5);
        Assert.Equal(new Vector3(640f, 360f, 10f), camera.WorldToScreenPoint(new Vector3(1f, 2f, 0f)));
        var bottomLeft = camera.ScreenToWorldPoint(Vector3.Zero);
        // Half the height is 5 units and half the width 5 × 1280 / 720 ≈ 8.89, so the corner is at
        // about (−7.89, −3).
        Assert.Equal(1f - (5f * 1280f / 720f), bottomLeft.X, 4);
        Assert.Equal(2f - 5f, bottomLeft.Y, 4);
        var topRight = camera.ScreenToWorldPoint(new Vector3(1280f, 720f, 0f));
        Assert.Equal(2f + 5f, topRight.Y, 4);
    }

    [Fact]
    public void MainIsTheLiveCameraTaggedMainCameraElseTheFirstLiveCamera()
    {
        Assert.Null(Camera.main);
        var first = MakeCamera(5f, Vector3.Zero);
        var tagged = MakeCamera(5f, Vector3.Zero);
        Assert.Same(first, Camera.main);

        tagged.gameObject.tag = "MainCamera";
        Assert.Same(tagged, Camera.main);

        // The tag stays on, but a disabled camera is passed over for the untagged one.
        tagged.enabled = false;
        Assert.Same(first, Camera.main);

        first.gameObject.SetActive(false);
        Assert.Null(Camera.main);

        // Enabled again, the tagged camera would be main, so the null below is due to its
        // destruction.
        tagged.enabled = true;
        EngineObject.Destroy(tagged.gameObject);
        engine.Step(1f / 60f);
        Assert.Null(Camera.main);
    }

    private static Camera MakeCamera(float size, Vector3 position)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographicSize = size;
        camera.transform.position = position;
        return camera;
    }
}
