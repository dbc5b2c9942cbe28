using Raylib_cs;

namespace Goo.Platform;

/// <summary>The window's clipboard through raylib; usable once the window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
