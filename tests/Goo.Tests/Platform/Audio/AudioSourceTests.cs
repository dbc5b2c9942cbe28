/*
 * Checks how long an AudioSource reports that it is playing when there is no sound device. One
 * engine and one source are made for each test, and Run steps the engine in sixtieths of a second,
 * so playing time advances only through those steps.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly Engine engine = new(new EngineOptions { Seed = 1 });
    private readonly AudioClip halfSecond = ClipSynth.Tone("beep", 440f, 0.5f);
    private readonly AudioSource source;

    public AudioSourceTests()
    {
        source = new GameObject("speaker").AddComponent<AudioSource>();
        engine.Step(Frame);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Half a second at pitch 0.7 lasts 0.5 / 0.7, about 0.714 seconds. The test looks 0.05 seconds
    /// before and after the expected end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.7f, 0.5f / 0.7f)]
    [InlineData(2f, 0.25f)]
    public void WithoutADeviceASoundPlaysForItsLengthOverItsPitch(float pitch, float seconds)
    {
        source.pitch = pitch;
        source.clip = halfSecond;
        source.Play();

        Run(seconds - 0.05f);
        Assert.True(source.isPlaying);
        Run(0.1f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void PlayingTimeIsUnscaledAndAPitchChangeStretchesWhatIsLeft()
    {
        // With game time stopped, the sound can only run out if it is timed on unscaled time.
        Time.timeScale = 0f;
        source.PlayOneShot(halfSecond, 0.5f);
        Run(0.25f);
        Assert.True(source.isPlaying);

        // A quarter second is left; at half speed it lasts half a second more.
        source.pitch = 0.5f;
        Run(0.45f);
        Assert.True(source.isPlaying);
        Run(0.1f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void LoopsPlayUntilStoppedAndStopEndsOneShotsToo()
    {
        source.clip = halfSecond;
        source.loop = true;
        source.Play();
        // The burst lasts 3 seconds, so at 2 seconds both it and the loop are playing and Stop has
        // to end both.
        source.PlayOneShot(ClipSynth.Noise("burst", 3f));
        Run(2f);
        Assert.True(source.isPlaying);

        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void DisablingASourceSilencesItAndADisabledSourceDoesNotPlay()
    {
        using var log = new LogCapture();
        source.clip = halfSecond;
        source.Play();
        source.enabled = false;
        Assert.False(source.isPlaying);

        source.Play();
        source.PlayOneShot(halfSecond);
        Assert.False(source.isPlaying);
        // Play and PlayOneShot warn once each; disabling the source adds no warning.
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("disabled")));
    }

    [Fact]
    public void MissingClipsAreLoggedNotThrown()
    {
        using var log = new LogCapture();
        source.Play();
        source.PlayOneShot(null);
        AudioSource.PlayClipAtPoint(null, Vector3.Zero);
        // This clip exists, so it adds no fourth warning, and it does not make the source itself
        // play.
        AudioSource.PlayClipAtPoint(halfSecond, new Vector3(1f, 2f, -10f), 0.2f);
        Assert.False(source.isPlaying);
        Assert.Equal(3, log.Warnings.Count);
    }

    private void Run(float seconds)
    {
        // The small tolerance keeps float rounding from adding a frame: 0.1 seconds is six steps,
        // not seven.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame)
        {
            engine.Step(Frame);
        }
    }
}
