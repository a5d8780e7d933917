using System.Numerics;
using System.Runtime.InteropServices;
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
    /// <summary>Smallest region a child's finger can aim at, in pixels of the 1024 page (a quarter of it at 512).</summary>
    public const int MinRegion = 1000;
    public const int MaxRegions = 150;
    /// <summary>Gaps up to twice this many pixels are bridged by dilating and contracting.</summary>
    public const int GapRadius = 2;
    /// <summary>Wider gaps, up to this many pixels at 1024, are bridged where a line's end points across them.</summary>
    public const int GapReach = 14;
    public const int MinDetail = -3, MaxDetail = 3;
    const float MaxInk = 0.3f;

    static float Ink(bool[] lines) => (float)MemoryMarshal.AsBytes(lines.AsSpan()).Count((byte)1) / lines.Length;

    /// <summary>Speckle: more closed bits too small for a finger than this, and the page is made with fewer lines.</summary>
    public const int MaxSpecks = 12;

    /// <summary>
    /// Makes the page. Without <paramref name="detail"/> the level suits the picture: a clean drawing is kept
    /// as drawn, a sketch or a photo gets the most lines that leave no speckle. With it, above 0 keeps more
    /// lines and below 0 fewer (a drawing then goes through the edges too, so the page changes).
    /// </summary>
    public static MadePage Make(Image source, int? detail = null)
    {
        var darkest = new float[Side * Side];
        var grey = FitGrey(source, Side, out var content, darkest);
        bool lineArt = LooksLikeLineArt(grey, content);
        int enlarged = Side / Math.Max(source.Width, source.Height);
        if (enlarged >= 2)
        {
            // a small picture's pixels would show as steps: smooth across them before the lines are found
            int r = Math.Max(1, enlarged / 3);
            grey = Blur(grey, Side, r);
            darkest = Blur(darkest, Side, r);
        }
        bool[] lines;
        int regions;
        int d = Math.Clamp(detail ?? 0, MinDetail, MaxDetail);
        if (lineArt && detail is null or 0)
        {
            // by the darkest channel: a yellow or pink crayon line is as much a line as a black one
            lines = Threshold(darkest, 0.55f);
            Hollow(lines, Side);
            regions = Finish(lines, Side, MinRegion, MaxRegions, blackenTooMany: true, out _);
            d = 0;
        }
        else
        {
            lineArt = false;
            while (true)
            {
                lines = Edges(grey, Side, d);
                Hollow(lines, Side);
                regions = Finish(lines, Side, MinRegion, MaxRegions, blackenTooMany: d <= MinDetail, out int specks);
                // a page drowned in ink is as unusable as one of specks; a chosen level stays unless it is unusable
                bool speckled = detail == null && specks > MaxSpecks;
                if ((regions <= MaxRegions && Ink(lines) <= MaxInk && !speckled) || d <= MinDetail) break;
                d--;
            }
        }
        var page = ToImage(lines, Side);
        var small = Reduce(lines, Side);
        Finish(small, SmallSide, MinRegion / 4, MaxRegions, blackenTooMany: true, out _);
        return new MadePage(page, ToImage(small, SmallSide), regions, lineArt, d);
    }

    /// <summary>
    /// A dark filled shape keeps a band of its edge as its outline and its inside becomes white, a
    /// region to colour; strokes thinner than the band are untouched.
    /// </summary>
    internal static void Hollow(bool[] lines, int side)
    {
        int band = Math.Max(2, 5 * side / Side);
        var inside = Erode(lines, side, band);
        for (int i = 0; i < lines.Length; i++) if (inside[i]) lines[i] = false;
    }

    // ---- grey and fit ----

    /// <summary>
    /// A grey copy (0 dark .. 1 light, transparency over white) of the picture fitted into a side × side
    /// square with white margins; each page pixel averages the source pixels under it. With
    /// <paramref name="darkest"/> the same is done for each pixel's darkest channel.
    /// </summary>
    internal static float[] FitGrey(Image source, int side, out RectInt content, float[]? darkest = null)
    {
        int w = source.Width, h = source.Height;
        float scale = (float)side / Math.Max(w, h);
        int cw = Math.Max(1, (int)MathF.Round(w * scale)), ch = Math.Max(1, (int)MathF.Round(h * scale));
        int ox = (side - cw) / 2, oy = (side - ch) / 2;
        content = new RectInt(ox, oy, cw, ch);
        var grey = new float[side * side];
        Array.Fill(grey, 1f);
        if (darkest != null) Array.Fill(darkest, 1f);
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
                long sum = 0, sumMin = 0;
                for (int yy = ys; yy < ye; yy++)
                {
                    int i = yy * sw;
                    for (int xx = xs; xx < xe; xx++)
                    {
                        var p = pix[i + xx];
                        // luma in 0..255*256, then over white by alpha (an opaque pixel, the common case, as it is)
                        int l = p.R * 77 + p.G * 150 + p.B * 29, least = Math.Min(p.R, Math.Min(p.G, p.B));
                        if (p.A == 255) { sum += l; sumMin += least; continue; }
                        sum += (l * p.A + 65280 * (255 - p.A)) / 255;
                        sumMin += (least * p.A + 255 * (255 - p.A)) / 255;
                    }
                }
                float n = (ye - ys) * (xe - xs);
                grey[row + x] = sum / (65280f * n);
                if (darkest != null) darkest[row + x] = sumMin / (255f * n);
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
        float high = MathF.Max(0.012f, 3.2f * mean) * MathF.Pow(1.2f, -detail), low = high * 0.45f;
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
            int o = y * side, last = side - 1;
            float sum = src[o] * (r + 1);
            for (int x = 1; x <= r; x++) sum += src[o + Math.Min(x, last)];
            // the same running sum as one loop with the indices clamped, in three stretches that need no clamping inside
            int x0 = Math.Min(r, side), x1 = Math.Max(x0, side - r - 1);
            int xx = 0;
            for (; xx < x0; xx++)
            {
                dst[o + xx] = sum * k;
                sum += src[o + Math.Min(xx + r + 1, last)] - src[o];
            }
            for (; xx < x1; xx++)
            {
                dst[o + xx] = sum * k;
                sum += src[o + xx + r + 1] - src[o + xx - r];
            }
            for (; xx < side; xx++)
            {
                dst[o + xx] = sum * k;
                sum += src[o + Math.Min(xx + r + 1, last)] - src[o + Math.Max(xx - r, 0)];
            }
        });
    }

    /// <summary>
    /// Columns a whole row at a time, so the running sums are vectors; each worker takes a wide band of
    /// columns, so no two write into the same cache line.
    /// </summary>
    static void BoxColumns(float[] src, float[] dst, int side, int r)
    {
        int lanes = Vector<float>.Count;
        var k = new Vector<float>(1f / (2 * r + 1));
        int blocks = (side + lanes - 1) / lanes;
        const int BlocksPerBand = 16;
        Parallel.For(0, (blocks + BlocksPerBand - 1) / BlocksPerBand, band =>
        {
            for (int bi = band * BlocksPerBand, be = Math.Min(blocks, bi + BlocksPerBand); bi < be; bi++)
            {
                int x = Math.Min(bi * lanes, side - lanes);
                var sum = new Vector<float>(src, x) * (r + 1);
                for (int y = 1; y <= r; y++) sum += new Vector<float>(src, Math.Min(y, side - 1) * side + x);
                for (int y = 0; y < side; y++)
                {
                    (sum * k).CopyTo(dst, y * side + x);
                    sum += new Vector<float>(src, Math.Min(y + r + 1, side - 1) * side + x) - new Vector<float>(src, Math.Max(y - r, 0) * side + x);
                }
            }
        });
    }

    // ---- morphology ----

    /// <summary>Grows the lines by a square of radius r, through running counts (linear in the pixels).</summary>
    internal static bool[] Dilate(bool[] m, int side, int r) => Square(m, side, r, grow: true);

    internal static bool[] Erode(bool[] m, int side, int r) => Square(m, side, r, grow: false);

    /// <summary>
    /// Each pixel becomes the OR (growing) or the AND (shrinking) of the square of radius r around it, the
    /// part outside the page left out (so edges stay put): rows, then columns, a vector of bytes at a time.
    /// </summary>
    static bool[] Square(bool[] m, int side, int r, bool grow)
    {
        var rows = new bool[m.Length];
        var result = new bool[m.Length];
        Parallel.For(0, side, y => SquareRow(m, rows, y * side, side, r, grow));
        Parallel.For(0, side, y => SquareColumn(rows, result, y, side, r, grow));
        return result;
    }

    static void SquareRow(bool[] src, bool[] dst, int o, int side, int r, bool grow)
    {
        var s = MemoryMarshal.AsBytes(src.AsSpan(o, side));
        var d = MemoryMarshal.AsBytes(dst.AsSpan(o, side));
        int lanes = Vector<byte>.Count, x = 0;
        // where the whole window lies inside the row, whole vectors at a time
        if (side >= 2 * r + lanes)
            for (x = r; x + lanes <= side - r; x += lanes)
            {
                var acc = new Vector<byte>(s[(x - r)..]);
                for (int k = -r + 1; k <= r; k++)
                    acc = grow ? acc | new Vector<byte>(s[(x + k)..]) : acc & new Vector<byte>(s[(x + k)..]);
                acc.CopyTo(d[x..]);
            }
        int vectorEnd = x;
        for (x = 0; x < side; x++)
        {
            if (x >= r && x < vectorEnd) { x = vectorEnd - 1; continue; }
            d[x] = Window(s, x - r, x + r, side, grow);
        }
    }

    static byte Window(ReadOnlySpan<byte> s, int from, int to, int side, bool grow)
    {
        from = Math.Max(from, 0);
        to = Math.Min(to, side - 1);
        byte acc = s[from];
        for (int i = from + 1; i <= to; i++) acc = grow ? (byte)(acc | s[i]) : (byte)(acc & s[i]);
        return acc;
    }

    static void SquareColumn(bool[] src, bool[] dst, int y, int side, int r, bool grow)
    {
        int y0 = Math.Max(0, y - r), y1 = Math.Min(side - 1, y + r);
        var all = MemoryMarshal.AsBytes(src.AsSpan());
        var d = MemoryMarshal.AsBytes(dst.AsSpan(y * side, side));
        int lanes = Vector<byte>.Count, x = 0;
        for (; x + lanes <= side; x += lanes)
        {
            var acc = new Vector<byte>(all[(y0 * side + x)..]);
            for (int yy = y0 + 1; yy <= y1; yy++)
                acc = grow ? acc | new Vector<byte>(all[(yy * side + x)..]) : acc & new Vector<byte>(all[(yy * side + x)..]);
            acc.CopyTo(d[x..]);
        }
        for (; x < side; x++)
        {
            byte acc = all[y0 * side + x];
            for (int yy = y0 + 1; yy <= y1; yy++) acc = grow ? (byte)(acc | all[yy * side + x]) : (byte)(acc & all[yy * side + x]);
            d[x] = acc;
        }
    }

    /// <summary>Dilate then contract: ends of a line a few pixels apart join, the lines keep their width.</summary>
    internal static void CloseGaps(bool[] lines, int side, int r)
    {
        var closed = Erode(Dilate(lines, side, r), side, r);
        var to = MemoryMarshal.AsBytes(lines.AsSpan());
        var from = MemoryMarshal.AsBytes(closed.AsSpan());
        int lanes = Vector<byte>.Count, i = 0;
        for (; i + lanes <= to.Length; i += lanes) (new Vector<byte>(to[i..]) | new Vector<byte>(from[i..])).CopyTo(to[i..]);
        for (; i < to.Length; i++) to[i] |= from[i];
    }

    // ---- line ends ----

    static readonly (int Dx, int Dy)[] Around = [(0, 1), (1, 1), (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0), (-1, 1)];

    /// <summary>
    /// Closes gaps too wide for <see cref="CloseGaps"/> the way a painter would: each line that stops in
    /// the open is followed a little way back to find where it points, and carried on in that direction
    /// (or a little to either side) until it meets a line within <paramref name="reach"/> pixels. Two ends
    /// pointing at each other but passing side by side are joined. Closed outlines have no ends and stay
    /// exactly as they are.
    /// </summary>
    internal static void ExtendLineEnds(bool[] lines, int side, int reach)
    {
        if (reach < 2) return;
        // a skeleton shows where lines end; blobs thicker than this stay thick and end nowhere
        var skeleton = Thin(lines, side, maxPasses: Math.Max(4, reach));
        int back = Math.Max(4, reach * 2 / 3), shortest = Math.Max(3, reach / 3);
        // far enough back to tell the bend of a long outline
        int far = reach * 12;
        var ends = new List<(int X, int Y, float Dx, float Dy)>();
        var curves = new List<Curve?>();
        // the stretch of skeleton each end was followed along: its own line, never a line to meet
        var behind = new List<int[]>();
        var path = new List<int>();
        var next = new List<int>(3);
        var seen = new HashSet<int>();
        for (int y = 1; y + 1 < side; y++)
            for (int x = 1; x + 1 < side; x++)
            {
                int i = y * side + x;
                if (!skeleton[i] || Neighbours(skeleton, side, x, y) != 1) continue;
                // follow the line back from its end; a spur of a corner or a speck is too short to point anywhere
                path.Clear();
                path.Add(i);
                seen.Clear();
                seen.Add(i);
                int cur = i;
                while (path.Count <= far)
                {
                    int cx = cur % side, cy = cur / side;
                    next.Clear();
                    foreach (var (dx, dy) in Around)
                    {
                        int nx = cx + dx, ny = cy + dy;
                        if ((uint)nx >= (uint)side || (uint)ny >= (uint)side) continue;
                        int q = ny * side + nx;
                        if (skeleton[q] && !seen.Contains(q)) next.Add(q);
                    }
                    if (next.Count == 0) break;
                    // two or three side by side are one line stepping round a corner; apart, a fork
                    bool oneLine = true;
                    foreach (int q in next)
                        if (Math.Abs(q % side - next[0] % side) > 1 || Math.Abs(q / side - next[0] / side) > 1) oneLine = false;
                    if (!oneLine) break;
                    foreach (int q in next) seen.Add(q);
                    // on along the line: the step that leaves the most of it behind
                    cur = next.OrderByDescending(q => Math.Abs(q % side - x) + Math.Abs(q / side - y)).First();
                    path.Add(cur);
                }
                if (path.Count < shortest) continue;
                int tail = path[Math.Min(back, path.Count - 1)];
                float ddx = x - tail % side, ddy = y - tail / side, len = MathF.Sqrt(ddx * ddx + ddy * ddy);
                if (len < 1) continue;
                ends.Add((x, y, ddx / len, ddy / len));
                behind.Add(path.ToArray());
                // the longest stretch from the end that follows one curve (a line may turn a corner further back)
                Curve? curve = null;
                for (int n = path.Count; n >= far / 3 && curve == null; n = n * 3 / 4) curve = Curve.Fit(path, n, side, ddx / len, ddy / len);
                curves.Add(curve);
            }
        if (ends.Count == 0) return;
        // crumbs a fading edge leaves beyond its end are no line to stop at
        var solid = SolidLines(lines, side, minArea: Math.Max(8, 3 * reach));

        var bridges = new List<(int X0, int Y0, int X1, int Y1)>();
        var joined = new bool[ends.Count];
        for (int k = 0; k < ends.Count; k++)
        {
            var e = ends[k];
            // straight on first; a line bending as it fades gets a little room either way
            float best = float.MaxValue;
            (int X, int Y) hit = default;
            foreach (float turn in (ReadOnlySpan<float>)[0f, 0.17f, -0.17f, 0.35f, -0.35f])
            {
                float c = MathF.Cos(turn), s = MathF.Sin(turn);
                float dx = e.Dx * c - e.Dy * s, dy = e.Dx * s + e.Dy * c;
                if (Cast(solid, side, e.X, e.Y, dx, dy, reach, out var at, out float dist) && dist * (1 + MathF.Abs(turn)) < best
                    // a ray slipping out of its own stroke's rounded end and back in is no gap
                    && dist >= 1.5f && !Near(behind[k], side, at.X, at.Y, 5))
                {
                    best = dist * (1 + MathF.Abs(turn));
                    hit = at;
                }
            }
            if (best < float.MaxValue) { bridges.Add((e.X, e.Y, hit.X, hit.Y)); joined[k] = true; }
        }
        // ends that face each other but whose lines run past one another
        for (int a = 0; a < ends.Count; a++)
        {
            if (joined[a]) continue;
            var e = ends[a];
            int bestB = -1;
            float bestD = reach * reach + 1;
            for (int b = 0; b < ends.Count; b++)
            {
                if (b == a) continue;
                var f = ends[b];
                float vx = f.X - e.X, vy = f.Y - e.Y, d2 = vx * vx + vy * vy;
                if (d2 >= bestD || d2 < 1) continue;
                float d = MathF.Sqrt(d2);
                // each points roughly at the other
                if ((vx * e.Dx + vy * e.Dy) / d < 0.7f || -(vx * f.Dx + vy * f.Dy) / d < 0.7f) continue;
                bestB = b;
                bestD = d2;
            }
            if (bestB < 0) continue;
            bridges.Add((e.X, e.Y, ends[bestB].X, ends[bestB].Y));
            joined[a] = joined[bestB] = true;
        }
        foreach (var (x0, y0, x1, y1) in bridges) DrawBridge(lines, side, x0, y0, x1, y1);
        JoinAlongCurves(lines, side, ends, curves, joined, reach * 24);
    }

    /// <summary>
    /// Where a soft edge fades out for a long stretch (a dark ball's rim on a dark table), the two ends it
    /// leaves lie on one smooth outline: each on the curve the other's line was following. Those are
    /// joined along that curve, up to <paramref name="longest"/> pixels apart.
    /// </summary>
    static void JoinAlongCurves(bool[] lines, int side, List<(int X, int Y, float Dx, float Dy)> ends, List<Curve?> curves, bool[] joined, float longest)
    {
        for (int a = 0; a < ends.Count; a++)
        {
            if (joined[a] || curves[a] is not { } ca) continue;
            int bestB = -1;
            float bestLength = longest;
            for (int b = 0; b < ends.Count; b++)
            {
                if (b == a || joined[b] || curves[b] is not { } cb) continue;
                var (bx, by) = (ends[b].X, ends[b].Y);
                float d = MathF.Sqrt((bx - ends[a].X) * (bx - ends[a].X) + (by - ends[a].Y) * (by - ends[a].Y));
                if (d < 1 || d > longest) continue;
                // each end on the other's curve, ahead of it, by the shorter way round
                float tolerance = 3 + 0.1f * d;
                float la = ca.Ahead(bx, by, tolerance), lb = cb.Ahead(ends[a].X, ends[a].Y, tolerance);
                // no longer than the lines it carries on: two short strokes say little about a big curve
                if (la < 0 || lb < 0 || la >= bestLength || !ca.Agrees(cb) || la > 2 * Math.Min(ca.Followed, cb.Followed)) continue;
                bestB = b;
                bestLength = la;
            }
            if (bestB < 0) continue;
            joined[a] = joined[bestB] = true;
            // along a's curve, bending over to meet b exactly
            int steps = Math.Max(2, (int)bestLength);
            var (ex, ey) = (ends[bestB].X, ends[bestB].Y);
            var (sx, sy) = ca.At(bestLength);
            float px = ends[a].X, py = ends[a].Y;
            for (int k = 1; k <= steps; k++)
            {
                float t = (float)k / steps;
                var (cx, cy) = ca.At(bestLength * t);
                // the curve's miss at b, shared out along the way
                float qx = cx + (ex - sx) * t, qy = cy + (ey - sy) * t;
                // as heavy as the outline it carries on
                DrawBridge(lines, side, (int)MathF.Round(px), (int)MathF.Round(py), (int)MathF.Round(qx), (int)MathF.Round(qy), Math.Max(1, 2 * side / Side));
                (px, py) = (qx, qy);
            }
        }
    }

    /// <summary>The circle (or straight line) a line's last stretch follows, leaving from its end.</summary>
    sealed class Curve
    {
        float x0, y0, dx, dy;
        /// <summary>How many pixels of the line the curve was fitted to.</summary>
        public int Followed { get; private init; }
        // a circle about (cx, cy) of radius r, turning anticlockwise when turn is 1; straight when r is 0
        float cx, cy, r, turn;

        /// <summary>A least-squares circle through the path's pixels (x² + y² + Dx + Ey + F = 0); straight when it barely bends.</summary>
        public static Curve? Fit(List<int> path, int n, int side, float dx, float dy)
        {
            var c = new Curve { x0 = path[0] % side, y0 = path[0] / side, dx = dx, dy = dy, Followed = n };
            double sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0, sz = 0, sxz = 0, syz = 0;
            for (int k = 0; k < n; k++)
            {
                int p = path[k];
                // about the end, so the sums stay small
                double x = p % side - c.x0, y = p / side - c.y0, z = x * x + y * y;
                sx += x; sy += y; sxx += x * x; syy += y * y; sxy += x * y; sz += z; sxz += x * z; syz += y * z;
            }
            // normal equations for D, E, F
            double[,] m = { { sxx, sxy, sx }, { sxy, syy, sy }, { sx, sy, n } };
            double[] v = { -sxz, -syz, -sz };
            if (!Solve(m, v, out var sol)) return c;
            double ccx = -sol[0] / 2, ccy = -sol[1] / 2, rr = Math.Sqrt(Math.Max(0, ccx * ccx + ccy * ccy - sol[2]));
            // a bend this gentle is a straight line as far as the page can tell
            if (!(rr > 1) || rr > 20 * n) return c;
            // a wobbly stroke follows no circle: its ends say nothing about where it would go
            double err = 0;
            for (int k = 0; k < n; k++)
            {
                int p = path[k];
                double x = p % side - c.x0 - ccx, y = p / side - c.y0 - ccy, e = Math.Sqrt(x * x + y * y) - rr;
                err += e * e;
            }
            if (err / n > 2.25) return null;
            c.cx = (float)ccx + c.x0; c.cy = (float)ccy + c.y0; c.r = (float)rr;
            // which way round the end moves: the cross product of radius and heading
            c.turn = (c.x0 - c.cx) * dy - (c.y0 - c.cy) * dx >= 0 ? 1 : -1;
            return c;
        }

        static bool Solve(double[,] m, double[] v, out double[] x)
        {
            x = new double[3];
            double det(double[,] a) => a[0, 0] * (a[1, 1] * a[2, 2] - a[1, 2] * a[2, 1]) - a[0, 1] * (a[1, 0] * a[2, 2] - a[1, 2] * a[2, 0]) + a[0, 2] * (a[1, 0] * a[2, 1] - a[1, 1] * a[2, 0]);
            double d = det(m);
            if (Math.Abs(d) < 1e-9) return false;
            for (int k = 0; k < 3; k++)
            {
                var mk = (double[,])m.Clone();
                for (int row = 0; row < 3; row++) mk[row, k] = v[row];
                x[k] = det(mk) / d;
            }
            return true;
        }

        /// <summary>Both the same circle (or both straight): two ends of one outline, not two lines that happen to point alike.</summary>
        public bool Agrees(Curve o)
        {
            if (r == 0 || o.r == 0) return r == o.r;
            float big = MathF.Max(r, o.r);
            return MathF.Abs(r - o.r) <= 0.25f * big && MathF.Sqrt((cx - o.cx) * (cx - o.cx) + (cy - o.cy) * (cy - o.cy)) <= 0.25f * big;
        }

        /// <summary>The point this far along the way on from the end.</summary>
        public (float X, float Y) At(float length)
        {
            if (r == 0) return (x0 + dx * length, y0 + dy * length);
            float a = MathF.Atan2(y0 - cy, x0 - cx) + turn * length / r;
            return (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }

        /// <summary>How far along the way on (x, y) lies, within <paramref name="tolerance"/> of it; -1 when off it or behind.</summary>
        public float Ahead(float x, float y, float tolerance)
        {
            if (r == 0)
            {
                float t = (x - x0) * dx + (y - y0) * dy, off = MathF.Abs((x - x0) * dy - (y - y0) * dx);
                return t > 0 && off <= tolerance ? t : -1;
            }
            float dist = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            if (MathF.Abs(dist - r) > tolerance) return -1;
            float from = MathF.Atan2(y0 - cy, x0 - cx), to = MathF.Atan2(y - cy, x - cx);
            float angle = turn * (to - from);
            while (angle < 0) angle += MathF.Tau;
            while (angle >= MathF.Tau) angle -= MathF.Tau;
            // the short way round only: more than half a turn is another part of the picture
            return angle <= MathF.PI ? angle * r : -1;
        }
    }

    static bool Near(int[] path, int side, int x, int y, int d)
    {
        foreach (int p in path)
            if (Math.Abs(p % side - x) <= d && Math.Abs(p / side - y) <= d) return true;
        return false;
    }

    /// <summary>The line pixels of pieces of at least <paramref name="minArea"/> pixels.</summary>
    static bool[] SolidLines(bool[] lines, int side, int minArea)
    {
        var solid = new bool[lines.Length];
        var done = new bool[lines.Length];
        var piece = new List<int>();
        var stack = new Stack<int>();
        for (int s = 0; s < lines.Length; s++)
        {
            if (!lines[s] || done[s]) continue;
            piece.Clear();
            done[s] = true;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int p = stack.Pop(), x = p % side, y = p / side;
                piece.Add(p);
                foreach (var (dx, dy) in Around)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((uint)nx >= (uint)side || (uint)ny >= (uint)side) continue;
                    int q = ny * side + nx;
                    if (lines[q] && !done[q]) { done[q] = true; stack.Push(q); }
                }
            }
            if (piece.Count >= minArea) foreach (int p in piece) solid[p] = true;
        }
        return solid;
    }

    static int Neighbours(bool[] m, int side, int x, int y)
    {
        int n = 0;
        foreach (var (dx, dy) in Around)
            if (m[(y + dy) * side + x + dx]) n++;
        return n;
    }

    /// <summary>
    /// From a line's end along (dx, dy): out of its own stroke, across the open, to the first line pixel
    /// within <paramref name="reach"/>; false when the way leaves the page or meets nothing.
    /// </summary>
    static bool Cast(bool[] lines, int side, int x, int y, float dx, float dy, int reach, out (int X, int Y) at, out float dist)
    {
        at = default;
        dist = 0;
        bool open = false;
        float gapStart = 0;
        // the stroke's own end cap is at most as thick as the widest line
        for (float t = 1; t <= reach + 8; t += 0.5f)
        {
            int px = (int)MathF.Round(x + dx * t), py = (int)MathF.Round(y + dy * t);
            if ((uint)px >= (uint)side || (uint)py >= (uint)side) return false;
            bool line = lines[py * side + px];
            if (!open)
            {
                if (!line) { open = true; gapStart = t; }
                else if (t > 8) return false;
                continue;
            }
            if (!line)
            {
                if (t - gapStart > reach) return false;
                continue;
            }
            at = (px, py);
            dist = t - gapStart;
            return true;
        }
        return false;
    }

    /// <summary>A bridge 2r + 1 pixels wide; three is the thinnest line the fill cannot cross.</summary>
    static void DrawBridge(bool[] lines, int side, int x0, int y0, int x1, int y1, int r = 1)
    {
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int s = 0; s <= steps; s++)
        {
            float t = steps == 0 ? 0 : (float)s / steps;
            int cx = (int)MathF.Round(x0 + (x1 - x0) * t), cy = (int)MathF.Round(y0 + (y1 - y0) * t);
            for (int yy = cy - r; yy <= cy + r; yy++)
                for (int xx = cx - r; xx <= cx + r; xx++)
                    if ((uint)xx < (uint)side && (uint)yy < (uint)side) lines[yy * side + xx] = true;
        }
    }

    /// <summary>
    /// Zhang–Suen thinning of the line pixels, at most <paramref name="maxPasses"/> passes; works on the
    /// list of pixels still standing, so a page of thin lines costs little.
    /// </summary>
    internal static bool[] Thin(bool[] lines, int side, int maxPasses)
    {
        var m = (bool[])lines.Clone();
        // the page's edge rows never count as skeleton: their neighbourhoods would leave the page
        for (int x = 0; x < side; x++) { m[x] = false; m[(side - 1) * side + x] = false; }
        for (int y = 0; y < side; y++) { m[y * side] = false; m[y * side + side - 1] = false; }
        var live = new List<int>();
        for (int i = 0; i < m.Length; i++) if (m[i]) live.Add(i);
        var drop = new List<int>();
        Span<bool> p = stackalloc bool[8];
        for (int pass = 0; pass < maxPasses; pass++)
        {
            bool changed = false;
            for (int sub = 0; sub < 2; sub++)
            {
                drop.Clear();
                foreach (int i in live)
                {
                    // P2..P9 clockwise from the pixel above (rows count from the bottom: above is +side)
                    p[0] = m[i + side]; p[1] = m[i + side + 1]; p[2] = m[i + 1]; p[3] = m[i - side + 1];
                    p[4] = m[i - side]; p[5] = m[i - side - 1]; p[6] = m[i - 1]; p[7] = m[i + side - 1];
                    int b = 0, a = 0;
                    for (int k = 0; k < 8; k++)
                    {
                        if (p[k]) b++;
                        if (!p[k] && p[(k + 1) & 7]) a++;
                    }
                    if (b < 2 || b > 6 || a != 1) continue;
                    bool keep = sub == 0
                        ? (p[0] && p[2] && p[4]) || (p[2] && p[4] && p[6])
                        : (p[0] && p[2] && p[6]) || (p[0] && p[4] && p[6]);
                    if (!keep) drop.Add(i);
                }
                foreach (int i in drop) m[i] = false;
                changed |= drop.Count > 0;
            }
            if (!changed) break;
            live.RemoveAll(i => !m[i]);
        }
        return m;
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
    /// Closes gaps, joins corners and merges each region under <paramref name="minRegion"/> into the
    /// neighbour it shares the longest border with (or into the lines when it has none); with
    /// <paramref name="blackenTooMany"/> the smallest regions go into the lines until at most
    /// <paramref name="maxRegions"/> remain. Returns the number of regions left; <paramref name="specks"/>
    /// is how many too small there were.
    /// </summary>
    internal static int Finish(bool[] lines, int side, int minRegion, int maxRegions, bool blackenTooMany, out int specks)
    {
        CloseGaps(lines, side, GapRadius * side / Side);
        ExtendLineEnds(lines, side, GapReach * side / Side);
        JoinCorners(lines, side);
        var (labels, areas) = Label(lines, side);
        specks = areas.Skip(1).Count(a => a < minRegion);
        if (specks > 0)
        {
            MergeSmall(lines, side, labels, areas, minRegion);
            (labels, areas) = Label(lines, side);
        }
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

    /// <summary>
    /// Smallest first, each region under <paramref name="minRegion"/> looks through the lines around it
    /// (a few pixels deep) for the regions beyond, and the one met along the most pixels takes it: the
    /// line between them goes, except where it also bounds a third region. A bit with nothing beyond its
    /// line becomes line.
    /// </summary>
    static void MergeSmall(bool[] lines, int side, int[] labels, List<int> areas, int minRegion)
    {
        int n = areas.Count, reach = Math.Max(3, 8 * side / Side);
        var parent = new int[n];
        for (int i = 0; i < n; i++) parent[i] = i;
        int Find(int a) { while (parent[a] != a) { parent[a] = parent[parent[a]]; a = parent[a]; } return a; }
        var area = areas.ToArray();
        var pixels = new List<int>?[n];
        for (int i = 0; i < labels.Length; i++)
        {
            int l = labels[i];
            if (l > 0 && area[l] < minRegion) (pixels[l] ??= new List<int>()).Add(i);
        }
        var order = Enumerable.Range(1, n - 1).Where(l => area[l] < minRegion).OrderBy(l => area[l]).ToArray();
        var depth = new int[lines.Length];
        var stamp = new int[lines.Length];
        int mark = 0;
        var queue = new Queue<int>();
        var visited = new List<int>();
        var border = new Dictionary<int, int>();
        foreach (int s0 in order)
        {
            int r = Find(s0);
            if (r != s0 || area[r] >= minRegion || pixels[r] == null) continue;
            mark++;
            queue.Clear(); visited.Clear(); border.Clear();
            foreach (int p in pixels[r]!)
            {
                int x = p % side, y = p / side;
                foreach (var (dx, dy) in Around)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((uint)nx >= (uint)side || (uint)ny >= (uint)side) continue;
                    int q = ny * side + nx;
                    if (lines[q] && stamp[q] != mark) { stamp[q] = mark; depth[q] = 1; queue.Enqueue(q); visited.Add(q); }
                }
            }
            while (queue.Count > 0)
            {
                int p = queue.Dequeue(), x = p % side, y = p / side;
                foreach (var (dx, dy) in Around)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((uint)nx >= (uint)side || (uint)ny >= (uint)side) continue;
                    int q = ny * side + nx;
                    if (!lines[q])
                    {
                        int t = Find(labels[q]);
                        if (t != r) border[t] = border.GetValueOrDefault(t) + 1;
                    }
                    else if (stamp[q] != mark && depth[p] < reach) { stamp[q] = mark; depth[q] = depth[p] + 1; queue.Enqueue(q); visited.Add(q); }
                }
            }
            if (border.Count == 0)
            {
                foreach (int p in pixels[r]!) { lines[p] = true; labels[p] = 0; }
                area[r] = 0;
                continue;
            }
            int into = border.MaxBy(kv => kv.Value).Key;
            // only the line between the two goes: pixels on the shortest ways across it
            var fromInto = new Dictionary<int, int>();
            queue.Clear();
            foreach (int p in visited)
            {
                int x = p % side, y = p / side;
                foreach (var (dx, dy) in Around)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((uint)nx >= (uint)side || (uint)ny >= (uint)side) continue;
                    int q = ny * side + nx;
                    if (!lines[q] && Find(labels[q]) == into) { fromInto[p] = 1; queue.Enqueue(p); break; }
                }
            }
            while (queue.Count > 0)
            {
                int p = queue.Dequeue(), x = p % side, y = p / side;
                foreach (var (dx, dy) in Around)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((uint)nx >= (uint)side || (uint)ny >= (uint)side) continue;
                    int q = ny * side + nx;
                    if (lines[q] && stamp[q] == mark && !fromInto.ContainsKey(q)) { fromInto[q] = fromInto[p] + 1; queue.Enqueue(q); }
                }
            }
            int across = int.MaxValue;
            foreach (var (p, dt) in fromInto) across = Math.Min(across, depth[p] + dt);
            var opened = new List<int>();
            foreach (int p in visited)
            {
                if (!fromInto.TryGetValue(p, out int dt) || depth[p] + dt > across + 2) continue;
                // the line stays where a third region is within two pixels: the joined region stays apart from it
                int x = p % side, y = p / side;
                bool third = false;
                for (int yy = Math.Max(0, y - 2); yy <= Math.Min(side - 1, y + 2) && !third; yy++)
                    for (int xx = Math.Max(0, x - 2); xx <= Math.Min(side - 1, x + 2); xx++)
                    {
                        int q = yy * side + xx;
                        if (lines[q]) continue;
                        int t = Find(labels[q]);
                        if (t != r && t != into) { third = true; break; }
                    }
                if (!third) opened.Add(p);
            }
            foreach (int p in opened) { lines[p] = false; labels[p] = into; }
            parent[r] = into;
            area[into] += area[r] + opened.Count;
            if (pixels[into] != null || area[into] < minRegion)
            {
                var list = pixels[into] ??= new List<int>();
                list.AddRange(pixels[r]!);
                list.AddRange(opened);
            }
            pixels[r] = null;
        }
    }

    /// <summary>
    /// Regions of non-line pixels, joined through corners as the fill joins them; label 0 is the lines.
    /// Regions are numbered in the order of their first pixel. Works on runs of a row: a run joins every run
    /// of the row before that it touches, side by side or at a corner.
    /// </summary>
    internal static (int[] Labels, List<int> Areas) Label(bool[] lines, int side)
    {
        var labels = new int[lines.Length];
        var areas = new List<int> { 0 };
        var bytes = MemoryMarshal.AsBytes(lines.AsSpan());
        var runStart = new List<int>();
        var runEnd = new List<int>();
        var rowFirst = new int[side + 1];
        var parent = new List<int>();
        int Find(int a)
        {
            while (parent[a] != a) { parent[a] = parent[parent[a]]; a = parent[a]; }
            return a;
        }
        for (int y = 0; y < side; y++)
        {
            rowFirst[y] = runStart.Count;
            var row = bytes.Slice(y * side, side);
            int x = 0;
            while (x < side)
            {
                int free = row[x..].IndexOf((byte)0);
                if (free < 0) break;
                int start = x + free;
                int line = row[start..].IndexOf((byte)1);
                int end = line < 0 ? side : start + line;
                runStart.Add(start);
                runEnd.Add(end);
                parent.Add(parent.Count);
                x = end;
            }
            if (y == 0) continue;
            // runs of the row before that reach within one pixel (corners count)
            int j = rowFirst[y - 1], jEnd = rowFirst[y];
            for (int k = rowFirst[y]; k < runStart.Count; k++)
            {
                while (j < jEnd && runEnd[j] < runStart[k]) j++;
                for (int t = j; t < jEnd && runStart[t] <= runEnd[k]; t++)
                {
                    int a = Find(k), b = Find(t);
                    if (a != b) { if (a < b) parent[b] = a; else parent[a] = b; }
                }
            }
        }
        rowFirst[side] = runStart.Count;
        // a region's number comes from its first run in row order, which holds its first pixel
        var id = new int[parent.Count];
        for (int y = 0; y < side; y++)
            for (int k = rowFirst[y]; k < rowFirst[y + 1]; k++)
            {
                int root = Find(k);
                if (id[root] == 0) { id[root] = areas.Count; areas.Add(0); }
                int n = id[root], len = runEnd[k] - runStart[k];
                labels.AsSpan(y * side + runStart[k], len).Fill(n);
                areas[n] += len;
            }
        return (labels, areas);
    }

    // ---- output ----

    /// <summary>Half size: a pixel is a line where any of its four is, so no line breaks.</summary>
    internal static bool[] Reduce(bool[] lines, int side)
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

    internal static Image ToImage(bool[] lines, int side)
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
