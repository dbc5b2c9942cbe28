/*
 * Checks sizes and positions on screen after the UI scale is set. Each test builds its widgets,
 * sets the scale, steps enough frames for layout and any opening animation to settle, and measures
 * the result in pixels through ScreenBox. Expected sizes come from two factors: a layout scale of
 * at most 1 that applies to everything, and a view scale of at least 1 for the pieces that may
 * grow.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.UI;

/// <summary>
/// The player's UI size on a 1280×720 screen: under 100 % everything shrinks; over it the popup
/// windows grow as far as the screen holds them and the pieces along the edges keep their size.
/// </summary>
public sealed class UiScaleTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void APopupStaysWholeOnScreenAtEveryUiSize(float uiScale)
    {
        var popup = UiFactory.Popup(scene.Root, "Big", "Big", new Vector2(1300f, 870f));
        var corner = UiFactory.Panel(scene.Root, "Corner", UiAnchors.TopLeft, new Vector2(190f, -90f), new Vector2(300f, 120f)).GetComponent<UiRect>()!;
        scene.Engine.Ui.Scale = uiScale;
        popup.gameObject.SetActive(true);

        scene.Engine.StepFrames(30);

        var (low, high) = ScreenBox(popup.window!);
        Assert.InRange(low.X, 0f, 1280f);
        Assert.InRange(high.X, 0f, 1280f);
        Assert.InRange(low.Y, 0f, 720f);
        Assert.InRange(high.Y, 0f, 720f);
        var layout = MathF.Min(1f, uiScale);
        // The screen is 1080 units high at 100 % and 24 units stay free. At 150 % the popup could
        // grow to 1.5, but (1080 - 24) / 870 allows about 1.214. At 75 % the screen counts 1440
        // units and the factor stays 1.
        var grown = MathF.Min(MathF.Max(1f, uiScale), ((1080f / layout) - 24f) / 870f);
        Assert.Equal(grown, popup.window!.ViewScale, 3);
        Assert.Equal(1300f * UiScene.PixelsPerUnit * layout * grown, high.X - low.X, 1);
        var (cornerLow, cornerHigh) = ScreenBox(corner);
        // The corner panel follows the layout scale only: 200 pixels wide at 100 % and above, 150
        // at 75 %.
        Assert.Equal(300f * UiScene.PixelsPerUnit * layout, cornerHigh.X - cornerLow.X, 1);
    }

    [Theory]
    // Grown, as far as the band between the bars holds it.
    [InlineData(600f, 1.5f)]
    [InlineData(600f, 2f)]
    [InlineData(300f, 2f)]
    // Too tall for the band even at 100 %: kept at 100 %, never shrunk under it.
    [InlineData(800f, 2f)]
    [InlineData(900f, 1f)]
    // Under 100 % everything is smaller and the band is roomier.
    [InlineData(900f, 0.75f)]
    public void AGrownPopupFitsTheBandBetweenTheTopBarAndTheBanner(float height, float uiScale)
    {
        const float Top = 172f;
        const float Bottom = 132f;
        const float Margin = 12f;
        const float SideMargin = 44f;
        scene.Engine.Ui.EdgeBars = (Top, Bottom);
        scene.Engine.Ui.Scale = uiScale;
        var popup = UiFactory.Popup(scene.Root, "Popup", "Popup", new Vector2(1000f, height));
        // Lifted as a tall popup is to clear the banner: the band, not this, decides where it goes.
        popup.window!.anchoredPosition = new Vector2(0f, 66f);
        popup.gameObject.SetActive(true);

        scene.Engine.StepFrames(30);

        var layout = MathF.Min(1f, uiScale);
        // At 100 % and above the band is 1080 - 24 - 172 - 132 = 752 units; at 75 % it is 1112, so
        // a height of 900 fits there.
        var band = (1080f / layout) - (2f * Margin) - Top - Bottom;
        var across = ((1920f / layout) - (2f * SideMargin)) / 1000f;
        // The tightest limit wins. A height of 600 stops at 752 / 600, about 1.253. A height of
        // 300 would have room for 2, but the width stops it at 1832 / 1000 = 1.832.
        var expected = height <= band ? MathF.Min(MathF.Max(1f, uiScale), MathF.Min(band / height, across)) : 1f;
        Assert.Equal(expected, popup.window.ViewScale, 3);
        var (low, high) = ScreenBox(popup.window);
        var pixels = UiScene.PixelsPerUnit * layout;
        // A popup taller than the band cannot clear both bars, so for it only the screen edges are
        // checked. Half a pixel is allowed for rounding.
        if (height <= band)
        {
            Assert.InRange(low.Y, ((Bottom + Margin) * pixels) - 0.5f, 720f);
            Assert.InRange(high.Y, 0f, 720f - ((Top + Margin) * pixels) + 0.5f);
        }
        Assert.InRange(low.Y, -0.5f, 720f);
        Assert.InRange(high.Y, 0f, 720.5f);
    }

    [Fact]
    public void AGrownPanelThatWouldStickOutIsMovedInFromTheEdge()
    {
        // At double size the panel is 1800 units wide and would run from -1400 to 400, past the
        // screen's left edge at -960. It still fits the 1920 units of the screen, so moving it is
        // enough.
        var panel = UiFactory.Panel(scene.Root, "Wide", UiAnchors.Center, new Vector2(-500f, 0f), new Vector2(900f, 300f)).GetComponent<UiRect>()!;
        panel.keepInView = true;
        scene.Engine.Ui.Scale = 2f;

        scene.Engine.StepFrames(2);

        var (low, high) = ScreenBox(panel);
        Assert.True(low.X >= 0f, $"the panel starts at {low.X}");
        Assert.Equal(900f * UiScene.PixelsPerUnit * 2f, high.X - low.X, 1);
        Assert.Equal(2f, panel.ViewScale);
    }

    [Fact]
    public void APopupShownAfterItsAnimationEndedKeepsItsSizeWhenTheUiSizeChanges()
    {
        var popup = UiFactory.Popup(scene.Root, "Small", "Small", new Vector2(600f, 400f));
        popup.gameObject.SetActive(true);
        scene.Engine.StepFrames(30);
        Assert.Equal(1f, popup.window!.transform.localScale.X, 3);

        // The opening animation is over by now, so the new size has to reach localScale without
        // it.
        scene.Engine.Ui.Scale = 1.5f;
        scene.Engine.StepFrames(2);
        Assert.Equal(1.5f, popup.window.transform.localScale.X, 3);

        // Showing the popup again must end at 1.5 and not at the plain size of 1.
        popup.gameObject.SetActive(false);
        popup.gameObject.SetActive(true);
        scene.Engine.StepFrames(30);
        Assert.Equal(1.5f, popup.window.transform.localScale.X, 3);

        scene.Engine.Ui.Scale = 1f;
        scene.Engine.StepFrames(2);
        Assert.Equal(1f, popup.window.transform.localScale.X, 3);
    }

    [Fact]
    public void AButtonInAShrunkPopupIsPressedWhereItIsDrawn()
    {
        var clicks = 0;
        var popup = UiFactory.Popup(scene.Root, "Big", "Big", new Vector2(1300f, 900f));
        var button = UiFactory.Button(popup.window!, "Ok", "OK", UiAnchors.Bottom, new Vector2(400f, 80f), new Vector2(300f, 100f), () => clicks++);
        scene.Engine.Ui.Scale = 2f;
        popup.gameObject.SetActive(true);
        scene.Engine.StepFrames(30);
        // Measured after the popup has settled at about 1.173, which is 1056 / 900, so the pointer
        // aims at the place where the button is drawn.
        var (low, high) = ScreenBox(button.GetComponent<UiRect>()!);
        var centre = (low + high) * 0.5f;

        // Input is scheduled relative to the current frame, because the 30 frames already played
        // are past.
        scene.Script.At(Time.frameCount + 1).PointerDown(centre.X, centre.Y).At(Time.frameCount + 2).PointerUp(centre.X, centre.Y);
        scene.Engine.StepFrames(4);

        Assert.True(popup.window!.ViewScale > 1f);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Values outside 0.75 to 2 go to the nearer limit. NaN has no nearer limit and would pass
    /// through a plain clamp, so it falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.75f)]
    [InlineData(5f, 2f)]
    [InlineData(float.NaN, 1f)]
    public void TheUiSizeIsKeptWithinItsRange(float asked, float kept)
    {
        scene.Engine.Ui.Scale = asked;
        Assert.Equal(kept, scene.Engine.Ui.Scale);
    }

    /// <summary>
    /// Turns a rect's local corners into screen pixels, with y counted from the bottom. Two
    /// opposite corners are enough as long as the rect is not rotated, and sorting each axis keeps
    /// Low below High even if a scale is negative.
    /// </summary>
    private static (Vector2 Low, Vector2 High) ScreenBox(UiRect rect)
    {
        var a = rect.transform.TransformPoint(new Vector3(rect.rect.Min, 0f));
        var b = rect.transform.TransformPoint(new Vector3(rect.rect.Max, 0f));
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }
}
