using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Goo.Platform;

/// <summary>
/// A body in the physics world, moving its object's transform. Mass is set explicitly and
/// survives type changes (it is spread over the colliders as a density). Moving the transform
/// teleports the body; after each step a moving body writes its pose back to the transform.
/// </summary>
public sealed class Rigidbody2D : Component, ISyncOrdered
{
    /// <summary>Angles closer than this (radians) count as unchanged when the transform is read back.</summary>
    private const float SameAngle = 1e-5f;

    /// <summary>Longest move per step for a body without solid round or polygon colliders.</summary>
    private const float DefaultHop = 0.25f;

    /// <summary>Shortest move per step, so a tiny collider still gets somewhere.</summary>
    private const float MinHop = 0.02f;

    private readonly List<Collider2D> attached = new();
    private readonly List<DistanceJoint2D> joints = new();
    private RigidbodyType2D bodyTypeValue = RigidbodyType2D.Dynamic;
    private float massValue = 1f;
    private float gravityScaleValue = 1f;
    private bool freezeRotationValue;
    private bool massDirty;
    private bool hasMoveTarget;
    private Vector2 moveTarget;
    private AVector2 velocityBeforeMove;
    private int seenVersion;
    private Vector3 seenScale;
    private AVector2 writtenPosition;
    private float writtenAngle;

    internal Body? Body { get; private set; }

    internal PhysicsWorld? World { get; private set; }

    /// <summary>Step count at the last type change; pairs may briefly vanish from the engine after one.</summary>
    internal int TypeChangedAtStep { get; private set; } = int.MinValue;

    /// <summary>Set when a collider's parts changed in place, so the broadphase needs the new bounds.</summary>
    private bool needsRefresh;

    /// <summary>Set when a solid collider's parts changed, so what rests on the body must wake to feel it.</summary>
    private bool reshapedSolid;

    /// <summary>True while the body is in its world's list of live bodies.</summary>
    internal bool Listed { get; set; }

    /// <summary>When the body came alive, relative to the world's other bodies and colliders: its place in the sync's visits.</summary>
    internal long SyncOrder { get; set; }

    long ISyncOrdered.SyncOrder => SyncOrder;

    /// <summary>True while the body waits in its world's sync queue.</summary>
    internal bool SyncQueued { get; set; }

    /// <summary>True while the body is in its world's list of bodies with work before each step.</summary>
    internal bool PrepareQueued { get; set; }

    /// <summary>Whether the body has work before the next step: a pending move, or gravity of its own to apply.</summary>
    internal bool NeedsPrepare => hasMoveTarget || (gravityScaleValue != 1f && gravityScaleValue != 0f);

    internal IReadOnlyList<Collider2D> AttachedColliders => attached;

    /// <summary>How many of the attached colliders only queries see, each a box in the layer's own index.</summary>
    internal int IndexedColliders { get; set; }

    /// <summary>Set while those boxes wait for the next query that can see them: the body has moved, or one of them changed shape.</summary>
    internal bool IndexStale { get; set; }

    /// <summary>How many of the attached colliders sit on objects below this one, which lets the write-back tell that nothing under the body needs word of a move.</summary>
    internal int CollidersBelow { get; private set; }

    internal List<DistanceJoint2D> Joints => joints;

    public RigidbodyType2D bodyType
    {
        get => bodyTypeValue;
        set
        {
            if (bodyTypeValue == value)
            {
                return;
            }
            bodyTypeValue = value;
            if (Body is null)
            {
                return;
            }
            Body.BodyType = ToAether(value);
            Body.IgnoreCCD = value == RigidbodyType2D.Static;
            TypeChangedAtStep = World!.StepCount;
            if (value != RigidbodyType2D.Static)
            {
                Body.Awake = true;
            }
            ApplyMass();
        }
    }

