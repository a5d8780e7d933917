namespace Tintly.Engine;

/// <summary>A scene load in progress. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoad
{
    internal Scene? built;
    internal bool activated;
    // a build in slices still under way
    internal Scene? building;
    internal IEnumerator<object?>? steps;
    // the logical screen size the build lays out for
    internal (int Width, int Height) builtFor;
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

    public static string ActiveSceneName => World.Active.Name;
    public static Scene ActiveScene => World.Active;

    /// <summary>Raised after a scene became live, with its name.</summary>
    public static event Action<string>? SceneLoaded;

    public static void Register(string name, Action build) => Builders[name] = () => Once(build);

    /// <summary>
    /// A scene built in slices: a load whose activation is held (a background load) runs one slice a
    /// frame, so no frame pays for the whole build; any other load runs them all at once.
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

    /// <summary>Builds and activates a scene right now (engine start and tests).</summary>
    public static void LoadSceneNow(string name)
    {
        var op = LoadSceneAsync(name);
        Build(op);
        Activate(op);
    }

    static void Build(SceneLoad op) { while (!BuildSlice(op)) { } }

    /// <summary>Runs the next slice of a scene's build; true once it is built.</summary>
    static bool BuildSlice(SceneLoad op)
    {
        // a scene built now is laid out for the window as it is now
        if (op.building != null && op.builtFor != (Screen.Width, Screen.Height)) Discard(op);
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
            more = op.steps.MoveNext();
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

    /// <summary>Frame end: build requested scenes (one a frame) and activate those allowed.</summary>
    internal static void Process()
    {
        if (Loads.Count == 0) return;
        var op = Loads[0];
        if (op.built != null && op.builtFor != (Screen.Width, Screen.Height)) Discard(op);
        if (op.built == null)
        {
            if (op.AllowSceneActivation) Build(op);
            else BuildSlice(op);
            return; // activation no earlier than the next frame, as a background load would
        }
        if (op.AllowSceneActivation) Activate(op);
    }
}
