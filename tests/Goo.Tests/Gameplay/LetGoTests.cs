/*
 * Drags a loose ball to a chosen spot, lets it go and checks which of three outcomes follows:
 * walking a strut, dropping loose or joining. What decides is whether a strut lies under the ball,
 * how many joined balls are in reach and whether the ball is in its ghost state. Counts records
 * the neighbours' lists before the let-go, and AssertJoined compares them afterwards with the
 * ball's own joints and struts. The ring tests add how preview struts turn into real ones and what
 * becomes of one left over.
 */
using System.Numerics;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Tests.Gameplay;

/// <summary>What becomes of a ball let go near the structure, and the lists a join leaves behind.</summary>
public sealed class LetGoTests
{
    public enum Outcome
    {
        Walker,
        Drop,
        Joined,
    }

    private static readonly Vector2 LooseStart = new(-2.5f, 3.5f);

    [Theory]
    // On the a–b strut, with a, b and c in reach: the strut wins and the ball walks.
    [InlineData("strut under the ball", 0f, 0.5f, Outcome.Walker)]
    // Dragged into the ground: the drag body stays on top, the ball turns ghost and cannot join.
    [InlineData("ghost", 0f, -1f, Outcome.Drop)]
    // Only x within reach, two needed.
    [InlineData("too few in reach", 0f, 4.8f, Outcome.Drop)]
    // b, c and x within reach.
    [InlineData("enough in reach", 1.5f, 2f, Outcome.Joined)]
    public void LetGoOutcome(string situation, float x, float y, Outcome expected)
    {
        using var run = LevelRun.Start("yard");
        run.Data.totalBlackGoo = 5;
        var ball = run.LooseBall(LooseStart.X, LooseStart.Y);
        var b = run.BallAt(0.7f, 0.5f);
        var c = run.BallAt(0f, 1.7f);
        var top = run.BallAt(0f, 2.9f);
        var neighbours = new[] { b, c, top };
        // Taken before the drag. A walk or a drop must leave these counts as they are; a join must
        // raise each by one.
        var before = neighbours.Select(Counts).ToArray();

        run.Down(LooseStart);
        Assert.Equal(Point.PointState.Hold, ball.pointState);
        run.DragTo(new Vector2(x, y));
        Assert.Equal(expected == Outcome.Drop && situation == "ghost", ball.pointMovement!.isInGhostState);
        // The sounds of the press and the drag are counted here and skipped later, so that just
        // those of the let-go are compared.
        var soundsBefore = run.Sounds.Played.Count;
        run.Up();
        if (situation == "ghost")
        {
            // Let go where the ground held the drag body back, opaque again.
            var dragBody = LevelRun.Flat(run.GM.dragger!.transform.position);
            Assert.False(run.GM.dragger.gameObject.activeSelf);
            Assert.True(dragBody.Y > 0f);
            Assert.Equal(dragBody.X, ball.transform.position.X, 3);
            Assert.Equal(dragBody.Y, ball.transform.position.Y, 3);
            Assert.Equal(1f, ball.spriteRenderer!.color.a);
        }
        // Checked as soon as the preview routine has decided, before the ball can touch anything.
        run.StepUntil(() => ball.pointState is not (Point.PointState.Hold or Point.PointState.Released), 3);
        var sounds = run.Sounds.Played.Skip(soundsBefore).ToList();
        var lines = ball.lineManager!;

        switch (expected)
        {
            case Outcome.Walker:
                // This line is logged for a walker too, so it does not mean the ball joined; the
                // empty joint list and the unspent stock show that it did not.
                Assert.Contains("AddGooInStructure", run.LogLines);
                Assert.Equal(Point.PointState.None, ball.pointState);
                Assert.Equal(LayerMask.NameToLayer(GooLayers.FreePoint), ball.gameObject.layer);
                Assert.Empty(lines.distanceJoint);
                Assert.Equal(5, run.Data.totalBlackGoo);
                Assert.Same(b.gameObject, ball.followPath!.target);
                Assert.Empty(sounds);
                run.Step();
                Assert.True(ball.followPath.inCoroutine);
                break;
            case Outcome.Drop:
                Assert.DoesNotContain("AddGooInStructure", run.LogLines);
                Assert.Equal(Point.PointState.None, ball.pointState);
                Assert.Equal(RigidbodyType2D.Dynamic, ball.rb!.bodyType);
                Assert.False(ball.collider_!.isTrigger);
                Assert.Equal(0.2f, ball.rb.mass, 4);
                Assert.True(ball.eyes!.activeSelf);
                Assert.Empty(lines.distanceJoint);
                Assert.Equal(5, run.Data.totalBlackGoo);
                Assert.Equal([("release", 1f, 1f)], sounds);
                Assert.Contains(ball, run.Spawner.allGooCopy);
                break;
            case Outcome.Joined:
                Assert.Equal(Point.PointState.FixedJoint, ball.pointState);
                Assert.Equal(LayerMask.NameToLayer(GooLayers.Point), ball.gameObject.layer);
                Assert.Equal(RigidbodyType2D.Dynamic, ball.rb!.bodyType);
                Assert.False(ball.collider_!.isTrigger);
                Assert.False(ball.eyes!.activeSelf);
                // A joined ball's mass follows the size of the structure, a tenth of
                // totalAttachedGoo, where the dropped ball above has 0.2.
                Assert.Equal(run.GM.totalAttachedGoo * 0.1f, ball.rb.mass, 4);
                Assert.Equal(4, run.Data.totalBlackGoo);
                Assert.DoesNotContain(ball, run.Spawner.allGooCopy);
                Assert.Equal([("attach", 1f, 0.7f)], sounds);
                AssertJoined(ball, neighbours, before);
                break;
        }
        if (expected != Outcome.Joined)
        {
            for (var i = 0; i < neighbours.Length; i++)
            {
                Assert.Equal(before[i], Counts(neighbours[i]));
            }
        }
    }

