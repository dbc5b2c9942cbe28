namespace Goo.Platform;

/// <summary>Draws a frame of the engine's scene: a window, or nothing at all when headless.</summary>
public interface IRenderer
{
    void Render(Engine engine);
}
