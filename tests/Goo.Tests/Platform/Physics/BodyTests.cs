/*
 * Checks how Rigidbody2D keeps mass, gravity scale, pose and rotation while the engine steps. The
 * test cases build a small scene with the Ball and Box helpers, advance the engine, and compare
 * positions or speeds with values worked out by hand. The helpers are given no engine, so one must
 * exist before they are called; the field initializer sees to that. Gravity is a static setting,
 * which tests that depend on it set before they step.
 */
using System.Numerics;
using Goo.Platform;
using static Goo.Tests.Support.PhysicsScene;

namespace Goo.Tests.Platform.Physics;

public sealed class BodyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no bodies carry over from
    /// one case to the next.
    /// </summary>
    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public void Dispose() => engine.Dispose();

    /// <summary>Mass as the engine sees it: the speed an impulse of 1 gives.</summary>
    private static float MeasuredMass(Rigidbody2D rb)
    {
        // Starting from rest, the speed after the impulse is 1 / mass: a mass of 0.2 gives 5, and
        // 1 / 5 is 0.2 again. The body must be dynamic, since one that ignores impulses would stay
        // at speed 0 and yield infinity. The speed is cleared again so that measuring leaves the
        // body at rest.
        rb.velocity = Vector2.Zero;
        rb.AddForce(Vector2.UnitX, ForceMode2D.Impulse);
        var mass = 1f / rb.velocity.X;
        rb.velocity = Vector2.Zero;
        return mass;
    }

    /// <summary>
    /// The step lists end in "dynamic" because MeasuredMass can only read a body that answers to
    /// impulses.
    /// </summary>
    [Theory]
    [InlineData("kinematic,dynamic")]
    [InlineData("static,dynamic")]
    [InlineData("freeze,dynamic")]
    [InlineData("kinematic,mass0.3,dynamic")]
    [InlineData("childcollider,kinematic,dynamic")]
    [InlineData("radius,static,dynamic")]
    public void ExplicitMassSurvivesTypeAndColliderChanges(string steps)
    {
        var ball = Ball("ball", Vector2.Zero, "dynamic", radius: 0.25f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.mass = 0.2f;
        var expected = 0.2f;
        engine.StepFrames(1);
        foreach (var step in steps.Split(','))
        {
            switch (step)
            {
                case "freeze":
                    rb.freezeRotation = true;
                    break;
                case "mass0.3":
                    // Moves the expected value along with the mass, so the later type change must
                    // keep 0.3 and not go back to 0.2.
                    rb.mass = expected = 0.3f;
                    break;
                case "childcollider":
                    // Adds a second shape below the ball's body; its area must not add to the mass
                    // that was set.
                    var child = new GameObject("eye");
                    child.transform.SetParent(ball.transform, false);
                    child.AddComponent<CircleCollider2D>().isTrigger = true;
                    break;
                case "radius":
                    // Going from 0.25 to 1 makes the area 16 times larger, so a mass worked out
                    // from area would give itself away.
                    ball.GetComponent<CircleCollider2D>()!.radius = 1f;
                    break;
                default:
                    rb.bodyType = Enum.Parse<RigidbodyType2D>(step, ignoreCase: true);
                    break;
            }
            // Lets the change pass through the physics before the next one, so the changes are not
            // merged into one.
            engine.StepFrames(2);
        }

        Assert.Equal(expected, MeasuredMass(rb), 4);
    }

    [Fact]
    public void BodyWithOnlyAnEdgeStillHasItsMass()
    {
        // An edge has no area, so a density gives it no mass; the 0.5 can only come from the value
        // that was set. Going to kinematic and back checks that the value outlives the type
        // change.
        var go = new GameObject("stick");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        go.AddComponent<EdgeCollider2D>();
        rb.mass = 0.5f;
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.bodyType = RigidbodyType2D.Dynamic;
        engine.StepFrames(1);

        Assert.Equal(0.5f, MeasuredMass(rb), 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void GravityScaleScalesTheFall(float scale)
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        var ball = Ball("ball", Vector2.Zero, "dynamic", radius: 0.25f, gravityScale: scale);

        for (var i = 0; i < 50; i++)
        {
            engine.Step(0.02f);
        }

        // Semi-implicit Euler: after n steps the drop is g·dt²·n(n+1)/2.
        var expected = -10f * scale * 0.02f * 0.02f * 50 * 51 / 2f;
        // At scale 1 this is 10 × 0.0004 × 1275 = 5.1 down, where the exact ½·g·t² for one second
        // would be 5.0. Three decimals therefore also pin the integration order and one physics
        // step per call.
        Assert.Equal(expected, ball.Position2D().Y, 3);
    }

    [Fact]
    public void AGravityScaleChangedInFlightTakesEffectFromTheNextStep()
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        var ball = Ball("ball", Vector2.Zero, "dynamic", radius: 0.25f, gravityScale: 1f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        var velocity = 0f;
        var drop = 0f;

        // Speed carries over between the scales: it is -4 after the first 20 steps and -6 after
        // the next 20. At scale 0 the ball must keep falling at an even speed, not stop.
        foreach (var scale in new[] { 1f, 0.5f, 2f, 0f, 1f })
        {
            rb.gravityScale = scale;
            for (var i = 0; i < 20; i++)
            {
                engine.Step(0.02f);
                // Speed is updated before position, as in the engine; the other order would give a
                // smaller drop.
                velocity += -10f * scale * 0.02f;
                drop += velocity * 0.02f;
            }
            Assert.Equal(drop, ball.Position2D().Y, 3);
        }
    }

    [Theory]
    [InlineData("dynamic", 1.64f)]
    [InlineData("kinematic", 4f)]
    public void MovePositionCollidesOnTheWayUnlessKinematic(string kind, float expectedX)
    {
        // The wall's near face is at 2 - 0.1 = 1.9, so a ball of radius 0.25 is stopped with its
        // centre near 1.65. The kinematic one goes through and reaches the target at 4.
        Box("wall", new Vector2(2f, 0f), new Vector2(0.2f, 4f));
        var dragger = Ball("dragger", Vector2.Zero, kind, radius: 0.25f);
        dragger.AddComponent<MoveDriver>().Target = new Vector2(4f, 0f);

        engine.StepFrames(60);

        Assert.InRange(dragger.Position2D().X, expectedX - 0.03f, expectedX + 0.01f);
        // With the driver off nothing asks for a move any more, so the speed MovePosition gave the
        // body must be gone too.
        dragger.GetComponent<MoveDriver>()!.enabled = false;
        engine.StepFrames(2);
        Assert.Equal(0f, dragger.GetComponent<Rigidbody2D>()!.velocity.Length(), 3);
    }

    [Fact]
    public void TransformMovesTeleportAndStepsWriteThePoseBack()
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        var ball = Ball("ball", Vector2.Zero, "dynamic", radius: 0.25f, gravityScale: 1f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        engine.StepFrames(30);
        Assert.True(ball.Position2D().Y < -0.5f);
        Assert.Equal(rb.position, ball.Position2D());

        ball.transform.position = new Vector3(5f, 5f, 2f);
        // Read before any step: the body must already answer with the position given to the
        // transform.
        Assert.Equal(new Vector2(5f, 5f), rb.position);
        engine.Step(0.02f);

        Assert.Equal(5f, ball.Position2D().X, 4);
        // The teleport need not clear the fall speed; one step of 0.02 at up to 10 units a second
        // lowers the ball by at most 0.2.
        Assert.InRange(ball.Position2D().Y, 4.8f, 5f);
        // Physics is flat, so writing the pose back must leave the depth alone.
        Assert.Equal(2f, ball.transform.position.Z);
    }

    [Fact]
    public void FreezeRotationKeepsTheAngleWhileAFreeBodySpins()
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        // The tilted slope lets contact turn a round body. The balls start on it four units apart,
        // so they do not touch each other at the start.
        Box("slope", new Vector2(0f, -1f), new Vector2(20f, 1f)).transform.eulerAngles = new Vector3(0f, 0f, -20f);
        var frozen = Ball("frozen", new Vector2(-2f, 0.5f), "dynamic", radius: 0.25f, gravityScale: 1f);
        frozen.GetComponent<Rigidbody2D>()!.constraints = RigidbodyConstraints2D.FreezeRotation;
        var free = Ball("free", new Vector2(2f, -1f), "dynamic", radius: 0.25f, gravityScale: 1f);

        engine.StepFrames(60);

        Assert.Equal(0f, frozen.GetComponent<Rigidbody2D>()!.rotation, 3);
        Assert.NotEqual(0f, free.GetComponent<Rigidbody2D>()!.rotation);
    }

    [Fact]
    public void InactiveObjectsBodyTakesNoPart()
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        var ground = Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var ball = Ball("ball", new Vector2(0f, 1f), "dynamic", radius: 0.25f, gravityScale: 1f);
        // An active ground would hold the ball at 0.25; dropping below -1 shows that it fell
        // through.
        ground.SetActive(false);
        engine.StepFrames(60);
        Assert.True(ball.Position2D().Y < -1f);

        ball.SetActive(false);
        var y = ball.Position2D().Y;
        engine.StepFrames(30);
        // Compared without tolerance, as an inactive body must not move at all.
        Assert.Equal(y, ball.Position2D().Y);
    }

    [Fact]
    public void SameSceneAndCallsGiveTheSameState()
    {
        var first = RunPile();
        // The first engine has to go before the second is made, as RunPile works on the current
        // one. Dispose runs again when the test ends, so Engine must bear a second call.
        engine.Dispose();
        using var again = new Engine(new EngineOptions { Seed = 1 });
        var second = RunPile();

        // Compares the positions exactly, one by one; the smallest drift between the two runs
        // fails.
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Drops three rows of four balls. Their spacing of 0.45 is less than the diameter of 0.5, so
    /// neighbours overlap from the start and the solver has much to do. The joint ties ball 0 at
    /// (-0.7, 1) to ball 5 at (-0.25, 1.6), across two rows.
    /// </summary>
    private static List<Vector2> RunPile()
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var balls = new List<GameObject>();
        for (var i = 0; i < 12; i++)
        {
            balls.Add(Ball($"b{i}", new Vector2((i % 4 * 0.45f) - 0.7f, 1f + (i / 4 * 0.6f)), "dynamic", radius: 0.25f, gravityScale: 1f));
        }
        var joint = balls[0].AddComponent<DistanceJoint2D>();
        joint.connectedBody = balls[5].GetComponent<Rigidbody2D>();
        // Steps the current engine because a static method cannot reach the field, and the second
        // run uses another engine.
        Engine.Current.StepFrames(240);
        return balls.Select(b => b.Position2D()).ToList();
    }

    private sealed class MoveDriver : Component
    {
        public Vector2 Target { get; set; }

        /// <summary>
        /// Asks again on each fixed step, so a ball held by the wall keeps pushing against it.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<Rigidbody2D>()!.MovePosition(Target);
    }
}
