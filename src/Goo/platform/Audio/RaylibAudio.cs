/*
 * Plays clips through raylib and hands out integer handles that go stale once their voice is
 * reused. Play gets a slot from FreeVoice, which loads the clip on first use, then starts the
 * slot's alias and packs slot and generation into the handle. Stop, SetVolume and SetPitch pass
 * that handle through TryResolve and do nothing when it no longer matches. OpenOrSilent creates
 * the instance, and Dispose frees the sounds and closes the device.
 */
using Raylib_cs;

namespace Goo.Platform;

/// <summary>
/// The audio device through raylib. Each clip is loaded once; overlapping plays get their own
/// voices (sound aliases sharing the clip's samples), reused once they have finished.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private const int MaxVoices = 64;
    /// <summary>
    /// The low 8 bits of a handle hold the slot index plus one, so MaxVoices must not exceed 255;
    /// the bits above hold the generation.
    /// </summary>
    private const int IndexBits = 8;

    private readonly Dictionary<AudioClip, Sound> loaded = new();
    private readonly List<Voice> voices = new();
    private int plays;

    private RaylibAudio()
    {
    }

    /// <summary>Opens the default audio device; without one, logs one warning and returns silent output.</summary>
    public static IAudioOutput OpenOrSilent()
    {
        // Raylib's own device messages stay quiet: the one warning below says it all.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("no audio device found; the game runs silent");
            return new SilentAudio();
        }
        return new RaylibAudio();
    }

    public int Play(AudioClip clip, float volume, float pitch)
    {
        var index = FreeVoice(clip);
        var voice = voices[index];
        // Each play bumps the generation, so older handles to this slot stop matching. The mask
        // keeps 23 bits, so the shift below never reaches the sign bit. Slot 2 at generation 5
        // gives 5 * 256 + 3 = 1283.
        voice.Generation = (voice.Generation + 1) & (int.MaxValue >> IndexBits);
        voice.StartedAt = ++plays;
        voices[index] = voice;
        // A reused alias keeps the settings of its last play, so both are set before it starts.
        Raylib.SetSoundVolume(voice.Alias, volume);
        Raylib.SetSoundPitch(voice.Alias, pitch);
        Raylib.PlaySound(voice.Alias);
        return (voice.Generation << IndexBits) | (index + 1);
    }

    public void Stop(int voice)
    {
        if (TryResolve(voice, out var sound))
        {
            Raylib.StopSound(sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (TryResolve(voice, out var sound))
        {
            Raylib.SetSoundVolume(sound, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (TryResolve(voice, out var sound))
        {
            Raylib.SetSoundPitch(sound, pitch);
        }
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they share, and the device closes last.
        foreach (var voice in voices)
        {
            Raylib.UnloadSoundAlias(voice.Alias);
        }
        foreach (var sound in loaded.Values)
        {
            Raylib.UnloadSound(sound);
        }
        voices.Clear();
        loaded.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>A finished voice of this clip, a new one, or (all busy) the oldest voice taken over.</summary>
    private int FreeVoice(AudioClip clip)
    {
        var oldest = -1;
        for (var i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.Clip == clip && !Raylib.IsSoundPlaying(voice.Alias))
            {
                return i;
            }
            if (oldest < 0 || voice.StartedAt < voices[oldest].StartedAt)
            {
                oldest = i;
            }
        }
        var alias = Raylib.LoadSoundAlias(Loaded(clip));
        if (voices.Count < MaxVoices)
        {
            voices.Add(new Voice { Alias = alias, Clip = clip });
            return voices.Count - 1;
        }
        // The earliest started voice loses its slot, whichever clip it plays. Its generation
        // carries over, so the increment in Play makes the old handle stale.
        var taken = voices[oldest];
        Raylib.StopSound(taken.Alias);
        Raylib.UnloadSoundAlias(taken.Alias);
        voices[oldest] = new Voice { Alias = alias, Clip = clip, Generation = taken.Generation };
        return oldest;
    }

    private Sound Loaded(AudioClip clip)
    {
        if (loaded.TryGetValue(clip, out var sound))
        {
            return sound;
        }
        // The array is pinned only inside this block, so the load, which copies the samples, must
        // finish here.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        loaded[clip] = sound;
        return sound;
    }

    private bool TryResolve(int handle, out Sound sound)
    {
        // 1283 gives slot 2 and generation 5. Handle 0 gives index -1, but the test for handle > 0
        // fails before the list is read.
        var index = (handle & ((1 << IndexBits) - 1)) - 1;
        if (handle > 0 && index < voices.Count && voices[index].Generation == handle >> IndexBits)
        {
            sound = voices[index].Alias;
            return true;
        }
        sound = default;
        return false;
    }

    private struct Voice
    {
        public Sound Alias;
        public AudioClip Clip;
        public int Generation;
        public int StartedAt;
    }
}
