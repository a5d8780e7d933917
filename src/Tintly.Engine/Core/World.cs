namespace Tintly.Engine;

/// <summary>A set of root objects. Loaded scenes are live; one being built for a background load is not.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();
    public string Name { get; }
    public bool IsLive { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal Scene(string name) { Name = name; }
    public override string ToString() => Name;
}

/// <summary>
/// The live objects and their components: lifecycle calls, lookups, end-of-frame destruction.
/// Iterations walk snapshots, so a tick may create, enable or destroy anything.
/// </summary>
static class World
{
    internal static Scene Active = new("Untitled") { IsLive = true };
    internal static readonly Scene Kept = new("DontDestroyOnLoad") { IsLive = true };
    /// <summary>Set while a scene is being built for a background load: new roots go there.</summary>
    internal static Scene? Building;

    // a destroyed component leaves All at the next tick pass, and PendingStart when the starts run: a
    // scene of thousands destroyed or built at once would otherwise search these lists once per component
    static readonly List<Component> All = new();
    static int destroyedInAll;
    static readonly List<Component> PendingStart = new();
    static Component[] tickBuffer = [];
    static readonly List<SceneObject> DestroyQueue = new();
    // counts tick passes; a component enabled during one waits for the next, so one key press or
    // tap is handled by the screen that was showing, never also by the screen it opens
    static long tickPass;
    static bool ticking;

    internal static void Reset()
    {
        Active = new Scene("Untitled") { IsLive = true };
        Kept.roots.Clear();
        Building = null;
        All.Clear();
        destroyedInAll = 0;
        PendingStart.Clear();
        DestroyQueue.Clear();
        ticking = false;
    }

    internal static IEnumerable<Scene> LiveScenes
    {
        get { yield return Kept; yield return Active; }
    }

    internal static void AdoptRoot(SceneObject o)
    {
        var target = Building ?? Active;
        if (o.scene != null && o.scene.roots.Contains(o)) return;
        if (o.keptAcrossLoads) target = Kept;
        o.SetSceneRecursive(target);
        target.roots.Add(o);
    }

    internal static void Keep(SceneObject o)
    {
        if (o.keptAcrossLoads) return;
        bool wasLive = o.ActiveInHierarchy;
        o.keptAcrossLoads = true;
        o.scene?.roots.Remove(o);
        o.SetSceneRecursive(Kept);
        Kept.roots.Add(o);
        // kept while its scene was still being built: it is live from now on, not when that scene activates
        if (!wasLive && o.ActiveInHierarchy) HierarchyActivationChanged(o, true);
    }

    // ---- lifecycle ----

    internal static void ComponentAdded(Component c)
    {
        All.Add(c);
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    static void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            c.Awake();
            if (c.destroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enableCalled)
        {
            c.enableCalled = true;
            c.enabledInPass = ticking ? tickPass : -1;
            c.OnLiveChanged(true);
            c.OnEnable();
            if (!c.started && !c.startQueued)
            {
                c.startQueued = true;
                PendingStart.Add(c);
            }
        }
    }

    static void Deactivate(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        Routines.StopAll(c);
        DelayedCalls.CancelAll(c);
        c.OnLiveChanged(false);
        c.OnDisable();
    }

    internal static void ComponentEnabledChanged(Component c)
    {
        if (c.sceneObject == null || !c.sceneObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c); else Deactivate(c);
    }

    internal static void HierarchyActivationChanged(SceneObject root, bool live)
    {
        foreach (var o in Walk(root))
        {
            foreach (var c in o.components.ToArray())
            {
                if (live && o.ActiveInHierarchy) Activate(c);
                else if (!live) Deactivate(c);
            }
        }
    }

    /// <summary>The subtree in hierarchy order, skipping inactive branches' insides only when asked.</summary>
    static IEnumerable<SceneObject> Walk(SceneObject root)
    {
        yield return root;
        foreach (var ch in root.Children.ToArray())
        {
            if (!ch.ActiveSelf) continue;
            foreach (var d in Walk(ch)) yield return d;
        }
    }

