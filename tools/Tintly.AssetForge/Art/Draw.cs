/*
 * Supplies colours, paints, paths and bitmaps to the art generators, and combines them into
 * stickers, text and contact sheets. Shape methods return finished paths that callers pass to
 * Shape, Shadowed or a canvas of their own. Drawing happens inside Render, which hands back a
 * bitmap that the caller must dispose, and Save writes it as PNG. Stickerize and Sheet are built
 * on Render too. The one thing kept between calls is the typeface cached by Face, which the text
 * methods share.
 */
using SkiaSharp;

namespace Tintly.AssetForge.Art;

// Shared drawing helpers for the interface and painting art. Everything is vector drawing with
// anti-aliasing; no clock and no unseeded randomness, so output is byte-identical run to run.
static class Draw
{
    public const string FontFile = "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf";
    static SKTypeface? _face;

    // Comfortaa Bold (Debian fonts-comfortaa, SIL OFL 1.1): the rounded lettering of logo and titles.
    public static SKTypeface Face
    {
        // Loaded on first use and then shared by each SKFont made here, so callers must not
        // dispose it. A missing file throws rather than falling back to another font, whose letter
        // shapes and widths would change the pictures.
        get
        {
            if (_face != null) return _face;
            if (!File.Exists(FontFile))
                throw new FileNotFoundException("rounded title font missing: apt-get install fonts-comfortaa", FontFile);
            _face = SKTypeface.FromFile(FontFile) ?? throw new InvalidDataException("cannot load " + FontFile);
            return _face;
        }
    }

