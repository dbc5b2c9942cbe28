using System.Numerics;
using Goo.Flow;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Levels;

/// <summary>The level's hint band, at the first frames of every shipped level, covers none of the starting balls and not the goal.</summary>
public sealed class LevelHintTests
{
    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        var files = LevelLoader.LoadCatalog(Path.Combine(GameScenes.LevelFolder, GameScenes.CatalogFile), out _)!.levels;
        for (var i = 0; i < files.Length; i++)
        {
            data.Add(i + 1, files[i]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheHintBandLeavesTheStartingBallsAndTheGoalInSight(int number, string file)
    {
        var level = LevelLoader.LoadLevel(Path.Combine(GameScenes.LevelFolder, file), out var error)!;
        Assert.True(level is not null, error);
        using var rig = new RewardsRig(scenes: GameScenes.Create(GameScenes.LevelFolder));
        rig.Engine.LoadFirstScene(number + 1);
        rig.Engine.StepFrames(3);

        var band = ScreenRect(GameObject.Find("Hint")!.GetComponent<UiRect>()!);
        var camera = Camera.main!;
        var targets = level.balls.Select(b => (b.id, At: new Vector2(b.position[0], b.position[1])))
            .Append(("goal", new Vector2(level.goal.position[0], level.goal.position[1])));
        foreach (var (id, at) in targets)
        {
            var screen = camera.WorldToScreenPoint(new Vector3(at, 0f));
            Assert.False(band.Contains(new Vector2(screen.X, screen.Y)), $"{file}: the hint band {band} covers '{id}' at {screen}");
        }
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
        Assert.True(band.Max.Y < Screen.height / 4f, $"the band {band} left the bottom of a {Screen.height} px screen");
        RunSingletons.Reset();
    }

    private static UiBox ScreenRect(UiRect rect)
    {
        var min = rect.transform.TransformPoint(new Vector3(rect.rect.Min, 0f));
        var max = rect.transform.TransformPoint(new Vector3(rect.rect.Max, 0f));
        return new UiBox(new Vector2(min.X, min.Y), new Vector2(max.X - min.X, max.Y - min.Y));
    }
}
