using System.Net.Sockets;
using System.Text;

namespace Tintly.Engine;

/// <summary>
/// How a second start on a data folder asks the app already open there to come to the front: the first
/// app listens on the local socket "tintly.sock" in its folder (which it holds the lock of), the second
/// rings it and leaves. Nothing but the one word "raise" is understood.
/// </summary>
public sealed class InstanceDoorbell : IDisposable
{
    public const string FileName = "tintly.sock";
    const string Word = "raise";

    readonly Socket socket;
    readonly string path;
    readonly Action ring;
    volatile bool closed;

    InstanceDoorbell(Socket socket, string path, Action ring)
    {
        this.socket = socket;
        this.path = path;
        this.ring = ring;
        new Thread(Listen) { IsBackground = true, Name = "instance doorbell" }.Start();
    }

    /// <summary>
    /// Listens in <paramref name="dataDir"/> (call it while holding the folder's lock); <paramref name="ring"/>
    /// runs on a background thread. Null (logged) where local sockets cannot be made.
    /// </summary>
    public static InstanceDoorbell? Listen(string dataDir, Action ring)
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
            return new InstanceDoorbell(s, path, ring);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or PlatformNotSupportedException || Log.IsIoFailure(e))
        {
            s?.Dispose();
            Log.Debug("No doorbell for a second start: " + e.Message);
            return null;
        }
    }

    /// <summary>Asks the app open on <paramref name="dataDir"/> to come to the front; false when nobody answers.</summary>
    public static bool Ring(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { SendTimeout = 1000 };
            s.Connect(new UnixDomainSocketEndPoint(path));
            s.Send(Encoding.ASCII.GetBytes(Word));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or PlatformNotSupportedException || Log.IsIoFailure(e))
        {
            return false;
        }
    }

    void Listen()
    {
        var buffer = new byte[Word.Length];
        while (!closed)
        {
            try
            {
                using var caller = socket.Accept();
                caller.ReceiveTimeout = 1000;
                int got = 0, n;
                while (got < buffer.Length && (n = caller.Receive(buffer, got, buffer.Length - got, SocketFlags.None)) > 0) got += n;
                if (got == buffer.Length && Encoding.ASCII.GetString(buffer) == Word) Ring();
            }
            catch (SocketException) when (!closed) { /* a caller that hung up or said nothing */ }
            catch (Exception) when (closed) { return; }
        }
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
