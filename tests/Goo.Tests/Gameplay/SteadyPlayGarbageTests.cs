using Goo.Tests.Support;

namespace Goo.Tests.Gameplay;

/// <summary>Steady play makes no garbage: a collection in the middle of play would stall a frame.</summary>
public sealed class SteadyPlayGarbageTests
{
    [Fact]
    public void ALevelOfWalkersAllocatesNothingFrameAfterFrame()
    {
        using var run = LevelRun.Start("yard", startStock: 10);
        run.StepUntil(() => run.Spawner.allGoo.Count == 10, 60 * 10);
        // Long enough for every walker to walk, look and turn several times and for the eyes to open and close.
        run.Step(60 * 20);
        // The rig's own record of the footsteps is not the game's: room for them is made up front.
        run.Sounds.Played.Capacity = run.Sounds.Played.Count + 10_000;
        var sounds = run.Sounds.Played.Count;

        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(60 * 20);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains(run.Spawner.allGoo, ball => ball.followPath is { inCoroutine: true });
        Assert.True(run.Sounds.Played.Count > sounds, "no footsteps were heard");
        Assert.Empty(run.Errors);
        Assert.Equal(0, allocated);
    }
}
