/*
 * Compares edges held in a layer's index with edges held by the engine, and follows an indexed
 * edge through disabling, layer changes, reshaping and riding on a body. The constructor makes two
 * layers collide with nothing, and Strut hangs a trigger edge under a ball on the layer asked for.
 * Whether an edge is indexed shows in its Fixtures, which are empty until it joins the engine; the
 * rest is checked by probing with small circles.
 */
using System.Numerics;
using Goo.Platform;
using static Goo.Tests.Support.PhysicsScene;

namespace Goo.Tests.Platform.Physics;

/// <summary>
/// Edge triggers on a layer that collides with nothing are kept out of the engine and answered from
/// the layer's own index: queries must find them exactly where an engine edge would be.
/// </summary>
public sealed class QueryOnlyEdgeTests : IDisposable
{
    private const int Lonely = 20;
    private const int Ordinary = 21;
    private const int AlsoLonely = 22;

    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public QueryOnlyEdgeTests()
    {
        // The loop covers the two layers themselves and each other as well. A single permitted
        // partner would be enough to bring their edges into the engine.
        for (var layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            Physics2D.IgnoreLayerCollision(Lonely, layer);
            Physics2D.IgnoreLayerCollision(AlsoLonely, layer);
        }
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AnIndexedEdgeIsFoundWhereAnEngineEdgeOnTheSameFallingBodyIsFound()
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        var indexed = Strut(new Vector2(0f, 5f), Lonely);
        var inEngine = Strut(new Vector2(20f, 5f), Ordinary);
        engine.StepFrames(2);
        // Makes sure the two struts really take different routes; otherwise the comparison below
        // would prove nothing.
        Assert.Empty(indexed.Fixtures);
        Assert.Single(inEngine.Fixtures);

        var hits = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            engine.StepFrames(1);
            // Taken anew each frame, so the paired probes hit the same spot relative to their
            // struts even if the two bodies drift apart slightly.
            var offset = inEngine.transform.position - indexed.transform.position;
            for (var i = 0; i < 40; i++)
            {
                // A grid of 8 by 5 points around the strut; i / 8 is integer division and gives
                // the row. For i = 11 the offset is (3 * 0.3 - 0.8, 1 * 0.13 - 0.3) = (0.1,
                // -0.17).
                var probe = LevelPoint(indexed) + new Vector2((i % 8 * 0.3f) - 0.8f, (i / 8 * 0.13f) - 0.3f);
                var indexedHit = Physics2D.OverlapCircle(probe, 0.1f, 1 << Lonely) == indexed;
                var engineHit = Physics2D.OverlapCircle(probe + new Vector2(offset.X, offset.Y), 0.1f, 1 << Ordinary) == inEngine;
                Assert.Equal(engineHit, indexedHit);
                hits += indexedHit ? 1 : 0;
            }
        }
        // Of the 1600 probes a fair share must hit and a fair share must miss, or equal answers
        // would mean little.
        Assert.InRange(hits, 100, 1500);
    }

    [Fact]
    public void AnIndexedEdgeLeavesQueriesWhenDisabledAndJoinsTheEngineWhenItsLayerStartsToCollide()
    {
        var edge = Strut(new Vector2(0f, 0f), Lonely);
        var body = edge.transform.parent!.gameObject.GetComponent<Rigidbody2D>()!;
        body.bodyType = RigidbodyType2D.Kinematic;
        // The strut runs from (0, 0) to (1, 0.08), so at x 0.5 it is about 0.04 above the probe,
        // just within 0.05.
        Assert.Same(edge, Physics2D.OverlapCircle(new Vector2(0.5f, 0f), 0.05f));

        edge.enabled = false;
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0.5f, 0f), 0.05f));
        edge.enabled = true;
        Assert.Same(edge, Physics2D.OverlapCircle(new Vector2(0.5f, 0f), 0.05f));

        // Moved while no query looked, then put on another layer: the new layer's queries see it where it is.
        body.position = new Vector2(0f, 3f);
        engine.StepFrames(1);
        edge.gameObject.layer = AlsoLonely;
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0.5f, 3f), 0.05f, 1 << Lonely));
        Assert.Same(edge, Physics2D.OverlapCircle(new Vector2(0.5f, 3f), 0.05f, 1 << AlsoLonely));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0.5f, 0f), 0.05f));
        edge.gameObject.layer = Lonely;

        // Layer 20 now has one partner, so the edge must leave the index and get a fixture, or the
        // engine could not report the ball.
        Physics2D.IgnoreLayerCollision(Lonely, 0, false);
        // Dropped 0.5 beside the carrying ball, whose radius and its own add up to 0.45, so it
        // passes the carrier and crosses just the strut.
        var ball = Ball("dropped", new Vector2(0.5f, 4f), "dynamic", radius: 0.2f, gravityScale: 1f);
        Physics2D.gravity = new Vector2(0f, -10f);
        engine.StepFrames(60);

        Assert.Single(edge.Fixtures);
        Assert.Contains("strut", ball.GetComponent<ContactRecorder>()!.Triggers);
    }

    /// <summary>
    /// A body's indexed edges wait for the next query of their own layer, however often other
    /// layers are queried meanwhile: a reshape and a ride on the moving body both show there.
    /// </summary>
    [Fact]
    public void AnIndexedEdgeReshapedAndCarriedWhileOtherLayersAreQueriedIsFoundWhereItNowIs()
    {
        var edge = Strut(new Vector2(0f, 0f), Lonely);
        var body = edge.transform.parent!.gameObject.GetComponent<Rigidbody2D>()!;
        body.bodyType = RigidbodyType2D.Kinematic;
        Assert.Same(edge, Physics2D.OverlapCircle(new Vector2(0.5f, 0f), 0.05f, 1 << Lonely));

        // At scale 0.2 this is an upright edge 1 long, centred at (0, 0.5).
        edge.points = [Vector2.Zero, new Vector2(0f, 5f)];
        // The result is dropped on purpose: the query is there to see whether looking at another
        // layer wrongly marks the waiting edge as up to date.
        Physics2D.OverlapCircle(new Vector2(0f, 0.8f), 0.05f, 1 << Ordinary);
        Assert.True(Vector2.Distance(new Vector2(0f, 0.5f), edge.bounds.center) < 1e-4f, $"reshaped edge's box centred at {edge.bounds.center}");
        Assert.Same(edge, Physics2D.OverlapCircle(new Vector2(0f, 0.8f), 0.05f, 1 << Lonely));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0.5f, 0f), 0.05f, 1 << Lonely));

        body.velocity = new Vector2(3f, 0f);
        for (var frame = 0; frame < 30; frame++)
        {
            engine.StepFrames(1);
            Physics2D.OverlapCircle(body.position, 1f, 1 << Ordinary);
        }
        Assert.True(body.position.X > 1f, $"the body did not move: {body.position}");
        Assert.Same(edge, Physics2D.OverlapCircle(body.position + new Vector2(0f, 0.8f), 0.05f, 1 << Lonely));
        // The old place must be empty too, or the index would hold a stale copy beside the new
        // one.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0f, 0.8f), 0.05f, 1 << Lonely));
    }

    /// <summary>A dynamic ball with a trigger edge one metre long as a child, scaled like the game's struts.</summary>
    private static EdgeCollider2D Strut(Vector2 at, int layer)
    {
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(at, 0f);
        var rb = ball.AddComponent<Rigidbody2D>();
        // Keeps the strut from tilting, so that a plain shift maps one strut onto the other and
        // the fixed probe points stay valid.
        rb.freezeRotation = true;
        ball.AddComponent<CircleCollider2D>().radius = 0.25f;
        var strut = new GameObject("strut") { layer = layer };
        strut.transform.SetParent(ball.transform, false);
        strut.transform.localScale = new Vector3(0.2f, 0.2f, 1f);
        var edge = strut.AddComponent<EdgeCollider2D>();
        edge.isTrigger = true;
        // The child's scale of 0.2 makes this (1, 0.08) in the world.
        edge.points = [Vector2.Zero, new Vector2(5f, 0.4f)];
        return edge;
    }

    private static Vector2 LevelPoint(EdgeCollider2D edge) => new(edge.transform.position.X, edge.transform.position.Y);
}
