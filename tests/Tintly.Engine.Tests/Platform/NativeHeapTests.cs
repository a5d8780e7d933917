using System.Runtime.InteropServices;

namespace Tintly.Engine.Tests.Platform;

public class NativeHeapTests
{
    [DllImport("libc", EntryPoint = "malloc")] static extern nint Malloc(nuint size);
    [DllImport("libc", EntryPoint = "free")] static extern void Free(nint p);

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2 { public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost; }
    [DllImport("libc", EntryPoint = "mallinfo2")] static extern MallInfo2 Info();

    [Fact]
    public void After_the_setting_a_freed_picture_sized_block_does_not_make_the_next_ones_come_from_the_heap()
    {
        Assert.True(NativeHeap.KeepLargeBlocksMapped());
        // glibc would raise its mapping size to this block's once it is freed
        Free(Malloc(4 << 20));
        long before = (long)Info().Hblkhd;
        var blocks = Enumerable.Range(0, 8).Select(_ => Malloc(4 << 20)).ToArray();
        long mapped = (long)Info().Hblkhd - before;
        foreach (var b in blocks) Free(b);
        // mapped on their own, each goes back to the system when freed
        Assert.True(mapped >= 8L * (4 << 20), $"only {mapped} bytes of 32 MiB of blocks were mapped on their own");
    }
}
