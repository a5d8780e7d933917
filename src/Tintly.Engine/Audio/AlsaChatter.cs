using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tintly.Engine;

/// <summary>
/// Without a sound card, ALSA prints some fifty "ALSA lib ..." lines on stderr while the audio library
/// looks for a device. Its error handler is process-wide: a handler that drops them, set before the
/// device is opened, keeps the console for what a user needs. The app logs its own line about the device.
/// </summary>
static class AlsaChatter
{
    static bool done;

    public static unsafe void Silence()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        // the audio library opens this same shared object later and finds the handler in place
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&Drop);
    }

    // the real handler is variadic; the fixed arguments are all this one looks at (none)
    [UnmanagedCallersOnly]
    static void Drop(nint file, int line, nint function, int err, nint format) { }
}
