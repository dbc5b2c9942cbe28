/*
 * Fills the goo stock to int.MaxValue in a running LevelRun, makes the game hand goo back, and
 * checks that the stock still reads int.MaxValue. The first theory readies a joined ball, fills
 * the stock, then undoes, tears out or picks up that ball. The fact covers goo paid at level start
 * and by the regeneration clock, and the last theory checks Stock.Plus alone.
 */
using System.Numerics;
using Goo.Flow;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Rewards;

namespace Goo.Tests.Gameplay;

/// <summary>Every way goo comes back to a full stock leaves it full instead of wrapping to a debt.</summary>
public sealed class GooStockCeilingTests
{
    public enum GooBack
    {
        Undo,
        GearTearsOut,
        MovableBallPickedUp,
    }

    [Theory]
    [InlineData(GooBack.Undo)]
    [InlineData(GooBack.GearTearsOut)]
    [InlineData(GooBack.MovableBallPickedUp)]
    public void GooComingBackToAFullStockKeepsItFull(GooBack way)
    {
        // Joins in level15.json end as MoveableJoint, which a press can pick up again; in yard
        // they end as FixedJoint.
        using var run = way == GooBack.MovableBallPickedUp ? LevelRun.StartShipped("level15.json") : LevelRun.Start("yard");
        run.Data.totalBlackGoo = 5;
        var joined = way switch
        {
            GooBack.Undo => Joined(run, run.LooseBall(-2.5f, 3.5f), new Vector2(1.5f, 2f), Point.PointState.FixedJoint),
            GooBack.GearTearsOut => run.BallAt(0f, 2.9f),
            _ => Joined(run, run.LooseBall(-3f, 5f), new Vector2(0f, 2.7f), Point.PointState.MoveableJoint),
        };
        // Filled after the join, because joining spends one goo: a refund from int.MaxValue - 1
        // would land exactly on the top and prove nothing about wrapping.
        run.Data.totalBlackGoo = int.MaxValue;

        switch (way)
        {
            case GooBack.Undo:
                Assert.True(JoinUndo.instance!.UndoLastJoin());
                break;
            case GooBack.GearTearsOut:
                run.MoveOnto(run.Named("Gear1"), joined.gameObject);
                break;
            default:
                run.Down(LevelRun.Flat(joined.transform.position));
                break;
        }
        run.Step(5);

        // Proves the ball did leave the structure; had nothing been refunded, the full stock below
        // would pass by itself.
        Assert.NotEqual(Point.PointState.FixedJoint, joined.pointState);
        Assert.NotEqual(Point.PointState.MoveableJoint, joined.pointState);
        Assert.Equal(int.MaxValue, run.Data.totalBlackGoo);
    }

    [Fact]
    public void ALevelsFirstGooAndAGooPeriodPaidInItLeaveAFullStockFull()
    {
        // The saved total is 5 short of the top and the start stock is 20, so a plain int sum
        // would run 15 past int.MaxValue and turn negative.
        using var run = LevelRun.Start("yard", startStock: 20, store: s => s.SetInt(Constant.TotalBlackGoo, int.MaxValue - 5));
        Assert.True(run.Data.isLevelLoadedFirstTime);
        Assert.Equal(int.MaxValue, run.Data.totalBlackGoo);
        Assert.Equal(int.MaxValue, run.Data.totalGooOnLevelStart);
        Assert.Equal(int.MaxValue, Prefs.GetInt(Constant.TotalBlackGoo, 0));

        var clock = RegenerationClock.instance!;
        clock.gooTime = clock.gooAvailTime;
        run.Step(2);

        // A clock back below gooAvailTime shows the period was used up, so the unchanged stock is
        // not just a payment that never came.
        Assert.True(clock.gooTime < clock.gooAvailTime);
        Assert.Equal(int.MaxValue, run.Data.totalBlackGoo);
        Assert.Equal(int.MaxValue, run.Data.totalGooOnLevelStart);
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue, 0, int.MaxValue)]
    [InlineData(5, -1, 4)]
    public void StockPlusSaturatesAtTheTop(int value, int amount, int expected) =>
        Assert.Equal(expected, Stock.Plus(value, amount));

    private static Point Joined(LevelRun run, Point ball, Vector2 at, Point.PointState state)
    {
        run.DragAndRelease(ball, at);
        Assert.Equal(state, ball.pointState);
        return ball;
    }
}
