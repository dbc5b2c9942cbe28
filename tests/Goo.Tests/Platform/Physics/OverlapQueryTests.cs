/*
 * Checks the circle queries of Physics2D and the point test and bounds of single colliders. Make
 * builds one object per named shape, without a rigidbody, and the tests probe around it. Together
 * they pin down the exact geometry, the order of results, the layer mask, and that changes made by
 * game code show in the next query without a step in between.
 */
using System.Numerics;
using Goo.Platform;
using static Goo.Tests.Support.PhysicsScene;

namespace Goo.Tests.Platform.Physics;

public sealed class OverlapQueryTests : IDisposable
{
    private const int QueryLayer = 29;

    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public OverlapQueryTests()
    {
        LayerMask.SetLayerName(QueryLayer, "QueryTestLayer");
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The shape's name also becomes the object's name, which the tests that compare names rely on.
    /// An unknown name gives an object without a collider.
    /// </summary>
    private static GameObject Make(string shape, Vector2 at)
    {
        var go = new GameObject(shape);
        go.transform.position = new Vector3(at, 0f);
        switch (shape)
        {
            case "circle":
                go.AddComponent<CircleCollider2D>().radius = 0.5f;
                break;
            case "trigger":
                var trigger = go.AddComponent<CircleCollider2D>();
                trigger.radius = 0.5f;
                trigger.isTrigger = true;
                break;
            case "box":
                go.AddComponent<BoxCollider2D>().size = Vector2.One;
                break;
            case "polygon":
                // An L shape: concave, so it is split into convex parts.
                go.AddComponent<PolygonCollider2D>().points = new[]
                {
                    new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0f),
                    new Vector2(0f, 0f), new Vector2(0f, 0.5f), new Vector2(-0.5f, 0.5f),
                };
                break;
            case "edge":
                go.AddComponent<EdgeCollider2D>().SetPoints(new[] { new Vector2(-0.5f, 0f), new Vector2(0.5f, 0f) });
                break;
            case "scaled":
                // Scale 2 turns the radius of 0.5 into 1 in the world, so this case fails if
                // queries ignore the transform's scale.
                go.transform.localScale = new Vector3(2f, 2f, 1f);
                go.AddComponent<CircleCollider2D>().radius = 0.5f;
                break;
        }
        return go;
    }

    /// <summary>
    /// Rows come in pairs around the true gap. The circle's edge is 1.4 - 0.5 = 0.9 away, so 0.85
    /// misses and 0.95 hits. The box corner is about 0.707 from (1, 1), so 0.6 misses although the
    /// bounding boxes overlap. The polygon probe sits in the notch of the L, 0.3 from both inner
    /// sides, which a filled-in hull would get wrong.
    /// </summary>
    [Theory]
    [InlineData("circle", 1.4f, 0f, 0.85f, false)]
    [InlineData("circle", 1.4f, 0f, 0.95f, true)]
    [InlineData("trigger", 1.4f, 0f, 0.95f, true)]
    [InlineData("box", 1f, 1f, 0.6f, false)]
    [InlineData("box", 1f, 1f, 0.75f, true)]
    [InlineData("polygon", 0.3f, 0.3f, 0.2f, false)]
    [InlineData("polygon", 0.3f, 0.3f, 0.35f, true)]
    [InlineData("edge", 0f, 0.3f, 0.25f, false)]
    [InlineData("edge", 0f, 0.3f, 0.35f, true)]
    [InlineData("scaled", 1.9f, 0f, 0.85f, false)]
    [InlineData("scaled", 1.9f, 0f, 0.95f, true)]
    public void QueryTestsTheExactShape(string shape, float x, float y, float radius, bool expectHit)
    {
        var target = Make(shape, Vector2.Zero);

        var hit = Physics2D.OverlapCircle(new Vector2(x, y), radius);

        Assert.Equal(expectHit ? target.GetComponent<Collider2D>() : null, hit);
    }

