using System.Numerics;
using Tintly.Engine;

namespace Tintly.Painting;

/// <summary>A page made from the family's own picture: black lines on white, ready to colour.</summary>
public sealed record MadePage(Image Page, Image SmallPage, int Regions, bool KeptAsDrawn, int Detail);

/// <summary>
/// Turns any picture into a colouring page. Line art (mostly light with dark lines) keeps its lines; a photo
/// or a painting becomes line art through a difference of Gaussians with hysteresis. Then gaps of a few
/// pixels are closed so a fill cannot leak, specks too small for a finger are merged into the lines, and a
/// page with too many regions is made again with stronger smoothing. Works on a grey copy fitted into the
/// page square; every pass is linear in the pixels.
/// </summary>
public static class PageMaker
{
    public const int Side = 1024;
    public const int SmallSide = 512;
    /// <summary>Smallest region a child can aim at, in pixels of the 1024 page (a quarter of it at 512).</summary>
    public const int MinRegion = 300;
    public const int MaxRegions = 150;
    /// <summary>Gaps up to twice this many pixels are bridged.</summary>
    public const int GapRadius = 2;
    public const int MinDetail = -3, MaxDetail = 3;
    const float MaxInk = 0.3f;

    static float Ink(bool[] lines) => (float)lines.Count(l => l) / lines.Length;

    /// <summary>Makes the page; <paramref name="detail"/> above 0 keeps more lines, below 0 fewer.</summary>
    public static MadePage Make(Image source, int detail = 0)
    {
        detail = Math.Clamp(detail, MinDetail, MaxDetail);
        var grey = FitGrey(source, Side, out var content);
        bool lineArt = LooksLikeLineArt(grey, content);
        bool[] lines;
        int regions;
        if (lineArt)
        {
            lines = Threshold(grey, 0.55f);
            regions = Finish(lines, Side, MinRegion, MaxRegions, blackenTooMany: true);
        }
        else
        {
            // too many regions: smooth harder rather than blacken a page of specks
            int d = detail;
            while (true)
            {
                lines = Edges(grey, Side, d);
                regions = Finish(lines, Side, MinRegion, MaxRegions, blackenTooMany: d <= MinDetail);
                // a page drowned in ink is as unusable as one of specks
                if ((regions <= MaxRegions && Ink(lines) <= MaxInk) || d <= MinDetail) break;
                d--;
            }
        }
        var page = ToImage(lines, Side);
        var small = Reduce(lines, Side);
        Finish(small, SmallSide, MinRegion / 4, MaxRegions, blackenTooMany: true);
        return new MadePage(page, ToImage(small, SmallSide), regions, lineArt, detail);
    }

    // ---- grey and fit ----

    /// <summary>
    /// A grey copy (0 dark .. 1 light, transparency over white) of the picture fitted into a side × side
    /// square with white margins; each page pixel averages the source pixels under it.
    /// </summary>
    internal static float[] FitGrey(Image source, int side, out RectInt content)
    {
        int w = source.Width, h = source.Height;
        float scale = (float)side / Math.Max(w, h);
        int cw = Math.Max(1, (int)MathF.Round(w * scale)), ch = Math.Max(1, (int)MathF.Round(h * scale));
        int ox = (side - cw) / 2, oy = (side - ch) / 2;
        content = new RectInt(ox, oy, cw, ch);
        var grey = new float[side * side];
        Array.Fill(grey, 1f);
        var src = source.Pixels;
        if (cw > w || ch > h)
        {
            // enlarging: sample bilinear through the engine's resize
            var big = source.Resized(cw, ch);
            src = big.Pixels;
            w = cw; h = ch;
        }
        var x0 = new int[cw + 1];
        for (int x = 0; x <= cw; x++) x0[x] = Math.Min(w, (int)((long)x * w / cw));
        int sw = w, sh = h;
        var pix = src;
        Parallel.For(0, ch, y =>
        {
            int ys = (int)((long)y * sh / ch), ye = Math.Max(ys + 1, (int)((long)(y + 1) * sh / ch));
            int row = (oy + y) * side + ox;
            for (int x = 0; x < cw; x++)
            {
                int xs = x0[x], xe = Math.Max(xs + 1, x0[x + 1]);
                long sum = 0;
                for (int yy = ys; yy < ye; yy++)
                {
                    int i = yy * sw;
                    for (int xx = xs; xx < xe; xx++)
                    {
                        var p = pix[i + xx];
                        // luma in 0..255*256, then over white by alpha
                        int l = p.R * 77 + p.G * 150 + p.B * 29;
                        sum += (l * p.A + 65280 * (255 - p.A)) / 255;
                    }
                }
                grey[row + x] = sum / (65280f * (ye - ys) * (xe - xs));
            }
        });
        return grey;
    }

