namespace Goo.Platform;

/// <summary>The headless renderer: the frame loop runs, nothing is drawn, the screen is a fixed 1280×720.</summary>
public sealed class NullRenderer : IRenderer
{
    public const int Width = 1280;
    public const int Height = 720;

    public int ScreenWidth => Width;

    public int ScreenHeight => Height;

    public void Render(Engine engine)
    {
    }
}
