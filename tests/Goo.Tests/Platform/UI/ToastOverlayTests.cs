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
        Time.timeScale = 0f;

        share.ShareTextAndUrl("Hello", "https://example.org/");
        Assert.True(toasts.IsShowing);
        Assert.Equal(ClipboardShare.CopiedToast, toasts.Message);

        scene.Engine.StepFrames(90);
        var toast = GameObject.Find("Toast")!.GetComponent<UiRect>()!;
        Assert.True(toasts.IsShowing);
        Assert.Equal(1f, toast.alpha);
        scene.Engine.StepFrames(12);
        Assert.InRange(toast.alpha, 0.01f, 0.99f);
        scene.Engine.StepFrames(20);
        Assert.False(toasts.IsShowing);
    }
}
