namespace Goo.Platform;

/// <summary>
/// How a subtree is tinted while it is drawn: the group alpha, how grey it is (a non-interactive
/// button) and how much lighter or darker (hover, press).
/// </summary>
public readonly record struct UiPaint(float Alpha, float Grey, float Light)
{
    public static readonly UiPaint Normal = new(1f, 0f, 0f);

    /// <summary>The colour as this paint shows it.</summary>
    public Color Apply(Color color)
    {
        var r = color.r;
        var g = color.g;
        var b = color.b;
        if (Grey > 0f)
        {
            var luma = (0.3f * r) + (0.59f * g) + (0.11f * b);
            var grey = (luma * 0.7f) + 0.15f;
            r += (grey - r) * Grey;
            g += (grey - g) * Grey;
            b += (grey - b) * Grey;
        }
        if (Light > 0f)
        {
            r += (1f - r) * Light;
            g += (1f - g) * Light;
            b += (1f - b) * Light;
        }
        else if (Light < 0f)
        {
            var keep = 1f + Light;
            r *= keep;
            g *= keep;
            b *= keep;
        }
        return new Color(r, g, b, color.a * Alpha);
    }

    public UiPaint Combine(float alpha, float grey, float light) =>
        new(Alpha * alpha, MathF.Max(Grey, grey), Light + light);
}
