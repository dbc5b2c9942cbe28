/*
 * Checks the body, collider, layer, mass and eyes that a ball has after a state is applied through
 * PointStateManager, after a join, and after its object is switched off and on. Every test starts
 * the yard level and applies or reaches a state first, then compares the ball's parts with what
 * that state must give or leave alone.
 */
using System.Numerics;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Tests.Gameplay;

/// <summary>The set-up each ball state gives, and the states that only record themselves.</summary>
public sealed class PointStateTests
{
    [Theory]
    [InlineData(Point.PointState.Free)]
    [InlineData(Point.PointState.Fixed)]
    [InlineData(Point.PointState.MoveableJoint)]
    public void RecordOnlyStatesChangeNothingButTheState(Point.PointState state)
    {
        using var run = LevelRun.Start("yard");
        var ball = run.LooseBall(-5f, 5f);
        // Released gives a known starting set-up, a dynamic body with a solid collider and open
        // eyes, so any change made by the state under test would show.
        ball.PointStateManager(Point.PointState.Released);
        var layer = ball.gameObject.layer;

        ball.PointStateManager(state);

        Assert.Equal(state, ball.pointState);
        Assert.Equal(RigidbodyType2D.Dynamic, ball.rb!.bodyType);
        Assert.False(ball.collider_!.isTrigger);
        Assert.Equal(0.2f, ball.rb.mass, 4);
        Assert.Equal(layer, ball.gameObject.layer);
        Assert.True(ball.eyes!.activeSelf);
    }

    [Fact]
    public void AJoinWithMoveableJointAfterwardsLeavesTheBallPickable()
    {
        // The edited level makes a ball end a join in MoveableJoint, a state that a press may pick
        // again.
        using var run = LevelRun.Start("yard", edit: l => l with { goo = l.goo with { afterAttachState = "MoveableJoint" } });
        run.Data.totalBlackGoo = 4;
        var ball = run.LooseBall(-2.5f, 3.5f);
        run.DragAndRelease(ball, new Vector2(1.5f, 2f));
        Assert.Equal(Point.PointState.MoveableJoint, ball.pointState);
        Assert.Equal(LayerMask.NameToLayer(GooLayers.Point), ball.gameObject.layer);
        Assert.Equal(3, ball.lineManager!.distanceJoint.Count);

        run.Down(LevelRun.Flat(ball.transform.position));

        Assert.Equal(Point.PointState.Hold, ball.pointState);
        Assert.Same(ball.gameObject, run.Controller.selectedPoint);
    }

    [Fact]
    public void ReEnablingABallAppliesTheSetUpOfItsStoredState()
    {
        using var run = LevelRun.Start("yard");
        var ball = run.LooseBall(-5f, 5f);
        ball.PointStateManager(Point.PointState.Released);
        ball.gameObject.SetActive(false);

        ball.gameObject.SetActive(true);

        // Enabling replaces the Released set-up: the dynamic body turns kinematic and the solid
        // collider becomes a trigger.
        Assert.Equal(RigidbodyType2D.Kinematic, ball.rb!.bodyType);
        Assert.True(ball.collider_!.isTrigger);
        Assert.Equal(LayerMask.NameToLayer(GooLayers.FreePoint), ball.gameObject.layer);

        var joined = run.BallAt(0f, 2.9f);
        var count = run.GM.totalAttachedGoo;
        joined.gameObject.SetActive(false);
        joined.gameObject.SetActive(true);
        Assert.Equal(Point.PointState.FixedJoint, joined.pointState);
        // Enabling a joined ball applies its joined state again and counts it once more. Its mass
        // follows the new count at 0.1 per attached goo, so a count going from 4 to 5 gives 0.5.
        Assert.Equal(count + 1, run.GM.totalAttachedGoo);
        Assert.Equal((count + 1) * 0.1f, joined.rb!.mass, 4);
    }
}
