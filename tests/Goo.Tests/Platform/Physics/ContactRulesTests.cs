/*
 * Pins down which pairs of colliders report a trigger or a collision, how often, and what the
 * event carries. Ball and Box place objects with a ContactRecorder on them; the engine steps, and
 * the tests read the recorders' Triggers and Collisions lists. The lists only grow during a test,
 * so an exact count also proves that no event came twice. Body type changes, sleep, child
 * colliders and moves through the transform are then tried against the same rules.
 */
using System.Numerics;
using Goo.Platform;
using static Goo.Tests.Support.PhysicsScene;

namespace Goo.Tests.Platform.Physics;

public sealed class ContactRulesTests : IDisposable
{
    /// <summary>
    /// The words are handed to Ball as they are; "none" is a collider without a body, which
    /// IsStatic counts as static.
    /// </summary>
    private static readonly string[] Kinds = { "dynamic", "kinematic", "static", "none" };

    private readonly Engine engine = new(new EngineOptions { Seed = 1 });

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Gives 4 × 2 × 4 × 2 = 64 cases. Pairs come in both orders, so a rule that depends on which
    /// object was made first would show.
    /// </summary>
    public static TheoryData<string, bool, string, bool> EveryPair()
    {
        var data = new TheoryData<string, bool, string, bool>();
        foreach (var kindA in Kinds)
        {
            foreach (var kindB in Kinds)
            {
                foreach (var triggerA in new[] { false, true })
                {
                    foreach (var triggerB in new[] { false, true })
                    {
                        data.Add(kindA, triggerA, kindB, triggerB);
                    }
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryPair))]
    public void OverlappingPairFiresTheEventsOfTheContactRulesOnceOnBothSides(string kindA, bool triggerA, string kindB, bool triggerB)
    {
        var a = Ball("a", Vector2.Zero, kindA, triggerA);
        // The pair must overlap from the start, so the two radii have to add up to more than 0.8.
        var b = Ball("b", new Vector2(0.8f, 0f), kindB, triggerB);

        engine.StepFrames(15);

        // A trigger event needs a trigger on either side and one body that is not static; a
        // collision needs two solid colliders and one dynamic body. A solid kinematic ball on a
        // static one thus gives neither, while making either of them a trigger gives one trigger
        // event on both sides.
        var anyTrigger = triggerA || triggerB;
        var anyMoving = !IsStatic(kindA) || !IsStatic(kindB);
        var anyDynamic = kindA == "dynamic" || kindB == "dynamic";
        var expectTrigger = anyTrigger && anyMoving ? 1 : 0;
        var expectCollision = !anyTrigger && anyDynamic ? 1 : 0;
        var recA = a.GetComponent<ContactRecorder>()!;
        var recB = b.GetComponent<ContactRecorder>()!;
        // Repeat with a count of 0 is an empty list, so the same line checks the name when an
        // event is due and silence when none is.
        Assert.Equal(Enumerable.Repeat("b", expectTrigger), recA.Triggers);
        Assert.Equal(Enumerable.Repeat("a", expectTrigger), recB.Triggers);
        Assert.Equal(expectCollision, recA.Collisions.Count);
        Assert.Equal(expectCollision, recB.Collisions.Count);
        if (expectCollision == 1)
        {
            // From the receiver's view, collider is the other party and otherCollider its own.
            Assert.Same(b.GetComponent<Collider2D>(), recA.Collisions[0].collider);
            Assert.Same(a.GetComponent<Collider2D>(), recA.Collisions[0].otherCollider);
            Assert.Same(b, recA.Collisions[0].gameObject);
        }
    }

    private static bool IsStatic(string kind) => kind is "static" or "none";

    [Fact]
    public void CollisionCarriesPointNormalAndRelativeVelocityFromTheMomentOfImpact()
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        var ground = Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var ball = Ball("ball", new Vector2(0f, 2f), "dynamic", radius: 0.25f, gravityScale: 1f);

        engine.StepFrames(60);

        // The ball lies on the ground for the rest of the run, yet only the first touch may be
        // recorded.
        var hit = Assert.Single(ball.GetComponent<ContactRecorder>()!.Collisions);
        Assert.Same(ground, hit.gameObject);
        // The ground is a collider without a body, so there is none to report.
        Assert.Null(hit.rigidbody);
        Assert.Same(ball.GetComponent<Rigidbody2D>(), hit.otherRigidbody);
        // A fall from 2 to 0.25 ends at about √(2 × 10 × 1.75) ≈ 5.9. A value taken after the
        // solver had stopped the ball would be near 0. It is positive because it is the ground's
        // velocity as seen from the falling ball.
        Assert.True(hit.relativeVelocity.Y > 4f, $"relative velocity {hit.relativeVelocity}");
        var contact = hit.GetContact(0);
        Assert.Equal(0f, contact.normal.X, 3);
        // The normal points towards the object that receives the event: up for the ball, and down
        // for the ground below.
        Assert.Equal(1f, contact.normal.Y, 3);
        Assert.Equal(0f, contact.point.Y, 1);
        var groundSide = Assert.Single(ground.GetComponent<ContactRecorder>()!.Collisions);
        Assert.Equal(-1f, groundSide.GetContact(0).normal.Y, 3);
        Assert.Same(ball, groundSide.gameObject);
    }

