/*
 * Checks synthesized clips by their samples, using RisingZeroCrossings as a simple pitch meter,
 * and tries the real audio device where the machine has one.
 */
using Goo.Platform;

namespace Goo.Tests.Platform.Audio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, so opening the device here cannot overlap
/// the window tests of the same collection.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ClipSynthTests
{
    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Triangle, 880f)]
    [InlineData(Waveform.Sawtooth, 330f)]
    public void AToneHasItsPitchLengthAndQuietEnds(Waveform wave, float hertz)
    {
        var clip = ClipSynth.Tone("tone", hertz, 0.5f, wave, volume: 0.8f);

        Assert.Equal(ClipSynth.SampleRate, clip.frequency);
        Assert.Equal(0.5f, clip.length, 3);
        // One rising crossing per cycle gives 440 * 0.5 = 220 for the sine, with a tolerance of
        // 4.4.
        Assert.Equal(hertz * 0.5f, RisingZeroCrossings(clip.Samples), 0.01 * hertz);
        Assert.All(clip.Samples, s => Assert.InRange(s, -0.8f, 0.8f));
        Assert.InRange(Math.Abs(clip.Samples[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(clip.Samples[^1]), 0f, 0.01f);
    }

    [Fact]
    public void AChirpRisesAndAMixSumsWithinRange()
    {
        var chirp = ClipSynth.Chirp("rise", 200f, 800f, 1f);
        var firstHalf = RisingZeroCrossings(chirp.Samples.AsSpan(0, chirp.samples / 2).ToArray());
        var secondHalf = RisingZeroCrossings(chirp.Samples.AsSpan(chirp.samples / 2).ToArray());
        // If the sweep is linear, the halves average 350 and 650 Hz, about 175 and 325 crossings,
        // a ratio near 1.86.
        Assert.True(secondHalf > firstHalf * 1.5f);

        var loud = ClipSynth.Mix("both", ClipSynth.Tone("a", 300f, 0.2f), ClipSynth.Noise("b", 0.4f));
        // The mix is as long as its longest part, 0.4 seconds here, not the sum of both.
        Assert.Equal(0.4f, loud.length, 3);
        Assert.All(loud.Samples, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void OpeningTheDeviceEitherSucceedsQuietlyOrWarnsOnceAndRunsSilent()
    {
        using var log = new LogCapture();
        var output = RaylibAudio.OpenOrSilent();
        try
        {
            // The outcome depends on the machine, so the expected count follows from the output
            // returned. The voice calls below must work either way.
            var expectedWarnings = output is SilentAudio ? 1 : 0;
            Assert.Equal(expectedWarnings, log.Warnings.Count);
            var voice = output.Play(ClipSynth.Tone("t", 440f, 0.05f), 0.1f, 1f);
            output.SetPitch(voice, 0.7f);
            output.Stop(voice);
        }
        finally
        {
            (output as IDisposable)?.Dispose();
        }
    }

    private static int RisingZeroCrossings(float[] samples)
    {
        var count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Requiring a negative sample first means a clip that starts at zero does not count
            // its start as a crossing.
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                count++;
            }
        }
        return count;
    }
}
