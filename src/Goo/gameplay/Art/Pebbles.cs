using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>
/// The pebbles that fleck earth, on the ground pieces and on the fill beyond them alike: one per
/// cell of a square grid, jittered about the cell's centre and sized by the cell's indices, so a
/// cell always shows the same pebble however often it is drawn.
/// </summary>
internal static class Pebbles
{
    public const float Spacing = 0.9f;

    /// <summary>How far a pebble may stray from its cell's centre, as a share of <see cref="Spacing"/>, across.</summary>
    public const float JitterSpan = 0.7f;

    /// <summary>The pebble of cell (row, column) whose centre is <paramref name="centre"/>: where it lies and its half width.</summary>
    public static (Vector2 At, float Size) InCell(Vector2 centre, int row, int column)
    {
        var jitter = new Vector2(
            ArtMath.Fraction((row * 0.73f) + (column * 0.31f)) - 0.5f,
            ArtMath.Fraction((row * 0.17f) + (column * 0.59f)) - 0.5f) * Spacing * JitterSpan;
        var size = 0.05f + (0.07f * ArtMath.Fraction((row * 0.41f) + (column * 0.83f)));
        return (centre + jitter, size);
    }

    /// <summary>The two shades of pebble on the given earth.</summary>
    public static (Color Light, Color Dark) Shades(Color earth) =>
        (Color.Lerp(earth, Color.white, 0.12f), Color.Lerp(earth, Color.black, 0.22f));

    /// <summary>Draws the <paramref name="index"/>-th pebble of a patch of earth; every third is light.</summary>
    public static void Draw(DrawContext ctx, Vector2 at, float size, int index, (Color Light, Color Dark) shades) =>
        ctx.DrawEllipse(at, new Vector2(size, size * 0.65f), index % 3 == 0 ? shades.Light : shades.Dark);
}
