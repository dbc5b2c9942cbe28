/*
 * Plays short scenes on a running level to check what undoing the last join restores and when it
 * is refused. A test starts a level through WithFiveGoo, joins a loose ball by dragging it to a
 * chosen point, triggers the undo by scripted keys, a button click or a direct call, and then
 * reads the balls, the stock and the log. A join costs one black goo, so a stock of 5 reads 4
 * after a join and 5 again once it is undone. A refusal has to appear both in the log and in the
 * cue on screen, which AssertRefused checks.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Gameplay;

/// <summary>Taking back the last join: what goes, what comes back, and when the structure keeps the ball.</summary>
public sealed class UndoTests
{
    // In reach of b, c and x of the yard, on no strut.
    private static readonly Vector2 FirstJoin = new(1.5f, 2f);

    // In reach of the first join's ball, x and c, on no strut.
    private static readonly Vector2 SecondJoin = new(1.3f, 3.4f);

    [Fact]
    public void CtrlZTakesBackTheJoinAndSendsTheBallOutAgainWithItsGoo()
    {
        using var run = WithFiveGoo("yard");
        // Kept out of the neighbours: the join makes no strut to this ball, but the ball taken
        // back is expected to start its walk from it.
        var a = run.BallAt(-0.7f, 0.5f);
        var neighbours = new[] { run.BallAt(0.7f, 0.5f), run.BallAt(0f, 1.7f), run.BallAt(0f, 2.9f) };
        // Taken before the join, so that the balls that stay can be held to the same counts after
        // the undo. An entry left behind on one of them would show as a count one too high.
        var before = neighbours.Select(Lists).ToArray();
        var ball = JoinFirstBall(run);
        Assert.Equal(Point.PointState.FixedJoint, ball.pointState);
        // Copied into a new list, because the undo empties the ball's own list and the old joints
        // still have to be looked up afterwards.
        var joints = ball.lineManager!.distanceJoint.ToList();
        // ToList runs the filter now. Left lazy, it would run after the undo, find no active
        // strut, and the checks on the struts would pass over an empty sequence.
        var struts = ball.lineManager.lines.Where(l => l.lineState == Line.LineState.Activate).ToList();
        Assert.Equal(3, joints.Count);
        Assert.Equal(4, run.Data.totalBlackGoo);
        // Marks how many sounds came before the undo, so that the later search skips them and a
        // release sound from the drag cannot satisfy it.
        var sounds = run.Sounds.Played.Count;

        PressUndoKeys(run);

        Assert.All(joints, j => Assert.False(EngineObject.Exists(j)));
        Assert.Empty(ball.lineManager.distanceJoint);
        Assert.Empty(ball.lineManager.allPath);
        // The struts are expected to be switched off rather than destroyed, so both the state and
        // the collider are read: a strut marked inactive whose collider stayed on could still be
        // touched.
        Assert.All(struts, s => Assert.Equal(Line.LineState.DeActivate, s.lineState));
        Assert.All(struts, s => Assert.False(s.edgeCollider2D!.enabled));
        for (var i = 0; i < neighbours.Length; i++)
        {
            Assert.Equal(before[i], Lists(neighbours[i]));
        }
        Assert.Equal(5, run.Data.totalBlackGoo);
        // The counter on the canvas pads to two digits, so a stock of 5 reads 05.
        Assert.Equal("05", CanvasManager.CM!.currGoo!.text);
        Assert.Contains(ball, run.Spawner.allGooCopy);
        // Out again on the spawn ball, a loose walker heading for one of its neighbours.
        Assert.Equal(Point.PointState.None, ball.pointState);
        Assert.Equal(LayerMask.NameToLayer(GooLayers.FreePoint), ball.gameObject.layer);
        Assert.Equal(RigidbodyType2D.Kinematic, ball.rb!.bodyType);
        Assert.Same(a.gameObject, ball.followPath!.startPoint);
        Assert.Contains(a.lineManager!.allPath, p => p.gameObject == ball.followPath.target);
        Assert.Contains("release", run.Sounds.Played.Skip(sounds).Select(s => s.Clip));
        Assert.Contains(run.LogLines, l => l == "undo: ball taken back, black goo 5");

        // The ball can be picked again and joined again, paying again.
        run.Step(30);
        run.DragAndRelease(ball, FirstJoin);
        Assert.Equal(Point.PointState.FixedJoint, ball.pointState);
        // The second join is paid for like the first: 5 went to 4, back to 5 with the undo, and
        // now to 4 again.
        Assert.Equal(4, run.Data.totalBlackGoo);
        Assert.Equal(3, ball.lineManager.distanceJoint.Count);
    }

    /// <summary>
    /// The undo goes back one join, not through a history. Two joins bring the stock from 5 to 3,
    /// the first undo makes it 4, and the second is refused and leaves it at 4. The second ball is
    /// strutted to the first, so the undo also has to clear what the first ball holds about it.
    /// </summary>
    [Fact]
    public void TwoUndosInARowTakeBackOnlyTheLastJoin()
    {
        using var run = WithFiveGoo("yard");
        var first = run.LooseBall(-2.5f, 3.5f);
        var second = run.LooseBall(-2.5f, 4.5f);
        run.DragAndRelease(first, FirstJoin);
        run.DragAndRelease(second, SecondJoin);
        Assert.Equal(Point.PointState.FixedJoint, second.pointState);
        Assert.Contains(first, second.lineManager!.allPath);
        Assert.Equal(3, run.Data.totalBlackGoo);

        PressUndoKeys(run);
        Assert.Equal(Point.PointState.None, second.pointState);
        Assert.DoesNotContain(second, first.lineManager!.allPath);
        Assert.Empty(first.lineManager.otherDistanceJoint);
        Assert.Equal(4, run.Data.totalBlackGoo);

        PressUndoKeys(run);

        Assert.Equal(Point.PointState.FixedJoint, first.pointState);
        Assert.Equal(3, first.lineManager.distanceJoint.Count(EngineObject.Exists));
        Assert.Equal(4, run.Data.totalBlackGoo);
        AssertRefused(run, JoinUndo.NothingToUndo);
    }

    /// <summary>
    /// A join is kept once a walker is on one of its struts, since removing the strut would take
    /// the footing from under it. The refusal must leave the joints, the stock and the walk as they
    /// were.
    /// </summary>
    [Fact]
    public void AJoinAWalkerHasSteppedOntoStays()
    {
        using var run = WithFiveGoo("yard");
        var ball = run.LooseBall(-2.5f, 3.5f);
        var walker = run.LooseBall(-2.5f, 4.5f);
        run.DragAndRelease(ball, FirstJoin);
        var b = run.BallAt(0.7f, 0.5f);
        // Measured from where the balls are now, as a joined ball may have moved under load. From
        // (1.5, 2) and (0.7, 0.5) the middle would be (1.1, 1.25).
        var onStrut = (LevelRun.Flat(ball.transform.position) + LevelRun.Flat(b.transform.position)) * 0.5f;

        // Let go on a strut, the ball becomes a walker there instead of joining, so it costs
        // nothing and the stock stays at 4. The two checks that follow make sure the walk has
        // begun before the undo is tried.
        run.DragAndRelease(walker, onStrut);
        Assert.Contains("AddGooInStructure", run.LogLines);
        Assert.True(walker.followPath!.inCoroutine);
        PressUndoKeys(run);

        Assert.Equal(Point.PointState.FixedJoint, ball.pointState);
        Assert.Equal(3, ball.lineManager!.distanceJoint.Count(EngineObject.Exists));
        Assert.Equal(4, run.Data.totalBlackGoo);
        AssertRefused(run, JoinUndo.WalkedOn);
        // The walker walks on, its strut still under it.
        run.Step(10);
        Assert.True(walker.followPath.inCoroutine);
        Assert.Equal(Point.PointState.None, walker.pointState);
    }

    /// <summary>
    /// The counterpart to the refusal for a walker on a strut: one that has merely picked the ball
    /// as its next target does not block the undo. It must choose another target and stay
    /// kinematic, because a dynamic body would mean that it fell off.
    /// </summary>
    [Fact]
    public void AWalkerThatHasOnlyChosenTheBallChoosesAgainAndKeepsItsFooting()
    {
        using var run = WithFiveGoo("yard");
        var ball = JoinFirstBall(run);
        var b = run.BallAt(0.7f, 0.5f);
        // Standing on b, it has picked the new ball as its next step and sets off at the frame's end.
        var walker = run.LooseBall(0.7f, 0.5f);
        var path = walker.followPath!;
        path.startPoint = b.gameObject;
        path.target = ball.gameObject;
        path.StartCoroutine(path.GetTarget());

        // Called directly because the key presses would step the engine twice, and the walker
        // would have set off before the undo came.
        Assert.True(JoinUndo.instance!.UndoLastJoin());
        run.Step(20);

        Assert.Equal(RigidbodyType2D.Kinematic, walker.rb!.bodyType);
        Assert.Equal(Point.PointState.None, walker.pointState);
        Assert.True(path.inCoroutine);
        Assert.NotSame(ball.gameObject, path.target);
    }

    /// <summary>
    /// Joining the goal ball finishes the path, and that join is then locked. A later join beside
    /// the path can still be undone without harm to the path. The stock runs from 5 to 4 for the
    /// goal ball, stays there through the refusal, drops to 3 for the extra ball and returns to 4.
    /// </summary>
    [Fact]
    public void WithTheGoalPathBuiltItsJoinStaysAndALaterOneOffThePathComesBack()
    {
        using var run = WithFiveGoo("goalpath");
        var goalBall = run.LooseBall(3f, 1f);
        var extra = run.LooseBall(-3f, 0f);
        run.DragAndRelease(goalBall, new Vector2(0.9f, 2.6f));
        Assert.Equal(GooNames.FinishedJoint, goalBall.gameObject.name);

        PressUndoKeys(run);
        Assert.Equal(Point.PointState.FixedJoint, goalBall.pointState);
        Assert.Equal(4, run.Data.totalBlackGoo);
        AssertRefused(run, JoinUndo.GoalReached);

        // Joined to n, a and d behind the path; the goal is out of its reach.
        run.DragAndRelease(extra, new Vector2(-2f, 1.2f));
        Assert.Equal(Point.PointState.FixedJoint, extra.pointState);
        Assert.Equal("BlackGoo", extra.gameObject.name);
        // The path is marked in the names of its objects, so equal name lists before and after
        // show that the undo left the marks alone.
        var flags = Names(run);
        var counter = CanvasManager.CM!.levelCounter!;
        PressUndoKeys(run);

        Assert.Equal(Point.PointState.None, extra.pointState);
        Assert.Equal(4, run.Data.totalBlackGoo);
        Assert.Equal(GooNames.FinishedJoint, goalBall.gameObject.name);
        Assert.Equal(flags, Names(run));
        Assert.True(run.Data.isSturctureAttachedToEndPoint);
        Assert.True(counter.gameObject.activeSelf);
        Assert.Equal(1f, extra.followPath!.completeTime);
        // The ball given back walks the path into the goal with the queen, and the level completes.
        run.StepUntil(() => run.GM.gameState == GameManager.GameState.LevelCompleted, 60 * 40);
        // The queen is not part of this count; she is tracked by her own flag. The 1 is the ball
        // that the undo gave back.
        Assert.Equal(1, run.Data.totalReachedGoo);
        Assert.True(run.Data.isQueenSave);
    }

    /// <summary>
    /// With minimumJoints lowered to 1 a ball may join to the ledge alone. That join moves the
    /// ledge's first anchor from the EndPoint layer to the Point layer, and the undo has to reverse
    /// it.
    /// </summary>
    [Fact]
    public void UndoingAJoinToAPlainAnchorPutsTheAnchorsBackOnTheirOwnLayer()
    {
        using var run = WithFiveGoo("goalpath", l => l with { goo = l.goo with { minimumJoints = 1 } });
        var anchors = run.Named("Anchors ledge").transform;
        var ball = run.LooseBall(-3.6f, 6.5f);
        run.DragAndRelease(ball, new Vector2(-3.6f, 3f));
        Assert.Equal(LayerMask.NameToLayer(GooLayers.Point), anchors.GetChild(0).gameObject.layer);

        PressUndoKeys(run);

        Assert.Equal(Point.PointState.None, ball.pointState);
        Assert.Empty(ball.lineManager!.distanceJoint);
        for (var i = 0; i < anchors.childCount; i++)
        {
            Assert.Equal(LayerMask.NameToLayer(GooLayers.EndPoint), anchors.GetChild(i).gameObject.layer);
        }
        Assert.Equal(5, run.Data.totalBlackGoo);
    }

    /// <summary>
    /// Here a joined ball ends in MoveableJoint, so an undo that recognised a join by FixedJoint
    /// alone would miss it.
    /// </summary>
    [Fact]
    public void WhereJoinedBallsStayMovableTheJoinComesBackAsWell()
    {
        using var run = WithFiveGoo("yard", l => l with { goo = l.goo with { afterAttachState = "MoveableJoint" } });
        var ball = JoinFirstBall(run);
        Assert.Equal(Point.PointState.MoveableJoint, ball.pointState);

        PressUndoKeys(run);

        Assert.Equal(Point.PointState.None, ball.pointState);
        Assert.Empty(ball.lineManager!.distanceJoint);
        Assert.Equal(5, run.Data.totalBlackGoo);
    }

    [Fact]
    public void TheUndoButtonOnTheCanvasTakesBackTheJoinAndARefusalShowsWhy()
    {
        using var run = WithFiveGoo("yard");
        var undo = GameObject.Find("Undo")!.GetComponent<UiRect>()!;
        // Read once and used for both clicks: the first finds nothing to undo and shows the
        // reason, the second comes after a join and takes it back.
        var at = ScreenCentre(undo);

        ClickAt(run, at);
        AssertRefused(run, JoinUndo.NothingToUndo);

        var ball = JoinFirstBall(run);
        ClickAt(run, at);

        Assert.Equal(Point.PointState.None, ball.pointState);
        Assert.Equal(5, run.Data.totalBlackGoo);
    }

    /// <summary>
    /// The gear already returns the goo, from 4 to 5. An undo that still went through would make it
    /// 6, so it is refused as broken.
    /// </summary>
    [Fact]
    public void AJoinBrokenByAGearAfterwardsIsNotRefundedTwice()
    {
        using var run = WithFiveGoo("yard");
        var ball = JoinFirstBall(run);
        Assert.Equal(4, run.Data.totalBlackGoo);
        // The gear tears it out and gives its goo back.
        ball.lineManager!.BreakGooStructure(BreakGoo.HurdleType.Gear);
        Assert.Equal(5, run.Data.totalBlackGoo);

        PressUndoKeys(run);

        Assert.Equal(5, run.Data.totalBlackGoo);
        AssertRefused(run, JoinUndo.Broken);
    }

    [Fact]
    public void NoUndoWhilePausedOrWhileABallIsHeld()
    {
        using var run = WithFiveGoo("yard");
        var ball = run.LooseBall(-2.5f, 3.5f);
        var held = run.LooseBall(-2.5f, 4.5f);
        run.DragAndRelease(ball, FirstJoin);

        run.Down(LevelRun.Flat(held.transform.position));
        run.DragTo(new Vector2(-1.5f, 4f));
        PressUndoKeys(run);
        // The two refusals in this test have different reasons, so the message of the first cannot
        // satisfy the check for the second.
        AssertRefused(run, JoinUndo.LetGoFirst);
        run.Up();
        run.Step(5);

        // The game state follows the pop-up with a delay, so frames are run and the state is
        // checked before the keys are pressed.
        CanvasManager.CM!.pausePopUp!.gameObject.SetActive(true);
        run.Step(40);
        Assert.Equal(GameManager.GameState.Paused, run.GM.gameState);
        PressUndoKeys(run);
        AssertRefused(run, JoinUndo.NotBuilding);

        Assert.Equal(Point.PointState.FixedJoint, ball.pointState);
        Assert.Equal(4, run.Data.totalBlackGoo);
    }

    /// <summary>Starts <paramref name="fixture"/> with five black goo to spend.</summary>
    private static LevelRun WithFiveGoo(string fixture, Func<LevelFile, LevelFile>? edit = null)
    {
        var run = LevelRun.Start(fixture, edit: edit);
        // Set after the start, so it overrides whatever stock the level began with.
        run.Data.totalBlackGoo = 5;
        return run;
    }

    /// <summary>A loose ball dropped beside the yard and joined at <see cref="FirstJoin"/>.</summary>
    private static Point JoinFirstBall(LevelRun run)
    {
        // Nothing here checks that the join took hold, so a caller that depends on it has to check
        // the state or the stock.
        var ball = run.LooseBall(-2.5f, 3.5f);
        run.DragAndRelease(ball, FirstJoin);
        return ball;
    }

    private static void PressUndoKeys(LevelRun run)
    {
        // Input is scripted for frames still to come. At frame 100 both keys go down in 101 and up
        // in 102, and the two steps play exactly those. Letting go matters, because a later call
        // needs a fresh press of Z.
        var frame = Time.frameCount + 1;
        run.Input.At(frame).KeyDown(KeyCode.LeftControl).KeyDown(KeyCode.Z).At(frame + 1).KeyUp(KeyCode.Z).KeyUp(KeyCode.LeftControl);
        run.Step(2);
    }

    private static void AssertRefused(LevelRun run, string reason)
    {
        // The log covers the whole run, while the cue holds its current message, so it is the cue
        // that ties the check to the latest refusal.
        Assert.Contains($"undo refused: {reason}", run.LogLines);
        Assert.True(LevelCue.instance!.IsShowing);
        Assert.Equal(reason, LevelCue.instance.Message);
    }

    private static Vector2 ScreenCentre(UiRect rect)
    {
        var p = rect.transform.position;
        return new Vector2(p.X, p.Y);
    }

    private static void ClickAt(LevelRun run, Vector2 screen)
    {
        // Press and release fall in two successive frames, as a click needs both, and the third
        // step leaves one frame for the result to show.
        var frame = Time.frameCount + 1;
        run.Input.At(frame).PointerDown(screen.X, screen.Y).At(frame + 1).PointerUp(screen.X, screen.Y);
        run.Step(3);
    }

    /// <summary>
    /// A tuple compares by value, so two snapshots are equal when all three counts are.
    /// </summary>
    private static (int Path, int Joints, int Struts) Lists(Point p) =>
        (p.lineManager!.allPath.Count, p.lineManager.otherDistanceJoint.Count, p.lineManager.otherLine.Count);

    /// <summary>
    /// Sorted so that the order of the bodies does not matter. Duplicates stay in, so one mark more
    /// or less changes the result.
    /// </summary>
    private static string[] Names(LevelRun run) =>
        run.Engine.Physics.Bodies.Select(b => b.gameObject.name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
}
