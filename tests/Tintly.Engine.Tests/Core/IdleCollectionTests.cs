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

    // frames as: megabytes allocated during the frame, then busy or still; "old" marks the collector's
    // own collection of the old generation during the frame
    [Theory]
    // three still frames after 16 MB: the old generation once, not again until 16 MB more
    [InlineData("16 busy, 0 still, 0 still, 0 still, 0 still, 0 still", "-, -, -, o, -, -")]
    // a busy frame starts the spell again
    [InlineData("20 still, 0 still, 0 busy, 0 still, 0 still, 0 still", "-, -, -, -, -, o")]
    // too little allocated: never
    [InlineData("10 busy, 5 still, 0 still, 0 still, 0 still", "-, -, -, -, -")]
    // the collector did it itself meanwhile: counted from there
    [InlineData("20 busy, 0 still+old, 0 still, 0 still, 0 still", "-, -, -, -, -")]
    public void A_spell_of_still_frames_collects_the_old_generation_once_enough_was_allocated(string frames, string expected)
    {
        long allocated = 0;
        int old = 0;
        var got = new List<string>();
        bool collected = false;
        var idle = new IdleCollection(() => allocated, () => 0, () => { })
        {
            Threshold = long.MaxValue, StillSpellFrames = 3, OldThreshold = 16L << 20,
            OldCollections = () => old, CollectOld = () => { old++; collected = true; },
        };
        foreach (var frame in frames.Split(", "))
        {
            var parts = frame.Split(' ');
            allocated += long.Parse(parts[0]) << 20;
            if (parts[1].EndsWith("+old")) old++;
            collected = false;
            idle.AfterFrame(parts[1].StartsWith("still"), 1);
            got.Add(collected ? "o" : "-");
        }
        Assert.Equal(expected, string.Join(", ", got));
    }
}
