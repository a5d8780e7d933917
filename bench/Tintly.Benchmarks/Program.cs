/*
 * Entry point of the benchmark program: the command line picks one mode, and Main returns the exit
 * code. The modes range from helper calls with exact argument counts, through window probes and
 * single groups of figures, to the full quick list; without a known flag, BenchmarkDotNet takes
 * over. Quick reuses PageFigures and PaintFigures, which also run alone. Figures go out through
 * Print, and those measured here get their times from MedianMs.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using Tintly.Engine;

namespace Tintly.Benchmarks;

static class Program
{
    /// <summary>
    /// The order of the tests decides which mode wins: "--page --quick" prints only the page
    /// figures. The first three need an exact number of arguments with the flag in first place, and
    /// hand back the called method's result as the exit code.
    /// </summary>
    static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "--heap-of") return HeapTypes.Read(int.Parse(args[1], CultureInfo.InvariantCulture), args[2]);
        if (args.Length == 2 && args[0] == "--window-app") return OutsideProbe.App(args[1]);
        if (args.Length == 3 && args[0] == "--window-probe") return WindowProbe.Probe(args[1], args[2]);
        // Each match replaces Probes, so with several of these flags the last test that matches
        // wins: "--memory --drops" runs only "drops". Plain --window leaves Probes at its initial
        // value.
        if (args.Contains("--window-paint")) WindowProbe.Probes = ["paint"];
        if (args.Contains("--window-idle")) WindowProbe.Probes = ["idle"];
        if (args.Contains("--window-outside")) WindowProbe.Probes = ["outside"];
        if (args.Contains("--memory")) WindowProbe.Probes = ["mem"];
        if (args.Contains("--drops")) WindowProbe.Probes = ["drops"];
        if (args.Contains("--drops") || args.Contains("--window") || args.Contains("--window-paint") || args.Contains("--window-idle") || args.Contains("--window-outside") || args.Contains("--memory"))
            return WindowProbe.RunAll(args.Contains("--verbose")) ? 0 : 1;
        if (args.Contains("--slices")) { SliceProbe.Run(1080, 1920, 4); return 0; }
        if (args.Contains("--page")) { PageFigures(); return 0; }
        if (args.Contains("--paint")) { PaintFigures(args); return 0; }
        if (args.Contains("--quick")) return Quick(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows up to four decimals and drops trailing zeros: 12.5 prints as 12.5, and 0.00001 as 0.
    /// </summary>
    static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.####} {unit}"));

    /// <summary>
    /// Returns the middle of the sorted times, index 20 for 41 runs and 4 for 9. The number work
    /// returns is ignored. between runs after each call, in the warm-up too, for clean-up that must
    /// not count.
    /// </summary>
    static double MedianMs(Func<int> work, int runs, Action? between = null)
    {
        // past the JIT's tiering: half a second of warm-up calls
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500) { work(); between?.Invoke(); }
        var times = new double[runs];
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            work();
            // Read before between is called, and Restart zeroes the watch for the next round, so
            // the time spent in between never enters a sample.
            times[i] = sw.Elapsed.TotalMilliseconds;
            between?.Invoke();
        }
        Array.Sort(times);
        return times[runs / 2];
    }

    static void PageFigures()
    {
        var page = new PageFixture();
        // Takes the flag from the process's command line, as this method gets no args from either
        // caller.
        if (Environment.GetCommandLineArgs().Contains("--verbose")) PageSteps.Run(page);
        double ms = MedianMs(page.Tintly, 9), cv = MedianMs(page.OpenCv, 9);
        Print("page_12mp_ms", ms, "ms");
        Print("opencv_page_12mp_ms", cv, "ms");
        // Below 1 means Tintly is faster: 30 ms against 40 ms gives 0.75.
        Print("page_vs_opencv", ms / cv, "ratio");
    }

    /// <summary>The painting sessions' longest frames: fills, brush strokes and undos; watercolour strokes.</summary>
    static void PaintFigures(string[] args)
    {
        Session.PaintingSession(); // warm-up: the first session pays for compiling the code paths
        var (maxMs, stamps) = Session.PaintingSession();
        if (args.Contains("--verbose"))
            foreach (var (ms, phase) in Session.Slowest.OrderByDescending(s => s.Ms).Take(8)) Console.WriteLine(F($"  slow frame {ms:0.0} ms {phase}"));
        Print("session_stamps", stamps, "stamps");
        Print("max_frame_ms", maxMs, "ms");
        // Warm-up for the watercolour paths; only the second session's longest frame is printed.
        Session.WaterSession();
        var (waterMs, _) = Session.WaterSession();
        if (args.Contains("--verbose"))
            foreach (var (ms, phase) in Session.Slowest.OrderByDescending(s => s.Ms).Take(8)) Console.WriteLine(F($"  slow frame {ms:0.0} ms {phase}"));
        Print("water_max_frame_ms", waterMs, "ms");
    }

    /// <summary>Every figure once, in under a minute, one "name: value unit" line each.</summary>
    static int Quick(string[] args)
    {
        var fixture = new FillFixture();
        double tintly = MedianMs(fixture.TintlyFill, 41);
        double cv = MedianMs(fixture.OpenCvFill, 41);
        Print("fill_region_pixels", fixture.RegionPixels, "px");
        if (args.Contains("--verbose"))
        {
            Print("  copy_only_ms", MedianMs(() => { fixture.Picture.AsSpan().CopyTo(fixture.Work); return 0; }, 41), "ms");
            Print("  fill_only_ms", MedianMs(() => fixture.Fill.Fill(fixture.Work, fixture.SeedX, fixture.SeedY, Tintly.Painting.FillRule.Multiply, FillFixture.Colour), 41), "ms");
            // The loop above called Fill directly, so one complete fill is made before LastRuns is
            // read.
            fixture.TintlyFill();
            Print("  runs", fixture.Fill.LastRuns, "runs");
            Print("  cv_copy_only_ms", MedianMs(() => { fixture.CvPicture.CopyTo(fixture.CvWork); return 0; }, 41), "ms");
        }
        Print("fill_ms", tintly, "ms");
        Print("opencv_fill_ms", cv, "ms");
        Print("fill_vs_opencv", tintly / cv, "ratio");
        double cvMask = MedianMs(fixture.OpenCvMaskFill, 41);
        Print("opencv_mask_fill_ms", cvMask, "ms");
        Print("fill_vs_opencv_mask", tintly / cvMask, "ratio");
        // One call ahead of the count keeps one-off allocations out of it. The counter covers this
        // thread only, and dividing by 20.0 keeps fractions: 30 bytes over 20 fills prints as 1.5.
        fixture.TintlyFill();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) fixture.TintlyFill();
        Print("fill_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / 20.0, "bytes");

        PageFigures();

        using (var rig = new CanvasRig())
        {
            rig.Open(0);
            Print("commit_ms", MedianMs(() => rig.Commit() ? 1 : 0, 41), "ms");
            // Ends the plain commits before the full ones are timed on the same rig.
            rig.Finish();
            // the writer's encodes are not the frame's work: let each finish outside the timed part
            Print("commit_full_ms", MedianMs(() => rig.CommitFull() ? 1 : 0, 41, () => WorkStore.Flush()), "ms");
        }

        PaintFigures(args);
        Print("empty_frame_ms", Session.EmptyFrame(), "ms");
        Print("raycast_frame_ms", Session.RaycastFrame(), "ms");
        if (args.Contains("--no-window")) return 0;
        // The window probes decide the exit code here. Probes still has its initial value, because
        // Main returns before reaching Quick whenever a flag that changes it is given.
        return WindowProbe.RunAll(args.Contains("--verbose")) ? 0 : 1;
    }
}
