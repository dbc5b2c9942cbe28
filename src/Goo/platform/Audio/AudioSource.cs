using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// Plays clips on an object: its own clip (optionally looping) and any number of overlapping
/// one-shots, all at this source's volume and pitch. Playing time runs on unscaled time and is
/// tracked here from clip length ÷ pitch, so <see cref="isPlaying"/> behaves the same with or
/// without an audio device. Disabling or destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private const float MinimumPitch = 0.01f;

    private readonly List<OneShot> oneShots = new();
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private int mainVoice;
    private double mainEndsAt;
    private bool mainPlaying;

    public AudioClip? clip;

    /// <summary>Start the clip again each time it ends, until stopped.</summary>
    public bool loop;

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0f, 1f);
            Output.SetVolume(mainVoice, volumeValue);
            foreach (var shot in oneShots)
            {
                Output.SetVolume(shot.Voice, volumeValue * shot.VolumeScale);
            }
        }
    }

    /// <summary>Playback speed (and so how long a clip lasts); at least 0.01.</summary>
    public float pitch
    {
        get => pitchValue;
        set
        {
            var newPitch = Math.Max(MinimumPitch, value);
            var now = Now;
            var stretch = pitchValue / newPitch;
            if (mainEndsAt > now)
            {
                mainEndsAt = now + ((mainEndsAt - now) * stretch);
            }
            for (var i = 0; i < oneShots.Count; i++)
            {
                var shot = oneShots[i];
                if (shot.EndsAt > now)
                {
                    oneShots[i] = shot with { EndsAt = now + ((shot.EndsAt - now) * stretch) };
                }
            }
            pitchValue = newPitch;
            Output.SetPitch(mainVoice, newPitch);
            foreach (var shot in oneShots)
            {
                Output.SetPitch(shot.Voice, newPitch);
            }
        }
    }

    /// <summary>True while the clip or any one-shot of this source is sounding.</summary>
    public bool isPlaying
    {
        get
        {
            var now = Now;
            if (mainPlaying && (loop || now < mainEndsAt))
            {
                return true;
            }
            foreach (var shot in oneShots)
            {
                if (now < shot.EndsAt)
                {
                    return true;
                }
            }
            return false;
        }
    }

    private static IAudioOutput Output => Engine.Current.Options.Audio;

    private static double Now => Engine.Current.Clock.unscaledTime;

    /// <summary>Plays a clip once at a point at full level, whatever the distance; sounds may overlap.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            Log.Warning("PlayClipAtPoint was given no clip");
            return;
        }
        Output.Play(clip, Math.Clamp(volume, 0f, 1f), 1f);
    }

    /// <summary>Plays <see cref="clip"/> from its start, replacing this source's clip if it was playing.</summary>
    public void Play()
    {
        if (!CanPlay(clip, nameof(Play)))
        {
            return;
        }
        StopClip();
        mainVoice = Output.Play(clip!, volumeValue, pitchValue);
        mainEndsAt = Now + (clip!.length / pitchValue);
        mainPlaying = true;
    }

    /// <summary>Plays a clip once over whatever this source is playing, at its volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay(oneShot, nameof(PlayOneShot)))
        {
            return;
        }
        var now = Now;
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].EndsAt <= now)
            {
                oneShots.RemoveAt(i);
            }
        }
        var scale = Math.Clamp(volumeScale, 0f, 1f);
        var voice = Output.Play(oneShot!, volumeValue * scale, pitchValue);
        oneShots.Add(new OneShot(voice, now + (oneShot!.length / pitchValue), scale));
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopClip();
        foreach (var shot in oneShots)
        {
            Output.Stop(shot.Voice);
        }
        oneShots.Clear();
    }

    protected override void Update()
    {
        if (!loop || !mainPlaying || clip is null || Now < mainEndsAt)
        {
            return;
        }
        mainVoice = Output.Play(clip, volumeValue, pitchValue);
        mainEndsAt = Math.Max(mainEndsAt + (clip.length / pitchValue), Now);
    }

    internal override void OnLiveChanged(bool live)
    {
        if (!live && Engine.HasCurrent)
        {
            Stop();
        }
    }

    private bool CanPlay(AudioClip? candidate, string operation)
    {
        if (candidate is null)
        {
            Log.Warning($"{operation} on the audio source of '{name}' has no clip");
            return false;
        }
        if (!isActiveAndEnabled)
        {
            Log.Warning($"{operation} on the audio source of '{name}' ignored: the source is disabled");
            return false;
        }
        return true;
    }

    private void StopClip()
    {
        Output.Stop(mainVoice);
        mainVoice = 0;
        mainPlaying = false;
        mainEndsAt = 0;
    }

    private readonly record struct OneShot(int Voice, double EndsAt, float VolumeScale);
}
