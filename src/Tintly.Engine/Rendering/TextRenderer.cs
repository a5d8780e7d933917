using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using HarfBuzzSharp;
using SkiaSharp;

namespace Tintly.Engine;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// A text object: shaped by HarfBuzz with per-character font fallback, laid out in lines (wrapped at
/// the Unicode line breaks within <see cref="MaxWidth"/>), rasterised by Skia into white glyphs that <see cref="Color"/> tints.
/// The raster is kept until the text, font, size, layout or pixel density changes.
/// </summary>
public sealed class TextRenderer : Renderer
{
    string text = "";
    float fontSize = 0.5f;
    ColorF color = ColorF.Black;
    TextAlignment alignment = TextAlignment.Center;
    Vector2 anchor = new(0.5f, 0.5f);
    float? maxWidth;
    float lineSpacing = 1f;
    float? maxHeight;
    int? maxLines;
    float minShrink = 0.6f;
    FontChain? font;
    bool bold;

    [NotCopied] Image? raster;
    [NotCopied] RasterKey rasterKey;
    [NotCopied] Vector2 boxSize, boxMin, quadSize, pivot;
    [NotCopied] string[] lines = [];
    [NotCopied] float shrink = 1f;

    /// <summary>
    /// Raster density in pixels per world unit for every text; null: that of the window camera drawing
    /// the text's layer at the most pixels, else the main camera's (100 without one).
    /// </summary>
    public static float? PixelsPerUnit { get; set; }

