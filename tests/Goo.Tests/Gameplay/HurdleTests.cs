/*
 * Brings spikes, gears and water into contact with balls inside a running LevelRun and reads back
 * what that did to the ball, its neighbours' lists, the goo stock and the game state. Tests move a
 * hurdle onto a ball, let a ball go inside a parked hurdle, or call BreakGooStructure directly,
 * then step the run so that the effects can follow. MakeTarget and QueenOnTop prepare starting
 * situations. Joining spends one goo and a tear gives one back, so where a test sets the stock,
 * its final value tells which of these happened.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Gameplay;

/// <summary>Spikes, gears and water against balls in each state, and the queen's fall when her strut loses an end.</summary>
public sealed class HurdleTests
{
    public enum Target
    {
        IdleLoose,
        WalkingLoose,
        HeldLoose,
        Joined,
    }

    [Fact]
    public void AGearTearsAJoinedBallWithThreeNeighboursOutOfTheStructure()
    {
        using var run = LevelRun.Start("yard");
        run.Data.totalBlackGoo = 4;
        var a = run.BallAt(-0.7f, 0.5f);
        var b = run.BallAt(0.7f, 0.5f);
        var c = run.BallAt(0f, 1.7f);
        var x = run.BallAt(0f, 2.9f);
        var lists = x.lineManager!;
        // Taken before the gear strikes, because the tear empties x's joint lists. Joints x made
        // itself are in distanceJoint and those made to it by others in otherDistanceJoint, so it
        // takes both to find its three connections; struts are split the same way.
        var joints = lists.distanceJoint.Concat(lists.otherDistanceJoint).ToList();
        var struts = lists.lines.Concat(lists.otherLine).ToList();
        Assert.Equal([a, b, c], lists.allPath);
        Assert.Equal((3, 3), (joints.Count, struts.Count));
        var walker = run.LooseBall(0f, 1.7f);
        walker.followPath!.SetStartPoint(GoalPathTests.StrutBetween(c, x));
        // The walker must be under way first, or the later check that it stopped would prove
        // nothing.
        run.Step(10);
        Assert.True(walker.followPath.inCoroutine);
        var heightBefore = x.transform.position.Y;

        run.MoveOnto(run.Named("Gear1"), x.gameObject);
        run.StepUntil(() => x.pointState == Point.PointState.None, 5);
        // The walker on the c–x strut drops with it: a loose ball again, no longer walking.
        run.Step();
        Assert.Equal(Point.PointState.None, walker.pointState);
        Assert.Equal(RigidbodyType2D.Dynamic, walker.rb!.bodyType);
        Assert.False(walker.collider_!.isTrigger);
        Assert.False(walker.followPath.inCoroutine);
        Assert.Null(walker.followPath.target);
        run.Step(5);

        Assert.All(joints, j => Assert.False(LevelRun.Exists(j)));
        // Joints are destroyed, but struts are only switched off and can still be read afterwards.
        Assert.All(struts, s =>
        {
            Assert.Equal(Line.LineState.DeActivate, s.lineState);
            Assert.False(s.lineRenderer!.enabled);
            Assert.False(s.edgeCollider2D!.enabled);
        });
        Assert.All(new[] { a, b, c }, n => Assert.DoesNotContain(x, n.lineManager!.allPath));
        Assert.Empty(lists.allPath);
        Assert.Empty(lists.distanceJoint);
        Assert.Empty(lists.otherDistanceJoint);
        Assert.Empty(lists.otherLine);
        // The neighbours keep their dead references.
        Assert.Contains(a.lineManager!.distanceJoint, j => !LevelRun.Exists(j));
        // The 4 set at the start plus the one goo the tear gives back, although x belongs to the
        // level's own structure and cost nothing in this test.
        Assert.Equal(5, run.Data.totalBlackGoo);
        Assert.Equal(Point.PointState.None, x.pointState);
        Assert.Equal(LayerMask.NameToLayer(GooLayers.FreePoint), x.gameObject.layer);
        Assert.Equal(RigidbodyType2D.Dynamic, x.rb!.bodyType);
        Assert.Contains(x, run.Spawner.allGooCopy);
        Assert.Contains(("destroy", 0.2f, 1f), run.Sounds.Played);
        // x falls; the walker, dropped against c, has climbed onto c's struts and walks on.
        run.Step(20);
        Assert.True(x.transform.position.Y < heightBefore - 0.2f);
        Assert.True(walker.followPath.inCoroutine);
        Assert.Contains(walker.followPath.target, new[] { a.gameObject, b.gameObject, c.gameObject });
        Assert.Equal(GameManager.GameState.Started, run.GM.gameState);
    }

    [Fact]
    public void TheQueenFallsWhenHerTargetIsTornLooseAndTheLevelFailsTwoSecondsLater()
    {
        // The edited level starts her on c with x as target, so x is the end of the strut she is
        // walking.
        using var run = LevelRun.Start("yard", edit: QueenOnTop);
        run.Step(20);
        var queen = run.Queen;
        Assert.True(queen.inCoroutine);

        run.MoveOnto(run.Named("Gear1"), run.BallAt(0f, 2.9f).gameObject);
        run.StepUntil(() => run.GM.gameState == GameManager.GameState.LevelFailed, 5);

        Assert.Equal(RigidbodyType2D.Dynamic, queen.rb!.bodyType);
        Assert.Equal(1f, queen.rb.gravityScale);
        Assert.Equal(0.02f, queen.rb.mass, 4);
        Assert.False(queen.point!.collider_!.isTrigger);
        var failed = CanvasManager.CM!.levelFailded!.gameObject;
        // The state turns LevelFailed first and the panel follows: hidden after 115 steps, shown
        // after 125, which brackets two seconds at 60 steps a second.
        run.Step(115);
        Assert.False(failed.activeSelf);
        run.Step(10);
        Assert.True(failed.activeSelf);
        Assert.Equal(GameManager.GameState.LevelFailed, run.GM.gameState);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AWalkerWhoseBallSpikesKillFallsAndTheQueensFallFailsTheLevel(bool queen, bool standing)
    {
        using var run = LevelRun.Start("yard");
        run.Data.totalBlackGoo = 3;
        var a = run.BallAt(-0.7f, 0.5f);
        var c = run.BallAt(0f, 1.7f);
        var x = run.BallAt(0f, 2.9f);
        var walker = queen ? run.Queen : run.LooseBall(0f, 1.7f).followPath!;
        // Ends any walk already begun, so that the placement below decides which ball or strut the
        // walker is on.
        walker.StopMovement();
        if (standing)
        {
            // A ball with a path but no marked name gives no next strut: the walker stands on it.
            x.lineManager!.endPath = a.gameObject;
            walker.transform.position = x.transform.position;
            walker.StartCoroutine(walker.GetTarget());
            run.Step(5);
            // inCoroutine is false while standing and true while walking the c–x strut; the kill
            // has to make the walker fall in both cases.
            Assert.False(walker.inCoroutine);
        }
        else
        {
            walker.transform.position = c.transform.position;
            walker.SetStartPoint(GoalPathTests.StrutBetween(c, x));
            run.Step(10);
            Assert.True(walker.inCoroutine);
        }

        // What spikes do to a joined ball, without the spikes touching the walker on it as well.
        x.lineManager!.BreakGooStructure(BreakGoo.HurdleType.Spicke);
        run.Step(2);

        Assert.False(x.gameObject.activeSelf);
        Assert.Equal(RigidbodyType2D.Dynamic, walker.point!.rb!.bodyType);
        Assert.False(walker.point.collider_!.isTrigger);
        // The same fall has two outcomes: the queen's fails the level and, after a delay, shows
        // the failure panel; another walker just becomes a loose ball and play goes on.
        if (queen)
        {
            Assert.Equal(GameManager.GameState.LevelFailed, run.GM.gameState);
            run.Step(125);
            Assert.True(CanvasManager.CM!.levelFailded!.gameObject.activeSelf);
        }
        else
        {
            Assert.Equal(Point.PointState.None, walker.point.pointState);
            Assert.Equal(GameManager.GameState.Started, run.GM.gameState);
        }
    }

    [Theory]
    [InlineData("Spicke0", Target.IdleLoose, true)]
    [InlineData("Spicke0", Target.WalkingLoose, false)]
    [InlineData("Spicke0", Target.HeldLoose, false)]
    [InlineData("Water2", Target.IdleLoose, false)]
    [InlineData("Gear1", Target.HeldLoose, false)]
    public void HurdlesOnLooseBalls(string hurdle, Target target, bool killed)
    {
        using var run = LevelRun.Start("yard");
        // With one goo left, a kill that charges the stock brings it to 0 and so to GooFinished,
        // while a spared ball must leave both the 1 and the Started state as they were.
        run.Data.totalBlackGoo = 1;
        var ball = MakeTarget(run, target);
        // Idle and held balls start in different states, so a spared ball is compared with its
        // own: a held one must stay Hold, not merely survive.
        var stateBefore = ball.pointState;

        run.MoveOnto(run.Named(hurdle), ball.gameObject);
        run.Step(5);

        if (killed)
        {
            Assert.False(ball.gameObject.activeSelf);
            var dead = run.Named("DeadGoo");
            Assert.Equal(LevelRun.Flat(ball.transform.position), LevelRun.Flat(dead.transform.position));
            Assert.Equal(0, run.Data.totalBlackGoo);
            Assert.Contains("GooHitOnSpickes", run.LogLines);
            // The stock is spent: the out-of-goo check ran.
            Assert.Equal(GameManager.GameState.GooFinished, run.GM.gameState);
            // A loose ball killed by spikes stays in allGooCopy, whereas a joined one is taken out
            // of it.
            Assert.Contains(ball, run.Spawner.allGooCopy);
        }
        else
        {
            Assert.True(ball.gameObject.activeSelf);
            Assert.Equal(stateBefore, ball.pointState);
            Assert.Equal(1, run.Data.totalBlackGoo);
            Assert.DoesNotContain("GooHitOnSpickes", run.LogLines);
            Assert.Equal(GameManager.GameState.Started, run.GM.gameState);
        }
    }

    public enum LetGo
    {
        Joined,
        Dropped,
    }

    public enum Fate
    {
        Spared,
        TornOut,
        Killed,
    }

    [Theory]
    // In reach of b, c and x: the let-go joins.
    [InlineData("Gear1", LetGo.Joined, Fate.TornOut, 5)]
    [InlineData("Water2", LetGo.Joined, Fate.TornOut, 5)]
    [InlineData("Spicke0", LetGo.Joined, Fate.Killed, 4)]
    // Out of everyone's reach: the let-go drops the ball loose.
    [InlineData("Spicke0", LetGo.Dropped, Fate.Killed, 4)]
    [InlineData("Gear1", LetGo.Dropped, Fate.Spared, 5)]
    public void ABallLetGoInsideAHurdleMeetsItAsIfItHadJustTouchedIt(string hurdle, LetGo letGo, Fate fate, int stock)
    {
        using var run = LevelRun.Start("yard");
        // The stocks in the table follow from this 5. Joining spends 1 and a tear returns it, 5 to
        // 4 to 5; spikes after a join charge nothing more, leaving 4; spikes on a dropped ball
        // charge 1, also leaving 4; a spared drop costs nothing.
        run.Data.totalBlackGoo = 5;
        var at = letGo == LetGo.Joined ? new Vector2(1.5f, 2.2f) : new Vector2(-3f, 3.5f);
        // The hurdle is in place before the ball arrives, so contact begins while the ball is
        // held. The let-go therefore has to deal with a hurdle that is already being touched.
        var parked = run.Named(hurdle);
        parked.transform.position = new Vector3(at, parked.transform.position.Z);
        var ball = run.LooseBall(-2.5f, 5f);

        // Held over the hurdle it is spared; let go there, it is not.
        run.Down(LevelRun.Flat(ball.transform.position));
        run.DragTo(at);
        Assert.Equal(Point.PointState.Hold, ball.pointState);
        run.Up();
        run.Step(5);

        Assert.Equal(fate != Fate.Killed, ball.gameObject.activeSelf);
        Assert.Equal(stock, run.Data.totalBlackGoo);
        if (fate == Fate.TornOut)
        {
            Assert.Equal(Point.PointState.None, ball.pointState);
            Assert.Empty(ball.lineManager!.allPath);
            Assert.DoesNotContain(ball, run.BallAt(0f, 1.7f).lineManager!.allPath);
        }
        else if (fate == Fate.Spared)
        {
            Assert.Equal(Point.PointState.None, ball.pointState);
        }
    }

    [Fact]
    public void TheLastGooJoinedInsideAGearComesBackSoTheGooIsNotFinished()
    {
        using var run = LevelRun.Start("yard");
        // The join takes the stock from 1 to 0 and the gear then gives it back. If the 0 in
        // between were allowed to finish the game, it would end with one goo in hand.
        run.Data.totalBlackGoo = 1;
        var gear = run.Named("Gear1");
        gear.transform.position = new Vector3(1.5f, 2.2f, gear.transform.position.Z);
        var ball = run.LooseBall(-2.5f, 5f);

        run.DragAndRelease(ball, new Vector2(1.5f, 2.2f));

        Assert.Equal(Point.PointState.None, ball.pointState);
        Assert.Equal(1, run.Data.totalBlackGoo);
        Assert.Equal(GameManager.GameState.Started, run.GM.gameState);
    }

    [Fact]
    public void SpikesOnAJoinedBallDetachAndKillItWithoutChargingTheStockAgain()
    {
        using var run = LevelRun.Start("yard");
        run.Data.totalBlackGoo = 3;
        var x = run.BallAt(0f, 2.9f);
        // Added by hand so that its absence afterwards proves the kill removed it, rather than
        // that it was never listed.
        run.Spawner.allGooCopy.Add(x);

        run.MoveOnto(run.Named("Spicke0"), x.gameObject);
        run.Step(5);

        Assert.False(x.gameObject.activeSelf);
        Assert.Empty(x.lineManager!.allPath);
        Assert.DoesNotContain(x, run.BallAt(0f, 1.7f).lineManager!.allPath);
        Assert.Equal(3, run.Data.totalBlackGoo);
        Assert.DoesNotContain(x, run.Spawner.allGooCopy);
        Assert.Contains("GooHitOnSpickes", run.LogLines);
    }

    [Theory]
    [InlineData(GameManager.GameState.Paused)]
    [InlineData(GameManager.GameState.LevelCompleted)]
    [InlineData(GameManager.GameState.LevelFailed)]
    [InlineData(GameManager.GameState.GooFinished)]
    public void HurdlesDoNothingWhileTheLevelIsNotStarted(GameManager.GameState state)
    {
        using var run = LevelRun.Start("yard");
        run.Data.totalBlackGoo = 2;
        var x = run.BallAt(0f, 2.9f);
        var loose = run.LooseBall(-5f, 5f);
        // Set once both balls are found. The pairings below, gear on joined and spikes on idle
        // loose, both take effect while the state is Started, so the state is what explains that
        // nothing happens.
        run.GM.gameState = state;

        run.MoveOnto(run.Named("Gear1"), x.gameObject);
        run.MoveOnto(run.Named("Spicke0"), loose.gameObject);
        run.Step(5);

        Assert.Equal(Point.PointState.FixedJoint, x.pointState);
        Assert.Equal(3, x.lineManager!.allPath.Count);
        Assert.All(x.lineManager.distanceJoint, j => Assert.True(LevelRun.Exists(j)));
        Assert.True(loose.gameObject.activeSelf);
        Assert.Equal(2, run.Data.totalBlackGoo);
    }

    private static Point MakeTarget(LevelRun run, Target target)
    {
        switch (target)
        {
            case Target.WalkingLoose:
                var walker = run.LooseBall(-0.7f, 0.5f);
                // SetStartPoint puts the ball on the a–b strut without a drag; the steps and the
                // check confirm that it walks before a hurdle reaches it.
                walker.followPath!.SetStartPoint(GoalPathTests.StrutBetween(run.BallAt(-0.7f, 0.5f), run.BallAt(0.7f, 0.5f)));
                run.Step(5);
                Assert.True(walker.followPath.inCoroutine);
                return walker;
            case Target.HeldLoose:
                var held = run.LooseBall(-2.5f, 3.5f);
                // Pressed and not let go, so the ball is still in Hold when the hurdle arrives.
                run.Down(new Vector2(-2.5f, 3.5f));
                Assert.Equal(Point.PointState.Hold, held.pointState);
                return held;
            default:
                return run.LooseBall(-5f, 5f);
        }
    }

    /// <summary>
    /// Passed as the edit of LevelRun.Start: returns a copy of the level whose queen sits at c's
    /// position (0, 1.7) and heads for x at (0, 2.9).
    /// </summary>
    private static LevelFile QueenOnTop(LevelFile level) =>
        level with { queen = new QueenData { position = [0f, 1.7f], start = "c", target = "x" } };
}
