using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Tintly;
using Tintly.Engine;

namespace Tintly.ClipRecorder;

/// <summary>
/// Records the tutorial's clips from the app itself: each lesson runs the real app in a window (under
/// Xvfb on a machine without a display) on a fresh data folder with a fixed 60-frames-a-second clock,
/// driven by script lines; every fifth frame is taken, the tutorial hand is drawn where the finger is,
/// and the frames become a clip in assets/Tutorial/.
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        string? outDir = null;
        int width = 720, height = 1280;
        var only = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--size" when i + 1 < args.Length:
                {
                    var p = args[++i].Split('x');
                    if (p.Length != 2 || !int.TryParse(p[0], out width) || !int.TryParse(p[1], out height))
                        return Usage($"--size wants WxH, not '{args[i]}'");
                    break;
                }
                case "--lesson" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], out var n) || n < 0 || n >= Lessons.All.Length) return Usage($"--lesson wants 0 to {Lessons.All.Length - 1}");
                    only.Add(n);
                    break;
                case "--peek" when i + 1 < args.Length: Recorder.PeekDir = args[++i]; break;
                case "--help" or "-h": return Usage(null);
                default: return Usage($"unknown option '{args[i]}'");
            }
        }
        outDir ??= Path.Combine(RepositoryRoot(), "assets", "Tutorial");
        Directory.CreateDirectory(outDir);
        if (only.Count == 0) only.AddRange(Enumerable.Range(0, Lessons.All.Length));

        long total = 0;
        foreach (var n in only)
        {
            var bytes = Recorder.Record(Lessons.All[n](), width, height);
            var file = Path.Combine(outDir, n.ToString(CultureInfo.InvariantCulture) + ".tclip");
            File.WriteAllBytes(file, bytes);
            total += bytes.Length;
            Console.WriteLine($"{file}: {bytes.Length / 1024} KiB");
        }
        Console.WriteLine($"together {total / 1024} KiB");
        return 0;
    }

    static int Usage(string? problem)
    {
        if (problem != null) Console.Error.WriteLine("cliprecorder: " + problem);
        Console.WriteLine("usage: dotnet run --project tools/Tintly.ClipRecorder -- [--out DIR] [--size WxH] [--lesson N]... [--peek DIR]");
        Console.WriteLine("       (needs a display: xvfb-run -a -s \"-screen 0 2600x2200x24\" ...)");
        return problem == null ? 0 : 2;
    }

    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tintly.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}

/// <summary>Runs one lesson in the window and turns what it showed into a clip.</summary>
static class Recorder
{
    /// <summary>Frames of the 60 a second the clip keeps: 12 a second, which keeps the four clips within 8 MB.</summary>
    public const int Every = 5;
    public const float ClipFps = 60f / Every;
    /// <summary>Where one frame a second goes as PNG, to look at a lesson while writing it.</summary>
    public static string? PeekDir;

    public static byte[] Record(Lesson lesson, int width, int height)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tintly-clip-" + Guid.NewGuid().ToString("N"));
        Log.ToStderr = false;
        var window = new SteadyWindow(WindowBackend.Create(width, height));
        var writer = new VideoClip.Writer(width, height, ClipFps);
        var hand = new Hand();
        var input = new LessonInput(lesson);
        try
        {
            using var engine = new Engine.Engine(window, width, height);
            engine.InputSource = input;
            window.Presented = () =>
            {
                if (!input.Recording || window.Frame % Every != 0) return;
                var png = window.Screenshot();
                if (png == null) return;
                var frame = hand.DrawOver(png, input.Finger, input.Pressed, input.PressAge, width);
                if (PeekDir != null && writer.FrameCount % 12 == 0)
                {
                    Directory.CreateDirectory(PeekDir);
                    File.WriteAllBytes(Path.Combine(PeekDir, $"{lesson.Name}-{writer.FrameCount / 12:00}.png"), frame.EncodeToPNG());
                }
                writer.Add(frame);
            };
            TintlyApp.Boot(engine, new AppOptions { Width = width, Height = height, SizeGiven = true, DataDir = dataDir, Ads = false }, new StandInHost());
            engine.Run();
            TintlyApp.Close();
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return writer.Finish();
    }
}

/// <summary>The window with a fixed clock: every frame is 1/60 s of game time, so a lesson plays the same each time.</summary>
sealed class SteadyWindow(IBackend inner) : IBackend
{
    public long Frame { get; private set; }
    public Action? Presented;