    public string Text { get => text; set { if (text != (value ?? "")) { text = value ?? ""; ContentChanged(); } } }
    /// <summary>Height of one line in world units.</summary>
    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; ContentChanged(); } } }
    public ColorF Color { get => color; set { if (color != value) { color = value; ContentChanged(); } } }
    public TextAlignment Alignment { get => alignment; set { if (alignment != value) { alignment = value; ContentChanged(); } } }
    /// <summary>The point of the text box at the object's origin, 0..1 each (0, 0 is the bottom left).</summary>
    public Vector2 Anchor { get => anchor; set { if (anchor != value) { anchor = value; ContentChanged(); } } }
    /// <summary>Lines wrap at the Unicode line breaks to stay within this many world units; null: no wrapping.</summary>
    public float? MaxWidth { get => maxWidth; set { if (maxWidth != value) { maxWidth = value; ContentChanged(); } } }
    /// <summary>
    /// A text whose lines stand taller than this many world units, or that wraps to more than
    /// <see cref="MaxLines"/> lines, is drawn smaller, in steps down to <see cref="MinShrink"/> of its size; null: no limit.
    /// </summary>
    public float? MaxHeight { get => maxHeight; set { if (maxHeight != value) { maxHeight = value; ContentChanged(); } } }
    /// <summary>The number of lines the text shrinks to stay within (see <see cref="MaxHeight"/>); null: any.</summary>
    public int? MaxLines { get => maxLines; set { if (maxLines != value) { maxLines = value; ContentChanged(); } } }
    /// <summary>The smallest share of <see cref="FontSize"/> a text shrinks to for <see cref="MaxHeight"/> or <see cref="MaxLines"/>.</summary>
    public float MinShrink { get => minShrink; set { if (minShrink != value) { minShrink = value; ContentChanged(); } } }
    /// <summary>The share of <see cref="FontSize"/> the text is drawn at after shrinking to its room (1 when it fits).</summary>
    public float Shrink { get { Refresh(draw: false); return shrink; } }
    /// <summary>Distance between baselines, in line heights.</summary>
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; ContentChanged(); } } }
    /// <summary>The font chain; null: <see cref="FontChain.Default"/>.</summary>
    public FontChain? Font { get => font; set { if (font != value) { font = value; ContentChanged(); } } }
    public bool Bold { get => bold; set { if (bold != value) { bold = value; ContentChanged(); } } }

    /// <summary>World size of the text box: the widest line by the height of all lines (glyph overhang aside).</summary>
    public Vector2 Size { get { Refresh(draw: false); return boxSize; } }
    /// <summary>The text box in the object's own units (before its scale) about its origin: bottom-left and top-right corners.</summary>
    public (Vector2 Min, Vector2 Max) LocalBox
    {
        get
        {
            Refresh(draw: false);
            // drawn turned back about the origin: in the object's own units the box lies on the other side
            return boxMirrored
                ? (new Vector2(-boxMin.X - boxSize.X, boxMin.Y), new Vector2(-boxMin.X, boxMin.Y + boxSize.Y))
                : (boxMin, boxMin + boxSize);
        }
    }
    bool boxMirrored;

    static TextAlignment Mirrored(TextAlignment a) => a switch
    {
        TextAlignment.Left => TextAlignment.Right,
        TextAlignment.Right => TextAlignment.Left,
        _ => a,
    };
    /// <summary>The lines after wrapping.</summary>
    public IReadOnlyList<string> Lines { get { Refresh(draw: false); return lines; } }
    public int LineCount => Lines.Count;
    /// <summary>The current raster (white glyphs with alpha); null for empty text.</summary>
    public Image? Raster { get { Refresh(); return raster; } }

    readonly record struct RasterKey(string Text, FontChain? Font, float FontSize, float Density, float? MaxWidth, float LineSpacing, TextAlignment Alignment, Vector2 Anchor, bool Bold,
        float? MaxHeight = null, int? MaxLines = null, float MinShrink = 1f);

    public override bool TryGetQuad(out DrawQuad quad)
    {
        Refresh();
        if (raster == null) { quad = default; return false; }
        quad = new DrawQuad
        {
            Image = raster,
            // the mirror of a layout turns the anchor round (Refresh), never the glyphs
            World = DrawWorld(out _),
            Size = quadSize,
            Pivot = pivot,
            Tint = color,
            Tiling = Vector2.One,
            UvRect = new Vector4(0, 0, 1, 1),
        };
        return true;
    }

    float Density()
    {
        // a text is sharp at the size its own camera shows it, which need not be the main camera's
        float ppu = PixelsPerUnit ?? (sceneObject != null ? Camera.WindowPixelsPerUnitFor(sceneObject.Layer) : null) ?? Camera.Main?.PixelsPerUnit ?? 100f;
        if (!(ppu > 0) || float.IsInfinity(ppu)) ppu = 100f;
        float scale = sceneObject != null ? MathF.Abs(sceneObject.LossyScale.Y) : 1f;
        // the object's scale in quarter-octave steps (1 stays 1): a scale tween must not re-rasterise every frame
        if (scale > 0 && !float.IsInfinity(scale)) ppu *= MathF.Pow(2f, MathF.Round(MathF.Log2(scale) * 4f) / 4f);
        return Math.Clamp(ppu, 4f, 1024f);
    }

    /// <summary>Lays the text out when it changed; draws its raster only when asked (a build that measures texts draws none).</summary>
    void Refresh(bool draw = true)
    {
        // in a mirrored layout the box hangs the other way from the origin and a left-aligned text aligns right
        bool mirrored = sceneObject != null && !MirrorsWithLayout && sceneObject.InMirroredLayout;
        var key = mirrored
            ? new RasterKey(text, font, fontSize, Density(), maxWidth, lineSpacing, Mirrored(alignment), anchor with { X = 1 - anchor.X }, bold, maxHeight, maxLines, minShrink)
            : new RasterKey(text, font, fontSize, Density(), maxWidth, lineSpacing, alignment, anchor, bold, maxHeight, maxLines, minShrink);
        boxMirrored = mirrored;
        if (key != rasterKey || !(raster != null || text.Length == 0 || lines.Length > 0))
        {
            rasterKey = key;
            pending = Layout(key);
            ContentChanged();
        }
        if (draw && pending is { } job)
        {
            pending = null;
            Draw(job);
            ContentChanged();
        }
    }

    /// <summary>A laid-out text waiting for its raster.</summary>
    sealed record PendingRaster(TextLayout Layout, TextLayout.Line[] Shaped, TextAlignment Alignment, float TextW, float Advance, int Pad, int W, int H);
    [NotCopied] PendingRaster? pending;
    /// <summary>Laid out but not yet drawn (for tests).</summary>
    internal bool RasterPending => pending != null;

    /// <summary>
    /// Loads the font chains and lays out and rasterises each sample with each of them, plain and bold, on a
    /// background thread: the first texts shown then find their fonts, shapers and code ready instead of
    /// paying for them on a frame. Nothing it makes is kept but the chains' own caches.
    /// </summary>
    public static Task WarmUp(IReadOnlyList<string> samples) => Task.Factory.StartNew(() =>
    {
        try
        {
            foreach (var chain in new[] { FontChain.Default, FontChain.Heading, FontChain.Thai }.Distinct())
                foreach (bool bold in new[] { true, false })
                    foreach (var sample in samples)
                        new TextRenderer().Rasterise(new RasterKey(sample, chain, 0.5f, 100f, null, 1f, TextAlignment.Center, new Vector2(0.5f, 0.5f), bold));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // the frame's own texts load what they need and report it
            Log.Debug("Text warm-up stopped: " + e.Message);
        }
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    void Rasterise(RasterKey k)
    {
        if (Layout(k) is { } job) Draw(job);
    }

    /// <summary>Lines, box, quad size and pivot of a text; what drawing its raster needs (null for no text).</summary>
    PendingRaster? Layout(RasterKey k)
    {
        var chain = k.Font ?? FontChain.Default;
        if (k.Text.Length == 0 || !(k.FontSize > 0))
        {
            raster = null; lines = []; boxSize = boxMin = Vector2.Zero;
            return null;
        }
        float density = k.Density;
        float linePx = k.FontSize * density;
        // keep the raster within a texture's reach
        float limit = 4096f / MathF.Max(1f, linePx * Math.Max(1, k.Text.Length / 4 + 1));
        if (limit < 1f) { density *= limit; linePx = k.FontSize * density; }

        bool preShaped = TextLayout.IsShapedArabic(k.Text);
        // right-to-left texts start at the right: a left-aligned text aligns right instead
        bool rtl = preShaped || TextLayout.ReadsRightToLeft(k.Text);
        var alignment = rtl && k.Alignment == TextAlignment.Left ? TextAlignment.Right : k.Alignment;
        float? wrapPx = k.MaxWidth is { } mw && mw > 0 ? mw * density : null;
        float? heightPx = k.MaxHeight is { } mh && mh > 0 ? mh * density : null;
        int maxLines = k.MaxLines ?? int.MaxValue;
        TextLayout layout;
        string[] wrapped;
        TextLayout.Line[] shaped;
        float advance, textH;
        // a text too tall for its room shrinks in steps until it fits, at most to the smallest step
        float fullPx = linePx;
        for (float f = 1f; ; f -= 0.05f)
        {
            linePx = fullPx * f;
            layout = new TextLayout(chain, linePx, k.Bold, preShaped);
            wrapped = layout.Wrap(k.Text, wrapPx);
            shaped = wrapped.Select(layout.ShapeLine).ToArray();
            advance = linePx * k.LineSpacing;
            textH = linePx + Math.Max(0, shaped.Length - 1) * advance;
            bool fits = shaped.Length <= maxLines && !(textH > heightPx + 0.5f);
            if (fits || f - 0.05f < k.MinShrink - 0.001f) break;
        }
        float textW = shaped.Length == 0 ? 0 : shaped.Max(s => s.Width);
        int pad = (int)MathF.Ceiling(linePx * 0.15f) + 1;
        int w = Math.Clamp((int)MathF.Ceiling(textW) + 2 * pad, 1, 8192);
        int h = Math.Clamp((int)MathF.Ceiling(textH) + 2 * pad, 1, 8192);

        lines = wrapped;
        shrink = linePx / fullPx;
        quadSize = new Vector2(w / density, h / density);
        boxSize = new Vector2(textW / density, textH / density);
        // the anchor refers to the text box, not the padding around it
        float pivotX = pad + k.Anchor.X * textW;
        // a left-anchored box of a given width holds a right-to-left text against its right edge
        if (rtl && k.Alignment == TextAlignment.Left && k.Anchor.X == 0 && wrapPx is { } box) pivotX = pad + textW - box;
        pivot = new Vector2(pivotX / w, (pad + k.Anchor.Y * textH) / h);
        boxMin = new Vector2((pad - pivotX) / density, (pad - pivot.Y * h) / density);
        return new PendingRaster(layout, shaped, alignment, textW, advance, pad, w, h);
    }

    void Draw(PendingRaster job)
    {
        var (layout, shaped, alignment, textW, advance, pad, w, h) = job;
        var top = new Color32[w * h];
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var surface = SKSurface.Create(info))
        {
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            for (int i = 0; i < shaped.Length; i++)
            {
                var line = shaped[i];
                float x = pad + alignment switch
                {
                    TextAlignment.Left => 0,
                    TextAlignment.Right => textW - line.Width,
                    _ => (textW - line.Width) / 2,
                };
                float baseline = pad + i * advance + layout.AscentPx;
                layout.Draw(canvas, line, x, baseline, paint);
            }
            var handle = GCHandle.Alloc(top, GCHandleType.Pinned);
            try { surface.ReadPixels(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), handle.AddrOfPinnedObject(), w * 4, 0, 0); }
            finally { handle.Free(); }
        }

        // engine images count rows from the bottom
        // a raster the window holds alone is not read back only to be drawn over: a new one takes its place
        var img = raster != null && raster.Width == w && raster.Height == h && raster.HasCpuPixels ? raster : new Image(w, h) { Name = "text", PixelsMayLeave = true };
        var px = img.Pixels;
        for (int y = 0; y < h; y++)
        {
            // glyphs are white: keep only the coverage, so filtering at the edges never pulls in black
            int src = (h - 1 - y) * w, dst = y * w;
            for (int x = 0; x < w; x++) px[dst + x] = new Color32(255, 255, 255, top[src + x].A);
        }
        img.Apply();
        raster = img;
    }
}

