using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;

namespace Goo.Tests.Gameplay;

/// <summary>A walker whose strut goes is a loose ball again, and one strut walk at a time, however it is started.</summary>
public sealed class WalkerFootingTests
{
    public enum Afterwards
    {
        SpikesMeetIt,
        ItClimbsBack,
    }

    [Theory]
    [InlineData(Afterwards.SpikesMeetIt)]
    [InlineData(Afterwards.ItClimbsBack)]
    public void AWalkerDroppedByATornStrutIsALooseBallAgain(Afterwards afterwards)
    {
        using var run = LevelRun.Start("yard");
        run.Data.totalBlackGoo = 4;
        var (c, x) = (run.BallAt(0f, 1.7f), run.BallAt(0f, 2.9f));
        var walker = WalkerNearTheTopOf(run, c, x);

        run.MoveOnto(run.Named("Gear1"), x.gameObject);
        run.StepUntil(() => walker.rb!.bodyType == RigidbodyType2D.Dynamic, 10);

        Assert.False(walker.followPath!.inCoroutine);
        Assert.Null(walker.followPath.target);
        if (afterwards == Afterwards.SpikesMeetIt)
        {
            // Falling, it is loose goo like any other: spikes kill it and cost a ball of the stock.
            var stock = run.Data.totalBlackGoo;
            run.MoveOnto(run.Named("Spicke0"), walker.gameObject);
            run.Step(5);
            Assert.False(walker.gameObject.activeSelf);
            // x, torn loose beside it, falls into the same spikes.
            var killed = x.gameObject.activeSelf ? 1 : 2;
            Assert.Equal(stock - killed, run.Data.totalBlackGoo);
        }
        else
        {
            // It lands on c and climbs onto one of c's struts, off the torn ball.
            run.StepUntil(() => walker.followPath.inCoroutine, 120);
            Assert.Equal(RigidbodyType2D.Kinematic, walker.rb!.bodyType);
            Assert.NotEqual(x.gameObject, walker.followPath.target);
            run.PlaySeconds(5f);
            Assert.Equal(RigidbodyType2D.Kinematic, walker.rb.bodyType);
            Assert.True(Vector2.Distance(LevelRun.Flat(walker.transform.position), LevelRun.Flat(c.transform.position)) < 1.5f);
        }
    }

    [Theory]
    [InlineData("Gear1")]
    [InlineData("Spicke0")]
    public void AWalkerThatHasOnlyChosenABallAHurdleTakesChoosesAgainAndKeepsItsFooting(string hurdle)
    {
        using var run = LevelRun.Start("yard");
        run.Data.totalBlackGoo = 4;
        var (c, x) = (run.BallAt(0f, 1.7f), run.BallAt(0f, 2.9f));
        // Standing on c, it has picked x as its next step and sets off at the frame's end.
        var walker = run.LooseBall(0f, 1.7f);
        var path = walker.followPath!;
        path.startPoint = c.gameObject;
        path.target = x.gameObject;

        run.MoveOnto(run.Named(hurdle), x.gameObject);
        run.StepUntil(() => x.pointState != Point.PointState.FixedJoint || !x.gameObject.activeSelf, 5);
        path.StartCoroutine(path.GetTarget());
        for (var i = 0; i < 20; i++)
        {
            run.Step();
            Assert.Equal(RigidbodyType2D.Kinematic, walker.rb!.bodyType);
        }

        Assert.True(path.inCoroutine);
        Assert.NotSame(x.gameObject, path.target);
    }

    public enum SecondStart
    {
        WhileLookingForAStrut,
        InTheSameStep,
    }

    [Theory]
    [InlineData(SecondStart.WhileLookingForAStrut)]
    [InlineData(SecondStart.InTheSameStep)]
    public void AWalkStartedOverAnotherIsTheOnlyWalkAndEndsOnItsStrut(SecondStart second)
    {
        using var run = LevelRun.Start("yard");
        var (a, b, c) = (run.BallAt(-0.7f, 0.5f), run.BallAt(0.7f, 0.5f), run.BallAt(0f, 1.7f));
        // A ball with a path but no marked name gives no next strut: the walker keeps looking.
        b.lineManager!.endPath = a.gameObject;
        var walker = run.LooseBall(0f, 0.5f).followPath!;
        var along = GoalPathTests.StrutBetween(a, b);
        if (second == SecondStart.WhileLookingForAStrut)
        {
            walker.StartCoroutine(walker.GetTarget());
            run.Step(3);
            walker.SetStartPoint(along);
        }
        else
        {
            // Two contacts in one step: with c's strut first, then with a–b.
            walker.SetStartPoint(GoalPathTests.StrutBetween(a, c));
            walker.SetStartPoint(along);
        }

        // Half way along at 4 s a strut: the rest takes 2 s.
        var positions = new List<Vector2>();
        for (var i = 0; i < 30; i++)
        {
            run.Engine.Step(0.1f);
            positions.Add(LevelRun.Flat(walker.transform.position));
            Assert.Equal(RigidbodyType2D.Kinematic, walker.point!.rb!.bodyType);
        }

        Assert.All(positions, p => Assert.Equal(0.5f, p.Y, 3));
        Assert.True(positions.Zip(positions.Skip(1)).All(pair => pair.Second.X >= pair.First.X), "the walker went back along its strut");
        Assert.Equal(0.7f, positions[^1].X, 3);
        Assert.True(walker.IsOn(b.gameObject));
    }

    /// <summary>A walker on the c–x strut, nine tenths of the way up, well clear of c.</summary>
    private static Point WalkerNearTheTopOf(LevelRun run, Point c, Point x)
    {
        var walker = run.LooseBall(0f, 2.8f);
        walker.followPath!.SetStartPoint(GoalPathTests.StrutBetween(c, x));
        run.Step(3);
        Assert.True(walker.followPath.inCoroutine);
        return walker;
    }
}
