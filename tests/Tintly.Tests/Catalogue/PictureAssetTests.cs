using System.Buffers.Binary;
using SkiaSharp;

namespace Tintly.Tests.Catalogue;

// The packaged colouring pictures must fill the way the paint screen fills them: faint line pixels
// are snapped to black (0.4 at full size, 0.85 at half size), then each tap fills one 4-connected
// region of the remaining light pixels.
public class PictureAssetTests
{
    const int PictureCount = 20;
    static readonly string AssetsDir = Path.Combine(FindRepoRoot(), "assets");

    public static TheoryData<int> Numbers()
    {
        var data = new TheoryData<int>();
        for (int n = 0; n < PictureCount; n++) data.Add(n);
        return data;
    }

    static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tintly.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
                return dir.FullName;
        throw new DirectoryNotFoundException("Tintly.slnx not found above " + AppContext.BaseDirectory);
    }

    // PNG colour type from the IHDR chunk: 2 = RGB, 6 = RGBA.
    static (int Width, int Height, int ColourType, bool HasTransparencyChunk) PngHeader(byte[] png)
    {
        Assert.True(png.Length > 33 && png[1] == 'P' && png[2] == 'N' && png[3] == 'G', "not a PNG");
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        int w = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        int h = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        bool trns = false;
        for (int pos = 8; pos + 8 <= png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            if (type == "tRNS") trns = true;
            if (type == "IEND") break;
            pos += 12 + len;
        }
        return (w, h, png[25], trns);
    }

    static byte[] DecodeRgba(byte[] png, int size)
    {
        using var bmp = SKBitmap.Decode(png, new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.NotNull(bmp);
        return bmp.GetPixelSpan().ToArray();
    }

    static float Average(byte[] rgba, int i) => (rgba[i * 4] / 255f + rgba[i * 4 + 1] / 255f + rgba[i * 4 + 2] / 255f) / 3f;

    // Areas of the fill regions after the line snap. A pixel at or below the snap threshold is ink.
    static List<int> RegionAreas(byte[] rgba, int size, float snap)
    {
        int n = size * size;
        var open = new bool[n];
        for (int i = 0; i < n; i++)
        {
            float a = Average(rgba, i);
            open[i] = a > snap && a > 0.4f;
        }
        var areas = new List<int>();
        var stack = new Stack<int>();
        for (int start = 0; start < n; start++)
        {
            if (!open[start]) continue;
            open[start] = false;
            stack.Push(start);
            int area = 0;
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                area++;
                int x = p % size;
                if (x > 0 && open[p - 1]) { open[p - 1] = false; stack.Push(p - 1); }
                if (x < size - 1 && open[p + 1]) { open[p + 1] = false; stack.Push(p + 1); }
                if (p >= size && open[p - size]) { open[p - size] = false; stack.Push(p - size); }
                if (p + size < n && open[p + size]) { open[p + size] = false; stack.Push(p + size); }
            }
            areas.Add(area);
        }
        return areas;
    }

    static List<int> CheckedRegions(string folder, int n, int size, float snap, int minArea)
    {
        byte[] png = File.ReadAllBytes(Path.Combine(AssetsDir, folder, $"{n}.png"));
        var header = PngHeader(png);
        Assert.Equal((size, size), (header.Width, header.Height));
        Assert.Equal(6, header.ColourType);
        var areas = RegionAreas(DecodeRgba(png, size), size, snap);
        Assert.InRange(areas.Count, 20, 150);
        Assert.True(areas.Min() >= minArea, $"{folder}/{n}: a region of only {areas.Min()} px (at least {minArea} needed)");
        return areas;
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Picture_fills_the_same_clean_regions_at_both_sizes(int n)
    {
        var big = CheckedRegions("Images", n, 1024, 0.4f, 300);
        var small = CheckedRegions("SmallImages", n, 512, 0.85f, 75);
        Assert.Equal(big.Count, small.Count);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Library_thumbnail_is_opaque_line_art(int n)
    {
        byte[] png = File.ReadAllBytes(Path.Combine(AssetsDir, "LibraryImages", $"{n}.png"));
        var header = PngHeader(png);
        Assert.Equal((512, 512), (header.Width, header.Height));
        Assert.Contains(header.ColourType, new[] { 0, 2 });
        Assert.False(header.HasTransparencyChunk);
        var rgba = DecodeRgba(png, 512);
        int dark = 0, light = 0;
        for (int i = 0; i < 512 * 512; i++)
        {
            float a = Average(rgba, i);
            if (a < 0.3f) dark++;
            else if (a > 0.9f) light++;
        }
        Assert.True(dark > 2000, $"thumbnail {n} shows almost no lines ({dark} dark pixels)");
        Assert.True(light > 512 * 512 / 2, $"thumbnail {n} is not mostly uncoloured ({light} light pixels)");
    }

    [Theory]
    [InlineData("testPrazna.png", 1024)]
    [InlineData("testPraznaSmall.png", 512)]
    public void Blank_under_layer_is_opaque_white(string file, int size)
    {
        byte[] png = File.ReadAllBytes(Path.Combine(AssetsDir, file));
        var header = PngHeader(png);
        Assert.Equal((size, size), (header.Width, header.Height));
        var rgba = DecodeRgba(png, size);
        Assert.All(rgba, b => Assert.Equal(255, b));
    }

    // The counter itself: a one-pixel diagonal lets a 4-connected fill through only if the
    // snap misses it, and a faint line is closed at half size but not at full size.
    [Theory]
    [InlineData(200, 1f, 0.4f, 1)]    // faint diagonal (avg 0.78): no barrier at full size
    [InlineData(200, 1f, 0.85f, 2)]   // the half-size snap turns it black: two regions
    [InlineData(0, 1f, 0.4f, 2)]      // black one-pixel diagonal staircase still separates
    [InlineData(0, 0.5f, 0.4f, 1)]    // a gap in the line lets the fill through
    public void Region_counter_follows_the_snap_and_4_connectivity(byte ink, float lineLength, float snap, int expected)
    {
        const int size = 40;
        var rgba = new byte[size * size * 4];
        Array.Fill(rgba, (byte)255);
        int drawn = (int)(size * lineLength);
        for (int k = 0; k < drawn; k++)
        {
            // a staircase: (k, k) and (k + 1, k) so 4-neighbours cannot step across
            foreach (int x in new[] { k, k + 1 })
            {
                if (x >= size) continue;
                int i = (k * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = ink;
            }
        }
        Assert.Equal(expected, RegionAreas(rgba, size, snap).Count);
    }
}
