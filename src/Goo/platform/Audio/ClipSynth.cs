namespace Goo.Platform;

/// <summary>
/// Makes the game's sound effects in code: tones, pitch sweeps and noise bursts, each shaped by
/// a linear attack and an exponential release so they start and end without clicks.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    public static AudioClip Tone(string name, float hertz, float seconds, Waveform wave = Waveform.Sine, float volume = 1f, float attack = 0.005f, float release = 0.05f) =>
        Chirp(name, hertz, hertz, seconds, wave, volume, attack, release);

    /// <summary>A tone sliding exponentially from <paramref name="fromHertz"/> to <paramref name="toHertz"/>.</summary>
    public static AudioClip Chirp(string name, float fromHertz, float toHertz, float seconds, Waveform wave = Waveform.Sine, float volume = 1f, float attack = 0.005f, float release = 0.05f)
    {
        var data = new float[SampleCount(seconds)];
        var phase = 0.0;
        var ratio = fromHertz > 0f && toHertz > 0f ? toHertz / fromHertz : 1f;
        for (var i = 0; i < data.Length; i++)
        {
            var t = (float)i / data.Length;
            var hertz = fromHertz * MathF.Pow(ratio, t);
            phase += hertz / SampleRate;
            data[i] = Wave(wave, phase - Math.Floor(phase)) * volume * Envelope(i, data.Length, attack, release);
        }
        return AudioClip.Create(name, data, SampleRate);
    }

    /// <summary>White noise, optionally darkened by a one-pole low-pass (0 = none, towards 1 = duller).</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 1f, float lowPass = 0f, float attack = 0.002f, float release = 0.1f, int seed = 1)
    {
        // Its own random source: making sounds must not move the game's seeded sequence.
        var random = new Random(seed);
        var data = new float[SampleCount(seconds)];
        var smooth = Math.Clamp(lowPass, 0f, 0.99f);
        var previous = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            var white = (float)((random.NextDouble() * 2.0) - 1.0);
            previous = (previous * smooth) + (white * (1f - smooth));
            data[i] = previous * volume * Envelope(i, data.Length, attack, release);
        }
        return AudioClip.Create(name, data, SampleRate);
    }

    /// <summary>The clips played together from their starts; the result is as long as the longest.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        var length = 0;
        foreach (var clip in clips)
        {
            if (clip.frequency != SampleRate)
            {
                throw new ArgumentException($"clip '{clip.name}' is at {clip.frequency} Hz, not {SampleRate} Hz", nameof(clips));
            }
            length = Math.Max(length, clip.samples);
        }
        var data = new float[length];
        foreach (var clip in clips)
        {
            var source = clip.Samples;
            for (var i = 0; i < source.Length; i++)
            {
                data[i] += source[i];
            }
        }
        return AudioClip.Create(name, data, SampleRate);
    }

    private static int SampleCount(float seconds) => Math.Max(1, (int)MathF.Round(Math.Max(0f, seconds) * SampleRate));

    private static float Wave(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? (4.0 * phase) - 1.0 : 3.0 - (4.0 * phase)),
        Waveform.Sawtooth => (float)((2.0 * phase) - 1.0),
        _ => MathF.Sin((float)(phase * 2.0 * Math.PI)),
    };

    private static float Envelope(int index, int count, float attack, float release)
    {
        var time = (float)index / SampleRate;
        var remaining = (float)(count - index) / SampleRate;
        var rise = attack > 0f ? Math.Min(1f, time / attack) : 1f;
        var fall = release > 0f && remaining < release ? MathF.Pow(remaining / release, 2f) : 1f;
        return rise * fall;
    }
}