    /// <summary>Makes a built scene live: Awake and OnEnable in hierarchy order.</summary>
    internal static void MakeLive(Scene s)
    {
        s.IsLive = true;
        foreach (var root in s.roots.ToArray())
        {
            if (!root.ActiveSelf) continue;
            HierarchyActivationChanged(root, true);
        }
    }

    // ---- frame steps ----

    internal static void RunStarts()
    {
        if (PendingStart.Count == 0) return;
        var batch = PendingStart.ToArray();
        PendingStart.Clear();
        foreach (var c in batch)
        {
            c.startQueued = false;
            if (c.started || c.destroyed) continue;
            if (!c.IsActiveAndEnabled) { continue; }
            c.started = true;
            c.Start();
        }
    }

    internal static void RunTicks()
    {
        RunStarts();
        tickPass++;
        ticking = true;
        if (destroyedInAll > 0)
        {
            All.RemoveAll(c => c.destroyed);
            destroyedInAll = 0;
        }
        // a copy, so components added or destroyed by a tick change nothing in this pass
        int n = All.Count;
        if (tickBuffer.Length < n) tickBuffer = new Component[Math.Max(n, tickBuffer.Length * 2)];
        All.CopyTo(tickBuffer);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = tickBuffer[i];
                if (!c.started || !c.enableCalled || c.destroyed || c.enabledInPass == tickPass) continue;
                c.Update();
            }
        }
        finally
        {
            ticking = false;
            Array.Clear(tickBuffer, 0, n);
        }
    }

    internal static void SendPause(bool paused)
    {
        foreach (var c in All.ToArray())
            if (c.enableCalled && !c.destroyed) c.OnApplicationPause(paused);
    }

    /// <summary>The app quits: components hear it like a destroy of everything.</summary>
    internal static void SendQuit()
    {
        foreach (var c in All.ToArray())
            if (c.enableCalled && !c.destroyed) c.OnApplicationQuit();
    }

    internal static IEnumerable<Component> LiveComponents()
    {
        foreach (var c in All)
            if (c.enableCalled && !c.destroyed) yield return c;
    }

    // ---- lookups ----

    internal static SceneObject? FindActive(string name)
    {
        foreach (var s in new[] { Active, Kept })
            foreach (var root in s.roots.ToArray())
            {
                var hit = FindIn(root, name);
                if (hit != null) return hit;
            }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Children)
        {
            var hit = FindIn(c, name);
            if (hit != null) return hit;
        }
        return null;
    }

    internal static IEnumerable<T> FindAll<T>() where T : Component
    {
        foreach (var c in All)
            if (c is T t && c.enableCalled && !c.destroyed) yield return t;
    }

    // ---- destruction ----

    internal static void QueueDestroy(SceneObject o)
    {
        if (o.destroyQueued || o.destroyed) return;
        o.destroyQueued = true;
        DestroyQueue.Add(o);
    }

    internal static void FlushDestroys()
    {
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    internal static void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        foreach (var d in o.SelfAndDescendants().Reverse().ToArray())
        {
            foreach (var c in d.components.ToArray())
            {
                Deactivate(c);
                Routines.StopAll(c);
                DelayedCalls.CancelAll(c);
                if (c.awoken && !c.destroyed) { c.destroyed = true; c.OnDestroy(); }
                c.destroyed = true;
                destroyedInAll++;
            }
            d.destroyed = true;
        }
        if (o.Parent != null) o.DetachFromParentForDestroy();
        else o.scene?.roots.Remove(o);
    }

    /// <summary>Destroys every object of a scene (used when another scene replaces it).</summary>
    internal static void DestroyScene(Scene s)
    {
        s.IsLive = false;
        foreach (var root in s.roots.ToArray()) DestroyNow(root);
        s.roots.Clear();
    }
}
