using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tintly.Engine;

namespace Tintly.Painting;

/// <summary>How a filled pixel gets its colour from the line-art reference.</summary>
public enum FillRule
{
    /// <summary>Reference × fill colour, channel by channel (bucket, eraser, watercolour).</summary>
    Multiply,
    /// <summary>The reference colour with alpha 1 − its average (pattern and brush: white goes clear, grey keeps its shading).</summary>
    ClearKeepShading,
}

/// <summary>
/// The seed fill bounded by the line-art reference. A region grows through every pixel whose
/// reference is lighter than the line threshold; a queued line pixel still lets the pixel left of it
/// start a run, so spans of the next row are looked for from one pixel left of a filled span
/// (which crosses one-pixel diagonal lines). Buffers are kept between fills: once warm, a fill
/// allocates nothing.
/// </summary>
public sealed class SeedFill
{
    /// <summary>Average reference channel at or below which a pixel is a line (0.3 of 1).</summary>
    public const float LineTolerance = 0.3f;
    const byte Line = 255;

    Color32[] reference = [];
    // 255 = line pixel; otherwise the generation of the fill that last wrote the pixel
    byte[] mask = [];
    byte generation;
    int runs;
    int[] stack = new int[6 * 4096];
    readonly byte[] lut = new byte[4 * 256];
    static readonly byte[] ClearAlpha = BuildClearAlpha();

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool HasReference => reference.Length > 0;
    /// <summary>The line-art reference, one colour per picture pixel.</summary>
    public Color32[] Reference => reference;
    /// <summary>The pixels the last fill wrote (empty when none).</summary>
    public RectInt LastBounds { get; private set; }
    public int LastCount { get; private set; }
    /// <summary>Runs the last fill wrote.</summary>
    public int LastRuns { get; private set; }

    /// <summary>The darkness test on a byte colour as the float test sees it: (r + g + b) / 3 ≤ 0.3 of 255.</summary>
    public static bool IsLineColour(Color32 c) => c.R + c.G + c.B <= 229;

    /// <summary>Takes <paramref name="colours"/> (kept, not copied) as the reference of a w × h picture.</summary>
    public void SetReference(Color32[] colours, int width, int height)
    {
        if (colours.Length != width * height) throw new ArgumentException("reference size does not match");
        reference = colours;
        Width = width;
        Height = height;
        if (mask.Length != colours.Length) mask = new byte[colours.Length];
        for (int i = 0; i < colours.Length; i++) mask[i] = IsLineColour(colours[i]) ? Line : (byte)0;
        generation = 0;
    }

    static byte[] BuildClearAlpha()
    {
        var a = new byte[766];
        for (int s = 0; s < a.Length; s++)
        {
            // 1 − average of the three float channels, back to a byte
            float avg = (s / 255f) / 3f;
            a[s] = (byte)Math.Clamp((int)MathF.Round((1f - avg) * 255f), 0, 255);
        }
        return a;
    }

    byte NextGeneration()
    {
        if (++generation == Line)
        {
            var m = mask;
            for (int i = 0; i < m.Length; i++) if (m[i] != Line) m[i] = 0;
            generation = 1;
        }
        return generation;
    }

