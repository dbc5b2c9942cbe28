/*
 * Checks that ClipboardShare shares by copying: the text, an empty line and the link go to the
 * clipboard as one string, and one ToastRequested event carries the message to show.
 */
using Goo.Platform;
using Xunit;

namespace Goo.Tests.Platform.Services.Share;

public sealed class ClipboardShareTests
{
    [Fact]
    public void SharingPutsTextAnEmptyLineAndTheLinkOnTheClipboardAndAsksForAToast()
    {
        var clipboard = new MemoryClipboard();
        var share = new ClipboardShare(clipboard);
        var toasts = new List<string>();
        share.ToastRequested += toasts.Add;

        share.ShareTextAndUrl("Hello, This is Goo Builder", "https://store.example/store/apps/details?id=com.goostudio.goobuilder");

        Assert.Equal("Hello, This is Goo Builder\n\nhttps://store.example/store/apps/details?id=com.goostudio.goobuilder", clipboard.GetText());
        Assert.Equal([ClipboardShare.CopiedToast], toasts);
    }
}
