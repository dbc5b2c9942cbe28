/*
 * Opens the level "yard" for each case, shows one popup or none, and draws the scene into a
 * RecordingSurface that keeps each text with its pixel size. The sizes are then held against the
 * theme's smallest, scaled to the screen.
 */
using System.Globalization;
using Goo.Flow;
using Goo.Platform;
using Goo.Tests.Platform.Rendering;

namespace Goo.Tests.Flow;

/// <summary>Every text of a level's canvas, with each of its popups shown, at 1280×720 and UI size 100 %.</summary>
public sealed class ReadableLevelTextTests
{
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
        // "none" takes the default arm and leaves the canvas as it opened. A misspelt name would
        // do the same without failing, so a new popup needs its own arm.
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
        var surface = new RecordingSurface();

        new SceneDrawer(surface).Draw(run.Engine, Screen.height);

        var smallest = UiTheme.SmallestTextSize * NullRenderer.Height / UiCanvas.ReferenceResolution.Y;
        // Assert.All passes on an empty list, so this keeps a blank drawing from counting as
        // readable.
        Assert.NotEmpty(surface.Texts);
        Assert.All(surface.Texts, t => Assert.True(t.PixelSize >= smallest - 0.01f, $"\"{t.Text}\" is drawn at {t.PixelSize.ToString("F1", CultureInfo.InvariantCulture)} px"));
    }
}
