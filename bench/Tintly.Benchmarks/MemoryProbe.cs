using System.Globalization;
using System.Runtime;
using System.Text;
using Tintly.Engine;
using Tintly.Shell;

namespace Tintly.Benchmarks;

/// <summary>
/// Memory of the app in its window at 1080x1920: the resident set (what the machine gives the process,
/// Mesa's and Skia's native memory included) and the managed heap, at the points a family's afternoon
/// passes through: the library settled, a picture open, ten open-paint-back cycles, a 60-sticker save.
/// </summary>
static class MemoryProbe
{
    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public static void Run(Engine.Engine engine, Action<string> script, bool verbose)
    {
        void Do(string text) => script(text);
        // the app's last log lines, shown when a tap was not taken
        var recent = new Queue<string>();
        Log.Line += line => { lock (recent) { recent.Enqueue(F($"{Time.FrameCount}: {line}")); if (recent.Count > 40) recent.Dequeue(); } };
        Settle(engine);
        var library = Snapshot("library", verbose);

        void Open(int picture)
        {
            // a picture painted before opens on the share screen; its back button leads to the paint screen
            Do(F($"tapobj PaintsBoxes{picture}\nwait 1.5"));
            // the first tap after a return to the library is sometimes not taken: the probe taps once more
            if (ActiveScreen() == ScreensControl.Library)
            {
                Console.WriteLine(F($"  mem: tapped picture {picture} again"));
                if (verbose) lock (recent) foreach (var l in recent) Console.WriteLine("    log " + l);
                Do(F($"tapobj PaintsBoxes{picture}\nwait 1.5"));
            }
            if (ActiveScreen() == ScreensControl.Share) Do("tapobj BackButton\nwait 1");
            var dc = SceneObject.Find("Dialogs")?.GetComponent<DialogsControl>();
            string dialogs = dc == null ? "none" : string.Join(",", dc.dialogs.Where(d => d is { ActiveSelf: true }).Select(d => d!.Name));
            if (ActiveScreen() != ScreensControl.Paint) throw new InvalidOperationException(F($"picture {picture} did not open on the paint screen (screen {ActiveScreen()}, dialogs {dialogs}, slid/loading {DialogsControl.dialogActive})"));
        }
        Open(0);
        Settle(engine);
        var paint = Snapshot("paint", verbose);
        Do("tapobj BackButton\nframes 1");
        Back(engine);

        // ten cycles of open, paint (fills, a stroke, stickers, an undo) and back; the growth is the
        // last cycle's resident set over the first one's, so the first cycle's one-off costs (compiling,
        // first decodes, pools filling) are not counted as growth
        var rng = new Random(5);
        double first = 0, last = 0;
        for (int cycle = 0; cycle < 10; cycle++)
        {
            var s = new StringBuilder();
            Open(cycle % 4);
            for (int round = 0; round < 3; round++)
            {
                s.Append(F($"tapobj BucketButton\nframes 2\ntapobj Pen{(cycle + round) % 8}\nframes 2\n"));
                for (int f = 0; f < 2; f++) s.Append(F($"tapcanvas {0.05 + rng.NextDouble() * 0.9:0.###} {0.05 + rng.NextDouble() * 0.9:0.###}\nwait 0.3\n"));
                double y = 0.2 + 0.1 * round;
                s.Append(F($"tapobj BrushButton\nframes 2\ndragcanvas 0.1 {y:0.###} 0.9 {y + 0.05:0.###} 1\nwait 0.3\n"));
                s.Append(F($"tapobj StickerButton\nframes 2\ntapobj Pen{round % 6}\nwait 0.3\n"));
            }
            s.Append("tapobj UndoButton\nwait 0.4\ntapobj BackButton\nframes 1\n");
            Do(s.ToString());
            Back(engine);
            Settle(engine);
            var m = Snapshot("cycle " + (cycle + 1), verbose);
            if (cycle == 0) first = m.RssMb;
            last = m.RssMb;
        }

        Open(1);
        var stickers = new StringBuilder("tapobj StickerButton\nframes 2\n");
        for (int i = 0; i < 60; i++) stickers.Append(F($"tapobj Pen{i % 6}\nframes 2\n"));
        stickers.Append("tapobj BackButton\nframes 1\n");
        Do(stickers.ToString());
        Back(engine);
        Settle(engine);
        Snapshot("60-sticker save", verbose);

        Print("mem_library_mb", library.RssMb, "MB");
        Print("mem_paint_mb", paint.RssMb, "MB");
        Print("mem_cycles_growth_pct", (last - first) / first * 100, "%");
        Print("mem_peak_mb", Status("VmHWM:") / 1024.0, "MB");
        Console.WriteLine(F($"  managed heap: library {library.HeapMb:0.0} MB, paint {paint.HeapMb:0.0} MB"));
    }