    [Fact]
    public void ResultsComeOldestFirstWhateverTheirPlace()
    {
        var made = new List<Collider2D>();
        // The places are shuffled so that neither x order nor distance matches the order of
        // creation: the third circle is nearest to the centre, yet the first must lead. All six
        // lie within reach of the query.
        foreach (var x in new[] { 0.9f, -0.8f, 0.1f, 0.5f, -0.3f, 0.7f })
        {
            made.Add(Make("circle", new Vector2(x, x * 0.5f)).GetComponent<Collider2D>()!);
        }
        engine.StepFrames(1);

        Assert.Equal(made, Physics2D.OverlapCircleAll(Vector2.Zero, 1f));
        Assert.Same(made[0], Physics2D.OverlapCircle(Vector2.Zero, 1f));
        // Room for four of the six hits: the array takes the oldest four, and the return value
        // counts what was written, not what was found.
        var results = new Collider2D[4];
        Assert.Equal(4, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 1f, results));
        Assert.Equal(made.Take(4), results);
    }

    [Fact]
    public void MaskSelectsLayersAndTheDefaultLeavesOutIgnoreRaycast()
    {
        var plain = Make("circle", Vector2.Zero);
        var ignored = Make("circle", Vector2.Zero);
        ignored.layer = LayerMask.NameToLayer("Ignore Raycast");
        var tagged = Make("circle", Vector2.Zero);
        tagged.layer = QueryLayer;

        // Without a mask the query skips the Ignore Raycast layer but still finds the custom one;
        // AllLayers below brings the skipped circle back.
        Assert.Equal(new[] { plain, tagged }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.2f).Select(c => c.gameObject));
        Assert.Equal(new[] { tagged }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.2f, LayerMask.GetMask("QueryTestLayer")).Select(c => c.gameObject));
        Assert.Equal(3, Physics2D.OverlapCircleAll(Vector2.Zero, 0.2f, Physics2D.AllLayers).Length);
    }

    [Fact]
    public void DisabledAndInactiveCollidersAreLeftOutAndMovesCountAtOnce()
    {
        var disabled = Make("circle", Vector2.Zero);
        disabled.GetComponent<Collider2D>()!.enabled = false;
        Make("circle", Vector2.Zero).SetActive(false);
        var mover = Make("box", new Vector2(10f, 10f));
        var child = new GameObject("child");
        child.transform.SetParent(mover.transform, false);
        child.transform.localPosition = new Vector3(1f, 0f, 0f);
        child.AddComponent<CircleCollider2D>().radius = 0.1f;
        engine.StepFrames(1);

        // The child sits 1 to the right of its parent, so this puts it at the origin, while the
        // box itself spans -1.5 to -0.5 and stays outside the probe. No step follows, so the query
        // has to pick up the move itself, through the parent.
        mover.transform.position = new Vector3(-1f, 0f, 0f);

        Assert.Equal(new[] { "child" }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.2f).Select(c => c.name));
        disabled.GetComponent<Collider2D>()!.enabled = true;
        // The circle comes first although it was enabled last: order follows age, not the moment
        // of enabling. The inactive circle stays out.
        Assert.Equal(new[] { "circle", "child" }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.2f).Select(c => c.name));
    }

    [Fact]
    public void ColliderPointTestAndBoundsFollowTheShape()
    {
        var box = Make("box", new Vector2(2f, 0f)).GetComponent<Collider2D>()!;
        var edge = Make("edge", Vector2.Zero).GetComponent<Collider2D>()!;

        Assert.True(box.OverlapPoint(new Vector2(2.4f, 0.4f)));
        Assert.False(box.OverlapPoint(new Vector2(2.6f, 0f)));
        // An edge encloses no area, so even a point lying on it is not inside.
        Assert.False(edge.OverlapPoint(Vector2.Zero));
        Assert.Equal(new Vector2(2f, 0f), box.bounds.center);
        // The half size is 0.5; the upper limit leaves room for a thin margin around the shape.
        Assert.InRange(box.bounds.extents.X, 0.5f, 0.52f);
    }
}
