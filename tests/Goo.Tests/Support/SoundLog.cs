using Goo.Platform;

namespace Goo.Tests.Support;

/// <summary>An audio output that remembers every sound started: clip name, volume and pitch.</summary>
internal sealed class SoundLog : IAudioOutput
{
    /// <summary>The sound effects, in order; the background music is kept apart in <see cref="MusicStarts"/>.</summary>
    public List<(string Clip, float Volume, float Pitch)> Played { get; } = new();

    public List<float> MusicStarts { get; } = new();

    public int Play(AudioClip clip, float volume, float pitch)
    {
        if (clip.name == "music")
        {
            MusicStarts.Add(volume);
        }
        else
        {
            Played.Add((clip.name, volume, pitch));
        }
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
