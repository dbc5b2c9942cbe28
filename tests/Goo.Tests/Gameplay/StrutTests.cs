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
        var middle = LevelRun.Flat((a.transform.position + end) * 0.5f);
        Assert.Same(strut.edgeCollider2D, Physics2D.OverlapCircle(middle, 0.02f, struts));

        strut.LineManager(Line.LineState.DeActivate);
        Assert.False(strut.lineRenderer.enabled);
        Assert.Null(Physics2D.OverlapCircle(middle, 0.02f, struts));
        x.transform.position += new Vector3(0.6f, 0f, 0f);
        run.Step(3);

        Assert.Equal(end, strut.lineRenderer.GetPosition(1));
        Assert.False(strut.edgeCollider2D!.enabled);
    }
}
