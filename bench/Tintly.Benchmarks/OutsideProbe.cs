using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tintly.Engine;
using Tintly.NativeSide;
using Tintly.Scenes;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Benchmarks;

/// <summary>
/// The app measured from outside, as a hand and an eye would: the app runs its own loop on its own window
/// backend in a process of its own, real pointer events reach its window through XTest, and what the window
/// shows is read back with XGetImage. Its CPU comes from /proc. The app's side only answers where its buttons
/// are (it is asked between frames, as the native side's callbacks are delivered), so the probe follows
/// the layout; everything it measures goes through the X server.
/// </summary>
public static class OutsideProbe
{
    public const int Width = WindowProbe.Width, Height = WindowProbe.Height;
    /// <summary>Taps a hold is tried with, and the holds (ms) of the bucket taps.</summary>
    const int TapsPerHold = 20;
    static readonly int[] Holds = [4, 10, 40, 80];
    /// <summary>How long a still screen's CPU is counted.</summary>
    const double IdleSeconds = 5;
    /// <summary>The window one action's CPU is counted over (its background encodes and writes included), and how many.</summary>
    const double ActionSeconds = 1.5;
    const int Actions = 7;

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
    static void Print(string name, double value, string unit) => Console.WriteLine(F($"{name}: {value:0.####} {unit}"));

    // ---- the app's side ----