/// <summary>
/// Splits a line into runs by font (first face of the chain with the glyph) and by direction (a small
/// bidi pass: strong letters, numbers, neutrals), shapes each run, and orders the runs visually.
/// Text already shaped into Arabic presentation forms in visual order is drawn as it stands, left to
/// right: a second bidi pass or joining would turn it round again.
/// </summary>
sealed class TextLayout
{
    readonly FontChain chain;
    readonly float emPx;
    readonly bool bold;
    readonly bool preShaped;
    readonly SKFont[] fonts;

    public float AscentPx { get; }

    public TextLayout(FontChain chain, float linePx, bool bold, bool visual = false)
    {
        this.chain = chain;
        this.bold = bold;
        preShaped = visual;
        using var probe = new SKFont(chain.LineFace, 100);
        var m = probe.Metrics;
        float lh = m.Descent - m.Ascent + m.Leading;
        if (!(lh > 0)) lh = 120;
        emPx = linePx * 100f / lh;
        AscentPx = -m.Ascent * emPx / 100f + m.Leading * emPx / 200f;
        fonts = chain.Typefaces.Select((f, i) => new SKFont(f, emPx * chain.Scale(i)) { Embolden = bold, Subpixel = true, Edging = SKFontEdging.Antialias }).ToArray();
    }

