using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// Passes another source's input through and writes it as a replay file that
/// <see cref="ScriptedInput.Load"/> plays back frame for frame.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>();

    private readonly IInputSource source;
    private readonly StreamWriter writer;
    private Vector2 lastPosition;
    private int lastFingers;
    private bool stopped;

    /// <summary>Records <paramref name="source"/> to <paramref name="path"/>, naming the run's seed when given.</summary>
    public InputRecorder(IInputSource source, string path, int? seed = null)
        : this(source, CreateFile(path, seed))
    {
    }

    /// <summary>Records <paramref name="source"/> into a file opened by <see cref="CreateFile"/>; the recorder closes it.</summary>
    public InputRecorder(IInputSource source, StreamWriter file)
    {
        this.source = source;
        writer = file;
    }

    /// <summary>
    /// Creates (or empties) the replay file and writes its head, so a path that cannot be written
    /// fails here, before anything is recorded.
    /// </summary>
    public static StreamWriter CreateFile(string path, int? seed = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var file = new StreamWriter(path, append: false) { NewLine = "\n" };
        file.Write(ReplayFile.Header);
        file.Write('\n');
        if (seed is { } value)
        {
            file.Write(FormattableString.Invariant($"seed {value}\n"));
        }
        file.Flush();
        return file;
    }

    public void Poll(InputState state, int frame)
    {
        source.Poll(state, frame);
        if (stopped)
        {
            return;
        }
        try
        {
            if (Record(state, frame))
            {
                writer.Flush();
            }
        }
        catch (IOException e)
        {
            // A full disk ends the recording, not the run: what was written so far still replays.
            stopped = true;
            Log.Warning($"the recording could not be written ({e.Message}); it stops at frame {frame}");
        }
    }

    public void Dispose()
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // Reported when the recording stopped.
        }
    }

    private bool Record(InputState state, int frame)
    {
        var wrote = false;
        var position = state.PointerPosition;
        for (var b = 0; b < InputState.ButtonCount; b++)
        {
            if (state.RawButtonDown(b))
            {
                wrote |= Write(new ReplayEvent(frame, ReplayEvent.Kind.PointerDown, position, b));
            }
            if (state.RawButtonUp(b))
            {
                wrote |= Write(new ReplayEvent(frame, ReplayEvent.Kind.PointerUp, position, b));
            }
        }
        if (!wrote && position != lastPosition)
        {
            wrote = Write(new ReplayEvent(frame, ReplayEvent.Kind.PointerMove, position));
        }
        lastPosition = position;
        // Releases first, then the presses and text in the order they came, each press on its own,
        // so a replay types into a field as the player did.
        foreach (var key in Keys)
        {
            if (key != KeyCode.None && state.GetKeyUp(key))
            {
                wrote |= Write(new ReplayEvent(frame, ReplayEvent.Kind.KeyUp, Key: key));
            }
        }
        foreach (var stroke in state.Keystrokes)
        {
            if (stroke.Key != KeyCode.None)
            {
                wrote |= Write(new ReplayEvent(frame, ReplayEvent.Kind.KeyDown, Key: stroke.Key));
            }
            if (stroke.TextLength > 0)
            {
                wrote |= Write(new ReplayEvent(frame, ReplayEvent.Kind.Text, Text: state.KeystrokeText(stroke)));
            }
        }
        if (state.ScrollDelta.Y != 0f)
        {
            wrote |= Write(new ReplayEvent(frame, ReplayEvent.Kind.Scroll, Amount: state.ScrollDelta.Y));
        }
        var fingers = Math.Max(0, state.ReportedTouchCount - state.PrimaryPointerTouches);
        if (fingers != lastFingers)
        {
            wrote |= Write(new ReplayEvent(frame, ReplayEvent.Kind.Fingers, Count: fingers));
            lastFingers = fingers;
        }
        return wrote;
    }

    private bool Write(in ReplayEvent e)
    {
        ReplayFile.Write(writer, e);
        return true;
    }
}
