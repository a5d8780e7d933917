using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tintly.Engine;

/// <summary>
/// The X server going away (the session ended, the server was killed, the connection broke): Xlib calls
/// its I/O error handler and ends the process as soon as the handler returns, so no frame runs again and
/// the frame loop never sees a close. The handler here runs the window's <see cref="IWindowBackend.DisplayLost"/>
/// first, on the thread that met the loss (the frame loop's, inside a window call), and then ends the
/// process with its exit code. What it runs must not touch the display: the canvas is composited on the
/// CPU and the files are written without it.
/// </summary>
static unsafe class DisplayLoss
{
    [DllImport("libX11.so.6")]
    static extern nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);

    static IWindowBackend? window;
    static bool installed;
    static int lost;

    /// <summary>After the window opened (the window library's Xlib is loaded then, and shares this one's handler).</summary>
    internal static void Watch(IWindowBackend backend)
    {
        window = backend;
        if (installed) return;
        try
        {
            XSetIOErrorHandler(&OnIoError);
            installed = true;
        }
        // a desktop without Xlib (a Wayland-only window) has no such handler to set
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug("No display-loss handler: " + e.Message);
        }
    }

    internal static void Forget(IWindowBackend backend)
    {
        if (window == backend) window = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnIoError(nint display)
    {
        _ = display;
        // met again while the quit runs: Xlib's own end follows
        if (Interlocked.Exchange(ref lost, 1) != 0) return 0;
        int code = 1;
        // nothing may be thrown back into Xlib
        try
        {
            Log.Error("The connection to the display is lost: the app quits as a closed window does");
            if (window?.DisplayLost is { } quit) code = quit();
        }
        catch (Exception e)
        {
            Log.Error("Quitting after the display was lost failed: " + e);
        }
        Environment.Exit(code);
        return code;
    }
}
