using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are derived
/// when read and cached; <see cref="Version"/> changes whenever this or an ancestor moves, which
/// lets the physics layer see when game code has moved a body by hand. A move touches only the
/// transform that moved: its descendants see it through their ancestors' versions, so a ball
/// carrying its struts does not visit them on every write.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Matrix4x4 worldInverse = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    // This transform's own share of Version; the rest is its ancestors'.
    private int ownVersion;
    // The Version the cached world values (and their inverse) were worked out at.
    private int worldVersion;
    private int inverseVersion;
    // How many bodies and colliders watch transforms below this one, so a move can tell at once
    // whether anything under it needs word of it.
    private int watchersBelow;
    private Rigidbody2D? watchingBody;
    // Nearly every watched transform has one collider; keeping it and its body here lets a body's
    // write-back pass over the colliders that move with it without visiting them.
    private Collider2D? watchingCollider;
    private Rigidbody2D? watchingColliderOwner;
    private List<Collider2D>? moreWatchingColliders;

    internal Transform(GameObject owner)
    {
        gameObject = owner;
    }

    public GameObject gameObject { get; }

    public string name => gameObject.name;

    public Transform? parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var child in children)
        {
            if (child.gameObject.name == childName)
            {
                return child;
            }
        }
        return null;
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }
            return t;
        }
    }

    /// <summary>
    /// Bumped on every change of this transform's world pose (its own or an ancestor's), so code
    /// that derives something from the pose can tell when it has nothing to redo. It is the sum of
    /// the own counts up the chain: it grows by one for each change on the way, as a count kept
    /// on every descendant would.
    /// </summary>
    public int Version
    {
        get
        {
            var v = ownVersion;
            for (var t = parent; t is not null; t = t.parent)
            {
                v = unchecked(v + t.ownVersion);
            }
            return v;
        }
    }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            MarkDirty();
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return world;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (inverseVersion != worldVersion)
            {
                Matrix4x4.Invert(world, out worldInverse);
                inverseVersion = worldVersion;
            }
            return worldInverse;
        }
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return world.Translation;
        }
        set => localPosition = parent is null ? value : Vector3.Transform(value, parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => localRotation = parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.rotation));
    }

    /// <summary>Rotation in degrees; the game is 2D, so only the z angle carries meaning.</summary>
    public Vector3 eulerAngles
    {
        get => new(0f, 0f, AngleZ(rotation));
        set => rotation = FromEulerZ(value.Z);
    }

    public Vector3 localEulerAngles
    {
        get => new(0f, 0f, AngleZ(localRotationValue));
        set => localRotation = FromEulerZ(value.Z);
    }

    /// <summary>World scale, assuming no skew (true for everything the game builds).</summary>
    public Vector3 lossyScale => parent is null ? localScaleValue : parent.lossyScale * localScaleValue;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public void Rotate(float xAngle, float yAngle, float zAngle) =>
        localRotation = Quaternion.Concatenate(localRotationValue, FromEulerZ(zAngle));

    public void Translate(Vector3 delta) => position += delta;

    public void SetPositionAndRotation(Vector3 newPosition, Quaternion newRotation)
    {
        position = newPosition;
        rotation = newRotation;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }
        for (var t = newParent; t is not null; t = t.parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent!.name}'");
            }
        }
        var keepPosition = position;
        var keepRotation = rotation;
        var keepScale = lossyScale;
        var keepVersion = Version;
        var watchers = watchersBelow + OwnWatcherCount;
        CountWatchersAbove(-watchers);
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        CountWatchersAbove(watchers);
        // Under the new parent the version goes on from where it stood, never back to one seen before.
        ownVersion = unchecked(keepVersion - (newParent?.Version ?? 0));
        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(
                parentScale.X == 0 ? keepScale.X : keepScale.X / parentScale.X,
                parentScale.Y == 0 ? keepScale.Y : keepScale.Y / parentScale.Y,
                parentScale.Z == 0 ? keepScale.Z : keepScale.Z / parentScale.Z);
            rotation = keepRotation;
            position = keepPosition;
        }
        MarkDirty();
        gameObject.RefreshActiveInHierarchy();
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The physics write-back of <paramref name="writer"/>'s pose: sets the world position and z
    /// angle without touching scale, and tells no collider that moves with that body.
    /// </summary>
    internal void SetWorldPose2D(Vector2 worldPosition, float angleRadians, Rigidbody2D writer)
    {
        var z = localPositionValue.Z;
        if (parent is null)
        {
            localPositionValue = new Vector3(worldPosition, z);
            localRotationValue = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angleRadians);
        }
        else
        {
            var local = Vector3.Transform(new Vector3(worldPosition, parent.position.Z + z), parent.worldToLocalMatrix);
            localPositionValue = new Vector3(local.X, local.Y, z);
            localRotationValue = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angleRadians), Quaternion.Inverse(parent.rotation));
        }
        MarkDirty(writer);
    }

    /// <summary>The physics write-back of a root body that only moved: the new local position, told to no collider that moves with it.</summary>
    internal void SetLocalPosition2D(Vector2 localPosition, Rigidbody2D writer)
    {
        localPositionValue = new Vector3(localPosition, localPositionValue.Z);
        MarkDirty(writer);
    }

    /// <summary>Tells <paramref name="body"/> of every pose change of this transform made by anything but its own write-back.</summary>
    internal void Watch(Rigidbody2D body)
    {
        if (watchingBody is null)
        {
            CountWatchersAbove(1);
        }
        watchingBody = body;
    }

    internal void Unwatch(Rigidbody2D body)
    {
        if (watchingBody == body)
        {
            watchingBody = null;
            CountWatchersAbove(-1);
        }
    }

    /// <summary>Tells <paramref name="collider"/> of every pose change of this transform, except those its own body writes back.</summary>
    internal void Watch(Collider2D collider)
    {
        CountWatchersAbove(1);
        if (watchingCollider is null)
        {
            watchingCollider = collider;
            watchingColliderOwner = collider.Owner;
            return;
        }
        (moreWatchingColliders ??= new List<Collider2D>(1)).Add(collider);
    }

    internal void Unwatch(Collider2D collider)
    {
        if (watchingCollider == collider)
        {
            watchingCollider = null;
            watchingColliderOwner = null;
            CountWatchersAbove(-1);
            return;
        }
        if (moreWatchingColliders is not null && moreWatchingColliders.Remove(collider))
        {
            CountWatchersAbove(-1);
        }
    }

    /// <summary>A watching collider now belongs to another body (or none).</summary>
    internal void WatcherOwnerChanged(Collider2D collider)
    {
        if (watchingCollider == collider)
        {
            watchingColliderOwner = collider.Owner;
        }
    }

    /// <summary>The x–y part of <see cref="localToWorldMatrix"/>: position, z rotation and x–y scale, for drawing in the plane.</summary>
    internal Matrix3x2 LocalToWorld2D
    {
        get
        {
            var m = localToWorldMatrix;
            return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        }
    }

    /// <summary>
    /// The world z of the origin. When only an ancestor moved, it comes from the parent's matrix
    /// without building this one's, which a renderer that draws in world space never needs.
    /// </summary>
    internal float WorldZ
    {
        get
        {
            if (worldVersion == Version)
            {
                return world.M43;
            }
            if (parent is null)
            {
                return localPositionValue.Z;
            }
            var p = parent.localToWorldMatrix;
            return (localPositionValue.X * p.M13) + (localPositionValue.Y * p.M23) + (localPositionValue.Z * p.M33) + p.M43;
        }
    }

    /// <summary>
    /// The world x and y of the origin. An object without a parent stands where its local
    /// position says, so a renderer culled by it needs no world matrix built.
    /// </summary>
    internal Vector2 Position2D
    {
        get
        {
            if (worldVersion == Version)
            {
                return new Vector2(world.M41, world.M42);
            }
            if (parent is null)
            {
                return new Vector2(localPositionValue.X, localPositionValue.Y);
            }
            var p = localToWorldMatrix;
            return new Vector2(p.M41, p.M42);
        }
    }

    /// <summary>The world z angle in radians.</summary>
    internal float AngleRadians2D => AngleZ(rotation) * (MathF.PI / 180f);

    internal void Detach()
    {
        if (parent is null)
        {
            return;
        }
        var keepVersion = Version;
        CountWatchersAbove(-(watchersBelow + OwnWatcherCount));
        parent.children.Remove(this);
        parent = null;
        ownVersion = keepVersion;
    }

    private int OwnWatcherCount =>
        (watchingBody is null ? 0 : 1) + (watchingCollider is null ? 0 : 1) + (moreWatchingColliders?.Count ?? 0);

    private void CountWatchersAbove(int change)
    {
        if (change == 0)
        {
            return;
        }
        for (var t = parent; t is not null; t = t.parent)
        {
            t.watchersBelow += change;
        }
    }

    /// <summary>
    /// A new world pose for this transform and every descendant. The physics components watching
    /// them are told, so the physics sync visits only what moved; a body's own write-back
    /// (<paramref name="writer"/>) tells neither the body nor the colliders that move with it,
    /// and when those colliders are all that watch below, the descendants are not visited at all.
    /// </summary>
    private void MarkDirty(Rigidbody2D? writer = null)
    {
        ownVersion = unchecked(ownVersion + 1);
        TellWatchers(writer);
        if (watchersBelow != 0 && !(writer is not null && writer.transform == this && watchersBelow == writer.CollidersBelow))
        {
            TellWatchersBelow(writer);
        }
    }

    private void TellWatchersBelow(Rigidbody2D? writer)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.TellWatchers(writer);
            if (child.watchersBelow != 0)
            {
                child.TellWatchersBelow(writer);
            }
        }
    }

    private void TellWatchers(Rigidbody2D? writer)
    {
        if (watchingBody is not null && watchingBody != writer)
        {
            watchingBody.PoseChanged();
        }
        if (watchingCollider is not null && (writer is null || watchingColliderOwner != writer))
        {
            watchingCollider.PoseChanged();
        }
        if (moreWatchingColliders is not null)
        {
            for (var i = 0; i < moreWatchingColliders.Count; i++)
            {
                var c = moreWatchingColliders[i];
                if (writer is null || c.Owner != writer)
                {
                    c.PoseChanged();
                }
            }
        }
    }

    private void Refresh()
    {
        var version = Version;
        if (version == worldVersion)
        {
            return;
        }
        if (parent is null && localRotationValue == Quaternion.Identity && localScaleValue == Vector3.One && float.IsFinite(localPositionValue.X + localPositionValue.Y + localPositionValue.Z))
        {
            // Most bodies are unturned, unscaled roots: their matrix is a translation, which the
            // full product below gives bit for bit (adding 0 turns a -0 into the +0 it makes).
            world = Matrix4x4.Identity;
            world.Translation = localPositionValue + Vector3.Zero;
            worldRotation = localRotationValue;
            worldVersion = version;
            return;
        }
        var local = Matrix4x4.CreateScale(localScaleValue)
            * Matrix4x4.CreateFromQuaternion(localRotationValue)
            * Matrix4x4.CreateTranslation(localPositionValue);
        if (parent is null)
        {
            world = local;
            worldRotation = localRotationValue;
        }
        else
        {
            world = local * parent.localToWorldMatrix;
            worldRotation = Quaternion.Concatenate(localRotationValue, parent.rotation);
        }
        worldVersion = version;
    }

    private static float AngleZ(Quaternion q) =>
        MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)))) * (180f / MathF.PI);

    private static Quaternion FromEulerZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
}