    [Fact]
    public void FiveBallsInReachGiveFiveJointsAndFiveStruts()
    {
        using var run = LevelRun.Start("ring");
        run.Data.totalBlackGoo = 3;
        // The order matters, since AssertJoined compares it with allPath entry by entry.
        var ring = RingBalls(run);
        var before = ring.Select(Counts).ToArray();
        var ball = run.LooseBall(-3f, 6f);

        // This is the ring's centre, 1.5 from each of its five balls.
        run.DragAndRelease(ball, new Vector2(0f, 3f));

        Assert.Equal(Point.PointState.FixedJoint, ball.pointState);
        Assert.Equal(2, run.Data.totalBlackGoo);
        AssertJoined(ball, ring, before);
    }

    [Fact]
    public void StrutsOfAFourBallPreviewAreReusedAndTheFourthIsDeactivated()
    {
        using var run = LevelRun.Start("ring");
        run.Data.totalBlackGoo = 3;
        var ring = RingBalls(run);
        var ball = run.LooseBall(0f, -1f);
        var lines = ball.lineManager!;

        run.Down(new Vector2(0f, -1f));
        // From (0, 2), r1 and r4 are about 2.04 away and still in reach, while r0 at 2.5 is not.
        run.DragTo(new Vector2(0f, 2f));
        // r1 to r4 in reach: four struts drawn from the ball to them, in the query's order.
        Assert.Equal(4, lines.lines.Count);
        // With ring[0] out of reach, strut i belongs to ring[i + 1], and the line's point 1 is the
        // neighbour's end. The state stays None during the preview and turns Activate when the
        // ball joins.
        for (var i = 0; i < 4; i++)
        {
            Assert.True(lines.lines[i].lineRenderer!.enabled);
            Assert.Equal(ring[i + 1].transform.position, lines.lines[i].lineRenderer!.GetPosition(1));
            Assert.Equal(Line.LineState.None, lines.lines[i].lineState);
        }
        // At (0.6, 1.6) r1 is about 2.75 away and drops out. Struts are filled from the front, so
        // the first three now serve r2, r3 and r4 and the last is spare.
        run.DragTo(new Vector2(0.6f, 1.6f));
        // r2, r3 and r4 in reach now: the fourth strut is hidden, none is made.
        Assert.Equal(4, lines.lines.Count);
        Assert.False(lines.lines[3].lineRenderer!.enabled);
        run.Up();
        run.Step(4);

        // After a join, lines can be longer than distanceJoint and allPath: 4 struts here against
        // 3 joints and 3 neighbours. The spare stays in the list, so lineState must be read to
        // tell it from a live strut.
        Assert.Equal(3, lines.distanceJoint.Count);
        Assert.Equal(4, lines.lines.Count);
        Assert.Equal([ring[2], ring[3], ring[4]], lines.allPath);
        Assert.All(lines.lines.Take(3), l => Assert.Equal(Line.LineState.Activate, l.lineState));
        var fourth = lines.lines[3];
        Assert.Equal(Line.LineState.DeActivate, fourth.lineState);
        Assert.False(fourth.lineRenderer!.enabled);
        Assert.False(fourth.edgeCollider2D!.enabled);
    }

