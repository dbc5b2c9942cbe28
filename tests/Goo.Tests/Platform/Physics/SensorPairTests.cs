/*
 * Checks trigger events between still or script-moved triggers and dynamic balls, while making
 * sure that no engine contact exists for such pairs. The tests move, retype or relayer one side,
 * step, and compare the names in both objects' ContactRecorders, where one entry stands for one
 * enter. StepAndCountEngineContactsOfStillTriggers watches the engine's own contact list during
 * the steps, and the tests keep the highest count seen, so a contact that lasts for a single step
 * is caught as well.
 */
using System.Numerics;
using Goo.Platform;
using nkast.Aether.Physics2D.Dynamics;
using static Goo.Tests.Support.PhysicsScene;

namespace Goo.Tests.Platform.Physics;

/// <summary>Triggers on kinematic and static bodies meeting dynamic bodies: found by the layer, not kept as engine contacts.</summary>
public sealed class SensorPairTests : IDisposable
{
    private const int WalkerLayer = 29;
    private const int StructureLayer = 28;

    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public void Dispose() => engine.Dispose();

    /// <summary>Steps one frame; returns the engine contacts in which a trigger sits on a kinematic or static body, once a step ran.</summary>
    private int StepAndCountEngineContactsOfStillTriggers()
    {
        // A frame need not run a physics step. Comparing the step count before and after tells
        // whether the contact list was renewed; if not, the frame counts as 0.
        var steps = engine.Physics.StepCount;
        engine.StepFrames(1);
        return engine.Physics.StepCount == steps ? 0 : EngineContactsOfStillTriggers();
    }

    private int EngineContactsOfStillTriggers()
    {
        var count = 0;
        // The list is a ring whose head is a marker and not a contact, so the walk starts behind
        // it and ends on reaching it again.
        var head = engine.Physics.World.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (IsStillTrigger(c.FixtureA) || IsStillTrigger(c.FixtureB))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Dynamic triggers are left out, because their contacts may live in the engine.
    /// </summary>
    private static bool IsStillTrigger(Fixture f) => f.IsSensor && f.Body.BodyType != BodyType.Dynamic;

    [Fact]
    public void WalkerGoingOverDynamicBallsAndBackEntersEachOncePerPassOnBothSides()
    {
        var balls = new[] { 0f, 1.5f, 3f }.Select((x, i) => Ball($"ball{i}", new Vector2(x, 0f), "dynamic", radius: 0.25f)).ToArray();
        var walker = Ball("walker", new Vector2(-1.5f, 0f), "kinematic", trigger: true, radius: 0.25f);
        var maxContacts = 0;

        for (var i = 0; i <= 180; i++)
        {
            // Goes from -1.5 to 3.9 in 90 steps of 0.06 and back again. Walker and ball touch
            // within 0.5, and the balls are 1.5 apart, so the walker leaves one before it meets
            // the next; at 3.9 it is 0.9 past the last ball, which therefore counts as entered
            // again on the way back.
            var x = i <= 90 ? -1.5f + (i * 0.06f) : 3.9f - ((i - 90) * 0.06f);
            walker.transform.position = new Vector3(x, 0f, 0f);
            maxContacts = Math.Max(maxContacts, StepAndCountEngineContactsOfStillTriggers());
        }

        Assert.Equal(new[] { "ball0", "ball1", "ball2", "ball2", "ball1", "ball0" }, walker.GetComponent<ContactRecorder>()!.Triggers);
        foreach (var ball in balls)
        {
            Assert.Equal(new[] { "walker", "walker" }, ball.GetComponent<ContactRecorder>()!.Triggers);
            // A trigger reports the overlap but must not push.
            Assert.Equal(Vector2.Zero, ball.GetComponent<Rigidbody2D>()!.velocity);
        }
        Assert.Equal(0, maxContacts);
    }

    [Fact]
    public void StaticZoneAroundAFallingBallEntersOnceWithoutAnEngineContact()
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        // The zone spans y -0.5 to 0.5, so the ball starts above it, spends several steps inside
        // and leaves below; staying inside must not repeat the enter.
        var zone = Box("water", new Vector2(0f, 0f), new Vector2(4f, 1f), trigger: true);
        var ball = Ball("ball", new Vector2(0f, 3f), "dynamic", radius: 0.25f, gravityScale: 1f);
        var maxContacts = 0;

        for (var i = 0; i < 90; i++)
        {
            maxContacts = Math.Max(maxContacts, StepAndCountEngineContactsOfStillTriggers());
        }

        Assert.True(ball.Position2D().Y < -2f, $"ball at {ball.Position2D()}");
        Assert.Equal(new[] { "water" }, ball.GetComponent<ContactRecorder>()!.Triggers);
        Assert.Equal(new[] { "ball" }, zone.GetComponent<ContactRecorder>()!.Triggers);
        Assert.Equal(0, maxContacts);
    }

