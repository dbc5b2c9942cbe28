/*
 * Blends a full-screen image's colour once a frame in a coroutine, then hides the image.
 * FadeEffect_ picks the coroutine: OneWay makes a single pass, TwoWay goes there and back within
 * the same total time. Both write to the one fadeImage, so two fades at once would overwrite each
 * other's colour.
 */
using System.Collections;
using Goo.Platform;

namespace Goo.Flow;

/// <summary>Fades a full-screen image between two colours when a scene starts.</summary>
public sealed class FadeEffect : Component
{
    public enum FadeEffectType
    {
        None = 0,
        Fade_In_Out = 1,
        Fade_Out_In = 2,
        Fade_Out = 3,
    }

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public UiImage? fadeImage;
    /// <summary>
    /// Alpha 0 lets the scene show through; fadeIn is the same colour at alpha 1, which covers it.
    /// </summary>
    public Color fadeOut = new(0.08f, 0.06f, 0.18f, 0f);
    public Color fadeIn = new(0.08f, 0.06f, 0.18f, 1f);
    /// <summary>Kept as a scene setting but never read.</summary>
    public FadeEffectType fadeEffectType;

    public void FadeEffect_(FadeEffectType fadeEffect, float duration)
    {
        switch (fadeEffect)
        {
            case FadeEffectType.Fade_Out:
                StartCoroutine(OneWay(fadeIn, fadeOut, duration));
                break;
            case FadeEffectType.Fade_In_Out:
                StartCoroutine(TwoWay(fadeOut, fadeIn, duration));
                break;
        }
    }

    private IEnumerator OneWay(Color from, Color to, float duration)
    {
        if (fadeImage is null)
        {
            yield break;
        }
        fadeImage.gameObject.SetActive(true);
        var t = 0f;
        while (true)
        {
            // Progress is a share of the duration: a 0.02 s frame in a 2 s fade adds 0.01.
            t += Time.deltaTime / duration;
            if (t > 1f)
            {
                fadeImage.gameObject.SetActive(false);
                yield break;
            }
            fadeImage.color = Color.Lerp(from, to, t);
            yield return EndOfFrame;
        }
    }

    private IEnumerator TwoWay(Color from, Color to, float duration)
    {
        if (fadeImage is null)
        {
            yield break;
        }
        fadeImage.gameObject.SetActive(true);
        var half = duration * 0.5f;
        var t = 0f;
        var secondHalf = false;
        while (true)
        {
            t += Time.deltaTime / half;
            if (t > 1f)
            {
                if (secondHalf)
                {
                    fadeImage.gameObject.SetActive(false);
                    yield break;
                }
                secondHalf = true;
                // Restarts the count for the way back and drops the overshoot: with a 1 s half,
                // 0.99 + 0.02 passes 1 and becomes 0.02, still close to the colour in "to".
                t = Time.deltaTime / half;
            }
            fadeImage.color = secondHalf ? Color.Lerp(to, from, t) : Color.Lerp(from, to, t);
            yield return EndOfFrame;
        }
    }
}
