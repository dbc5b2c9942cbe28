namespace Goo.Platform;

/// <summary>
/// Where sounds are heard: the audio device, or nowhere. Voices are handles to playing sounds;
/// 0 is no voice. How long a sound plays is tracked by <see cref="AudioSource"/> from the clip
/// length and pitch, never asked of the device, so game logic runs the same without one.
/// </summary>
public interface IAudioOutput
{
    int Play(AudioClip clip, float volume, float pitch);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);
}
