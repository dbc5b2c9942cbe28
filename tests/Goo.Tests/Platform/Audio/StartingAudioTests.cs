/*
 * Holds the device's opening back with an event to check that StartingAudio plays silently until
 * the device is ready, then hands sounds to it.
 */
using Goo.Platform;

namespace Goo.Tests.Platform.Audio;

public sealed class StartingAudioTests
{
    [Fact]
    public void SoundsPlaySilentWhileTheDeviceOpensAndOnTheDeviceOnceItIsOpen()
    {
        using var opened = new ManualResetEventSlim();
        var device = new CountingAudio();
        using var audio = new StartingAudio(() =>
        {
            opened.Wait();
            return device;
        });
        var clip = AudioClip.Create("click", new float[441], 44100);

        // The opener is still blocked, so Play must return at once, with 0 as the silent voice.
        Assert.Equal(0, audio.Play(clip, 1f, 1f));

        opened.Set();
        // Opening finishes on another thread, so Play is retried until a device voice comes back.
        SpinWait.SpinUntil(() => audio.Play(clip, 1f, 1f) != 0, TimeSpan.FromSeconds(10));
        Assert.True(device.Plays >= 1);
    }

    private sealed class CountingAudio : IAudioOutput
    {
        public int Plays { get; private set; }

        /// <summary>
        /// Voices start at 1, so they differ from the silent 0.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch) => ++Plays;

        public void Stop(int voice)
        {
        }

        public void SetVolume(int voice, float volume)
        {
        }

        public void SetPitch(int voice, float pitch)
        {
        }
    }
}
