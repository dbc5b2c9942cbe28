using Raylib_cs;

namespace Goo.Platform;

/// <summary>
/// The shipped fonts, rasterised once at a large size and mipmapped, so text stays crisp when a
/// 1280×720 window goes full screen on a 4K display and smooth when drawn small.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    private const int BaseSize = 96;

    private static readonly int[] Codepoints = BuildCodepoints();

    public RaylibFonts()
    {
        Bold = Load("DejaVuSans-Bold.ttf");
        Regular = Load("DejaVuSans.ttf");
    }

    public Font Bold { get; }

    public Font Regular { get; }

    public void Dispose()
    {
        Unload(Bold);
        Unload(Regular);
    }

    private static Font Load(string fileName)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", fileName);
        if (!File.Exists(path))
        {
            Log.Warning($"font {path} is missing; text falls back to the built-in font");
            return Raylib.GetFontDefault();
        }
        var font = Raylib.LoadFontEx(path, BaseSize, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning($"font {path} could not be read; text falls back to the built-in font");
            return Raylib.GetFontDefault();
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static void Unload(Font font)
    {
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(font);
        }
    }

    /// <summary>Printable ASCII, Latin-1 and the typographic marks and arrows game texts use.</summary>
    private static int[] BuildCodepoints()
    {
        var points = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            points.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            points.Add(c);
        }
        points.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x26A1, 0x2713, 0x2715 });
        return points.ToArray();
    }
}
