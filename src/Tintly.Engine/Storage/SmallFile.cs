using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tintly.Engine;

/// <summary>
/// Reads a small text file that someone else put on the machine (a desktop entry) without trusting what
/// it is: only a regular file up to a size cap is read, and opening never waits, so a FIFO or a device in
/// its place is refused instead of hanging the app.
/// </summary>
public static class SmallFile
{
    const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    /// <summary>The file's text, or null (with a log line) when it is missing, not a regular file, empty or over the cap.</summary>
    public static string? ReadText(string path, int maxBytes) =>
        ReadBytes(path, maxBytes, out _) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    /// <summary>
    /// The file's bytes, or null when it is missing, not a regular file, empty or (with
    /// <paramref name="tooLarge"/> set) over the cap; nothing over the cap is read.
    /// </summary>
    public static byte[]? ReadBytes(string path, long maxBytes, out bool tooLarge)
    {
        tooLarge = false;
        try
        {
            using var fs = Open(path);
            if (fs == null) return null;
            if (!fs.CanSeek || fs.Length == 0) { Log.Debug($"{path} is not a regular file; not read"); return null; }
            if (fs.Length > maxBytes) { tooLarge = true; Log.Debug($"{path} is over {maxBytes} bytes; not read"); return null; }
            var bytes = new byte[fs.Length];
            int read = 0;
            while (read < bytes.Length)
            {
                int n = fs.Read(bytes, read, bytes.Length - read);
                if (n == 0) break;
                read += n;
            }
            return read == bytes.Length ? bytes : bytes[..read];
        }
        catch (Exception e) when (Log.IsIoFailure(e))
        {
            Log.Debug($"{path} could not be read: {e.Message}");
            return null;
        }
    }

    static FileStream? Open(string path)
    {
        if (!OperatingSystem.IsLinux())
            return File.Exists(path) ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1) : null;
        int fd = OpenNative(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC);
        if (fd < 0) return null;
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try { return new FileStream(handle, FileAccess.Read, 1); }
        catch
        {
            handle.Dispose();
            throw;
        }
    }
}
