/*
 * Draws the document's struts straight from the model on each Draw, so nothing is kept per strut
 * and a change to the level needs no rebuild here.
 */
using System.Numerics;
using Goo.Platform;

namespace Goo.Editor;

/// <summary>The level's struts as the game draws a calm one: an outlined goo band from rim to rim, under the balls.</summary>
public sealed class EditorStruts : CustomRenderer
{
    private const float Width = 0.13f;
    private static readonly Color Outline = Color.FromHex(0x0c0910);
    private static readonly Color Calm = Color.FromHex(0x4a3c5c);
    private static readonly Color Gloss = new(1f, 1f, 1f, 0.22f);

    public LevelDocument? document;

    protected override void Awake() => useWorldSpace = true;

    protected override void Draw(DrawContext context)
    {
        if (document is null)
        {
            return;
        }
        var level = document.Level;
        var rim = level.goo.radius * 0.8f;
        for (var i = 0; i < level.struts.Length; i++)
        {
            if (LevelGeometry.StrutEnds(level, i) is not var (a, b))
            {
                continue;
            }
            var along = b - a;
            var length = along.Length();
            // With a goo radius of 0.5 the rim is 0.4, so a strut 0.8 long or shorter has nothing
            // left between its rims and is skipped. That also keeps a zero length out of the
            // division below.
            if (length <= rim * 2f)
            {
                continue;
            }
            var direction = along / length;
            a += direction * rim;
            b -= direction * rim;
            context.DrawLine(a, b, (Width + 0.035f) * 2f * 0.56f, Outline);
            context.DrawLine(a, b, Width * 2f * 0.56f, Calm);
            // The direction turned a quarter circle, so the gloss runs beside the centre line
            // whichever way the strut leans.
            var side = new Vector2(-direction.Y, direction.X) * (Width * 0.25f);
            context.DrawLine(a + side, b + side, Width * 0.3f, Gloss);
        }
    }
}
