using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Goo.Platform;

/// <summary>
/// A shape that collides or, as a trigger, only reports overlaps. Shapes are given in the
/// object's local space and follow its scale. A collider belongs to the body on its own object
/// or on the nearest ancestor (so a child's collider moves with the parent's body); with no body
/// anywhere above it, it gets a static body of its own. A collider that can never touch anything
/// (see <see cref="QueryOnly"/>) has no parts in the engine; queries find it in the layer's own
/// index instead.
/// </summary>
public abstract class Collider2D : Component, ISyncOrdered
{
    private readonly List<Fixture> fixtures = new();
    private bool isTriggerValue;
    private Vector2 offsetValue;
    private int seenVersion;
    private int seenOwnerVersion;

    /// <summary>True while the collider has fixtures in the world, or its place in the index when it is <see cref="QueryOnly"/>.</summary>
    internal bool Attached { get; private set; }

    /// <summary>
    /// Decided when the collider attaches: it is seen by queries only, through the layer's own
    /// index, and never by the engine (a trigger of a kind that can test its own shape, see
    /// <see cref="IQueryOnlyShape"/>, on a layer that collides with no layer).
    /// </summary>
    internal bool QueryOnly => queryShape is not null;

    /// <summary>This collider as the index sees it, while it is query-only.</summary>
    private IQueryOnlyShape? queryShape;

    internal PhysicsWorld? World { get; private set; }

    /// <summary>The body component this collider belongs to; none for a collider with its own static body.</summary>
    internal Rigidbody2D? Owner
    {
        get => owner;
        private set
        {
            owner = value;
            transform.WatcherOwnerChanged(this);
        }
    }

    private Rigidbody2D? owner;

    internal Body? Body => Owner is not null ? Owner.Body : implicitBody;

    internal List<Fixture> Fixtures => fixtures;

    /// <summary>Total area of the parts, which spreads the body's mass.</summary>
    internal float Area { get; private set; }

    /// <summary>Set when the shape's own values changed; the next sync rebuilds the parts in place.</summary>
    internal bool ShapeDirty { get; private set; }

    /// <summary>When the collider came alive, relative to the world's other bodies and colliders: its place in the sync's visits.</summary>
    internal long SyncOrder { get; set; }

    long ISyncOrdered.SyncOrder => SyncOrder;

    /// <summary>True while the collider waits in its world's sync queue.</summary>
    internal bool SyncQueued { get; set; }

    /// <summary>Stamp of the last overlap query that listed this collider, so multi-part colliders appear once.</summary>
    internal int QueryStamp { get; set; }

    private Body? implicitBody;

    internal RigidbodyType2D BodyType => Owner?.bodyType ?? RigidbodyType2D.Static;

