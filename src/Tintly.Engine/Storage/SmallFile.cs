using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tintly.Engine;

/// <summary>What a <see cref="SmallFile.Read"/> found at its path.</summary>
public enum SmallFileOutcome { Read, Missing, NotRegular, TooLarge, Failed }

/// <param name="Bytes">The whole file (maybe empty) when <paramref name="Outcome"/> is Read, else null.</param>
/// <param name="Problem">Why nothing was read, for a log line after the path ("a FIFO, not a regular file"); empty when it was.</param>
public readonly record struct SmallFileRead(byte[]? Bytes, SmallFileOutcome Outcome, string Problem)
{
    /// <summary>The bytes as text, as <see cref="File.ReadAllText(string)"/> reads a file (a byte-order mark chooses the encoding).</summary>
    public string? Text
    {
        get
        {
            if (Bytes == null) return null;
            return SmallFile.Decode(Bytes);
        }
    }
}

/// <summary>
/// The app's one way to read and write its files without trusting what stands at the path: the data
/// folder can hold whatever a sync tool, a restore or another program left there, and tintly.json, a
/// script or a desktop entry were put there by someone else. A read opens only a regular file, never
/// waits on a FIFO or a device, and stops at a cap counted in the bytes it really got (a device or a
/// kernel file reports a size that means nothing). A write puts a new regular file in place by renaming,
/// so it never writes through a link, a FIFO or a second name of someone else's file.
/// </summary>
public static class SmallFile
{
    /// <summary>Temporary files of <see cref="WriteAtomic"/> are NAME + this + PID-THREAD.</summary>
    public const string TempMarker = ".tmp-";

    /// <summary>
    /// What a write goes through once its regular file is made or opened (given its path and the stream):
    /// that stream; replaceable for tests, which put a full disk behind a file.
    /// </summary>
    public static Func<string, FileStream, Stream> OpenedForWriting { get; set; } = (_, stream) => stream;

