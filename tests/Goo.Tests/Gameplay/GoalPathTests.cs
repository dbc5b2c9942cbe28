/*
 * Follows what happens once a structure touches an end point. A join at the goal renames the balls
 * and gives each marked one an endPath, the next object on the way, and the walkers and the queen
 * use these marks to find their way. Tests drop balls with LevelRun, then inspect the marks or
 * step until the game state changes. Others cover ledge anchors, which hook onto struts without
 * being goals, and single walks along one strut. StrutBetween and WithoutBranch supply the struts
 * and the trimmed level for them.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Gameplay;

/// <summary>Joins that reach end points, the goal path they mark, and the walkers and the queen that follow it.</summary>
public sealed class GoalPathTests
{
    /// <summary>
    /// A ball dropped here is in reach of b, c and the goal at once, so one drop builds the whole
    /// path.
    /// </summary>
    private static readonly Vector2 GoalJoin = new(0.9f, 2.6f);

    [Fact]
    public void AJoinReachingTheGoalMarksADepthFirstFlagTreeThatSkipsNoneFlagBalls()
    {
        using var run = LevelRun.Start("goalpath");
        run.Data.totalBlackGoo = 5;
        var a = run.BallAt(-0.7f, 0.5f);
        var b = run.BallAt(0.7f, 0.5f);
        var c = run.BallAt(0f, 1.7f);
        var n = run.BallAt(-1.4f, 1.7f);
        var d = run.BallAt(-2.1f, 2.9f);
        var goal = run.Named("Goal");
        var ball = run.LooseBall(3f, 1f);

        run.DragAndRelease(ball, GoalJoin);

        // Object names carry state here: the ball at the goal becomes FinishedJoint and the balls
        // with a path become Flag, so renaming a ball elsewhere would disturb the path.
        Assert.Equal(GooNames.FinishedJoint, ball.gameObject.name);
        Assert.Same(goal, ball.lineManager!.endPath);
        Assert.True(CanvasManager.CM!.levelCounter!.gameObject.activeSelf);
        Assert.True(run.Data.isSturctureAttachedToEndPoint);
        // The ball reached b and c first (in the query's order), then b's neighbours, depth first.
        Assert.Equal((GooNames.Flag, ball.gameObject), (b.gameObject.name, b.lineManager!.endPath));
        // From b the marking goes on to a, and from a to c, before c gets its own turn from the
        // new ball. So c leads through a and b, although it touches the new ball directly.
        Assert.Equal((GooNames.Flag, b.gameObject), (a.gameObject.name, a.lineManager!.endPath));
        Assert.Equal((GooNames.Flag, a.gameObject), (c.gameObject.name, c.lineManager!.endPath));
        Assert.Equal((GooNames.NoneFlag, (GameObject?)null), (n.gameObject.name, n.lineManager!.endPath));
        // Since n is skipped, the marking does not go on through it, and d behind it keeps its
        // plain name and has no path.
        Assert.Equal(("BlackGoo", (GameObject?)null), (d.gameObject.name, d.lineManager!.endPath));
        // The goal got a joint and a strut after the two neighbours', and no list entries of its own.
        var lines = ball.lineManager;
        Assert.Equal(3, lines.distanceJoint.Count);
        Assert.Same(goal.GetComponent<Rigidbody2D>(), lines.distanceJoint[2].connectedBody);
        Assert.Equal(3, lines.lines.Count);
        Assert.Same(goal, lines.lines[2].endPos);
        Assert.Equal(Line.LineState.Activate, lines.lines[2].lineState);
        Assert.Equal([b, c], lines.allPath);
        Assert.Equal(1f, run.Queen.completeTime);
    }

    [Fact]
    public void APlainAnchorFirstInReachMovesItsGroupToTheJoinedLayerAndMakesNoGoalPath()
    {
        // The dropped ball has d as its one structure neighbour, so the level must accept a join
        // with a single joint.
        using var run = LevelRun.Start("goalpath", edit: l => l with { goo = l.goo with { minimumJoints = 1 } });
        run.Data.totalBlackGoo = 5;
        var d = run.BallAt(-2.1f, 2.9f);
        var anchors = run.Named("Anchors ledge");
        // A goal made after the anchors comes after them in every query.
        var lateGoal = new GameObject("LateGoal");
        // The goal stays inactive until its layer, body and Point fields are set, so it enters
        // play complete.
        lateGoal.SetActive(false);
        lateGoal.layer = LayerMask.NameToLayer(GooLayers.EndPoint);
        lateGoal.transform.position = new Vector3(-3.6f, 4.6f, 0f);
        lateGoal.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        lateGoal.AddComponent<CircleCollider2D>().isTrigger = true;
        var goalPoint = lateGoal.AddComponent<Point>();
        goalPoint.isEndPoint = true;
        goalPoint.pointState = Point.PointState.Fixed;
        lateGoal.SetActive(true);
        var ball = run.LooseBall(-3.6f, 6.5f);

        run.DragAndRelease(ball, new Vector2(-3.6f, 3f));

        Assert.Equal(Point.PointState.FixedJoint, ball.pointState);
        var lines = ball.lineManager!;
        // Anchors get joints and struts but do not count as neighbours in allPath, so it lists d
        // alone while four joints exist.
        Assert.Equal([d], lines.allPath);
        // Each anchor keeps the strut hooked onto it; the goal does not.
        var first = anchors.transform.GetChild(0).gameObject.GetComponent<LineManager>()!;
        Assert.Equal([lines.lines[1]], first.otherLine);
        Assert.Equal(4, lines.distanceJoint.Count);
        Assert.Equal(
            [d.gameObject, anchors.transform.GetChild(0).gameObject, anchors.transform.GetChild(1).gameObject, lateGoal],
            lines.lines.Select(l => l.endPos));
        Assert.All(lines.lines, l => Assert.Equal(Line.LineState.Activate, l.lineState));
        // With an anchor first in the query, the join counts as a ledge join even though the goal
        // is also in reach: no rename, no path, no counter.
        Assert.Equal("BlackGoo", ball.gameObject.name);
        Assert.Null(lines.endPath);
        Assert.False(CanvasManager.CM!.levelCounter!.gameObject.activeSelf);
        Assert.False(run.Data.isSturctureAttachedToEndPoint);
        var joinedLayer = LayerMask.NameToLayer(GooLayers.Point);
        // The whole anchor group changes layer, not just the anchors that were reached.
        for (var i = 0; i < anchors.transform.childCount; i++)
        {
            Assert.Equal(joinedLayer, anchors.transform.GetChild(i).gameObject.layer);
        }
        Assert.Equal(LayerMask.NameToLayer(GooLayers.EndPoint), lateGoal.layer);
    }

    [Fact]
    public void AGoalReachedFromALedgeIsReachedFromTheStructureThroughTheAnchorItHooksOnto()
    {
        using var run = LevelRun.Start("ledge");
        run.Data.totalBlackGoo = 5;
        var hook = run.LooseBall(-2f, 2f);
        run.DragAndRelease(hook, new Vector2(0.9f, 1.1f));
        var anchor = run.Named("Anchors ledge").transform.GetChild(0).gameObject.GetComponent<Point>()!;
        // The anchor's otherLine holds struts that start at another ball and end on it. It is the
        // way back from the ledge to the structure.
        Assert.Contains(anchor.lineManager!.otherLine, l => l.startPos == hook.gameObject);
        Assert.False(run.Data.isSturctureAttachedToEndPoint);
        // Brought in from the right, clear of the pipe that would hold the drag body back.
        var top = run.LooseBall(4.8f, 0.8f);

        run.DragAndRelease(top, new Vector2(3.6f, 1.3f));

        // The ball at the goal touches only the ledge, yet the queen gets there from the pair.
        Assert.Equal(GooNames.FinishedJoint, top.gameObject.name);
        Assert.DoesNotContain(hook, top.lineManager!.allPath);
        // The queen's arrival is the real proof: with no strut between the two dropped balls, she
        // has to cross by way of the ledge.
        run.StepUntil(() => run.GM.gameState == GameManager.GameState.LevelCompleted, 3000);
        Assert.True(run.Data.isQueenSave);
    }

    [Fact]
    public void UndoingTheJoinThatHookedOntoALedgeLeavesTheAnchorWithoutIt()
    {
        using var run = LevelRun.Start("ledge");
        run.Data.totalBlackGoo = 5;
        var hook = run.LooseBall(-2f, 2f);
        // Taken back before the queen can step onto it.
        run.DragAndRelease(hook, new Vector2(0.9f, 1.1f), settleFrames: 1);
        var anchor = run.Named("Anchors ledge").transform.GetChild(0).gameObject.GetComponent<Point>()!;
        // Makes sure the hook exists first; otherwise the empty lists below would prove nothing
        // about the undo.
        Assert.Single(anchor.lineManager!.otherLine);

        Assert.True(JoinUndo.instance!.UndoLastJoin());

        // The undo has to clear both ends of the link. A strut left on the anchor would still
        // offer a way to a ball that is no longer joined.
        Assert.Empty(anchor.lineManager.allPath);
        Assert.Empty(anchor.lineManager.otherLine);
        Assert.Empty(hook.lineManager!.allPath);
    }

    [Fact]
    public void WalkersAreCountedOnceAndTheQueensArrivalCompletesTheLevel()
    {
        using var run = LevelRun.Start("goalpath", startStock: 3, edit: WithoutBranch);
        // Two seconds are enough for the spawner to release all three balls of the stock.
        run.PlaySeconds(2f);
        Assert.Equal(3, run.Spawner.allGooCopy.Count);
        var walker = run.Spawner.allGooCopy[0];
        run.Down(LevelRun.Flat(walker.transform.position));
        // The picked ball is read from the controller because walkers may overlap, so the press
        // can take a different one from the walker aimed at.
        var picked = (GameObject)run.Controller.selectedPoint!;
        run.DragTo(GoalJoin);
        run.Up();
        run.Step(2);
        Assert.Equal(GooNames.FinishedJoint, picked.name);
        // Copied, so the two remaining walkers can still be checked after the level has ended,
        // whatever happens to the spawner's list. The count of 2 shows that the joined ball has
        // left it.
        var others = run.Spawner.allGooCopy.ToList();
        Assert.Equal(2, others.Count);

        run.StepUntil(() => run.GM.gameState == GameManager.GameState.LevelCompleted, 1500);

        Assert.True(run.Data.isQueenSave);
        // Two walkers are counted; neither the queen nor the ball built into the structure adds to
        // the number.
        Assert.Equal(2, run.Data.totalReachedGoo);
        // Counted walkers go on to the goal with their collider off.
        Assert.All(others, o => Assert.False(o.collider_!.enabled));
        run.Step();
        // The extra frame gives a repeated completion the chance to show up as a second log line.
        Assert.Single(run.LogLines, l => l == "game state: LevelCompleted");
        Assert.True(CanvasManager.CM!.levelCompleted!.gameObject.activeSelf);
        Assert.Equal("2", CanvasManager.CM.levelCounter!.reachedGoo!.text);
    }

    [Fact]
    public void ASavedQueenIsNotFailedWhenTheBallUnderHerIsKilledOnHerWayIntoThePipe()
    {
        using var run = LevelRun.Start("goalpath", startStock: 1, edit: WithoutBranch);
        run.PlaySeconds(1f);
        var ball = run.Spawner.allGooCopy[0];
        run.DragAndRelease(ball, GoalJoin);
        Assert.Equal(GooNames.FinishedJoint, ball.gameObject.name);
        // The saved flag is set before the level completes, and the ball is killed in that gap.
        run.StepUntil(() => run.Data.isQueenSave, 1500);

        ball.lineManager!.BreakGooStructure(BreakGoo.HurdleType.Spicke);
        // Waits for any state other than Started, so that a wrong failure also ends the wait and
        // is caught by the check below.
        run.StepUntil(() => run.GM.gameState != GameManager.GameState.Started, 1500);

        Assert.Equal(GameManager.GameState.LevelCompleted, run.GM.gameState);
        Assert.False(run.Queen.gameObject.activeSelf);
    }

    [Fact]
    public void AWalkerPattersAlongItsStrutAndFallsQuietWhenItStops()
    {
        using var run = LevelRun.Start("yard");
        var walker = run.LooseBall(0f, 1.7f);
        // The walker is placed on the ball where the strut begins, so its walk starts without a
        // jump.
        walker.followPath!.SetStartPoint(StrutBetween(run.BallAt(0f, 1.7f), run.BallAt(0f, 2.9f)));
        run.Step(60);
        Assert.True(walker.followPath.inCoroutine);
        Assert.Contains(run.Sounds.Played, s => s.Clip == GooSounds.Step.name);

        // Switched off, so no landing sets it walking again.
        walker.followPath.StopMovement();
        walker.followPath.enabled = false;
        // Cleared after the stop, so steps from the walk do not count. The silent stretch is as
        // long as the one in which a step was heard.
        run.Sounds.Played.Clear();
        run.Step(60);
        Assert.DoesNotContain(run.Sounds.Played, s => s.Clip == GooSounds.Step.name);
    }

    [Fact]
    public void AWalkerOnABallWithAPathButNoMarkedNameKeepsLookingWithoutATarget()
    {
        using var run = LevelRun.Start("goalpath");
        var c = run.BallAt(0f, 1.7f);
        // The ball gets a path but keeps its unmarked name. A walker must not take it for a way to
        // the goal on the path alone.
        c.lineManager!.endPath = run.BallAt(-0.7f, 0.5f).gameObject;
        var walker = run.LooseBall(0f, 1.7f);
        // The search is started by hand, so the test does not depend on the walker landing first.
        walker.followPath!.StartCoroutine(walker.followPath.GetTarget());

        run.Step(30);

        Assert.Null(walker.followPath.target);
        Assert.False(walker.followPath.inCoroutine);
        Assert.Equal(new Vector2(0f, 1.7f), LevelRun.Flat(walker.transform.position));
    }

    [Fact]
    public void CuttingTheWalkingTimeMidWalkJumpsTheWalkerAhead()
    {
        using var run = LevelRun.Start("goalpath");
        var a = run.BallAt(-0.7f, 0.5f);
        var b = run.BallAt(0.7f, 0.5f);
        var walker = run.LooseBall(-0.7f, 0.5f);
        walker.followPath!.SetStartPoint(StrutBetween(a, b));
        run.PlaySeconds(1f);
        // A quarter of the way at 1 s of 4 s.
        Assert.Equal(-0.7f + (0.25f * 1.4f), walker.transform.position.X, 1);

        // The second already walked is kept and measured against the new total, so the fraction
        // jumps from about a quarter to the full length in one frame.
        walker.followPath.completeTime = 1f;
        run.Step();

        // Past the end at once: the walk ends on b.
        Assert.Equal(0.7f, walker.transform.position.X, 3);
    }

    [Fact]
    public void AStrutMissingAnEndLogsTheErrorAndLeavesTheBallIdle()
    {
        using var run = LevelRun.Start("goalpath");
        var a = run.BallAt(-0.7f, 0.5f);
        var strut = StrutBetween(a, run.BallAt(0.7f, 0.5f));
        strut.endPos = null;
        var walker = run.LooseBall(0f, 0.5f);
        walker.PointStateManager(Point.PointState.Released);

        walker.followPath!.SetStartPoint(strut);
        run.Step(10);

        // The message ends right after "endPos: " because the missing end has no name to print.
        Assert.Contains($"missing point >> start point: {a.gameObject.name} endPos: ", run.Errors);
        // The ball was released just before, so this shows that the failed start leaves it held in
        // place and not falling.
        Assert.Equal(RigidbodyType2D.Kinematic, walker.rb!.bodyType);
        Assert.False(walker.followPath.inCoroutine);
        Assert.Equal(new Vector2(0f, 0.5f), LevelRun.Flat(walker.transform.position));
    }

    /// <summary>
    /// Searches the struts listed on the first ball alone, so the order of the arguments matters.
    /// Single throws if there is no such strut or more than one, which stops a test on a wrong
    /// level layout at once.
    /// </summary>
    internal static Line StrutBetween(Point from, Point to) =>
        from.lineManager!.lines.Single(l => l.endPos == to.gameObject);

    /// <summary>
    /// Returns a changed copy with just a, b and c, leaving out the struts that name n at either
    /// end. Filtering on n is enough as long as d hangs from n alone; a strut from d to a kept ball
    /// would name a missing one.
    /// </summary>
    private static LevelFile WithoutBranch(LevelFile level) => level with
    {
        balls = level.balls.Where(b => b.id is "a" or "b" or "c").ToArray(),
        struts = level.struts.Where(s => s[0] != "n" && s[1] != "n").ToArray(),
    };
}
