using System.Collections;

namespace Tintly.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: Awake, OnEnable, Start (once, before the first
/// tick), Update (every frame while enabled), OnDisable, OnDestroy, OnApplicationPause.
/// </summary>
public abstract class Component
{
    internal SceneObject? sceneObject;
    internal bool awoken, started, enableCalled, destroyed, startQueued;
    /// <summary>The tick pass during which this component was last enabled, or -1.</summary>
    internal long enabledInPass = -1;
    bool isEnabled = true;
    internal long order = Interlocked.Increment(ref nextOrder);
    static long nextOrder;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            World.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the live hierarchy.</summary>
    public bool IsActiveAndEnabled => isEnabled && sceneObject != null && !destroyed && sceneObject.ActiveInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    /// <summary>Some components change what they draw; renderers override this.</summary>
    internal virtual void OnLiveChanged(bool live) { }

    // ---- stepped routines ----

    /// <summary>Starts a stepped routine; its first step runs right away.</summary>
    public Routine? StartRoutine(IEnumerator routine) => Routines.Start(this, routine, null);

    /// <summary>Starts the routine method named <paramref name="methodName"/> of this component.</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var it = Messages.InvokeRoutine(this, methodName, argument);
        return it == null ? null : Routines.Start(this, it, methodName);
    }

    public void StopRoutine(string methodName) => Routines.StopByName(this, methodName);
    public void StopRoutine(Routine? routine) { if (routine != null) Routines.Stop(routine); }
    public void StopAllRoutines() => Routines.StopAll(this);

    // ---- delayed calls ----

    /// <summary>Calls the method <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => DelayedCalls.Schedule(this, methodName, seconds);
    public void CancelInvoke(string methodName) => DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => DelayedCalls.CancelAll(this);
    public bool IsInvoking(string methodName) => DelayedCalls.IsPending(this, methodName);

    // ---- shorthands ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public bool SendMessage(string method, object? argument = null) => SceneObject.SendMessage(method, argument);
}
