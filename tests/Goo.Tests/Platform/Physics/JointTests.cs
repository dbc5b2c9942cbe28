/*
 * Checks how DistanceJoint2D holds, limits, breaks off and anchors bodies. The tests build small
 * scenes of balls, tie them together through Join or to a bare world point, step the engine frame
 * by frame, and then read positions, the joint's state, the contact recorders or the captured log.
 * Gravity is set through the static Physics2D before the bodies are made, where a test needs a
 * pull on the joint.
 */
using System.Numerics;
using Goo.Platform;
using static Goo.Tests.Support.PhysicsScene;

namespace Goo.Tests.Platform.Physics;

public sealed class JointTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { Seed = 1 });
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// Sets no length, so the joint has to take it from where the two bodies stand; both must be
    /// placed before the engine steps.
    /// </summary>
    private static DistanceJoint2D Join(GameObject from, GameObject to)
    {
        var joint = from.AddComponent<DistanceJoint2D>();
        joint.connectedBody = to.GetComponent<Rigidbody2D>();
        return joint;
    }

    /// <summary>
    /// The ball starts 2 below the anchor. The rows throw it away from the anchor, straight at it,
    /// and sideways into a swing, so both stretching and shortening are resisted.
    /// </summary>
    [Theory]
    [InlineData(0f, -20f)]
    [InlineData(0f, 20f)]
    [InlineData(15f, 0f)]
    public void JointHoldsItsMeasuredLengthBothWays(float vx, float vy)
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        var anchor = Ball("anchor", Vector2.Zero, "static", radius: 0.25f);
        var ball = Ball("ball", new Vector2(0f, -2f), "dynamic", radius: 0.25f, gravityScale: 1f);
        var joint = Join(ball, anchor);
        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(vx, vy);

        // Measuring after every frame catches a brief stretch that a single check at the end would
        // miss.
        for (var i = 0; i < 60; i++)
        {
            engine.StepFrames(1);
            Assert.Equal(2f, Vector2.Distance(anchor.Position2D(), ball.Position2D()), 2);
        }

        Assert.Equal(2f, joint.distance, 4);
        // The radii add up to 0.5, so a held length of 2 keeps the surfaces apart even when the
        // ball is thrown at the anchor.
        Assert.Empty(anchor.GetComponent<ContactRecorder>()!.Collisions);
    }

    [Fact]
    public void RopeOnlyLimitsTheMaximum()
    {
        var anchor = Ball("anchor", Vector2.Zero, "static", radius: 0.1f);
        var ball = Ball("ball", new Vector2(0f, -2f), "dynamic", radius: 0.1f);
        var joint = Join(ball, anchor);
        joint.maxDistanceOnly = true;
        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0f, 3f);

        engine.StepFrames(20);

        // The ball moves inward from a distance of 2. Getting below 1.5 shows that the joint gave
        // way, which the two-way joint of the test above would not do.
        Assert.True(Vector2.Distance(anchor.Position2D(), ball.Position2D()) < 1.5f);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void JoinedBodiesCollideOnlyWhenAsked(bool enableCollision, int collisions)
    {
        var a = Ball("a", Vector2.Zero, "dynamic");
        var b = Ball("b", new Vector2(0.6f, 0f), "dynamic");
        var joint = Join(a, b);
        joint.enableCollision = enableCollision;

        engine.StepFrames(10);

        Assert.Equal(collisions, a.GetComponent<ContactRecorder>()!.Collisions.Count);
        // The length holds in both rows, so the contact may be reported but must not push the pair
        // apart.
        Assert.Equal(0.6f, Vector2.Distance(a.Position2D(), b.Position2D()), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void JointDestroyedInsideAContactHookLetsTheBodyFall(bool triggerZone)
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        var anchor = Ball("anchor", Vector2.Zero, "static", radius: 0.1f);
        var ball = Ball("ball", new Vector2(0f, -1f), "dynamic", gravityScale: 1f);
        var joint = Join(ball, anchor);
        // The hook destroys the joint from within the contact callback. It is set while the ball
        // still hangs clear, so it first fires when the zone appears beside it; the two rows go
        // through the trigger and the solid callback.
        ball.GetComponent<ContactRecorder>()!.OnAnyContact = () => EngineObject.Destroy(joint);
        engine.StepFrames(10);

        Box("zone", new Vector2(0.6f, -1f), new Vector2(0.4f, 0.4f), triggerZone);
        engine.StepFrames(2);
        Assert.False(joint.IsAlive());
        engine.StepFrames(60);

        // The joint would keep the ball within 1 of the anchor, so a height below -3 is out of
        // reach unless it is really gone.
        Assert.True(ball.Position2D().Y < -3f, $"ball at {ball.Position2D()}");
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("anchor")]
    [InlineData("ball")]
    public void DestroyingEitherBodyTakesTheJointWithIt(string doomed)
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        var anchor = Ball("anchor", Vector2.Zero, "kinematic", radius: 0.1f);
        var ball = Ball("ball", new Vector2(0f, -1f), "dynamic", gravityScale: 1f);
        var joint = Join(ball, anchor);
        engine.StepFrames(5);

        EngineObject.Destroy(doomed == "anchor" ? anchor : ball);
        // One frame passes between the call to Destroy and the check that the joint went with its
        // body.
        engine.StepFrames(1);
        Assert.False(joint.IsAlive());
        engine.StepFrames(30);

        // With the ball destroyed there is nothing left to measure; that row checks just that
        // stepping on stays free of warnings and errors.
        if (doomed == "anchor")
        {
            Assert.True(ball.Position2D().Y < -2f, $"ball at {ball.Position2D()}");
        }
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void JointWithoutConnectedBodyHoldsOnToAWorldPoint()
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        var ball = Ball("ball", new Vector2(1f, 1f), "dynamic", gravityScale: 1f);
        var joint = ball.AddComponent<DistanceJoint2D>();
        // With no connected body this anchor is read as a world point. It lies 2 straight above
        // the ball, so the measured length is 2 and gravity pulls along the joint without starting
        // a swing.
        joint.connectedAnchor = new Vector2(1f, 3f);

        engine.StepFrames(60);

        Assert.Equal(2f, joint.distance, 3);
        Assert.Equal(2f, Vector2.Distance(new Vector2(1f, 3f), ball.Position2D()), 2);
    }
}
