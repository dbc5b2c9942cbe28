using System.Numerics;

namespace Goo.Platform;

/// <summary>What a frame is drawn onto, in window pixels (origin top-left, y down).</summary>
internal interface IDrawSurface
{
    void Clear(Color color);

    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC);

    /// <summary>Triangles from <paramref name="centre"/> to each pair of neighbouring rim points, shading from inner to outer.</summary>
    void Fan(Vector2 centre, ReadOnlySpan<Vector2> rim, Color inner, Color outer)
    {
        for (var i = 1; i < rim.Length; i++)
        {
            Triangle(centre, rim[i - 1], rim[i], inner, outer, outer);
        }
    }

    /// <summary>
    /// A fan from <paramref name="centre"/> to the rim centre + across·x + up·y of each point of a
    /// unit rim: an ellipse (or part of one) in whatever turn and scale the two axes carry.
    /// </summary>
    void Ellipse(Vector2 centre, Vector2 across, Vector2 up, ReadOnlySpan<Vector2> unitRim, Color inner, Color outer)
    {
        for (var i = 1; i < unitRim.Length; i++)
        {
            var previous = centre + (across * unitRim[i - 1].X) + (up * unitRim[i - 1].Y);
            var next = centre + (across * unitRim[i].X) + (up * unitRim[i].Y);
            Triangle(centre, previous, next, inner, outer, outer);
        }
    }

    /// <summary>For each step along two matching point runs, the quad up[i], up[i + 1], down[i + 1], down[i] as two triangles, in one colour.</summary>
    void Strip(ReadOnlySpan<Vector2> upper, ReadOnlySpan<Vector2> lower, Color color)
    {
        for (var i = 1; i < upper.Length; i++)
        {
            Triangle(upper[i - 1], upper[i], lower[i], color, color, color);
            Triangle(upper[i - 1], lower[i], lower[i - 1], color, color, color);
        }
    }

    /// <summary>Draws a text whose <paramref name="origin"/> (pixels from its top-left) lands on <paramref name="position"/>.</summary>
    void Text(ReadOnlySpan<char> text, Vector2 position, Vector2 origin, float rotationDegrees, float pixelSize, bool bold, Color color);

    Vector2 MeasureText(ReadOnlySpan<char> text, float pixelSize, bool bold);
}
