/*
 * Works on another process's window through one X server connection: finds it by size, sends it
 * pointer events and reads its pixels. The constructor opens the connection and insists on XTest.
 * FindWindow must then succeed before MoveTo, Read or Pixels is used, as it sets the window and
 * the screen origin they rely on. Xlib structures are read at fixed byte offsets, which hold only
 * for the 64-bit x86 layout. After Dispose the object must not be used.
 */
using System.Runtime.InteropServices;

namespace Tintly.Benchmarks;

/// <summary>
/// The few Xlib and XTest calls the outside probe needs: find the app's window, press the pointer's button
/// as a hand would (the server sends the window real events) and read the window's pixels back.
/// </summary>
sealed unsafe class X11 : IDisposable
{
    const string Xlib = "libX11.so.6", Xtst = "libXtst.so.6";
    /// <summary>
    /// Window ids and C's unsigned long are 64 bits wide on 64-bit Linux, hence IntPtr for windows
    /// and nuint for plane masks and delays.
    /// </summary>
    [DllImport(Xlib)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Xlib)] static extern int XCloseDisplay(IntPtr d);
    [DllImport(Xlib)] static extern IntPtr XDefaultRootWindow(IntPtr d);
    [DllImport(Xlib)] static extern int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint n);
    [DllImport(Xlib)] static extern int XGetGeometry(IntPtr d, IntPtr w, out IntPtr root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport(Xlib)] static extern int XTranslateCoordinates(IntPtr d, IntPtr src, IntPtr dst, int x, int y, out int dx, out int dy, out IntPtr child);
    [DllImport(Xlib)] static extern int XFree(IntPtr p);
    [DllImport(Xlib)] static extern int XFlush(IntPtr d);
    [DllImport(Xlib)] static extern int XSync(IntPtr d, int discard);
    [DllImport(Xlib)] static extern IntPtr XGetImage(IntPtr d, IntPtr w, int x, int y, uint width, uint height, nuint planes, int format);
    [DllImport(Xlib)] static extern int XDestroyImage(IntPtr image);
    [DllImport(Xlib)] static extern int XGetWindowAttributes(IntPtr d, IntPtr w, byte* attributes);
    [DllImport(Xtst)] static extern int XTestQueryExtension(IntPtr d, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Xtst)] static extern int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeButtonEvent(IntPtr d, uint button, int press, nuint delay);

    /// <summary>
    /// Asks for whole pixels side by side instead of separate bit planes; the row arithmetic in
    /// Read and Pixels depends on it.
    /// </summary>
    const int ZPixmap = 2;
    // XImage on x86-64: data at 16, bytes_per_line at 44, bits_per_pixel at 48
    const int DataOffset = 16, StrideOffset = 44, BitsOffset = 48;
    // XWindowAttributes on x86-64: map_state at 92 (IsViewable = 2)
    const int MapStateOffset = 92;

    readonly IntPtr display, root;
    public IntPtr Window { get; private set; }
    /// <summary>
    /// The window's top-left corner on the root window, taken once by FindWindow. If the window
    /// moves, FindWindow has to run again before MoveTo.
    /// </summary>
    int originX, originY;

    public X11()
    {
        // A null name makes Xlib take the display from the DISPLAY variable.
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        root = XDefaultRootWindow(display);
        if (XTestQueryExtension(display, out _, out _, out _, out _) == 0) throw new InvalidOperationException("the X server has no XTest");
    }

    /// <summary>Finds the viewable window of the given size (the app's), searching the whole tree.</summary>
    public bool FindWindow(int width, int height)
    {
        // When nothing matches, Window and the origin keep their earlier values.
        var found = Search(root, width, height);
        if (found == IntPtr.Zero) return false;
        Window = found;
        // A window's own position is relative to its parent, which may be a window manager's
        // frame, so its corner is translated to root coordinates.
        XTranslateCoordinates(display, Window, root, 0, 0, out originX, out originY, out _);
        return true;
    }

    /// <summary>
    /// Depth-first search below w; w itself is not tested. XQueryTree lists children from bottom to
    /// top, so walking backwards meets the topmost first, and a matching window wins over its own
    /// descendants.
    /// </summary>
    IntPtr Search(IntPtr w, int width, int height)
    {
        if (XQueryTree(display, w, out _, out _, out var children, out uint n) == 0) return IntPtr.Zero;
        try
        {
            // Room for the whole structure Xlib writes, of which one field is read. It is
            // allocated outside the loop because stack memory is released only when the method
            // returns.
            var attributes = stackalloc byte[256];
            for (int i = (int)n - 1; i >= 0; i--)
            {
                var c = ((IntPtr*)children)[i];
                XGetGeometry(display, c, out _, out _, out _, out uint cw, out uint ch, out _, out _);
                // The cheap size test comes first, so attributes are requested only for windows of
                // the right size. Viewable means that the window and all its ancestors are mapped.
                if (cw == width && ch == height && XGetWindowAttributes(display, c, attributes) != 0 && *(int*)(attributes + MapStateOffset) == 2) return c;
                var inner = Search(c, width, height);
                if (inner != IntPtr.Zero) return inner;
            }
            return IntPtr.Zero;
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
    }

    /// <summary>The pointer to a window point (top-left origin).</summary>
    public void MoveTo(int x, int y)
    {
        // Screen -1 stands for the screen the pointer is on, and the last 0 means no delay.
        XTestFakeMotionEvent(display, -1, originX + x, originY + y, 0);
        // Waits until the server has processed the request, so a following press lands at the new
        // place; the 0 keeps queued events.
        XSync(display, 0);
    }

    /// <summary>
    /// Button 1, usually the left one, acts wherever the pointer is, so MoveTo comes first and each
    /// press needs its release.
    /// </summary>
    public void Button(bool down)
    {
        XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0);
        XSync(display, 0);
    }

    /// <summary>A hash of the window's pixels in a box (clipped to the window); 0 when it cannot be read.</summary>
    public ulong Read(int x, int y, int w, int h)
    {
        // The all-ones mask asks for every plane. The box is passed on as given, and XGetImage
        // requires it to lie inside the window.
        var img = XGetImage(display, Window, x, y, (uint)w, (uint)h, ~(nuint)0, ZPixmap);
        if (img == IntPtr.Zero) return 0;
        try
        {
            var data = *(byte**)((byte*)img + DataOffset);
            int stride = *(int*)((byte*)img + StrideOffset), bits = *(int*)((byte*)img + BitsOffset);
            // Only the pixels' bytes are hashed: 10 pixels of 32 bits give 40 bytes, and any
            // padding up to the stride is left out.
            int rowBytes = w * bits / 8;
            ulong hash = 1469598103934665603UL;
            for (int r = 0; r < h; r++)
            {
                var row = data + (long)r * stride;
                // Xor then multiply, as in FNV-1a, so the order of bytes matters; overflow simply
                // wraps. Compare hashes only between boxes of the same size.
                for (int i = 0; i < rowBytes; i++) hash = (hash ^ row[i]) * 1099511628211UL;
            }
            return hash;
        }
        finally { XDestroyImage(img); }
    }

    /// <summary>The window's pixels in a box as 0xRRGGBB, row by row.</summary>
    public int[] Pixels(int x, int y, int w, int h)
    {
        var img = XGetImage(display, Window, x, y, (uint)w, (uint)h, ~(nuint)0, ZPixmap);
        if (img == IntPtr.Zero) throw new InvalidOperationException("the window cannot be read");
        try
        {
            var data = *(byte**)((byte*)img + DataOffset);
            int stride = *(int*)((byte*)img + StrideOffset), bits = *(int*)((byte*)img + BitsOffset);
            // The loop below reads each pixel as one 4-byte int, so any other depth is refused.
            if (bits != 32) throw new InvalidOperationException($"{bits} bits a pixel");
            var px = new int[w * h];
            // The mask drops the unused top byte: 0xFF102030 becomes 0x102030. The pixel at column
            // c, row r lands at index r * w + c.
            for (int r = 0; r < h; r++)
                for (int c = 0; c < w; c++) px[r * w + c] = *(int*)(data + (long)r * stride + c * 4) & 0xFFFFFF;
            return px;
        }
        finally { XDestroyImage(img); }
    }

    public void Dispose() => XCloseDisplay(display);
}