    void PrepareColour(FillRule rule, Color32 colour)
    {
        if (rule != FillRule.Multiply) return;
        for (int v = 0; v < 256; v++)
        {
            // round(v/255 × c/255 × 255), as the float product rounds
            lut[v] = (byte)((v * colour.R * 2 + 255) / 510);
            lut[256 + v] = (byte)((v * colour.G * 2 + 255) / 510);
            lut[512 + v] = (byte)((v * colour.B * 2 + 255) / 510);
            lut[768 + v] = (byte)((v * colour.A * 2 + 255) / 510);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Color32 Paint(Color32 r, FillRule rule)
    {
        if (rule == FillRule.Multiply)
            return new Color32(lut[r.R], lut[256 + r.G], lut[512 + r.B], lut[768 + r.A]);
        return new Color32(r.R, r.G, r.B, ClearAlpha[r.R + r.G + r.B]);
    }

    /// <summary>
    /// Fills the region of pixel (x, y) into <paramref name="pixels"/> (a picture of the reference's
    /// size) and returns the number of pixels written. A seed outside the picture fills nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Fill(Color32[] pixels, int x, int y, FillRule rule, Color32 colour)
    {
        LastBounds = default;
        LastCount = 0;
        int w = Width, h = Height;
        if (reference.Length == 0 || pixels.Length != reference.Length) return 0;
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return 0;
        byte g = NextGeneration();
        PrepareColour(rule, colour);
        Color32 white = Paint(Color32.White, rule);

        var m = mask.AsSpan();
        int row = y * w;
        int start;
        if (m[row + x] != Line) start = x;
        else if (x >= 1 && m[row + x - 1] != Line) start = x - 1; // a seed on a line fills the run to its left
        else return 0;

        bounds = (int.MaxValue, -1, y, y);
        count = 0;
        int sp = 0;
        {
            var (l, r) = RunAround(m.Slice(row, w), start);
            PaintRun(pixels, row, l, r, g, rule, white);
            bounds.MinX = l; bounds.MaxX = r;
            Push(ref sp, y, l, r, 0, 0, -1);
        }

        while (sp > 0)
        {
            sp -= 6;
            int sy = stack[sp], a = stack[sp + 1], b = stack[sp + 2], dir = stack[sp + 3], pl = stack[sp + 4], pr = stack[sp + 5];
            int from = a > 0 ? a - 1 : 0;
            if (dir == 0)
            {
                ScanRow(ref sp, pixels, sy + 1, from, b, 1, a, b, g, rule, white);
                ScanRow(ref sp, pixels, sy - 1, from, b, -1, a, b, g, rule, white);
            }
            else
            {
                // away from the parent row: all of it; back towards it: only what the parent span did not cover
                ScanRow(ref sp, pixels, sy + dir, from, b, dir, a, b, g, rule, white);
                if (from < pl) ScanRow(ref sp, pixels, sy - dir, from, Math.Min(b, pl - 1), -dir, a, b, g, rule, white);
                if (b > pr) ScanRow(ref sp, pixels, sy - dir, Math.Max(from, pr + 1), b, -dir, a, b, g, rule, white);
            }
        }
        var (minX, maxX, minY, maxY) = bounds;
        LastCount = count;
        LastRuns = runs;
        runs = 0;
        LastBounds = new RectInt(minX, minY, maxX - minX + 1, maxY - minY + 1);
        return count;
    }

    (int MinX, int MaxX, int MinY, int MaxY) bounds;
    int count;

    /// <summary>Fills every run of row <paramref name="ny"/> that has a free, unfilled pixel in [x0, x1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ScanRow(ref int sp, Color32[] pixels, int ny, int x0, int x1, int dir, int pa, int pb, byte g, FillRule rule, Color32 white)
    {
        if ((uint)ny >= (uint)Height || x0 > x1) return;
        int w = Width, nrow = ny * w;
        var line = mask.AsSpan(nrow, w);
        int xs = x0;
        while (xs <= x1)
        {
            int k = line.Slice(xs, x1 - xs + 1).IndexOfAnyExcept(Line, g);
            if (k < 0) return;
            xs += k;
            var (l, r) = RunAround(line, xs);
            PaintRun(pixels, nrow, l, r, g, rule, white);
            if (l < bounds.MinX) bounds.MinX = l;
            if (r > bounds.MaxX) bounds.MaxX = r;
            if (ny < bounds.MinY) bounds.MinY = ny;
            if (ny > bounds.MaxY) bounds.MaxY = ny;
            Push(ref sp, ny, l, r, dir, pa, pb);
            xs = r + 2; // r + 1 is a line or the edge
        }
    }

    /// <summary>The whole run of non-line pixels through <paramref name="x"/> in one row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static (int L, int R) RunAround(ReadOnlySpan<byte> line, int x)
    {
        int left = line[..x].LastIndexOf(Line);
        int right = line[(x + 1)..].IndexOf(Line);
        return (left + 1, right < 0 ? line.Length - 1 : x + right);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void PaintRun(Color32[] pixels, int row, int l, int r, byte g, FillRule rule, Color32 white)
    {
        int n = r - l + 1;
        count += n;
        mask.AsSpan(row + l, n).Fill(g);
        var src = MemoryMarshal.Cast<Color32, uint>(reference.AsSpan(row + l, n));
        var dst = pixels.AsSpan(row + l, n);
        var dstU = MemoryMarshal.Cast<Color32, uint>(dst);
        uint whiteU = Unsafe.As<Color32, uint>(ref white);
        int i = 0;
        while (i < n)
        {
            // long stretches of white reference become one block fill
            int k = src[i..].IndexOfAnyExcept(0xFFFFFFFFu);
            if (k < 0) { dstU[i..].Fill(whiteU); break; }
            if (k > 0) { dstU.Slice(i, k).Fill(whiteU); i += k; }
            // grey edge pixels come in clusters: colour them in one go
            do
            {
                dst[i] = Paint(reference[row + l + i], rule);
                i++;
            } while (i < n && src[i] != 0xFFFFFFFFu);
        }
    }

    /// <summary>A filled span, the direction it was reached in, and its parent span.</summary>
    void Push(ref int sp, int y, int l, int r, int dir, int pl, int pr)
    {
        runs++;
        if (sp + 6 > stack.Length) Array.Resize(ref stack, stack.Length * 2);
        stack[sp] = y; stack[sp + 1] = l; stack[sp + 2] = r;
        stack[sp + 3] = dir; stack[sp + 4] = pl; stack[sp + 5] = pr;
        sp += 6;
    }
}
