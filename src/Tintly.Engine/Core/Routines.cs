using System.Collections;

namespace Tintly.Engine;

/// <summary>Waits a stepped routine can yield. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Resume at the end of this frame, after the cameras have rendered.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    /// <summary>Resume at the next fixed step (50 a second).</summary>
    public static readonly Wait FixedStep = new FixedStepWait();
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realtime: false);
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realtime: true);
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class FixedStepWait : Wait { }
    internal sealed class SecondsWait(float seconds, bool realtime) : Wait
    {
        public readonly float Duration = seconds;
        public readonly bool Realtime = realtime;
    }
    internal sealed class UntilWait(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }
}

/// <summary>Handle of a running stepped routine.</summary>
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly string? Name;
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal float ResumeAt;
    internal int YieldFrame;
    internal Func<bool>? Until;
    internal Routine? WaitingFor;

    public bool IsRunning { get; internal set; } = true;

    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    internal enum WaitKind { Frame, GameSeconds, RealSeconds, EndOfFrame, FixedStep, Until, Routine }
}

/// <summary>The scheduler of stepped routines; resumed by the frame loop at fixed points.</summary>
static class Routines
{
    static readonly List<Routine> Running = new();

    internal static void Reset() => Running.Clear();

    public static Routine? Start(Component owner, IEnumerator body, string? name)
    {
        if (!owner.IsActiveAndEnabled)
        {
            Log.Debug($"Coroutine '{name ?? body.GetType().Name}' couldn't be started because the the game object '{owner.SceneObject.Name}' is inactive!");
            return null;
        }
        var r = new Routine(owner, body, name);
        Running.Add(r);
        Step(r);
        return r;
    }

    public static void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        Running.Remove(r);
    }

    public static void StopByName(Component owner, string name)
    {
        foreach (var r in Running.ToArray())
            if (r.Owner == owner && r.Name == name) Stop(r);
    }

    public static void StopAll(Component owner)
    {
        foreach (var r in Running.ToArray())
            if (r.Owner == owner) Stop(r);
    }

    public static int CountFor(Component owner) => Running.Count(r => r.Owner == owner);

    /// <summary>Runs the routine until it yields something that is not yet due.</summary>
    static void Step(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool more;
            more = top.MoveNext();
            if (!r.IsRunning) return;
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Stop(r); return; }
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    Park(r, Routine.WaitKind.Frame); return;
                case Wait.EndOfFrameWait:
                    Park(r, Routine.WaitKind.EndOfFrame); return;
                case Wait.FixedStepWait:
                    Park(r, Routine.WaitKind.FixedStep); return;
                case Wait.SecondsWait s:
                    Park(r, s.Realtime ? Routine.WaitKind.RealSeconds : Routine.WaitKind.GameSeconds);
                    r.ResumeAt = (s.Realtime ? Time.RealTime : Time.GameTime) + s.Duration;
                    return;
                case Wait.UntilWait u:
                    if (u.Condition()) continue;
                    Park(r, Routine.WaitKind.Until); r.Until = u.Condition; return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    Park(r, Routine.WaitKind.Routine); r.WaitingFor = other; return;
                case IEnumerator nested:
                    r.Stack.Push(nested); continue;
                default:
                    Park(r, Routine.WaitKind.Frame); return;
            }
        }
    }

    static void Park(Routine r, Routine.WaitKind kind)
    {
        r.Kind = kind;
        r.YieldFrame = Time.FrameCount;
        r.Until = null;
        r.WaitingFor = null;
    }

    /// <summary>An object already queued for destruction is gone for game logic: its routines wait for the flush that stops them.</summary>
    internal static bool Doomed(Component c) => c.sceneObject?.IsDestroyed == true;

    static void Resume(Predicate<Routine> due)
    {
        foreach (var r in Running.ToArray())
        {
            if (!r.IsRunning || Doomed(r.Owner) || !due(r)) continue;
            Step(r);
        }
    }

    /// <summary>Frame step 2: routines waiting for the fixed step.</summary>
    internal static void ResumeFixed() => Resume(r => r.Kind == Routine.WaitKind.FixedStep && r.YieldFrame <= Time.FrameCount);

    /// <summary>Frame step 4: routines waiting one frame, for seconds, or on a condition.</summary>
    internal static void ResumeFrame()
    {
        int frame = Time.FrameCount;
        Resume(r => r.YieldFrame < frame && r.Kind switch
        {
            Routine.WaitKind.Frame => true,
            Routine.WaitKind.GameSeconds => Time.GameTime >= r.ResumeAt,
            Routine.WaitKind.RealSeconds => Time.RealTime >= r.ResumeAt,
            Routine.WaitKind.Until => r.Until!(),
            Routine.WaitKind.Routine => !r.WaitingFor!.IsRunning,
            _ => false,
        });
    }

    /// <summary>
    /// Wall seconds until a routine is due to run again, from this frame's clocks: none while one waits a
    /// frame, a fixed step, the end of a frame or a condition (those are looked at every frame).
    /// </summary>
    internal static double SecondsUntilDue()
    {
        double soonest = double.PositiveInfinity;
        foreach (var r in Running)
        {
            if (!r.IsRunning) continue;
            switch (r.Kind)
            {
                case Routine.WaitKind.GameSeconds:
                    if (Time.TimeScale > 0) soonest = Math.Min(soonest, (r.ResumeAt - Time.GameTime) / Time.TimeScale);
                    break;
                case Routine.WaitKind.RealSeconds:
                    soonest = Math.Min(soonest, r.ResumeAt - Time.RealTime);
                    break;
                // it follows the routine it waits for
                case Routine.WaitKind.Routine:
                    break;
                default:
                    return 0;
            }
        }
        return Math.Max(0, soonest);
    }

    /// <summary>Frame step 7: routines waiting for the end of the frame.</summary>
    internal static void ResumeEndOfFrame()
    {
        // only those that were waiting when this step began; one that yields EndOfFrame again waits a frame
        var due = Running.Where(r => r.Kind == Routine.WaitKind.EndOfFrame).ToArray();
        foreach (var r in due)
        {
            if (!r.IsRunning || r.Kind != Routine.WaitKind.EndOfFrame || Doomed(r.Owner)) continue;
            r.Kind = Routine.WaitKind.Frame; // placeholder while it runs
            Step(r);
            if (r.IsRunning && r.Kind == Routine.WaitKind.EndOfFrame) r.YieldFrame = Time.FrameCount;
        }
    }
}

