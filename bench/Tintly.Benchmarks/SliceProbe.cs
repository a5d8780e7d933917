using System.Diagnostics;
using Tintly.Engine;
using Tintly.NativeSide;
using Tintly.Scenes;

namespace Tintly.Benchmarks;

/// <summary>
/// The main scene's build slices one by one, headless: after the app's start, the build run again a few
/// times with every slice timed, the first time cold (compiling, first decodes), the others warm. A slice
/// that grows from one round to the next costs more the more the scene already holds.
/// </summary>
static class SliceProbe
{
    public static void Run(int w, int h, int rounds)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tintly-bench-slices-" + Guid.NewGuid().ToString("N"));
        Log.ToStderr = false;
        using var engine = new Engine.Engine(new HeadlessBackend(), w, h);
        var native = new RecordingNativeHost();
        native.Reply("PokrenutMotorZaPaljenjeIgre", "Communication", "StartGame", _ => "Engleski");
        try
        {
            TintlyApp.Boot(engine, new AppOptions { Width = w, Height = h, DataDir = dataDir, Headless = true }, native);
            for (int f = 0; f < 3000 && SceneObject.Find("GoButton") == null; f++) engine.RunFrame();
            for (int r = 0; r < rounds; r++)
            {
                var times = new List<double>();
                using var e = MainScene.BuildSteps().GetEnumerator();
                while (true)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    bool more;
                    // a yielded task is no slice of its own, as in the scene manager (headless, nothing waits for it)
                    while ((more = e.MoveNext()) && e.Current is Task) { }
                    times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    if (!more) break;
                }
                Console.WriteLine($"  slices round {r} ({(r == 0 ? "cold" : "warm")}): " + string.Join(" ", times.Select((t, i) => FormattableString.Invariant($"{i}:{t:0.0}"))));
                Console.WriteLine(FormattableString.Invariant($"slice_max_ms{(r == 0 ? "_cold" : "")}: {times.Max():0.##} ms"));
            }
        }
        finally
        {
            TintlyApp.Close();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
