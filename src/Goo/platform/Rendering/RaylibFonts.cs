using Raylib_cs;

namespace Goo.Platform;

/// <summary>
/// The shipped fonts, rasterised once at a large size and mipmapped, so text stays crisp when a
/// 1280×720 window goes full screen on a 4K display and smooth when drawn small.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    private const int BaseSize = 96;
    private const int GlyphPadding = 4;

    // Dashes, quotes, bullet, ellipsis, euro, arrows, star, bolt, tick and cross the texts use.
    // Declared before Codepoints, whose initialiser reads it.
    private static readonly int[] Symbols = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x26A1, 0x2713, 0x2715];

    private static readonly int[] Codepoints = BuildCodepoints();

    private const string BoldFile = "DejaVuSans-Bold.ttf";
    private const string RegularFile = "DejaVuSans.ttf";

    private static Task<Rasterised?>[]? rasterising;

    public RaylibFonts()
    {
        var fonts = Interlocked.Exchange(ref rasterising, null) ?? [Task.FromResult(Rasterise(BoldFile)), Task.FromResult(Rasterise(RegularFile))];
        Bold = Upload(BoldFile, fonts[0].Result);
        Regular = Upload(RegularFile, fonts[1].Result);
    }

    public Font Bold { get; }

    public Font Regular { get; }

    /// <summary>
    /// Rasterises both fonts on workers, so the work overlaps the opening of the window; the next
    /// <see cref="RaylibFonts"/> then only hands them to the graphics card.
    /// </summary>
    public static void StartRasterising() =>
        Interlocked.CompareExchange(ref rasterising, [Task.Run(() => Rasterise(BoldFile)), Task.Run(() => Rasterise(RegularFile))], null);

    public void Dispose()
    {
        Unload(Bold);
        Unload(Regular);
    }

    private static string PathOf(string fileName) => Path.Combine(AppContext.BaseDirectory, "assets", fileName);

    /// <summary>The glyphs and their atlas with its mipmaps, made on the processor alone; null when the file is missing or unreadable.</summary>
    private static unsafe Rasterised? Rasterise(string fileName)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(PathOf(fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = Codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, points, Codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, BaseSize, GlyphPadding, 0);
        // Mipmaps made here rather than by the driver: on software GL the driver's take a tenth of
        // a second, all of it before the first frame.
        Raylib.ImageMipmaps(&atlas);
        return new Rasterised(glyphs, recs, atlas);
    }

    private static unsafe Font Upload(string fileName, Rasterised? rasterised)
    {
        var path = PathOf(fileName);
        if (rasterised is null)
        {
            Log.Warning($"font {path} is missing or could not be read; text falls back to the built-in font");
            return Raylib.GetFontDefault();
        }
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(rasterised.Atlas),
            Recs = rasterised.Recs,
            Glyphs = rasterised.Glyphs,
        };
        Raylib.UnloadImage(rasterised.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            Log.Warning($"font {path} could not be loaded onto the graphics card; text falls back to the built-in font");
            return Raylib.GetFontDefault();
        }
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
        points.AddRange(Symbols);
        return points.ToArray();
    }

    /// <summary>Memory raylib allocated for one font, handed from the worker to the main thread.</summary>
    private sealed unsafe class Rasterised(GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public Image Atlas { get; } = atlas;
    }
}
