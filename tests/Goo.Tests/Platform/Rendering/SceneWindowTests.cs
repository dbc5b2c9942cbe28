using Goo.Platform;
using Goo.Scenes;
using Goo.Flow;

namespace Goo.Tests.Platform.Rendering;

/// <summary>Real scenes in the real window: each draws 60 frames and its screenshot must show a picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneWindowTests
{
    [WindowTheory]
    [InlineData(SandboxScene.Name)]
    public void ADeveloperSceneDrawsSixtyFramesThatAreNotBlank(string sceneName)
    {
        using var shot = WindowShots.Capture($"{sceneName}.png", engine => engine.LoadFirstScene(sceneName),
            GameScenes.Create(GameSettings.Load(GooIdentity.Game.Settings, null, _ => null)));

        Assert.True(shot.DistinctColours() >= 8, $"the {sceneName} frame should show a scene, not a blank window");
    }
}
