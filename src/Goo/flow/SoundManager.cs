using System.Collections;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>The game's short sound effects, played at the camera at the player's effects level; joining plays on its own source at a lower pitch.</summary>
public sealed class SoundManager : Component
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public static SoundManager? SM;

    public Camera? cam;
    public AudioClip? click;
    public AudioClip? attachSound;
    public AudioClip? destoryStructure;
    public AudioClip? releaseSound;
    public AudioClip? levelCompleteSound;
    public AudioSource? audioSource;
    public AudioClip? stepSound;
    public AudioClip? suctionSound;
    public AudioClip? levelFailedSound;

    /// <summary>Steps closer together than this are one step: a crowd of walkers patters, it does not roar.</summary>
    private const float StepGap = 0.09f;

    private float lastStep = float.NegativeInfinity;

    /// <summary>Runs <paramref name="play"/> on the live sound manager, if the scene has one.</summary>
    public static void PlayIfAlive(Action<SoundManager> play)
    {
        if (Exists(SM))
        {
            play(SM);
        }
    }

    protected override void Awake()
    {
        if (!Exists(SM))
        {
            SM = this;
            return;
        }
        Destroy(this);
    }

    /// <summary>Every button of the scene clicks through the live manager.</summary>
    protected override void OnEnable() => UiButton.Clicked += OnButtonClicked;

    protected override void OnDisable() => UiButton.Clicked -= OnButtonClicked;

    public void ButtonClickSound() => AtCamera(click, 1f);

    private void OnButtonClicked(UiButton button)
    {
        if (SM == this)
        {
            ButtonClickSound();
        }
    }

    public void AttachSound(float vloume_) => AtCamera(attachSound, vloume_);

    public void SelectGooSound(float vloume_)
    {
        if (audioSource is null)
        {
            return;
        }
        audioSource.pitch = 0.7f;
        audioSource.PlayOneShot(attachSound, vloume_ * PlayerSettings.EffectsLevel);
        StartCoroutine(ResetPitch());
    }

    public void ReleaseSound(float vloume_) => AtCamera(releaseSound, vloume_);

    public void DestroyStructureSound(float vloume_) => AtCamera(destoryStructure, vloume_);

    public void CompletedSound(float vloume_) => AtCamera(levelCompleteSound, vloume_);

    /// <summary>A walker's step; a burst of steps plays as one.</summary>
    public void StepSound(float volume)
    {
        var now = Time.unscaledTime;
        if (stepSound is null || now - lastStep < StepGap)
        {
            return;
        }
        lastStep = now;
        var at = cam is not null ? cam.transform.position : transform.position;
        AudioSource.PlayClipAtPoint(stepSound, at, volume * PlayerSettings.EffectsLevel);
    }

    public void SuctionSound(float volume) => AtCamera(suctionSound, volume);

    public void LevelFailedSound(float volume) => AtCamera(levelFailedSound, volume);

    public void ColledEnergySound() => AtCamera(click, 1f);

    public void ColledtGooSound() => AtCamera(click, 1f);

    public void FailedSound() => AtCamera(click, 1f);

    public void BG() => AtCamera(click, 1f);

    private IEnumerator ResetPitch()
    {
        while (true)
        {
            if (audioSource is null || !audioSource.isPlaying)
            {
                if (audioSource is not null)
                {
                    audioSource.pitch = 1f;
                }
                yield break;
            }
            yield return EndOfFrame;
        }
    }

    private void AtCamera(AudioClip? clip, float volume)
    {
        var at = cam is not null ? cam.transform.position : transform.position;
        AudioSource.PlayClipAtPoint(clip, at, volume * PlayerSettings.EffectsLevel);
    }
}
