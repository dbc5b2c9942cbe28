using System.Numerics;
using Goo.Platform;
using static Goo.Tests.Support.PhysicsScene;

namespace Goo.Tests.Platform.Physics;

/// <summary>
/// The physics sync visits only what moved or changed: every way game code can move or reshape a
/// collider must still reach the engine by the next query or step, also while the bodies around it
/// write their own poses back every step.
/// </summary>
public sealed class PhysicsSyncTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public PhysicsSyncTests() => Physics2D.gravity = new Vector2(0f, -10f);

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData("child moved on its falling body")]
    [InlineData("collider without a body moved")]
    [InlineData("plain parent of a body moved")]
    [InlineData("falling body's object scaled")]
    public void AColliderMovedOrReshapedByGameCodeIsFoundWhereItNowIs(string change)
    {
        var body = Ball("Body", new Vector2(0f, 0f), "dynamic", trigger: true, radius: 0.2f, gravityScale: 1f);
        var child = new GameObject("Child");
        child.transform.SetParent(body.transform, worldPositionStays: false);
        child.AddComponent<CircleCollider2D>().radius = 0.2f;
        var loose = Ball("Loose", new Vector2(20f, 0f), "none", trigger: true, radius: 0.2f);
        var holder = new GameObject("Holder");
        var held = Ball("Held", new Vector2(40f, 0f), "dynamic", trigger: true, radius: 0.2f);
        held.transform.SetParent(holder.transform);
        engine.StepFrames(10);

        var (moved, expected) = change switch
        {
            "child moved on its falling body" => Move(child, child.transform.position + new Vector3(3f, 0f, 0f)),
            "collider without a body moved" => Move(loose, new Vector3(25f, 4f, 0f)),
            "plain parent of a body moved" => MoveParent(holder, held, new Vector3(0f, 6f, 0f)),
            _ => Scale(body),
        };

        foreach (var step in new[] { "before the step", "after a step" })
        {
            var hits = Physics2D.OverlapCircleAll(expected, 0.05f);
            Assert.True(hits.Any(h => h.gameObject == moved), $"{change}: not found at {expected} {step}");
            engine.StepFrames(1);
            expected = moved == body ? body.Position2D() : moved.Position2D();
        }
    }

    [Fact]
    public void ABodyUnderAFallingBodyFollowsItAndAHandMoveStillTeleportsIt()
    {
        var parent = Ball("Parent", new Vector2(0f, 0f), "dynamic", trigger: true, gravityScale: 1f);
        var nested = Ball("Nested", new Vector2(0f, 2f), "kinematic", trigger: true);
        nested.transform.SetParent(parent.transform);
        var rb = nested.GetComponent<Rigidbody2D>()!;

        engine.StepFrames(30);
        Assert.True(parent.Position2D().Y < -0.5f);
        Assert.Equal(nested.Position2D().Y, rb.position.Y, 4);
        Assert.Equal(parent.Position2D().Y + 2f, rb.position.Y, 2);

        nested.transform.position = new Vector3(9f, 9f, 0f);
        Assert.Equal(new Vector2(9f, 9f), rb.position);
    }

    /// <summary>
    /// A body's write-back skips the objects below it when only its own colliders watch there; a
    /// nested body must still hear of each move, however it came to be below, and whatever else
    /// the moving body carries.
    /// </summary>
    [Theory]
    [InlineData("nested from the start")]
    [InlineData("moved under it while it falls")]
    [InlineData("beside a collider of its own below")]
    public void ABodyNestedUnderAFallingBodyFollowsItHoweverItCameThere(string how)
    {
        var parent = Ball("Parent", new Vector2(0f, 0f), "dynamic", trigger: true, gravityScale: 1f);
        var nested = Ball("Nested", new Vector2(0f, 2f), "kinematic", trigger: true);
        var rb = nested.GetComponent<Rigidbody2D>()!;
        if (how == "beside a collider of its own below")
        {
            var part = new GameObject("Part");
            part.transform.SetParent(parent.transform, worldPositionStays: false);
            part.AddComponent<CircleCollider2D>().radius = 0.1f;
        }
        if (how != "moved under it while it falls")
        {
            nested.transform.SetParent(parent.transform);
        }
        engine.StepFrames(10);
        if (how == "moved under it while it falls")
        {
            nested.transform.SetParent(parent.transform);
        }
        var offset = nested.Position2D() - parent.Position2D();

        engine.StepFrames(20);

        Assert.True(parent.Position2D().Y < -0.5f, $"{how}: the parent did not fall");
        var expected = parent.Position2D() + offset;
        // The query first: reading the body's position would bring it up to date by itself.
        Assert.True(Physics2D.OverlapCircleAll(expected, 0.05f).Any(h => h.gameObject == nested), $"{how}: queries do not find it where it is");
        Assert.True(Vector2.Distance(expected, rb.position) < 0.05f, $"{how}: the nested body is at {rb.position}, its object at {nested.Position2D()}, expected {expected}");
    }

    private static (GameObject, Vector2) Move(GameObject go, Vector3 to)
    {
        go.transform.position = to;
        return (go, new Vector2(to.X, to.Y));
    }

    private static (GameObject, Vector2) MoveParent(GameObject parent, GameObject held, Vector3 by)
    {
        parent.transform.position += by;
        return (held, held.Position2D());
    }

    private static (GameObject, Vector2) Scale(GameObject body)
    {
        // Three times as large: a probe 0.5 off the centre lies inside the 0.6 radius only after the reshape.
        body.transform.localScale = new Vector3(3f, 3f, 1f);
        return (body, body.Position2D() + new Vector2(0.5f, 0f));
    }
}