    /// <summary>
    /// Whether a text is Arabic already shaped and in visual order: it holds presentation forms and no
    /// Arabic letters in logical form.
    /// </summary>
    public static bool IsShapedArabic(string text)
    {
        bool forms = false;
        foreach (char c in text)
        {
            if (c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC') forms = true;
            else if (c is >= '\u0600' and <= '\u06FF' && char.IsLetter(c)) return false;
        }
        return forms;
    }

    /// <summary>Whether the first strong letter of a logical text is a right-to-left one.</summary>
    public static bool ReadsRightToLeft(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            if (!Rune.IsLetter(r)) continue;
            int c = r.Value;
            return c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF;
        }
        return false;
    }

    internal sealed record Run(int Face, bool Rtl, int Start, int Length, ushort[] Glyphs, SKPoint[] Points, uint[] Clusters, float Width);
    internal sealed record Line(string Text, IReadOnlyList<Run> Runs, float Width);

    enum Bidi : byte { L, R, EN, AN, N }

    public string[] Wrap(string text, float? maxPx)
    {
        var result = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxPx is not { } max) { result.Add(para); continue; }
            if (preShaped) { result.AddRange(WrapVisual(para, max)); continue; }
            WrapLogical(para, max, result);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Fills lines greedily at the Unicode break opportunities (<see cref="LineBreaks"/>); a stretch with
    /// none that is wider than the line breaks between grapheme clusters. Spaces at a break are dropped.
    /// </summary>
    void WrapLogical(string para, float max, List<string> result)
    {
        if (para.Length == 0) { result.Add(para); return; }
        var breaks = LineBreaks.Opportunities(para);
        int start = 0, fit = 0;
        for (int k = 0; k < breaks.Count;)
        {
            int b = breaks[k];
            if (Measure(para[start..b].TrimEnd()) <= max) { fit = b; k++; continue; }
            // the next piece does not fit: the line ends at the last break that did, and the piece is tried again
            if (fit > start) { result.Add(para[start..fit].TrimEnd()); start = fit; continue; }
            int cut = start;
            var e = StringInfo.GetTextElementEnumerator(para[start..b]);
            while (e.MoveNext())
            {
                int end = cut + e.GetTextElement().Length;
                if (cut > start && Measure(para[start..end].TrimEnd()) > max) { result.Add(para[start..cut]); start = cut; }
                cut = end;
            }
            fit = b;
            k++;
        }
        if (start < para.Length) result.Add(para[start..].TrimEnd());
    }

