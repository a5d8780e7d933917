namespace Tintly.Tests.Painting;

static class Allocations
{
    // An allocation made by the work shows in every repetition; the runtime's own one-off work on
    // this thread (a method moving up a compilation tier while the machine is busy) in one at most.
    public static long FewestBytes(Action work)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