    /// <summary>Mostly light, a little dark, hardly any middle tones: a drawing to keep as it is.</summary>
    internal static bool LooksLikeLineArt(float[] grey, RectInt content)
    {
        long light = 0, dark = 0, mid = 0;
        for (int y = content.Y; y < content.YMax; y++)
            for (int i = y * Side + content.X, e = i + content.Width; i < e; i++)
            {
                float g = grey[i];
                if (g > 0.8f) light++;
                else if (g < 0.3f) dark++;
                else mid++;
            }
        double n = (double)content.Width * content.Height;
        return light >= 0.7 * n && mid <= 0.08 * n && dark >= 0.002 * n;
    }

    static bool[] Threshold(float[] grey, float t)
    {
        var m = new bool[grey.Length];
        for (int i = 0; i < grey.Length; i++) m[i] = grey[i] < t;
        return m;
    }

    // ---- edges ----

    /// <summary>Difference of Gaussians: dark lines where a pixel is darker than its wider surroundings.</summary>
    internal static bool[] Edges(float[] grey, int side, int detail)
    {
        float sigma = 2f * MathF.Pow(1.3f, -detail);
        int rNear = BoxRadius(sigma), rFar = Math.Max(rNear + 1, BoxRadius(sigma * 1.6f));
        var near = Blur(grey, side, rNear);
        var far = Blur(grey, side, rFar);
        var dog = new float[grey.Length];
        int lanes = Vector<float>.Count, i = 0;
        double sumAbs = 0;
        for (; i + lanes <= dog.Length; i += lanes)
        {
            var d = new Vector<float>(near, i) - new Vector<float>(far, i);
            d.CopyTo(dog, i);
            sumAbs += Vector.Sum(Vector.Abs(d));
        }
        for (; i < dog.Length; i++) { dog[i] = near[i] - far[i]; sumAbs += MathF.Abs(dog[i]); }
        // thresholds follow the picture's own contrast, so a dim photo still gives lines
        float mean = (float)(sumAbs / dog.Length);
        float high = MathF.Max(0.03f, 3.2f * mean) * MathF.Pow(1.2f, -detail), low = high * 0.45f;
        var lines = Hysteresis(dog, side, -high, -low);
        return Dilate(lines, side, 1);
    }