    float Measure(string s) => ShapeLine(s).Width;

    /// <summary>
    /// Wraps a right-to-left line in visual order: the words are taken in reading order (from the right;
    /// a stretch of Latin words reads from its own left), the lines filled, and each line put back in
    /// visual order. A word wider than the line keeps a line of its own.
    /// </summary>
    IEnumerable<string> WrapVisual(string para, float max)
    {
        var words = para.Split(' ');
        var reading = new List<(string Word, bool Ltr)>();
        for (int i = words.Length - 1; i >= 0;)
        {
            if (!IsLatinWord(words[i])) { reading.Add((words[i], false)); i--; continue; }
            int j = i;
            while (j > 0 && IsLatinWord(words[j - 1])) j--;
            for (int k = j; k <= i; k++) reading.Add((words[k], true));
            i = j - 1;
        }
        var line = new List<(string Word, bool Ltr)>();
        foreach (var w in reading)
        {
            line.Add(w);
            if (line.Count > 1 && Measure(ToVisual(line)) > max)
            {
                line.RemoveAt(line.Count - 1);
                yield return ToVisual(line);
                line.Clear();
                line.Add(w);
            }
        }
        yield return ToVisual(line);
    }

    static bool IsLatinWord(string w)
    {
        foreach (char c in w)
        {
            if (c is >= '\u0600' and <= '\u06FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC') return false;
            if (char.IsLetter(c)) return true;
        }
        return false;
    }

    static string ToVisual(List<(string Word, bool Ltr)> readingOrder)
    {
        // right-to-left words come back in reverse, a Latin stretch keeps its order
        var groups = new List<List<string>>();
        for (int i = 0; i < readingOrder.Count; i++)
        {
            if (readingOrder[i].Ltr && i > 0 && readingOrder[i - 1].Ltr) groups[^1].Add(readingOrder[i].Word);
            else groups.Add([readingOrder[i].Word]);
        }
        groups.Reverse();
        return string.Join(' ', groups.SelectMany(g => g));
    }

