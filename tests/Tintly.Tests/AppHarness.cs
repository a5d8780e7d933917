using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Tintly.Engine;
using Tintly.NativeSide;
using Tintly.Painting;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;
using PaintScreenComponent = Tintly.PaintScreen.PaintScreen;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tintly.Tests;

/// <summary>
/// The one harness of the app's tests: the app on the headless engine with a recording native side and
/// a fresh data folder. A test is a list of things a child does (typed steps, each run at once, that chain:
/// <c>h.ToMainScene().Tap("SettingsButton").Frames(2)</c>), then a look at the files, keys and messages.
/// Tests of one part stage a scene of their own (<see cref="Stage"/>) on the same footing; tests of the
/// window run the app's own process on a <see cref="Steps"/> script (<see cref="RunWindow"/>).
/// </summary>
public sealed class AppHarness : IDisposable
{
    public Engine.Engine Engine { get; }
    /// <summary>The native side: what the app sent it, and its answers.</summary>
    public RecordingNativeHost NativeHost { get; } = new();
    public string DataDir { get; }
    /// <summary>The addresses the app asked the desktop to open, in order.</summary>
    public List<string> OpenedUrls { get; } = new();
    readonly List<string> logLines = new();
    readonly Func<HouseAdClient?> adClientSource = nativeAdManager.ClientSource;

    /// <summary>The log so far, copied: the work store's writer logs from its own thread while a test reads.</summary>
    public List<string> LogLines { get { lock (logLines) return new List<string>(logLines); } }