    /// <summary>
    /// Takes 0xRRGGBB; the byte casts keep the low eight bits of each shift, so 0xFF4F7B becomes
    /// 255, 79, 123. Opacity comes from the second argument and bits above the red byte are
    /// ignored.
    /// </summary>
    public static SKColor C(uint rgb, byte a = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>
    /// Scales the channels and drops the fraction: 255 at 0.75 gives 191. Keep k between 0 and 1,
    /// or the result can leave the byte range.
    /// </summary>
    public static SKColor Darker(SKColor c, float k = 0.75f) =>
        new((byte)(c.Red * k), (byte)(c.Green * k), (byte)(c.Blue * k), c.Alpha);

    /// <summary>
    /// Moves each channel the fraction k of its distance to white: 100 at 0.5 gives 177, while 255
    /// stays as it is.
    /// </summary>
    public static SKColor Lighter(SKColor c, float k = 0.5f) =>
        new((byte)(c.Red + (255 - c.Red) * k), (byte)(c.Green + (255 - c.Green) * k), (byte)(c.Blue + (255 - c.Blue) * k), c.Alpha);

    public static SKColor WithA(SKColor c, byte a) => new(c.Red, c.Green, c.Blue, a);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// A stroke is centred on its path, so half of w falls outside the shape. Round caps and joins
    /// keep star tips and letter corners from growing spikes.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Blur(SKColor c, float sigma) => new()
    {
        Color = c, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    public static SKBitmap NewBitmap(int w, int h) =>
        new(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));

    public static SKBitmap Render(int w, int h, Action<SKCanvas> draw)
    {
        // The bitmap outlives the canvas and belongs to the caller. The callback has finished by
        // the time this returns, so it may use objects the caller disposes afterwards.
        var bmp = NewBitmap(w, h);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        return bmp;
    }

    public static void Save(SKBitmap bmp, string path)
    {
        // Creates missing folders, so the path must have a folder part; an existing file is
        // overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    // ---------- shapes ----------

    // Paths are put together in a builder and handed out finished.
    public static SKPath NewPath(Action<SKPathBuilder> build)
    {
        using var b = new SKPathBuilder();
        build(b);
        // Detach passes the finished path out of the builder, so disposing the builder does not
        // affect it.
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r) => NewPath(p => p.AddCircle(cx, cy, r));

    public static SKPath RRect(float x, float y, float w, float h, float r) =>
        NewPath(p => p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r));

    public static SKPath Star(float cx, float cy, float ro, float ri, int n = 5, float rotDeg = -90, float round = 0)
    {
        using var b = new SKPathBuilder();
        for (int i = 0; i < n * 2; i++)
        {
            // Even corners use the outer radius and odd ones the inner, 180/n degrees apart. With
            // centre (100, 100), radii 50 and 20 and n = 5, the first two corners are (100, 50)
            // and about (111.8, 83.8).
            float r = i % 2 == 0 ? ro : ri;
            double a = (rotDeg + i * 180.0 / n) * Math.PI / 180;
            float x = cx + r * (float)Math.Cos(a), y = cy + r * (float)Math.Sin(a);
            if (i == 0) b.MoveTo(x, y); else b.LineTo(x, y);
        }
        b.Close();
        var p = b.Detach();
        // Rounding cuts the tips back, so a rounded star reaches a little less than ro from its
        // centre.
        return round > 0 ? Rounded(p, round) : p;
    }

    public static SKPath Polygon(float cx, float cy, float r, int n, float rotDeg = -90, float round = 0)
    {
        using var b = new SKPathBuilder();
        for (int i = 0; i < n; i++)
        {
            // Corners are 360/n degrees apart starting at the top, so n = 4 with the default
            // rotation gives a square standing on its corner.
            double a = (rotDeg + i * 360.0 / n) * Math.PI / 180;
            float x = cx + r * (float)Math.Cos(a), y = cy + r * (float)Math.Sin(a);
            if (i == 0) b.MoveTo(x, y); else b.LineTo(x, y);
        }
        b.Close();
        var p = b.Detach();
        return round > 0 ? Rounded(p, round) : p;
    }

    public static SKPath Rounded(SKPath p, float r)
    {
        using var pe = SKPathEffect.CreateCorner(r);
        using var paint = new SKPaint { PathEffect = pe, Style = SKPaintStyle.Fill };
        // Bakes the corner effect into real geometry, so later fills, rims and clips follow the
        // rounded outline without needing the effect themselves.
        return NewPath(dst => paint.GetFillPath(p, dst));
    }

    // Heart of width ~2s centred at (cx, cy).
    public static SKPath Heart(float cx, float cy, float s)
    {
        using var p = new SKPathBuilder();
        // Runs from the bottom tip up the left lobe to the notch, then down the right lobe with
        // the same offsets mirrored. Change both halves together to keep the heart symmetrical.
        p.MoveTo(cx, cy + s * 0.95f);
        p.CubicTo(cx - s * 0.25f, cy + s * 0.7f, cx - s * 1.05f, cy + s * 0.25f, cx - s, cy - s * 0.25f);
        p.CubicTo(cx - s * 0.95f, cy - s * 0.85f, cx - s * 0.2f, cy - s * 1.0f, cx, cy - s * 0.45f);
        p.CubicTo(cx + s * 0.2f, cy - s * 1.0f, cx + s * 0.95f, cy - s * 0.85f, cx + s, cy - s * 0.25f);
        p.CubicTo(cx + s * 1.05f, cy + s * 0.25f, cx + s * 0.25f, cy + s * 0.7f, cx, cy + s * 0.95f);
        p.Close();
        return p.Detach();
    }

    public static SKPath Cloud(float cx, float cy, float s)
    {
        using var p = new SKPathBuilder();
        p.AddCircle(cx - s * 0.55f, cy + s * 0.1f, s * 0.42f);
        p.AddCircle(cx - s * 0.1f, cy - s * 0.2f, s * 0.55f);
        p.AddCircle(cx + s * 0.5f, cy + s * 0.0f, s * 0.45f);
        // The bar's lower edge is at 0.52 s, level with the bottom of the left circle (0.1 + 0.42)
        // and below the other two, which gives the cloud a flat base.
        p.AddRoundRect(new SKRect(cx - s * 0.95f, cy - s * 0.05f, cx + s * 0.95f, cy + s * 0.52f), s * 0.26f, s * 0.26f);
        return Union(p.Detach());
    }

    /// <summary>
    /// Merges overlapping contours into one outline, so that a rim stroke does not show the inner
    /// edges. If the simplification yields null, the path comes back unmerged.
    /// </summary>
    public static SKPath Union(SKPath p)
    {
        var r = p.Simplify();
        return r ?? p;
    }

    /// <summary>
    /// A null result falls back to the first operand, so a failed cut leaves a whole rather than
    /// nothing.
    /// </summary>
    public static SKPath Op(SKPath a, SKPath b, SKPathOp op) => a.Op(b, op) ?? a;

    // Leaf pointing along angle a (degrees), length L.
    public static SKPath Leaf(float cx, float cy, float L, float a)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(-L / 2, 0);
        b.CubicTo(-L / 4, -L * 0.38f, L / 4, -L * 0.38f, L / 2, 0);
        b.CubicTo(L / 4, L * 0.38f, -L / 4, L * 0.38f, -L / 2, 0);
        b.Close();
        var p = b.Detach();
        // The leaf is built around the origin, turned, and then moved. In the opposite order it
        // would swing around the canvas origin and land elsewhere.
        p.Transform(SKMatrix.CreateRotationDegrees(a).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        return p;
    }

    // Five-petal flower path (petals only).
    public static SKPath Petals(float cx, float cy, float r, int n = 5, float rot = -90)
    {
        using var p = new SKPathBuilder();
        for (int i = 0; i < n; i++)
        {
            double a = (rot + i * 360.0 / n) * Math.PI / 180;
            // Petal centres lie at 0.55 r with radius 0.45 r, so the flower reaches exactly r.
            // With five petals, neighbouring centres are about 0.65 r apart, less than two radii,
            // so the petals overlap and merge.
            p.AddCircle(cx + r * 0.55f * (float)Math.Cos(a), cy + r * 0.55f * (float)Math.Sin(a), r * 0.45f);
        }
        return Union(p.Detach());
    }

    public static SKPath Paw(float cx, float cy, float s)
    {
        using var p = new SKPathBuilder();
        p.AddOval(new SKRect(cx - s * 0.5f, cy - s * 0.05f, cx + s * 0.5f, cy + s * 0.7f));
        p.AddOval(new SKRect(cx - s * 0.78f, cy - s * 0.55f, cx - s * 0.42f, cy - s * 0.05f));
        p.AddOval(new SKRect(cx - s * 0.35f, cy - s * 0.85f, cx + s * 0.0f, cy - s * 0.3f).Standardized);
        p.AddOval(new SKRect(cx + s * 0.0f, cy - s * 0.85f, cx + s * 0.35f, cy - s * 0.3f));
        p.AddOval(new SKRect(cx + s * 0.42f, cy - s * 0.55f, cx + s * 0.78f, cy - s * 0.05f));
        // The pad and the four toes touch at most and do not overlap, so no Union is needed and a
        // rim goes round each of them.
        return p.Detach();
    }

    // Eighth note (or beamed pair when pair = true), roughly in a box of size s centred at (cx, cy).
    public static SKPath Note(float cx, float cy, float s, bool pair)
    {
        using var p = new SKPathBuilder();
        float hw = s * 0.2f, hh = s * 0.15f;
        if (!pair)
        {
            var head = NewPath(h => h.AddOval(new SKRect(-hw, -hh, hw, hh)));
            // The head is tilted around its own centre before it is moved to the foot of the stem.
            head.Transform(SKMatrix.CreateRotationDegrees(-20).PostConcat(SKMatrix.CreateTranslation(cx - s * 0.1f, cy + s * 0.35f)));
            p.AddPath(head);
            p.AddRect(new SKRect(cx + s * 0.04f, cy - s * 0.45f, cx + s * 0.12f, cy + s * 0.33f));
            using var flag = new SKPathBuilder();
            flag.MoveTo(cx + s * 0.04f, cy - s * 0.45f);
            flag.CubicTo(cx + s * 0.2f, cy - s * 0.3f, cx + s * 0.45f, cy - s * 0.25f, cx + s * 0.35f, cy + s * 0.05f);
            flag.CubicTo(cx + s * 0.33f, cy - s * 0.12f, cx + s * 0.2f, cy - s * 0.2f, cx + s * 0.1f, cy - s * 0.22f);
            flag.Close();
            p.AddPath(flag.Detach());
        }
        else
        {
            foreach (float dx in new[] { -0.3f, 0.3f })
            {
                var head = NewPath(h => h.AddOval(new SKRect(-hw, -hh, hw, hh)));
                // The right-hand note (dx > 0) sits 0.1 s higher than the left. Its stem therefore
                // ends at 0.52 s above the centre and the left one at 0.42 s, the same heights as
                // the beam's upper corners below; change them together.
                head.Transform(SKMatrix.CreateRotationDegrees(-20).PostConcat(SKMatrix.CreateTranslation(cx + s * (dx - 0.12f), cy + s * (0.35f + (dx > 0 ? -0.1f : 0)))));
                p.AddPath(head);
                p.AddRect(new SKRect(cx + s * (dx + 0.02f), cy - s * (0.42f + (dx > 0 ? 0.1f : 0)), cx + s * (dx + 0.09f), cy + s * (0.33f - (dx > 0 ? 0.1f : 0))));
            }
            using var beam = new SKPathBuilder();
            beam.MoveTo(cx - s * 0.28f, cy - s * 0.42f);
            beam.LineTo(cx + s * 0.39f, cy - s * 0.52f);
            beam.LineTo(cx + s * 0.39f, cy - s * 0.36f);
            beam.LineTo(cx - s * 0.28f, cy - s * 0.26f);
            beam.Close();
            p.AddPath(beam.Detach());
        }
        // Heads, stems and flag or beam overlap on purpose, and merging them gives one outline for
        // the rim.
        return Union(p.Detach());
    }

    // ---------- compositing ----------

    // Fill with soft drop shadow below.
    public static void Shadowed(SKCanvas c, SKPath p, SKPaint fill, float dy, float sigma, byte alpha = 70)
    {
        // The shadow is a blurred copy of the same path, moved down by dy and drawn first so that
        // the fill covers all but its edge. A translucent fill would let it show through.
        using var sh = Blur(new SKColor(40, 30, 70, alpha), sigma);
        c.Save();
        c.Translate(0, dy);
        c.DrawPath(p, sh);
        c.Restore();
        c.DrawPath(p, fill);
    }

    // Flat cartoon shape: fill plus a darker rim of the same hue.
    public static void Shape(SKCanvas c, SKPath p, SKColor fill, float rim = 5, float dark = 0.72f)
    {
        using var f = Fill(fill);
        c.DrawPath(p, f);
        // The rim is drawn over the fill and straddles the outline, so a rim of 6 makes the shape
        // 3 larger on each side. Zero gives a plain fill.
        if (rim > 0)
        {
            using var s = Stroke(Darker(fill, dark), rim);
            c.DrawPath(p, s);
        }
    }

    public static SKFont Font(float size) => new(Face, size) { Edging = SKFontEdging.Antialias, Subpixel = true };

    public static SKPath TextPath(string text, float size, float cx, float baseline)
    {
        using var font = Font(size);
        // The measured width is split evenly about cx, while the baseline is where the letters
        // stand, not their vertical middle.
        float w = font.MeasureText(text);
        return font.GetTextPath(text, new SKPoint(cx - w / 2, baseline));
    }

    // Text fitted to maxWidth, centred at cx, with optional outline and shadow.
    public static void Text(SKCanvas c, string text, float cx, float baseline, float size, SKColor color,
        float maxWidth = float.MaxValue, SKColor? outline = null, float outlineW = 0, bool shadow = false)
    {
        using (var probe = Font(size))
        {
            float w = probe.MeasureText(text);
            // Text is shrunk to fit but never enlarged: 500 wide at size 58 with a limit of 400
            // becomes size 46.4. The baseline stays put, and the shadow's offset and blur use the
            // reduced size.
            if (w > maxWidth) size *= maxWidth / w;
        }
        using var path = TextPath(text, size, cx, baseline);
        if (shadow)
        {
            using var sh = Blur(new SKColor(40, 30, 70, 80), size * 0.05f);
            c.Save(); c.Translate(0, size * 0.06f); c.DrawPath(path, sh);
            // The outline casts a shadow as well, otherwise the shadow would be narrower than the
            // outlined letters.
            if (outline != null) { using var so = Stroke(new SKColor(40, 30, 70, 80), outlineW); c.DrawPath(path, so); }
            c.Restore();
        }
        // Drawn before the fill, which then covers the stroke's inner half; about half of outlineW
        // remains visible and the letters keep their full weight.
        if (outline is SKColor oc) { using var o = Stroke(oc, outlineW); c.DrawPath(path, o); }
        using var f = Fill(color);
        c.DrawPath(path, f);
    }

    // Turns art into a sticker: white rim of radius r around the alpha, soft shadow under it.
    public static SKBitmap Stickerize(SKBitmap art, float r, float shadowDy)
    {
        // The result has the same size as the art, so the art needs an empty margin of at least r
        // plus room for the shadow, or they are cropped at the edge.
        int w = art.Width, h = art.Height;
        using var img = SKImage.FromBitmap(art);
        var rim = Render(w, h, c =>
        {
            // SrcIn with white replaces the art's colours but keeps its alpha, which turns each
            // copy into a white silhouette.
            using var white = new SKPaint { IsAntialias = true, ColorFilter = SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn) };
            // The rim is made by stamping the silhouette every 10 degrees on three circles. For r
            // = 9 their radii are 9, 5.94 and 2.97; the inner ones fill gaps that the outer circle
            // alone would leave around small details.
            foreach (float rr in new[] { r, r * 0.66f, r * 0.33f })
                for (int i = 0; i < 36; i++)
                {
                    double a = i * Math.PI * 2 / 36;
                    c.DrawImage(img, rr * (float)Math.Cos(a), rr * (float)Math.Sin(a), SKSamplingOptions.Default, white);
                }
        });
        using var rimImg = SKImage.FromBitmap(rim);
        var result = Render(w, h, c =>
        {
            using var sh = new SKPaint
            {
                IsAntialias = true,
                ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(50, 30, 80, 80), SKBlendMode.SrcIn),
                ImageFilter = SKImageFilter.CreateBlur(r * 0.6f, r * 0.6f),
            };
            // The order matters: the shadow goes at the bottom, then the rim, then the art. The
            // shadow is cast from the rim's silhouette, so it also follows the white border.
            c.DrawImage(rimImg, 0, shadowDy, SKSamplingOptions.Default, sh);
            c.DrawImage(rimImg, 0, 0, SKSamplingOptions.Default);
            c.DrawImage(img, 0, 0, SKSamplingOptions.Default);
        });
        rim.Dispose();
        return result;
    }

    // ---------- contact sheets ----------

    public static void Sheet(string path, string title, IReadOnlyList<(string label, SKBitmap bmp)> items, int cols, int cell, bool checker = true)
    {
        // Rounds up so that a partly filled last row gets space: 18 items in 6 columns need 3
        // rows, 19 need 4. An empty list leaves a sheet with just the title, and cols must be at
        // least 1.
        int rows = (items.Count + cols - 1) / cols;
        int pad = 16, labelH = 26, top = 64;
        int w = cols * (cell + pad) + pad, h = top + rows * (cell + labelH + pad) + pad;
        using var sheet = Render(w, h, c =>
        {
            c.Clear(C(0xF4F1FA));
            using var ink = Fill(C(0x3A3350));
            using var tf = Font(28);
            c.DrawText(title, pad, 42, SKTextAlign.Left, tf, ink);
            using var lf = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans"), 14);
            for (int i = 0; i < items.Count; i++)
            {
                int x = pad + (i % cols) * (cell + pad), y = top + (i / cols) * (cell + labelH + pad);
                var rect = new SKRect(x, y, x + cell, y + cell);
                if (checker)
                {
                    using var lt = Fill(C(0xFFFFFF)); using var dk = Fill(C(0xE2DEEA));
                    c.DrawRect(rect, lt);
                    int q = 16;
                    // Squares at the right and bottom edges are cut to the cell. In a 220 cell the
                    // last one starts at 208 and is 12 wide.
                    for (int yy = 0; yy < cell; yy += q)
                        for (int xx = 0; xx < cell; xx += q)
                            if (((xx + yy) / q) % 2 == 1) c.DrawRect(new SKRect(x + xx, y + yy, Math.Min(x + xx + q, x + cell), Math.Min(y + yy + q, y + cell)), dk);
                }
                var bmp = items[i].bmp;
                // The smaller ratio fits the whole picture without distortion, and it enlarges as
                // well as shrinks: a 192 icon in a 220 cell is scaled by about 1.15. The rectangle
                // below centres what remains.
                float s = Math.Min((float)cell / bmp.Width, (float)cell / bmp.Height);
                float dw = bmp.Width * s, dh = bmp.Height * s;
                using var im = SKImage.FromBitmap(bmp);
                c.DrawImage(im, new SKRect(x + (cell - dw) / 2, y + (cell - dh) / 2, x + (cell + dw) / 2, y + (cell + dh) / 2),
                    new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                c.DrawText(items[i].label, x + cell / 2f, y + cell + 18, SKTextAlign.Center, lf, ink);
            }
        });
        Save(sheet, path);
    }
}
