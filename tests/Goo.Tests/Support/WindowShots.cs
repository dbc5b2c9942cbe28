using Goo.Flow;
using Goo.Platform;
using Raylib_cs;
using Color = Goo.Platform.Color;

namespace Goo.Tests.Support;

/// <summary>A screenshot of a scene drawn for 60 frames in the real window, loaded for pixel checks.</summary>
internal sealed class WindowShots : IDisposable
{
    private WindowShots(Image image)
    {
        Image = image;
    }

    public Image Image { get; }

    /// <summary>
    /// Opens the window with <paramref name="scenes"/> and <paramref name="input"/>, lets <paramref name="build"/>
    /// make the scene, draws 60 frames, runs <paramref name="whileOpen"/> and saves the last frame
    /// under window-test/<paramref name="fileName"/>. The frame is checked from a copy of this run's
    /// own, so two runs of the same build (a filtered run beside a full one) never read each other's.
    /// </summary>
    public static WindowShots Capture(string fileName, Action<Engine> build, SceneList? scenes = null, IInputSource? input = null, Action? whileOpen = null)
    {
        using var scratch = new TempFolder();
        var screenshot = scratch.File(fileName);
        using (var window = new RaylibWindow(GooIdentity.Game.WindowTitle))
        using (var renderer = new RaylibRenderer(window))
        using (var engine = new Engine(new EngineOptions
        {
            Seed = 1,
            Headless = false,
            Renderer = renderer,
            InputSource = input ?? new RaylibInput(),
            Scenes = scenes ?? new SceneList(),
        }))
        {
            build(engine);
            for (var frame = 0; frame < 60 && !window.ShouldClose; frame++)
            {
                window.Update();
                engine.Step(1f / 60f);
            }
            Assert.Equal(60, Time.frameCount);
            whileOpen?.Invoke();
            renderer.TakeScreenshot(screenshot);
        }
        var image = Raylib.LoadImage(screenshot);
        KeepForLooking(screenshot, fileName);
        return new WindowShots(image);
    }

    /// <summary>Leaves the frame in the build's window-test folder for a person to look at; a copy another run holds open is left as it is.</summary>
    private static void KeepForLooking(string screenshot, string fileName)
    {
        var kept = Path.Combine(AppContext.BaseDirectory, "window-test", fileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            File.Copy(screenshot, kept, overwrite: true);
        }
        catch (IOException)
        {
            // Another run is writing the same picture at this moment: its copy will do.
        }
    }

    public void Dispose() => Raylib.UnloadImage(Image);

    public void AssertPixel(int x, int y, Color expected, int tolerance)
    {
        var actual = Raylib.GetImageColor(Image, x, y);
        var (r, g, b, _) = expected.ToBytes();
        var close = Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance;
        Assert.True(close, $"pixel ({x}, {y}) is ({actual.R}, {actual.G}, {actual.B}), expected ({r}, {g}, {b})");
    }

    public Raylib_cs.Color Pixel(int x, int y) => Raylib.GetImageColor(Image, x, y);

    /// <summary>How many colours a 4-pixel grid over the frame meets.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < Image.Height; y += 4)
        {
            for (var x = 0; x < Image.Width; x += 4)
            {
                var c = Raylib.GetImageColor(Image, x, y);
                seen.Add((c.R, c.G, c.B));
            }
        }
        return seen.Count;
    }
}
