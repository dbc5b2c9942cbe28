using Goo.Platform;

namespace Goo.Editor;

/// <summary>
/// Records a play-test's input in the replay format, counting frames from the play-test's first,
/// with the seed it was started with, so the file plays as a fresh run of the level would. The
/// recording ends when the level is won; a try that is not won is thrown away.
/// </summary>
public sealed class PlayTestRecorder : Component, IDisposable
{
    public int seed;
    public string path = "";

    private InputRecorder? recorder;
    private int startFrame;

    public bool Finished { get; private set; }

    protected override void Awake()
    {
        startFrame = Time.frameCount;
        try
        {
            recorder = new InputRecorder(new NoInput(), InputRecorder.CreateFile(path, seed));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"editor: the play-test is not recorded: {e.Message}");
        }
    }

    protected override void Update()
    {
        if (recorder is null || Finished)
        {
            return;
        }
        // The engine polled this frame's input already; reading it again here loses nothing.
        recorder.Poll(Engine.Current.Input, Time.frameCount - startFrame);
    }

    /// <summary>Ends the recording at the win; the file then holds every event up to it.</summary>
    public void Finish()
    {
        if (Finished)
        {
            return;
        }
        Finished = true;
        recorder?.Dispose();
    }

    public void Dispose() => recorder?.Dispose();

    protected override void OnDestroy() => Dispose();

    /// <summary>The source the recorder wraps: the engine has filled the state already.</summary>
    private sealed class NoInput : IInputSource
    {
        public void Poll(InputState state, int frame)
        {
        }
    }
}