    public Line ShapeLine(string text)
    {
        if (text.Length == 0) return new Line(text, [], 0);
        if (preShaped) return ShapeVisual(text);
        // code points with their UTF-16 offsets, classes and faces
        var starts = new List<int>();
        var cls = new List<Bidi>();
        var faces = new List<int>();
        int prevFace = -1;
        for (int i = 0; i < text.Length;)
        {
            var r = Rune.GetRuneAt(text, i);
            var c = Classify(r, out bool neutralish);
            int face = chain.FaceFor(r.Value);
            // spaces, marks and punctuation stay in the run they sit in when its face can draw them
            if (neutralish && prevFace >= 0 && chain.FaceHas(prevFace, r.Value)) face = prevFace;
            if (c == Bidi.N && IsMark(r) && cls.Count > 0) c = cls[^1];
            starts.Add(i); cls.Add(c); faces.Add(face);
            prevFace = face;
            i += r.Utf16SequenceLength;
        }
        int n = cls.Count;
        bool baseRtl = false;
        foreach (var c in cls) { if (c == Bidi.L) break; if (c == Bidi.R) { baseRtl = true; break; } }
        int baseLevel = baseRtl ? 1 : 0;

        // numbers after right-to-left letters read as Arabic numbers, after left-to-right ones as letters
        var lastStrong = baseRtl ? Bidi.R : Bidi.L;
        for (int i = 0; i < n; i++)
        {
            if (cls[i] is Bidi.L or Bidi.R) lastStrong = cls[i];
            else if (cls[i] == Bidi.EN) cls[i] = lastStrong == Bidi.R ? Bidi.AN : Bidi.L;
        }
        var levels = new int[n];
        for (int i = 0; i < n; i++)
        {
            levels[i] = cls[i] switch
            {
                Bidi.L => baseRtl ? 2 : 0,
                Bidi.R => 1,
                Bidi.AN => 2,
                Bidi.EN => baseRtl ? 2 : 0,
                _ => -1,
            };
        }
        // neutrals take the direction around them when both sides agree, else the paragraph's
        for (int i = 0; i < n;)
        {
            if (levels[i] >= 0) { i++; continue; }
            int j = i;
            while (j < n && levels[j] < 0) j++;
            bool before = i == 0 ? baseRtl : IsRtl(cls[i - 1]);
            bool after = j == n ? baseRtl : IsRtl(cls[j]);
            int lvl = before == after ? (before ? 1 : baseRtl ? 2 : 0) : baseLevel;
            for (int k = i; k < j; k++) levels[k] = lvl;
            i = j;
        }

        // logical runs of one level and one face, shaped
        var runs = new List<Run>();
        var runLevels = new List<int>();
        for (int i = 0; i < n;)
        {
            int j = i + 1;
            while (j < n && levels[j] == levels[i] && faces[j] == faces[i]) j++;
            int start = starts[i], end = j < n ? starts[j] : text.Length;
            runs.Add(Shape(text, start, end - start, faces[i], (levels[i] & 1) == 1));
            runLevels.Add(levels[i]);
            i = j;
        }

        // visual order: reverse every stretch at or above each level, highest first
        int maxLevel = runLevels.Max();
        int lowestOdd = runLevels.Where(l => (l & 1) == 1).DefaultIfEmpty(maxLevel + 1).Min();
        var order = Enumerable.Range(0, runs.Count).ToArray();
        for (int lvl = maxLevel; lvl >= lowestOdd && lvl >= 1; lvl--)
        {
            for (int i = 0; i < order.Length;)
            {
                if (runLevels[order[i]] < lvl) { i++; continue; }
                int j = i;
                while (j < order.Length && runLevels[order[j]] >= lvl) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }
        var visual = order.Select(i => runs[i]).ToArray();
        return new Line(text, visual, visual.Sum(r => r.Width));
    }

    /// <summary>A line in visual order: runs by face only, each left to right with no script's shaping.</summary>
    Line ShapeVisual(string text)
    {
        var runs = new List<Run>();
        int runStart = 0, runFace = -1;
        for (int i = 0; i < text.Length;)
        {
            var r = Rune.GetRuneAt(text, i);
            int face = chain.FaceFor(r.Value);
            // a space stays in the run it sits in
            if (runFace >= 0 && r.Value == ' ' && chain.FaceHas(runFace, ' ')) face = runFace;
            if (face != runFace)
            {
                if (runFace >= 0) runs.Add(Shape(text, runStart, i - runStart, runFace, false, asIs: true));
                runStart = i;
                runFace = face;
            }
            i += r.Utf16SequenceLength;
        }
        runs.Add(Shape(text, runStart, text.Length - runStart, runFace, false, asIs: true));
        return new Line(text, runs, runs.Sum(r => r.Width));
    }

    Run Shape(string text, int start, int length, int face, bool rtl, bool asIs = false)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text, start, length);
        if (asIs) buffer.Script = Script.Common;
        buffer.GuessSegmentProperties();
        buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        var result = chain.Shaper(face).Shape(buffer, 0, 0, fonts[face]);
        var glyphs = result.Codepoints.Select(c => (ushort)c).ToArray();
        // clusters come back relative to the whole string
        return new Run(face, rtl, start, length, glyphs, result.Points, result.Clusters, result.Width);
    }

    public void Draw(SKCanvas canvas, Line line, float x, float baseline, SKPaint paint)
    {
        foreach (var run in line.Runs)
        {
            if (run.Glyphs.Length > 0)
            {
                using var builder = new SKTextBlobBuilder();
                var pts = new SKPoint[run.Points.Length];
                for (int i = 0; i < pts.Length; i++) pts[i] = new SKPoint(run.Points[i].X + x, run.Points[i].Y + baseline);
                builder.AddPositionedRun(run.Glyphs, fonts[run.Face], pts);
                using var blob = builder.Build();
                if (blob != null) canvas.DrawText(blob, 0, 0, paint);
            }
            x += run.Width;
        }
    }

    // numbers count as right-to-left when neutrals between them and letters are resolved
    static bool IsRtl(Bidi c) => c is Bidi.R or Bidi.AN or Bidi.EN;

    static bool IsMark(Rune r) => Rune.GetUnicodeCategory(r) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format;

    static Bidi Classify(Rune r, out bool neutralish)
    {
        int c = r.Value;
        neutralish = false;
        if (c is >= '0' and <= '9') return Bidi.EN;
        if (c is >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9) return Bidi.AN;
        var cat = Rune.GetUnicodeCategory(r);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format)
        {
            neutralish = true;
            return Bidi.N;
        }
        bool rtlBlock = c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF;
        if (rtlBlock && Rune.IsLetter(r)) return Bidi.R;
        if (Rune.IsLetter(r) || cat == UnicodeCategory.SpacingCombiningMark || Rune.IsDigit(r)) return Bidi.L;
        neutralish = true;
        return rtlBlock ? Bidi.R : Bidi.N;
    }
}
