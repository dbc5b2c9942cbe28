/*
 * Finds candidates by the circle's bounding box, then keeps those whose shape the circle really
 * touches. Run first syncs the world and refreshes stale index entries, so both searches see
 * current positions. The searches call back into OnCandidate and OnIndexed, which read the query's
 * fields and fill one shared list. Those fields hold one query at a time, so runs must not
 * overlap.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Goo.Platform;

/// <summary>
/// Colliders overlapping a circle, filtered by layer mask and tested exactly against each
/// shape, in creation order (ascending <see cref="EngineObject.InstanceId"/>): those in the
/// engine's broadphase and those in the layer's own index. No allocation.
/// </summary>
internal sealed class CircleQuery
{
    private readonly PhysicsWorld world;
    private readonly QueryReportFixtureDelegate onCandidate;
    private readonly Func<Collider2D, bool> onIndexed;
    private readonly List<Collider2D> hits = new();
    private Vector2 centre;
    private float radius;
    private int mask;
    private int stamp;

    public CircleQuery(PhysicsWorld world)
    {
        this.world = world;
        // Made once and kept, so a query creates no delegates.
        onCandidate = OnCandidate;
        onIndexed = OnIndexed;
    }

    /// <summary>The hits, valid until the next query.</summary>
    public List<Collider2D> Run(Vector2 queryCentre, float queryRadius, int layerMask)
    {
        world.Sync();
        world.RefreshStale(layerMask);
        hits.Clear();
        centre = queryCentre;
        radius = MathF.Max(queryRadius, 0f);
        mask = layerMask;
        // A new number outdates the marks of this object's earlier queries without visiting the
        // colliders; the first is 1, unlike a fresh collider's 0.
        stamp++;
        var box = new AABB(new(centre.X - radius, centre.Y - radius), new(centre.X + radius, centre.Y + radius));
        world.World.QueryAABB(onCandidate, ref box);
        world.QueryOnlyIndex.Query(ref box, onIndexed);
        SortByCreation();
        return hits;
    }

    private bool OnCandidate(Fixture fixture)
    {
        // Layer 3 is tested as mask bit 8. Returning true goes on to the next candidate.
        if (fixture.Tag is not Collider2D c || c.QueryStamp == stamp || (mask & (1 << c.gameObject.layer)) == 0)
        {
            return true;
        }
        // Stamped only on a hit, so a miss by one part leaves the collider's other parts to be
        // tested.
        if (ShapeOverlap.TestCircle(fixture, centre, radius))
        {
            c.QueryStamp = stamp;
            hits.Add(c);
        }
        return true;
    }

    private bool OnIndexed(Collider2D c)
    {
        // An indexed collider whose body is missing or disabled is passed over.
        if (c.QueryStamp == stamp || (mask & (1 << c.gameObject.layer)) == 0 || c.Body is not { Enabled: true })
        {
            return true;
        }
        if (c.IndexedOverlapsCircle(centre, radius))
        {
            c.QueryStamp = stamp;
            hits.Add(c);
        }
        return true;
    }

    /// <summary>
    /// Insertion sort in place: ids 5, 9, 2 become 2, 5, 9 as 9 and then 5 shift right.
    /// </summary>
    private void SortByCreation()
    {
        for (var i = 1; i < hits.Count; i++)
        {
            var item = hits[i];
            var j = i - 1;
            while (j >= 0 && hits[j].InstanceId > item.InstanceId)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = item;
        }
    }
}
