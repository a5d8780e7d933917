using System.Net.Sockets;
using System.Text;

namespace Tintly.Engine;

/// <summary>
/// How a second start on a data folder asks the app already open there to come to the front, or hands
/// it pictures to open: the first app listens on the local socket "tintly.sock" in its folder (which it
/// holds the lock of), the second rings it and leaves. Two messages are understood: the word "raise", and
/// the word "files" followed by a count and that many paths, each a 4-byte little-endian length and
/// that many bytes of UTF-8. The listener answers a "files" with one byte, how many paths it took; it
/// takes only absolute paths of regular files, checked again on its side, at most <see cref="MaxFiles"/>.
/// </summary>
public sealed class InstanceDoorbell : IDisposable
{
    public const string FileName = "tintly.sock";
    const string Word = "raise", FilesWord = "files";
    public const int MaxFiles = 20;
    // PATH_MAX: a longer length cannot be a path
    const int MaxPathBytes = 4096;

    readonly Socket socket;
    readonly string path;
    readonly Action ring;
    readonly Action<IReadOnlyList<string>>? handed;
    volatile bool closed;

    InstanceDoorbell(Socket socket, string path, Action ring, Action<IReadOnlyList<string>>? handed)
    {
        this.socket = socket;
        this.path = path;
        this.ring = ring;
        this.handed = handed;
        new Thread(Listen) { IsBackground = true, Name = "instance doorbell" }.Start();
    }

    /// <summary>
    /// Listens in <paramref name="dataDir"/> (call it while holding the folder's lock); <paramref name="ring"/>
    /// runs on a background thread, and so does <paramref name="handed"/> with the files a caller hands
    /// over (without it, files are refused). Null (logged) where local sockets cannot be made.
    /// </summary>
    public static InstanceDoorbell? Listen(string dataDir, Action ring, Action<IReadOnlyList<string>>? handed = null)
    {
        var path = Path.Combine(dataDir, FileName);
        Socket? s = null;
        try
        {
            // one left by a run that was killed: nobody else can be listening, this app holds the lock
            if (File.Exists(path)) File.Delete(path);
            s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Bind(new UnixDomainSocketEndPoint(path));
            s.Listen(4);
            return new InstanceDoorbell(s, path, ring, handed);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or PlatformNotSupportedException || Log.IsIoFailure(e))
        {
            s?.Dispose();
            Log.Debug("No doorbell for a second start: " + e.Message);
            return null;
        }
    }

    /// <summary>Asks the app open on <paramref name="dataDir"/> to come to the front; false when nobody answers.</summary>
    public static bool Ring(string dataDir) => Send(dataDir, Encoding.ASCII.GetBytes(Word), answer: false) >= 0;

    /// <summary>
    /// Hands <paramref name="files"/> (regular files only, at most <see cref="MaxFiles"/>; made absolute) to the app
    /// open on <paramref name="dataDir"/>: how many it took, or -1 when nobody answers.
    /// </summary>
    public static int Hand(string dataDir, IEnumerable<string> files)
    {
        var paths = files.Select(Path.GetFullPath).Where(SmallFile.IsRegularFile).Take(MaxFiles).ToList();
        var message = new List<byte>(Encoding.ASCII.GetBytes(FilesWord));
        message.AddRange(BitConverter.GetBytes((uint)paths.Count));
        foreach (var p in paths)
        {
            var bytes = Encoding.UTF8.GetBytes(p);
            message.AddRange(BitConverter.GetBytes((uint)bytes.Length));
            message.AddRange(bytes);
        }
        return Send(dataDir, message.ToArray(), answer: true);
    }

    static int Send(string dataDir, byte[] message, bool answer)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return -1;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { SendTimeout = 1000, ReceiveTimeout = 5000 };
            s.Connect(new UnixDomainSocketEndPoint(path));
            s.Send(message);
            if (!answer) return 0;
            var taken = new byte[1];
            return s.Receive(taken) == 1 ? taken[0] : -1;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or PlatformNotSupportedException || Log.IsIoFailure(e))
        {
            return -1;
        }
    }

    void Listen()
    {
        while (!closed)
        {
            try
            {
                using var caller = socket.Accept();
                caller.ReceiveTimeout = 1000;
                var word = Exactly(caller, Word.Length) is { } w ? Encoding.ASCII.GetString(w) : null;
                if (word == Word) Ring();
                else if (word == FilesWord)
                {
                    var files = ReadFiles(caller);
                    caller.Send([(byte)(files?.Count ?? 0)]);
                    if (files is { Count: > 0 } && handed != null) Hand(files);
                    Ring();
                }
            }
            catch (SocketException) when (!closed) { /* a caller that hung up or said nothing */ }
            catch (Exception) when (closed) { return; }
        }
    }

    /// <summary>The paths of a "files" message that are absolute paths of regular files; null for a malformed message.</summary>
    List<string>? ReadFiles(Socket caller)
    {
        if (handed == null || Exactly(caller, 4) is not { } head) return null;
        uint count = BitConverter.ToUInt32(head);
        if (count > MaxFiles) return null;
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        var files = new List<string>();
        for (int i = 0; i < count; i++)
        {
            if (Exactly(caller, 4) is not { } size) return null;
            uint length = BitConverter.ToUInt32(size);
            if (length == 0 || length > MaxPathBytes || Exactly(caller, (int)length) is not { } bytes) return null;
            string p;
            try { p = strict.GetString(bytes); }
            catch (DecoderFallbackException) { continue; }
            // the caller checked these too, but nothing it says is taken on trust
            if (p.Contains('\0') || !Path.IsPathFullyQualified(p) || !SmallFile.IsRegularFile(p)) { Log.Debug("The doorbell refused a handed path"); continue; }
            files.Add(p);
        }
        return files;
    }

    static byte[]? Exactly(Socket caller, int count)
    {
        var buffer = new byte[count];
        int got = 0, n;
        while (got < count && (n = caller.Receive(buffer, got, count - got, SocketFlags.None)) > 0) got += n;
        return got == count ? buffer : null;
    }

    void Hand(IReadOnlyList<string> files)
    {
        try { handed!(files); }
        catch (Exception e) { Log.Error("The doorbell's files could not be taken: " + e.Message); }
    }

    void Ring()
    {
        try { ring(); }
        catch (Exception e) { Log.Error("The doorbell's answer failed: " + e.Message); }
    }

    public void Dispose()
    {
        closed = true;
        socket.Dispose();
        try { File.Delete(path); }
        catch (Exception e) when (Log.IsIoFailure(e)) { }
    }
}
