namespace Goo.Platform;

/// <summary>The headless renderer: the frame loop runs, nothing is drawn.</summary>
public sealed class NullRenderer : IRenderer
{
    public void Render(Engine engine)
    {
    }
}
