/*
 * Builds one synthetic photo and turns it into a colouring page in two ways, each returning a
 * region count. The constructor draws the shapes with Skia, adds noise, and stores the same pixels
 * as the app's image and as an OpenCV matrix. Tintly hands the image to the app's page maker,
 * while OpenCv runs its own chain of steps with MergeSmall as the last step at each size. OpenCv
 * only reads the stored matrix and works in new ones, so it can be called again and again.
 */
using System.Runtime.InteropServices;
using OpenCvSharp;
using SkiaSharp;
using Tintly.Engine;
using Tintly.Painting;

namespace Tintly.Benchmarks;

/// <summary>
/// A 12-megapixel photo-like picture (4000 × 3000: gradients, shaded shapes, sensor noise) made into a
/// colouring page by the app, and the same steps done with OpenCV as the yardstick.
/// </summary>
public sealed class PageFixture
{
    public const int W = 4000, H = 3000;
    public readonly Image Photo;
    readonly Mat cvPhoto;

    public PageFixture()
    {
        using var bmp = new SKBitmap(W, H, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var c = new SKCanvas(bmp))
        {
            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H), [new SKColor(120, 170, 230), new SKColor(230, 220, 200)], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, W, H, sky);
            using var ball = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(W * 0.35f, H * 0.45f), H * 0.25f, [new SKColor(250, 90, 80), new SKColor(120, 20, 20)], SKShaderTileMode.Clamp) };
            c.DrawCircle(W * 0.4f, H * 0.5f, H * 0.2f, ball);
            using var box = new SKPaint { IsAntialias = true, Color = new SKColor(70, 140, 90) };
            c.DrawRoundRect(W * 0.62f, H * 0.35f, W * 0.22f, H * 0.3f, 60, 60, box);
        }
        Photo = new Image(W, H);
        // The fixed seed gives the same noise on each run, so timings compare like with like.
        var rnd = new Random(5);
        var src = bmp.Pixels;
        var px = Photo.Pixels;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // The bitmap's rows run from the top and the image's from the bottom: row 0 here
                // reads bitmap row 2999.
                var p = src[(H - 1 - y) * W + x];
                int n = rnd.Next(-18, 19);
                // One noise value from -18 to 18 shifts all three channels alike; B clamps the
                // sum, so 250 + 18 is stored as 255.
                px[y * W + x] = new Color32(B(p.Red + n), B(p.Green + n), B(p.Blue + n), 255);
            }
        Photo.Apply();
        cvPhoto = new Mat(H, W, MatType.CV_8UC4);
        // The raw copy relies on Color32 being four bytes in the order red, green, blue, alpha,
        // which the RGBA conversion in OpenCv expects. The rows stay in the image's order.
        var bytes = MemoryMarshal.AsBytes(px.AsSpan()).ToArray();
        Marshal.Copy(bytes, 0, cvPhoto.Data, bytes.Length);
    }

    static byte B(int v) => (byte)Math.Clamp(v, 0, 255);

    public int Tintly() => PageMaker.Make(Photo).Regions;

    /// <summary>
    /// Grey, area resize into the page square, two Gaussians and their difference, hysteresis (weak
    /// components that hold a strong pixel), a 3 × 3 dilation, a 5 × 5 closing, components with their
    /// areas and the small ones merged into the lines; then the 512 page the same way.
    /// </summary>
    public int OpenCv()
    {
        using var grey = new Mat();
        Cv2.CvtColor(cvPhoto, grey, ColorConversionCodes.RGBA2GRAY);
        // Keeps the proportions: 3000 * 1024 / 4000 = 768 rows, leaving 128 white rows above and
        // 128 below in the square.
        int cw = 1024, ch = H * 1024 / W;
        using var small = new Mat();
        Cv2.Resize(grey, small, new Size(cw, ch), 0, 0, InterpolationFlags.Area);
        using var square = new Mat();
        Cv2.CopyMakeBorder(small, square, (1024 - ch) / 2, 1024 - ch - (1024 - ch) / 2, 0, 0, BorderTypes.Constant, new Scalar(255));
        using var f = new Mat();
        // Brings grey to 0..1, the scale of the thresholds below: 0.012 is about 3 of 255 grey
        // levels.
        square.ConvertTo(f, MatType.CV_32F, 1 / 255.0);
        using var near = new Mat();
        using var far = new Mat();
        Cv2.GaussianBlur(f, near, new Size(0, 0), 2);
        Cv2.GaussianBlur(f, far, new Size(0, 0), 3.2);
        using var dog = new Mat();
        // Wide blur minus narrow blur is positive where a pixel is darker than its surroundings,
        // so dark lines pass the thresholds.
        Cv2.Subtract(far, near, dog);
        using var strong = new Mat();
        using var weak = new Mat();
        Cv2.Threshold(dog, strong, 0.012, 255, ThresholdTypes.Binary);
        Cv2.Threshold(dog, weak, 0.0054, 255, ThresholdTypes.Binary);
        using var strong8 = new Mat();
        using var weak8 = new Mat();
        strong.ConvertTo(strong8, MatType.CV_8U);
        weak.ConvertTo(weak8, MatType.CV_8U);
        using var labels = new Mat();
        int n = Cv2.ConnectedComponents(weak8, labels, PixelConnectivity.Connectivity8);
        var keep = new bool[n];
        var lab = new int[1024 * 1024];
        var st = new byte[lab.Length];
        Marshal.Copy(labels.Data, lab, 0, lab.Length);
        Marshal.Copy(strong8.Data, st, 0, st.Length);
        // A weak component is kept once one strong pixel lies in it. The strong threshold is the
        // higher one, so each strong pixel also carries a weak component's label.
        for (int i = 0; i < lab.Length; i++) if (st[i] != 0) keep[lab[i]] = true;
        keep[0] = false;
        var ln = new byte[lab.Length];
        for (int i = 0; i < lab.Length; i++) if (keep[lab[i]]) ln[i] = 255;
        using var lines = new Mat(1024, 1024, MatType.CV_8U);
        Marshal.Copy(ln, 0, lines.Data, ln.Length);
        using var k3 = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(3, 3));
        using var k5 = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(5, 5));
        Cv2.Dilate(lines, lines, k3);
        // The closing bridges gaps of up to four pixels, which would otherwise join two regions.
        Cv2.MorphologyEx(lines, lines, MorphTypes.Close, k5);
        // Changes the lines in place, so it must come before the half-size page is made from them.
        int regions = MergeSmall(lines, 300);
        using var half = new Mat();
        Cv2.Resize(lines, half, new Size(512, 512), 0, 0, InterpolationFlags.Area);
        // After area averaging, a single line pixel in a 2 × 2 block gives about 64, so any value
        // above 0 becomes line.
        Cv2.Threshold(half, half, 0, 255, ThresholdTypes.Binary);
        using var k3b = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(3, 3));
        Cv2.MorphologyEx(half, half, MorphTypes.Close, k3b);
        // Half the side is a quarter of the area, hence 300 / 4 = 75. The returned count stays
        // that of the 1024 page.
        MergeSmall(half, 75);
        return regions;
    }

    /// <summary>
    /// Turns free regions of fewer than min pixels into line, in place, and returns how many
    /// regions remain. A region of exactly min pixels stays.
    /// </summary>
    static int MergeSmall(Mat lines, int min)
    {
        using var free = new Mat();
        Cv2.BitwiseNot(lines, free);
        using var labels = new Mat();
        using var stats = new Mat();
        using var centroids = new Mat();
        int n = Cv2.ConnectedComponentsWithStats(free, labels, stats, centroids, PixelConnectivity.Connectivity8);
        var small = new bool[n];
        int kept = 0;
        // Label 0 is the background, here the lines themselves, so it is neither counted nor
        // marked small.
        for (int i = 1; i < n; i++)
        {
            small[i] = stats.At<int>(i, (int)ConnectedComponentsTypes.Area) < min;
            if (!small[i]) kept++;
        }
        int count = lines.Rows * lines.Cols;
        var lab = new int[count];
        var ln = new byte[count];
        Marshal.Copy(labels.Data, lab, 0, count);
        Marshal.Copy(lines.Data, ln, 0, count);
        for (int i = 0; i < count; i++) if (small[lab[i]]) ln[i] = 255;
        Marshal.Copy(ln, 0, lines.Data, count);
        return kept;
    }
}
