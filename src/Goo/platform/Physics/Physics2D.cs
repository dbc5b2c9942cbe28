using System.Numerics;

namespace Goo.Platform;

/// <summary>
/// The running engine's physics settings and queries. Query results come in creation order of
/// the colliders (oldest first), include triggers and leave out disabled or inactive colliders.
/// </summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast"; the default of every query.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    private static PhysicsWorld World => Engine.Current.Physics;

    /// <summary>Gravity in m/s² (default (0, −9.81)).</summary>
    public static Vector2 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    /// <summary>Whether colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        World.SetLayersCollide(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return !World.LayersCollide(layer1, layer2);
    }

    /// <summary>The oldest collider overlapping the circle on the given layers, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var hits = World.Query.Run(point, radius, layerMask);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>Every collider overlapping the circle on the given layers, oldest first (a new array).</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        World.Query.Run(point, radius, layerMask).ToArray();

    /// <summary>Fills <paramref name="results"/> with the oldest overlapping colliders and returns how many it wrote.</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
    {
        var hits = World.Query.Run(point, radius, layerMask);
        var n = Math.Min(hits.Count, results.Length);
        hits.CopyTo(0, results, 0, n);
        return n;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerMask.LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
        }
    }
}
