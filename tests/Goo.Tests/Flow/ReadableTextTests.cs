/*
 * Draws the menu and a level into a RecordingSurface and checks that no text falls below the
 * smallest readable size. Each test first makes the wanted popups active and steps 30 frames, then
 * hands its engine to AssertReadable, which does the drawing and the comparison.
 */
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
        using var rig = new MenuRig();
        GameObject.Find("SettingsCanvas")!.transform.Find("SettingsPopUp")!.gameObject.SetActive(true);
        // Activated directly and not through Play, so one drawing covers the level map together
        // with the settings popup.
        MenuRig.Menu.levelSelection!.gameObject.SetActive(true);
        rig.Engine.StepFrames(30);

        AssertReadable(rig.Engine);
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

        // The theme's size is in units of the canvas's reference height, so it is scaled by screen
        // height over reference height: a reference twice as high as the screen would halve the
        // limit. The 0.01 below takes up float rounding.
        var smallest = UiTheme.SmallestTextSize * NullRenderer.Height / UiCanvas.ReferenceResolution.Y;
        Assert.NotEmpty(surface.Texts);
        Assert.All(surface.Texts, t => Assert.True(t.PixelSize >= smallest - 0.01f, $"\"{t.Text}\" is drawn at {t.PixelSize.ToString("F1", CultureInfo.InvariantCulture)} px"));
    }
}
