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

    public AudioSource? source;

    /// <summary>Starts the music once; later calls find it already playing.</summary>
    public static void Ensure(AudioClip music, float volume)
    {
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
}
