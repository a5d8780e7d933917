namespace Tintly.Engine;

/// <summary>
/// Runs the young generations' collection in a frame that showed nothing new, when enough was allocated
/// since the last collection. The collector would otherwise run when its budget ran out, which is most
/// often in the busiest frame there is (a screen being built), and a collection that copies what a build
/// made stops every thread for 5-10 ms. A still frame has that time to spare and nobody sees it.
/// </summary>
public sealed class IdleCollection(Func<long> allocatedBytes, Func<int> collections, Action collect)
{
    // both young generations, so what survives goes on to the old one, which is collected in the
    // background, and the middle one never fills up in a busy frame either
    public IdleCollection() : this(() => GC.GetTotalAllocatedBytes(), () => GC.CollectionCount(0), () => GC.Collect(1, GCCollectionMode.Forced, blocking: true)) { }

    /// <summary>Allocated bytes since the last collection that make a still frame collect.</summary>
    public long Threshold { get; init; } = 1 << 20;

    long allocatedAtLast = allocatedBytes();
    int collectionsAtLast = collections();

    /// <summary>Longest a still frame's own work may have taken for it to collect as well.</summary>
    public double SpareAfterMs { get; init; } = 4;

    /// <summary>
    /// After each frame, with whether it showed nothing new and how long its work took (a still frame
    /// can still be a long one: a scene loaded after it was shown); true when it collected.
    /// </summary>
    public bool AfterFrame(bool still, double frameMs)
    {
        long allocated = allocatedBytes();
        int count = collections();
        if (count != collectionsAtLast)
        {
            // the collector ran on its own: count from there
            (collectionsAtLast, allocatedAtLast) = (count, allocated);
            return false;
        }
        if (!still || frameMs > SpareAfterMs || allocated - allocatedAtLast < Threshold) return false;
        collect();
        (collectionsAtLast, allocatedAtLast) = (collections(), allocatedBytes());
        return true;
    }
}