    // Linux's open(2) flags; .NET has no open that returns at once on a FIFO, nor one that refuses a link
    const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_NOCTTY = 0x100, O_APPEND = 0x400,
        O_NONBLOCK = 0x800, O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000;
    const int ENOENT = 2, ENXIO = 6, EACCES = 13, ENOTDIR = 20, ENOSYS = 38, ELOOP = 40;
    const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 1, STATX_NLINK = 4, STATX_SIZE = 0x200;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mode);

    // statx, not fstat: its record is laid out the same on every architecture
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int StatxNative(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] record);

    /// <summary>Type, link count and size from a statx record (struct statx: nlink at 16, mode at 28, size at 40).</summary>
    readonly record struct Kind(int Type, uint Links, long Size)
    {
        public bool Regular => Type == S_IFREG;
        public string Name => Type switch
        {
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x4000 => "a folder",
            0x6000 => "a block device",
            0xA000 => "a symbolic link",
            0xC000 => "a socket",
            _ => "something else",
        };
    }

    static volatile bool noStatx;

    static Kind? Stat(int fd, string path, int flags)
    {
        if (!noStatx)
        {
            var record = new byte[256];
            try
            {
                if (StatxNative(fd, path, flags, STATX_TYPE | STATX_NLINK | STATX_SIZE, record) == 0)
                    return new Kind(BitConverter.ToUInt16(record, 28) & S_IFMT, BitConverter.ToUInt32(record, 16), BitConverter.ToInt64(record, 40));
                if (Marshal.GetLastPInvokeError() != ENOSYS) return null;
            }
            catch (EntryPointNotFoundException) { }
            noStatx = true;
        }
        // a C library or a sandbox without statx: the kind is not known, and what bounds a read of a FIFO or a
        // device is the open that never waits and the cap on the bytes read
        return new Kind(S_IFREG, 1, 0);
    }

    /// <summary>
    /// What the path itself is, links not followed: true only for a regular file that has no other name
    /// (a second hard link would let a write by truncation reach someone else's file); null when nothing is there.
    /// </summary>
    public static bool? IsLoneRegularFile(string path)
    {
        var kind = OperatingSystem.IsLinux() ? Stat(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW) : null;
        // what .NET can tell: links and folders, not FIFOs or other names
        if (!OperatingSystem.IsLinux() || noStatx)
            return File.Exists(path) ? new FileInfo(path).LinkTarget == null : Directory.Exists(path) || new FileInfo(path).LinkTarget != null ? false : null;
        if (kind == null) return Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? null : false;
        return kind.Value.Regular && kind.Value.Links <= 1;
    }

    /// <summary>Whether <paramref name="path"/> is a regular file, a link followed to one (what <see cref="Read"/> reads); a FIFO, a device or a folder is not.</summary>
    public static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path);
        return Stat(AT_FDCWD, path, 0) is { Regular: true };
    }

    // what a read allocates before it has seen the bytes, whatever size the file reports
    const int FirstBufferBytes = 16 * 1024 * 1024;

    /// <summary>The file at <paramref name="path"/> (links followed to a regular file) if it is one and holds at most <paramref name="maxBytes"/>.</summary>
    public static SmallFileRead Read(string path, long maxBytes)
    {
        try
        {
            using var handle = OpenForReading(path, out long hint, out var refused);
            if (handle == null) return refused;
            using var fs = new FileStream(handle, FileAccess.Read, 1);
            // the reported size is only a first guess at the buffer: what counts is what the reads give
            var buffer = new byte[Math.Min(Math.Clamp(hint, 0, maxBytes), FirstBufferBytes)];
            Span<byte> probe = stackalloc byte[1];
            int read = 0;
            while (true)
            {
                if (read < buffer.Length)
                {
                    int n = fs.Read(buffer, read, buffer.Length - read);
                    if (n == 0) break;
                    read += n;
                    continue;
                }
                // the buffer is full: one byte more says whether the file goes on
                if (fs.Read(probe) == 0) break;
                if (read >= maxBytes) return new(null, SmallFileOutcome.TooLarge, $"over {maxBytes} bytes");
                Array.Resize(ref buffer, (int)Math.Min(Math.Max(buffer.Length * 2L, 4096), maxBytes));
                buffer[read++] = probe[0];
            }
            return new(read == buffer.Length ? buffer : buffer[..read], SmallFileOutcome.Read, "");
        }
        catch (Exception e) when (Log.IsIoFailure(e))
        {
            return new(null, SmallFileOutcome.Failed, e.Message);
        }
    }

    static SafeFileHandle? OpenForReading(string path, out long size, out SmallFileRead refused)
    {
        refused = default;
        size = 0;
        if (!OperatingSystem.IsLinux())
        {
            if (!File.Exists(path)) { refused = new(null, SmallFileOutcome.Missing, "no such file"); return null; }
            return File.OpenHandle(path);
        }
        // O_NONBLOCK: a FIFO opens at once instead of waiting for a writer, and is refused below
        int fd = OpenNative(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            refused = errno is ENOENT or ENOTDIR
                ? new(null, SmallFileOutcome.Missing, "no such file")
                : new(null, SmallFileOutcome.Failed, Marshal.GetPInvokeErrorMessage(errno));
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = Stat(fd, "", AT_EMPTY_PATH);
        if (kind is { Regular: true } k) { size = k.Size; return handle; }
        handle.Dispose();
        refused = new(null, SmallFileOutcome.NotRegular, $"{kind?.Name ?? "of an unknown kind"}, not a regular file");
        return null;
    }

    /// <summary>The file's bytes; an <see cref="IOException"/> (<see cref="FileNotFoundException"/> when there is none) saying why not.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var r = Read(path, maxBytes);
        if (r.Bytes != null) return r.Bytes;
        var message = $"{path} cannot be read ({r.Problem})";
        throw r.Outcome == SmallFileOutcome.Missing ? new FileNotFoundException(message, path) : new IOException(message);
    }

    /// <summary>The file's text as <see cref="File.ReadAllText(string)"/> reads it (a byte-order mark chooses the encoding), or the same exceptions as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes) => Decode(ReadAllBytes(path, maxBytes));

    internal static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The file's text, or null (with a log line) when it is missing, not a regular file, empty or over the cap.</summary>
    public static string? ReadText(string path, int maxBytes) =>
        ReadBytes(path, maxBytes, out _) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    /// <summary>
    /// The file's bytes, or null when it is missing, not a regular file, empty or (with
    /// <paramref name="tooLarge"/> set) over the cap; nothing past the cap is read.
    /// </summary>
    public static byte[]? ReadBytes(string path, long maxBytes, out bool tooLarge)
    {
        var r = Read(path, maxBytes);
        tooLarge = r.Outcome == SmallFileOutcome.TooLarge;
        if (r.Bytes is { Length: > 0 }) return r.Bytes;
        if (r.Outcome != SmallFileOutcome.Missing) Log.Debug($"{path} not read ({(r.Bytes == null ? r.Problem : "empty")})");
        return null;
    }

    /// <summary>
    /// Puts <paramref name="bytes"/> at <paramref name="path"/> in one step: a temporary file of its own beside
    /// it, made new (never an existing entry of that name opened), then renamed over what stood there, which
    /// replaces a link or a FIFO instead of writing into it. <paramref name="overwrite"/> false: an existing
    /// entry at the path is an <see cref="IOException"/>. The folder must exist.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true, bool overwrite = true)
    {
        var tmp = path + TempMarker + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
        try
        {
            // a temporary name left by an earlier run (or put there) goes, whatever it is; unlinking never touches a link's target
            File.Delete(tmp);
            using (var fs = OpenedForWriting(tmp, new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None)))
            {
                fs.Write(bytes);
                if (fs is FileStream file && flushToDisk) file.Flush(flushToDisk: true);
                else fs.Flush();
            }
            File.Move(tmp, path, overwrite);
        }
        catch
        {
            // a half-written temporary file is of no use to anyone
            try { File.Delete(tmp); }
            catch (Exception e) when (Log.IsIoFailure(e)) { }
            throw;
        }
    }

    /// <summary>
    /// A stream that appends to the regular file at <paramref name="path"/>, made when missing. Whatever else
    /// stands there (a link, a FIFO, a device, a second name of another file) is removed and a new file started in
    /// its place, with <paramref name="replaced"/> set; nothing is ever written through it.
    /// </summary>
    public static Stream OpenAppend(string path, out bool replaced)
    {
        replaced = false;
        if (!OperatingSystem.IsLinux()) return OpenedForWriting(path, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        const uint Mode = 0x1A4; // rw-r--r--
        // O_NOFOLLOW refuses a link (ELOOP); O_NONBLOCK makes a FIFO without a reader fail (ENXIO) instead of waiting
        int fd = OpenNative(path, O_WRONLY | O_APPEND | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, Mode);
        if (fd >= 0)
        {
            if (Stat(fd, "", AT_EMPTY_PATH) is { Regular: true, Links: <= 1 }) return AppendStream(path, fd);
            new SafeFileHandle(fd, ownsHandle: true).Dispose();
        }
        else if (Marshal.GetLastPInvokeError() is not (ELOOP or ENXIO)) throw OpenFailure(path, Marshal.GetLastPInvokeError());
        File.Delete(path);
        replaced = true;
        fd = OpenNative(path, O_WRONLY | O_APPEND | O_CREAT | O_EXCL | O_NOFOLLOW | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, Mode);
        if (fd < 0) throw OpenFailure(path, Marshal.GetLastPInvokeError());
        return AppendStream(path, fd);
    }

    static Stream AppendStream(string path, int fd)
    {
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var fs = new FileStream(handle, FileAccess.Write, 4096);
            fs.Seek(0, SeekOrigin.End);
            return OpenedForWriting(path, fs);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    static IOException OpenFailure(string path, int errno)
    {
        var message = $"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})";
        return errno switch
        {
            ENOENT or ENOTDIR => new DirectoryNotFoundException(message),
            _ => new IOException(message, errno),
        };
    }

    /// <summary>
    /// Opens (making it when missing) a regular file at <paramref name="path"/> for reading and writing without
    /// following a link or waiting on a FIFO; null with <paramref name="problem"/> when it cannot. A file that is
    /// there but may not be written is opened for reading.
    /// </summary>
    public static SafeFileHandle? OpenOrCreateRegular(string path, out string? problem)
    {
        problem = null;
        bool readOnly = false;
        if (!OperatingSystem.IsLinux())
        {
            try { return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite); }
            catch (Exception e) when (Log.IsIoFailure(e)) { problem = e.Message; return null; }
        }
        const int Flags = O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_NOCTTY | O_CLOEXEC;
        int fd = OpenNative(path, O_RDWR | Flags, 0x1A4);
        if (fd < 0 && Marshal.GetLastPInvokeError() == EACCES)
        {
            readOnly = true;
            fd = OpenNative(path, O_RDONLY | O_NOFOLLOW | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, 0);
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            problem = errno == ELOOP ? "it is a symbolic link" : Marshal.GetPInvokeErrorMessage(readOnly && errno == ENOENT ? EACCES : errno);
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = Stat(fd, "", AT_EMPTY_PATH);
        if (kind is { Regular: true }) return handle;
        handle.Dispose();
        problem = $"it is {kind?.Name ?? "of an unknown kind"}, not a regular file";
        return null;
    }
}
