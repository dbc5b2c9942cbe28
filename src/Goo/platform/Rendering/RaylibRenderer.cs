using System.Diagnostics;
using Raylib_cs;

namespace Goo.Platform;

/// <summary>Draws the engine's scene into the open <see cref="RaylibWindow"/>.</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibFonts fonts;
    private readonly RaylibSurface surface;
    private readonly SceneDrawer drawer;
    private Engine? lastDrawn;

    /// <summary>Needs the window open: fonts live on the window's graphics context.</summary>
    public RaylibRenderer(RaylibWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        fonts = new RaylibFonts();
        surface = new RaylibSurface(fonts);
        drawer = new SceneDrawer(surface);
    }

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>Time the last frame took to build the scene's batch (the C# side), in stopwatch ticks (read by the benchmarks).</summary>
    internal long LastDrawTicks { get; private set; }

    /// <summary>Time the last frame took to hand the batch to the driver (upload and draw calls), in stopwatch ticks.</summary>
    internal long LastSubmitTicks { get; private set; }

    /// <summary>Time the last frame took to present (the driver finishing the frame and the buffer swap), in stopwatch ticks.</summary>
    internal long LastPresentTicks { get; private set; }

    /// <summary>Triangles drawn in the last frame.</summary>
    internal int LastTriangles => surface.Triangles;

    /// <summary>Draw calls the last frame took.</summary>
    internal int LastDrawCalls => surface.DrawCalls;

    public void Render(Engine engine)
    {
        lastDrawn = engine;
        Raylib.BeginDrawing();
        DrawScene(engine);
        var submitted = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastPresentTicks = Stopwatch.GetTimestamp() - submitted;
    }

    /// <summary>
    /// Saves the last frame as an image (PNG by the file's extension), creating its folder. The
    /// frame is drawn again off screen from the scene as it stands, since the shown buffer cannot
    /// be read back.
    /// </summary>
    public void TakeScreenshot(string path)
    {
        if (lastDrawn is null)
        {
            throw new InvalidOperationException("no frame has been drawn yet");
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        DrawScene(lastDrawn);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                throw new IOException($"the screenshot could not be written to {path}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        surface.Dispose();
        fonts.Dispose();
    }

    private void DrawScene(Engine engine)
    {
        // Shapes are drawn with either winding depending on the transform, so culling stays off while they are.
        Rlgl.DisableBackfaceCulling();
        var started = Stopwatch.GetTimestamp();
        drawer.Draw(engine, ScreenHeight);
        var built = Stopwatch.GetTimestamp();
        surface.Flush();
        LastDrawTicks = built - started;
        LastSubmitTicks = Stopwatch.GetTimestamp() - built;
        Rlgl.EnableBackfaceCulling();
    }
}
