using System.Numerics;
using Tintly.Engine;
using Tintly.Painting;
using Tintly.Platform;
using Tintly.Shell;

namespace Tintly.Tests.Painting;

/// <summary>
/// A scene with a main camera and the canvas of the paint screen on the headless engine, in a fresh
/// data folder: a test opens a picture, taps and strokes through scripts, then looks at the picture,
/// the work store files and the keys.
/// </summary>
public sealed class PaintRig : IDisposable
{
    public const string SceneName = "PaintTest";
    public AppHarness App { get; }
    public Engine.Engine Engine => App.Engine;
    public string DataDir => App.DataDir;
    public List<string> LogLines => App.LogLines;
    public PaintControlLogic Paint { get; private set; } = null!;
    public int Size => Paint.imageSize;

    /// <param name="small">The 512 picture set: the canvas shows it at most 560 px wide, so the window is
    /// phone-sized (540x960) for it and twice that for the 1024 set, unless a size is given.</param>
    public PaintRig(bool small = false, int width = 0, int height = 0)
    {
        width = width > 0 ? width : small ? 540 : 1080;
        height = height > 0 ? height : small ? 960 : 1920;
        App = AppHarness.Stage(SceneName, Build, width, height, before: () => Communication.smallScreen = small);
        App.Frames(1);
    }

    void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = new Vector3(0, 0, -10) };
        cam.AddComponent<Camera>().OrthographicSize = 8f;
        var root = new SceneObject("PaintScreen");
        Paint = CanvasBuilder.Build(root);
    }

    public void Frames(int n) => App.Frames(n);
    public void Seconds(float s) => App.Seconds(s);

    /// <summary>Opens picture n and waits until the canvas takes input.</summary>
    public void Open(int n, string source = "library")
    {
        ScreensControl.textureNum = n;
        Paint.SetUpPaintPlane(source);
        Seconds(0.5f);
        Assert.True(Paint.canClick);
    }

    /// <summary>Runs the steps as one gesture, then long enough for its commit to settle.</summary>
    public void Do(Func<Steps, Steps> steps) => App.Run(steps).Seconds(0.5f);

    public Image Shown => Paint.paintPlane!.GetComponent<SpriteRenderer>()!.Sprite!;
    public Color32 ShownAt(int x, int y) => Shown.GetPixel(x, y);

    public string Full(string relative) => WorkStore.PathOf(relative);

    /// <summary>A work store picture once every queued write is done.</summary>
    public Image StoredImage(string relative)
    {
        WorkStore.Flush();
        return Image.Decode(File.ReadAllBytes(Full(relative)));
    }

    public string[] Files(string dir)
    {
        WorkStore.Flush();
        var full = Full(dir);
        return Directory.Exists(full) ? Directory.GetFiles(full).Select(f => Path.GetFileName(f)).OrderBy(f => f, StringComparer.Ordinal).ToArray() : [];
    }

    /// <summary>Stores picture n as progress and as its line-art reference, as an earlier opening would have.</summary>
    public void StorePicture(int n, Image progress, Image? reference = null)
    {
        WorkStore.Write(PaintKeys.ProgressFile(n), progress.EncodeToPNG());
        WorkStore.Write(PaintKeys.OriginalFile(n), (reference ?? progress).EncodeToPNG());
        Prefs.SetString(StoredKeys.Progress(n), "sss");
        Prefs.SetString(StoredKeys.SavedOriginal(n), "sss");
    }

    public int Count(string line) => App.LogCount(line);

    public void Dispose()
    {
        App.Dispose();
        Communication.smallScreen = false;
    }
}

/// <summary>Small pictures drawn in code, so each test shows the fault it looks for.</summary>
public static class Pictures
{
    public static readonly Color32 Grey = new(128, 128, 128, 255);

    /// <summary>
    /// White, a black wall at x 500..503 with grey edge columns 499 and 504, and in the right part a
    /// one-pixel diagonal line (505 + i, i) that splits it into an upper-left and a lower-right part.
    /// </summary>
    public static Image Regions(int size = 1024)
    {
        var img = new Image(size, size, Color32.White);
        for (int y = 0; y < size; y++)
        {
            for (int x = 500; x <= 503; x++) img.SetPixel(x, y, Color32.Black);
            img.SetPixel(499, y, Grey);
            img.SetPixel(504, y, Grey);
        }
        for (int i = 0; 505 + i < size; i++) img.SetPixel(505 + i, i, Color32.Black);
        return img;
    }

    /// <summary>Coloured all over except <paramref name="white"/> near-white pixels.</summary>
    public static Image AlmostDone(int white, int size = 1024)
    {
        var img = new Image(size, size, new Color32(120, 200, 240, 255));
        for (int i = 0; i < white; i++) img.SetPixel(10 + 7 * i, 300, new Color32(252, 251, 250, 255));
        return img;
    }
}
