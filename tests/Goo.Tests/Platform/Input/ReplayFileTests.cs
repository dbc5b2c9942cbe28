/*
 * Covers replay files from both ends: ScriptedInput reading them and InputRecorder writing them.
 * Bad files must fail with the path, line and reason, while good ones must yield the scripted
 * input. The recording tests wrap a scripted source in a recorder, poll it frame by frame, then
 * read the file back once the recorder is disposed. Play turns each frame's input state into a
 * line of text, so two runs can be compared as lists.
 */
using Goo.Platform;

namespace Goo.Tests.Platform.Input;

public sealed class ReplayFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("1 down 1 2\nx move 1 2", 2, "'x' is not a frame number")]
    [InlineData("0 down 1 2", 1, "'0' is not a frame number")]
    [InlineData("# header\n\n3 jump 1 2", 3, "'jump' is not an event")]
    [InlineData("3 down 1", 1, "'down' takes X Y")]
    [InlineData("3 down 1 2 7", 1, "'7' is not a button")]
    [InlineData("3 move 1 abc", 1, "is not a position")]
    [InlineData("3 move 1 NaN", 1, "is not a position")]
    [InlineData("5 move 1 2\n4 move 1 2", 2, "frame 4 comes after frame 5")]
    [InlineData("3 key down Esc", 1, "'Esc' is not a key name")]
    [InlineData("3 key down 5", 1, "'5' is not a key name")]
    [InlineData("3 key press Escape", 1, "'key' takes down or up")]
    [InlineData("3 text \"open", 1, "a quoted text is not closed")]
    [InlineData("3 text bare", 1, "'text' takes one quoted text")]
    [InlineData("3 text \"a\\qb\"", 1, "is not an escape")]
    [InlineData("3 fingers 12", 1, "'fingers' takes a count")]
    [InlineData("3", 1, "an event is missing")]
    [InlineData("1 down 1 2\nseed 4", 2, "the seed line must come once, before the first event")]
    [InlineData("seed four", 1, "'four' is not a whole-number seed")]
    public void AFileThatDoesNotParseNamesTheFileTheLineAndTheReason(string text, int line, string reason)
    {
        var path = folder.File("bad.replay");
        File.WriteAllText(path, text);

        var error = Assert.Throws<ReplayFormatException>(() => ScriptedInput.Load(path));

        Assert.Equal(line, error.LineNumber);
        Assert.Contains(reason, error.Reason);
        Assert.StartsWith($"{path}:{line}: ", error.Message);
    }

    [Fact]
    public void AMissingFileIsAReplayErrorNamingIt()
    {
        var path = folder.File("absent.replay");
        var error = Assert.Throws<ReplayFormatException>(() => ScriptedInput.Load(path));
        Assert.Equal(0, error.LineNumber);
        Assert.StartsWith(path + ": cannot be read", error.Message);
    }

    [Fact]
    public void CommentsBlankLinesAndEscapedTextAreRead()
    {
        // The quoted text unescapes to a "#" \ b: a # inside quotes starts no comment, while the
        // one after the press does. The first event line ends in \r\n, and two events share frame
        // 2.
        var script = ScriptedInput.Parse("# a replay\n\n2 down 10.5 20 1   # secondary\r\n2 text \"a \\\"#\\\" \\\\ b\"\n4 up 11 21 1\n", "inline");
        using var engine = new Engine(new EngineOptions { Seed = 1, InputSource = script });

        engine.StepFrames(2);
        Assert.True(Goo.Platform.Input.GetMouseButtonDown(1));
        Assert.False(Goo.Platform.Input.GetMouseButton(0));
        Assert.Equal(10.5f, Goo.Platform.Input.mousePosition.X);
        Assert.Equal("a \"#\" \\ b", Goo.Platform.Input.inputString);
        engine.StepFrames(2);
        Assert.True(Goo.Platform.Input.GetMouseButtonUp(1));
        Assert.Equal(4, script.LastFrame);
    }

    [Fact]
    public void ARecordingReplaysTheSameInputFrameForFrame()
    {
        // The script gathers cases a recording could lose: a fractional position, quotes and a
        // newline in text, a second button, a press and release within frame 8, and keys mixed
        // with text in frame 9, where order matters.
        var source = new ScriptedInput()
            .At(2).PointerMove(100f, 100f)
            .At(3).PointerDown(101.25f, 99f).KeyDown(KeyCode.LeftShift)
            .At(4).PointerMove(150f, 80f).Type("hi \"there\"\n").Scroll(-2f)
            .At(5).Fingers(1).PointerDown(150f, 80f, 1)
            .At(7).PointerUp(160f, 70f).PointerUp(160f, 70f, 1).KeyUp(KeyCode.LeftShift).Fingers(0)
            .At(8).PointerDown(5f, 5f).PointerUp(5f, 5f)
            .At(9).KeyDown(KeyCode.Alpha1).Type("1").KeyDown(KeyCode.Backspace).KeyDown(KeyCode.Backspace).Type("x");
        var path = folder.File("run.replay");
        var recorded = new List<string>();
        // The recorder is disposed before the file is loaded, so the recording is complete by
        // then.
        using (var recorder = new InputRecorder(source, path, seed: -17))
        {
            recorded = Play(recorder, 10);
        }

        // Frame 1 and other frames without events must replay as quiet frames, so both runs cover
        // all 10.
        var reloaded = ScriptedInput.Load(path);
        var replayed = Play(reloaded, 10);

        Assert.Equal(recorded, replayed);
        Assert.Equal(-17, reloaded.Seed);
        Assert.Contains("4 text \"hi \\\"there\\\"\\n\"", File.ReadAllLines(path));
    }

    [LinuxRootFact]
    public void ARecordingOnAFullDiskStopsWithAWarningAndThePlayGoesOn()
    {
        using var disk = new TinyDisk();
        var source = new ScriptedInput();
        // Frames 2 to 399 type 100 characters each, which leaves nearly 40,000 characters to
        // record once the disk is full.
        for (var frame = 2; frame < 400; frame++)
        {
            source.At(frame).Type(new string('x', 100));
        }
        using var log = new LogCapture();
        using (var recorder = new InputRecorder(source, disk.File("run.replay")))
        {
            // Filled only after the recorder is made, so the failure strikes while recording
            // rather than at the start.
            disk.Fill();
            Play(recorder, 400);
        }

        // Exactly one warning is allowed, however many frames follow the failure.
        Assert.Contains("recording could not be written", Assert.Single(log.Warnings));
    }

    [Fact]
    public void APressTheUiTookIsRecordedWithItsRelease()
    {
        var source = new ScriptedInput().At(2).PointerDown(50f, 60f).At(4).PointerUp(50f, 60f);
        var path = folder.File("captured.replay");
        using (var recorder = new InputRecorder(source, path))
        {
            // One state serves all five frames, so the capture made after one poll is in force
            // when the next begins.
            var state = new InputState();
            for (var frame = 1; frame <= 5; frame++)
            {
                recorder.Poll(state, frame);
                // The UI pass runs after the poll and keeps the press for itself until it ends.
                state.CapturePointer();
            }
        }

        var lines = File.ReadAllLines(path);
        Assert.Contains("2 down 50 60", lines);
        Assert.Contains("4 up 50 60", lines);
    }

    private static List<string> Play(IInputSource source, int frames)
    {
        // The state is kept between frames because held buttons, held keys and the pointer
        // position carry over.
        var state = new InputState();
        var seen = new List<string>();
        for (var frame = 1; frame <= frames; frame++)
        {
            source.Poll(state, frame);
            // D, H and U mark down, held and up for each button, with a dot for no. Keystrokes are
            // listed as well as the typed text, so a changed order between keys and characters
            // shows up.
            seen.Add(string.Join(" ",
                frame, state.PointerPosition, state.PointerDelta,
                string.Concat(Enumerable.Range(0, InputState.ButtonCount).Select(b => $"{(state.GetButtonDown(b) ? 'D' : '.')}{(state.GetButton(b) ? 'H' : '.')}{(state.GetButtonUp(b) ? 'U' : '.')}")),
                state.GetKeyDown(KeyCode.LeftShift), state.GetKey(KeyCode.LeftShift), state.GetKeyUp(KeyCode.LeftShift),
                state.TypedText, state.ScrollDelta, state.ReportedTouchCount,
                string.Concat(state.Keystrokes.Select(k => $"[{k.Key} {state.KeystrokeText(k)}]"))));
        }
        return seen;
    }
}
