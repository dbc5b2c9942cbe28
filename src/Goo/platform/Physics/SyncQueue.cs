using System.Runtime.InteropServices;

namespace Goo.Platform;

/// <summary>The order in which the physics sync works its queues: the order bodies and colliders came alive.</summary>
internal static class SyncQueue
{
    /// <summary>
    /// Sorts by <see cref="ISyncOrdered.SyncOrder"/>. Queues mostly fill in that order already
    /// (a pass over the structure touches it front to back), so a check comes first and an
    /// insertion sort mends the few out of place; a badly shuffled queue takes the full sort.
    /// </summary>
    public static void SortBySyncOrder<T>(List<T> queue)
        where T : class, ISyncOrdered
    {
        var outOfPlace = 0;
        for (var i = 1; i < queue.Count; i++)
        {
            if (queue[i - 1].SyncOrder > queue[i].SyncOrder)
            {
                outOfPlace++;
            }
        }
        if (outOfPlace == 0)
        {
            return;
        }
        if (outOfPlace > 16)
        {
            // The span sort with a kept delegate allocates nothing; the list's own sort makes a delegate every call.
            CollectionsMarshal.AsSpan(queue).Sort(ByOrder<T>.Compare);
            return;
        }
        for (var i = 1; i < queue.Count; i++)
        {
            var item = queue[i];
            var j = i - 1;
            while (j >= 0 && queue[j].SyncOrder > item.SyncOrder)
            {
                queue[j + 1] = queue[j];
                j--;
            }
            queue[j + 1] = item;
        }
    }

    private static class ByOrder<T>
        where T : class, ISyncOrdered
    {
        public static readonly Comparison<T> Compare = (x, y) => x.SyncOrder.CompareTo(y.SyncOrder);
    }
}

/// <summary>A body or collider with its place in the order the physics sync visits them.</summary>
internal interface ISyncOrdered
{
    long SyncOrder { get; }
}