    /// <param name="beforeFirstFrame">Runs after the app opened its data folder and settings, before its first frame.</param>
    /// <param name="debug">Starts the app as --debug does.</param>
    public AppHarness(int width = 540, int height = 960, string? dataDir = null, bool boot = true, string language = "Engleski", string? feed = null,
        Action? beforeFirstFrame = null, bool debug = false)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "tintly-test-" + Guid.NewGuid().ToString("N"));
        Log.ToStderr = false;
        Log.ClearListeners();
        Log.Line += l => { lock (logLines) logLines.Add(l); };
        Engine = new Engine.Engine(new HeadlessBackend(), width, height);
        NativeHost.Reply("PokrenutMotorZaPaljenjeIgre", "Communication", "StartGame", _ => language);
        Application.UrlOpener = OpenedUrls.Add;
        if (boot) TintlyApp.Boot(Engine, new AppOptions { Width = width, Height = height, DataDir = DataDir, Headless = true, Feed = feed, Debug = debug }, NativeHost);
        beforeFirstFrame?.Invoke();
    }

    /// <summary>A started app taken to its main scene (see <see cref="ToMainScene"/>); <paramref name="debug"/> starts it as --debug does.</summary>
    public static AppHarness AtMainScene(int width = 540, int height = 960, string? dataDir = null, string language = "Engleski", Action? beforeFirstFrame = null,
        bool debug = false)
    {
        var h = new AppHarness(width, height, dataDir, language: language, beforeFirstFrame: beforeFirstFrame, debug: debug);
        try { return h.ToMainScene(); }
        catch
        {
            h.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The recording native side answers the rate and like messages as the desktop's does once a grown-up
    /// passed the parental gate and the page opened.
    /// </summary>
    public AppHarness GatePassed()
    {
        NativeHost.Reply("RateGame", "Communication", "RateGameOpened", _ => "sss");
        NativeHost.Reply("FacebookLikeGeneral", "Communication", "FacebookLikeOpened", _ => "sss");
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

    // ---- frames and time ----

    public AppHarness Frames(int n)
    {
        Engine.RunFrames(n);
        return this;
    }

    /// <summary>Runs frames until <paramref name="s"/> seconds of game time have passed (none for 0).</summary>
    public AppHarness Seconds(float s)
    {
        Engine.RunSeconds(s);
        return this;
    }

    /// <summary>
    /// The script's <c>wait</c>: at least a frame, then frames until <paramref name="seconds"/> of game time have
    /// passed, or as much real time while game time stands still (an advert pauses it).
    /// </summary>
    public AppHarness Wait(float seconds)
    {
        float end = Time.GameTime + seconds, realEnd = Time.RealTime + seconds;
        do Engine.RunFrame();
        while (Time.GameTime < end - 1e-4f && !(Time.TimeScale == 0f && Time.RealTime >= realEnd - 1e-4f));
        return this;
    }

    /// <summary>Runs frames until the condition holds (none if it holds already); fails after <paramref name="maxFrames"/>.</summary>
    public AppHarness Until(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return this;
            Engine.RunFrame();
        }
        Assert.Fail("condition not reached in " + maxFrames + " frames");
        return this;
    }

    // ---- the app's way in ----

    public static bool GoButtonShown => SceneObject.Find("GoButton") != null;

    /// <summary>
    /// The loader's bar to its end and a tap on its continue button; then frames until the main scene is up,
    /// its screens controller has shown the first screen, that screen has started, and the dialog controller settles.
    /// </summary>
    public AppHarness ToMainScene()
    {
        Until(() => GoButtonShown);
        Tap("GoButton");
        Until(() => SceneManager.ActiveSceneName == MainScene.Name && ScreensNow != null && DialogsNow != null);
        // the screens controller starts on the scene's first frame and shows a screen, which starts on a later one
        Until(() => ActiveScreen >= 0);
        Started();
        return Until(() => DialogsSettled);
    }

    /// <summary>Runs frames until every component switched on so far has run its Start.</summary>
    public AppHarness Started()
    {
        // Starts run in the order the components were switched on: one switched on now starts after them all
        var probe = new SceneObject("StartProbe").AddComponent<StartProbe>();
        return Until(() => probe.HasStarted);
    }

    sealed class StartProbe : Component
    {
        public bool HasStarted;
        public override void Start()
        {
            HasStarted = true;
            SceneObject.Destroy(SceneObject);
        }
    }

    /// <summary>The dialog controller's open-dialog flag no longer holds a dialog that is not open.</summary>
    public static bool DialogsSettled => DialogsNow is { } dc && (!DialogsControl.dialogActive || dc.dialogs.Any(d => d.ActiveSelf));

    public static ScreensControl? ScreensNow => SceneObject.Find("Screens")?.GetComponent<ScreensControl>();
    public static DialogsControl? DialogsNow => SceneObject.Find("DialogsControl")?.GetComponent<DialogsControl>();
    public ScreensControl Screens => ScreensNow ?? throw new InvalidOperationException("no screens in the active scene");
    public DialogsControl Dialogs => DialogsNow ?? throw new InvalidOperationException("no dialogs in the active scene");
    /// <summary>The index of the screen shown, or -1.</summary>
    public int ActiveScreen => Screens.screens.FindIndex(s => s is { ActiveSelf: true });
    public Tintly.Catalogue.LibraryScreen? Library => SceneObject.Find("LibraryScreen")?.GetComponent<Tintly.Catalogue.LibraryScreen>();
    /// <summary>The canvas the main scene built for the paint screen.</summary>
    public PaintControlLogic Canvas => Screens.paintControl as PaintControlLogic ?? throw new InvalidOperationException("no canvas in the main scene");
    public PaintScreenComponent PaintScreen =>
        Screens.screens[ScreensControl.Paint]?.GetComponentInChildren<PaintScreenComponent>(includeInactive: true) ?? throw new InvalidOperationException("no paint screen");

    /// <summary>Shows screen <paramref name="index"/> as its button does; no frame runs.</summary>
    public AppHarness OpenScreen(int index)
    {
        Screens.EnableScreen(index);
        return this;
    }

    /// <summary>Opens dialog <paramref name="index"/> as its button does; no frame runs.</summary>
    public AppHarness OpenDialog(int index)
    {
        Dialogs.EnableDialog(index);
        return this;
    }

    /// <summary>Opens picture <paramref name="n"/> on the paint screen as a gallery box does, and runs until the canvas takes input.</summary>
    public AppHarness OpenPicture(int n, string source = ScreensControl.FromLibrary)
    {
        Screens.OpenPicture(n, source);
        return Until(() => Canvas.canClick);
    }

    // ---- input: each step is its line of the script (docs/scripts.md), run to its end ----

    public AppHarness Tap(string objectName) => Run(new Steps().Tap(objectName));
    public AppHarness TapAt(float x, float y) => Run(new Steps().TapAt(x, y));
    public AppHarness TapAt(Vector2 p) => TapAt(p.X, p.Y);
    /// <summary>A tap on the centre of <paramref name="o"/> as <paramref name="cam"/> (by default the window camera that draws its layer) shows it.</summary>
    public AppHarness Tap(SceneObject o, Camera? cam = null) => TapAt(PointOf(o, cam));
    /// <summary>A tap on the active object <paramref name="objectName"/> as <paramref name="cam"/> shows it (another camera may show one of the same name).</summary>
    public AppHarness Tap(string objectName, Camera cam) => Tap(Active(objectName), cam);
    /// <summary>The pointer goes down on <paramref name="o"/>, stays <paramref name="seconds"/>, and lifts there.</summary>
    public AppHarness Hold(SceneObject o, float seconds, Camera? cam = null)
    {
        var p = PointOf(o, cam);
        return Run(s => s.Down(p).Wait(seconds).Up(p));
    }
    public AppHarness Hold(string objectName, float seconds, Camera? cam = null) => Hold(Active(objectName), seconds, cam);
    public AppHarness TapCanvas(float u, float v) => Run(new Steps().TapCanvas(u, v));
    public AppHarness DragCanvas(float u1, float v1, float u2, float v2, float seconds) => Run(new Steps().DragCanvas(u1, v1, u2, v2, seconds));
    public AppHarness Drag(float x1, float y1, float x2, float y2, float seconds) => Run(new Steps().Drag(x1, y1, x2, y2, seconds));
    public AppHarness Key(string name) => Run(new Steps().Key(name));
    /// <summary>Keys pressed one after another, as a keyboard or a gamepad sends them (tab, shift+tab, up, enter, 7 …).</summary>
    public AppHarness KeyPress(params string[] names) => Run(names.Aggregate(new Steps(), (s, n) => s.KeyPress(n)));
    /// <summary>A callback of the native side to "Communication" (or <c>OBJECT.METHOD</c>), delivered on the next frame.</summary>
    public AppHarness Native(string method, string? arg = null) => Run(new Steps().Native(method, arg));
    public AppHarness Drop(string file) => Run(new Steps().Drop(file));

    /// <summary>Several lines run as one gesture (a finger held across lines stays down).</summary>
    public AppHarness Run(Func<Steps, Steps> steps) => Run(steps(new Steps()));
    public AppHarness Run(Steps steps) => Script(steps.ToString());

    /// <summary>Runs a script (the same lines as --script) to its end.</summary>
    public AppHarness Script(string text) => Play(new ScriptDriver("test", text));

    /// <summary>Runs frames with the input of <paramref name="source"/> (a script, or a recording of a device's events) until it ends.</summary>
    public AppHarness Play(IInputSource source)
    {
        Engine.InputSource = source;
        int guard = 0;
        while (!source.IsFinished && !Application.QuitRequested)
        {
            Engine.RunFrame();
            if (++guard > 200_000) throw new InvalidOperationException("input does not finish");
        }
        Engine.InputSource = null;
        return this;
    }

    public static Vector2 PointOf(string objectName, Camera? cam = null) => PointOf(Active(objectName), cam);

    static SceneObject Active(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException("no active " + name);

    /// <summary>The script point (top-left origin) of <paramref name="o"/>'s centre as <paramref name="cam"/> (by default the window camera that draws its layer) shows it.</summary>
    public static Vector2 PointOf(SceneObject o, Camera? cam = null)
    {
        cam ??= Camera.AllCameras.FirstOrDefault(c => c.TargetTexture == null && c.Sees(o)) ?? throw new InvalidOperationException("no camera shows " + o.Name);
        return PointOf(cam, o.Position);
    }

    /// <summary>The script point (top-left origin) where a camera shows a world point.</summary>
    public static Vector2 PointOf(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    // ---- what the app left ----

    public string WorkFile(string relative) => Path.Combine(DataDir, relative.TrimStart('/'));

    /// <summary>How many times the app logged exactly <paramref name="line"/>.</summary>
    public int LogCount(string line) { lock (logLines) return logLines.Count(l => l == line); }

    /// <summary>The app closes as the window's close does: it goes to the background and quits, queued work is written. The data folder stays.</summary>
    public void Quit()
    {
        Engine.Shutdown();
        TintlyApp.Close();
        Engine.Dispose();
    }

    public void Dispose()
    {
        TintlyApp.Close();
        Engine.Dispose();
        Log.ClearListeners();
        // what tests set for the app's surroundings
        Application.UrlOpener = null;
        DesktopApps.DataDirsOverride = null;
        nativeAdManager.ClientSource = adClientSource;
        Communication.smallScreen = false;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // ---- the app's own process ----

    public sealed record ProcessResult(int ExitCode, string Stdout, string Stderr, string DataDir);

    /// <summary>
    /// Runs the real app in a window for a script: under the desktop's display when there is one,
    /// else under xvfb-run with Mesa's software GL.
    /// </summary>
    public static ProcessResult RunWindow(Steps script, string size = "540x960", string? dataDir = null, string language = "Engleski", int timeoutSeconds = 180, params string[] options) =>
        RunWindow(script.ToString(), size, dataDir, language, timeoutSeconds, options);

    /// <summary>A window run on a script's text as it stands (one the typed steps cannot write, such as a malformed line).</summary>
    public static ProcessResult RunWindow(string script, string size = "540x960", string? dataDir = null, string language = "Engleski", int timeoutSeconds = 180, params string[] options)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "tintly-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var scriptFile = Path.Combine(dataDir, "script.txt");
        File.WriteAllText(scriptFile, script);
        // no size: the window sizes itself as a plain start does, from the size kept in the data folder
        var appArgs = size.Length > 0 ? new List<string> { AppDll, "--size", size } : new List<string> { AppDll };
        appArgs.AddRange(["--data-dir", dataDir, "--lang", language, "--script", scriptFile]);
        appArgs.AddRange(options);

        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi.FileName = DotnetHost();
            foreach (var a in appArgs) psi.ArgumentList.Add(a);
        }
        else
        {
            var xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException(
                "the window tests need a display or Xvfb: install Debian's xvfb (apt-get install xvfb), as .ci/run does");
            psi.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x2160x24", DotnetHost() }.Concat(appArgs)) psi.ArgumentList.Add(a);
        }
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not finish its script in {timeoutSeconds} s: {stderr.Result}");
        }
        return new ProcessResult(p.ExitCode, stdout.Result, stderr.Result, dataDir);
    }

    /// <summary>
    /// Starts the app's process on its data folder with <paramref name="args"/> and the script (written into the
    /// folder), and leaves it running; <paramref name="display"/> names the X display of a window run.
    /// Its output is the caller's to read.
    /// </summary>
    public static Process StartProcess(Steps script, string dataDir, string? display, params string[] args)
    {
        Directory.CreateDirectory(dataDir);
        var scriptFile = Path.Combine(dataDir, "script.txt");
        File.WriteAllText(scriptFile, script.ToString());
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { AppDll, "--data-dir", dataDir }.Concat(args).Concat(["--script", scriptFile])) psi.ArgumentList.Add(a);
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Starts the app for a script and returns at once, leaving it running. A window run gets an Xvfb server of
    /// its own (Debian's xvfb), whatever display the desktop has, so a test can take the display away from under it.
    /// </summary>
    public static RunningApp StartApp(Steps script, bool headless, string size = "540x960", string language = "Engleski", params string[] options) =>
        StartProgram(null, script, headless, size, language, options);

    /// <summary>
    /// <see cref="StartApp"/> for another build of the app: <paramref name="program"/> is its executable (an installed
    /// copy, a published one); null runs the tests' build.
    /// </summary>
    public static RunningApp StartProgram(string? program, Steps script, bool headless, string size = "540x960", string language = "Engleski", params string[] options)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tintly-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var scriptFile = Path.Combine(dataDir, "script.txt");
        File.WriteAllText(scriptFile, script.ToString());
        var psi = new ProcessStartInfo { FileName = program ?? DotnetHost(), RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (program == null) psi.ArgumentList.Add(AppDll);
        foreach (var a in new[] { "--data-dir", dataDir, "--lang", language, "--script", scriptFile })
            psi.ArgumentList.Add(a);
        if (headless) psi.ArgumentList.Add("--headless");
        else { psi.ArgumentList.Add("--size"); psi.ArgumentList.Add(size); }
        foreach (var a in options) psi.ArgumentList.Add(a);
        Process? server = null;
        string? display = null;
        if (!headless)
        {
            server = StartDisplay(out display);
            psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        }
        try { return new RunningApp(Process.Start(psi)!, server, dataDir, display); }
        catch
        {
            server?.Kill();
            throw;
        }
    }

    // the server picks a free display number and says it on its standard output
    static Process StartDisplay(out string display)
    {
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "the window tests need Xvfb: install Debian's xvfb (apt-get install xvfb), as .ci/run does");
        var psi = new ProcessStartInfo { FileName = xvfb, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x2160x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(30_000) || line.Result is not { Length: > 0 } number)
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not start");
        }
        display = ":" + number.Trim();
        return server;
    }

    /// <summary>
    /// The app started by <see cref="StartApp"/> and left running: in a window on an X server of its own, or headless.
    /// </summary>
    public sealed class RunningApp : IDisposable
    {
        readonly Process app;
        readonly Process? server;
        readonly Task<string> stdout, stderr;
        public string DataDir { get; }
        /// <summary>The X display the window is on (":N"); null for a headless run.</summary>
        public string? Display { get; }

        internal RunningApp(Process app, Process? server, string dataDir, string? display)
        {
            this.app = app;
            this.server = server;
            DataDir = dataDir;
            Display = display;
            stdout = app.StandardOutput.ReadToEndAsync();
            stderr = app.StandardError.ReadToEndAsync();
        }

        /// <summary>Waits until the app's log holds <paramref name="text"/> (a script's <c>native</c> line to no object writes a marker).</summary>
        public void WaitForLog(string text, int timeoutSeconds = 240)
        {
            var log = Path.Combine(DataDir, "logs", "tintly.log");
            var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
            while (DateTime.UtcNow < deadline)
            {
                if (app.HasExited) throw new InvalidOperationException($"the app ended (exit {app.ExitCode}) before its log said '{text}': {stderr.Result}");
                try { if (File.Exists(log) && ReadShared(log).Contains(text, StringComparison.Ordinal)) return; }
                catch (IOException) { }
                Thread.Sleep(100);
            }
            throw new TimeoutException($"the app's log did not say '{text}' in {timeoutSeconds} s");
        }

        static string ReadShared(string path)
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd();
        }

        /// <summary>Sends a signal to the app's process (the number, as kill(2) takes it).</summary>
        public void Signal(int signal)
        {
            if (Kill(app.Id, signal) != 0) throw new InvalidOperationException($"kill({app.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
        }

        /// <summary>Ends the X server the window is on, at once, as a crash or a killed session does.</summary>
        public void KillDisplay()
        {
            if (server == null) throw new InvalidOperationException("a headless run has no display");
            server.Kill();
        }

        public ProcessResult WaitForExit(int timeoutSeconds = 180)
        {
            if (!app.WaitForExit(timeoutSeconds * 1000))
                throw new TimeoutException($"the app did not end in {timeoutSeconds} s: {(stderr.IsCompleted ? stderr.Result : "")}");
            app.WaitForExit();
            return new ProcessResult(app.ExitCode, stdout.Result, stderr.Result, DataDir);
        }

        public void Dispose()
        {
            try { if (!app.HasExited) app.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            try { if (server is { HasExited: false }) server.Kill(); } catch (InvalidOperationException) { }
            app.Dispose();
            server?.Dispose();
        }

        [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
        static extern int Kill(int pid, int signal);
    }

    /// <summary>Runs the app's command line without a window (prefs, --help, --headless) and returns what it printed.</summary>
    public static ProcessResult Command(params string[] args) => Command(new Dictionary<string, string>(), args);

    /// <summary>The same with environment variables set for the app (PATH, XDG_CONFIG_HOME).</summary>
    public static ProcessResult Command(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo { FileName = DotnetHost(), RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Finish(psi, args);
    }

    /// <summary>Starts the command and waits for it, killing it after a minute (a guard against a hang, not a timing target).</summary>
    public static ProcessResult Finish(ProcessStartInfo psi, IEnumerable<string> args)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("tintly " + string.Join(' ', args) + " did not finish");
        }
        return new ProcessResult(p.ExitCode, stdout.Result, stderr.Result, "");
    }

    static string AppDll => Path.Combine(AppContext.BaseDirectory, "tintly.dll");

    /// <summary>The dotnet host that runs the app's process.</summary>
    public static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : FindOnPath("dotnet") ?? "dotnet";

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

/// <summary>
/// Typed lines of the app's script (docs/scripts.md): points are logical pixels from the top left, canvas
/// points picture coordinates 0..1. The harness runs them at once; a window run writes them to its script file.
/// </summary>
public sealed class Steps
{
    readonly List<string> lines = new();

    public Steps Frames(int n) => Line("frames", N(n));
    public Steps Wait(float seconds) => Line("wait", N(seconds));
    /// <summary>Down, move and up drive the mouse button from here on (the default).</summary>
    public Steps Pointer() => Line("pointer");
    /// <summary>Down, move and up drive fingers from here on.</summary>
    public Steps Touch() => Line("touch");
    public Steps Down(float x, float y, int? finger = null) => Line("down", Point(x, y, finger));
    public Steps Move(float x, float y, int? finger = null) => Line("move", Point(x, y, finger));
    public Steps Up(float x, float y, int? finger = null) => Line("up", Point(x, y, finger));
    public Steps TapAt(float x, float y) => Line("tap", N(x), N(y));
    /// <summary>Several fingers in one frame (the touch path).</summary>
    public Steps Down(params (Vector2 At, int Finger)[] fingers) => Line("down", Points(fingers));
    public Steps Move(params (Vector2 At, int Finger)[] fingers) => Line("move", Points(fingers));
    public Steps Up(params (Vector2 At, int Finger)[] fingers) => Line("up", Points(fingers));
    public Steps Down(Vector2 p, int? finger = null) => Down(p.X, p.Y, finger);
    public Steps Move(Vector2 p, int? finger = null) => Move(p.X, p.Y, finger);
    public Steps Up(Vector2 p, int? finger = null) => Up(p.X, p.Y, finger);
    public Steps TapAt(Vector2 p) => TapAt(p.X, p.Y);
    public Steps Drag(float x1, float y1, float x2, float y2, float seconds) => Line("drag", N(x1), N(y1), N(x2), N(y2), N(seconds));
    public Steps Drag(Vector2 from, Vector2 to, float seconds) => Drag(from.X, from.Y, to.X, to.Y, seconds);
    /// <summary>A tap on the centre of the collider of the active object <paramref name="name"/>, as its camera shows it.</summary>
    public Steps Tap(string name) => Line("tapobj", Word(name));
    public Steps TapCanvas(float u, float v) => Line("tapcanvas", N(u), N(v));
    public Steps DragCanvas(float u1, float v1, float u2, float v2, float seconds) => Line("dragcanvas", N(u1), N(v1), N(u2), N(v2), N(seconds));
    /// <summary>back, s, z, x, ctrl+z …</summary>
    public Steps Key(string name) => Line("key", Word(name));
    /// <summary>tab, shift+tab, up, down, left, right, enter, space, 0-9, back, ctrl+z, a-z.</summary>
    public Steps KeyPress(string name) => Line("keypress", Word(name));
    public Steps Native(string method, string? arg = null) => arg == null ? Line("native", Word(method)) : Line("native", Word(method), Rest(arg));
    /// <summary>What the window shows, as PNG (a window run only).</summary>
    public Steps Screenshot(string file) => Line("screenshot", Word(file));
    public Steps Drop(string file) => Line("drop", Rest(file));
    public Steps Quit() => Line("quit");

    public override string ToString() => string.Concat(lines.Select(l => l + "\n"));

    Steps Line(string command, params string[] args)
    {
        lines.Add(args.Length == 0 ? command : command + " " + string.Join(' ', args));
        return this;
    }

    static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    static string[] Points((Vector2 At, int Finger)[] fingers) => fingers.SelectMany(f => new[] { N(f.At.X), N(f.At.Y), N(f.Finger) }).ToArray();
    static string[] Point(float x, float y, int? finger) => finger is { } f ? [N(x), N(y), N(f)] : [N(x), N(y)];

    static string Word(string s) =>
        s.Length > 0 && !s.Any(char.IsWhiteSpace) ? s : throw new ArgumentException($"'{s}' is not one word of a script line", nameof(s));

    static string Rest(string s) =>
        !s.Contains('\n') && !s.Contains('\r') ? s : throw new ArgumentException("a script line's argument cannot hold a line break", nameof(s));
}
