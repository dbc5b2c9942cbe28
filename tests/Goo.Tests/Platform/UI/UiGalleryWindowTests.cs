using Goo.Platform;
using Goo.Scenes;
using Goo.Tests.Platform.Rendering;
using Raylib_cs;
using Color = Goo.Platform.Color;

namespace Goo.Tests.Platform.UI;

/// <summary>The UI gallery in the real window at 1280×720: the screenshot shows the themed widgets where the layout puts them.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiGalleryWindowTests
{
    [WindowFact]
    public void TheGalleryDrawsItsWidgetsInTheThemeAtTheirPlaces()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail("the window test needs a display and DISPLAY is not set; run the tests under xvfb-run -a (CI does)");
        }
        var screenshot = Path.Combine(AppContext.BaseDirectory, "window-test", $"{UiGalleryScene.Name}.png");
        using (var window = new RaylibWindow())
        using (var renderer = new RaylibRenderer(window))
        using (var engine = new Engine(new EngineOptions
        {
            Seed = 1,
            Headless = false,
            Renderer = renderer,
            InputSource = new ScriptedInput(),
            Scenes = new SceneList().AddDeveloperScene(UiGalleryScene.Name, UiGalleryScene.Build),
        }))
        {
            engine.LoadFirstScene(UiGalleryScene.Name);
            for (var frame = 0; frame < 60 && !window.ShouldClose; frame++)
            {
                window.Update();
                engine.Step(1f / 60f);
            }
            Assert.Equal(60, Time.frameCount);
            renderer.TakeScreenshot(screenshot);
        }

        var image = Raylib.LoadImage(screenshot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // Canvas units are 2/3 of a pixel here; window pixels run from the top-left.
            AssertPixel(image, 4, 4, UiTheme.Backdrop);
            AssertPixel(image, 170, 232, UiTheme.Accent);
            var locked = Raylib.GetImageColor(image, 220, 405);
            // Greyed and see-through over the panel, not its own pink (255, 94, 126).
            Assert.True(locked.R < 140 && Math.Abs(locked.R - locked.G) < 20, $"the locked button should be greyed, not ({locked.R}, {locked.G}, {locked.B})");
            AssertPixel(image, 545, 192, UiTheme.Energy);
            Assert.True(DistinctColours(image) >= 40, "the gallery shows many colours: panels, buttons, icons, fills and text");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void AssertPixel(Image image, int x, int y, Color expected)
    {
        var actual = Raylib.GetImageColor(image, x, y);
        var (r, g, b, _) = expected.ToBytes();
        var close = Math.Abs(actual.R - r) <= 6 && Math.Abs(actual.G - g) <= 6 && Math.Abs(actual.B - b) <= 6;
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
}