    public static TheoryData<string, bool, string, string, bool> TypeChanges() => new()
    {
        // ball kind, ball trigger, kinds the ball passes through (comma separated), other kind, other trigger
        { "dynamic", false, "kinematic,dynamic", "none", false },
        { "kinematic", true, "dynamic", "dynamic", false },
        { "kinematic", true, "dynamic", "none", true },
        { "dynamic", true, "kinematic", "none", false },
        { "kinematic", true, "dynamic,kinematic", "static", true },
    };

    [Theory]
    [MemberData(nameof(TypeChanges))]
    public void TypeChangesOfATouchingPairDoNotEnterTwice(string kind, bool trigger, string changes, string otherKind, bool otherTrigger)
    {
        // A solid dynamic ball would be pushed out of an overlap, so it is kept in touch by
        // gravity on a wide box instead. The other cases can simply overlap, without gravity.
        var resting = kind == "dynamic" && !trigger;
        if (resting)
        {
            Physics2D.gravity = new Vector2(0f, -10f);
            Box("other", new Vector2(0f, -0.5f), new Vector2(10f, 1f), otherTrigger);
        }
        else
        {
            Ball("other", new Vector2(0.8f, 0f), otherKind, otherTrigger);
        }
        var ball = Ball("ball", resting ? new Vector2(0f, 0.5f) : Vector2.Zero, kind, trigger, gravityScale: resting ? 1f : 0f);
        var recorder = ball.GetComponent<ContactRecorder>()!;
        engine.StepFrames(30);
        // Adds both lists because the pair reports a trigger in some cases and a collision in
        // others; either way one enter must have come before the types change.
        var before = recorder.Triggers.Count + recorder.Collisions.Count;
        Assert.Equal(1, before);

        foreach (var change in changes.Split(','))
        {
            // No step runs between the changes, so "kinematic,dynamic" is back at its first type
            // before the engine steps again. A contact rebuilt on the way must not count as a new
            // touch.
            ball.GetComponent<Rigidbody2D>()!.bodyType = Enum.Parse<RigidbodyType2D>(change, ignoreCase: true);
        }
        engine.StepFrames(30);

        Assert.Equal(1, recorder.Triggers.Count + recorder.Collisions.Count);
    }

    [Fact]
    public void SleepingBodyHearsNothingUntilWoken()
    {
        Physics2D.gravity = new Vector2(0f, -10f);
        Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var ball = Ball("ball", new Vector2(0f, 0.25f), "dynamic", radius: 0.25f, gravityScale: 1f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        engine.StepFrames(120);
        // The rest of the test depends on the ball being asleep here.
        Assert.False(rb.IsAwake());

        // The zone covers the ball but has no moving body, so with the ball asleep nothing awake
        // is left in the pair and no event may come.
        var zone = Box("zone", new Vector2(0f, 0.25f), new Vector2(2f, 2f), trigger: true);
        engine.StepFrames(10);
        Assert.Empty(ball.GetComponent<ContactRecorder>()!.Triggers);

        // Waking the ball is enough: the overlap that was there all along is now reported on both
        // sides.
        rb.WakeUp();
        engine.StepFrames(2);
        Assert.Equal(new[] { "zone" }, ball.GetComponent<ContactRecorder>()!.Triggers);
        Assert.Equal(new[] { "ball" }, zone.GetComponent<ContactRecorder>()!.Triggers);
    }

    [Fact]
    public void CompoundColliderEventReachesItsOwnObjectAndTheBodysObject()
    {
        var ball = Ball("ball", Vector2.Zero, "kinematic", radius: 0.25f);
        var strut = new GameObject("strut");
        strut.transform.SetParent(ball.transform, false);
        // The strut has no body of its own, so its edge joins the ball's body. It reaches from 0
        // to 3 and crosses the zone at 2.25 to 2.75, which the ball's own circle of radius 0.25
        // does not reach.
        var edge = strut.AddComponent<EdgeCollider2D>();
        edge.SetPoints(new[] { Vector2.Zero, new Vector2(3f, 0f) });
        // The strut is not built by Ball, so it needs its recorder added by hand.
        strut.AddComponent<ContactRecorder>();
        var zone = Box("zone", new Vector2(2.5f, 0f), new Vector2(0.5f, 0.5f), trigger: true);

        engine.StepFrames(5);

        Assert.Same(ball.GetComponent<Rigidbody2D>(), edge.attachedRigidbody);
        Assert.Equal(new[] { "zone" }, strut.GetComponent<ContactRecorder>()!.Triggers);
        Assert.Equal(new[] { "zone" }, ball.GetComponent<ContactRecorder>()!.Triggers);
        // The zone hears of the object that holds the touching collider, and once only, though two
        // objects on the other side were told.
        Assert.Equal(new[] { "strut" }, zone.GetComponent<ContactRecorder>()!.Triggers);
    }

    [Fact]
    public void KinematicTriggerWalkingPastStaticHurdlesEntersEachOnce()
    {
        var walker = Ball("walker", new Vector2(-3f, 0f), "kinematic", trigger: true, radius: 0.25f);
        Box("spikes", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f));
        Box("water", new Vector2(2f, 0f), new Vector2(0.5f, 0.5f), trigger: true);

        for (var i = 0; i < 120; i++)
        {
            // Moves 0.05 a frame, from -3 to 2.95. That is small against hurdles 0.5 wide, so none
            // is jumped over, and the walker overlaps each for many frames but may enter it only
            // once.
            walker.transform.position = new Vector3(-3f + (i * 0.05f), 0f, 0f);
            engine.StepFrames(1);
        }

        Assert.Equal(new[] { "spikes", "water" }, walker.GetComponent<ContactRecorder>()!.Triggers);
    }
}
