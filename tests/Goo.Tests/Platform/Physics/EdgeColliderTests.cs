/*
 * Checks that EdgeCollider2D.SetPoints can reshape an edge while the engine runs: bodies on it or
 * joined to it must react, and queries must see the new shape. Both tests first let a ball fall
 * asleep, since a sleeping body is the one that would miss a change. They then pass the same array
 * again with new values and step the engine.
 */
using System.Numerics;
using Goo.Platform;
using static Goo.Tests.Support.PhysicsScene;

namespace Goo.Tests.Platform.Physics;

public sealed class EdgeColliderTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData("own static body")]
    [InlineData("child of a kinematic body")]
    [InlineData("child of a scaled static body")]
    public void EdgeFollowingMovingPointsPushesARestingBall(string holderKind)
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        var holder = new GameObject("holder");
        var scale = 1f;
        if (holderKind != "own static body")
        {
            var parent = new GameObject("parent");
            var rb = parent.AddComponent<Rigidbody2D>();
            // The case name itself selects the setup: "kinematic" sets the parent's type, "scaled"
            // shrinks the holder.
            rb.bodyType = holderKind.Contains("kinematic") ? RigidbodyType2D.Kinematic : RigidbodyType2D.Static;
            if (holderKind.Contains("scaled"))
            {
                scale = 0.2f;
                holder.transform.localScale = new Vector3(scale, scale, 1f);
            }
            holder.transform.SetParent(parent.transform, false);
        }
        var edge = holder.AddComponent<EdgeCollider2D>();
        var points = new Vector2[2];
        void Place(float height)
        {
            // Dividing by the scale cancels the holder's own: at 0.2 the point (2, 1) is passed as
            // (10, 5) and lands at (2, 1) in the world. The expected heights are therefore the
            // same in all three cases.
            points[0] = new Vector2(-2f, height) / scale;
            points[1] = new Vector2(2f, height) / scale;
            edge.SetPoints(points);
        }
        Place(0f);
        var ball = Ball("ball", new Vector2(0f, 0.3f), "dynamic", radius: 0.25f, gravityScale: 1f);
        engine.StepFrames(120);
        // The ball must be asleep before the edge moves, so that the rise also proves it gets
        // woken.
        Assert.False(ball.GetComponent<Rigidbody2D>()!.IsAwake());
        Assert.InRange(ball.Position2D().Y, 0.24f, 0.27f);

        for (var i = 1; i <= 100; i++)
        {
            // A hundred lifts of 0.01 raise the edge by 1, so the ball should go from about 0.25
            // to 1.25. If it slept on, it would be left behind.
            Place(i * 0.01f);
            engine.StepFrames(1);
        }
        engine.StepFrames(10);

        Assert.InRange(ball.Position2D().Y, 1.24f, 1.3f);
        // New points replace the old ones and do not pile up.
        Assert.Equal(2, edge.pointCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ReshapingAStrutOnASleepingBallWakesItOnlyWhenTheStrutIsSolid(bool trigger, bool wakes)
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var ball = Ball("ball", new Vector2(0f, 0.25f), "dynamic", radius: 0.25f, gravityScale: 1f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        var strut = new GameObject("strut");
        strut.transform.SetParent(ball.transform, false);
        var edge = strut.AddComponent<EdgeCollider2D>();
        edge.isTrigger = trigger;
        // The strut stands straight up from the ball's centre, so it does not touch the ground or
        // keep the ball from resting.
        var points = new[] { Vector2.Zero, new Vector2(0f, 1f) };
        edge.SetPoints(points);
        engine.StepFrames(120);
        Assert.False(rb.IsAwake());

        points[1] = new Vector2(3f, 1f);
        edge.SetPoints(points);
        engine.StepFrames(2);

        // A solid strut can change what the body touches, so it must wake; a trigger holds nothing
        // up, so the ball may sleep on.
        Assert.Equal(wakes, rb.IsAwake());
        // With the ball's centre at (0, 0.25), the edge now ends at (3, 1.25); at x = 2.4 it is
        // 0.25 + 0.8 = 1.05 high. The query must find it there even when the ball still sleeps,
        // and find nothing where the upright strut was.
        Assert.Same(edge, Physics2D.OverlapCircle(new Vector2(2.4f, 1.05f), 0.1f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0f, 1.05f), 0.1f));
    }
}
