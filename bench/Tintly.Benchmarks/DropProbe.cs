using System.Diagnostics;
using System.Globalization;
using SkiaSharp;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Shell;

namespace Tintly.Benchmarks;

/// <summary>
/// Twenty large photos dropped on the window at once, each previewed in turn and closed as a parent
/// looking through them would: the process's peak resident set over all of it, and the wait for the
/// first preview. The pictures are drawn here once (photo-like: gradients, shapes, sensor noise) and
/// kept in the temp folder for the next run.
/// </summary>
static class DropProbe
{
    public const int Count = 20;

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>The pictures' folder, drawn when missing: 8192² and 6000 × 4000 JPGs, 6000 × 4000 PNGs.</summary>
    public static string[] Pictures()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-bench-drops-v1");
        Directory.CreateDirectory(dir);
        var files = Enumerable.Range(0, Count).Select(i => Path.Combine(dir, i % 4 == 3 ? F($"photo{i}.png") : F($"photo{i}.jpg"))).ToArray();
        Parallel.For(0, Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            if (File.Exists(files[i])) return;
            bool png = files[i].EndsWith(".png", StringComparison.Ordinal);
            (int w, int h) = png || i % 2 == 1 ? (6000, 4000) : (8192, 8192);
            var bytes = Photo(w, h, i, png ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg);
            File.WriteAllBytes(files[i] + ".part", bytes);
            File.Move(files[i] + ".part", files[i], overwrite: true);
        });
        return files;
    }

    /// <summary>A sky, a table, a ball and a box with a window, all with noise, as a phone photo of toys.</summary>
    static byte[] Photo(int w, int h, int seed, SKEncodedImageFormat format)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap(info);
        using (var c = new SKCanvas(bitmap))
        {
            var rnd = new Random(seed);
            float f = (float)rnd.NextDouble();
            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [new SKColor(120, (byte)(150 + 60 * f), 230), new SKColor(230, 220, 200)], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, w, h, sky);
            using var table = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.6f), new SKPoint(0, h), [new SKColor(150, 100, 60), new SKColor(90, 55, 30)], SKShaderTileMode.Clamp) };
            c.DrawRect(0, h * 0.6f, w, h * 0.4f, table);
            using var ball = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(w * (0.3f + 0.1f * f), h * 0.45f), h * 0.25f, [new SKColor(250, 90, 80), new SKColor(120, 20, 20)], SKShaderTileMode.Clamp) };
            c.DrawCircle(w * (0.35f + 0.1f * f), h * 0.5f, h * 0.2f, ball);
            using var box = new SKPaint { IsAntialias = true, Color = new SKColor(70, 140, 90) };
            c.DrawRoundRect(w * 0.62f, h * 0.35f, w * 0.22f, h * 0.3f, 20, 20, box);
            using var window = new SKPaint { IsAntialias = true, Color = new SKColor(250, 240, 170) };
            c.DrawRect(w * 0.68f, h * 0.42f, w * 0.1f, h * 0.1f, window);
        }
        // sensor noise, row by row
        unsafe
        {
            byte* p = (byte*)bitmap.GetPixels();
            var rnd = new Random(seed * 31 + 1);
            for (long i = 0, n = (long)w * h * 4; i < n; i += 4)
            {
                int d = rnd.Next(-10, 11);
                p[i] = Clamp(p[i] + d); p[i + 1] = Clamp(p[i + 1] + d); p[i + 2] = Clamp(p[i + 2] + d);
            }
        }
        using var data = bitmap.Encode(format, 85);
        return data.ToArray();
    }

    static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);

    static OwnPageDialog? Preview => SceneObject.Find("OwnPageDialog")?.GetComponent<OwnPageDialog>();

    /// <summary>The child's side: the files dropped in one go on the settled library, each preview closed once shown.</summary>
    public static void Run(Engine.Engine engine, Action<string> script, string[] files)
    {
        engine.RunFrames(120);
        WorkStore.Flush();
        double before = Status("VmHWM:") / 1024.0;
        var sw = Stopwatch.StartNew();
        // all in one frame, as the window's drop event hands them over (a script's drop lines take a frame each)
        NativeBridge.Post(() => OwnPageDrop.Enqueue(files));
        double firstMs = 0, slowestMs = 0, last = 0;
        int previews = 0;
        var frames = Stopwatch.StartNew();
        while (previews < files.Length)
        {
            while (Preview is not { Made: not null, SceneObject.ActiveSelf: true })
            {
                if (frames.Elapsed.TotalSeconds > 240) throw new InvalidOperationException(F($"only {previews} of {files.Length} previews within four minutes"));
                engine.RunFrame();
            }
            double at = sw.Elapsed.TotalMilliseconds;
            if (previews == 0) firstMs = at;
            else slowestMs = Math.Max(slowestMs, at - last);
            previews++;
            var gc = GC.GetGCMemoryInfo(GCKind.Any);
            var full = GC.GetGCMemoryInfo(GCKind.FullBlocking);
            Console.WriteLine(F($"  drop20 preview {previews} at {at:0} ms: peak {Status("VmHWM:") / 1024.0:0.0} MB, rss {Status("VmRSS:") / 1024.0:0.0} MB, managed committed {gc.TotalCommittedBytes / 1048576.0:0.0} MB (heap {gc.HeapSizeBytes / 1048576.0:0.0}, fragmented {gc.FragmentedBytes / 1048576.0:0.0}), last full blocking collection #{full.Index} paused {full.PauseDurations[0].TotalMilliseconds:0.0} ms"));
            // a moment to look, then closed: the next file's page is made
            script("frames 10\ntapobj CloseButton\nframes 2");
            last = sw.Elapsed.TotalMilliseconds;
            if (Preview is { SceneObject.ActiveSelf: true }) throw new InvalidOperationException("the preview did not close");
        }
        engine.RunFrames(60);
        Print("drop20_peak_mb", Status("VmHWM:") / 1024.0, "MB");
        Print("drop20_first_preview_ms", firstMs, "ms");
        Console.WriteLine(F($"  drop20: {previews} previews, peak before the drop {before:0.0} MB, slowest next preview {slowestMs:0} ms after a close, rss at the end {Status("VmRSS:") / 1024.0:0.0} MB, all in {sw.Elapsed.TotalSeconds:0.0} s"));
    }

    static long Status(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }

    static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.####} {unit}"));
}
