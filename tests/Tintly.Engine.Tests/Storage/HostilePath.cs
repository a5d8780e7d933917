using System.Runtime.InteropServices;

namespace Tintly.Engine.Tests.Storage;

/// <summary>What another program can leave at a path the app reads or writes, and a guard for a read that would wait on it.</summary>
static class HostilePath
{
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    static extern int CloseNative(int fd);

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>; links lead to <paramref name="target"/>, a file outside.</summary>
    public static string Make(string path, string kind, string target)
    {
        switch (kind)
        {
            case "fifo": Assert.Equal(0, mkfifo(path, 0x1A4)); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "outside": File.CreateSymbolicLink(path, target); break;
            case "hard link": Assert.Equal(0, link(target, path)); break;
            case "dangling": File.CreateSymbolicLink(path, target + ".gone"); break;
            case "loop": File.CreateSymbolicLink(path, path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "regular": File.WriteAllText(path, "kept\n"); break;
            default: throw new ArgumentException(kind);
        }
        return path;
    }

    /// <summary>Opens a FIFO's reading or writing end without waiting; -1 when that end cannot be opened now.</summary>
    public static int OpenOtherEnd(string path, bool forWriting) => open(path, (forWriting ? 1 : 0) | 0x800);

    public static void Close(int fd) => CloseNative(fd);

    /// <summary>
    /// Runs <paramref name="act"/>, failing when it has not returned after a minute (a guard against a hang,
    /// not a timing target); one stuck opening a FIFO at <paramref name="path"/> is let go by opening the other ends.
    /// </summary>
    public static T Within<T>(string path, Func<T> act)
    {
        var task = Task.Run(act);
        if (task.Wait(TimeSpan.FromSeconds(60))) return task.Result;
        foreach (var forWriting in new[] { true, false })
        {
            int fd = OpenOtherEnd(path, forWriting);
            if (fd >= 0) Close(fd);
        }
        Assert.Fail(path + ": did not return");
        throw new InvalidOperationException();
    }
}
