/*
 * Breaks down a process's managed heap by type, by image and by large unowned array. Print runs in
 * the measured process: it starts this same assembly as a child with --heap-of, its own process id
 * and a label, then copies the child's output to its console. Read does the inspecting side: it
 * attaches to the given process, walks the heap and writes the tables. Its first walk records the
 * address of each image's pixel buffer, and the later walk for loose arrays relies on that set
 * being complete.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Diagnostics.Runtime;

namespace Tintly.Benchmarks;

/// <summary>
/// What the managed heap of a running probe holds, read from outside (the probe stands still meanwhile):
/// the live objects summed by type, and the pixel buffers by the name of the image holding them.
/// On with TINTLY_BENCH_MEM_TYPES=1 (a detail of the memory probe, not a figure).
/// </summary>
static class HeapTypes
{
    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>From the probe: runs the reader on this process and prints what it says.</summary>
    public static void Print(string at)
    {
        if (Environment.GetEnvironmentVariable("TINTLY_BENCH_MEM_TYPES") != "1") return;
        // Clears garbage first so that the totals lean towards what is still held. Objects whose
        // finalizers run in the wait below stay on the heap until a later collection, so they are
        // still counted.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        GC.WaitForPendingFinalizers();
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(HeapTypes).Assembly.Location);
        psi.ArgumentList.Add("--heap-of");
        psi.ArgumentList.Add(Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(at);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading them one after the other could leave the child blocked on a full pipe.
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Console.Write(text);
        if (p.ExitCode != 0) Console.WriteLine(F($"    {at} heap not read (exit {p.ExitCode}): {err.Result.ReplaceLineEndings(" | ")[..Math.Min(600, err.Result.Length)]}"));
    }

    /// <summary>The reader's side.</summary>
    public static int Read(int pid, string at)
    {
        // Suspending keeps objects from moving during the walks. Print's process cannot empty the
        // pipe while it is stopped, so the output must stay small enough for the pipe's buffer;
        // the Take limits below help with that.
        using var target = DataTarget.AttachToProcess(pid, suspend: true);
        using var runtime = target.ClrVersions[0].CreateRuntime();
        var heap = runtime.Heap;
        var byType = new Dictionary<string, (long Bytes, int Count)>();
        var byImage = new Dictionary<string, (long Bytes, int Count)>();
        var owned = new HashSet<ulong>();
        foreach (var o in heap.EnumerateObjects())
        {
            if (!o.IsValid || o.IsFree) continue;
            string type = o.Type?.Name ?? "?";
            var t = byType.GetValueOrDefault(type);
            byType[type] = (t.Bytes + (long)o.Size, t.Count + 1);
            if (type != "Tintly.Engine.Image") continue;
            // These fields are looked up by name, so renaming them in Image, or turning its
            // auto-properties into ordinary ones, breaks the read. A buffer shared by several
            // images counts once, under the first image met.
            var pix = o.ReadObjectField("store");
            if (pix.IsNull || !owned.Add(pix.Address)) continue;
            string name = o.ReadStringField("<Name>k__BackingField") ?? "";
            int w = o.ReadField<int>("<Width>k__BackingField"), hh = o.ReadField<int>("<Height>k__BackingField");
            string key = F($"{(name.Length == 0 ? "(unnamed)" : Trim(name))} {w}x{hh}");
            var b = byImage.GetValueOrDefault(key);
            byImage[key] = (b.Bytes + (long)pix.Size, b.Count + 1);
        }
        // what keeps each canvas alive (a scene left should have none)
        if (Environment.GetEnvironmentVariable("TINTLY_BENCH_MEM_ROOTS") == "1")
        {
            var gcroot = new Microsoft.Diagnostics.Runtime.GCRoot(heap, (ClrObject o) => o.Type?.Name == "Tintly.Painting.PaintControlLogic");
            int n = 0;
            foreach (var (root, path) in gcroot.EnumerateRootPaths())
            {
                var names = new List<string>();
                for (var link = path; link != null && names.Count < 16; link = link.Next) names.Add(heap.GetObject(link.Object).Type?.Name ?? "?");
                Console.WriteLine(F($"    {at} canvas root {root.RootKind}: ") + string.Join(" -> ", names));
                if (++n >= 4) break;
            }
        }
        // large arrays no image holds
        var loose = new Dictionary<string, (long Bytes, int Count)>();
        // Needs its own walk, because an array can be enumerated before the image that owns it.
        // 85,000 bytes is the runtime's default large-object threshold.
        foreach (var o in heap.EnumerateObjects())
        {
            if (!o.IsValid || o.IsFree || o.Size < 85_000 || owned.Contains(o.Address)) continue;
            string key = F($"{o.Type?.Name} {o.Size / 1024} KB");
            var b = loose.GetValueOrDefault(key);
            loose[key] = (b.Bytes + (long)o.Size, b.Count + 1);
        }
        Console.WriteLine(F($"    {at} heap: {byType.Values.Sum(v => v.Bytes) / 1048576.0:0.0} MB in objects (live and not yet collected)"));
        foreach (var (k, v) in byType.OrderByDescending(x => x.Value.Bytes).Take(8))
            Console.WriteLine(F($"    {at} type {k}: {v.Bytes / 1048576.0:0.0} MB in {v.Count}"));
        // The 256 KB limit applies to a group's sum: ten 30 KB images under one key make 300 KB
        // and are listed.
        foreach (var (k, v) in byImage.OrderByDescending(x => x.Value.Bytes).Where(x => x.Value.Bytes >= 256 * 1024).Take(24))
            Console.WriteLine(F($"    {at} image {k}: {v.Bytes / 1048576.0:0.0} MB in {v.Count}"));
        var small = byImage.Where(x => x.Value.Bytes < 256 * 1024).ToList();
        Console.WriteLine(F($"    {at} image (each under 256 KB): {small.Sum(x => x.Value.Bytes) / 1048576.0:0.0} MB in {small.Sum(x => x.Value.Count)}"));
        foreach (var (k, v) in loose.OrderByDescending(x => x.Value.Bytes).Take(10))
            Console.WriteLine(F($"    {at} large array {k}: {v.Bytes / 1048576.0:0.0} MB in {v.Count}"));
        return 0;
    }

    /// <summary>
    /// Each digit becomes one #, so page1 and page2 share page#, while page12 falls under page##.
    /// </summary>
    static string Trim(string name)
    {
        // numbered names (one per picture) summed together
        var s = new string(name.Select(c => char.IsAsciiDigit(c) ? '#' : c).ToArray());
        return s.Length > 48 ? s[..48] : s;
    }
}
