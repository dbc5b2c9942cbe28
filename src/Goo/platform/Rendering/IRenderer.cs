namespace Goo.Platform;

/// <summary>Draws a frame of the engine's scene: a window, or nothing at all when headless.</summary>
public interface IRenderer
{
    /// <summary>Width of the drawing surface in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Height of the drawing surface in pixels.</summary>
    int ScreenHeight { get; }

    void Render(Engine engine);
}
