/*
 * Checks when a toast fades and where it is placed, by stepping a simulated scene and reading the
 * toast object's alpha and screen bounds. One test triggers it through a share, the other directly
 * with a popup open. Both find the object by name and so need it to have been shown first.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Platform.UI;

public sealed class ToastOverlayTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void AShareShowsTheToastWhichFadesOutAfterAboutTwoSecondsEvenWhilePaused()
    {
        var share = new ClipboardShare(new MemoryClipboard());
        var toasts = ToastOverlay.Create(share);
        // With the time scale at 0, scaled time stands still, so the toast can fade only on
        // unscaled time.
        Time.timeScale = 0f;

        share.ShareTextAndUrl("Hello", "https://example.org/");
        Assert.True(toasts.IsShowing);
        Assert.Equal(ClipboardShare.CopiedToast, toasts.Message);

        // At 60 frames a second the checks fall at 1.5 s (fully visible), 1.7 s (partly faded) and
        // about 2.03 s (gone).
        scene.Engine.StepFrames(90);
        var toast = GameObject.Find("Toast")!.GetComponent<UiRect>()!;
        Assert.True(toasts.IsShowing);
        Assert.Equal(1f, toast.alpha);
        scene.Engine.StepFrames(12);
        Assert.InRange(toast.alpha, 0.01f, 0.99f);
        scene.Engine.StepFrames(20);
        Assert.False(toasts.IsShowing);
    }

    [Theory]
    // No popup: the toast rests at the bottom.
    [InlineData(0f, 0f, 1f)]
    // The consent popup's size: the toast goes under it.
    [InlineData(1200f, 640f, 1f)]
    [InlineData(1200f, 640f, 2f)]
    // Low on the screen: the toast goes over it.
    [InlineData(1000f, 560f, 1f, -240f)]
    // As tall as the screen: the toast goes over the window's title, clear of the buttons at its foot.
    [InlineData(1300f, 1000f, 1f)]
    public void AToastNeverCoversTheOpenPopupsWindow(float width, float height, float uiScale, float lift = 0f)
    {
        scene.Engine.Ui.EdgeBars = (172f, 132f);
        scene.Engine.Ui.Scale = uiScale;
        var toasts = ToastOverlay.Create();
        UiPopup? popup = null;
        // A width of 0 stands for the case without a popup.
        if (width > 0f)
        {
            popup = UiFactory.Popup(scene.Root, "Popup", "Before you play", new Vector2(width, height));
            popup.window!.anchoredPosition = new Vector2(0f, lift);
            popup.gameObject.SetActive(true);
        }
        // Gives the popup time to open and settle before the toast is placed against it.
        scene.Engine.StepFrames(30);

        toasts.Show("No browser could open the link. Its address is on the clipboard.");
        scene.Engine.StepFrames(2);

        var toast = GameObject.Find("Toast")!.GetComponent<UiRect>()!;
        var (low, high) = toast.ScreenBounds();
        Assert.InRange(low.Y, 0f, 720f);
        Assert.InRange(high.Y, 0f, 720f);
        if (popup is null)
        {
            Assert.Equal(230f, toast.anchoredPosition.Y);
            return;
        }
        var (windowLow, windowHigh) = popup.window!.ScreenBounds();
        // Lower windows leave room above or below, so the two must not overlap. A window of 1000
        // units on a 1080 unit screen leaves only 40 on each side, so overlap is allowed there,
        // but only near its top.
        if (height < 900f)
        {
            Assert.True(high.Y <= windowLow.Y || low.Y >= windowHigh.Y, $"the toast ({low.Y}..{high.Y}) covers the window ({windowLow.Y}..{windowHigh.Y})");
        }
        else
        {
            // Bounds are in pixels, so the 200 units allowed below the window's top edge are
            // converted first.
            Assert.True(low.Y > windowHigh.Y - (200f * UiScene.PixelsPerUnit), $"the toast ({low.Y}..{high.Y}) is not at the window's top ({windowHigh.Y})");
        }
    }
}
