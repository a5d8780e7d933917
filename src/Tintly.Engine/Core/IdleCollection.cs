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

    /// <summary>
    /// The old generation (where picture buffers live, as large objects) is collected only when its own
    /// budget runs out, so pictures let go of stay in memory for minutes. After a spell of still frames
    /// this long, with this much allocated since it was last collected, it is collected in the background.
    /// </summary>
    public int StillSpellFrames { get; init; } = 90;
    public long OldThreshold { get; init; } = 16 << 20;
    public Func<int> OldCollections { get; init; } = () => GC.CollectionCount(2);
    public Action CollectOld { get; init; } = () => GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
    int stillFrames;
    int? oldAtLast;
    long allocatedAtOld = allocatedBytes();

    /// <summary>Longest a still frame's own work may have taken for it to collect as well.</summary>
    public double SpareAfterMs { get; init; } = 4;

    /// <summary>
    /// After each frame, with whether it showed nothing new and how long its work took (a still frame
    /// can still be a long one: a scene loaded after it was shown); true when it collected.
    /// </summary>
    public bool AfterFrame(bool still, double frameMs)
    {
        OldAfterFrame(still);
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

    void OldAfterFrame(bool still)
    {
        long allocated = allocatedBytes();
        int old = OldCollections();
        if (oldAtLast == null) oldAtLast = old;
        else if (old != oldAtLast) (oldAtLast, allocatedAtOld) = (old, allocated);
        stillFrames = still ? stillFrames + 1 : 0;
        if (stillFrames < StillSpellFrames || allocated - allocatedAtOld < OldThreshold) return;
        CollectOld();
        (oldAtLast, allocatedAtOld) = (OldCollections(), allocatedBytes());
    }
}
