namespace Goo.Platform;

/// <summary>No audio device (headless runs, or none found): every sound plays in silence.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public int Play(AudioClip clip, float volume, float pitch) => 0;

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }
}