    [Fact]
    public void KinematicTriggerTurnedSolidPushesTheBallItOverlaps()
    {
        // The centres are 0.4 apart and the radii add up to 0.5, so the two overlap by 0.1 from
        // the start.
        var ball = Ball("ball", new Vector2(0.4f, 0f), "dynamic", radius: 0.25f);
        var walker = Ball("walker", Vector2.Zero, "kinematic", trigger: true, radius: 0.25f);
        engine.StepFrames(5);
        Assert.Equal(new[] { "ball" }, walker.GetComponent<ContactRecorder>()!.Triggers);
        Assert.Equal(0.4f, ball.Position2D().X, 5);

        // The same overlap now has to become a solid contact although neither body moved. The ball
        // must be pushed out to about 0.5; the check at 0.49 allows for the small overlap the
        // solver leaves.
        walker.GetComponent<CircleCollider2D>()!.isTrigger = false;
        engine.StepFrames(10);

        Assert.True(ball.Position2D().X > 0.49f, $"ball at {ball.Position2D()}");
        Assert.Single(ball.GetComponent<ContactRecorder>()!.Collisions);
        Assert.Single(walker.GetComponent<ContactRecorder>()!.Collisions);
        // Still the one enter from before: turning solid must not add another trigger event.
        Assert.Single(walker.GetComponent<ContactRecorder>()!.Triggers);
    }

    [Fact]
    public void SolidPlatformTurnedTriggerLetsTheBallFallThroughAndEntersOnce()
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        var platform = new GameObject("platform");
        platform.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var box = platform.AddComponent<BoxCollider2D>();
        box.size = new Vector2(4f, 0.5f);
        platform.AddComponent<ContactRecorder>();
        var ball = Ball("ball", new Vector2(0f, 0.6f), "dynamic", radius: 0.25f, gravityScale: 1f);
        engine.StepFrames(60);
        Assert.Single(ball.GetComponent<ContactRecorder>()!.Collisions);
        // The platform's top is at 0.25, so a ball of radius 0.25 rests with its centre at about
        // 0.5.
        Assert.InRange(ball.Position2D().Y, 0.49f, 0.52f);

        // The resting contact has to give way to a trigger pair: the ball falls through, and both
        // sides record one enter although they were already touching.
        box.isTrigger = true;
        var maxContacts = 0;
        for (var i = 0; i < 60; i++)
        {
            maxContacts = Math.Max(maxContacts, StepAndCountEngineContactsOfStillTriggers());
        }

