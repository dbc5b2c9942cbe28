using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Levels;

/// <summary>Every level opens with its starting structure in view above the banner ad, whatever the window's shape.</summary>
public sealed class LevelFramingTests
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in LevelLoader.LoadCatalog(Path.Combine(GameScenes.LevelFolder, GameScenes.CatalogFile), out _)!.levels)
        {
            data.Add(file);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheStartingStructureSitsAboveTheBanner(string file)
    {
        var level = LevelLoader.LoadLevel(Path.Combine(GameScenes.LevelFolder, file), out var error);
        Assert.True(level is not null, error);
        var camera = level.camera;
        var size = camera.orthographicSize;
        var bottom = camera.position[1] - size;
        // The canvas scales by the smaller ratio to its reference, so the banner takes the largest
        // share of the height when the height limits it: 16:9 and every wider window.
        var bannerTop = bottom + (2f * size * AdOverlay.BannerTop / UiCanvas.ReferenceResolution.Y);
        var halfWidth = size * 16f / 9f;
        var inView = level.balls.Where(b => Math.Abs(b.position[0] - camera.position[0]) <= halfWidth && b.position[1] >= bottom).ToList();

        Assert.NotEmpty(inView);
        Assert.All(inView, b => Assert.True(b.position[1] - level.goo.radius >= bannerTop,
            $"{file}: ball '{b.id}' at y {b.position[1]} starts under the banner, whose top is at y {bannerTop:F2}"));
    }
}
