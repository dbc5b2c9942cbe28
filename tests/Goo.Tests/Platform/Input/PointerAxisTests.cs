/*
 * Checks the mouse axes against the camera through a scripted pointer and an engine stepped by
 * hand. Panning by the axes must keep a grabbed world point under the pointer at different zooms
 * and distances. A still pointer must read zero, and an unknown axis name must throw.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.Input;

public sealed class PointerAxisTests : IDisposable
{
    private const float PanSpeed = -0.06f;

    private readonly ScriptedInput script = new();
    private readonly Engine engine;

    public PointerAxisTests()
    {
        engine = new Engine(new EngineOptions { Seed = 1, InputSource = script });
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// A pixel spans more world at size 12 than at 2.5, so with one fixed PanSpeed the axis values
    /// must grow with the camera's size.
    /// </summary>
    [Theory]
    [InlineData(5f, 37f, -12f)]
    [InlineData(12f, -200f, 90f)]
    [InlineData(2.5f, 1f, 1f)]
    public void PanningByTheAxesKeepsTheGrabbedWorldPointUnderThePointer(float size, float dx, float dy)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographicSize = size;
        camera.transform.position = new Vector3(3f, -4f, -10f);
        script.At(1).PointerDown(400f, 300f).At(2).PointerMove(400f + dx, 300f + dy);

        engine.Step(1f / 60f);
        // Taken after frame 1, before the pointer moves; the next step brings the move and its
        // axis values.
        var grabbed = camera.ScreenToWorldPoint(Goo.Platform.Input.mousePosition);
        engine.Step(1f / 60f);
        camera.transform.Translate(new Vector3(Goo.Platform.Input.GetAxis("Mouse X") * PanSpeed, Goo.Platform.Input.GetAxis("Mouse Y") * PanSpeed, 0f));
        var underPointer = camera.ScreenToWorldPoint(Goo.Platform.Input.mousePosition);

        Assert.Equal(grabbed.X, underPointer.X, 3);
        Assert.Equal(grabbed.Y, underPointer.Y, 3);
    }

    [Fact]
    public void AxesAreZeroWhenThePointerStaysAndUnknownAxesAreRefused()
    {
        new GameObject("camera").AddComponent<Camera>();
        script.At(1).PointerMove(10f, 10f);
        // Frame 1 carries the move to (10,10) and frame 2 has none, so the axes must drop back to
        // zero.
        engine.StepFrames(2);

        Assert.Equal(0f, Goo.Platform.Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Goo.Platform.Input.GetAxis("Mouse Y"));
        Assert.Throws<ArgumentException>(() => Goo.Platform.Input.GetAxis("Horizontal"));
    }
}
