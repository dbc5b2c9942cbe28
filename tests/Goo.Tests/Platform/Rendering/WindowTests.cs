using System.Numerics;
using Goo.Platform;
using Raylib_cs;
using Color = Goo.Platform.Color;

namespace Goo.Tests.Platform.Rendering;

[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    // Raylib holds one window per process: every test that opens it belongs here.
    public const string Name = "Window";
}

[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    private static readonly Color Background = Color.FromHex(0x203048);

    [WindowFact]
    public void TheWindowDrawsSixtyFramesAndTheScreenshotShowsTheScene()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail("the window test needs a display and DISPLAY is not set; run the tests under xvfb-run -a (CI does)");
        }
        var screenshot = Path.Combine(AppContext.BaseDirectory, "window-test", "frame.png");
        if (File.Exists(screenshot))
        {
            File.Delete(screenshot);
        }

        using (var window = new RaylibWindow())
        using (var renderer = new RaylibRenderer(window))
        using (var engine = new Engine(new EngineOptions { Seed = 1, Headless = false, Renderer = renderer, InputSource = new RaylibInput() }))
        {
            BuildScene();
            for (var frame = 0; frame < 60 && !window.ShouldClose; frame++)
            {
                window.Update();
                engine.Step(1f / 60f);
            }
            Assert.Equal(60, Time.frameCount);
            Assert.Equal((1280, 720), (Screen.width, Screen.height));
            renderer.TakeScreenshot(screenshot);
        }

        var image = Raylib.LoadImage(screenshot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // 72 pixels per world unit; window pixels run from the top-left.
            AssertPixel(image, 100, 100, Background);
            AssertPixel(image, 640 - (5 * 72), 360 - 72, Color.red);
            AssertPixel(image, 640 + (4 * 72), 360 + 72, Color.FromHex(0x40C060));
            AssertPixel(image, 640, 360 + (2 * 72), Color.yellow);
            Assert.True(DistinctColours(image) >= 8, "the frame should show many colours: shapes, lines, text and a gradient");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void BuildScene()
    {
        var camera = new GameObject("camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.backgroundColor = Background;

        var ball = Shape(ShapeKind.Circle, Color.red, new Vector3(-5f, 1f, 0f), new Vector2(2f, 2f));
        ball.outlineWidth = 0.1f;
        ball.outlineColor = Color.white;
        var box = Shape(ShapeKind.RoundedBox, Color.FromHex(0x40C060), new Vector3(4f, -1f, 0f), new Vector2(3f, 1.5f));
        box.cornerRadius = 0.4f;
        var spike = Shape(ShapeKind.Polygon, Color.FromHex(0x9060E0), new Vector3(0f, -3f, 0f), Vector2.One);
        spike.points = new[] { new Vector2(-1f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1.5f) };

        var strut = new GameObject("strut").AddComponent<LineRenderer>();
        strut.SetPosition(0, new Vector3(-5f, 1f, 1f));
        strut.SetPosition(1, new Vector3(4f, -1f, 1f));
        strut.width = 0.2f;
        strut.color = Color.FromHex(0xC08040);
        strut.roundCaps = true;
        strut.transform.position = new Vector3(0f, 0f, 1f);

        var title = new GameObject("title").AddComponent<TextRenderer>();
        title.text = "Goo Builder";
        title.fontSize = 1f;
        title.transform.position = new Vector3(0f, 3f, 0f);

        Shape(ShapeKind.Circle, Color.yellow, new Vector3(0f, -2f, -1f), new Vector2(0.8f, 0.8f));
        new GameObject("panel").AddComponent<ScreenPanel>().screenSpace = true;
    }

    private static ShapeRenderer Shape(ShapeKind kind, Color color, Vector3 position, Vector2 size)
    {
        var shape = new GameObject(kind.ToString()).AddComponent<ShapeRenderer>();
        shape.shape = kind;
        shape.color = color;
        shape.size = size;
        shape.transform.position = position;
        return shape;
    }

    private static void AssertPixel(Image image, int x, int y, Color expected)
    {
        var actual = Raylib.GetImageColor(image, x, y);
        var (r, g, b, _) = expected.ToBytes();
        var close = Math.Abs(actual.R - r) <= 3 && Math.Abs(actual.G - g) <= 3 && Math.Abs(actual.B - b) <= 3;
        Assert.True(close, $"pixel ({x}, {y}) is ({actual.R}, {actual.G}, {actual.B}), expected ({r}, {g}, {b})");
    }

    private static int DistinctColours(Image image)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, y);
                seen.Add((c.R, c.G, c.B));
            }
        }
        return seen.Count;
    }

    private sealed class ScreenPanel : CustomRenderer
    {
        protected override void Draw(DrawContext context)
        {
            context.DrawRectGradient(new Vector2(640f, 40f), new Vector2(1280f, 80f), Color.FromHex(0x101010), Color.FromHex(0x3060A0));
            context.DrawRoundedRectOutline(new Vector2(1180f, 40f), new Vector2(160f, 56f), 16f, 4f, Color.white);
            context.DrawText("60 fps", new Vector2(1180f, 40f), 28f, Color.white);
            context.DrawSector(new Vector2(60f, 40f), 28f, 90f, -250f, Color.FromHex(0xE0A020));
            context.DrawArc(new Vector2(140f, 40f), 24f, 6f, 0f, 300f, Color.cyan);
        }
    }
}
