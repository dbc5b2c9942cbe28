/*
 * Plays the shipped level15.json, where a join ends as MoveableJoint, and presses on such a ball
 * to see what the pick does to the structure. A pick that succeeds destroys its joints, switches
 * off its struts, takes it out of its neighbours' lists and returns one goo; the ball is then let
 * go like a loose one. Other tests follow a ball attached to it or walking on its strut, and two
 * cover presses that are refused with a message. StartIronGoo sets the stock to 5 and
 * JoinedAboveTriangle spends one of it.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Tests.Gameplay;

/// <summary>
/// Where joined goo stays movable (the Iron Goo level), picking a joined ball again takes it off
/// the structure, and the let-go decides afresh what becomes of it.
/// </summary>
public sealed class MovableJoinTests
{
    private const string IronGoo = "level15.json";

    // Above the starting triangle a, b, c: in reach of all three.
    private static readonly Vector2 AboveTriangle = new(0f, 2.7f);

    // Right of c: in reach of b and c only.
    private static readonly Vector2 RightOfTop = new(1.5f, 2.4f);

    // Out of everyone's reach, above the ground right of the spikes.
    private static readonly Vector2 FarRight = new(5.8f, 3.5f);

    public enum Afterwards
    {
        JoinedAgain,
        Dropped,
    }

    [Theory]
    [InlineData(Afterwards.JoinedAgain)]
    [InlineData(Afterwards.Dropped)]
    public void PickingAJoinedBallAgainTakesItOffTheStructureAndItsGooBackOnce(Afterwards afterwards)
    {
        using var run = StartIronGoo();
        var (a, b, c) = (run.BallAt(-0.7f, 0.26f), run.BallAt(0.7f, 0.26f), run.BallAt(0f, 1.47f));
        var ball = JoinedAboveTriangle(run);
        Assert.Equal(3, LiveJointsOf(run, ball).Count);
        Assert.Equal(4, run.Data.totalBlackGoo);

        run.Down(LevelRun.Flat(ball.transform.position));
        // Held, it is a loose ball again: off the structure, its goo back in the stock.
        Assert.Equal(Point.PointState.Hold, ball.pointState);
        // Hold is expected from the press itself, while the joints are counted one step later.
        run.Step();
        Assert.Empty(LiveJointsOf(run, ball));
        Assert.Equal(5, run.Data.totalBlackGoo);
        Assert.All(new[] { a, b, c }, n => Assert.DoesNotContain(ball, n.lineManager!.allPath));
        // The held ball may already show preview struts to balls in reach, so an enabled line is
        // allowed as long as it is not Activate.
        Assert.DoesNotContain(ball.lineManager!.lines, l => l.lineRenderer!.enabled && l.lineState == Line.LineState.Activate);

        // From RightOfTop, c is about 1.76 away, b 2.28 and a 3.07, so the ball joins two balls
        // this time instead of three.
        run.DragTo(afterwards == Afterwards.JoinedAgain ? RightOfTop : FarRight);
        run.Up();
        run.StepUntil(() => ball.pointState is not (Point.PointState.Hold or Point.PointState.Released), 3);
        run.Step(3);

        var joints = LiveJointsOf(run, ball);
        if (afterwards == Afterwards.JoinedAgain)
        {
            // Joined where it was let go, not walking its own old strut, and charged once.
            Assert.Equal(Point.PointState.MoveableJoint, ball.pointState);
            // Sorted by InstanceId on both sides, so the order in which the joints are found does
            // not matter.
            Assert.Equal(new[] { c.rb, b.rb }.OrderBy(r => r!.InstanceId), joints.Select(j => j.connectedBody).OrderBy(r => r!.InstanceId));
            Assert.All(joints, j => Assert.Same(ball.rb, j.attachedRigidbody));
            Assert.Equal(4, run.Data.totalBlackGoo);
            Assert.Equal(new[] { c, b }.OrderBy(p => p.InstanceId), ball.lineManager.allPath.OrderBy(p => p.InstanceId));
            // Exactly one entry: had the pick left the old one behind, the second join would make
            // two.
            Assert.Single(b.lineManager!.allPath, p => p == ball);
            Assert.Single(c.lineManager!.allPath, p => p == ball);
            Assert.DoesNotContain(ball, a.lineManager!.allPath);
            // Counted by state, because lines can still hold struts that are switched off.
            Assert.Equal(2, ball.lineManager.lines.Count(l => l.lineState == Line.LineState.Activate));
        }
        else
        {
            Assert.Empty(joints);
            Assert.Equal(5, run.Data.totalBlackGoo);
            Assert.Contains(ball, run.Spawner.allGooCopy);
            AssertLooseAndPickedAgain(run, ball);
        }
    }

    [Fact]
    public void UndoingTheJoinThatEndedAMoveLeavesALooseBallAndTheStockAsBeforeItFirstJoined()
    {
        using var run = StartIronGoo();
        var ball = JoinedAboveTriangle(run);
        // One drag both picks the joined ball and joins it elsewhere, so the stock goes 5, 4, 5,
        // 4. The undo brings it to 5 and leaves the ball loose; it does not put it back above the
        // triangle.
        run.DragAndRelease(ball, RightOfTop);
        Assert.Equal(Point.PointState.MoveableJoint, ball.pointState);
        Assert.Equal(4, run.Data.totalBlackGoo);

        Assert.True(JoinUndo.instance!.UndoLastJoin());
        run.Step(2);

        Assert.Equal(Point.PointState.None, ball.pointState);
        Assert.Empty(LiveJointsOf(run, ball));
        Assert.Empty(ball.lineManager!.allPath);
        Assert.Equal(5, run.Data.totalBlackGoo);
    }

    [Fact]
    public void ABallJoinedToTheMovableOneLosesOnlyThatJointAndStrut()
    {
        using var run = StartIronGoo();
        var c = run.BallAt(0f, 1.47f);
        var first = JoinedAboveTriangle(run);
        var second = run.LooseBall(3f, 5f);
        // In reach of the first ball and c.
        run.DragAndRelease(second, new Vector2(0.9f, 3.6f));
        Assert.Equal(Point.PointState.MoveableJoint, second.pointState);
        // The ball that joins later owns the joint, so this one sits on second with first as
        // connected body. Picking first must therefore remove a joint it does not own.
        var toFirst = LiveJointsOf(run, second).Single(j => j.connectedBody == first.rb);
        var strutToFirst = second.lineManager!.lines.Single(l => l.endPos == first.gameObject && l.lineState == Line.LineState.Activate);
        var kept = LiveJointsOf(run, second).Where(j => j != toFirst).ToList();
        // Guards the Assert.All on kept below, which would pass on an empty list.
        Assert.NotEmpty(kept);

        run.Down(LevelRun.Flat(first.transform.position));
        run.Step();

        Assert.False(EngineObject.Exists(toFirst));
        Assert.Equal(Line.LineState.DeActivate, strutToFirst.lineState);
        Assert.False(strutToFirst.edgeCollider2D!.enabled);
        Assert.DoesNotContain(first, second.lineManager.allPath);
        Assert.Contains(c, second.lineManager.allPath);
        Assert.All(kept, j => Assert.True(EngineObject.Exists(j)));
        Assert.Equal(Point.PointState.MoveableJoint, second.pointState);
    }

    [Fact]
    public void GooWalkingOnAPickedBallsStrutDropsLooseAndCanBePicked()
    {
        using var run = StartIronGoo();
        var c = run.BallAt(0f, 1.47f);
        var joined = JoinedAboveTriangle(run);
        var walker = run.LooseBall(3f, 5f);
        // Let go on the middle of a strut, a ball walks it instead of joining and costs no goo.
        // The rise by one checked later is thus the picked ball's refund alone.
        var onStrut = Vector2.Lerp(LevelRun.Flat(joined.transform.position), LevelRun.Flat(c.transform.position), 0.5f);
        run.DragAndRelease(walker, onStrut, settleFrames: 3);
        Assert.True(walker.followPath!.inCoroutine);
        var stock = run.Data.totalBlackGoo;

        // The walker's state is checked right after this press, before another step is run: it
        // comes loose together with the strut.
        run.Down(LevelRun.Flat(joined.transform.position));

        // It drops off the strut that went, a loose ball that no longer walks.
        Assert.Equal(Point.PointState.None, walker.pointState);
        Assert.Equal(RigidbodyType2D.Dynamic, walker.rb!.bodyType);
        Assert.False(walker.followPath.inCoroutine);
        run.Step(3);
        Assert.Equal(stock + 1, run.Data.totalBlackGoo);
        // Takes the picked ball away and lets it go out of reach, which frees the pointer for the
        // press on the walker.
        run.DragTo(FarRight);
        run.Up();
        // Dropped against c, it has climbed onto c's struts; a press still picks it.
        run.Step(10);
        run.Down(LevelRun.Flat(walker.transform.position));
        Assert.Equal(Point.PointState.Hold, walker.pointState);
    }

    [Fact]
    public void TheBallTheQueenStandsOnStaysAndAPressOnItSaysWhy()
    {
        using var run = StartIronGoo();
        var joined = JoinedAboveTriangle(run);
        var queen = run.Queen;
        // The queen has to walk onto the joined ball by herself; 3000 limits the wait.
        run.StepUntil(() => queen.IsOn(joined.gameObject), 3000);
        var stock = run.Data.totalBlackGoo;
        var jointsBefore = LiveJointsOf(run, joined).Count;

        run.Down(LevelRun.Flat(joined.transform.position));
        run.Step();

        Assert.Equal(Point.PointState.MoveableJoint, joined.pointState);
        Assert.Equal(jointsBefore, LiveJointsOf(run, joined).Count);
        // A refused pick changes nothing: same state, same joints, no refund. The level goes on
        // and the message gives the reason.
        Assert.Equal(stock, run.Data.totalBlackGoo);
        Assert.Equal(LineManager.QueenOnIt, LevelCue.instance!.Message);
        Assert.Equal(GameManager.GameState.Started, run.GM.gameState);
    }

    [Fact]
    public void OnceTheGoalPathRunsThroughAMovableBallItStays()
    {
        using var run = StartIronGoo();
        var joined = JoinedAboveTriangle(run);
        // Giving the ball this name is enough to make CanBePicked false, so the test needs no
        // finished goal path.
        joined.gameObject.name = GooNames.Flag;

        Assert.False(joined.CanBePicked);
        run.Down(LevelRun.Flat(joined.transform.position));
        Assert.Equal(Point.PointState.MoveableJoint, joined.pointState);
        Assert.Equal(JoinUndo.GoalReached, LevelCue.instance!.Message);
    }

    /// <summary>The ball drops loose like any other, and a press picks it again as it falls.</summary>
    private static void AssertLooseAndPickedAgain(LevelRun run, Point ball)
    {
        Assert.Equal(Point.PointState.None, ball.pointState);
        Assert.Equal(RigidbodyType2D.Dynamic, ball.rb!.bodyType);
        // The ball moves during these steps, so the press reads its position afresh.
        run.Step(10);
        run.Down(LevelRun.Flat(ball.transform.position));
        Assert.Equal(Point.PointState.Hold, ball.pointState);
    }

    private static LevelRun StartIronGoo()
    {
        var run = LevelRun.StartShipped(IronGoo);
        // The stocks of 4 and 5 expected in the tests rest on this value.
        run.Data.totalBlackGoo = 5;
        return run;
    }

    private static Point JoinedAboveTriangle(LevelRun run)
    {
        var ball = run.LooseBall(-3f, 5f);
        run.DragAndRelease(ball, AboveTriangle);
        // Stops a test here if its starting join failed, before the checks that depend on it.
        Assert.Equal(Point.PointState.MoveableJoint, ball.pointState);
        return ball;
    }

    /// <summary>Every live joint in the scene on <paramref name="ball"/>'s body or to it.</summary>
    private static List<DistanceJoint2D> LiveJointsOf(LevelRun run, Point ball)
    {
        // Searches the physics bodies instead of the balls' own lists, which can keep references
        // to destroyed joints. A joint is attached to one body, so it is found once even though
        // either end may match.
        var found = new List<DistanceJoint2D>();
        var on = new List<DistanceJoint2D>();
        foreach (var body in run.Engine.Physics.Bodies)
        {
            body.gameObject.GetComponents(on);
            found.AddRange(on.Where(j => EngineObject.Exists(j) && (j.attachedRigidbody == ball.rb || j.connectedBody == ball.rb)));
        }
        return found;
    }
}
