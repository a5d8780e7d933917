/*
 * Prints two kinds of evidence about PageMaker: hashes of finished pages for several inputs, then
 * timings of its separate steps. Run first makes whole pages, then walks the steps by hand on the
 * photo, passing results along through locals (grey, edges, hollow, closed, ended). Some of these
 * are assigned inside the timed lambdas and others by an untimed call after the timing, so the
 * steps must stay in this order. Ms does the timing, and Line prints with a decimal point whatever
 * the machine's locale.
 */
using System.Diagnostics;
using System.Globalization;
using Tintly.Painting;

namespace Tintly.Benchmarks;

/// <summary>Where the own-page make step's time goes on the 12 MP photo: each step timed alone (median of runs).</summary>
static class PageSteps
{
    /// <summary>
    /// Sorts the timings and takes the middle one, so a single run hit by a collection or a task
    /// switch doesn't shift the figure. With the default 7 runs that is index 3, the fourth
    /// fastest; an even count would give the upper of the two middle values. runs must be at least
    /// 1.
    /// </summary>
    static double Ms(Action a, int runs = 7)
    {
        // Untimed first call, which keeps first-use costs such as JIT compilation out of the
        // samples.
        a();
        var t = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            a();
            t[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(t);
        return t[runs / 2];
    }

    /// <summary>Hundreds of overlapping discs of many colours: many small regions to merge.</summary>
    static Tintly.Engine.Image Busy()
    {
        using var bmp = new SkiaSharp.SKBitmap(1600, 1200);
        using (var c = new SkiaSharp.SKCanvas(bmp))
        {
            c.Clear(SkiaSharp.SKColors.White);
            // The fixed seed draws the same discs on each run, which keeps the printed hashes
            // comparable. Adding, removing or reordering a Next call changes the picture and so
            // the hashes.
            var rnd = new Random(11);
            using var paint = new SkiaSharp.SKPaint { IsAntialias = true };
            for (int i = 0; i < 400; i++)
            {
                paint.Color = new SkiaSharp.SKColor((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256));
                c.DrawCircle(rnd.Next(1600), rnd.Next(1200), rnd.Next(5, 90), paint);
            }
        }
        var img = new Tintly.Engine.Image(1600, 1200);
        var src = bmp.Pixels;
        for (int y = 0; y < 1200; y++)
            for (int x = 0; x < 1600; x++)
            {
                // Rows are flipped: Skia's first row is the top one, while row 0 here is filled
                // from bitmap row 1199.
                var p = src[(1199 - y) * 1600 + x];
                img.Pixels[y * 1600 + x] = new Tintly.Engine.Color32(p.Red, p.Green, p.Blue, 255);
            }
        img.Apply();
        return img;
    }

    /// <summary>
    /// Carries the pause time out of the timed lambda in Run, since Ms returns only elapsed time.
    /// </summary>
    static double lastGc;

    /// <summary>
    /// Hashes the raw pixel memory and keeps 16 hex digits, the first 8 bytes of the SHA-256, which
    /// is short enough to compare by eye between two runs.
    /// </summary>
    static string Hash(Tintly.Engine.Image img) =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(img.Pixels.AsSpan())))[..16];

    static void Line(string step, double ms) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  page step {step}: {ms:0.00} ms"));

    public static void Run(PageFixture page)
    {
        var made = PageMaker.Make(page.Photo);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  page detail {made.Detail}, {made.Regions} regions, pixels {Hash(made.Page)} / {Hash(made.SmallPage)}"));
        // a few more pictures, so a faster step can be checked to give the same page
        foreach (var detail in new int?[] { -2, 2 })
        {
            var other = PageMaker.Make(page.Photo, detail);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  page at detail {detail}: {other.Regions} regions, pixels {Hash(other.Page)} / {Hash(other.SmallPage)}"));
        }
        var busy = Busy();
        foreach (var detail in new int?[] { null, 3 })
        {
            var b = PageMaker.Make(busy, detail);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  busy page at detail {detail}: {b.Regions} regions, detail {b.Detail}, pixels {Hash(b.Page)} / {Hash(b.SmallPage)}"));
        }
        // Turns the finished page back into an input: pixels with red below 128 become true, the
        // grid is reduced to SmallSide, and the result goes through Make as a picture that is
        // already a drawing.
        var drawn = PageMaker.Make(PageMaker.ToImage(PageMaker.Reduce(made.Page.Pixels.Select(p => p.R < 128).ToArray(), PageMaker.Side), PageMaker.SmallSide));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  page of a drawing: {drawn.Regions} regions, kept {drawn.KeptAsDrawn}, pixels {Hash(drawn.Page)} / {Hash(drawn.SmallPage)}"));
        int side = PageMaker.Side;
        float[] grey = [];
        // The lambda assigns grey as well as being timed, so the last run's result feeds the blur,
        // edges and line art steps below.
        Line("fit grey", Ms(() => grey = PageMaker.FitGrey(page.Photo, side, out _, new float[side * side])));
        Line("blur r2", Ms(() => PageMaker.Blur(grey, side, 2)));
        bool[] edges = [];
        Line("edges", Ms(() => edges = PageMaker.Edges(grey, side, made.Detail)));
        // Hollow changes its array in place, so each run gets a fresh clone; otherwise later runs
        // would time an array already hollowed. The clone's cost is part of the figure. The same
        // pattern is used for the steps below that edit in place.
        Line("hollow", Ms(() => PageMaker.Hollow((bool[])edges.Clone(), side)));
        var hollow = (bool[])edges.Clone();
        PageMaker.Hollow(hollow, side);
        Line("close gaps", Ms(() => PageMaker.CloseGaps((bool[])hollow.Clone(), side, PageMaker.GapRadius)));
        var closed = (bool[])hollow.Clone();
        PageMaker.CloseGaps(closed, side, PageMaker.GapRadius);
        Line("thin", Ms(() => PageMaker.Thin(closed, side, PageMaker.GapReach)));
        Line("line ends", Ms(() => PageMaker.ExtendLineEnds((bool[])closed.Clone(), side, PageMaker.GapReach)));
        var ended = (bool[])closed.Clone();
        PageMaker.ExtendLineEnds(ended, side, PageMaker.GapReach);
        // Done untimed, so that Label gets lines with their ends extended and corners joined.
        PageMaker.JoinCorners(ended, side);
        Line("label", Ms(() => PageMaker.Label(ended, side)));
        // Starts from hollow, not from closed or ended, so this figure stands apart from the
        // single steps above.
        Line("finish", Ms(() => PageMaker.Finish((bool[])hollow.Clone(), side, PageMaker.MinRegion, PageMaker.MaxRegions, false, out _)));
        Line("make", Ms(() => PageMaker.Make(page.Photo)));
        // Multiplying by 0 drops the elapsed time but still makes the runs happen. The left
        // operand is evaluated first, so lastGc is already set when it is added: the figure is the
        // collector's pause time during the last run, not a median.
        Line("make gc pauses", Ms(() => { var g = GC.GetTotalPauseDuration(); PageMaker.Make(page.Photo); Console.Write(""); lastGc = (GC.GetTotalPauseDuration() - g).TotalMilliseconds; }) * 0 + lastGc);
        Line("to image", Ms(() => PageMaker.ToImage(ended, side)));
        var small = PageMaker.Reduce(ended, side);
        Line("reduce", Ms(() => PageMaker.Reduce(ended, side)));
        Line("small finish", Ms(() => PageMaker.Finish((bool[])small.Clone(), PageMaker.SmallSide, PageMaker.MinRegion / 4, PageMaker.MaxRegions, true, out _)));
        Line("line art test", Ms(() => PageMaker.LooksLikeLineArt(grey, new Tintly.Engine.RectInt(0, 0, side, side))));
        Line("page png", Ms(() => made.Page.EncodeToFastPNG()));
        // OpenCV's PNG of the same page as one 8-bit channel, at its default setting
        using var cv = new OpenCvSharp.Mat(side, side, OpenCvSharp.MatType.CV_8U);
        var bytes = made.Page.Pixels.Select(p => p.R).ToArray();
        // One block copy is enough because a newly created Mat has no padding between rows; it
        // relies on the page holding side * side pixels.
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, cv.Data, bytes.Length);
        Line("opencv page png", Ms(() => OpenCvSharp.Cv2.ImEncode(".png", cv, out _)));
    }
}
