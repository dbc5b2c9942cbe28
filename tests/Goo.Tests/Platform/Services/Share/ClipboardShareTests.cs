using Goo.Platform;
using Xunit;

namespace Goo.Tests.Platform.Services.Share;

public sealed class ClipboardShareTests
{
    [Fact]
    public void Sharing_puts_text_an_empty_line_and_the_link_on_the_clipboard_and_asks_for_a_toast()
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
