using System.Diagnostics;

namespace Tintly.Engine;

/// <summary>A scene load in progress. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoad
{
    internal Scene? built;
    internal bool activated;
    // a build in slices still under way
    internal Scene? building;
    internal IEnumerator<object?>? steps;
    // work on a worker that the next slice waits for, and since when (a held build only)
    internal Task? waitingFor;
    internal long waitingSince;
    // the logical screen size the build lays out for
    internal (int Width, int Height) builtFor;
    // built a slice a frame though its activation is allowed: a reload while the scene on show stays
    internal bool sliced;
    public string SceneName { get; }
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>0 to 0.9 while loading, 0.9 while activation is held, 1 once the scene is live.</summary>
    public float Progress { get; internal set; }
    public bool IsDone => activated;

    internal SceneLoad(string name) { SceneName = name; }
}

/// <summary>Scenes built by code, by name. One scene is active; objects kept across loads survive.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Func<IEnumerable<object?>>> Builders = new();
    static readonly List<SceneLoad> Loads = new();

    /// <summary>
    /// Whether a held build waits for the tasks its steps yield. On in the window, where the waiting
    /// keeps decodes off the loader's frames; off headless, so a run builds on the same frames every time.
    /// </summary>
    public static bool WaitForWorkers { get; set; }

    /// <summary>Longest a held build waits for a worker before it goes on without it.</summary>
    public static readonly TimeSpan MaxWorkerWait = TimeSpan.FromSeconds(2);

    public static string ActiveSceneName => World.Active.Name;
    public static Scene ActiveScene => World.Active;

    /// <summary>Raised after a scene became live, with its name.</summary>
    public static event Action<string>? SceneLoaded;

    public static void Register(string name, Action build) => Builders[name] = () => Once(build);

    /// <summary>
    /// A scene built in slices: a load whose activation is held (a background load) runs one slice a
    /// frame, so no frame pays for the whole build; any other load runs them all at once. A step that
    /// yields a <see cref="Task"/> (work a worker does for the build) holds a background load's next slice
    /// until the task is done, when <see cref="WaitForWorkers"/> is on, for at most <see cref="MaxWorkerWait"/>.
    /// </summary>
    public static void Register(string name, Func<IEnumerable<object?>> buildSteps) => Builders[name] = buildSteps;

    static IEnumerable<object?> Once(Action build)
    {
        build();
        yield break;
    }

    internal static void Reset()
    {
        Loads.Clear();
        WaitForWorkers = false;
        SceneLoaded = null;
    }

    /// <summary>Loads a scene: built at the end of this frame, active at the end of the next.</summary>
    public static void LoadScene(string name)
    {
        var op = LoadSceneAsync(name);
        op.AllowSceneActivation = true;
    }

    /// <summary>Starts building a scene; it becomes active once built and allowed.</summary>
    public static SceneLoad LoadSceneAsync(string name)
    {
        if (!Builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' couldn't be loaded because it is not registered", nameof(name));
        var op = new SceneLoad(name);
        Loads.Add(op);
        return op;
    }

    /// <summary>
    /// Loads a scene a slice a frame, as a background load does, and activates it once built. The scene on
    /// show stays meanwhile and takes no input (<see cref="HoldsInput"/>), so what it shows cannot change
    /// under the build; no frame pays for the whole build.
    /// </summary>
    public static void LoadSceneInSlices(string name)
    {
        var op = LoadSceneAsync(name);
        op.sliced = true;
    }

    /// <summary>True while a scene loads in slices over the one on show: the frame's taps, keys and wheel go to nothing.</summary>
    public static bool HoldsInput => Loads.Count > 0 && Loads[0].sliced;

    /// <summary>Builds and activates a scene right now (engine start and tests).</summary>
    public static void LoadSceneNow(string name)
    {
        var op = LoadSceneAsync(name);
        Build(op);
        Activate(op);
    }

    static void Build(SceneLoad op) { while (!BuildSlice(op, held: false)) { } }

    /// <summary>Runs the next slice of a scene's build; true once it is built. A held build may wait for a worker instead.</summary>
    static bool BuildSlice(SceneLoad op, bool held)
    {
        // a scene built now is laid out for the window as it is now
        if (op.building != null && op.builtFor != (Screen.Width, Screen.Height)) Discard(op);
        if (op.waitingFor != null)
        {
            if (held && !op.waitingFor.IsCompleted && Stopwatch.GetElapsedTime(op.waitingSince) < MaxWorkerWait) return false;
            op.waitingFor = null;
        }
        if (op.building == null)
        {
            if (op.AllowSceneActivation) Engine.Current?.ApplyPendingResize();
            op.builtFor = (Screen.Width, Screen.Height);
        }
        var scene = op.building ??= new Scene(op.SceneName);
        var previous = World.Building;
        World.Building = scene;
        bool more;
        try
        {
            op.steps ??= Builders[op.SceneName]().GetEnumerator();
            // a task yielded is no slice of its own: the build goes straight on unless it waits for it
            while ((more = op.steps.MoveNext()) && op.steps.Current is Task work)
            {
                if (!held || !WaitForWorkers || work.IsCompleted) continue;
                (op.waitingFor, op.waitingSince) = (work, Stopwatch.GetTimestamp());
                break;
            }
        }
        finally { World.Building = previous; }
        if (more) return false;
        op.steps.Dispose();
        op.built = scene;
        op.Progress = 0.9f;
        return true;
    }

    /// <summary>The screen changed size under a build in slices (a loader laid out for a new window): it starts again for the new size.</summary>
    static void Discard(SceneLoad op)
    {
        op.steps?.Dispose();
        op.steps = null;
        op.waitingFor = null;
        if (op.building != null) World.DestroyScene(op.building);
        op.building = null;
        op.built = null;
        op.Progress = 0;
    }

    static void Activate(SceneLoad op)
    {
        Loads.Remove(op);
        var old = World.Active;
        World.DestroyScene(old);
        World.Active = op.built!;
        World.MakeLive(op.built!);
        op.Progress = 1f;
        op.activated = true;
        SceneLoaded?.Invoke(op.SceneName);
    }

    /// <summary>A scene is being built or waits to be activated: the loop must keep running frames.</summary>
    internal static bool Busy => Loads.Count > 0;

    /// <summary>Frame end: build requested scenes (one a frame) and activate those allowed.</summary>
    internal static void Process()
    {
        if (Loads.Count == 0) return;
        var op = Loads[0];
        if (op.built != null && op.builtFor != (Screen.Width, Screen.Height)) Discard(op);
        if (op.built == null)
        {
            if (op.AllowSceneActivation && !op.sliced) Build(op);
            else BuildSlice(op, held: true);
            return; // activation no earlier than the next frame, as a background load would
        }
        if (op.AllowSceneActivation) Activate(op);
    }
}
