using System.Numerics;
using Tintly.Engine;
using Tintly.Painting;

namespace Tintly.Tests.Painting;

/// <summary>The byte fill against a plain fill in float colours: the same region, each channel within 1.</summary>
public sealed class FillArithmeticTests
{
    /// <summary>
    /// The slow, plain fill the fast one must match: a queue of points, a rightward scan from x and a
    /// leftward one from x − 1 on each row, the darkness test at 0.3, float colours written back as bytes.
    /// </summary>
    static void FloatFill(ColorF[] reference, ColorF[] work, int w, int h, int x0, int y0, ColorF colour, bool multiply)
    {
        var visited = new byte[w * h];
        var queue = new Queue<(int X, int Y)>();
        queue.Enqueue((x0, y0));
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            if (x < w) for (int i = x; i < w && Process(i, y); i++) { }
            if (x >= 1) for (int i = x - 1; i >= 0 && Process(i, y); i--) { }
        }

        bool Process(int i, int y)
        {
            int k = y * w + i;
            var r = reference[k];
            float a = (r.R + r.G + r.B) / 3f;
            if (visited[k] != 0 || a <= SeedFill.LineTolerance) return false;
            work[k] = multiply ? new ColorF(r.R * colour.R, r.G * colour.G, r.B * colour.B, r.A * colour.A) : new ColorF(r.R, r.G, r.B, 1f - a);
            visited[k] = 1;
            if (y + 1 < h && visited[k + w] == 0) queue.Enqueue((i, y + 1));
            if (y >= 1 && visited[k - w] == 0) queue.Enqueue((i, y - 1));
            return true;
        }
    }

    /// <summary>Random line art: about a quarter dark pixels (lines, many of them diagonal), the rest any colour and alpha.</summary>
    static Color32[] RandomArt(Random rng, int w, int h)
    {
        var px = new Color32[w * h];
        for (int i = 0; i < px.Length; i++)
        {
            byte V(int lo, int hi) => (byte)rng.Next(lo, hi);
            px[i] = rng.Next(4) == 0 ? new Color32(V(0, 90), V(0, 90), V(0, 90), V(200, 256))
                : new Color32(V(60, 256), V(60, 256), V(60, 256), V(0, 256));
        }
        return px;
    }

    public static TheoryData<string, Color32> Cases => new()
    {
        { "bucket", new Color32(200, 100, 50, 255) },
        { "bucket", new Color32(13, 255, 129, 255) },
        { "eraser", Color32.White },
        { "watercolour", new Color32(0, 0, 0, 0) },
        { "pattern", new Color32(0, 0, 0, 0) },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Bytes_give_the_pixels_of_the_float_fill_within_one(string mode, Color32 colour)
    {
        const int w = 61, h = 47;
        bool multiply = mode != "pattern";
        var rng = new Random(mode.Length * 7919 + colour.R);
        for (int picture = 0; picture < 40; picture++)
        {
            var art = RandomArt(rng, w, h);
            var before = RandomArt(rng, w, h);
            int sx = rng.Next(w), sy = rng.Next(h);

            var fill = new SeedFill();
            fill.SetReference(art, w, h);
            var bytes = (Color32[])before.Clone();
            fill.Fill(bytes, sx, sy, multiply ? FillRule.Multiply : FillRule.ClearKeepShading, colour);

            var floats = before.Select(c => (ColorF)c).ToArray();
            FloatFill(art.Select(c => (ColorF)c).ToArray(), floats, w, h, sx, sy, colour, multiply);
            for (int i = 0; i < bytes.Length; i++)
            {
                Color32 want = floats[i], got = bytes[i];
                Assert.True(Math.Abs(want.R - got.R) <= 1 && Math.Abs(want.G - got.G) <= 1 && Math.Abs(want.B - got.B) <= 1 && Math.Abs(want.A - got.A) <= 1,
                    $"picture {picture}, pixel ({i % w}, {i / w}): float fill {want}, byte fill {got}");
            }
        }
    }

    [Fact]
    public void The_byte_darkness_test_is_the_float_one()
    {
        for (int s = 0; s <= 765; s++)
        {
            var c = new Color32((byte)(s / 3), (byte)((s + 1) / 3), (byte)((s + 2) / 3));
            Assert.Equal(PaintControlLogic.CheckColor1(c, SeedFill.LineTolerance), SeedFill.IsLineColour(c));
        }
    }

    [Fact]
    public void A_warm_tap_allocates_nothing()
    {
        using var rig = new PaintRig();
        rig.StorePicture(1, Pictures.Regions());
        rig.Open(1);
        // the touch-down of a stroke: ray cast, fill and commit of the changed rows
        rig.Paint.brushFunction();
        var at = new Vector3(rig.Paint.CanvasScreenPoint(0.2f, 0.5f)!.Value, 0);
        for (int i = 0; i < 3; i++) rig.Paint.ClickOnPlaneFloodFill(at);
        Assert.Equal(0, Allocations.FewestBytes(() => rig.Paint.ClickOnPlaneFloodFill(at)));

        // a bucket fill of the whole region
        rig.Paint.bucketFunction();
        rig.Paint.AddPixelsAreaToList(rig.Shown, 10, 10, new Color32(200, 100, 50, 255));
        int shade = 0;
        Assert.Equal(0, Allocations.FewestBytes(() => rig.Paint.AddPixelsAreaToList(rig.Shown, 20, 10, new Color32((byte)(20 + shade++), 100, 50, 255))));
        Assert.Equal(500 * 1024, rig.Paint.Fill.LastCount);
    }
}
