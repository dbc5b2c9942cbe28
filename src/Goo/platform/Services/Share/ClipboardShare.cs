namespace Goo.Platform;

/// <summary>
/// Sharing on the desktop: the text, an empty line and the link go to the clipboard, and a toast
/// tells the player they can paste it anywhere.
/// </summary>
public sealed class ClipboardShare : IShareService
{
    public const string CopiedToast = "Copied to the clipboard - paste it to share!";

    private readonly IClipboard clipboard;

    public ClipboardShare(IClipboard clipboard)
    {
        this.clipboard = clipboard;
    }

    /// <summary>Raised with the toast's text after each share; the UI shows it.</summary>
    public event Action<string>? ToastRequested;

    public void ShareTextAndUrl(string text, string url) => Copy(text + "\n\n" + url, CopiedToast);

    /// <summary>Puts <paramref name="text"/> on the clipboard and shows <paramref name="toast"/>.</summary>
    public void Copy(string text, string toast)
    {
        clipboard.SetText(text);
        ToastRequested?.Invoke(toast);
    }
}
