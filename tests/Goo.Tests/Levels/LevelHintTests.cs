/*
 * Loads shipped levels into a RewardsRig, steps three frames and turns the rectangle of the object
 * named "Hint" into screen pixels. The same level file, read separately, supplies the balls, goal
 * and hurdles, which the main camera projects into those pixels for comparison. The scene is then
 * drawn on a recording surface to measure the hint's text as drawn. A second test pins the band's
 * default place at the bottom edge.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Levels;

/// <summary>The level's hint band, at the first frames of every shipped level, covers none of the starting balls, not the goal and no gear or spikes, and holds its text.</summary>
public sealed class LevelHintTests
{
    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        var files = LevelLoader.LoadCatalog(Path.Combine(GameScenes.LevelFolder, GameScenes.CatalogFile), out _)!.levels;
        for (var i = 0; i < files.Length; i++)
        {
            // Level numbers start at one, list indexes at zero.
            data.Add(i + 1, files[i]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheHintBandHoldsItsTextAndLeavesTheStartingBallsTheGoalAndTheHurdlesInSight(int number, string file)
    {
        var level = LevelLoader.LoadLevel(Path.Combine(GameScenes.LevelFolder, file), out var error)!;
        Assert.True(level is not null, error);
        using var rig = new RewardsRig(scenes: GameScenes.Create(GameScenes.LevelFolder));
        // Level n is scene n + 1, so level 1 loads scene 2.
        rig.Engine.LoadFirstScene(number + 1);
        rig.Engine.StepFrames(3);

        var band = ScreenRect(GameObject.Find("Hint")!.GetComponent<UiRect>()!);
        var camera = Camera.main!;
        // Balls and goal are tested by their centre points alone; their radius is not counted.
        var targets = level.balls.Select(b => (b.id, At: new Vector2(b.position[0], b.position[1])))
            .Append(("goal", new Vector2(level.goal.position[0], level.goal.position[1])));
        foreach (var (id, at) in targets)
        {
            var screen = camera.WorldToScreenPoint(new Vector3(at, 0f));
            Assert.False(band.Contains(new Vector2(screen.X, screen.Y)), $"{file}: the hint band {band} covers '{id}' at {screen}");
        }
        foreach (var hurdle in level.hurdles.Where(h => h.type != "Water"))
        {
            // A quarter turn swaps the sides: size [4, 1] at 90 degrees becomes 1 wide and 4 high,
            // while at 180 it stays as it is. The box is exact for multiples of 90.
            var turned = hurdle.rotation % 180f == 0f ? new Vector2(hurdle.size[0], hurdle.size[1]) : new Vector2(hurdle.size[1], hurdle.size[0]);
            var centre = camera.WorldToScreenPoint(new Vector3(hurdle.position[0], hurdle.position[1], 0f));
            // Dividing by units per pixel turns world lengths into pixels: half a width of 1 unit
            // at 0.02 units per pixel is 50 px.
            var half = turned * 0.5f / camera.UnitsPerPixel;
            var box = new UiBox(new Vector2(centre.X, centre.Y) - half, half * 2f);
            // The comparisons are strict, so boxes that merely share an edge do not overlap.
            var overlaps = box.Min.X < band.Max.X && band.Min.X < box.Max.X && box.Min.Y < band.Max.Y && band.Min.Y < box.Max.Y;
            Assert.False(overlaps, $"{file}: the hint band {band} covers the {hurdle.type} at {centre}");
        }

        var surface = new RecordingSurface();
        new SceneDrawer(surface).Draw(rig.Engine, Screen.height);
        // First throws when no drawn text equals the hint, so this also proves that the hint is
        // drawn whole, in one piece.
        var drawn = surface.Texts.First(t => t.Text == level.hint);
        var width = surface.MeasureText(drawn.Text, drawn.PixelSize, bold: true).X;
        Assert.True(width <= band.Width, $"{file}: the hint is {width} px wide in a band of {band.Width} px");
        RunSingletons.Reset();
    }

    [Fact]
    public void ABandClearOfTheStructureStaysAlongTheBottom()
    {
        using var rig = new RewardsRig(scenes: GameScenes.Create(GameScenes.LevelFolder));
        // The second level starts on a high ledge, well above the band.
        rig.Engine.LoadFirstScene(3);
        rig.Engine.StepFrames(3);

        var rect = GameObject.Find("Hint")!.GetComponent<UiRect>()!;
        var band = ScreenRect(rect);

        Assert.Equal(UiAnchors.Bottom, rect.anchorMin);
        // Screen y grows upwards, so Max.Y is the band's top edge. On a 720 px screen it must stay
        // below 180.
        Assert.True(band.Max.Y < Screen.height / 4f, $"the band {band} left the bottom of a {Screen.height} px screen");
        RunSingletons.Reset();
    }

    private static UiBox ScreenRect(UiRect rect)
    {
        // Two opposite corners are enough as long as the band is not rotated.
        var min = rect.transform.TransformPoint(new Vector3(rect.rect.Min, 0f));
        var max = rect.transform.TransformPoint(new Vector3(rect.rect.Max, 0f));
        return new UiBox(new Vector2(min.X, min.Y), new Vector2(max.X - min.X, max.Y - min.Y));
    }
}