    public bool isKinematic
    {
        get => bodyTypeValue == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in kilograms, kept through type changes, collider changes and rotation freezes.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            var clamped = MathF.Max(value, 0.0001f);
            if (massValue == clamped)
            {
                return;
            }
            massValue = clamped;
            massDirty = true;
            if (Body is not null)
            {
                ApplyMass();
            }
        }
    }

    /// <summary>Multiplier of the world's gravity for this body; 0 floats.</summary>
    public float gravityScale
    {
        get => gravityScaleValue;
        set
        {
            gravityScaleValue = value;
            if (Body is not null)
            {
                Body.IgnoreGravity = value != 1f;
                World!.QueuePrepare(this);
            }
        }
    }

    public bool freezeRotation
    {
        get => freezeRotationValue;
        set
        {
            if (freezeRotationValue == value)
            {
                return;
            }
            freezeRotationValue = value;
            if (Body is not null)
            {
                Body.FixedRotation = value;
                ApplyMass();
            }
        }
    }

    public RigidbodyConstraints2D constraints
    {
        get => freezeRotationValue ? RigidbodyConstraints2D.FreezeRotation : RigidbodyConstraints2D.None;
        set => freezeRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
    }

    public Vector2 velocity
    {
        get => EnsureBody().LinearVelocity.ToNumerics();
        set => EnsureBody().LinearVelocity = value.ToAether();
    }

    /// <summary>Angular velocity in degrees per second.</summary>
    public float angularVelocity
    {
        get => EnsureBody().AngularVelocity * (180f / MathF.PI);
        set => EnsureBody().AngularVelocity = value * (MathF.PI / 180f);
    }

    /// <summary>World position of the body; setting it teleports body and transform.</summary>
    public Vector2 position
    {
        get
        {
            SyncFromTransform();
            return Body!.Position.ToNumerics();
        }
        set
        {
            SyncFromTransform();
            Teleport(value.ToAether(), Body!.Rotation);
        }
    }

    /// <summary>World angle in degrees; setting it turns body and transform at once.</summary>
    public float rotation
    {
        get
        {
            SyncFromTransform();
            return Body!.Rotation * (180f / MathF.PI);
        }
        set
        {
            SyncFromTransform();
            Teleport(Body!.Position, value * (MathF.PI / 180f));
        }
    }

    /// <summary>
    /// Moves the body toward <paramref name="target"/> during the next step by driving its
    /// velocity, so it collides on the way (a kinematic body passes through everything). One step
    /// covers at most the body's smallest collider radius: continuous collision against static
    /// bodies is off (it allocates every step), and a shorter hop cannot pass through a wall or
    /// an edge. A farther target is reached over several calls. Static bodies do not move.
    /// </summary>
    public void MovePosition(Vector2 target)
    {
        EnsureBody();
        moveTarget = target;
        hasMoveTarget = true;
        World!.QueuePrepare(this);
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        var body = EnsureBody();
        if (bodyTypeValue != RigidbodyType2D.Dynamic)
        {
            return;
        }
        if (mode == ForceMode2D.Impulse)
        {
            body.ApplyLinearImpulse(force.ToAether());
        }
        else
        {
            body.ApplyForce(force.ToAether());
        }
    }

    public void WakeUp() => EnsureBody().Awake = true;

    public void Sleep() => EnsureBody().Awake = false;

    public bool IsAwake() => EnsureBody().Awake;

    internal override void OnLiveChanged(bool live)
    {
        if (!live && Body is null)
        {
            return;
        }
        var body = EnsureBody();
        body.Enabled = live;
        if (live)
        {
            World!.AddBody(this);
            SyncFromTransform();
        }
        else
        {
            World!.RemoveBody(this);
        }
    }

    internal override void OnRemoved()
    {
        if (Body is null)
        {
            return;
        }
        for (var i = joints.Count - 1; i >= 0; i--)
        {
            joints[i].BodyGone();
        }
        joints.Clear();
        foreach (var c in attached)
        {
            c.DropFixtures();
            World!.Unresolve(c);
        }
        attached.Clear();
        CollidersBelow = 0;
        PhysicsWorld.WakeWithContacts(Body);
        World!.World.Remove(Body);
        World.RemoveBody(this);
        Body = null;
    }

    /// <summary>The engine body, made on first need at the transform's pose.</summary>
    internal Body EnsureBody()
    {
        if (Body is not null)
        {
            return Body;
        }
        if (Destroyed)
        {
            throw new InvalidOperationException($"the body of '{name}' has been destroyed");
        }
        World = Engine.Current.Physics;
        var p = transform.position;
        var angle = transform.AngleRadians2D;
        Body = World.World.CreateBody(new AVector2(p.X, p.Y), angle, ToAether(bodyTypeValue));
        Body.Tag = this;
        Body.IgnoreCCD = bodyTypeValue == RigidbodyType2D.Static;
        Body.IgnoreGravity = gravityScaleValue != 1f;
        Body.FixedRotation = freezeRotationValue;
        Body.Enabled = Live;
        World.QueuePrepare(this);
        writtenPosition = Body.Position;
        writtenAngle = Body.Rotation;
        seenVersion = transform.Version;
        seenScale = transform.lossyScale;
        MarkMassDirty();
        World.AdoptCollidersBelow(this);
        return Body;
    }

    internal void Attach(Collider2D c)
    {
        attached.Add(c);
        if (c.gameObject != gameObject)
        {
            CollidersBelow++;
        }
        MarkMassDirty();
    }

    internal void Detach(Collider2D c)
    {
        if (attached.Remove(c) && c.gameObject != gameObject)
        {
            CollidersBelow--;
        }
        MarkMassDirty();
    }

    internal void MarkMassDirty()
    {
        massDirty = true;
        World?.QueueSync(this);
    }

    /// <summary>A collider's parts changed in place: the broadphase needs new bounds, and a solid change wakes what rests on the body.</summary>
    internal void NeedsNewBounds(bool solid)
    {
        needsRefresh = true;
        reshapedSolid |= solid;
        World!.QueueSync(this);
    }

    /// <summary>Game code moved the transform: the next sync teleports the body.</summary>
    internal void PoseChanged() => World!.QueueSync(this);

    /// <summary>Teleports the body if game code moved the transform; a new scale reshapes the colliders.</summary>
    internal void SyncFromTransform()
    {
        var body = EnsureBody();
        if (transform.Version == seenVersion)
        {
            return;
        }
        seenVersion = transform.Version;
        var scale = transform.lossyScale;
        if (scale != seenScale)
        {
            seenScale = scale;
            foreach (var c in attached)
            {
                c.Reshape();
            }
        }
        var p = transform.position;
        var target = new AVector2(p.X, p.Y);
        var angle = transform.AngleRadians2D;
        if (MathF.Abs(MathF.IEEERemainder(angle - body.Rotation, MathF.Tau)) < SameAngle)
        {
            // The transform reads angles in (−π, π]; keep the body's own turn count.
            angle = body.Rotation;
        }
        if (target != body.Position || angle != body.Rotation)
        {
            // New contacts are found during the next step; finding them here allocates.
            body.SetTransformIgnoreContacts(ref target, angle);
            writtenPosition = target;
            writtenAngle = angle;
            PhysicsWorld.WakeWithContacts(body);
            ReindexQueryOnly();
        }
    }

    /// <summary>Refreshes broadphase bounds after in-place collider edits, and settles the mass.</summary>
    internal void FlushChanges()
    {
        var body = Body!;
        if (needsRefresh)
        {
            needsRefresh = false;
            var p = body.Position;
            body.SetTransformIgnoreContacts(ref p, body.Rotation);
            if (reshapedSolid)
            {
                reshapedSolid = false;
                PhysicsWorld.WakeWithContacts(body);
            }
        }
        if (massDirty)
        {
            ApplyMass();
        }
    }

    /// <summary>Before the step: scaled gravity and the velocity of a pending move.</summary>
    internal void PrepareStep(float dt, AVector2 gravity)
    {
        var body = Body!;
        if (bodyTypeValue == RigidbodyType2D.Dynamic && gravityScaleValue != 1f && gravityScaleValue != 0f && body.Awake)
        {
            body.ApplyForce(gravity * (body.Mass * gravityScaleValue));
        }
        if (hasMoveTarget && bodyTypeValue != RigidbodyType2D.Static)
        {
            velocityBeforeMove = body.LinearVelocity;
            var travel = moveTarget.ToAether() - body.Position;
            var length = travel.Length();
            var limit = SafeHop();
            if (length > limit)
            {
                travel *= limit / length;
            }
            body.LinearVelocity = travel * (1f / dt);
            body.Awake = true;
        }
    }

    /// <summary>After the step: end a move and write a changed pose back to the transform.</summary>
    internal void FinishStep()
    {
        var body = Body!;
        if (hasMoveTarget)
        {
            hasMoveTarget = false;
            if (bodyTypeValue != RigidbodyType2D.Static)
            {
                body.LinearVelocity = velocityBeforeMove;
            }
        }
        if (bodyTypeValue == RigidbodyType2D.Static)
        {
            return;
        }
        var p = body.Position;
        var angle = body.Rotation;
        if (p == writtenPosition && angle == writtenAngle)
        {
            return;
        }
        if (angle == writtenAngle && transform.parent is null)
        {
            // The common case of a root object that only moved: no rotation to rebuild.
            transform.SetLocalPosition2D(p.ToNumerics(), this);
        }
        else
        {
            transform.SetWorldPose2D(p.ToNumerics(), angle, this);
        }
        writtenPosition = p;
        writtenAngle = angle;
        seenVersion = transform.Version;
        ReindexQueryOnly();
    }

    /// <summary>The smallest radius among the solid colliders: the longest move that cannot tunnel.</summary>
    private float SafeHop()
    {
        var hop = float.MaxValue;
        foreach (var c in attached)
        {
            if (c.isTrigger)
            {
                continue;
            }
            foreach (var f in c.Fixtures)
            {
                hop = MathF.Min(hop, f.Shape switch
                {
                    CircleShape circle => circle.Radius,
                    PolygonShape polygon => InnerRadius(polygon),
                    _ => float.MaxValue,
                });
            }
        }
        return hop == float.MaxValue ? DefaultHop : MathF.Max(hop, MinHop);
    }

    private static float InnerRadius(PolygonShape polygon)
    {
        var centre = polygon.MassData.Centroid;
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        var inner = float.MaxValue;
        for (var i = 0; i < vertices.Count; i++)
        {
            var n = normals[i];
            var d = vertices[i] - centre;
            inner = MathF.Min(inner, (n.X * d.X) + (n.Y * d.Y));
        }
        return inner;
    }

    private void Teleport(AVector2 p, float angle)
    {
        var body = Body!;
        body.SetTransformIgnoreContacts(ref p, angle);
        writtenPosition = p;
        writtenAngle = angle;
        transform.SetWorldPose2D(p.ToNumerics(), angle, this);
        seenVersion = transform.Version;
        PhysicsWorld.WakeWithContacts(body);
        ReindexQueryOnly();
    }

    /// <summary>
    /// The colliders that only queries see are indexed by world box; a moved body takes them along
    /// at the next query that can see them, since most frames have none, and until then the body
    /// is all that is told.
    /// </summary>
    private void ReindexQueryOnly()
    {
        if (IndexedColliders > 0)
        {
            World!.MarkIndexStale(this);
        }
    }

    /// <summary>A query is coming: every attached collider that only queries see is brought up to date before it.</summary>
    internal void ReindexNow()
    {
        for (var i = 0; i < attached.Count; i++)
        {
            if (attached[i].QueryOnly)
            {
                attached[i].Reindex();
            }
        }
    }

    /// <summary>Spreads the explicit mass over the colliders' area as a density, which the engine keeps through resets.</summary>
    private void ApplyMass()
    {
        massDirty = false;
        var body = Body!;
        var area = 0f;
        foreach (var c in attached)
        {
            area += c.Area;
        }
        if (area > 0f)
        {
            var density = massValue / area;
            foreach (var c in attached)
            {
                c.SetDensity(density);
            }
            body.ResetMassData();
        }
        else if (bodyTypeValue == RigidbodyType2D.Dynamic)
        {
            body.ResetMassData();
            body.Mass = massValue;
        }
    }

    private static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
