using Goo.Platform;

namespace Goo.Scenes;

/// <summary>The game's scenes by build index, and the developer scenes reachable by name.</summary>
public static class GameScenes
{
    public static SceneList Create(GameSettings settings)
    {
        var scenes = new SceneList();
        scenes.Add(SandboxScene.Name, SandboxScene.Build);
        scenes.AddDeveloperScene(SandboxScene.Name, SandboxScene.Build);
        return scenes;
    }
}
