namespace Goo.Platform;

/// <summary>
/// The audio device opened on a worker beside the first frames, because probing for a device can
/// take a fifth of a second. Until it is open every sound plays in silence; from then on sounds go
/// to whatever was found (the device, or silence when there is none).
/// </summary>
public sealed class StartingAudio : IAudioOutput, IDisposable
{
    private readonly Task<IAudioOutput> opening;
    private readonly SilentAudio meanwhile = new();

    public StartingAudio(Func<IAudioOutput> open)
    {
        opening = Task.Run(open);
    }

    private IAudioOutput Output => opening.IsCompletedSuccessfully ? opening.Result : meanwhile;

    public int Play(AudioClip clip, float volume, float pitch) => Output.Play(clip, volume, pitch);

    public void Stop(int voice) => Output.Stop(voice);

    public void SetVolume(int voice, float volume) => Output.SetVolume(voice, volume);

    public void SetPitch(int voice, float pitch) => Output.SetPitch(voice, pitch);

    public void Dispose()
    {
        try
        {
            opening.Wait();
        }
        catch (AggregateException e)
        {
            Log.Warning($"the audio device could not be opened: {e.InnerException?.Message}");
            return;
        }
        (opening.Result as IDisposable)?.Dispose();
    }
}
