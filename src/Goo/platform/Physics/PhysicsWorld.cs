using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Goo.Platform;

/// <summary>
/// The physics world of one engine, over the engine library's world. Game-side changes (moved
/// transforms, new colliders, edited shapes, new joints) are brought into the library's world
/// before each step and before each query; contact callbacks run after the step, when the world
/// is unlocked, so they may change anything. Game code never runs inside the library's step.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Collider2D> unresolved = new();
    private readonly List<DistanceJoint2D> pendingJoints = new();
    private readonly List<Rigidbody2D> queuedBodies = new();
    private readonly List<Rigidbody2D> preparing = new();
    private readonly List<Collider2D> queuedColliders = new();
    private long nextSyncOrder;
    private readonly List<Collider2D> scratch = new();
    private readonly uint[] collisionMasks = new uint[LayerMask.LayerCount];
    private readonly List<Collider2D>?[] staleByLayer = new List<Collider2D>?[LayerMask.LayerCount];
    private uint staleLayers;
    private readonly List<Rigidbody2D> staleIndexBodies = new();
    // Layers that have query-only colliders on bodies: only a query of one of them waits for those bodies.
    private uint bodyIndexedLayers;
    private readonly ContactReporter contacts;

    internal PhysicsWorld()
    {
        World = new World(new AVector2(0f, -9.81f));
        Array.Fill(collisionMasks, uint.MaxValue);
        contacts = new ContactReporter(this);
        Query = new CircleQuery(this);
    }

    public Vector2 gravity
    {
        get => World.Gravity.ToNumerics();
        set => World.Gravity = value.ToAether();
    }

    internal World World { get; }

    internal CircleQuery Query { get; }

    /// <summary>The colliders only queries can see (see <see cref="Collider2D.QueryOnly"/>).</summary>
    internal QueryOnlyIndex QueryOnlyIndex { get; } = new();

    internal TriggerTracker Tracker => contacts.Tracker;

    /// <summary>Steps completed so far.</summary>
    internal int StepCount { get; private set; }

    /// <summary>Time spent inside the engine library's step so far, in stopwatch ticks (read by the benchmarks).</summary>
    internal long SolverTicks { get; private set; }

    /// <summary>Time spent bringing game-side changes into the engine so far, in stopwatch ticks (read by the benchmarks).</summary>
    internal long SyncTicks { get; private set; }

    internal IReadOnlyList<Collider2D> Colliders => colliders;

    /// <summary>Live bodies, in the order they came alive.</summary>
    internal IReadOnlyList<Rigidbody2D> Bodies => bodies;

    /// <summary>How many bodies are alive, for readouts.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>How many colliders are alive, for readouts.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Wakes a body and whatever touches it, so a change under resting bodies is felt.</summary>
    internal static void WakeWithContacts(Body body)
    {
        if (body.BodyType != BodyType.Static)
        {
            body.Awake = true;
        }
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            if (edge.Other.BodyType != BodyType.Static)
            {
                edge.Other.Awake = true;
            }
        }
    }

    internal void Step(float dt)
    {
        Sync();
        PrepareBodies(dt);
        contacts.BeginStep();
        var started = Stopwatch.GetTimestamp();
        World.Step(dt);
        SolverTicks += Stopwatch.GetTimestamp() - started;
        StepCount++;
        foreach (var rb in bodies)
        {
            rb.FinishStep();
        }
        contacts.Collect();
        contacts.Dispatch();
    }

    /// <summary>
    /// Gives the step's forces and move velocities to the few bodies that have them, in the order
    /// the bodies came alive (the order a visit of every body would take); the rest have nothing
    /// to do before a step, and a large structure is not walked for them.
    /// </summary>
    private void PrepareBodies(float dt)
    {
        if (preparing.Count == 0)
        {
            return;
        }
        SyncQueue.SortBySyncOrder(preparing);
        var g = World.Gravity;
        var kept = 0;
        for (var i = 0; i < preparing.Count; i++)
        {
            var rb = preparing[i];
            // A move is used up by the step it was made for; gravity of its own stays until the scale is set back.
            if (!rb.NeedsPrepare || rb.Body is null)
            {
                rb.PrepareQueued = false;
                continue;
            }
            if (rb.Listed)
            {
                rb.PrepareStep(dt, g);
            }
            preparing[kept++] = rb;
        }
        preparing.RemoveRange(kept, preparing.Count - kept);
    }

    /// <summary>Lists a body for <see cref="PrepareBodies"/> while it has work before a step.</summary>
    internal void QueuePrepare(Rigidbody2D rb)
    {
        if (!rb.PrepareQueued && rb.NeedsPrepare)
        {
            rb.PrepareQueued = true;
            preparing.Add(rb);
        }
    }

    /// <summary>
    /// Brings every game-side change into the engine world. Only what changed is visited: the
    /// transforms tell their bodies and colliders when they move, and shape, mass and bounds
    /// changes queue their owner. The queues are worked in the order the bodies and colliders came
    /// alive, the order a visit of every one would take, so the engine sees the same calls.
    /// </summary>
    internal void Sync()
    {
        if (unresolved.Count == 0 && queuedBodies.Count == 0 && queuedColliders.Count == 0 && pendingJoints.Count == 0)
        {
            return;
        }
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < unresolved.Count; i++)
        {
            var c = unresolved[i];
            if (c.Live && !c.Attached)
            {
                c.Attach(FindBody(c));
            }
        }
        unresolved.Clear();
        SyncQueue.SortBySyncOrder(queuedBodies);
        for (var i = 0; i < queuedBodies.Count; i++)
        {
            if (queuedBodies[i].Listed)
            {
                queuedBodies[i].SyncFromTransform();
            }
        }
        SyncQueue.SortBySyncOrder(queuedColliders);
        for (var i = 0; i < queuedColliders.Count; i++)
        {
            var c = queuedColliders[i];
            c.SyncQueued = false;
            if (c.Attached)
            {
                c.SyncPose();
            }
        }
        queuedColliders.Clear();
        // Colliders changed in place queue their bodies for new bounds and mass.
        SyncQueue.SortBySyncOrder(queuedBodies);
        for (var i = 0; i < queuedBodies.Count; i++)
        {
            var rb = queuedBodies[i];
            rb.SyncQueued = false;
            if (rb.Listed)
            {
                rb.FlushChanges();
            }
        }
        queuedBodies.Clear();
        for (var i = 0; i < pendingJoints.Count; i++)
        {
            pendingJoints[i].Build();
        }
        pendingJoints.Clear();
        SyncTicks += Stopwatch.GetTimestamp() - started;
    }

    /// <summary>Queues a live body for the next sync: its transform moved, or its mass or bounds need settling.</summary>
    internal void QueueSync(Rigidbody2D rb)
    {
        if (!rb.SyncQueued)
        {
            rb.SyncQueued = true;
            queuedBodies.Add(rb);
        }
    }

    /// <summary>Queues a live collider for the next sync: its transform moved or its shape changed.</summary>
    internal void QueueSync(Collider2D c)
    {
        if (!c.SyncQueued)
        {
            c.SyncQueued = true;
            queuedColliders.Add(c);
        }
    }

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.Listed)
        {
            return;
        }
        rb.Listed = true;
        rb.SyncOrder = nextSyncOrder++;
        bodies.Add(rb);
        rb.transform.Watch(rb);
        QueueSync(rb);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (!rb.Listed)
        {
            return;
        }
        rb.Listed = false;
        bodies.Remove(rb);
        rb.transform.Unwatch(rb);
    }

    internal void AddCollider(Collider2D c)
    {
        c.SyncOrder = nextSyncOrder++;
        colliders.Add(c);
        unresolved.Add(c);
        c.transform.Watch(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        colliders.Remove(c);
        unresolved.Remove(c);
        c.transform.Unwatch(c);
        c.Detach();
    }

    /// <summary>Marks a live collider for finding its body again at the next sync.</summary>
    internal void Unresolve(Collider2D c)
    {
        if (c.Live && !unresolved.Contains(c))
        {
            unresolved.Add(c);
        }
    }

    /// <summary>A new body takes over the colliders below it that belonged to a body further up or to none.</summary>
    internal void AdoptCollidersBelow(Rigidbody2D rb)
    {
        scratch.Clear();
        rb.gameObject.GetComponentsInChildren(scratch);
        foreach (var c in scratch)
        {
            if (c.Attached && c.Owner != rb && FindBody(c) == rb)
            {
                c.Detach();
                Unresolve(c);
            }
        }
        scratch.Clear();
    }

    internal void QueueJoint(DistanceJoint2D joint)
    {
        if (!pendingJoints.Contains(joint))
        {
            pendingJoints.Add(joint);
        }
    }

    /// <summary>The body a collider belongs to: the nearest one on its object or an ancestor.</summary>
    internal static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb is not null)
            {
                return rb;
            }
        }
        return null;
    }

    /// <summary>Queues a query-only collider to be brought up to date before the next query of its layer.</summary>
    internal void MarkStale(Collider2D c)
    {
        if (c.Stale)
        {
            return;
        }
        c.Stale = true;
        var layer = c.gameObject.layer;
        (staleByLayer[layer] ??= new List<Collider2D>()).Add(c);
        staleLayers |= 1u << layer;
    }

    /// <summary>Queues a body whose query-only colliders moved with it or changed shape, to be brought up to date before the next query that can see them.</summary>
    internal void MarkIndexStale(Rigidbody2D rb)
    {
        if (rb.IndexStale)
        {
            return;
        }
        rb.IndexStale = true;
        staleIndexBodies.Add(rb);
    }

    /// <summary>A query-only collider on a body is indexed on <paramref name="layer"/>.</summary>
    internal void NoteBodyIndexedLayer(int layer) => bodyIndexedLayers |= 1u << layer;

    /// <summary>Brings up to date every waiting query-only collider that a query on <paramref name="layerMask"/> can see.</summary>
    internal void RefreshStale(int layerMask)
    {
        if ((bodyIndexedLayers & (uint)layerMask) != 0 && staleIndexBodies.Count > 0)
        {
            // Their colliders wait by layer from here on, so a query of another layer leaves them be.
            for (var i = 0; i < staleIndexBodies.Count; i++)
            {
                var rb = staleIndexBodies[i];
                rb.IndexStale = false;
                rb.ReindexNow();
            }
            staleIndexBodies.Clear();
        }
        var due = staleLayers & (uint)layerMask;
        for (var layer = 0; due != 0; layer++, due >>= 1)
        {
            if ((due & 1u) == 0)
            {
                continue;
            }
            var list = staleByLayer[layer]!;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].Stale)
                {
                    list[i].RefreshIndex();
                }
            }
            list.Clear();
            staleLayers &= ~(1u << layer);
        }
    }

    internal uint CollisionMask(int layer) => collisionMasks[layer];

    internal bool LayersCollide(int a, int b) => (collisionMasks[a] & (1u << b)) != 0;

    internal void SetLayersCollide(int a, int b, bool collide)
    {
        if (collide)
        {
            collisionMasks[a] |= 1u << b;
            collisionMasks[b] |= 1u << a;
        }
        else
        {
            collisionMasks[a] &= ~(1u << b);
            collisionMasks[b] &= ~(1u << a);
        }
        foreach (var c in colliders)
        {
            c.OnLayerChanged();
        }
    }

    public void Dispose()
    {
        World.ContactManager.BeginContact = null;
        Tracker.Clear();
        World.Clear();
        bodies.Clear();
        colliders.Clear();
        unresolved.Clear();
        pendingJoints.Clear();
        queuedBodies.Clear();
        queuedColliders.Clear();
        preparing.Clear();
        Array.Clear(staleByLayer);
        staleLayers = 0;
        staleIndexBodies.Clear();
    }
}
