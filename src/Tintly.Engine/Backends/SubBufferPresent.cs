using System.Runtime.InteropServices;

namespace Tintly.Engine;

/// <summary>
/// Shows only the changed rectangles of a frame (GLX_MESA_copy_sub_buffer) instead of swapping the whole
/// window: Mesa's software GL sends every swap's pixels to the X server, eight megabytes a frame for a
/// 1080x1920 window, which is most of a small change's cost and grows with whatever else the machine runs.
/// Absent (another GL, no GLX, Wayland), the window swaps as before.
/// </summary>
sealed unsafe class SubBufferPresent
{
    readonly nint display;
    readonly nuint drawable;
    readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> copySubBuffer;

    /// <summary>True when the back buffer holds the whole kept frame (a swap leaves it undefined).</summary>
    public bool BackHoldsFrame { get; set; }

    public bool Available => copySubBuffer != null;

    SubBufferPresent(nint display, nuint drawable, nint proc)
    {
        this.display = display;
        this.drawable = drawable;
        copySubBuffer = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)proc;
    }

    /// <summary>The window's current GLX drawable when it offers the extension, else one that is not available.</summary>
    public static SubBufferPresent ForCurrentWindow()
    {
        if (Environment.GetEnvironmentVariable("TINTLY_FULL_SWAP") is { Length: > 0 }) return new SubBufferPresent(0, 0, 0);
        try
        {
            nint dpy = glXGetCurrentDisplay();
            nuint drawable = glXGetCurrentDrawable();
            if (dpy == 0 || drawable == 0) return new SubBufferPresent(0, 0, 0);
            var ext = Marshal.PtrToStringAnsi(glXQueryExtensionsString(dpy, XDefaultScreen(dpy))) ?? "";
            if (!ext.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return new SubBufferPresent(0, 0, 0);
            nint proc = glXGetProcAddressARB("glXCopySubBufferMESA"u8);
            return new SubBufferPresent(dpy, drawable, proc);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new SubBufferPresent(0, 0, 0);
        }
    }

    /// <summary>Copies a rectangle of the back buffer (window pixels from the bottom left) to the window; flushes first.</summary>
    public void Copy(RectInt r) => copySubBuffer(display, drawable, r.X, r.Y, r.Width, r.Height);

    [DllImport("libGL.so.1")] static extern nint glXGetCurrentDisplay();
    [DllImport("libGL.so.1")] static extern nuint glXGetCurrentDrawable();
    [DllImport("libGL.so.1")] static extern nint glXQueryExtensionsString(nint dpy, int screen);
    [DllImport("libX11.so.6")] static extern int XDefaultScreen(nint dpy);

    static nint glXGetProcAddressARB(ReadOnlySpan<byte> name)
    {
        Span<byte> z = stackalloc byte[name.Length + 1];
        name.CopyTo(z);
        z[^1] = 0;
        fixed (byte* p = z) return GetProc(p);
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")] static extern nint GetProc(byte* name);
}
