using Goo.Gameplay;
using Goo.Scenes;

namespace Goo.Tests.Levels;

/// <summary>A hurdle given a swing in its level file moves its collider with it and acts wherever it reaches.</summary>
public sealed class MovingHurdleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASwingingGearReachesAJoinedBallAStillOneMissesAndTearsItOut(bool swings)
    {
        // The gear sits 3 m left of the joined ball "x"; given a swing it sweeps 3.2 m either way along x.
        var move = swings ? new HurdleMotion { movementAxis = "X_Axis", delta = 3.2f, speed = 1f } : null;
        using var run = LevelRun.Start("yard", edit: level => level with
        {
            hurdles = [new HurdleData { type = "Gear", position = [-3f, 2.9f], size = [0.6f, 0.6f], move = move }],
        });
        run.Data.totalBlackGoo = 4;
        var x = run.BallAt(0f, 2.9f);

        run.PlaySeconds(2.5f);

        Assert.Equal(swings, x.pointState != Point.PointState.FixedJoint);
        Assert.Equal(swings, x.lineManager!.allPath.Count == 0);
        Assert.Equal(swings ? 5 : 4, run.Data.totalBlackGoo);
    }
}
