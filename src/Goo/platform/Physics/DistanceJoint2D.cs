using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Goo.Platform;

/// <summary>
/// Holds the centres of this object's body and the connected body at a fixed distance, in both
/// directions (or, with <see cref="maxDistanceOnly"/>, at most that distance). With no connected
/// body it holds on to the world point <see cref="connectedAnchor"/>. By default the distance is
/// the one between the centres when the joint is made and the joined bodies do not collide. The
/// object gets a body if it has none. Destroying the joint, or either body, removes it.
/// </summary>
public sealed class DistanceJoint2D : Component
{
    private const float MinDistance = 0.005f;

    private Rigidbody2D? connectedBodyValue;
    private bool autoConfigureDistanceValue = true;
    private bool distanceKnown;
    private float distanceValue = 1f;
    private bool enableCollisionValue;
    private bool maxDistanceOnlyValue;
    private Vector2? connectedAnchorValue;
    private Rigidbody2D? ownBody;
    private Rigidbody2D? joinedBody;
    private Body? anchorBody;
    private Joint? joint;

    /// <summary>The engine's joint while built, for <see cref="CacheHint"/>.</summary>
    internal Joint? EngineJoint => joint;

    /// <summary>The body this joint is on (the object's own).</summary>
    public Rigidbody2D? attachedRigidbody => ownBody;

    public Rigidbody2D? connectedBody
    {
        get => connectedBodyValue;
        set
        {
            if (connectedBodyValue == value)
            {
                return;
            }
            if (value is not null && value.gameObject == gameObject)
            {
                throw new ArgumentException("a joint cannot connect a body to itself", nameof(value));
            }
            connectedBodyValue = value;
            if (autoConfigureDistanceValue)
            {
                distanceKnown = false;
            }
            Rebuild();
        }
    }

    /// <summary>When true, the distance is measured between the centres when the joint is made.</summary>
    public bool autoConfigureDistance
    {
        get => autoConfigureDistanceValue;
        set => autoConfigureDistanceValue = value;
    }

    /// <summary>The held distance; setting it applies at once and stops the automatic measure.</summary>
    public float distance
    {
        get
        {
            if (joint is null && Live)
            {
                Build();
            }
            return distanceValue;
        }
        set
        {
            distanceValue = MathF.Max(value, MinDistance);
            distanceKnown = true;
            switch (joint)
            {
                case DistanceJoint d:
                    d.Length = distanceValue;
                    break;
                case RopeJoint r:
                    r.MaxLength = distanceValue;
                    break;
            }
            WakeBodies();
        }
    }

    /// <summary>Whether the two joined bodies collide with each other (default false).</summary>
    public bool enableCollision
    {
        get => enableCollisionValue;
        set
        {
            if (enableCollisionValue == value)
            {
                return;
            }
            enableCollisionValue = value;
            Rebuild();
        }
    }

    /// <summary>When true the joint only stops the bodies drifting apart, like a rope.</summary>
    public bool maxDistanceOnly
    {
        get => maxDistanceOnlyValue;
        set
        {
            if (maxDistanceOnlyValue == value)
            {
                return;
            }
            maxDistanceOnlyValue = value;
            Rebuild();
        }
    }

    /// <summary>World point held when there is no connected body; by default the body's position when the joint is made.</summary>
    public Vector2 connectedAnchor
    {
        get => connectedAnchorValue ?? (ownBody?.Body?.Position.ToNumerics() ?? new Vector2(transform.position.X, transform.position.Y));
        set
        {
            connectedAnchorValue = value;
            if (connectedBodyValue is null)
            {
                Rebuild();
            }
        }
    }

    /// <summary>
    /// The force the joint applied on the connected body in the last physics step, in newtons;
    /// zero while it is not in the world. Reading it allocates nothing.
    /// </summary>
    public Vector2 reactionForce =>
        joint is { Enabled: true } ? joint.GetReactionForce(1f / Time.fixedDeltaTime).ToNumerics() : Vector2.Zero;

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            ownBody ??= gameObject.GetComponent<Rigidbody2D>() ?? gameObject.AddComponent<Rigidbody2D>();
            if (joint is null)
            {
                Engine.Current.Physics.QueueJoint(this);
            }
            else
            {
                joint.Enabled = true;
                WakeBodies();
            }
        }
        else if (joint is not null)
        {
            joint.Enabled = false;
            WakeBodies();
        }
    }

    internal override void OnRemoved() => RemoveJoint();

    /// <summary>One of the joined bodies is being destroyed: the joint goes with it.</summary>
    internal void BodyGone()
    {
        RemoveJoint();
        Destroy(this);
    }

    /// <summary>Makes the engine joint once both bodies exist; run at sync time.</summary>
    internal void Build()
    {
        if (joint is not null || !Live || Destroyed || ownBody is null || !Exists(ownBody))
        {
            return;
        }
        var world = Engine.Current.Physics;
        var a = ownBody.EnsureBody();
        ownBody.SyncFromTransform();
        Body b;
        if (connectedBodyValue is { } other)
        {
            if (!Exists(other))
            {
                return;
            }
            b = other.EnsureBody();
            other.SyncFromTransform();
        }
        else
        {
            connectedAnchorValue ??= a.Position.ToNumerics();
            anchorBody = world.World.CreateBody(connectedAnchorValue.Value.ToAether(), 0f, BodyType.Static);
            b = anchorBody;
        }
        if (autoConfigureDistanceValue && !distanceKnown)
        {
            distanceValue = MathF.Max((a.Position - b.Position).Length(), MinDistance);
            distanceKnown = true;
        }
        joint = maxDistanceOnlyValue
            ? new RopeJoint(a, b, AVector2.Zero, AVector2.Zero) { MaxLength = distanceValue }
            : new DistanceJoint(a, b, AVector2.Zero, AVector2.Zero) { Length = distanceValue, Frequency = 0f };
        joint.CollideConnected = enableCollisionValue;
        joint.Tag = this;
        world.World.Add(joint);
        joinedBody = connectedBodyValue;
        ownBody.Joints.Add(this);
        joinedBody?.Joints.Add(this);
        WakeBodies();
    }

    private void Rebuild()
    {
        RemoveJoint();
        if (Live)
        {
            Engine.Current.Physics.QueueJoint(this);
        }
    }

    private void RemoveJoint()
    {
        if (joint is null)
        {
            return;
        }
        WakeBodies();
        var world = joint.World;
        world?.Remove(joint);
        if (anchorBody is not null)
        {
            world?.Remove(anchorBody);
            anchorBody = null;
        }
        ownBody?.Joints.Remove(this);
        joinedBody?.Joints.Remove(this);
        joinedBody = null;
        joint = null;
    }

    private void WakeBodies()
    {
        if (joint is null)
        {
            return;
        }
        if (joint.BodyA.BodyType != BodyType.Static)
        {
            joint.BodyA.Awake = true;
        }
        if (joint.BodyB is { } b && b.BodyType != BodyType.Static)
        {
            b.Awake = true;
        }
    }
}
