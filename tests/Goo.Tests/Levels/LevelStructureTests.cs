/*
 * Checks, in one run of the "yard" level edited to attach new goo as "MoveableJoint", that a ball
 * pinned by the level itself still ignores a press.
 */
using System.Numerics;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Tests.Levels;

/// <summary>The structure a level starts with, as the level file sets it up.</summary>
public sealed class LevelStructureTests
{
    [Fact]
    public void WhereJoinedGooStaysMovableTheLevelsOwnStructureStillCannotBePicked()
    {
        using var run = LevelRun.Start("yard", edit: level => level with { goo = level.goo with { afterAttachState = "MoveableJoint" } });
        var pinned = run.BallAt(0.7f, 0.5f);
        Assert.Equal(Point.PointState.FixedJoint, pinned.pointState);

        // The press goes exactly where the ball was looked up, so an empty selection cannot come
        // from missing it.
        run.DownAtScreen(run.ToScreen(new Vector2(0.7f, 0.5f)));
        run.Step(5);

        Assert.Equal(Point.PointState.FixedJoint, pinned.pointState);
        Assert.Equal(RigidbodyType2D.Static, pinned.rb!.bodyType);
        Assert.Null(run.Controller.selectedPoint);
    }
}
