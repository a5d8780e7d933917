using Tintly.Engine;

namespace Tintly.NativeSide;

/// <summary>
/// Appends every message sent to the native side to logs/native.log as TIME Method TAB argument (rotated as
/// the app's log is, <see cref="Log.RotateIfLarge"/>). A log that
/// cannot be written is reported once on stderr and dropped: the app goes on without it.
/// </summary>
public sealed class NativeLog
{
    readonly object gate = new();
    string? path;

    public NativeLog(string? logsDir)
    {
        if (logsDir == null) return;
        path = Path.Combine(logsDir, "native.log");
        try { Directory.CreateDirectory(logsDir); }
        catch (Exception e) when (Log.IsIoFailure(e)) { Drop(e); }
    }

    /// <summary>Where the log goes; null once it was dropped.</summary>
    public string? FilePath => path;

    public void Append(string method, string[] arguments)
    {
        var line = Log.Stamp(DateTimeOffset.Now) + " " + (arguments.Length == 0 ? method : method + "\t" + string.Join("\t", arguments.Select(Clean)));
        lock (gate)
        {
            if (path == null) return;
            try
            {
                // never through a link or into a FIFO
                long bytes;
                using (var stream = SmallFile.OpenAppend(path, out bool replaced))
                {
                    if (replaced) Log.Debug($"{path} was not a regular file of its own; a new log was started in its place");
                    stream.Write(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
                    bytes = stream.Length;
                }
                Log.RotateIfLarge(path, bytes);
            }
            catch (Exception e) when (Log.IsIoFailure(e)) { Drop(e); }
        }
    }

    void Drop(Exception e)
    {
        try { Console.Error.WriteLine($"tintly: the log {path} cannot be written ({e.Message}); logging to it stops"); }
        catch (IOException) { /* no console either */ }
        path = null;
    }

    // one message, one line
    static string Clean(string s) => s.Replace('\n', ' ').Replace('\r', ' ');
}

/// <summary>A native side for tests: records every call and answers from a table of replies.</summary>
public sealed class RecordingNativeHost : IAppHost
{
    public NativeSettings Settings { get; } = new();
    public HouseAdClient? NativeAds => null;
    public IHouseAdOverlay? AdvertOverlay { get; set; }

    public readonly List<(string Method, string[] Arguments, float Time)> Calls = new();
    readonly Dictionary<string, Action<string[]>> replies = new(StringComparer.Ordinal);

    /// <summary>Set to make a method throw, as a failing host call would.</summary>
    public Func<string, Exception?>? Fail { get; set; }

    public void Call(string method, params string[] arguments)
    {
        Calls.Add((method, arguments, Time.GameTime));
        var error = Fail?.Invoke(method);
        if (error != null) throw error;
        if (replies.TryGetValue(method, out var reply)) reply(arguments);
    }

    /// <summary>Answers <paramref name="method"/> by queuing a callback, as the real host would.</summary>
    public RecordingNativeHost Reply(string method, string target, string callback, Func<string[], string> argument)
    {
        replies[method] = args => NativeBridge.Enqueue(target, callback, argument(args));
        return this;
    }

    public IEnumerable<string> Methods => Calls.Select(c => c.Method);
    public int Count(string method) => Calls.Count(c => c.Method == method);
}
