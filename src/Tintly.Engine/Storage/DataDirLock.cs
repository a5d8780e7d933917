using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tintly.Engine;

/// <summary>
/// One app per data folder: an advisory lock on "tintly.lock" in it, held while the app runs, so a second
/// start on the same folder can stop before it reads or writes anything. The system drops the lock when
/// the process ends, however it ends.
/// </summary>
public sealed class DataDirLock : IDisposable
{
    public const string FileName = "tintly.lock";

    const int LOCK_EX = 2, LOCK_NB = 4, EWOULDBLOCK = 11, W_OK = 2, EINTR = 4;

    // flock itself, not FileStream's FileShare.None: that reports "in use by another process" for any failure
    // to lock, and only the errno tells a second app apart from a folder that cannot be used
    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    static extern int Flock(SafeFileHandle fd, int operation);

    [DllImport("libc", EntryPoint = "access", SetLastError = true)]
    static extern int Access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    readonly IDisposable? handle;

    DataDirLock(IDisposable? handle, string? problem)
    {
        this.handle = handle;
        Problem = problem;
    }

    /// <summary>True when this process holds the folder.</summary>
    public bool Held => handle != null;

    /// <summary>Why the folder cannot be used at all (it cannot be written, the lock file is not a file), for the user; null when it can.</summary>
    public string? Problem { get; }

    /// <summary>
    /// The lock on <paramref name="dataDir"/> (an existing folder); one with a <see cref="Problem"/> when the
    /// folder cannot be used; null when another app holds it.
    /// </summary>
    public static DataDirLock? TryTake(string dataDir)
    {
        var file = Path.Combine(dataDir, FileName);
        if (!OperatingSystem.IsLinux()) return TakeWithFileStream(dataDir, file);
        var h = SmallFile.OpenOrCreateRegular(file, out var why);
        if (h == null) return Unusable(dataDir, file, why!);
        int result;
        do result = Flock(h, LOCK_EX | LOCK_NB);
        while (result != 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            h.Dispose();
            if (errno == EWOULDBLOCK) return null;
            return Unusable(dataDir, file, Marshal.GetPInvokeErrorMessage(errno));
        }
        // a lock file that could only be opened for reading, in a folder that cannot be written: nothing could be saved
        if (NotWritable(dataDir) is { } reason)
        {
            h.Dispose();
            return new DataDirLock(null, CannotBeWritten(dataDir, reason));
        }
        return new DataDirLock(h, null);
    }

    static string? NotWritable(string dataDir) =>
        Access(dataDir, W_OK) == 0 ? null : Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());

    static string CannotBeWritten(string dataDir, string reason) =>
        $"the data folder {dataDir} cannot be written ({reason}); Tintly keeps the child's pictures there: make it writable or use another --data-dir";

    static DataDirLock Unusable(string dataDir, string file, string why) =>
        new(null, (OperatingSystem.IsLinux() ? NotWritable(dataDir) : null) is { } reason
            ? CannotBeWritten(dataDir, reason)
            : $"the data folder {dataDir} cannot be used: its {file} cannot be opened ({why}); remove it or use another --data-dir");

    static DataDirLock? TakeWithFileStream(string dataDir, string file)
    {
        try
        {
            return new DataDirLock(new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), null);
        }
        catch (IOException) when (File.Exists(file)) { return null; }
        catch (Exception e) when (Log.IsIoFailure(e)) { return Unusable(dataDir, file, e.Message); }
    }

    public void Dispose() => handle?.Dispose();
}
