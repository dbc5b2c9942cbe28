/*
 * Plays one keyframe animation on a badge and checks its values, its end event and what hiding
 * does to it. The constructor builds the badge hidden; activating the object starts playback, and
 * the tests then step frames and count end events in a shared counter.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.UI;

public sealed class UiAnimationTests : IDisposable
{
    private readonly UiScene scene = new();
    private readonly UiRect badge;
    private readonly UiAnimation animation;
    private int ends;

    public UiAnimationTests()
    {
        badge = UiFactory.Image(scene.Root, "Badge", UiShape.Circle, Color.white, UiAnchors.Center, Vector2.Zero, new Vector2(100f)).GetComponent<UiRect>()!;
        // Hidden before the animation is added, so that nothing plays until a test shows the
        // badge.
        badge.gameObject.SetActive(false);
        // Position, scale and colour run for 0.5 s, but alpha reaches 1 at 0.25 s and must then
        // hold that value.
        animation = badge.gameObject.AddComponent<UiAnimation>()
            .AddPosition(0f, new Vector2(0f, -200f)).AddPosition(0.5f, Vector2.Zero)
            .AddScale(0f, 0f).AddScale(0.5f, 1f)
            .AddAlpha(0f, 0f).AddAlpha(0.25f, 1f)
            .AddColor(0f, Color.black).AddColor(0.5f, Color.white);
        animation.onEnd.Add(() => ends++);
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void ShowingPlaysFromTheFirstFrameAndTheEndEventFiresOncePerPlay()
    {
        badge.gameObject.SetActive(true);
        // No frame has been stepped yet, so the starting values are applied on activation and the
        // badge is not seen in its final place first.
        Assert.Equal(new Vector2(0f, -200f), badge.anchoredPosition);
        Assert.Equal(0f, badge.alpha);

        // 15 frames are 0.25 s at 60 a second, halfway through the move: from -200 towards 0 gives
        // -100.
        scene.Engine.StepFrames(15);
        Assert.Equal(0, ends);
        Assert.Equal(-100f, badge.anchoredPosition.Y, 1);
        Assert.Equal(1f, badge.alpha, 3);

        // This runs far past the end, so a single count shows that the event does not repeat on
        // later frames.
        scene.Engine.StepFrames(60);
        Assert.Equal(1, ends);
        Assert.Equal(Vector2.Zero, badge.anchoredPosition);
        Assert.Equal(Vector3.One, badge.transform.localScale);
        Assert.Equal(Color.white, badge.GetComponent<UiImage>()!.color);

        // Hiding and showing again starts a new play, which earns its own end event.
        badge.gameObject.SetActive(false);
        badge.gameObject.SetActive(true);
        scene.Engine.StepFrames(60);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void AnEndEventThatHidesItsObjectFiresOnceAndTheAnimationRunsWhileTheGameIsPaused()
    {
        // Added after the counting handler, this one switches the object off while the end event
        // is still being raised.
        animation.onEnd.Add(() => badge.gameObject.SetActive(false));
        Time.timeScale = 0f;
        badge.gameObject.SetActive(true);

        scene.Engine.StepFrames(120);

        Assert.Equal(1, ends);
        Assert.False(badge.gameObject.activeSelf);
    }

    [Fact]
    public void HidingMidwayStopsTheAnimationWithoutAnEndEvent()
    {
        badge.gameObject.SetActive(true);
        // About 0.17 s into the 0.5 s, so the animation is cut off before its end.
        scene.Engine.StepFrames(10);
        badge.gameObject.SetActive(false);

        scene.Engine.StepFrames(60);

        Assert.Equal(0, ends);
        Assert.False(animation.IsPlaying);
    }
}
