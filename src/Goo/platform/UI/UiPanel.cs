using System.Numerics;

namespace Goo.Platform;

/// <summary>A rounded panel with a soft top highlight, an optional outline and drop shadow.</summary>
public sealed class UiPanel : UiGraphic
{
    public float cornerRadius = UiTheme.PanelRadius;

    public float outlineWidth;

    public Color outlineColor = UiTheme.PanelEdge;

    /// <summary>Drop shadow offset downwards in canvas units; 0 draws none.</summary>
    public float shadowDistance;

    /// <summary>How much lighter the top of the panel is than its bottom (the glossy look); 0 is flat.</summary>
    public float gloss = 0.08f;

    internal override void Draw(DrawContext context, UiBox rect, UiPaint paint)
    {
        var center = rect.Center;
        if (shadowDistance > 0f)
        {
            var shadow = paint.Apply(UiTheme.Shadow);
            context.DrawRoundedRect(center - new Vector2(0f, shadowDistance), rect.Size + new Vector2(shadowDistance * 0.5f), cornerRadius + (shadowDistance * 0.25f), shadow);
        }
        var fill = paint.Apply(color);
        context.DrawRoundedRect(center, rect.Size, cornerRadius, fill);
        if (gloss > 0f && rect.Height > 2f * cornerRadius)
        {
            // A lighter band over the upper part reads as a glossy, slightly domed surface.
            // Capped, so a tall panel gets a sheen along its top rather than a stripe across it.
            var band = new Vector2(rect.Width - (cornerRadius * 0.6f), MathF.Min(rect.Height * 0.42f, cornerRadius * 2.2f));
            var bandCenter = new Vector2(center.X, rect.Max.Y - (band.Y * 0.5f) - (cornerRadius * 0.3f));
            context.DrawRoundedRect(bandCenter, band, cornerRadius * 0.8f, paint.Apply(Color.white.WithAlpha(gloss * color.a)));
        }
        if (outlineWidth > 0f)
        {
            context.DrawRoundedRectOutline(center, rect.Size, cornerRadius, outlineWidth, paint.Apply(outlineColor));
        }
    }
}
