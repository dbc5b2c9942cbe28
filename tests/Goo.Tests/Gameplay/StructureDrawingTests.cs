using System.Numerics;
using Goo.Gameplay;
using Goo.Platform;
using Goo.Scenes;

namespace Goo.Tests.Gameplay;

/// <summary>
/// Joined balls and struts are drawn by one pass each, at the structure's depth; a held ball and
/// its strut preview draw on their own over the structure until it joins, and leave the passes
/// again when picked once more (the Iron Goo level keeps joined goo movable).
/// </summary>
public sealed class StructureDrawingTests
{
    // Above the starting triangle of the Iron Goo level, in reach of all three of its balls.
    private static readonly Vector2 AboveTriangle = new(0f, 2.7f);
    private static readonly Vector2 RightOfTop = new(1.5f, 2.4f);

    [Fact]
    public void AHeldBallDrawsOverTheStructureAndOnceJoinedDrawsWithItThoughItStaysLifted()
    {
        using var run = LevelRun.StartShipped("level15.json");
        run.Data.totalBlackGoo = 5;
        var ball = run.LooseBall(-3f, 5f);
        var art = ball.spriteRenderer!;
        Frame(run);

        var order = Frame(run);
        // The level's own struts and balls take no places of their own: one pass each, struts under balls.
        Assert.DoesNotContain(order, r => r is StrutArt);
        Assert.DoesNotContain(order, r => r is GooBallArt piece && piece.IsJoined);
        var struts = Single<StrutLayer>(order);
        var balls = Single<JoinedBallLayer>(order);
        Assert.True(struts < balls);
        Assert.True(balls < order.IndexOf(art), "a loose ball draws over the structure it walks on");

        run.Down(LevelRun.Flat(ball.transform.position));
        run.DragTo(AboveTriangle);
        order = Frame(run);
        var previews = order.OfType<StrutArt>().Select(strut => order.IndexOf(strut)).ToList();
        Assert.Equal(3, previews.Count);
        Assert.All(previews, at => Assert.InRange(at, balls + 1, order.IndexOf(art) - 1));

        run.Up();
        run.StepUntil(() => ball.pointState == Point.PointState.MoveableJoint, 5);
        Frame(run);
        order = Frame(run);
        Assert.True(ball.transform.position.Z < StrutLayer.Depth, "the lift stays on the transform, which walking measures by");
        Assert.DoesNotContain(order, r => r is StrutArt);
        Assert.DoesNotContain(art, order);
        Assert.True(art.drawnInBatch);
        Assert.Equal(3, ball.lineManager!.lines.Count(l => l.GetComponent<StrutArt>()!.drawnInBatch && l.lineState == Line.LineState.Activate));

        // Picked again it leaves the structure, and the passes: lifted over its old neighbours.
        run.Down(LevelRun.Flat(ball.transform.position));
        Frame(run);
        order = Frame(run);
        Assert.False(art.drawnInBatch);
        Assert.True(order.IndexOf(art) > Single<JoinedBallLayer>(order));

        run.DragTo(RightOfTop);
        run.Up();
        run.StepUntil(() => ball.pointState == Point.PointState.MoveableJoint, 5);
        Frame(run);
        order = Frame(run);
        Assert.DoesNotContain(art, order);
        Assert.DoesNotContain(order, r => r is StrutArt s && s.isActiveAndEnabled && s.IsJoined);
    }

    [Fact]
    public void ThePassesDrawTheSamePictureAsEveryPieceDrawnOnItsOwn()
    {
        var inPasses = Play(() => LevelRun.StartShipped("level15.json"), onTheirOwn: false);
        var onTheirOwn = Play(() => LevelRun.StartShipped("level15.json"), onTheirOwn: true);

        Assert.NotEmpty(inPasses);
        Assert.Equal(onTheirOwn.Count, inPasses.Count);
        Assert.Equal(onTheirOwn, inPasses);
    }

    /// <summary>Hundreds of pieces, a third of them past the view's edges: the passes leave out the same ones and draw the rest in the same order.</summary>
    [Fact]
    public void OverAStructureWiderThanTheViewThePassesDrawWhatThePiecesDrawOnTheirOwn()
    {
        var inPasses = Play(() => LevelRun.Start("yard", edit: WideLattice), onTheirOwn: false);
        var onTheirOwn = Play(() => LevelRun.Start("yard", edit: WideLattice), onTheirOwn: true);

        Assert.True(inPasses.Count > 3000, $"only {inPasses.Count} triangles drawn");
        Assert.Equal(onTheirOwn, inPasses);
    }

    /// <summary>The yard with a pinned lattice 27 m wide above it, under a view about 18 m wide.</summary>
    private static LevelFile WideLattice(LevelFile level)
    {
        const int columns = 28;
        const int rows = 5;
        var balls = new List<BallData>(level.balls);
        var struts = new List<string[]>(level.struts);
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                balls.Add(new BallData { id = $"w{row}-{column}", position = [column - 13.5f + (row % 2 * 0.5f), 3.5f + (row * 0.87f)], pinned = true });
                if (column > 0)
                {
                    struts.Add([$"w{row}-{column - 1}", $"w{row}-{column}"]);
                }
                if (row > 0)
                {
                    struts.Add([$"w{row - 1}-{column}", $"w{row}-{column}"]);
                }
            }
        }
        level.balls = balls.ToArray();
        level.struts = struts.ToArray();
        return level;
    }

    /// <summary>Plays a second with a frame drawn each step (struts ease their strain colour as they draw) and returns the last frame.</summary>
    private static List<(Vector2 A, Vector2 B, Vector2 C, Color Color)> Play(Func<LevelRun> start, bool onTheirOwn)
    {
        using var run = start();
        if (onTheirOwn)
        {
            foreach (var body in run.Engine.Physics.Bodies)
            {
                if (body.GetComponent<Point>() is not { spriteRenderer: { } art, lineManager: { } lines })
                {
                    continue;
                }
                art.drawnInBatch = false;
                foreach (var strut in lines.lines)
                {
                    strut.GetComponent<StrutArt>()!.drawnInBatch = false;
                }
            }
            GameObject.Find(nameof(StrutLayer))!.SetActive(false);
            GameObject.Find(nameof(JoinedBallLayer))!.SetActive(false);
        }
        var surface = new RecordingSurface();
        var drawer = new SceneDrawer(surface);
        for (var i = 0; i < 60; i++)
        {
            run.Step();
            drawer.Draw(run.Engine, Screen.height);
        }
        return surface.Triangles.ToList();
    }

    private static List<Renderer> Frame(LevelRun run)
    {
        run.Step();
        new SceneDrawer(new RecordingSurface()).Draw(run.Engine, Screen.height);
        return run.Engine.Drawing.InDrawOrder().ToList();
    }

    private static int Single<T>(List<Renderer> order)
        where T : Renderer
    {
        var found = order.OfType<T>().ToList();
        Assert.Single(found);
        return order.IndexOf(found[0]);
    }
}
