using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tintly.Engine;

namespace Tintly.Benchmarks;

/// <summary>Frame-loop figures measured on the headless engine itself.</summary>
public static class Session
{
    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>20 fills, 10 strokes of 300 stamps and 10 undos at 1024; the longest frame of the loop.</summary>
    public static List<(double Ms, string Phase)> Slowest = new();

    public static (double MaxMs, int Stamps) PaintingSession()
    {
        Slowest.Clear();
        using var rig = new CanvasRig();
        rig.Open(0);
        var rng = new Random(3);
        rig.Engine.MaxFrameMs = 0;
        int stamps = 0;
        for (int block = 0; block < 10; block++)
        {
            rig.Paint.bucketFunction();
            for (int f = 0; f < 2; f++)
            {
                rig.Paint.SetColor(new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 255));
                Run(rig, "fill", F($"tapcanvas {0.05 + rng.NextDouble() * 0.9} {0.05 + rng.NextDouble() * 0.9}\nwait 0.4"));
            }
            rig.Paint.brushFunction();
            double y = 0.2 + 0.06 * block;
            // 300 frames of movement: one stamp each
            Run(rig, "stroke", F($"frames 1\ndragcanvas 0.1 {y} 0.9 {y + 0.05} 5\nframes 1\nwait 0.4"));
            stamps += 300;
            rig.Paint.UndoFunction();
            Run(rig, "undo", "wait 0.5");
        }
        return (rig.Engine.MaxFrameMs, stamps);
    }

    static void Run(CanvasRig rig, string phase, string script)
    {
        var driver = new ScriptDriver("bench", script);
        rig.Engine.InputSource = driver;
        while (!driver.IsFinished)
        {
            rig.Engine.RunFrame();
            Slowest.Add((rig.Engine.LastFrameMs, phase + " " + Time.FrameCount));
        }
        rig.Engine.InputSource = null;
    }

    static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }

    /// <summary>Median frame of a scene with only a camera.</summary>
    public static double EmptyFrame()
    {
        using var engine = new Engine.Engine(new HeadlessBackend(), 540, 960);
        SceneManager.Register("EmptyMain", () =>
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = new Vector3(0, 0, -10) };
            cam.AddComponent<Camera>();
        });
        SceneManager.LoadSceneNow("EmptyMain");
        engine.RunFrames(100);
        var times = new List<double>();
        for (int i = 0; i < 1000; i++) { engine.RunFrame(); times.Add(engine.LastFrameMs); }
        return Median(times);
    }

    sealed class Caster : Component
    {
        public int Hits;
        public override void Update()
        {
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