    /// <summary>The app in its window with its own loop; lines on standard input ask where things are.</summary>
    public static int App(string profile)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tintly-bench-outside-" + Guid.NewGuid().ToString("N"));
        Log.ToStderr = false;
        using (var settings = new SettingsStore(Path.Combine(dataDir, "settings.db"))) settings.SetString(StoredKeys.ChosenLanguage, "Engleski");
        TintlyApp.WarmUp(profile);
        var backend = WindowBackend.Create(Width, Height);
        using var engine = new Engine.Engine(backend, backend.LogicalWidth, backend.LogicalHeight);
        var native = new RecordingNativeHost();
        native.Reply("PokrenutMotorZaPaljenjeIgre", "Communication", "StartGame", _ => "Engleski");
        ScreensControl.textureNum = 0;
        ScreensControl.nextImage = false;
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = Console.In.ReadLine()) != null)
            {
                var q = line;
                NativeBridge.Post(() => Console.Out.WriteLine(Answer(q)));
                if (q == "quit") return;
            }
            NativeBridge.Post(Application.Quit);
        }) { IsBackground = true, Name = "probe questions" };
        try
        {
            TintlyApp.Boot(engine, new AppOptions { Width = backend.LogicalWidth, Height = backend.LogicalHeight, DataDir = dataDir }, native);
            Console.Out.WriteLine(F($"window {backend.LogicalWidth} {backend.LogicalHeight}"));
            reader.Start();
            engine.Run();
            return 0;
        }
        finally
        {
            TintlyApp.Close();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>One answer line: where an object's middle is on the window (top-left origin), whether it is shown, a canvas point.</summary>
    static string Answer(string q)
    {
        var w = q.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (w[0])
        {
            case "obj":
            {
                var p = ObjectPoint(w[1]);
                return p is { } s ? F($"obj {(int)MathF.Round(s.X)} {(int)MathF.Round(Screen.Height - s.Y)}") : "obj none";
            }
            case "active":
                return "active " + (SceneObject.Find(w[1]) is { ActiveInHierarchy: true } ? "yes" : "no");
            case "canvas":
            {
                float u = float.Parse(w[1], CultureInfo.InvariantCulture), v = float.Parse(w[2], CultureInfo.InvariantCulture);
                var p = ScriptDriver.CanvasPoint?.Invoke(u, v);
                return p is { } s ? F($"canvas {(int)MathF.Round(s.X)} {(int)MathF.Round(Screen.Height - s.Y)}") : "canvas none";
            }
            case "drop":
            {
                // where the next sticker lands: board units are the picture's 10 a side, about its middle
                var board = SceneObject.Find("PaintScreen")?.GetComponent<Stickers.StickerBoard>();
                if (board == null) return "drop none";
                var at = board.DropPoint();
                var p = ScriptDriver.CanvasPoint?.Invoke(0.5f + at.X / 10f, 0.5f + at.Y / 10f);
                return p is { } s ? F($"drop {(int)MathF.Round(s.X)} {(int)MathF.Round(Screen.Height - s.Y)}") : "drop none";
            }
            case "quit":
                Application.Quit();
                return "quit";
            default: return "unknown " + q;
        }
    }

    /// <summary>The screen point a tap on the object aims at (its collider's middle, through the camera that shows it).</summary>
    static Vector2? ObjectPoint(string name)
    {
        var obj = SceneObject.Find(name);
        if (obj is not { ActiveInHierarchy: true }) return null;
        var col = obj.GetComponent<BoxCollider>();
        var centre = col != null ? obj.TransformPoint(col.Center) : obj.Position;
        var cams = Camera.AllCameras.Where(c => c.TargetTexture == null && c.Sees(obj)).OrderByDescending(c => c.Depth).ToList();
        var cam = cams.FirstOrDefault(c => c.ViewportContains(Flat(c.WorldToScreenPoint(centre)))) ?? cams.FirstOrDefault();
        if (cam == null) return null;
        return Flat(cam.WorldToScreenPoint(centre));
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // ---- the driver's side ----

    sealed class AppProcess : IDisposable
    {
        public readonly Process Process;
        readonly BlockingCollection<string> lines = new();
        readonly System.Text.StringBuilder errors = new();

        public AppProcess(string profile)
        {
            var self = typeof(OutsideProbe).Assembly.Location;
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { self, "--window-app", profile }) psi.ArgumentList.Add(a);
            Process = Process.Start(psi)!;
            Process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
            Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public string Next(string prefix, int timeoutMs = 60_000)
        {
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < timeoutMs)
            {
                if (lines.TryTake(out var l, 200))
                {
                    if (l.StartsWith(prefix, StringComparison.Ordinal)) return l;
                }
                else if (Process.HasExited) break;
            }
            string tail;
            lock (errors) tail = errors.ToString();
            throw new InvalidOperationException($"the app did not answer '{prefix}' (exited: {Process.HasExited}) {(tail.Length > 2000 ? tail[^2000..] : tail)}");
        }

        public string Ask(string q)
        {
            Process.StandardInput.WriteLine(q);
            Process.StandardInput.Flush();
            return Next(q.Split(' ')[0] + " ");
        }

        public void Dispose()
        {
            try
            {
                if (!Process.HasExited)
                {
                    Process.StandardInput.WriteLine("quit");
                    Process.StandardInput.Close();
                    if (!Process.WaitForExit(20_000)) Process.Kill(entireProcessTree: true);
                }
            }
            catch (Exception e) when (e is IOException or InvalidOperationException) { }
            Process.Dispose();
        }
    }

    /// <summary>Runs the app, drives it through the X server and prints the outside figures.</summary>
    public static int Drive(string profile)
    {
        using var app = new AppProcess(profile);
        var win = app.Next("window ").Split(' ');
        int w = int.Parse(win[1], CultureInfo.InvariantCulture), h = int.Parse(win[2], CultureInfo.InvariantCulture);
        using var x = new X11();
        var find = Stopwatch.StartNew();
        while (!x.FindWindow(w, h))
        {
            if (find.Elapsed.TotalSeconds > 30) throw new InvalidOperationException($"no {w}x{h} window on the display");
            Thread.Sleep(100);
        }
        var d = new Driver(app, x, w, h);
        d.Run();
        return 0;
    }

    sealed class Driver(AppProcess app, X11 x, int width, int height)
    {
        readonly int pid = app.Process.Id;

        (int X, int Y)? Where(string name)
        {
            var a = app.Ask("obj " + name).Split(' ');
            return a[1] == "none" ? null : (int.Parse(a[1], CultureInfo.InvariantCulture), int.Parse(a[2], CultureInfo.InvariantCulture));
        }

        (int X, int Y) Canvas(double u, double v)
        {
            var a = app.Ask(F($"canvas {u:0.####} {v:0.####}")).Split(' ');
            if (a[1] == "none") throw new InvalidOperationException("no canvas is shown");
            return (int.Parse(a[1], CultureInfo.InvariantCulture), int.Parse(a[2], CultureInfo.InvariantCulture));
        }

        bool Active(string name) => app.Ask("active " + name) == "active yes";

        void WaitFor(Func<bool> condition, string what, double seconds = 60)
        {
            var sw = Stopwatch.StartNew();
            while (!condition())
            {
                if (sw.Elapsed.TotalSeconds > seconds) throw new InvalidOperationException("the app did not reach " + what);
                Thread.Sleep(50);
            }
        }

        static void Hold(double ms)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalMilliseconds < ms - 1.5) Thread.Sleep(1);
            while (sw.Elapsed.TotalMilliseconds < ms) Thread.SpinWait(50);
        }

        /// <summary>A tap as a hand makes it: the pointer there, the button down for <paramref name="holdMs"/>, up; the release's time.</summary>
        long Tap((int X, int Y) p, double holdMs) => Tap(p, holdMs, out _);

        long Tap((int X, int Y) p, double holdMs, out long pressed)
        {
            x.MoveTo(p.X, p.Y);
            Thread.Sleep(30);
            pressed = Stopwatch.GetTimestamp();
            x.Button(true);
            Hold(holdMs);
            long released = Stopwatch.GetTimestamp();
            x.Button(false);
            return released;
        }

        void TapObject(string name, double settleSeconds = 0.4)
        {
            (int X, int Y)? p = null;
            WaitFor(() => (p = Where(name)) != null, name, 30);
            Tap(p!.Value, 80);
            Thread.Sleep((int)(settleSeconds * 1000));
        }

        /// <summary>
        /// A tap held <paramref name="holdMs"/> while the box around <paramref name="watch"/> is read in a loop:
        /// milliseconds from the press until the box changed (during the hold or after it), null when it did not within a second.
        /// </summary>
        double? PressWatching((int X, int Y) p, double holdMs, (int X, int Y) watch, int half)
        {
            x.MoveTo(p.X, p.Y);
            Thread.Sleep(30);
            var before = Box(watch, half);
            long pressed = Stopwatch.GetTimestamp();
            x.Button(true);
            bool down = true;
            try
            {
                while (true)
                {
                    double ms = Stopwatch.GetElapsedTime(pressed).TotalMilliseconds;
                    if (down && ms >= holdMs) { x.Button(false); down = false; }
                    if (Box(watch, half) != before) return ms;
                    if (ms > 1000 + holdMs) return null;
                }
            }
            finally
            {
                // the hold runs its length even when the change came first
                if (down)
                {
                    Hold(holdMs - Stopwatch.GetElapsedTime(pressed).TotalMilliseconds);
                    x.Button(false);
                }
            }
        }

        /// <summary>Milliseconds from <paramref name="since"/> until the box around a point differs from <paramref name="before"/>; null when it did not within the timeout.</summary>
        double? UntilChanged((int X, int Y) p, int half, ulong before, long since, double timeoutMs = 1000)
        {
            while (true)
            {
                var now = Stopwatch.GetTimestamp();
                double ms = (now - since) * 1000.0 / Stopwatch.Frequency;
                if (x.Read(p.X - half, p.Y - half, 2 * half + 1, 2 * half + 1) != before) return ms;
                if (ms > timeoutMs) return null;
            }
        }

        ulong Box((int X, int Y) p, int half) => x.Read(p.X - half, p.Y - half, 2 * half + 1, 2 * half + 1);

        // ---- CPU from /proc ----

        /// <summary>CPU time of the whole process so far (all threads, dead ones too), in ms; 10 ms steps.</summary>
        double ProcessCpuMs()
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15, the 12th and 13th after the name
            return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) * 1000.0 / 100;
        }

        /// <summary>Nanoseconds each live thread has run (/proc/PID/task/TID/schedstat).</summary>
        Dictionary<int, long> ThreadNs()
        {
            var r = new Dictionary<int, long>();
            foreach (var dir in Directory.GetDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    var s = File.ReadAllText(Path.Combine(dir, "schedstat"));
                    r[int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture)] = long.Parse(s[..s.IndexOf(' ')], CultureInfo.InvariantCulture);
                }
                catch (Exception e) when (e is IOException or FormatException) { }
            }
            return r;
        }

        /// <summary>CPU ms all threads ran between two readings (a thread that began in between counts whole).</summary>
        static double Between(Dictionary<int, long> a, Dictionary<int, long> b) =>
            b.Sum(kv => kv.Value - a.GetValueOrDefault(kv.Key)) / 1e6;

        double IdlePct(double seconds)
        {
            double c0 = ProcessCpuMs();
            var sw = Stopwatch.StartNew();
            Thread.Sleep((int)(seconds * 1000));
            return (ProcessCpuMs() - c0) / sw.Elapsed.TotalMilliseconds * 100;
        }

        /// <summary>CPU of an action over all threads: a window with it less a like window of the still screen just before, the median of several.</summary>
        double ActionCpuMs(Action? prepare, Action action, List<double> all)
        {
            var extra = new List<double>();
            for (int i = 0; i < Actions; i++)
            {
                prepare?.Invoke();
                Thread.Sleep(1000);
                var a = ThreadNs();
                var still = Stopwatch.StartNew();
                Thread.Sleep((int)(ActionSeconds * 1000));
                var b = ThreadNs();
                double stillMs = still.Elapsed.TotalMilliseconds;
                var sw = Stopwatch.StartNew();
                action();
                while (sw.Elapsed.TotalSeconds < ActionSeconds) Thread.Sleep(20);
                var c = ThreadNs();
                double cost = Between(b, c) - Between(a, b) * sw.Elapsed.TotalMilliseconds / stillMs;
                extra.Add(cost);
                all.Add(cost);
            }
            extra.Sort();
            return extra[extra.Count / 2];
        }

        static double Percentile(List<double> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(sorted.Count * p) - 1, 0, sorted.Count - 1)];

        public void Run()
        {
            // the loader's continue button, then the library
            TapObject("GoButton", 0.2);
            WaitFor(() => Active("LibraryScreen"), "the library");
            Thread.Sleep(3000);
            double library = IdlePct(IdleSeconds);
            Print("idle_cpu_pct", library, "%");

            TapObject("MyWorksButton", 2);
            double myWorks = IdlePct(IdleSeconds);
            TapObject("BackButton", 2);
            WaitFor(() => Active("LibraryScreen"), "the library again");

            // picture 0, the bucket and its first colour
            TapObject("PaintsBoxes0", 2.5);
            WaitFor(() => Where("BucketButton") != null, "the paint screen");
            TapObject("BucketButton");
            TapObject("Pen0");
            Thread.Sleep(1500);
            double paint = IdlePct(IdleSeconds);

            var spots = WhiteSpots();
            Console.WriteLine(F($"  fill spots: {spots.Count}"));
            int pen = 0;
            void NextPen() { pen = (pen + 1) % 8; TapObject("Pen" + pen, 0.25); }

            var latencies = new List<double>();
            var accepted = new Dictionary<int, int>();
            foreach (var hold in Holds)
            {
                int ok = 0;
                for (int i = 0; i < TapsPerHold; i++)
                {
                    NextPen();
                    var p = spots[i % spots.Count];
                    var before = Box(p, 2);
                    long released = Tap(p, hold);
                    var ms = UntilChanged(p, 2, before, released);
                    if (ms is { } m) { ok++; latencies.Add(m); }
                    Thread.Sleep(250);
                }
                accepted[hold] = ok;
            }
            Print("tap_4ms_accepted", accepted[4], "taps");
            foreach (var hold in Holds.Skip(1)) Console.WriteLine(F($"  tap_{hold}ms_accepted: {accepted[hold]} of {TapsPerHold}"));
            latencies.Sort();
            Print("input_fill_median_ms", latencies.Count > 0 ? latencies[latencies.Count / 2] : double.NaN, "ms");
            Print("input_fill_p95_ms", latencies.Count > 0 ? Percentile(latencies, 0.95) : double.NaN, "ms");
            if (latencies.Count > 0) Console.WriteLine(F($"  input_fill min / max: {latencies[0]:0.0} / {latencies[^1]:0.0} ms over {latencies.Count} taps"));

            // a fill's CPU: a colour change, then a fill where that colour shows
            var fillCosts = new List<double>();
            int spot = 0;
            double fillCpu = ActionCpuMs(NextPen, () => Tap(spots[spot++ % spots.Count], 80), fillCosts);
            Print("fill_cpu_ms", fillCpu, "ms");
            Console.WriteLine("  fill cpu each: " + string.Join(", ", fillCosts.Select(c => F($"{c:0}"))));

            // a stroke: from a still start the pointer moves in small steps inside one area of one colour (a stroke
            // shows only inside the area it began in); move → ink at the new place
            TapObject("BrushButton");
            var strokes = new List<double>();
            foreach (var a in spots.Take(10))
            {
                const int Step = 6, Steps = 6;
                var row = x.Pixels(a.X, a.Y, Step * Steps + 1, 1);
                if (row.Any(c => c != row[0])) continue;
                NextPen();
                x.MoveTo(a.X, a.Y);
                Thread.Sleep(30);
                x.Button(true);
                Thread.Sleep(200);
                for (int k = 1; k <= Steps; k++)
                {
                    var q = (X: a.X + Step * k, a.Y);
                    var before = Box(q, 1);
                    long moved = Stopwatch.GetTimestamp();
                    x.MoveTo(q.X, q.Y);
                    if (UntilChanged(q, 1, before, moved, 500) is { } m) strokes.Add(m);
                    Thread.Sleep(60);
                }
                x.Button(false);
                Thread.Sleep(500);
            }
            strokes.Sort();
            if (strokes.Count > 0) Console.WriteLine(F($"  stroke move to ink: {strokes[0]:0.0} / {strokes[strokes.Count / 2]:0.0} / {strokes[^1]:0.0} ms (min / median / max of {strokes.Count})"));

            // a sticker: one tap on the sticker bar, the sticker shows where the next one lands
            TapObject("StickerButton", 0.6);
            var shown = new List<double>();
            for (int i = 0; i < 8; i++)
            {
                (int X, int Y)? p = null;
                WaitFor(() => (p = Where("Pen" + (i % 6))) != null, "the sticker bar", 30);
                var a = app.Ask("drop").Split(' ');
                if (a[1] == "none") throw new InvalidOperationException("no sticker board");
                var middle = (int.Parse(a[1], CultureInfo.InvariantCulture), int.Parse(a[2], CultureInfo.InvariantCulture));
                if (PressWatching(p!.Value, 80, middle, 20) is { } m) shown.Add(m);
                Thread.Sleep(500);
            }
            shown.Sort();
            if (shown.Count > 0) Console.WriteLine(F($"  sticker press to shown: {shown[0]:0.0} / {shown[shown.Count / 2]:0.0} / {shown[^1]:0.0} ms (min / median / max of {shown.Count})"));
            var stickerCosts = new List<double>();
            int sticker = 0;
            (int X, int Y)? next = null;
            double stickerCpu = ActionCpuMs(() => next = Where("Pen" + (sticker++ % 6)), () => { if (next != null) Tap(next.Value, 80); }, stickerCosts);
            Print("sticker_cpu_ms", stickerCpu, "ms");
            Console.WriteLine("  sticker cpu each: " + string.Join(", ", stickerCosts.Select(c => F($"{c:0}"))));

            TapObject("SettingsButton", 2);
            double settings = IdlePct(IdleSeconds);
            Console.WriteLine(F($"  idle cpu % library / settings / my works / paint: {library:0.00} / {settings:0.00} / {myWorks:0.00} / {paint:0.00}"));
        }

        /// <summary>Points of the canvas in white areas wide enough that a tap there fills a region, spread over the picture.</summary>
        List<(int X, int Y)> WhiteSpots()
        {
            var lo = Canvas(0.05, 0.05);
            var hi = Canvas(0.95, 0.95);
            int x0 = Math.Clamp(Math.Min(lo.X, hi.X), 0, width - 1), x1 = Math.Clamp(Math.Max(lo.X, hi.X), 0, width - 1);
            int y0 = Math.Clamp(Math.Min(lo.Y, hi.Y), 0, height - 1), y1 = Math.Clamp(Math.Max(lo.Y, hi.Y), 0, height - 1);
            int w = x1 - x0 + 1, h = y1 - y0 + 1;
            var px = x.Pixels(x0, y0, w, h);
            bool White(int cx, int cy)
            {
                for (int dy = -6; dy <= 6; dy++)
                    for (int dx = -6; dx <= 6; dx++)
                    {
                        int xx = cx + dx, yy = cy + dy;
                        if (xx < 0 || yy < 0 || xx >= w || yy >= h) return false;
                        int c = px[yy * w + xx];
                        if ((c >> 16 & 255) < 235 || (c >> 8 & 255) < 235 || (c & 255) < 235) return false;
                    }
                return true;
            }
            var spots = new List<(int X, int Y)>();
            for (int gy = 1; gy < 8; gy++)
                for (int gx = 1; gx < 6; gx++)
                {
                    int cx = w * gx / 6, cy = h * gy / 8;
                    if (White(cx, cy)) spots.Add((x0 + cx, y0 + cy));
                }
            if (spots.Count == 0) throw new InvalidOperationException("no white spot on the canvas");
            return spots;
        }
    }
}