/// <summary>Delayed calls by method name (game time), with cancel.</summary>
static class DelayedCalls
{
    sealed class Call(Component owner, string method, float at, long seq)
    {
        public readonly Component Owner = owner;
        public readonly string Method = method;
        public readonly float At = at;
        public readonly long Seq = seq;
    }

    static readonly List<Call> Pending = new();
    static long seq;

    internal static void Reset() => Pending.Clear();

    public static void Schedule(Component owner, string method, float seconds)
    {
        if (!owner.IsActiveAndEnabled) return;
        Pending.Add(new Call(owner, method, Time.GameTime + Math.Max(0, seconds), ++seq));
    }

    public static void Cancel(Component owner, string method) => Pending.RemoveAll(c => c.Owner == owner && c.Method == method);
    public static void CancelAll(Component owner) => Pending.RemoveAll(c => c.Owner == owner);
    public static bool IsPending(Component owner, string method) => Pending.Any(c => c.Owner == owner && c.Method == method);

    /// <summary>Wall seconds until the next delayed call is due (game time at this frame's time scale).</summary>
    internal static double SecondsUntilDue()
    {
        if (Pending.Count == 0 || Time.TimeScale <= 0) return double.PositiveInfinity;
        float at = float.PositiveInfinity;
        foreach (var c in Pending) at = MathF.Min(at, c.At);
        return Math.Max(0, (at - Time.GameTime) / Time.TimeScale);
    }

    /// <summary>Frame step 5.</summary>
    internal static void RunDue()
    {
        if (Pending.Count == 0) return;
        var due = Pending.Where(c => c.At <= Time.GameTime).OrderBy(c => c.At).ThenBy(c => c.Seq).ToArray();
        foreach (var c in due)
        {
            if (!Pending.Remove(c)) continue; // cancelled by an earlier call this frame
            if (c.Owner.IsActiveAndEnabled && !Routines.Doomed(c.Owner)) Messages.InvokeByName(c.Owner, c.Method);
        }
    }
}
