using Goo.Flow;
using Goo.Platform;

namespace Goo.Tools;

/// <summary>
/// The real game window for pictures of levels. A level plays at full speed without drawing, and
/// only the frames asked for are drawn and saved, as software rendering can draw just a few a second.
/// </summary>
public sealed class ShotWindow : IRenderer, IDisposable
{
    private readonly RaylibRenderer renderer;

    public ShotWindow()
    {
        Window = new RaylibWindow(GooIdentity.Game.WindowTitle);
        renderer = new RaylibRenderer(Window);
    }

    public RaylibWindow Window { get; }

    public int ScreenWidth => renderer.ScreenWidth;

    public int ScreenHeight => renderer.ScreenHeight;

    /// <summary>Draw every frame, as the game's own window does (slow in software, but what a player's run does).</summary>
    public bool DrawsEveryFrame { get; init; }

    public void Render(Engine engine)
    {
        if (DrawsEveryFrame)
        {
            renderer.Render(engine);
        }
    }

    /// <summary>Sets the window's size; the drawing surface follows from the next frame.</summary>
    public void Resize(int width, int height)
    {
        Raylib_cs.Raylib.SetWindowSize(width, height);
        for (var i = 0; i < 3; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.EndDrawing();
        }
    }

    /// <summary>Draws the engine's scene as it stands and saves it as a PNG file.</summary>
    public void Save(Engine engine, string path)
    {
        renderer.Render(engine);
        renderer.TakeScreenshot(path);
    }

    public void Dispose()
    {
        renderer.Dispose();
        Window.Dispose();
    }
}
