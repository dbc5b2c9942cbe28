/*
 * Moves, turns or switches off the parts a strut depends on, steps the level, and checks that its
 * drawn line and its physics edge end up in the same place. The first test follows one strut
 * through a move and a switch-off; the second runs one change per case on a strut that has come to
 * rest. Line position 0 is the strut's start and position 1 its end.
 */
using System.Numerics;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Tests.Gameplay;

/// <summary>Active struts follow both of their ends at the end of every frame, in line and edge, until they are switched off.</summary>
public sealed class StrutTests
{
    [Fact]
    public void AStrutFollowsAMovedEndWithItsLineAndItsEdgeAndStopsOnceSwitchedOff()
    {
        using var run = LevelRun.Start("yard");
        var a = run.BallAt(-0.7f, 0.5f);
        var x = run.BallAt(0f, 2.9f);
        var strut = GoalPathTests.StrutBetween(a, x);
        var struts = LayerMask.GetMask(GooLayers.Line);

        x.transform.position += new Vector3(0.6f, 0f, 0f);
        run.Step();

        var end = x.transform.position;
        Assert.Equal(end, strut.lineRenderer!.GetPosition(1));
        Assert.Equal(a.transform.position, strut.lineRenderer.GetPosition(0));
        Assert.Equal(end, strut.tempVa);
        // Moving the end by 0.6 shifts the middle by 0.3, so a tiny query circle there finds the
        // edge only if it moved with the line.
        var middle = LevelRun.Flat((a.transform.position + end) * 0.5f);
        Assert.Same(strut.edgeCollider2D, Physics2D.OverlapCircle(middle, 0.02f, struts));

        strut.LineManager(Line.LineState.DeActivate);
        Assert.False(strut.lineRenderer.enabled);
        Assert.Null(Physics2D.OverlapCircle(middle, 0.02f, struts));
        // The end moves again after the switch-off, and the line must stay at the earlier position
        // held in end.
        x.transform.position += new Vector3(0.6f, 0f, 0f);
        run.Step(3);

        Assert.Equal(end, strut.lineRenderer.GetPosition(1));
        Assert.False(strut.edgeCollider2D!.enabled);
    }

    /// <summary>What happens to a resting strut between two pinned balls; each case says where its line must then run.</summary>
    public static TheoryData<string> RestingStrutChanges => new() { "end given another ball", "start moved by hand", "start turned by hand", "switched off by its state", "object deactivated" };

    [Theory]
    [MemberData(nameof(RestingStrutChanges))]
    public void AStrutOfAStillStructureFollowsEveryChangeItDependsOnAtTheNextFrame(string change)
    {
        using var run = LevelRun.Start("yard");
        var a = run.BallAt(-0.7f, 0.5f);
        var b = run.BallAt(0.7f, 0.5f);
        var c = run.BallAt(0f, 1.7f);
        var strut = GoalPathTests.StrutBetween(a, c);
        // The strut comes to rest first, so the test shows that a later change is noticed and not
        // just the first placement.
        run.Step(3);
        var from = a.transform.position;
        var to = c.transform.position;
        var shift = new Vector3(0f, 0.4f, 0f);

        // Each case pairs a change with the line expected after it. The switched-off cases also
        // move the end ball, yet expect the old line.
        var expected = change switch
        {
            "end given another ball" => Do(() => strut.endPos = b.gameObject, (from, b.transform.position)),
            "start moved by hand" => Do(() => a.transform.position += shift, (from + shift, to)),
            // A turned start takes the strut's edge out of the ball's plain frame: it must still lie along the line.
            "start turned by hand" => Do(() => a.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f), (from, to)),
            "switched off by its state" => Do(() => { strut.lineState = Line.LineState.DeActivate; c.transform.position += shift; }, (from, to)),
            _ => Do(() => { strut.gameObject.SetActive(false); c.transform.position += shift; }, (from, to)),
        };
        run.Step();
        if (change == "object deactivated")
        {
            strut.gameObject.SetActive(true);
            run.Step();
        }

        Assert.Equal(expected.Start, strut.lineRenderer!.GetPosition(0));
        Assert.Equal(expected.End, strut.lineRenderer.GetPosition(1));
        // Only the cases where the strut stays on have to keep the edge in step with the line.
        if (change is "end given another ball" or "start moved by hand" or "start turned by hand")
        {
            // What a query sees of the edge: a box around the new line.
            var box = strut.edgeCollider2D!.bounds;
            // A straight edge has its box centred on the line's middle, with the line's width and
            // height as size: from about (-0.7, 0.5) to (0.7, 0.5) that is 1.4 by 0.
            var middle = LevelRun.Flat((expected.Start + expected.End) * 0.5f);
            Assert.True(Vector2.Distance(middle, box.center) < 0.001f, $"edge box centred at {box.center}, line middle {middle}");
            Assert.True(Vector2.Distance(Vector2.Abs(LevelRun.Flat(expected.End - expected.Start)), box.size) < 0.001f, $"edge box {box.size}");
        }
    }

    /// <summary>
    /// Lets a switch arm both act and return a value. The expected pair is an argument, so it is
    /// evaluated before the change runs and any position read in it is the earlier one.
    /// </summary>
    private static (Vector3 Start, Vector3 End) Do(Action change, (Vector3, Vector3) expected)
    {
        change();
        return expected;
    }
}
