using System.Numerics;
using Goo.Platform;

namespace Goo.Gameplay;

/// <summary>The sky and two rows of far hills that drift slower than the camera, for depth.</summary>
public sealed class BackdropArt : CustomRenderer
{
    private const int HillPoints = 40;

    public Color skyTop = Color.FromHex(0x2b3a67);
    public Color skyBottom = Color.FromHex(0xf2a97e);
    public Color hills = Color.FromHex(0x3d2f4f);

    protected override void Awake() => useWorldSpace = true;

    protected override void Draw(DrawContext ctx)
    {
        var cam = Camera.main;
        if (cam is null)
        {
            return;
        }
        var c = cam.transform.position;
        var height = cam.orthographicSize * 2f;
        var width = height * cam.aspect;
        var centre = new Vector2(c.X, c.Y);
        ctx.DrawRectGradient(centre, new Vector2(width * 1.1f, height * 1.1f), skyBottom, skyTop);
        ctx.DrawCircleGradient(centre + new Vector2(width * 0.28f, height * 0.18f), height * 0.12f, new Color(1f, 0.95f, 0.8f, 0.9f), new Color(1f, 0.85f, 0.6f, 0f));
        HillRow(ctx, centre, width, height, 0.15f, 3f, 2.2f, Color.Lerp(hills, skyBottom, 0.55f), 0.7f);
        HillRow(ctx, centre, width, height, 0.35f, 1f, 1.6f, hills, 1.3f);
    }

    /// <summary>A hill silhouette whose world position follows the camera by 1 − <paramref name="parallax"/>.</summary>
    private static void HillRow(DrawContext ctx, Vector2 centre, float width, float height, float parallax, float baseLine, float amplitude, Color color, float frequency)
    {
        var left = centre.X - (width * 0.55f);
        var step = width * 1.1f / HillPoints;
        var bottom = centre.Y - (height * 0.55f);
        var drift = centre.X * (1f - parallax);
        var lift = (centre.Y * (1f - parallax)) + baseLine;
        var previousX = left;
        var previousY = (Hill(left - drift, frequency) * amplitude) + lift;
        for (var i = 1; i <= HillPoints; i++)
        {
            var x = left + (i * step);
            var y = (Hill(x - drift, frequency) * amplitude) + lift;
            ctx.DrawTriangle(new Vector2(previousX, bottom), new Vector2(x, bottom), new Vector2(x, y), color);
            ctx.DrawTriangle(new Vector2(previousX, bottom), new Vector2(x, y), new Vector2(previousX, previousY), color);
            previousX = x;
            previousY = y;
        }
    }

    private static float Hill(float x, float frequency) =>
        (0.5f * MathF.Sin(x * 0.21f * frequency)) + (0.3f * MathF.Sin((x * 0.53f * frequency) + 1.3f)) + (0.2f * MathF.Sin((x * 1.1f * frequency) + 2.1f));
}
