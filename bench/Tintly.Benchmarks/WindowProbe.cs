using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tintly.Engine;
using Tintly.NativeSide;
using Tintly.Scenes;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Benchmarks;

/// <summary>
/// Figures of the real window loop: the app in its SDL window (under Xvfb with Mesa's
/// software GL when there is no display), driven by script lines as a child would, measured on the loop
/// itself. Each figure runs in a process of its own, so one run's textures, JIT and heap do not help the next.
/// </summary>
public static class WindowProbe
{
    public const int Width = 1080, Height = 1920;
    /// <summary>Wall seconds the still library is watched for its CPU time.</summary>
    const double IdleSeconds = 10;

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs the probes in child processes and prints their figure lines; false when no window could be had.</summary>
    public static string[] Probes = ["paint", "idle", "mem", "drops", "outside"];
    public static bool RunAll(bool verbose)
    {
        Verbose = verbose;
        bool ok = true;
        // the app keeps what a start compiles in its data folder and replays it on the next start; the
        // first probe is the first start on a machine (its loader reported only), the others start after it
        var profile = Path.Combine(Path.GetTempPath(), "tintly-bench-profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var probe in Probes.Prepend("first"))
                ok &= RunProbe(probe, profile, verbose);
        }
        finally
        {
            try { Directory.Delete(profile, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return ok;
    }

    static bool RunProbe(string probe, string profile, bool verbose)
    {
        bool ok = true;
        // the dropped photos are drawn here, so their drawing is not in the child's memory
        if (probe == "drops") DropProbe.Pictures();
        {
            var (code, stdout, stderr) = Child(probe, profile);
            foreach (var line in stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                if (verbose || !line.StartsWith("  ", StringComparison.Ordinal)) Console.WriteLine(line.TrimEnd());
            if (code != 0)
            {
                Console.Error.WriteLine($"window probe {probe} failed (exit {code}): {Tail(stderr)}");
                ok = false;
            }
        }
        return ok;
    }

    static string Tail(string s) => s.Length > 2000 ? s[^2000..] : s;

    static (int Code, string Stdout, string Stderr) Child(string probe, string profile)
    {
        var self = typeof(WindowProbe).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var args = new List<string> { self, "--window-probe", probe, profile };
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi.FileName = "xvfb-run";
            // room for the 1080x1920 window at 1:1
            args.InsertRange(0, ["-a", "-s", "-screen 0 1920x2160x24", dotnet]);
        }
        else psi.FileName = dotnet;
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (Verbose) psi.Environment["TINTLY_BENCH_VERBOSE"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000)) { p.Kill(entireProcessTree: true); return (-1, stdout.Result, "timed out"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The child's side: one probe in this process's window.</summary>
    public static int Probe(string which, string profile)
    {
        if (which == "outside") return OutsideProbe.Drive(profile);
        var dataDir = Path.Combine(Path.GetTempPath(), "tintly-bench-window-" + Guid.NewGuid().ToString("N"));
        Log.ToStderr = false;
        GcTrace.StartIfAsked();
        // a start after an earlier one finds the language that start stored (the first start writes it on
        // its first frame); the works and everything else start afresh, so every probe paints the same
        if (which != "first")
            using (var settings = new SettingsStore(Path.Combine(dataDir, "settings.db"))) settings.SetString(StoredKeys.ChosenLanguage, "Engleski");
        // as the app's start does
        TintlyApp.WarmUp(profile);
        // a screen too small for the probe's size opens the window smaller: the app is laid out for what opened
        var backend = WindowBackend.Create(Width, Height);
        if (which == "idle") Console.WriteLine("  window: " + backend.Name);
        using var engine = new Engine.Engine(backend, backend.LogicalWidth, backend.LogicalHeight);
        var native = new RecordingNativeHost();
        native.Reply("PokrenutMotorZaPaljenjeIgre", "Communication", "StartGame", _ => "Engleski");
        ScreensControl.textureNum = 0;
        ScreensControl.nextImage = false;
        try
        {
            TintlyApp.Boot(engine, new AppOptions { Width = backend.LogicalWidth, Height = backend.LogicalHeight, DataDir = dataDir }, native);
            double loaderMax = 0;
            int frames = 0;
            for (; frames < 5000 && SceneObject.Find("GoButton") == null; frames++)
            {
                long up = backend.PixelsUploaded;
                engine.RunFrame();
                lastUpload = backend.PixelsUploaded - up;
                loaderMax = Math.Max(loaderMax, engine.LastFrameMs);
                if (which != "paint" && engine.LastFrameMs > 16.7) Console.WriteLine(F($"  {which} loader frame {frames}: {engine.LastFrameMs:0.0} ms ({Detail(engine)})"));
            }
            if (SceneObject.Find("GoButton") == null) throw new InvalidOperationException("the app did not reach the loader's continue button");
            if (which == "idle") Print("window_loader_max_ms", loaderMax, "ms");
            if (which == "first") Print("window_loader_first_start_max_ms", loaderMax, "ms");
            Script(engine, "tapobj GoButton");
            RunUntil(engine, () => SceneManager.ActiveSceneName == MainScene.Name
                && SceneObject.Find("LibraryScreen") is { ActiveInHierarchy: true }, "the library");
            if (which == "first")
            {
                // a whole session, unmeasured, so the next start's profile holds what painting compiles, as a
                // family's second start finds it
                var console = Console.Out;
                Console.SetOut(TextWriter.Null);
                try { Paint(engine, backend); }
                finally { Console.SetOut(console); }
                return 0;
            }
            if (which == "idle") Idle(engine, backend);
            else if (which == "mem") MemoryProbe.Run(engine, text => Script(engine, text), Verbose);
            else if (which == "drops") DropProbe.Run(engine, text => Script(engine, text), DropProbe.Pictures());
            else Paint(engine, backend);
            return 0;
        }
        finally
        {
            GcTrace.Current?.Dump();
            TintlyApp.Close();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// CPU time of the whole process (GL threads included) while the library stands still, per 60 Hz
    /// frame slot of wall time (a loop that sleeps through still frames runs fewer of them), and as a
    /// share of one core.
    /// </summary>
    static void Idle(Engine.Engine engine, IWindowBackend backend)
    {
        // past the first frames' one-off work (text rasterising, thumbnails, uploads)
        engine.RunFrames(300);
        var me = Process.GetCurrentProcess();
        me.Refresh();
        var cpu0 = me.TotalProcessorTime;
        long drawn0 = backend.FramesDrawn;
        int frames0 = Time.FrameCount;
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < IdleSeconds) engine.RunFrame();
        me.Refresh();
        double cpuMs = (me.TotalProcessorTime - cpu0).TotalMilliseconds, wallS = wall.Elapsed.TotalSeconds;
        Print("window_idle_cpu_ms", cpuMs / (wallS * 60), "ms");
        Print("window_idle_cpu_pct", cpuMs / (wallS * 10), "%");
        int frames = Time.FrameCount - frames0;
        Console.WriteLine(F($"  idle_frames_run: {frames} in {wallS:0.0} s ({frames / wallS:0.0} a second), drawn {backend.FramesDrawn - drawn0}"));
    }

    /// <summary>
    /// Picture 0 opened from the library, then ten rounds of two fills, a brush stroke, a sticker and an
    /// undo (the p99 frame), then 50 stickers, the back button's save and the return to the library (the
    /// longest frame of everything).
    /// </summary>
    static void Paint(Engine.Engine engine, IWindowBackend backend)
    {
        engine.RunFrames(60);
        var times = new List<double>();
        var slow = new List<(double Ms, string Phase)>();
        Script(engine, "tapobj PaintsBoxes0\nwait 1.5", null, null, "");
        var rng = new Random(3);
        var s = new StringBuilder();
        for (int round = 0; round < 10; round++)
        {
            s.Clear();
            s.Append(F($"tapobj BucketButton\nframes 2\ntapobj Pen{round % 8}\nframes 2\n"));
            for (int f = 0; f < 2; f++) s.Append(F($"tapcanvas {0.05 + rng.NextDouble() * 0.9:0.###} {0.05 + rng.NextDouble() * 0.9:0.###}\nwait 0.4\n"));
            double y = 0.2 + 0.06 * round;
            s.Append(F($"tapobj BrushButton\nframes 2\ndragcanvas 0.1 {y:0.###} 0.9 {y + 0.05:0.###} 2\nwait 0.4\n"));
            s.Append(F($"tapobj StickerButton\nframes 2\ntapobj Pen{round % 6}\nwait 0.3\n"));
            s.Append("tapobj UndoButton\nwait 0.5\n");
            Script(engine, s.ToString(), times, slow, "round " + round);
        }
        var sorted = times.OrderBy(t => t).ToList();
        Print("window_paint_p99_ms", sorted[(int)Math.Ceiling(sorted.Count * 0.99) - 1], "ms");
        Console.WriteLine(F($"  paint_frames: {times.Count}, median {sorted[sorted.Count / 2]:0.00} ms"));

        s.Clear();
        s.Append("tapobj StickerButton\nframes 2\n");
        for (int i = 0; i < 50; i++) s.Append(F($"tapobj Pen{i % 6}\nframes 2\n"));
        Script(engine, s.ToString(), times, slow, "stickers");
        int stickers = SceneObject.Find("StickerContainer")?.Children.Count(c => !c.IsDestroyed) ?? 0;
        int back = times.Count;
        Script(engine, "tapobj BackButton\nframes 1", times, slow, "save");
        RunUntilTimed(engine, () => SceneObject.Find("LibraryScreen") is { ActiveInHierarchy: true }, times, slow, "return");
        int shown = times.Count;
        Script(engine, "wait 2", times, slow, "library");
        Print("window_max_ms", times.Max(), "ms");
        // from the back button's tap to half a second into the library: the save, the build, the first frames
        Print("window_return_max_ms", times.Skip(back).Take(shown - back + 30).Max(), "ms");
        Console.WriteLine(F($"  stickers_saved: {stickers}"));
        Print("window_gc_busy_max_ms", gcBusyMax, "ms");
        Console.WriteLine(F($"  gc in still frames: {gcStillMs:0.0} ms over the session"));
        foreach (var (ms, phase) in slow.OrderByDescending(x => x.Ms).Take(12)) Console.WriteLine(F($"  slow frame {ms:0.0} ms {phase}"));
        // the frames the save and the return pay, slow or not
        foreach (var phase in new[] { "save", "return", "library" })
            if (slow.Where(x => x.Phase.StartsWith(phase + " ", StringComparison.Ordinal)).OrderByDescending(x => x.Ms).FirstOrDefault() is { Phase: not null } worst)
                Console.WriteLine(F($"  worst {phase} frame {worst.Ms:0.0} ms {worst.Phase}"));
        Console.WriteLine(F($"  frames_drawn {backend.FramesDrawn}, skipped {backend.FramesSkipped}"));
        Print("window_partial_shows", backend.PartialShows, "frames");
    }

    static long lastUpload;
    static bool Verbose = Environment.GetEnvironmentVariable("TINTLY_BENCH_VERBOSE") == "1";

    /// <summary>Where a frame's time went: the engine's parts, the window's uploads and showing, the pixels sent and redrawn.</summary>
    static string Detail(Engine.Engine e)
    {
        var b = Backend(e);
        var p = e.LastPhases;
        return F($"{p}; window: list {b.LastListMs:0.0}, upload {b.LastUploadMs:0.0}, show {b.LastShowMs:0.0}; {lastUpload} px up, {b.LastRedrawnPixels} px drawn, {b.LastShownPixels} px shown");
    }
    static IWindowBackend Backend(Engine.Engine e) => (IWindowBackend)e.Backend;

    static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.####} {unit}"));

    static void Script(Engine.Engine engine, string text, List<double>? times = null, List<(double, string)>? slow = null, string phase = "")
    {
        var driver = new ScriptDriver("bench", text);
        engine.InputSource = driver;
        while (!driver.IsFinished) Step(engine, times, slow, phase);
        engine.InputSource = null;
    }

    // collector pauses of the measured session: the longest in a frame that showed something, and the
    // time still frames gave the collector
    static double gcBusyMax, gcStillMs;

    static void Step(Engine.Engine engine, List<double>? times, List<(double, string)>? slow, string phase)
    {
        long up = Backend(engine).PixelsUploaded;
        engine.RunFrame();
        lastUpload = Backend(engine).PixelsUploaded - up;
        if (times == null) return;
        times.Add(engine.LastFrameMs);
        slow?.Add((engine.LastFrameMs, F($"{phase} frame {Time.FrameCount} ({Detail(engine)})")));
        if (Backend(engine).LastFrameStill) gcStillMs += engine.LastPhases.Gc;
        else gcBusyMax = Math.Max(gcBusyMax, engine.LastPhases.Gc);
    }

    static void RunUntil(Engine.Engine engine, Func<bool> condition, string what)
    {
        for (int i = 0; i < 5000 && !condition(); i++) engine.RunFrame();
        if (!condition()) throw new InvalidOperationException("the app did not reach " + what);
    }

    static void RunUntilTimed(Engine.Engine engine, Func<bool> condition, List<double> times, List<(double, string)> slow, string phase)
    {
        for (int i = 0; i < 2000 && !condition(); i++) Step(engine, times, slow, phase);
        if (!condition()) throw new InvalidOperationException("the app did not return to the library");
    }
}
