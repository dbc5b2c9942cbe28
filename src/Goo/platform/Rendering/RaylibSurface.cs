using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Goo.Platform;

/// <summary>Draws triangles and text with raylib; text goes through a reused UTF-8 buffer so nothing is allocated per frame.</summary>
internal sealed unsafe class RaylibSurface : IDrawSurface
{
    private const float LineSpacing = 1.2f;

    private readonly RaylibFonts fonts;
    private byte[] utf8 = new byte[256];

    public RaylibSurface(RaylibFonts fonts)
    {
        this.fonts = fonts;
    }

    /// <summary>Triangles drawn since the frame's clear (read by the benchmarks).</summary>
    internal int Triangles { get; private set; }

    public void Clear(Color color)
    {
        Triangles = 0;
        Raylib.ClearBackground(ToRaylib(color));
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC)
    {
        Triangles++;
        Rlgl.Begin((int)DrawMode.Triangles);
        Vertex(a, colorA);
        Vertex(b, colorB);
        Vertex(c, colorC);
        Rlgl.End();
    }

    public void Text(ReadOnlySpan<char> text, Vector2 position, Vector2 origin, float rotationDegrees, float pixelSize, bool bold, Color color)
    {
        Raylib.SetTextLineSpacing((int)(pixelSize * LineSpacing));
        fixed (byte* bytes = Encode(text))
        {
            Raylib.DrawTextPro(bold ? fonts.Bold : fonts.Regular, (sbyte*)bytes, position, origin, rotationDegrees, pixelSize, 0f, ToRaylib(color));
        }
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        Raylib.SetTextLineSpacing((int)(pixelSize * LineSpacing));
        fixed (byte* bytes = Encode(text))
        {
            return Raylib.MeasureTextEx(bold ? fonts.Bold : fonts.Regular, (sbyte*)bytes, pixelSize, 0f);
        }
    }

    private static void Vertex(Vector2 point, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    /// <summary>Writes the text as null-terminated UTF-8 into the reused buffer.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed)
        {
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        }
        var written = Encoding.UTF8.GetBytes(text, utf8);
        utf8[written] = 0;
        return utf8;
    }

    internal static Raylib_cs.Color ToRaylib(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
