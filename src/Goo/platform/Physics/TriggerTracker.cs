using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Goo.Platform;

/// <summary>
/// Finds the trigger overlaps the engine does not report. Pairs with a dynamic body and a trigger
/// on a kinematic or static body come from <see cref="SensorPairs"/>, which the engine's contact
/// filter feeds. Pairs where neither body is dynamic the engine never sees: a kinematic trigger on
/// a static trigger or solid, a kinematic solid in a static trigger, and kinematic against
/// kinematic. For those, after each step it queries the broadphase with the fresh bounds of every
/// collider on an awake kinematic body, skips pairs with a dynamic body, and runs an exact overlap
/// test. A sleeping kinematic body keeps the overlaps it had.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld world;
    private readonly ContactReporter reporter;
    private readonly QueryReportFixtureDelegate onCandidate;
    private readonly SensorPairs sensorPairs;
    private List<TrackedPair> tracked = new();
    private List<TrackedPair> trackedBefore = new();
    private Collider2D? querying;
    private Fixture? queryingFixture;

    public TriggerTracker(PhysicsWorld world, ContactReporter reporter)
    {
        this.world = world;
        this.reporter = reporter;
        onCandidate = OnCandidate;
        sensorPairs = new SensorPairs(world.World);
    }

    /// <summary>Time spent in <see cref="Run"/> so far, in stopwatch ticks (read by the benchmarks).</summary>
    internal long ElapsedTicks { get; private set; }

    public void Run()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        sensorPairs.Run(reporter);
        (tracked, trackedBefore) = (trackedBefore, tracked);
        tracked.Clear();
        foreach (var p in trackedBefore)
        {
            if (IsAsleep(p.Query) && !IsAwakeKinematic(p.Other) && p.Query.Attached && p.Other.Attached && p.Query.Live && p.Other.Live
                && reporter.Touch(p.Query, p.Other, true))
            {
                tracked.Add(p);
            }
        }
        var bodies = world.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (rb.bodyType != RigidbodyType2D.Kinematic || body is null || !body.Enabled || !body.Awake)
            {
                continue;
            }
            body.GetTransform(out ATransform xf);
            var colliders = rb.AttachedColliders;
            for (var j = 0; j < colliders.Count; j++)
            {
                querying = colliders[j];
                foreach (var f in querying.Fixtures)
                {
                    queryingFixture = f;
                    for (var child = 0; child < f.Shape.ChildCount; child++)
                    {
                        f.Shape.ComputeAABB(out AABB box, ref xf, child);
                        world.World.QueryAABB(onCandidate, ref box);
                    }
                }
            }
        }
        querying = null;
        queryingFixture = null;
        ElapsedTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    public void Clear() => sensorPairs.Clear();

    private static bool IsAsleep(Collider2D c) => c.Body is { } b && !b.Awake;

    private static bool IsAwakeKinematic(Collider2D c) => c.BodyType == RigidbodyType2D.Kinematic && c.Body is { Awake: true };

    private bool OnCandidate(Fixture other)
    {
        var self = querying!;
        var selfFixture = queryingFixture!;
        if (other.Tag is not Collider2D otherCollider || otherCollider == self)
        {
            return true;
        }
        var otherBody = other.Body;
        if (otherBody.BodyType == BodyType.Dynamic || otherBody == selfFixture.Body || (!selfFixture.IsSensor && !other.IsSensor))
        {
            return true;
        }
        if (otherBody.BodyType == BodyType.Kinematic && otherBody.Awake && otherCollider.InstanceId < self.InstanceId)
        {
            // Both sides query; the older collider reports the pair.
            return true;
        }
        if (!world.LayersCollide(self.gameObject.layer, otherCollider.gameObject.layer) || !ShapeOverlap.Test(selfFixture, other, 0f))
        {
            return true;
        }
        if (reporter.Touch(self, otherCollider, true))
        {
            tracked.Add(new TrackedPair(self, otherCollider));
        }
        return true;
    }

    private readonly record struct TrackedPair(Collider2D Query, Collider2D Other);
}
