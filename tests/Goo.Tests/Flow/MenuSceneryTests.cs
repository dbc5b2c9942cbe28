using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Flow;

/// <summary>
/// The menu's tower, its balls and its wandering walkers are scenery: whatever they draw at random
/// comes from a stream of their own, so the game's own draws after a stay in the menu are exactly
/// those of the seed, and a grown menu scene cannot shift a recorded run.
/// </summary>
public sealed class MenuSceneryTests : IDisposable
{
    private const int Seed = 7;

    public MenuSceneryTests()
    {
        RunSingletons.Reset();
        Prefs.Store = KeyValueStore.InMemory();
    }

    public void Dispose() => RunSingletons.Reset();

    [Fact]
    public void TheMenuSceneryDrawsNothingFromTheGamesRandomStream()
    {
        using var engine = new Engine(new EngineOptions { Seed = Seed, Scenes = GameScenes.Create(GameScenes.LevelFolder) });
        engine.LoadFirstScene(1);
        engine.StepFrames(60 * 12);

        var walkers = GameObject.Find("MenuGoo")!.GetComponent<CreatePoint>()!;
        Assert.Equal(10, walkers.allGoo.Count);
        Assert.Contains(walkers.allGoo, ball => ball.followPath is { decoration: true, inCoroutine: true });
        var fresh = new System.Random(Seed);
        Assert.Equal(fresh.Next(0, 1_000_000), GameRandom.Range(0, 1_000_000));
    }
}
