using System.Globalization;
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Flow;

/// <summary>Every text the real menu and a real level draw, popups shown one by one, at 1280×720 and UI size 100 %.</summary>
public sealed class ReadableTextTests
{
    [Fact]
    public void NoMenuTextWithItsLevelMapAndTheSettingsIsDrawnBelowTheReadableSize()
    {
        RunSingletons.Reset();
        Prefs.Store = KeyValueStore.InMemory();
        using var engine = new Engine(new EngineOptions { Seed = 1, Scenes = GameScenes.Create(GameScenes.LevelFolder) });
        try
        {
            engine.LoadFirstScene(1);
            engine.StepFrames(5);
            GameObject.Find("SettingsCanvas")!.transform.Find("SettingsPopUp")!.gameObject.SetActive(true);
            MenuCanvasManager.MC!.levelSelection!.gameObject.SetActive(true);
            engine.StepFrames(30);

            AssertReadable(engine);
        }
        finally
        {
            RunSingletons.Reset();
        }
    }

    [Theory]
    [InlineData("none")]
    [InlineData("pause")]
    [InlineData("completed")]
    [InlineData("failed")]
    [InlineData("buy goo")]
    [InlineData("buy energy")]
    public void NoLevelTextIsDrawnBelowTheReadableSize(string shown)
    {
        using var run = LevelRun.Start("yard");
        var canvas = CanvasManager.CM!;
        var popup = shown switch
        {
            "pause" => canvas.pausePopUp!.gameObject,
            "completed" => canvas.levelCompleted!.gameObject,
            "failed" => canvas.levelFailded!.gameObject,
            "buy goo" => canvas.buyGooPopUp,
            "buy energy" => canvas.buyEnergyPopUp,
            _ => null,
        };
        popup?.SetActive(true);
        run.Step(30);

        AssertReadable(run.Engine);
    }

    private static void AssertReadable(Engine engine)
    {
        var surface = new RecordingSurface();
        new SceneDrawer(surface).Draw(engine, Screen.height);

        var smallest = UiTheme.SmallestTextSize * NullRenderer.Height / UiCanvas.ReferenceResolution.Y;
        Assert.NotEmpty(surface.Texts);
        Assert.All(surface.Texts, t => Assert.True(t.PixelSize >= smallest - 0.01f, $"\"{t.Text}\" is drawn at {t.PixelSize.ToString("F1", CultureInfo.InvariantCulture)} px"));
    }
}
