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
    static readonly ConcurrentQueue<(string Target, string Method, string Argument)> Queue = new();

    public static INativeHost? Host { get; set; }

    public static void Enqueue(string targetObject, string method, string argument) => Queue.Enqueue((targetObject, method, argument ?? ""));

    static readonly ConcurrentQueue<Action> Events = new();

    /// <summary>A host event (an advert client's answer) run on the main thread after the next frame's callbacks.</summary>
    public static void Post(Action hostEvent) => Events.Enqueue(hostEvent);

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
            target.SendMessage(cb.Method, cb.Argument);
        }
        int e = Events.Count;
        for (int i = 0; i < e && Events.TryDequeue(out var hostEvent); i++) hostEvent();
    }
}
