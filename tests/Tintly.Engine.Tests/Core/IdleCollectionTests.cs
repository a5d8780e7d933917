namespace Tintly.Engine.Tests.Core;

public class IdleCollectionTests
{
    // frames as: bytes allocated during the frame, then busy (it showed something new), still, still-long
    // (still, but its own work took long) or busy+gc (the collector ran on its own during it)
    [Theory]
    // a still frame after a megabyte collects; the next still ones wait for the next megabyte
    [InlineData("600k busy, 600k still, 0 still, 1100k still", "-, c, -, c")]
    // busy frames never collect, however much they allocate; the first still one after them does
    [InlineData("5000k busy, 5000k busy, 0 still, 0 still", "-, -, c, -")]
    // the collector ran on its own: what came before it is not counted again
    [InlineData("900k busy, 900k busy+gc, 300k still, 800k still", "-, -, -, c")]
    // a still frame that was long all the same (a scene loaded after it was shown) leaves it to the next
    [InlineData("2000k still-long, 0 still", "-, c")]
    // below the threshold nothing ever collects
    [InlineData("100k still, 100k still, 100k still", "-, -, -")]
    public void A_still_frame_collects_once_a_megabyte_was_allocated_since_the_last_collection(string frames, string expected)
    {
        long allocated = 0;
        int collections = 0, induced = 0;
        var idle = new IdleCollection(() => allocated, () => collections, () => { collections++; induced++; }) { Threshold = 1 << 20 };
        var got = new List<string>();
        foreach (var frame in frames.Split(", "))
        {
            var parts = frame.Split(' ');
            allocated += int.Parse(parts[0].TrimEnd('k')) * 1024L;
            if (parts[1].EndsWith("+gc")) collections++;
            bool still = parts[1].StartsWith("still");
            got.Add(idle.AfterFrame(still, frameMs: parts[1] == "still-long" ? 15 : 1) ? "c" : "-");
        }
        Assert.Equal(expected, string.Join(", ", got));
        Assert.Equal(got.Count(g => g == "c"), induced);
    }
}
