using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Goo.Platform;

/// <summary>
/// Turns touching pairs into enter events. After every step it lists the pairs that touch now
/// (the engine's touching contacts plus the trigger tracker's overlaps), diffs them against the
/// last step and, once the step is over, tells both sides of each new pair. Keeping the pair set
/// ourselves absorbs the engine's spurious end/begin around type changes, and no engine contact
/// is ever kept: the facts of a new contact are copied when it begins.
/// </summary>
internal sealed class ContactReporter
{
    /// <summary>Slack for deciding that a pair whose engine contact was rebuilt still touches.</summary>
    private const float StillTouchingTolerance = 0.02f;

    /// <summary>Steps after a type change during which the engine may not yet have rebuilt a contact.</summary>
    private const int RebuildSteps = 2;

    private readonly PhysicsWorld world;
    private readonly TriggerTracker tracker;
    private readonly List<ContactFacts> begun = new();
    private readonly List<TouchingPair> events = new();
    private readonly Collision2D collision = new();
    private HashSet<long> touching = new();
    private HashSet<long> touchingBefore = new();
    private List<TouchingPair> pairs = new();
    private List<TouchingPair> pairsBefore = new();

    public ContactReporter(PhysicsWorld world)
    {
        this.world = world;
        tracker = new TriggerTracker(world, this);
        world.World.ContactManager.BeginContact = OnBeginContact;
    }

    internal TriggerTracker Tracker => tracker;

    public void BeginStep() => begun.Clear();

