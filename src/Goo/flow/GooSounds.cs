using Goo.Platform;

namespace Goo.Flow;

/// <summary>The game's sound effects, synthesised once at start-up.</summary>
public static class GooSounds
{
    private static AudioClip? click;
    private static AudioClip? attach;
    private static AudioClip? release;
    private static AudioClip? breakUp;
    private static AudioClip? complete;
    private static AudioClip? step;
    private static AudioClip? suction;
    private static AudioClip? failed;
    private static AudioClip? music;

    /// <summary>
    /// No effect peaks above this: two effects at once over the music at its default level
    /// (2 × 0.42 + 0.3 × 0.5) stay under full scale, so the mix does not clip.
    /// </summary>
    public const float EffectPeak = 0.42f;

    /// <summary>The music loop's peak before its own volume; quiet under the effects.</summary>
    public const float MusicPeak = 0.3f;

    /// <summary>A soft wooden tick.</summary>
    public static AudioClip Click => click ??= Capped(ClipSynth.Mix("click",
        ClipSynth.Tone("click-body", 1320f, 0.045f, Waveform.Sine, 0.5f, 0.001f, 0.04f),
        ClipSynth.Noise("click-edge", 0.02f, 0.15f, 0.6f, 0.001f, 0.018f, 3)));

    /// <summary>A rising wet "bloop" as a ball is picked up.</summary>
    public static AudioClip Attach => attach ??= Capped(ClipSynth.Mix("attach",
        ClipSynth.Chirp("attach-body", 260f, 620f, 0.14f, Waveform.Sine, 0.7f, 0.004f, 0.07f),
        ClipSynth.Chirp("attach-overtone", 520f, 1240f, 0.1f, Waveform.Triangle, 0.12f, 0.004f, 0.06f)));

    /// <summary>A falling "plop" as a ball drops without joining.</summary>
    public static AudioClip Release => release ??= Capped(ClipSynth.Chirp("release", 480f, 170f, 0.18f, Waveform.Triangle, 0.55f, 0.004f, 0.1f));

    /// <summary>A crunchy tear as the structure breaks.</summary>
    public static AudioClip DestroyStructure => breakUp ??= Capped(ClipSynth.Mix("destroy",
        ClipSynth.Noise("destroy-crunch", 0.35f, 0.7f, 0.85f, 0.002f, 0.3f, 7),
        ClipSynth.Chirp("destroy-groan", 160f, 60f, 0.35f, Waveform.Sawtooth, 0.25f, 0.01f, 0.25f)));

    /// <summary>A bright rising arpeggio for a completed level.</summary>
    public static AudioClip LevelComplete => complete ??= Arpeggio("level-complete", [523.25f, 659.25f, 783.99f, 1046.5f], 0.11f, 0.5f);

    /// <summary>A tiny soft squelch for a walker's step.</summary>
    public static AudioClip Step => step ??= Capped(ClipSynth.Mix("step",
        ClipSynth.Chirp("step-body", 340f, 180f, 0.06f, Waveform.Sine, 0.35f, 0.002f, 0.04f),
        ClipSynth.Noise("step-wet", 0.04f, 0.08f, 0.8f, 0.001f, 0.03f, 11)));

    /// <summary>A rising slurp as goo goes up the goal pipe.</summary>
    public static AudioClip Suction => suction ??= Capped(ClipSynth.Mix("suction",
        ClipSynth.Chirp("suction-body", 180f, 900f, 0.28f, Waveform.Triangle, 0.4f, 0.02f, 0.08f),
        ClipSynth.Noise("suction-air", 0.28f, 0.18f, 0.5f, 0.05f, 0.1f, 13)));

    /// <summary>A falling minor figure when the queen falls.</summary>
    public static AudioClip LevelFailed => failed ??= Arpeggio("level-failed", [392f, 311.13f, 261.63f, 196f], 0.16f, 0.55f);

    /// <summary>
    /// A soft 16-second loop at 60 beats a minute: warm pad chords (A minor, F, C, G) with a slow
    /// swell and a quiet plucked figure over them, each bar fading within itself so the loop joins.
    /// </summary>
    public static AudioClip Music => music ??= MusicLoop();

    private static AudioClip MusicLoop()
    {
        float[][] chords =
        [
            [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [130.81f, 196f, 261.63f, 329.63f], [196f, 246.94f, 293.66f],
        ];
        var rate = ClipSynth.SampleRate;
        var bar = 4 * rate;
        var data = new float[bar * chords.Length];
        for (var c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            for (var i = 0; i < bar; i++)
            {
                var t = (float)i / rate;
                var swell = MathF.Sin(MathF.PI * i / bar);
                var pad = 0f;
                foreach (var note in chord)
                {
                    pad += MathF.Sin(MathF.Tau * note * t) + (0.5f * MathF.Sin(MathF.Tau * note * 1.003f * t));
                }
                var pluckNote = chord[(i / (rate / 2)) % chord.Length] * 2f;
                var sincePluck = (float)(i % (rate / 2)) / rate;
                var pluck = MathF.Sin(MathF.Tau * pluckNote * t) * MathF.Exp(-sincePluck * 7f) * (i < bar - (rate / 2) ? 1f : 0f);
                data[(c * bar) + i] = (pad * swell * 0.045f) + (pluck * 0.06f);
            }
        }
        return AudioClip.Create("music", Normalised(data, MusicPeak), rate);
    }

    private static AudioClip Capped(AudioClip clip) => AudioClip.Create(clip.name, Capped(clip.Data.ToArray(), EffectPeak), clip.frequency);

    /// <summary>Scales the samples down, if need be, so that none is louder than <paramref name="peak"/>.</summary>
    private static float[] Capped(float[] data, float peak)
    {
        var loudest = Loudest(data);
        return loudest > peak ? Scaled(data, peak / loudest) : data;
    }

    /// <summary>Scales the samples so their loudest one sits at <paramref name="peak"/>.</summary>
    private static float[] Normalised(float[] data, float peak)
    {
        var loudest = Loudest(data);
        return loudest > 0f ? Scaled(data, peak / loudest) : data;
    }

    private static float Loudest(float[] data)
    {
        var loudest = 0f;
        foreach (var sample in data)
        {
            loudest = MathF.Max(loudest, MathF.Abs(sample));
        }
        return loudest;
    }

    private static float[] Scaled(float[] data, float scale)
    {
        for (var i = 0; i < data.Length; i++)
        {
            data[i] *= scale;
        }
        return data;
    }

    private static AudioClip Arpeggio(string name, float[] notes, float step, float ring)
    {
        var rate = ClipSynth.SampleRate;
        var stepSamples = (int)(step * rate);
        var data = new float[(stepSamples * (notes.Length - 1)) + (int)(ring * rate)];
        for (var n = 0; n < notes.Length; n++)
        {
            var tone = ClipSynth.Tone(name, notes[n], ring, Waveform.Sine, 0.4f, 0.005f, ring * 0.8f).Data;
            var shimmer = ClipSynth.Tone(name, notes[n] * 2f, ring * 0.6f, Waveform.Triangle, 0.08f, 0.005f, ring * 0.5f).Data;
            for (var i = 0; i < tone.Length && (n * stepSamples) + i < data.Length; i++)
            {
                data[(n * stepSamples) + i] += tone[i] + (i < shimmer.Length ? shimmer[i] : 0f);
            }
        }
        return AudioClip.Create(name, Capped(data, EffectPeak), rate);
    }
}
