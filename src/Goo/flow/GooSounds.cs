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

    /// <summary>A soft wooden tick.</summary>
    public static AudioClip Click => click ??= ClipSynth.Mix("click",
        ClipSynth.Tone("click-body", 1320f, 0.045f, Waveform.Sine, 0.5f, 0.001f, 0.04f),
        ClipSynth.Noise("click-edge", 0.02f, 0.15f, 0.6f, 0.001f, 0.018f, 3));

    /// <summary>A rising wet "bloop" as a ball is picked up.</summary>
    public static AudioClip Attach => attach ??= ClipSynth.Mix("attach",
        ClipSynth.Chirp("attach-body", 260f, 620f, 0.14f, Waveform.Sine, 0.7f, 0.004f, 0.07f),
        ClipSynth.Chirp("attach-overtone", 520f, 1240f, 0.1f, Waveform.Triangle, 0.12f, 0.004f, 0.06f));

    /// <summary>A falling "plop" as a ball drops without joining.</summary>
    public static AudioClip Release => release ??= ClipSynth.Chirp("release", 480f, 170f, 0.18f, Waveform.Triangle, 0.55f, 0.004f, 0.1f);

    /// <summary>A crunchy tear as the structure breaks.</summary>
    public static AudioClip DestroyStructure => breakUp ??= ClipSynth.Mix("destroy",
        ClipSynth.Noise("destroy-crunch", 0.35f, 0.7f, 0.85f, 0.002f, 0.3f, 7),
        ClipSynth.Chirp("destroy-groan", 160f, 60f, 0.35f, Waveform.Sawtooth, 0.25f, 0.01f, 0.25f));

    /// <summary>A bright rising arpeggio for a completed level.</summary>
    public static AudioClip LevelComplete => complete ??= Arpeggio("level-complete", [523.25f, 659.25f, 783.99f, 1046.5f], 0.11f, 0.5f);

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
        return AudioClip.Create(name, data, rate);
    }
}