    public bool IsHeadless => inner.IsHeadless;
    public double Now => Frame / 60.0;
    public double NextFrameDelta() { inner.NextFrameDelta(); return 1.0 / 60.0; }
    public void PollInput(InputFrame into) => inner.PollInput(into);
    public void Present(IReadOnlyList<Camera> windowCameras)
    {
        inner.Present(windowCameras);
        Frame++;
        Presented?.Invoke();
    }
    public bool CloseRequested => inner.CloseRequested;
    public IAudioDevice Audio => inner.Audio;
    public byte[]? Screenshot() => inner.Screenshot();
    public void Dispose() => inner.Dispose();
}

/// <summary>The native side as far as a lesson needs it: the start message gets its language, the rest is dropped.</summary>
sealed class StandInHost : INativeHost
{
    public void Call(string method, params string[] arguments)
    {
        if (method == "PokrenutMotorZaPaljenjeIgre") NativeBridge.Enqueue("Communication", "StartGame", "Engleski");
    }
}

/// <summary>
/// Feeds a lesson's steps to the app one script at a time (a step's lines are written when it starts, so
/// it can aim at where an object is now) and follows the finger for the hand.
/// </summary>
sealed class LessonInput(Lesson lesson) : IInputSource
{
    int step = -1;
    ScriptDriver? driver;

    public bool Recording { get; private set; }
    /// <summary>The finger in window pixels, origin bottom left.</summary>
    public Vector2 Finger { get; private set; } = new(-1000, -1000);
    public bool Pressed { get; private set; }
    /// <summary>Frames since the finger last went down.</summary>
    public int PressAge { get; private set; } = 1000;
    public bool IsFinished { get; private set; }

    public void Fill(InputFrame frame)
    {
        while (driver == null || driver.IsFinished)
        {
            if (++step >= lesson.Steps.Count) { IsFinished = true; return; }
            var (record, text) = lesson.Steps[step];
            Recording = record;
            var lines = text();
            if (Recorder.PeekDir != null) Console.WriteLine($"step {step}: " + string.Join(" | ", lines.Split('\n').Take(3)));
            driver = new ScriptDriver($"lesson {lesson.Name} step {step}", lines);
        }
        driver.Fill(frame);
        bool down;
        if (frame.Touches.Count > 0)
        {
            Finger = frame.Touches[0].Position;
            down = frame.Touches[0].Phase != TouchPhase.Ended;
        }
        else
        {
            down = frame.PointerHeld || frame.PointerPressed;
            // a step's new driver starts its pointer at the corner; the hand stays where the last step left it
            if (down || frame.PointerReleased || frame.PointerPosition != Vector2.Zero) Finger = frame.PointerPosition;
        }
        PressAge = down && !Pressed ? 0 : PressAge + 1;
        Pressed = down;
    }
}

/// <summary>The tutorial hand drawn over a frame: its fingertip on the finger, a ring where it presses.</summary>
sealed class Hand
{
    readonly SKImage picture = SKImage.FromEncodedData(Assets.FileOf("UI/hand", [".png"]) ?? throw new FileNotFoundException("UI/hand.png"));
    // where the fingertip is in the 192-pixel picture
    static readonly Vector2 Tip = new(51, 22);

    public Image DrawOver(byte[] png, Vector2 finger, bool pressed, int pressAge, int width)
    {
        using var shot = SKBitmap.Decode(png);
        using var frame = shot.Copy(SKColorType.Rgba8888) ?? throw new InvalidOperationException("frame copy failed");
        using (var canvas = new SKCanvas(frame))
        {
            float k = frame.Width / (float)width;
            var at = new SKPoint(finger.X * k, frame.Height - finger.Y * k);
            float size = frame.Width * 0.2f * (pressed ? 0.9f : 1f);
            // the ring grows and fades over a third of a second after each press
            if (pressAge < 20)
            {
                float t = pressAge / 20f;
                using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.06f, Color = new SKColor(255, 255, 255, (byte)(230 * (1 - t))) };
                canvas.DrawCircle(at, size * (0.18f + 0.3f * t), ring);
                ring.Color = new SKColor(255, 120, 60, (byte)(200 * (1 - t)));
                ring.StrokeWidth = size * 0.025f;
                canvas.DrawCircle(at, size * (0.18f + 0.3f * t), ring);
            }
            float s = size / picture.Width;
            var dest = SKRect.Create(at.X - Tip.X * s, at.Y - Tip.Y * s, size, size);
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawImage(picture, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        }
        // Skia's rows run from the top, the engine's from the bottom
        var img = new Image(frame.Width, frame.Height, hasAlpha: false);
        var bytes = frame.GetPixelSpan();
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(bytes);
        for (int y = 0; y < frame.Height; y++)
            px.Slice((frame.Height - 1 - y) * frame.Width, frame.Width).CopyTo(img.Pixels.AsSpan(y * frame.Width, frame.Width));
        return img;
    }
}
