using Goo.Platform;

namespace Goo.Tests.Gameplay;

/// <summary>An audio output that remembers every sound started: clip name, volume and pitch.</summary>
internal sealed class SoundLog : IAudioOutput
{
    public List<(string Clip, float Volume, float Pitch)> Played { get; } = new();

    public int Play(AudioClip clip, float volume, float pitch)
    {
        Played.Add((clip.name, volume, pitch));
        return 0;
    }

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