    /// <summary>A trigger reports overlaps and pushes nothing; the change takes effect at the next step.</summary>
    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            if (isTriggerValue == value)
            {
                return;
            }
            isTriggerValue = value;
            foreach (var f in fixtures)
            {
                f.IsSensor = value;
                Refilter(f);
            }
            if (Body is { } body)
            {
                PhysicsWorld.WakeWithContacts(body);
            }
            ReattachIfQueryOnlyChanged();
        }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            if (offsetValue == value)
            {
                return;
            }
            offsetValue = value;
            Reshape();
        }
    }

    /// <summary>The body this collider moves with, or null when it stands on its own static body.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            World?.Sync();
            return Attached ? Owner : null;
        }
    }

    /// <summary>World-space box around the collider; empty at the object's position while it is not live.</summary>
    public Bounds2D bounds
    {
        get
        {
            World?.Sync();
            if (Attached && QueryOnly)
            {
                if (Stale || Owner is { IndexStale: true })
                {
                    RefreshIndex();
                }
                var box = queryShape!.IndexBox();
                return new Bounds2D(box.Center.ToNumerics(), box.Extents.ToNumerics());
            }
            if (!Attached || fixtures.Count == 0)
            {
                return new Bounds2D(new Vector2(transform.position.X, transform.position.Y), Vector2.Zero);
            }
            var lower = new Vector2(float.MaxValue);
            var upper = new Vector2(float.MinValue);
            foreach (var f in fixtures)
            {
                f.Body.GetTransform(out ATransform xf);
                for (var child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.Shape.ComputeAABB(out AABB box, ref xf, child);
                    lower = Vector2.Min(lower, box.LowerBound.ToNumerics());
                    upper = Vector2.Max(upper, box.UpperBound.ToNumerics());
                }
            }
            return new Bounds2D((lower + upper) * 0.5f, (upper - lower) * 0.5f);
        }
    }

    /// <summary>Whether a world point lies inside the shape (edges contain no points).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        World?.Sync();
        var p = point.ToAether();
        foreach (var f in fixtures)
        {
            if (f.TestPoint(ref p))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Number of convex parts (one fixture each).</summary>
    internal abstract int PartCount { get; }

    /// <summary>
    /// Part <paramref name="index"/> in body space. Writes into <paramref name="existing"/> and returns it
    /// when it has the right kind; otherwise returns a new shape.
    /// </summary>
    internal abstract Shape MakePart(int index, in Matrix3x2 toBody, Shape? existing);

    /// <summary>Set while a query-only collider's shape and box wait for the next query that can see its layer.</summary>
    internal bool Stale { get; set; }

    /// <summary>
    /// A query-only collider's body moved or its shape changed: it is brought up to date only
    /// when a query that can see its layer comes, since most frames have none.
    /// </summary>
    internal void Reindex()
    {
        if (IndexProxy >= 0)
        {
            World!.MarkStale(this);
        }
    }

    /// <summary>Brings a stale query-only collider's shape and box in the index up to date, from the transforms and body as they are now.</summary>
    internal void RefreshIndex()
    {
        Stale = false;
        if (!Attached || !QueryOnly || IndexProxy < 0)
        {
            return;
        }
        queryShape!.MakeQueryShape(ToBodyMatrix());
        var box = queryShape.IndexBox();
        World!.QueryOnlyIndex.Move(IndexProxy, ref box);
    }

    /// <summary>The collider's box in the layer's own index, while it is query-only and attached.</summary>
    private int IndexProxy { get; set; } = -1;

    /// <summary>
    /// The shape's own values changed: the next sync rebuilds the parts. A query-only collider
    /// in the index only waits for the next query of its layer, which works from the shape as
    /// it is then.
    /// </summary>
    internal void Reshape()
    {
        if (Attached && QueryOnly && IndexProxy >= 0)
        {
            if (Owner is not null)
            {
                // Its body most likely waits already, having moved this frame.
                World!.MarkIndexStale(Owner);
            }
            else
            {
                World!.MarkStale(this);
            }
            return;
        }
        ShapeDirty = true;
        World?.QueueSync(this);
    }

    /// <summary>The transform moved other than with the collider's body: the next sync looks at it.</summary>
    internal void PoseChanged() => World!.QueueSync(this);

    internal override void OnLiveChanged(bool live)
    {
        World ??= Engine.Current.Physics;
        if (live)
        {
            World.AddCollider(this);
        }
        else
        {
            World.RemoveCollider(this);
        }
    }

    internal override void OnLayerChanged()
    {
        foreach (var f in fixtures)
        {
            ApplyFilter(f);
        }
        if (Stale)
        {
            // It waits under its old layer; a query of the new one would miss it.
            RefreshIndex();
        }
        if (IndexProxy >= 0 && Owner is not null)
        {
            World!.NoteBodyIndexedLayer(gameObject.layer);
        }
        ReattachIfQueryOnlyChanged();
    }

    internal void Attach(Rigidbody2D? owner)
    {
        var world = World!;
        Owner = owner;
        if (owner is null)
        {
            var position = transform.position;
            implicitBody = world.World.CreateBody(new(position.X, position.Y), transform.AngleRadians2D, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            implicitBody.IgnoreCCD = true;
        }
        else
        {
            owner.EnsureBody();
            owner.Attach(this);
        }
        Attached = true;
        queryShape = WantsQueryOnly() ? this as IQueryOnlyShape : null;
        seenVersion = transform.Version;
        seenOwnerVersion = OwnerTransform.Version;
        RebuildParts(Body!);
        PhysicsWorld.WakeWithContacts(Body!);
    }

    internal void Detach()
    {
        if (!Attached)
        {
            return;
        }
        var body = Body!;
        if (body.World is not null)
        {
            PhysicsWorld.WakeWithContacts(body);
            foreach (var f in fixtures)
            {
                body.Remove(f);
            }
        }
        fixtures.Clear();
        LeaveIndex();
        if (Owner is not null)
        {
            Owner.Detach(this);
        }
        else if (implicitBody!.World is not null)
        {
            World!.World.Remove(implicitBody);
        }
        Owner = null;
        implicitBody = null;
        Attached = false;
        Area = 0f;
    }

    /// <summary>Forgets fixtures that went away with a removed body.</summary>
    internal void DropFixtures()
    {
        fixtures.Clear();
        LeaveIndex();
        Owner = null;
        implicitBody = null;
        Attached = false;
        Area = 0f;
    }

    /// <summary>
    /// Brings the fixtures in line with game-side changes: a move relative to the owning body
    /// (or of the own static body), a new parent, or changed shape values.
    /// </summary>
    internal void SyncPose()
    {
        var ownerTransform = OwnerTransform;
        var ownDelta = transform.Version - seenVersion;
        var moved = Owner is null ? ownDelta != 0 : ownDelta != ownerTransform.Version - seenOwnerVersion;
        if (!moved && !ShapeDirty)
        {
            // Moved only with its body (or not at all): the deltas stay equal, so nothing needs writing.
            return;
        }
        if (moved)
        {
            var found = PhysicsWorld.FindBody(this);
            if (found != Owner)
            {
                Detach();
                Attach(found);
                return;
            }
            ShapeDirty = true;
        }
        var reshaped = false;
        if (ShapeDirty)
        {
            RebuildParts(Body!);
            reshaped = true;
        }
        seenVersion = transform.Version;
        seenOwnerVersion = ownerTransform.Version;
        if (Owner is not null)
        {
            if (reshaped && !QueryOnly)
            {
                // A trigger pushes nothing, so reshaping one leaves resting bodies asleep.
                Owner.NeedsNewBounds(solid: !isTriggerValue);
            }
            return;
        }
        var body = implicitBody!;
        if (moved)
        {
            var p = transform.position;
            var target = new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y);
            body.SetTransformIgnoreContacts(ref target, transform.AngleRadians2D);
            if (QueryOnly)
            {
                Reindex();
            }
        }
        else if (reshaped && !QueryOnly)
        {
            var p = body.Position;
            body.SetTransformIgnoreContacts(ref p, body.Rotation);
        }
        if (moved || reshaped)
        {
            PhysicsWorld.WakeWithContacts(body);
        }
    }

    internal void SetDensity(float density)
    {
        foreach (var f in fixtures)
        {
            if (f.Shape.Density != density)
            {
                f.Shape.Density = density;
            }
        }
    }

    internal void ApplyFilter(Fixture f)
    {
        var layer = gameObject.layer;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)World!.CollisionMask(layer);
    }

    /// <summary>
    /// Makes the engine run its contact filter again for the fixture's pairs, which a trigger
    /// change can move between engine contacts and the trigger tracker. The engine's own refilter
    /// is private; a change of the collision mask runs it, so the mask is flipped and restored.
    /// </summary>
    private static void Refilter(Fixture f)
    {
        var mask = f.CollidesWith;
        f.CollidesWith = ~mask;
        f.CollidesWith = mask;
    }

    private Transform OwnerTransform => Owner?.transform ?? transform;

    private bool WantsQueryOnly() => this is IQueryOnlyShape && isTriggerValue && World!.CollisionMask(gameObject.layer) == 0;

    /// <summary>Whether a query-only collider touches the circle, tested on its own shape.</summary>
    internal bool IndexedOverlapsCircle(Vector2 centre, float radius) => queryShape!.OverlapsCircle(centre, radius);

    /// <summary>A trigger flag or layer change can make a collider visible to the engine or hide it; it attaches again at the next sync.</summary>
    private void ReattachIfQueryOnlyChanged()
    {
        if (Attached && QueryOnly != WantsQueryOnly())
        {
            Detach();
            World!.Unresolve(this);
        }
    }

    private void LeaveIndex()
    {
        Stale = false;
        if (IndexProxy >= 0)
        {
            World!.QueryOnlyIndex.Remove(IndexProxy);
            IndexProxy = -1;
            if (Owner is not null)
            {
                Owner.IndexedColliders--;
            }
        }
    }

    private void RebuildParts(Body body)
    {
        ShapeDirty = false;
        var toBody = ToBodyMatrix();
        if (queryShape is not null)
        {
            if (IndexProxy >= 0)
            {
                World!.MarkStale(this);
                return;
            }
            queryShape.MakeQueryShape(toBody);
            var box = queryShape.IndexBox();
            IndexProxy = World!.QueryOnlyIndex.Add(this, ref box);
            if (Owner is not null)
            {
                Owner.IndexedColliders++;
                World.NoteBodyIndexedLayer(gameObject.layer);
            }
            return;
        }
        var count = PartCount;
        var created = false;
        if (count != fixtures.Count)
        {
            foreach (var f in fixtures)
            {
                body.Remove(f);
            }
            fixtures.Clear();
            for (var i = 0; i < count; i++)
            {
                fixtures.Add(CreateFixture(body, MakePart(i, toBody, null)));
            }
            created = true;
        }
        else
        {
            for (var i = 0; i < count; i++)
            {
                var shape = fixtures[i].Shape;
                var made = MakePart(i, toBody, shape);
                if (!ReferenceEquals(made, shape))
                {
                    body.Remove(fixtures[i]);
                    fixtures[i] = CreateFixture(body, made);
                    created = true;
                }
            }
        }
        var area = 0f;
        foreach (var f in fixtures)
        {
            area += PartArea(f.Shape);
        }
        if (created || area != Area)
        {
            Area = area;
            Owner?.MarkMassDirty();
        }
    }

    private Fixture CreateFixture(Body body, Shape shape)
    {
        var f = body.CreateFixture(shape);
        f.Tag = this;
        f.IsSensor = isTriggerValue;
        ApplyFilter(f);
        return f;
    }

    /// <summary>Local space of this object (offset not included) to the body's frame, scale included.</summary>
    private Matrix3x2 ToBodyMatrix()
    {
        var ownerTransform = OwnerTransform;
        var m = Matrix3x2.Identity;
        for (var t = transform; t != ownerTransform; t = t.parent!)
        {
            m *= AetherMath.LocalMatrix(t);
        }
        var scale = ownerTransform.lossyScale;
        return m * Matrix3x2.CreateScale(scale.X, scale.Y);
    }

    private static float PartArea(Shape shape) => shape switch
    {
        CircleShape c => MathF.PI * c.Radius * c.Radius,
        PolygonShape p => p.Vertices.GetArea(),
        _ => 0f,
    };
}
