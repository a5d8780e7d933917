using Tintly.Engine;
using Tintly.NativeSide;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tintly.Tests;

/// <summary>
/// The one harness of the app's tests: the app on the headless engine with a recording native side and
/// a fresh data folder. A test is a list of things a child does, then a look at the files, keys and
/// messages. Tests of one part stage a scene of their own (<see cref="Stage"/>) on the same footing.
/// </summary>
public sealed class AppHarness : IDisposable
{
    public Engine.Engine Engine { get; }
    public RecordingNativeHost Native { get; } = new();
    public string DataDir { get; }
    readonly List<string> logLines = new();

    /// <summary>The log so far, copied: the work store's writer logs from its own thread while a test reads.</summary>
    public List<string> LogLines { get { lock (logLines) return new List<string>(logLines); } }

    public AppHarness(int width = 540, int height = 960, string? dataDir = null, bool boot = true, string language = "Engleski", string? feed = null, bool debug = false)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tintly-test-" + Guid.NewGuid().ToString("N"));
        Log.ToStderr = false;
        Log.ClearListeners();
        Log.Line += l => { lock (logLines) logLines.Add(l); };
        Engine = new Engine.Engine(new HeadlessBackend(), width, height);
        Native.Reply("PokrenutMotorZaPaljenjeIgre", "Communication", "StartGame", _ => language);
        if (boot) TintlyApp.Boot(Engine, new AppOptions { Width = width, Height = height, DataDir = DataDir, Headless = true, Feed = feed, Debug = debug }, Native);
    }

    /// <summary>
    /// The recording native side answers the rate and like messages as the desktop's does once a grown-up
    /// passed the parental gate and the page opened.
    /// </summary>
    public AppHarness GatePassed()
    {
        Native.Reply("RateGame", "Communication", "RateGameOpened", _ => "sss");
        Native.Reply("FacebookLikeGeneral", "Communication", "FacebookLikeOpened", _ => "sss");
        return this;
    }

    /// <summary>
    /// The app's surroundings without its scenes (the data folder, a settings store in it, the run state
    /// as a fresh start has it), then a test scene built by <paramref name="build"/> in their place.
    /// </summary>
    public static AppHarness Stage(string scene, Action build, int width = 540, int height = 960, Action? before = null)
    {
        var h = new AppHarness(width, height, boot: false);
        h.OpenStore();
        before?.Invoke();
        SceneManager.Register(scene, build);
        SceneManager.LoadSceneNow(scene);
        return h;
    }

    /// <summary>The data folder and its settings store, as the app opens them, with the run state reset.</summary>
    public void OpenStore()
    {
        Application.PersistentDataPath = DataDir;
        Directory.CreateDirectory(DataDir);
        Prefs.Store.Dispose();
        Prefs.Store = new SettingsStore(Path.Combine(DataDir, "settings.db"));
        TintlyApp.ResetRunState();
    }

    public void Frames(int n) => Engine.RunFrames(n);
    public void Seconds(float s) => Engine.RunSeconds(s);

    /// <summary>Runs a script (the same lines as --script) to its end.</summary>
    public void Script(string text)
    {
        var driver = new ScriptDriver("test", text);
        Engine.InputSource = driver;
        int guard = 0;
        while (!driver.IsFinished && !Application.QuitRequested)
        {
            Engine.RunFrame();
            if (++guard > 200_000) throw new InvalidOperationException("script does not finish");
        }
        Engine.InputSource = null;
    }

    public string WorkFile(string relative) => Path.Combine(DataDir, relative.TrimStart('/'));

    public void Dispose()
    {
        TintlyApp.Close();
        Engine.Dispose();
        Log.ClearListeners();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