    /// <summary>
    /// Corners of a regular pentagon around (0, 3), counter-clockwise from the top; the index is
    /// the number in r0 to r4.
    /// </summary>
    private static Point[] RingBalls(LevelRun run) =>
    [
        run.BallAt(0f, 4.5f), run.BallAt(-1.427f, 3.464f), run.BallAt(-0.882f, 1.786f), run.BallAt(0.882f, 1.786f), run.BallAt(1.427f, 3.464f),
    ];

    /// <summary>
    /// Counts the lists that another ball's join adds to, so one join shows as plus one in each
    /// when seen from the neighbour.
    /// </summary>
    private static (int Path, int OtherJoints, int OtherLines) Counts(Point p) =>
        (p.lineManager!.allPath.Count, p.lineManager.otherDistanceJoint.Count, p.lineManager.otherLine.Count);

    /// <summary>The lists a join must leave on the ball and on every neighbour, entry by entry.</summary>
    internal static void AssertJoined(Point ball, IReadOnlyList<Point> neighbours, IReadOnlyList<(int Path, int OtherJoints, int OtherLines)> before)
    {
        var lines = ball.lineManager!;
        Assert.Equal(neighbours, lines.allPath);
        // At least, not exactly, as many joints as neighbours; the loop then checks the first
        // ones, which share their index with allPath and lines.
        Assert.True(lines.distanceJoint.Count >= neighbours.Count);
        for (var i = 0; i < neighbours.Count; i++)
        {
            var n = neighbours[i];
            var theirs = n.lineManager!;
            var joint = lines.distanceJoint[i];
            Assert.True(LevelRun.Exists(joint));
            // The ball that joins owns the joint and is the strut's start; the neighbour is the
            // connected body and the strut's end. The neighbour's other lists hold the same
            // objects, so both sides refer to one joint and one strut.
            Assert.Same(ball.rb, joint.attachedRigidbody);
            Assert.Same(n.rb, joint.connectedBody);
            var strut = lines.lines[i];
            Assert.Same(ball.gameObject, strut.startPos);
            Assert.Same(n.gameObject, strut.endPos);
            Assert.Equal(Line.LineState.Activate, strut.lineState);
            Assert.True(strut.edgeCollider2D!.enabled);
            Assert.True(strut.lineRenderer!.enabled);
            Assert.Equal((before[i].Path + 1, before[i].OtherJoints + 1, before[i].OtherLines + 1), Counts(n));
            // A join appends to the neighbour's lists, so its entries are the last ones.
            Assert.Same(ball, theirs.allPath[^1]);
            Assert.Same(joint, theirs.otherDistanceJoint[^1]);
            Assert.Same(strut, theirs.otherLine[^1]);
        }
    }
}
