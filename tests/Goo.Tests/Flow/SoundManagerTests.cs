/*
 * Checks which sounds the game asks for by reading a log of played effects, whose entries are
 * (clip name, volume, pitch). The tests on the sound manager and the music run inside a started
 * level, while the click tests run menu scenes with a SoundLog as the audio. One test needs no
 * engine and measures the clips' samples directly. Sounds are compared as complete lists, so an
 * extra sound fails a test just as a missing one does.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Flow;

/// <summary>Sound effects: one-shots at the camera, the joining sound at a lowered pitch on the manager's own source.</summary>
public sealed class SoundManagerTests
{
    [Fact]
    public void TheJoiningSoundLowersThePitchOfItsOwnSourceUntilItEndsAndAPickUpStaysAtNormalPitch()
    {
        using var run = LevelRun.Start("yard");
        var sound = SoundManager.SM!;

        sound.SelectGooSound(1f);
        sound.AttachSound(0.5f);

        Assert.Equal([("attach", 1f, 0.7f), ("attach", 0.5f, 1f)], run.Sounds.Played);
        Assert.Equal(0.7f, sound.audioSource!.pitch);
        // The attach clip has to outlast 5 frames and be over within 35, or these two checks no
        // longer bracket its end.
        run.Step(5);
        Assert.Equal(0.7f, sound.audioSource.pitch);
        run.Step(30);
        Assert.Equal(1f, sound.audioSource.pitch);
    }

    [Fact]
    public void TheMusicStartsOnceAtItsOwnVolumeAndLoopsOnThroughLaterScenes()
    {
        using var run = LevelRun.Start("yard");

        SceneSound.Build();
        run.Step(3);

        Assert.Equal([GameServices.Settings.MusicVolume], run.Sounds.MusicStarts);
        Assert.True(MusicLoop.instance!.source!.loop);
        Assert.True(MusicLoop.instance.source.isPlaying);
    }

    [Fact]
    public void EveryClipStaysUnderItsPeakSoTheLoudestMomentDoesNotClip()
    {
        AudioClip[] effects =
        [
            GooSounds.Click, GooSounds.Attach, GooSounds.Release, GooSounds.DestroyStructure, GooSounds.LevelComplete,
            GooSounds.Step, GooSounds.Suction, GooSounds.LevelFailed,
        ];
        foreach (var clip in effects)
        {
            // The small margin absorbs float rounding. Effects have just this upper limit, whereas
            // the music has to hit its peak to three decimals.
            Assert.True(Peak(clip) <= GooSounds.EffectPeak + 1e-4f, $"{clip.name} peaks at {Peak(clip)}");
        }
        Assert.Equal(GooSounds.MusicPeak, Peak(GooSounds.Music), 3);
        Assert.Distinct(effects.Select(c => c.name));
    }

    /// <summary>
    /// Takes the largest distance from zero, so a sample of -0.8 counts as 0.8; a clip without
    /// samples gives 0.
    /// </summary>
    private static float Peak(AudioClip clip)
    {
        var peak = 0f;
        foreach (var sample in clip.Data)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }
        return peak;
    }

    [Fact]
    public void TheOperationsWithoutCallersPlayTheClick()
    {
        using var run = LevelRun.Start("yard");
        var sound = SoundManager.SM!;

        sound.ColledEnergySound();
        sound.ColledtGooSound();
        sound.FailedSound();
        sound.BG();

        Assert.Equal(Enumerable.Repeat(("click", 1f, 1f), 4), run.Sounds.Played);
    }

    [Theory]
    [InlineData(0, "Privacy")]
    [InlineData(1, "Play")]
    [InlineData(1, "Back")]
    [InlineData(2, "Pause")]
    public void EveryButtonOfEverySceneClicks(int buildIndex, string button)
    {
        using var rig = new RewardsRig();
        var sounds = new SoundLog();
        using var game = new MenuRig(audio: sounds, scene: buildIndex, settleFrames: 3);

        GameObject.Find(button)!.GetComponent<UiButton>()!.Click();

        Assert.Equal([("click", 1f, 1f)], sounds.Played);
    }
    public enum CloseBy
    {
        BackButton,
        Escape,
    }

    [Theory]
    [InlineData(CloseBy.BackButton)]
    [InlineData(CloseBy.Escape)]
    public void ClosingAPopupClicksOnce(CloseBy way)
    {
        using var rig = new RewardsRig();
        var sounds = new SoundLog();
        using var game = new MenuRig(audio: sounds);
        game.CloseOpeningPopups();
        var popup = MenuRig.Menu.ratePopUp!.gameObject;
        popup.SetActive(true);
        game.Engine.StepFrames(2);
        // Whatever was heard while opening the popup is dropped, leaving the closing click alone
        // in the log.
        sounds.Played.Clear();

        // Input is scheduled by absolute frame number: the press falls on the next frame and the
        // release on the one after, so three steps cover both and leave one over.
        var frame = Time.frameCount + 1;
        if (way == CloseBy.BackButton)
        {
            var rect = GameObject.Find("Back")!.GetComponent<UiRect>()!;
            var centre = rect.transform.TransformPoint(new Vector3(rect.rect.Center, 0f));
            game.Input.At(frame).PointerDown(centre.X, centre.Y).At(frame + 1).PointerUp(centre.X, centre.Y);
        }
        else
        {
            game.Input.At(frame).KeyDown(KeyCode.Escape).At(frame + 1).KeyUp(KeyCode.Escape);
        }
        game.Engine.StepFrames(3);

        Assert.False(popup.activeSelf);
        Assert.Equal([("click", 1f, 1f)], sounds.Played);
    }
}
