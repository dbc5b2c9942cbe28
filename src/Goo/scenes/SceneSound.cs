/*
 * Creates the sound manager, hands it its audio source and clips, and makes sure the music loop
 * runs at the player's music level. The object stays inactive until every field is set, so the
 * manager is not enabled half filled.
 */
using Goo.Flow;
using Goo.Platform;

namespace Goo.Scenes;

/// <summary>The scene's sound manager with the game's clips; every scene with buttons has one, so every button clicks.</summary>
public static class SceneSound
{
    public static SoundManager Build(bool active = true)
    {
        var sound = new GameObject("SoundManager");
        sound.SetActive(false);
        var manager = sound.AddComponent<SoundManager>();
        manager.audioSource = sound.AddComponent<AudioSource>();
        manager.click = GooSounds.Click;
        manager.attachSound = GooSounds.Attach;
        manager.releaseSound = GooSounds.Release;
        manager.destoryStructure = GooSounds.DestroyStructure;
        manager.levelCompleteSound = GooSounds.LevelComplete;
        manager.stepSound = GooSounds.Step;
        manager.suctionSound = GooSounds.Suction;
        manager.levelFailedSound = GooSounds.LevelFailed;
        MusicLoop.Ensure(GooSounds.Music, PlayerSettings.MusicLevel);
        // Passing false leaves the manager switched off for the caller to enable later; the music
        // has been requested either way.
        sound.SetActive(active);
        return manager;
    }
}
