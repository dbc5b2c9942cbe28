namespace Goo.Platform;

/// <summary>
/// The one look of the UI: deep blue-purple panels, warm accents that read against dark
/// panels, a small type scale in reference pixels (1920×1080), and shared corner radii.
/// </summary>
public static class UiTheme
{
    public static readonly Color Backdrop = Color.FromHex(0x140F2E);
    public static readonly Color Panel = Color.FromHex(0x2A2160);
    public static readonly Color PanelLight = Color.FromHex(0x3B2F86);
    public static readonly Color PanelEdge = Color.FromHex(0x6A5BD6);
    public static readonly Color Inset = Color.FromHex(0x1B1642);
    public static readonly Color Shadow = new(0.02f, 0.01f, 0.08f, 0.55f);
    public static readonly Color Dim = new(0.03f, 0.02f, 0.1f, 0.62f);

    public static readonly Color Accent = Color.FromHex(0xFFB22E);
    public static readonly Color AccentDark = Color.FromHex(0xE0781A);
    public static readonly Color Secondary = Color.FromHex(0xFF5E7E);
    public static readonly Color Success = Color.FromHex(0x4BD48A);
    public static readonly Color Info = Color.FromHex(0x46C6FF);

    public static readonly Color Text = Color.FromHex(0xFFF6E8);
    public static readonly Color TextMuted = Color.FromHex(0xB9B0E8);
    public static readonly Color TextDark = Color.FromHex(0x2B1A0A);
    public static readonly Color Focus = Color.FromHex(0x9EE8FF);

    public const float TitleSize = 72f;
    public const float HeadingSize = 52f;
    public const float BodySize = 36f;
    public const float CaptionSize = 26f;

    /// <summary>
    /// No text is drawn smaller: 26 reference units are 17 px at 1280×720 with the UI at 100 %, above
    /// the 16 px below which small print gets hard to read on a desktop screen, and 26 px at 1080p.
    /// </summary>
    public const float SmallestTextSize = CaptionSize;

    public const float PanelRadius = 36f;
    public const float ButtonRadius = 28f;
    public const float SmallRadius = 14f;
    public const float Outline = 4f;
}
