using System.Collections.Concurrent;

namespace Tintly.Engine;

/// <summary>The host layer the app talks to: methods called by name with text arguments.</summary>
public interface INativeHost
{
    /// <summary>Calls a host method. Exceptions thrown by the host propagate to the caller.</summary>
    void Call(string method, params string[] arguments);
}

/// <summary>
/// Callbacks from the host, queued from any thread and delivered between frames to a named
/// object's method. An unknown target is logged and ignored.
/// </summary>
public static class NativeBridge
{
    // Origin: the script line that sent the callback, or null for the host's own
    static readonly ConcurrentQueue<(string Target, string Method, string Argument, string? Origin)> Queue = new();

    public static INativeHost? Host { get; set; }

    public static void Enqueue(string targetObject, string method, string argument)
    {
        Queue.Enqueue((targetObject, method, argument ?? "", null));
        FrameWake.Signal();
    }

    /// <summary>A callback from a script line: when its receiver refuses it, the run stops naming the line.</summary>
    internal static void EnqueueScripted(string targetObject, string method, string argument, string origin)
    {
        Queue.Enqueue((targetObject, method, argument ?? "", origin));
        FrameWake.Signal();
    }

    static readonly ConcurrentQueue<Action> Events = new();

    /// <summary>A host event (an advert client's answer) run on the main thread after the next frame's callbacks.</summary>
    public static void Post(Action hostEvent)
    {
        Events.Enqueue(hostEvent);
        FrameWake.Signal();
    }

    /// <summary>Callbacks or host events wait for the next frame's delivery.</summary>
    internal static bool HasPending => !Queue.IsEmpty || !Events.IsEmpty;

    internal static void Reset()
    {
        while (Queue.TryDequeue(out _)) { }
        while (Events.TryDequeue(out _)) { }
    }

    /// <summary>Frame step 8.</summary>
    internal static void Deliver()
    {
        int n = Queue.Count; // callbacks queued during delivery wait for the next frame
        for (int i = 0; i < n && Queue.TryDequeue(out var cb); i++)
        {
            var target = SceneObject.Find(cb.Target);
            if (target == null)
            {
                Log.Debug($"SendMessage: object {cb.Target} not found!");
                continue;
            }
            try { target.SendMessage(cb.Method, cb.Argument); }
            catch (MessageArgumentException bad) when (cb.Origin == null)
            {
                // the host sent something its receiver cannot take: dropped, as an unknown target is
                Log.Debug($"SendMessage {cb.Target}.{cb.Method}: {bad.Message}; ignored");
            }
            catch (Exception failed) when (cb.Origin != null && failed is not ScriptException)
            {
                throw new ScriptException($"{cb.Origin}: {cb.Target}.{cb.Method} refused '{Printable(cb.Argument)}': {failed.Message}");
            }
        }
        int e = Events.Count;
        for (int i = 0; i < e && Events.TryDequeue(out var hostEvent); i++) hostEvent();
    }

    static string Printable(string s) => new(s.Take(80).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
