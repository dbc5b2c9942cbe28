using System.Numerics;

namespace Goo.Platform;

/// <summary>Text in the world, centred vertically on its object and placed on it by <see cref="alignment"/>.</summary>
public sealed class TextRenderer : Renderer
{
    public string text = "";

    /// <summary>Line height in local units.</summary>
    public float fontSize = 1f;

    public Color color = Color.white;

    public TextAlignment alignment = TextAlignment.Center;

    public bool bold = true;

    internal override void Render(DrawContext context)
    {
        context.EnterObjectSpace(transform);
        context.DrawText(text, Vector2.Zero, fontSize, color, alignment, bold);
    }
}