        Assert.True(ball.Position2D().Y < -1f, $"ball at {ball.Position2D()}");
        Assert.Equal(new[] { "platform" }, ball.GetComponent<ContactRecorder>()!.Triggers);
        Assert.Equal(new[] { "ball" }, platform.GetComponent<ContactRecorder>()!.Triggers);
        Assert.Equal(0, maxContacts);
    }

    [Theory]
    [InlineData("static")]
    [InlineData("kinematic")]
    public void WalkerRetypedWhileOverABallDoesNotEnterAgain(string type)
    {
        var ball = Ball("ball", new Vector2(0.4f, 0f), "dynamic", radius: 0.25f);
        // Starts out dynamic, so each retyping below moves the pair between the two ways of
        // tracking it. The overlap must be carried across in both directions, or it would show up
        // as a fresh enter.
        var walker = Ball("walker", Vector2.Zero, "dynamic", trigger: true, radius: 0.25f);
        var rb = walker.GetComponent<Rigidbody2D>()!;
        engine.StepFrames(5);
        Assert.Single(walker.GetComponent<ContactRecorder>()!.Triggers);

        rb.bodyType = Enum.Parse<RigidbodyType2D>(type, ignoreCase: true);
        engine.StepFrames(5);
        rb.bodyType = RigidbodyType2D.Dynamic;
        engine.StepFrames(5);
        rb.bodyType = Enum.Parse<RigidbodyType2D>(type, ignoreCase: true);
        engine.StepFrames(5);

        Assert.Single(walker.GetComponent<ContactRecorder>()!.Triggers);
        Assert.Single(ball.GetComponent<ContactRecorder>()!.Triggers);
        Assert.Equal(0, EngineContactsOfStillTriggers());

        // Three units away ends the overlap, and the steps in between let that register. Coming
        // back is then a true second enter, which shows that the carried overlap was not stuck.
        walker.transform.position = new Vector3(-3f, 0f, 0f);
        engine.StepFrames(2);
        walker.transform.position = Vector3.Zero;
        engine.StepFrames(2);
        Assert.Equal(2, ball.GetComponent<ContactRecorder>()!.Triggers.Count);
    }

    [Fact]
    public void LayerChangesDecideWhetherAWalkerMeetsTheStructure()
    {
        LayerMask.SetLayerName(WalkerLayer, "SensorTestWalker");
        LayerMask.SetLayerName(StructureLayer, "SensorTestStructure");
        Physics2D.IgnoreLayerCollision(WalkerLayer, StructureLayer);
        var ball = Ball("ball", new Vector2(0.4f, 0f), "dynamic", radius: 0.25f);
        ball.layer = StructureLayer;
        var walker = Ball("walker", Vector2.Zero, "kinematic", trigger: true, radius: 0.25f);
        walker.layer = WalkerLayer;
        engine.StepFrames(5);
        Assert.Empty(walker.GetComponent<ContactRecorder>()!.Triggers);

        // Neither body moves, so the change in the matrix alone must make the standing overlap
        // count.
        Physics2D.IgnoreLayerCollision(WalkerLayer, StructureLayer, false);
        engine.StepFrames(5);
        Assert.Equal(new[] { "ball" }, walker.GetComponent<ContactRecorder>()!.Triggers);

        // Ignoring the pair again ends the overlap. After the steps below, layer 0 lets the walker
        // meet the ball once more, which gives the second enter on both sides.
        Physics2D.IgnoreLayerCollision(WalkerLayer, StructureLayer);
        engine.StepFrames(5);
        walker.layer = 0;
        engine.StepFrames(5);

        Assert.Equal(new[] { "ball", "ball" }, walker.GetComponent<ContactRecorder>()!.Triggers);
        Assert.Equal(new[] { "walker", "walker" }, ball.GetComponent<ContactRecorder>()!.Triggers);
    }

    [Fact]
    public void WalkerStandingOnASleepingBallKeepsItsOverlapAndTheBallStaysAsleep()
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var ball = Ball("ball", new Vector2(0f, 0.25f), "dynamic", radius: 0.25f, gravityScale: 1f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        engine.StepFrames(120);
        // The rest depends on this: the ball lies on the ground at y 0.25 and must have fallen
        // asleep before the walker arrives.
        Assert.False(rb.IsAwake());

        // About 0.3 from the ball's centre, well inside the 0.5 at which they touch.
        var walker = Ball("walker", new Vector2(0.3f, 0.3f), "kinematic", trigger: true, radius: 0.25f);
        engine.StepFrames(120);

        // Finding the overlap must not wake the ball, and its sleep must neither hide the overlap
        // nor end and restart it over the 120 frames.
        Assert.False(rb.IsAwake());
        Assert.Equal(new[] { "ball" }, walker.GetComponent<ContactRecorder>()!.Triggers);
        Assert.Equal(new[] { "walker" }, ball.GetComponent<ContactRecorder>()!.Triggers);
    }
}