    /// <summary>Lists this step's touching pairs and queues an event for each new one.</summary>
    public void Collect()
    {
        (touching, touchingBefore) = (touchingBefore, touching);
        (pairs, pairsBefore) = (pairsBefore, pairs);
        touching.Clear();
        pairs.Clear();
        events.Clear();
        var head = world.World.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled || c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b)
            {
                continue;
            }
            Touch(a, b, c.FixtureA.IsSensor || c.FixtureB.IsSensor);
        }
        tracker.Run();
        KeepPairsOfRetypedBodies();
    }

    /// <summary>Records that a pair touches this step; false when it was already listed.</summary>
    public bool Touch(Collider2D a, Collider2D b, bool trigger)
    {
        if (a.InstanceId > b.InstanceId)
        {
            (a, b) = (b, a);
        }
        var key = Key(a, b, trigger);
        if (!touching.Add(key))
        {
            return false;
        }
        var pair = new TouchingPair(key, a, b, trigger);
        pairs.Add(pair);
        if (!touchingBefore.Contains(key))
        {
            events.Add(pair);
        }
        return true;
    }

    /// <summary>Tells both sides of every new pair; runs after the step, so hooks may change the world.</summary>
    public void Dispatch()
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!IsInWorld(e.A) || !IsInWorld(e.B))
            {
                continue;
            }
            if (e.Trigger)
            {
                SendTrigger(e.A, e.B);
                SendTrigger(e.B, e.A);
            }
            else
            {
                var facts = FindFacts(e.A, e.B);
                SendCollision(e.A, e.B, facts);
                SendCollision(e.B, e.A, facts);
            }
        }
        events.Clear();
    }

    private static bool IsInWorld(Collider2D c) => c.Live && c.Attached;

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor || fa.Tag is not Collider2D a || fb.Tag is not Collider2D b)
        {
            return true;
        }
        contact.GetWorldManifold(out AVector2 normal, out nkast.Aether.Physics2D.Common.FixedArray2<AVector2> points);
        var hasPoint = contact.Manifold.PointCount > 0;
        var relative = fb.Body.LinearVelocity - fa.Body.LinearVelocity;
        begun.Add(new ContactFacts(a, b, hasPoint, points[0].ToNumerics(), normal.ToNumerics(), relative.ToNumerics()));
        return true;
    }

    /// <summary>
    /// A type change makes the engine drop a body's contacts and rebuild them a step later; a
    /// pair that still overlaps in that gap is kept, so it does not enter twice.
    /// </summary>
    private void KeepPairsOfRetypedBodies()
    {
        var recent = world.StepCount - RebuildSteps;
        foreach (var p in pairsBefore)
        {
            if (touching.Contains(p.Key) || !(RetypedSince(p.A, recent) || RetypedSince(p.B, recent)))
            {
                continue;
            }
            if (IsInWorld(p.A) && IsInWorld(p.B) && StillQualifies(p) && AnyPartsOverlap(p.A, p.B))
            {
                touching.Add(p.Key);
                pairs.Add(p);
            }
        }
    }

    private static bool RetypedSince(Collider2D c, int step) => c.Owner is { } rb && rb.TypeChangedAtStep >= step;

    private static bool StillQualifies(TouchingPair p)
    {
        if (p.Trigger)
        {
            return (p.A.isTrigger || p.B.isTrigger) && (p.A.BodyType != RigidbodyType2D.Static || p.B.BodyType != RigidbodyType2D.Static);
        }
        return !p.A.isTrigger && !p.B.isTrigger && (p.A.BodyType == RigidbodyType2D.Dynamic || p.B.BodyType == RigidbodyType2D.Dynamic);
    }

    private static bool AnyPartsOverlap(Collider2D a, Collider2D b)
    {
        foreach (var fa in a.Fixtures)
        {
            foreach (var fb in b.Fixtures)
            {
                if (ShapeOverlap.Test(fa, fb, StillTouchingTolerance))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private ContactFacts? FindFacts(Collider2D a, Collider2D b)
    {
        foreach (var f in begun)
        {
            if ((f.A == a && f.B == b) || (f.A == b && f.B == a))
            {
                return f;
            }
        }
        return null;
    }

    private static void SendTrigger(Collider2D self, Collider2D other)
    {
        DeliverTrigger(self.gameObject, other);
        var owner = self.Owner;
        if (owner is not null && owner.gameObject != self.gameObject)
        {
            DeliverTrigger(owner.gameObject, other);
        }
    }

    private static void DeliverTrigger(GameObject target, Collider2D other)
    {
        var list = target.Components;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            list[i].SendTriggerEnter2D(other);
        }
    }

    private void SendCollision(Collider2D self, Collider2D other, ContactFacts? facts)
    {
        var owner = self.Owner;
        var bodyObject = owner is not null && owner.gameObject != self.gameObject ? owner.gameObject : null;
        if (!Listens(self.gameObject) && (bodyObject is null || !Listens(bodyObject)))
        {
            return;
        }
        Fill(collision, self, other, facts);
        DeliverCollision(self.gameObject, collision);
        if (bodyObject is not null)
        {
            DeliverCollision(bodyObject, collision);
        }
        collision.Clear();
    }

    private static bool Listens(GameObject target)
    {
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Live && c.Hooks.OnCollisionEnter2D)
            {
                return true;
            }
        }
        return false;
    }

    private static void Fill(Collision2D collision, Collider2D self, Collider2D other, ContactFacts? facts)
    {
        if (facts is not { } f)
        {
            collision.Set(other, self, null, RelativeVelocity(self, other));
            return;
        }
        var selfIsA = f.A == self;
        var normal = selfIsA ? -f.Normal : f.Normal;
        var relative = selfIsA ? f.RelativeVelocity : -f.RelativeVelocity;
        ContactPoint2D? point = f.HasPoint ? new ContactPoint2D(f.Point, normal, other, self) : null;
        collision.Set(other, self, point, relative);
    }

    private static Vector2 RelativeVelocity(Collider2D self, Collider2D other)
    {
        var mine = self.Body?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
        var theirs = other.Body?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
        return theirs - mine;
    }

    private static void DeliverCollision(GameObject target, Collision2D collision)
    {
        var list = target.Components;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            list[i].SendCollisionEnter2D(collision);
        }
    }

    private static long Key(Collider2D a, Collider2D b, bool trigger) =>
        ((long)a.InstanceId << 32) | (uint)b.InstanceId | (trigger ? long.MinValue : 0L);

    private readonly record struct TouchingPair(long Key, Collider2D A, Collider2D B, bool Trigger);

    /// <summary>What a contact looked like when it began, copied out of the engine's pooled contact.</summary>
    private readonly record struct ContactFacts(Collider2D A, Collider2D B, bool HasPoint, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity);
}
