/*
 * Listens inside the process to the runtime's garbage collector events and keeps them as printable
 * lines and as large-object totals per type. StartIfAsked creates the listener, the runtime then
 * calls the two overrides, and Dump prints what has gathered. Events can arrive on another thread
 * than the one that dumps, so the lines and totals sit in concurrent collections.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using Tintly.Engine;

namespace Tintly.Benchmarks;

/// <summary>
/// The runtime's own collection events, in process: why each collection ran, how long the threads stood
/// still, and which types the large-object heap was asked for. On with TINTLY_BENCH_GC=1.
/// </summary>
sealed class GcTrace : EventListener
{
    public static GcTrace? Current;
    readonly ConcurrentQueue<string> lines = new();
    readonly ConcurrentDictionary<string, long> large = new();
    DateTime suspendAt;

    public static void StartIfAsked()
    {
        if (Environment.GetEnvironmentVariable("TINTLY_BENCH_GC") == "1") Current = new GcTrace();
    }

    /// <summary>
    /// The base constructor already calls this for sources that exist by then; C# runs field
    /// initialisers before it, so the collections are ready.
    /// </summary>
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Looks a payload value up by name; a name the event lacks gives an empty string, which Mb
        // turns into "?".
        string P(string name) => e.PayloadNames is { } n && n.IndexOf(name) is >= 0 and var i ? Convert.ToString(e.Payload![i], CultureInfo.InvariantCulture) ?? "" : "";
        switch (e.EventName)
        {
            case "GCStart_V2":
                lines.Enqueue($"frame {Time.FrameCount} gc #{P("Count")} gen{P("Depth")} reason {P("Reason")} type {P("Type")}");
                break;
            case "GCSuspendEEBegin_V1":
                suspendAt = e.TimeStamp;
                break;
            case "GCRestartEEEnd_V1":
                // Both ends come from the events' own timestamps, so late delivery does not
                // lengthen the pause.
                lines.Enqueue($"frame {Time.FrameCount} paused {(e.TimeStamp - suspendAt).TotalMilliseconds:0.00} ms");
                break;
            case "GCHeapStats_V2":
                lines.Enqueue($"frame {Time.FrameCount} heap gen0 {Mb(P("GenerationSize0"))} gen1 {Mb(P("GenerationSize1"))} gen2 {Mb(P("GenerationSize2"))} loh {Mb(P("GenerationSize3"))} poh {Mb(P("GenerationSize4"))} MB");
                break;
            case "GCAllocationTick_V4":
                if (P("AllocationKind") == "1")
                {
                    long size = long.TryParse(P("ObjectSize"), CultureInfo.InvariantCulture, out var b) ? b : 0;
                    large.AddOrUpdate(P("TypeName"), size, (_, v) => v + size);
                    lines.Enqueue($"frame {Time.FrameCount} large {P("TypeName")} {P("ObjectSize")} B");
                }
                break;
        }
    }

    /// <summary>
    /// Counts 1048576 bytes to the megabyte: "3145728" gives "3.0".
    /// </summary>
    static string Mb(string bytes) => long.TryParse(bytes, out var b) ? (b / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) : "?";

    public void Dump()
    {
        // Events reach the listener with a delay; the wait lets the last ones in before printing.
        Thread.Sleep(500);
        foreach (var l in lines) Console.WriteLine("  gc: " + l);
        foreach (var (type, bytes) in large.OrderByDescending(x => x.Value)) Console.WriteLine($"  gc large total: {type} {bytes / 1048576.0:0.0} MB");
    }
}