    /// <summary>Pixels below <paramref name="weak"/> that join a pixel below <paramref name="strong"/>.</summary>
    static bool[] Hysteresis(float[] dog, int side, float strong, float weak)
    {
        var result = new bool[dog.Length];
        var stack = new Stack<int>();
        for (int s = 0; s < dog.Length; s++)
        {
            if (result[s] || dog[s] >= strong) continue;
            result[s] = true;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int p = stack.Pop(), x = p % side, y = p / side;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if ((uint)yy >= (uint)side) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)side) continue;
                        int q = yy * side + xx;
                        if (!result[q] && dog[q] < weak) { result[q] = true; stack.Push(q); }
                    }
                }
            }
        }
        return result;
    }

    /// <summary>The box radius whose three passes give a Gaussian of about <paramref name="sigma"/>.</summary>
    static int BoxRadius(float sigma) => Math.Max(1, (int)MathF.Round((MathF.Sqrt(4f * sigma * sigma + 1f) - 1f) / 2f));

    /// <summary>Three box blurs of radius r, rows then columns: close to a Gaussian.</summary>
    internal static float[] Blur(float[] src, int side, int r)
    {
        var a = (float[])src.Clone();
        var b = new float[src.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            BoxRows(a, b, side, r);
            BoxColumns(b, a, side, r);
        }
        return a;
    }

    static void BoxRows(float[] src, float[] dst, int side, int r)
    {
        float k = 1f / (2 * r + 1);
        Parallel.For(0, side, y =>
        {
            int o = y * side;
            float sum = src[o] * (r + 1);
            for (int x = 1; x <= r; x++) sum += src[o + Math.Min(x, side - 1)];
            for (int x = 0; x < side; x++)
            {
                dst[o + x] = sum * k;
                sum += src[o + Math.Min(x + r + 1, side - 1)] - src[o + Math.Max(x - r, 0)];
            }
        });
    }

    /// <summary>Columns a whole row at a time, so the running sums are vectors.</summary>
    static void BoxColumns(float[] src, float[] dst, int side, int r)
    {
        int lanes = Vector<float>.Count;
        var k = new Vector<float>(1f / (2 * r + 1));
        int blocks = (side + lanes - 1) / lanes;
        Parallel.For(0, blocks, bi =>
        {
            int x = Math.Min(bi * lanes, side - lanes);
            var sum = new Vector<float>(src, x) * (r + 1);
            for (int y = 1; y <= r; y++) sum += new Vector<float>(src, Math.Min(y, side - 1) * side + x);
            for (int y = 0; y < side; y++)
            {
                (sum * k).CopyTo(dst, y * side + x);
                sum += new Vector<float>(src, Math.Min(y + r + 1, side - 1) * side + x) - new Vector<float>(src, Math.Max(y - r, 0) * side + x);
            }
        });
    }

    // ---- morphology ----

    /// <summary>Grows the lines by a square of radius r, through running counts (linear in the pixels).</summary>
    internal static bool[] Dilate(bool[] m, int side, int r) => Square(m, side, r, grow: true);

    internal static bool[] Erode(bool[] m, int side, int r) => Square(m, side, r, grow: false);

    static bool[] Square(bool[] m, int side, int r, bool grow)
    {
        var rows = new bool[m.Length];
        var result = new bool[m.Length];
        // outside the page counts as not line for growing and as line for shrinking, so edges stay put
        Parallel.For(0, side, y =>
        {
            int o = y * side, count = 0;
            for (int x = -r; x <= r; x++) count += At(m, o, x, side, grow) ? 1 : 0;
            for (int x = 0; x < side; x++)
            {
                rows[o + x] = grow ? count > 0 : count == 2 * r + 1;
                count += (At(m, o, x + r + 1, side, grow) ? 1 : 0) - (At(m, o, x - r, side, grow) ? 1 : 0);
            }
        });
        Parallel.For(0, side, x =>
        {
            int count = 0;
            for (int y = -r; y <= r; y++) count += AtCol(rows, x, y, side, grow) ? 1 : 0;
            for (int y = 0; y < side; y++)
            {
                result[y * side + x] = grow ? count > 0 : count == 2 * r + 1;
                count += (AtCol(rows, x, y + r + 1, side, grow) ? 1 : 0) - (AtCol(rows, x, y - r, side, grow) ? 1 : 0);
            }
        });
        return result;
    }

    static bool At(bool[] m, int o, int x, int side, bool grow) => (uint)x < (uint)side ? m[o + x] : !grow;
    static bool AtCol(bool[] m, int x, int y, int side, bool grow) => (uint)y < (uint)side ? m[y * side + x] : !grow;

    /// <summary>Dilate then contract: ends of a line a few pixels apart join, the lines keep their width.</summary>
    internal static void CloseGaps(bool[] lines, int side, int r)
    {
        var closed = Erode(Dilate(lines, side, r), side, r);
        for (int i = 0; i < lines.Length; i++) lines[i] |= closed[i];
    }

    /// <summary>
    /// Where two line pixels touch only at a corner, one more pixel joins them: the fill steps across
    /// such corners, a side-by-side join it cannot.
    /// </summary>
    internal static void JoinCorners(bool[] l, int side)
    {
        for (int y = 0; y + 1 < side; y++)
            for (int x = 0, i = y * side; x + 1 < side; x++, i++)
            {
                bool a = l[i], b = l[i + 1], c = l[i + side], d = l[i + side + 1];
                if (a && d && !b && !c) l[i + 1] = true;
                else if (b && c && !a && !d) l[i] = true;
            }
    }

    // ---- regions ----

    /// <summary>
    /// Closes gaps, joins corners and merges regions under <paramref name="minRegion"/> into the lines;
    /// with <paramref name="blackenTooMany"/> the smallest regions go too until at most
    /// <paramref name="maxRegions"/> remain. Returns the number of regions left.
    /// </summary>
    internal static int Finish(bool[] lines, int side, int minRegion, int maxRegions, bool blackenTooMany)
    {
        CloseGaps(lines, side, GapRadius * side / Side);
        JoinCorners(lines, side);
        var (labels, areas) = Label(lines, side);
        int kept = 0;
        for (int i = 1; i < areas.Count; i++) if (areas[i] >= minRegion) kept++;
        int cut = minRegion;
        if (blackenTooMany && kept > maxRegions)
        {
            var sorted = areas.Skip(1).Where(a => a >= minRegion).OrderByDescending(a => a).ToArray();
            cut = sorted[maxRegions - 1] + 1;
            // ties at the cut may take a few more
            kept = sorted.Count(a => a >= cut);
        }
        for (int i = 0; i < lines.Length; i++)
            if (!lines[i] && areas[labels[i]] < cut) lines[i] = true;
        return kept;
    }

    /// <summary>Regions of non-line pixels, joined through corners as the fill joins them; label 0 is the lines.</summary>
    internal static (int[] Labels, List<int> Areas) Label(bool[] lines, int side)
    {
        var labels = new int[lines.Length];
        var areas = new List<int> { 0 };
        var stack = new Stack<int>();
        for (int s = 0; s < lines.Length; s++)
        {
            if (lines[s] || labels[s] != 0) continue;
            int id = areas.Count, area = 0;
            labels[s] = id;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int p = stack.Pop(), x = p % side, y = p / side;
                area++;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if ((uint)yy >= (uint)side) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)side) continue;
                        int q = yy * side + xx;
                        if (!lines[q] && labels[q] == 0) { labels[q] = id; stack.Push(q); }
                    }
                }
            }
            areas.Add(area);
        }
        return (labels, areas);
    }

    // ---- output ----

    /// <summary>Half size: a pixel is a line where any of its four is, so no line breaks.</summary>
    static bool[] Reduce(bool[] lines, int side)
    {
        int half = side / 2;
        var r = new bool[half * half];
        for (int y = 0; y < half; y++)
            for (int x = 0; x < half; x++)
            {
                int i = 2 * y * side + 2 * x;
                r[y * half + x] = lines[i] | lines[i + 1] | lines[i + side] | lines[i + side + 1];
            }
        return r;
    }

    static Image ToImage(bool[] lines, int side)
    {
        var img = new Image(side, side, Color32.White, hasAlpha: true) { Name = "OwnPage" };
        var px = img.Pixels;
        for (int i = 0; i < lines.Length; i++) if (lines[i]) px[i] = Color32.Black;
        img.Apply();
        return img;
    }

    /// <summary>The line mask of a page image (as the fill sees it).</summary>
    public static bool[] LinesOf(Image page)
    {
        var m = new bool[page.Pixels.Length];
        for (int i = 0; i < m.Length; i++) m[i] = SeedFill.IsLineColour(page.Pixels[i]);
        return m;
    }
}
