using System.Numerics;
using Goo.Platform;
using Goo.Scenes;
using Raylib_cs;

namespace Goo.Tests.Levels;

/// <summary>The ground covers the bottom of the view out to both edges, even in a wide, short window panned to its limit.</summary>
[Collection(WindowCollection.Name)]
public sealed class GroundWindowTests
{
    [WindowFact]
    public void AWideWindowAtThePanLimitShowsGroundToBothEdges()
    {
        Prefs.Store = KeyValueStore.InMemory();
        var level = LevelLoader.LoadLevel(Path.Combine(GameScenes.LevelFolder, "level01.json"), out _)!;
        using var shot = WindowShots.Capture("wide-ground.png", engine =>
        {
            Raylib.SetWindowSize(1280, 360);
            engine.LoadFirstScene(2);
            // The first level's ground runs ±16 m; at 32:9 the view reaches past both ends at the right pan limit.
            GameObject.Find("Main Camera")!.transform.position = new Vector3(level.camera.maxX, level.camera.minY, -10f);
        }, GameScenes.Create(GameScenes.LevelFolder), new ScriptedInput());

        Assert.Equal((1280, 360), (shot.Image.Width, shot.Image.Height));
        // The level's own ground under the camera, as the opening fade leaves it at this frame.
        var own = shot.Pixel(640, 340);
        var ground = new Goo.Platform.Color(own.R / 255f, own.G / 255f, own.B / 255f);
        foreach (var x in new[] { 3, 1276 })
        {
            // The bottom row and a row 1 m under the floor's top, at both edges.
            shot.AssertPixel(x, 356, ground, 6);
            shot.AssertPixel(x, 300, ground, 6);
        }
    }
}
