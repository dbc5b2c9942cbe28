using Goo.Platform;
using Goo.Scenes;
using Raylib_cs;

namespace Goo.Tests.Platform.Rendering;

/// <summary>Real scenes in the real window: each draws 60 frames and its screenshot must show a picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneWindowTests
{
    [WindowTheory]
    [InlineData(SandboxScene.Name)]
    public void ADeveloperSceneDrawsSixtyFramesThatAreNotBlank(string sceneName)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail("the window test needs a display and DISPLAY is not set; run the tests under xvfb-run -a (CI does)");
        }
        var screenshot = Path.Combine(AppContext.BaseDirectory, "window-test", $"{sceneName}.png");
        using (var window = new RaylibWindow())
        using (var renderer = new RaylibRenderer(window))
        using (var engine = new Engine(new EngineOptions
        {
            Seed = 1,
            Headless = false,
            Renderer = renderer,
            InputSource = new RaylibInput(),
            Scenes = GameScenes.Create(GameSettings.Load(null, _ => null)),
        }))
        {
            engine.LoadFirstScene(sceneName);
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
            Assert.True(DistinctColours(image) >= 8, $"the {sceneName} frame should show a scene, not a blank window");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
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
