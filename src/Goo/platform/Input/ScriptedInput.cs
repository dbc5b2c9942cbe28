using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// Input fed frame by frame from a script: a replay file, or events added in code with
/// <c>input.At(frame).PointerDown(x, y)</c>. Events of a frame apply in the order given, at the
/// start of that frame (frames count from 1, as <see cref="Time.frameCount"/> does). Between
/// events the pointer stays where it was and buttons and keys stay held.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<ReplayEvent> events;
    private int cursorFrame = 1;
    private int next;
    private int lastPolledFrame;
    private int fingers;

    public ScriptedInput()
        : this(new List<ReplayEvent>())
    {
    }

    private ScriptedInput(List<ReplayEvent> events, int? seed = null)
    {
        this.events = events;
        Seed = seed;
    }

    /// <summary>The random seed the script was recorded with, when it names one.</summary>
    public int? Seed { get; }

    /// <summary>The last frame that has an event; 0 for an empty script.</summary>
    public int LastFrame => events.Count == 0 ? 0 : events[^1].Frame;

    /// <summary>Reads a replay file; throws <see cref="ReplayFormatException"/> if it cannot be read or does not parse.</summary>
    public static ScriptedInput Load(string path) => new(ReplayFile.Load(path, out var seed), seed);

    /// <summary>Parses replay text; <paramref name="fileName"/> names it in errors.</summary>
    public static ScriptedInput Parse(string text, string fileName) => new(ReplayFile.Parse(text, fileName, out var seed), seed);

    /// <summary>The following events happen at <paramref name="frame"/>.</summary>
    public ScriptedInput At(int frame)
    {
        if (frame < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(frame), frame, "frames count from 1");
        }
        if (frame <= lastPolledFrame)
        {
            throw new InvalidOperationException($"frame {frame} has already been played");
        }
        cursorFrame = frame;
        return this;
    }

    public ScriptedInput PointerDown(float x, float y, int button = 0) =>
        Add(new ReplayEvent(cursorFrame, ReplayEvent.Kind.PointerDown, new Vector2(x, y), CheckedButton(button)));

    public ScriptedInput PointerMove(float x, float y) =>
        Add(new ReplayEvent(cursorFrame, ReplayEvent.Kind.PointerMove, new Vector2(x, y)));

    public ScriptedInput PointerUp(float x, float y, int button = 0) =>
        Add(new ReplayEvent(cursorFrame, ReplayEvent.Kind.PointerUp, new Vector2(x, y), CheckedButton(button)));

    public ScriptedInput KeyDown(KeyCode key) => Add(new ReplayEvent(cursorFrame, ReplayEvent.Kind.KeyDown, Key: key));

    public ScriptedInput KeyUp(KeyCode key) => Add(new ReplayEvent(cursorFrame, ReplayEvent.Kind.KeyUp, Key: key));

    public ScriptedInput Type(string text) => Add(new ReplayEvent(cursorFrame, ReplayEvent.Kind.Text, Text: text));

    public ScriptedInput Scroll(float notches) => Add(new ReplayEvent(cursorFrame, ReplayEvent.Kind.Scroll, Amount: notches));

    /// <summary>Extra fingers resting on the screen besides the primary pointer, from this frame on.</summary>
    public ScriptedInput Fingers(int count) =>
        Add(new ReplayEvent(cursorFrame, ReplayEvent.Kind.Fingers, Count: Math.Max(0, count)));

    public void Poll(InputState state, int frame)
    {
        state.BeginFrame();
        while (next < events.Count && events[next].Frame <= frame)
        {
            events[next].ApplyTo(state, ref fingers);
            next++;
        }
        lastPolledFrame = Math.Max(lastPolledFrame, frame);
        state.ReportTouches(state.PrimaryPointerTouches + fingers);
    }

    private ScriptedInput Add(ReplayEvent e)
    {
        // After the last event already scheduled for this frame, so code order is event order.
        var at = events.Count;
        while (at > next && events[at - 1].Frame > e.Frame)
        {
            at--;
        }
        events.Insert(at, e);
        return this;
    }

    private static int CheckedButton(int button) =>
        (uint)button < InputState.ButtonCount ? button : throw new ArgumentOutOfRangeException(nameof(button), button, $"pointer buttons are 0..{InputState.ButtonCount - 1}");
}
