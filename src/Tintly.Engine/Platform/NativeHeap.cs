using System.Runtime.InteropServices;

namespace Tintly.Engine;

/// <summary>
/// The C heap under the window's libraries (the software renderer's textures, Skia's decodes). glibc maps a
/// large block on its own and gives it back when freed, but after the first such free it raises that size
/// to the block's, and from then on blocks of a picture's size come from the heap, which keeps what they
/// freed: over an afternoon of pictures opened and closed the heap only grows. A fixed size keeps them mapped.
/// </summary>
public static class NativeHeap
{
    const int MmapThreshold = -3;
    /// <summary>glibc's own first threshold: blocks from 128 KiB up are mapped on their own.</summary>
    public const int MappedFrom = 128 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int param, int value);

    /// <summary>Large blocks stay mapped on their own for the rest of the run; false where the C library has no such setting.</summary>
    public static bool KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(MmapThreshold, MappedFrom) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug("No mallopt: " + e.Message);
            return false;
        }
    }
}
