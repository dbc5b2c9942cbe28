using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Flow;

/// <summary>
/// The menu's tower, its balls and its wandering walkers are scenery: whatever they draw at random
/// comes from a stream of their own, so the game's own draws after a stay in the menu are exactly
/// those of the seed, and a grown menu scene cannot shift a recorded run.
/// </summary>
public sealed class MenuSceneryTests
{
    private const int Seed = 7;

    [Fact]
    public void TheMenuSceneryDrawsNothingFromTheGamesRandomStream()
    {
        using var rig = new MenuRig(seed: Seed, settleFrames: 60 * 12);

        var walkers = GameObject.Find("MenuGoo")!.GetComponent<CreatePoint>()!;
        Assert.Equal(10, walkers.allGoo.Count);
        Assert.Contains(walkers.allGoo, ball => ball.followPath is { decoration: true, inCoroutine: true });
        var fresh = new System.Random(Seed);
        Assert.Equal(fresh.Next(0, 1_000_000), GameRandom.Range(0, 1_000_000));
    }
}
