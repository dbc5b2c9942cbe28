using nkast.Aether.Physics2D.Dynamics;

namespace Goo.Platform;

/// <summary>
/// Trigger pairs with a dynamic body where a trigger sits on a kinematic or static body (a
/// walker on a structure ball, a water zone around a falling ball). The engine would keep a
/// contact for each and re-test it every step with an overlap test that allocates; its contact
/// filter refuses them instead and lists them here. The broadphase keeps offering such a pair
/// through the filter whenever it finds it anew, and after each step every listed pair still in
/// broadphase reach gets the allocation-free exact test. As with engine contacts, a pair with no
/// awake moving body is not re-tested and keeps its last state, so sleepers hear nothing new.
/// </summary>
internal sealed class SensorPairs
{
    private readonly World world;
    private readonly HashSet<(Fixture, Fixture)> listed = new();
    private readonly List<SensorPair> pairs = new();

    public SensorPairs(World world)
    {
        this.world = world;
        world.ContactManager.ContactFilter = AllowEngineContact;
    }

    /// <summary>Adds this step's touching pairs to the reporter; drops pairs that left reach or qualify no more.</summary>
    public void Run(ContactReporter reporter)
    {
        var kept = 0;
        for (var i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (!StillListed(p))
            {
                listed.Remove((p.A, p.B));
                continue;
            }
            if (IsActive(p.A.Body) || IsActive(p.B.Body))
            {
                if (!world.ContactManager.BroadPhase.TestOverlap(p.A.Proxies[0].ProxyId, p.B.Proxies[0].ProxyId))
                {
                    listed.Remove((p.A, p.B));
                    continue;
                }
                p = p with { Touching = ShapeOverlap.Test(p.A, p.B, 0f) };
            }
            if (p.Touching)
            {
                reporter.Touch((Collider2D)p.A.Tag, (Collider2D)p.B.Tag, true);
            }
            pairs[kept++] = p;
        }
        pairs.RemoveRange(kept, pairs.Count - kept);
    }

    public void Clear()
    {
        world.ContactManager.ContactFilter = null;
        pairs.Clear();
        listed.Clear();
    }

    /// <summary>The engine's contact filter, called inside the step for new broadphase pairs and refiltered contacts.</summary>
    private bool AllowEngineContact(Fixture a, Fixture b)
    {
        if (!TrackedHere(a, b))
        {
            return true;
        }
        if (((Collider2D)a.Tag).InstanceId > ((Collider2D)b.Tag).InstanceId)
        {
            (a, b) = (b, a);
        }
        if (listed.Add((a, b)))
        {
            pairs.Add(new SensorPair(a, b, false));
        }
        return false;
    }

    /// <summary>Whether the pair is left to this list rather than to an engine contact.</summary>
    private static bool TrackedHere(Fixture a, Fixture b) =>
        a.Tag is Collider2D && b.Tag is Collider2D && (IsStillTrigger(a) || IsStillTrigger(b))
        && (a.Body.BodyType == BodyType.Dynamic || b.Body.BodyType == BodyType.Dynamic);

    private static bool IsStillTrigger(Fixture f) => f.IsSensor && f.Body.BodyType != BodyType.Dynamic;

    private static bool IsActive(Body body) => body.Awake && body.BodyType != BodyType.Static;

    /// <summary>What the engine checks before its filter, plus the filter's own rule, as things stand now.</summary>
    private static bool StillListed(SensorPair p) =>
        p.A.ProxyCount > 0 && p.B.ProxyCount > 0 && TrackedHere(p.A, p.B)
        && (p.A.CollisionCategories & p.B.CollidesWith) != 0 && (p.B.CollisionCategories & p.A.CollidesWith) != 0
        && !Joined(p.A.Body, p.B.Body);

    /// <summary>Joined bodies do not collide, so the engine never offers their pairs.</summary>
    private static bool Joined(Body a, Body b)
    {
        for (var edge = a.JointList; edge is not null; edge = edge.Next)
        {
            if (edge.Other == b && !edge.Joint.CollideConnected)
            {
                return true;
            }
        }
        return false;
    }

    private readonly record struct SensorPair(Fixture A, Fixture B, bool Touching);
}
