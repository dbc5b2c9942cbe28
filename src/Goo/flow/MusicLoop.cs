using Goo.Platform;

namespace Goo.Flow;

/// <summary>
/// The soft background music: one looping source that lives for the whole run, so it plays on
/// unbroken from scene to scene at its own volume, apart from the effects. A volume of 0 plays nothing.
/// </summary>
public sealed class MusicLoop : Component
{
    /// <summary>The live music, once started.</summary>
    public static MusicLoop? instance;

    /// <summary>The music a scene asked for, so raising the level from 0 later can start it.</summary>
    private static AudioClip? wanted;

    public AudioSource? source;

    /// <summary>Starts the music once; later calls find it already playing.</summary>
    public static void Ensure(AudioClip music, float volume)
    {
        wanted = music;
        if (Exists(instance) || volume <= 0f)
        {
            return;
        }
        var holder = new GameObject("Music");
        GameObject.DontDestroyOnLoad(holder);
        instance = holder.AddComponent<MusicLoop>();
        var source = holder.AddComponent<AudioSource>();
        source.clip = music;
        source.loop = true;
        source.volume = volume;
        source.Play();
        instance.source = source;
    }

    /// <summary>Changes the level of the playing music at once; music held back at 0 starts when raised.</summary>
    public static void SetVolume(float volume)
    {
        if (Exists(instance) && instance!.source is { } playing)
        {
            playing.volume = volume;
            return;
        }
        if (wanted is not null && volume > 0f)
        {
            Ensure(wanted, volume);
        }
    }
}
