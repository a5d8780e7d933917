using System.Numerics;
using OpenCvSharp;
using Tintly.Engine;
using Tintly.Painting;
using Tintly.Platform;
using Tintly.Shell;

namespace Tintly.Benchmarks;

/// <summary>
/// The committed picture 0 at 1024 (its lines snapped as on a first opening), its reference, the seed of
/// its largest region, and the same picture as an OpenCV image (rows from the top, BGR).
/// </summary>
public sealed class FillFixture
{
    public const int Size = 1024;
    public readonly Color32[] Picture;
    public readonly Color32[] Work;
    public readonly SeedFill Fill = new();
    public readonly int SeedX, SeedY, RegionPixels;
    public readonly Mat CvPicture, CvWork;
    /// <summary>The picture as a ready 8-bit mask: 0 on line pixels, 255 elsewhere.</summary>
    public readonly Mat CvMask, CvMaskWork;
    public static readonly Color32 Colour = new(242, 58, 58, 255);

    public FillFixture()
    {
        var img = Assets.LoadImage("Images/0") ?? throw new InvalidOperationException("assets/Images/0.png is missing");
        if (img.Width != Size) img = img.Resized(Size, Size);
        Picture = img.GetPixels32();
        for (int i = 0; i < Picture.Length; i++)
        {
            var c = Picture[i];
            if (c.R + c.G + c.B <= 306) Picture[i] = Color32.Black;
            Picture[i].A = 255;
        }
        Work = (Color32[])Picture.Clone();
        Fill.SetReference((Color32[])Picture.Clone(), Size, Size);

        // the largest region: fill every region once on a scratch copy and keep the biggest
        var scratch = (Color32[])Picture.Clone();
        var seen = new SeedFill();
        seen.SetReference((Color32[])Picture.Clone(), Size, Size);
        var done = new bool[Picture.Length];
        for (int i = 0; i < Picture.Length; i++)
        {
            if (done[i] || SeedFill.IsLineColour(Picture[i])) continue;
            int x = i % Size, y = i / Size;
            int n = seen.Fill(scratch, x, y, FillRule.Multiply, Colour);
            var b = seen.LastBounds;
            // mark what this fill reached through the colour it wrote
            for (int yy = b.Y; yy < b.YMax; yy++)
                for (int xx = b.X; xx < b.XMax; xx++)
                {
                    int k = yy * Size + xx;
                    if (scratch[k] != Picture[k]) { done[k] = true; scratch[k] = Picture[k]; }
                }
            done[i] = true;
            if (n > RegionPixels) { RegionPixels = n; SeedX = x; SeedY = y; }
        }

        var bgr = new byte[Size * Size * 3];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var c = Picture[(Size - 1 - y) * Size + x];
                int o = (y * Size + x) * 3;
                bgr[o] = c.B; bgr[o + 1] = c.G; bgr[o + 2] = c.R;
            }
        CvPicture = Mat.FromPixelData(Size, Size, MatType.CV_8UC3, bgr).Clone();
        CvWork = CvPicture.Clone();
        var mask = new byte[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                mask[y * Size + x] = SeedFill.IsLineColour(Picture[(Size - 1 - y) * Size + x]) ? (byte)0 : (byte)255;
        CvMask = Mat.FromPixelData(Size, Size, MatType.CV_8UC1, mask).Clone();
        CvMaskWork = CvMask.Clone();
    }

    /// <summary>Tintly: a fresh copy of the picture, then the fill of the largest region.</summary>
    public int TintlyFill()
    {
        Picture.AsSpan().CopyTo(Work);
        return Fill.Fill(Work, SeedX, SeedY, FillRule.Multiply, Colour);
    }

    static readonly Scalar NewVal = new(Colour.B, Colour.G, Colour.R);
    static readonly Scalar Range = new(180, 180, 180);

    /// <summary>OpenCV at its fastest: a fresh copy of the 8-bit mask, then a 4-connected exact-value fill from the same seed.</summary>
    public int OpenCvMaskFill()
    {
        CvMask.CopyTo(CvMaskWork);
        return Cv2.FloodFill(CvMaskWork, new Point(SeedX, Size - 1 - SeedY), new Scalar(128), out _, new Scalar(0), new Scalar(0), FloodFillFlags.Link4);
    }

    /// <summary>OpenCV: a fresh copy of the picture, then a 4-connected fixed-range flood fill from the same seed.</summary>
    public int OpenCvFill()
    {
        CvPicture.CopyTo(CvWork);
        return Cv2.FloodFill(CvWork, new Point(SeedX, Size - 1 - SeedY), NewVal, out _, Range, Range,
            FloodFillFlags.Link4 | FloodFillFlags.FixedRange);
    }
}

/// <summary>The canvas on the headless engine in a throw-away data folder, as the app builds it.</summary>
public sealed class CanvasRig : IDisposable
{
    public Engine.Engine Engine { get; }
    public PaintControlLogic Paint { get; private set; } = null!;
    readonly string dataDir;

    public CanvasRig()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "tintly-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Log.ToStderr = false;
        Engine = new Engine.Engine(new HeadlessBackend(), 540, 960);
        Application.PersistentDataPath = dataDir;
        Prefs.Store.Dispose();
        Prefs.Store = new SettingsStore(Path.Combine(dataDir, "settings.db"));
        Communication.smallScreen = false;
        SceneManager.Register("BenchCanvas", () =>
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = new Vector3(0, 0, -10) };
            cam.AddComponent<Camera>().OrthographicSize = 8f;
            Paint = CanvasBuilder.Build(new SceneObject("PaintScreen"));
        });
        SceneManager.LoadSceneNow("BenchCanvas");
        Engine.RunFrames(1);
    }

    public void Open(int n)
    {
        ScreensControl.textureNum = n;
        Paint.SetUpPaintPlane("library");
        Engine.RunSeconds(0.5f);
    }

    public void Script(string text)
    {
        var driver = new ScriptDriver("bench", text);
        Engine.InputSource = driver;
        while (!driver.IsFinished) Engine.RunFrame();
        Engine.InputSource = null;
    }

    /// <summary>Read-back plus completion test, as every commit runs them.</summary>
    public bool Commit() => Paint.CommitNow();

    /// <summary>Every white pixel of the shown picture painted, so the completion test reads the whole image.</summary>
    public void Finish()
    {
        var img = Paint.paintPlane!.GetComponent<SpriteRenderer>()!.Sprite!;
        var px = img.Pixels;
        for (int i = 0; i < px.Length; i++)
            if (px[i].R + px[i].G + px[i].B >= 753) px[i] = new Color32(250, 200, 90, 255);
        img.Apply();
        Engine.RunFrames(2);
    }

    /// <summary>What a real commit does on the frame: read-back, completion test, undo snapshot, and the canvas redrawn from the new picture.</summary>
    public bool CommitFull()
    {
        bool finished = Paint.CommitNow();
        Paint.AddTextureToUndoFolder();
        Paint.captureCamera!.Render();
        return finished;
    }

    public void Dispose()
    {
        WorkStore.Flush();
        Engine.Dispose();
        Prefs.Store.Dispose();
        Prefs.Store = new SettingsStore();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
