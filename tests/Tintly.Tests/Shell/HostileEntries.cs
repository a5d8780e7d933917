using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Tintly.Engine;

namespace Tintly.Tests.Shell;

/// <summary>
/// What another program can leave at a path of the data folder: a FIFO, a link to /dev/zero, a link to a
/// file outside the folder, a second hard link to one, a dangling link, a link to itself, a folder, garbage,
/// nothing at all or a good picture; and the files outside that the links lead to, to check they stay as they were.
/// </summary>
public sealed class HostileEntries : IDisposable
{
    public static readonly string[] Kinds = ["fifo", "zero", "outside", "hard link", "dangling", "loop", "folder", "garbage", "empty", "png"];

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    public string Root { get; } = Directory.CreateTempSubdirectory("tintly-hostile-").FullName;
    public string DataDir => Path.Combine(Root, "data");
    /// <summary>Files outside the data folder, as a program other than the app keeps them.</summary>
    public string Outside => Path.Combine(Root, "outside");
    readonly Dictionary<string, string> before;

    public HostileEntries()
    {
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Path.Combine(Outside, "passwd"), "root:x:0:0:root:/root:/bin/bash\n");
        File.WriteAllBytes(Path.Combine(Outside, "picture.png"), new Image(64, 64, new Color32(20, 120, 220, 255)).EncodeToPNG());
        File.WriteAllText(Path.Combine(Outside, "notes.json"), "{\"FirstSeen\":\"2020-01-01T00:00:00+00:00\"}");
        before = Snapshot();
    }

    Dictionary<string, string> Snapshot() =>
        Directory.GetFiles(Outside).ToDictionary(f => f, f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    /// <summary>The files outside that the links lead to, unchanged and nothing added beside them.</summary>
    public void AssertOutsideUntouched(string because = "") => Assert.True(before.SequenceEqual(Snapshot()), "a file outside the data folder changed " + because);

    /// <summary>Puts <paramref name="kind"/> at the data folder's <paramref name="relative"/> path (its folders made).</summary>
    public void Make(string relative, string kind, int pick = 0)
    {
        var path = Path.Combine(DataDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var target = Directory.GetFiles(Outside).Order().ElementAt(pick % before.Count);
        switch (kind)
        {
            case "fifo": Assert.True(mkfifo(path, 0x1A4) == 0, "mkfifo " + path); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "outside": File.CreateSymbolicLink(path, target); break;
            case "hard link": Assert.True(link(target, path) == 0, "link " + path); break;
            case "dangling": File.CreateSymbolicLink(path, Path.Combine(Outside, "gone")); break;
            case "loop": File.CreateSymbolicLink(path, path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "garbage": File.WriteAllBytes(path, Enumerable.Range(0, 3000).Select(i => (byte)(i * 31 + pick)).ToArray()); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "png": File.WriteAllBytes(path, new Image(512, 512, new Color32(200, 40, 40, 255)).EncodeToPNG()); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>True when the path is a regular file with no other name: what the app leaves where it wrote.</summary>
    public bool IsOwnRegularFile(string relative) => SmallFile.IsLoneRegularFile(Path.Combine(DataDir, relative)) == true;

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
