using System.Numerics;
using Goo.Platform;

namespace Goo.Tests.Support;

/// <summary>A draw surface that keeps what was drawn, in order, for assertions on the frame.</summary>
internal sealed class RecordingSurface : IDrawSurface
{
    public List<(Vector2 A, Vector2 B, Vector2 C, Color Color)> Triangles { get; } = new();

    public List<(string Text, Vector2 Position, Vector2 Origin, float Rotation, float PixelSize)> Texts { get; } = new();

    public Color Background { get; private set; }

    /// <summary>Colours in the order they were first drawn, one entry per run of the same colour.</summary>
    public List<Color> ColourRuns
    {
        get
        {
            var runs = new List<Color>();
            foreach (var t in Triangles)
            {
                if (runs.Count == 0 || runs[^1] != t.Color)
                {
                    runs.Add(t.Color);
                }
            }
            return runs;
        }
    }

    public void Clear(Color color)
    {
        Background = color;
        Triangles.Clear();
        Texts.Clear();
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC) => Triangles.Add((a, b, c, colorA));

    public void Text(ReadOnlySpan<char> text, Vector2 position, Vector2 origin, float rotationDegrees, float pixelSize, bool bold, Color color) =>
        Texts.Add((text.ToString(), position, origin, rotationDegrees, pixelSize));

    // Half a line height per character is close enough for layout checks.
    public Vector2 MeasureText(ReadOnlySpan<char> text, float pixelSize, bool bold) => new(text.Length * pixelSize * 0.5f, pixelSize);
}
