/*
 * Times the headless engine under fixed workloads: two painting sessions report their longest
 * frame, while the library screen and a ray-cast scene report a median over 1000 frames. The
 * painting sessions play short scripts through Run, which steps the engine a frame at a time and
 * logs each frame in the static Slowest list. Each session clears that list when it starts, so its
 * contents must be read before the next one begins. The two median figures build their own engine,
 * run untimed frames first and only then collect times.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tintly.Engine;
using Tintly.NativeSide;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Benchmarks;

/// <summary>Frame-loop figures measured on the headless engine itself.</summary>
public static class Session
{
    /// <summary>
    /// Keeps a point as the decimal mark on any machine; under a comma culture the script would get
    /// 0,25 instead of 0.25.
    /// </summary>
    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>20 fills, 10 strokes of 300 stamps and 10 undos at 1024; the longest frame of the loop.</summary>
    public static List<(double Ms, string Phase)> Slowest = new();

    /// <summary>
    /// The stamp count is nominal, 10 blocks of 300 making 3000, and is not read back from the
    /// engine.
    /// </summary>
    public static (double MaxMs, int Stamps) PaintingSession()
    {
        Slowest.Clear();
        using var rig = new CanvasRig();
        rig.Open(0);
        // The fixed seed gives the same colours and tap points on each run, so figures can be
        // compared.
        var rng = new Random(3);
        // Reset after the canvas is opened, so the frames of opening do not count towards the
        // maximum.
        rig.Engine.MaxFrameMs = 0;
        int stamps = 0;
        for (int block = 0; block < 10; block++)
        {
            rig.Paint.bucketFunction();
            for (int f = 0; f < 2; f++)
            {
                rig.Paint.SetColor(new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 255));
                // NextDouble is below 1, so both coordinates fall from 0.05 up to just under 0.95,
                // away from the canvas edges.
                Run(rig, "fill", F($"tapcanvas {0.05 + rng.NextDouble() * 0.9} {0.05 + rng.NextDouble() * 0.9}\nwait 0.4"));
            }
            rig.Paint.brushFunction();
            double y = 0.2 + 0.06 * block;
            // 300 frames of movement: one stamp each
            Run(rig, "stroke", F($"frames 1\ndragcanvas 0.1 {y} 0.9 {y + 0.05} 5\nframes 1\nwait 0.4"));
            stamps += 300;
            // The undo is called between frames, so the phase logged below holds the frames that
            // follow the call.
            rig.Paint.UndoFunction();
            Run(rig, "undo", "wait 0.5");
        }
        return (rig.Engine.MaxFrameMs, stamps);
    }

    /// <summary>10 watercolour strokes of 300 stamps, each laid over the one before, with an undo after every other; the longest frame.</summary>
    public static (double MaxMs, int Stamps) WaterSession()
    {
        Slowest.Clear();
        using var rig = new CanvasRig();
        rig.Open(0);
        var rng = new Random(5);
        rig.Engine.MaxFrameMs = 0;
        rig.Paint.WaterFunction();
        int stamps = 0;
        for (int block = 0; block < 10; block++)
        {
            rig.Paint.SetColor(new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 255));
            // a stroke across the picture crossing the one before: the wash covers a wide rectangle of the canvas
            double y = 0.2 + 0.06 * block;
            Run(rig, "water", F($"frames 1\ndragcanvas 0.1 {y} 0.9 {y + 0.1} 5\nframes 1\nwait 0.4"));
            stamps += 300;
            // True for blocks 1, 3, 5, 7 and 9, so five of the ten strokes are undone.
            if (block % 2 == 1)
            {
                rig.Paint.UndoFunction();
                Run(rig, "undo", "wait 0.5");
            }
        }
        return (rig.Engine.MaxFrameMs, stamps);
    }

    /// <summary>
    /// Plays one script to its end as the engine's input. The loop stops only on IsFinished, so the
    /// script has to end by itself.
    /// </summary>
    static void Run(CanvasRig rig, string phase, string script)
    {
        var driver = new ScriptDriver("bench", script);
        rig.Engine.InputSource = driver;
        while (!driver.IsFinished)
        {
            rig.Engine.RunFrame();
            // Logs every frame in running order, whatever its length; a reader who wants the
            // slowest has to sort. The frame number tells apart frames of the same phase.
            Slowest.Add((rig.Engine.LastFrameMs, phase + " " + Time.FrameCount));
        }
        rig.Engine.InputSource = null;
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper middle: of 1000 values, index 500, the
    /// 501st smallest. The list must not be empty.
    /// </summary>
    static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }

    /// <summary>
    /// Median frame of the app's own main scene showing the library: booted headless through the loader
    /// (a recording native side answers the start message) and continued as a child would.
    /// </summary>
    public static double EmptyFrame()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tintly-bench-app-" + Guid.NewGuid().ToString("N"));
        Log.ToStderr = false;
        using var engine = new Engine.Engine(new HeadlessBackend(), 540, 960);
        var native = new RecordingNativeHost();
        native.Reply("PokrenutMotorZaPaljenjeIgre", "Communication", "StartGame", _ => "Engleski");
        // These statics outlive an engine, so they are set back in case an earlier run in this
        // process changed them.
        ScreensControl.textureNum = 0;
        ScreensControl.nextImage = false;

        try
        {
            TintlyApp.Boot(engine, new AppOptions { Width = 540, Height = 960, DataDir = dataDir, Headless = true }, native);
            RunUntil(engine, () => SceneObject.Find("GoButton") != null, "the loader's continue button");
            var driver = new ScriptDriver("bench", "tapobj GoButton");
            engine.InputSource = driver;
            while (!driver.IsFinished) engine.RunFrame();
            engine.InputSource = null;
            RunUntil(engine, () => SceneManager.ActiveSceneName == MainScene.Name
                && SceneObject.Find("LibraryScreen") is { ActiveInHierarchy: true }, "the library");
            // past the first frames' one-off work (text rasterising, thumbnails)
            engine.RunFrames(300);
            // Checked again after the warm-up, since timing some other screen would still give a
            // plausible number.
            if (SceneObject.Find("LibraryScreen") is not { ActiveInHierarchy: true } || SceneObject.Find("PaintsBoxes0") == null)
                throw new InvalidOperationException("the library with its boxes is not shown");
            var times = new List<double>();
            for (int i = 0; i < 1000; i++) { engine.RunFrame(); times.Add(engine.LastFrameMs); }
            return Median(times);
        }
        finally
        {
            // Closed before the folder is deleted, because the app was given it as its data
            // folder. A failed delete is ignored so that it does not replace the result.
            TintlyApp.Close();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    static void RunUntil(Engine.Engine engine, Func<bool> condition, string what)
    {
        // The condition is tested before each frame, so one that already holds runs none. The test
        // after the loop accepts a condition met on the 5000th frame.
        for (int i = 0; i < 5000 && !condition(); i++) engine.RunFrame();
        if (!condition()) throw new InvalidOperationException("the app did not reach " + what);
    }

    sealed class Caster : Component
    {
        public int Hits;
        public override void Update()
        {
            // Needs a main camera in the scene, which RaycastFrame provides by its MainCamera tag.
            var cam = Camera.Main!;
            var p = new Vector3(Screen.Width * 0.37f, Screen.Height * 0.61f, 0);
            if (Engine.Physics.Raycast(cam.ScreenPointToRay(p), out _, 50f)) Hits++;
        }
    }

    /// <summary>Median frame with 1000 objects carrying colliders and one ray cast a frame.</summary>
    public static double RaycastFrame()
    {
        using var engine = new Engine.Engine(new HeadlessBackend(), 540, 960);
        SceneManager.Register("RayMain", () =>
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = new Vector3(0, 0, -10) };
            cam.AddComponent<Camera>().OrthographicSize = 8f;
            var rng = new Random(5);
            for (int i = 0; i < 1000; i++)
            {
                // Boxes spread over 9 by 16 units, the proportions of the 540 by 960 screen. Their
                // depth of 0 to 5 lies 10 to 15 units from the camera at -10, within the ray's
                // length of 50.
                var o = new SceneObject("Box" + i) { LocalPosition = new Vector3(rng.NextSingle() * 9 - 4.5f, rng.NextSingle() * 16 - 8, rng.NextSingle() * 5), LocalRotation = rng.NextSingle() * 90 };
                o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.1f);
            }
            new SceneObject("Caster").AddComponent<Caster>();
        });
        SceneManager.LoadSceneNow("RayMain");
        engine.RunFrames(100);
        var times = new List<double>();
        for (int i = 0; i < 1000; i++) { engine.RunFrame(); times.Add(engine.LastFrameMs); }
        return Median(times);
    }
}
