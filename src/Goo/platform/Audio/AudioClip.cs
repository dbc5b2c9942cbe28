namespace Goo.Platform;

/// <summary>A mono sound held as float samples (−1..1) at a sample rate; made in code, see <see cref="ClipSynth"/>.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int frequency)
    {
        this.name = name;
        Samples = samples;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public int samples => Samples.Length;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length => (float)Samples.Length / frequency;

    internal float[] Samples { get; }

    /// <summary>The samples, read-only, for code that mixes clips into new ones.</summary>
    public ReadOnlySpan<float> Data => Samples;

    /// <summary>A clip from a copy of <paramref name="data"/>; samples are clamped to −1..1.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> data, int frequency)
    {
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "the sample rate must be positive");
        }
        var copy = new float[data.Length];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = float.IsFinite(data[i]) ? Math.Clamp(data[i], -1f, 1f) : 0f;
        }
        return new AudioClip(name, copy, frequency);
    }

    public override string ToString() => name;
}
