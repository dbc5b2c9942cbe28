using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// Draws one frame of an engine onto a surface: the main camera's background, the world
/// renderers through that camera (leaving out those wholly outside its view), then the screen
/// renderers. A renderer that throws loses only its own drawing; its first failure is logged.
/// </summary>
internal sealed class SceneDrawer
{
    private readonly IDrawSurface surface;
    private readonly DrawContext context;

    public SceneDrawer(IDrawSurface surface)
    {
        this.surface = surface;
        context = new DrawContext(surface);
    }

    /// <summary>The world the camera shows, a pixel wider all round.</summary>
    private static ViewBox View(Camera camera)
    {
        var centre = camera.transform.position;
        var unitsPerPixel = camera.UnitsPerPixel;
        var half = new Vector2((camera.pixelWidth * 0.5f) + 1f, (camera.pixelHeight * 0.5f) + 1f) * unitsPerPixel;
        var middle = new Vector2(centre.X, centre.Y);
        return new ViewBox(middle - half, middle + half);
    }

    public void Draw(Engine engine, int screenHeight)
    {
        var registry = engine.Drawing;
        var camera = registry.MainCamera;
        surface.Clear(camera?.backgroundColor ?? Color.black);
        var worldToPixels = camera?.WorldToPixels() ?? Matrix3x2.Identity;
        var screenToPixels = new Matrix3x2(1f, 0f, 0f, -1f, 0f, screenHeight);
        var view = camera is null ? default : View(camera);
        context.SetView(view, camera is not null);
        var ordered = registry.InDrawOrder();
        for (var i = 0; i < ordered.Count; i++)
        {
            var renderer = ordered[i];
            if (renderer.InScreenSpace)
            {
                context.Begin(screenToPixels, screenSpace: true);
            }
            else if (camera is null)
            {
                continue;
            }
            else if (renderer.OutsideView(view))
            {
                continue;
            }
            else
            {
                context.Begin(worldToPixels, screenSpace: false);
            }
            try
            {
                renderer.Render(context);
            }
            catch (Exception e)
            {
                context.Failed(renderer, e);
            }
        }
    }
}
