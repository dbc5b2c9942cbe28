/*
 * Drives an engine from a script and checks that each event reaches the static Input class on its
 * scripted frame. Presses, releases and typed text last one frame, while held buttons and keys
 * stay until released. The script is filled before the engine steps over its frames, because
 * events for a played frame are refused.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.Input;

public sealed class ScriptedInputTests : IDisposable
{
    private readonly ScriptedInput script = new();
    private readonly Engine engine;

    public ScriptedInputTests()
    {
        engine = new Engine(new EngineOptions { Seed = 1, InputSource = script });
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void PointerGoesDownIsHeldAndGoesUpOnExactlyTheScriptedFrames()
    {
        script.At(3).PointerDown(100f, 200f)
              .At(5).PointerMove(130f, 180f)
              .At(7).PointerUp(140f, 170f)
              .At(9).PointerDown(10f, 10f).PointerUp(12f, 10f);
        var probe = new GameObject("probe").AddComponent<PointerProbe>();

        engine.StepFrames(9);

        // Frame 3 reads as both down and held, while frame 7 reads as up and no longer held. On
        // frame 9 the press and release share a frame: both show, held does not, and the position
        // is the later one, 12.
        Assert.Equal(new[]
        {
            "1 - (0,0)", "2 - (0,0)", "3 down held (100,200)", "4 held (100,200)", "5 held (130,180)",
            "6 held (130,180)", "7 up (140,170)", "8 - (140,170)", "9 down up (12,10)",
        }, probe.Frames);
        Assert.Equal(9, Time.frameCount);
    }

    [Fact]
    public void KeysAndTypedTextLastTheirFrameAndHeldKeysStayHeld()
    {
        script.At(2).KeyDown(KeyCode.Escape).Type("goo")
              .At(4).KeyUp(KeyCode.Escape);

        engine.Step(1f / 60f);
        Assert.False(Goo.Platform.Input.GetKey(KeyCode.Escape));
        engine.Step(1f / 60f);
        Assert.True(Goo.Platform.Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal("goo", Goo.Platform.Input.inputString);
        engine.Step(1f / 60f);
        Assert.True(Goo.Platform.Input.GetKey(KeyCode.Escape));
        Assert.False(Goo.Platform.Input.GetKeyDown(KeyCode.Escape));
        // Typed text is gone after one frame, although the key pressed with it is still held.
        Assert.Equal("", Goo.Platform.Input.inputString);
        engine.Step(1f / 60f);
        Assert.True(Goo.Platform.Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Goo.Platform.Input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void TouchCountCountsThePointerAndExtraFingersUnlessMultiTouchIsOff()
    {
        script.At(2).PointerDown(5f, 5f)
              .At(3).Fingers(1)
              .At(4).PointerUp(5f, 5f)
              .At(5).Fingers(0);
        var counts = new List<int>();
        for (var frame = 1; frame <= 5; frame++)
        {
            engine.Step(1f / 60f);
            counts.Add(Goo.Platform.Input.touchCount);
        }
        // Frame 3 counts the pointer and one finger. Frame 4 still gives 2, since the pointer
        // counts on the frame of its release, and frame 5 has neither.
        Assert.Equal(new[] { 0, 1, 2, 2, 0 }, counts);

        var single = new ScriptedInput().At(1).PointerDown(1f, 1f).Fingers(2);
        using var other = new Engine(new EngineOptions { Seed = 1, InputSource = single });
        Goo.Platform.Input.multiTouchEnabled = false;
        other.Step(1f / 60f);
        // The pointer and two fingers would make 3, but without multi-touch the count stops at 1.
        Assert.Equal(1, Goo.Platform.Input.touchCount);
    }

    [Fact]
    public void EventsCannotBeAddedForFramesAlreadyPlayed()
    {
        engine.StepFrames(3);
        // Three frames have played, so frame 3 is closed, while frame 4 can still take events and
        // delivers them on the next step.
        Assert.Throws<InvalidOperationException>(() => script.At(3));
        script.At(4).PointerDown(1f, 1f);
        engine.Step(1f / 60f);
        Assert.True(Goo.Platform.Input.GetMouseButtonDown(0));
    }

    private sealed class PointerProbe : Component
    {
        public List<string> Frames { get; } = new();

        /// <summary>
        /// Reads the input from inside a component's update, as game code would, and adds one line
        /// per frame, with "-" when no button flag is set.
        /// </summary>
        protected override void Update()
        {
            var p = Goo.Platform.Input.mousePosition;
            var flags = string.Join(" ", new[]
            {
                Goo.Platform.Input.GetMouseButtonDown(0) ? "down" : null,
                Goo.Platform.Input.GetMouseButtonUp(0) ? "up" : null,
                Goo.Platform.Input.GetMouseButton(0) ? "held" : null,
            }.Where(f => f is not null));
            Frames.Add($"{Time.frameCount} {(flags.Length == 0 ? "-" : flags)} ({p.X},{p.Y})");
        }
    }
}
