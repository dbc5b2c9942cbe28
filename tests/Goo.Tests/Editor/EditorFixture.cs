using Goo.Scenes;

namespace Goo.Tests.Editor;

internal static class EditorFixture
{
    /// <summary>A small level that passes every check: ground, three joined balls (b1, b2 pinned, b3 the spawn ball), the queen on b1, the goal above, a bottom wall.</summary>
    public static LevelFile Level() => new()
    {
        name = "New level",
        hint = "Build up to the pipe",
        camera = new LevelCamera { position = [0f, 1f], orthographicSize = 6f, minX = -20f, maxX = 20f, minY = -5f, maxY = 20f },
        ground = [new PolygonData { points = [[-14f, -6f], [14f, -6f], [14f, -2.5f], [-14f, -2.5f]] }],
        balls =
        [
            new BallData { id = "b1", position = [-1f, -2f], pinned = true },
            new BallData { id = "b2", position = [1f, -2f], pinned = true },
            new BallData { id = "b3", position = [0f, -0.3f], spawn = true },
        ],
        struts = [["b1", "b2"], ["b1", "b3"], ["b2", "b3"]],
        goal = new GoalData { position = [0f, 6f], facing = 270f },
        queen = new QueenData { position = [-1f, -1.4f], start = "b1", target = "b3" },
        walls = [new WallData { wall = "Bottom", position = [0f, -12f], size = [80f, 1f] }],
    };
}