    static int ActiveScreen() =>
        SceneObject.Find("Screens")?.GetComponent<ScreensControl>()?.screens.FindIndex(s => s is { ActiveSelf: true }) ?? -1;

    static void Back(Engine.Engine engine)
    {
        for (int i = 0; i < 2000 && SceneObject.Find("LibraryScreen") is not { ActiveInHierarchy: true }; i++) engine.RunFrame();
        if (SceneObject.Find("LibraryScreen") is not { ActiveInHierarchy: true }) throw new InvalidOperationException("the app did not return to the library");
    }

    // three seconds of still frames: the writer's saves finish, the still-frame collections run. Seconds of
    // the wall clock, not frames: a still window sleeps between frames and runs only a few a second
    static void Settle(Engine.Engine engine)
    {
        RunFor(engine, 3);
        WorkStore.Flush();
        RunFor(engine, 1);
    }

    static void RunFor(Engine.Engine engine, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) engine.RunFrame();
    }

    readonly record struct Reading(double RssMb, double HeapMb);

    static Reading Snapshot(string at, bool verbose)
    {
        // TINTLY_BENCH_MEM_LIVE=1: a full collection first, so the managed figure is what is still held
        if (Environment.GetEnvironmentVariable("TINTLY_BENCH_MEM_LIVE") == "1")
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        double rss = Status("VmRSS:") / 1024.0;
        double heap = GC.GetTotalMemory(false) / 1048576.0;
        Console.WriteLine(F($"  mem {at}: rss {rss:0.0} MB, managed {heap:0.0} MB (heap after last gc {info.HeapSizeBytes / 1048576.0:0.0}, committed {info.TotalCommittedBytes / 1048576.0:0.0}, fragmented {info.FragmentedBytes / 1048576.0:0.0}, loh {Gen(info, 3):0.0}, poh {Gen(info, 4):0.0})"));
        if (verbose) Mappings(at);
        HeapTypes.Print(at);
        return new Reading(rss, heap);
    }

    static double Gen(GCMemoryInfo info, int g) => info.GenerationInfo.Length > g ? info.GenerationInfo[g].SizeAfterBytes / 1048576.0 : 0;

    static long Status(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }

    /// <summary>The resident set by mapping: anonymous memory (the managed heap, native allocations) against each library's pages.</summary>
    static void Mappings(string at)
    {
        var bytes = new Dictionary<string, long>();
        string current = "[anon]";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                current = parts.Length >= 6 ? Path.GetFileName(parts[5].Trim()) : "[anon]";
                if (current.Length == 0) current = parts[5].Trim();
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                long kb = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                bytes[current] = bytes.GetValueOrDefault(current) + kb;
            }
        }
        foreach (var (name, kb) in bytes.OrderByDescending(x => x.Value).Take(10))
            Console.WriteLine(F($"    {at} rss {name}: {kb / 1024.0:0.0} MB"));
    }

    static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.####} {unit}"));
}
