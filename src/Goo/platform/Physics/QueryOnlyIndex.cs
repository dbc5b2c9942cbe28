using nkast.Aether.Physics2D.Collision;

namespace Goo.Platform;

/// <summary>
/// The physics layer's own index of the colliders that only queries can see: triggers on a layer
/// that collides with no layer, of a kind that can test its shape itself
/// (<see cref="IQueryOnlyShape"/>). They never touch anything, so they stay out of the engine's
/// world, where each would be a fixture to rebuild and re-pose whenever its shape or its body
/// moves. Here each is one box in a dynamic tree (the engine library's, used on its own), grown by
/// a margin so that small moves leave the tree alone; queries take the candidates and test the
/// shapes exactly.
/// </summary>
internal sealed class QueryOnlyIndex
{
    private readonly DynamicTree<Collider2D> tree = new();
    private readonly BroadPhaseQueryCallback onProxy;
    private Func<Collider2D, bool>? visit;

    public QueryOnlyIndex()
    {
        onProxy = OnProxy;
    }

    /// <summary>How many colliders are indexed.</summary>
    public int Count { get; private set; }

    public int Add(Collider2D collider, ref AABB box)
    {
        var proxy = tree.AddProxy(ref box);
        tree.SetUserData(proxy, collider);
        Count++;
        return proxy;
    }

    public void Move(int proxy, ref AABB box) => tree.MoveProxy(proxy, ref box, default);

    public void Remove(int proxy)
    {
        tree.RemoveProxy(proxy);
        Count--;
    }

    /// <summary>Calls <paramref name="candidate"/> for every collider whose box overlaps <paramref name="box"/>, until it returns false.</summary>
    public void Query(ref AABB box, Func<Collider2D, bool> candidate)
    {
        visit = candidate;
        tree.Query(onProxy, ref box);
        visit = null;
    }

    private bool OnProxy(int proxy) => visit!(tree.GetUserData(proxy));
}
