/*
 * Produces the white brush and wash stamps, the paper texture, the sticker frame and handles, and
 * the celebration sprites. Generate passes every bitmap through its local Out, which saves the
 * file and keeps the bitmap for the contact sheet, and disposes them once the sheet is written.
 * Most images are drawn as vector shapes through Render, while the wash stamps and the grain are
 * computed pixel by pixel. WashDisc and WashTrail depend on the same WashProfile and WashSide, so
 * those two must change together.
 */
using SkiaSharp;
using static Tintly.AssetForge.Art.Draw;

namespace Tintly.AssetForge.Art;

// Brush and watercolour stamps (white, tinted by the app), sticker handles and celebration sprites.
static class Stamps
{
    public static void Generate(string assetsDir, string sheetsDir)
    {
        var items = new List<(string, SKBitmap)>();
        // Out takes over the bitmap: it stays in items until Sheet has used it, so a caller must
        // not dispose it. The relative path doubles as the label on the sheet.
        void Out(string rel, SKBitmap b) { Save(b, Path.Combine(assetsDir, rel)); items.Add((rel, b)); }

        Out("Brushes/brush.png", Render(64, 64, c =>
        {
            using var p = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(32, 32), 31,
                    new[] { C(0xFFFFFF, 255), C(0xFFFFFF, 240), C(0xFFFFFF, 150), C(0xFFFFFF, 0) },
                    new[] { 0f, 0.5f, 0.78f, 1f }, SKShaderTileMode.Clamp),
            };
            c.DrawCircle(32, 32, 32, p);
        }));
        Out("Brushes/watercolor_0.png", WashDisc());
        Out("Brushes/watercolor_1.png", WashTrail());
        Out("Brushes/paper_grain.png", PaperGrain());

        Out("UI/sticker_frame.png", Render(256, 256, c =>
        {
            var r = new SKRect(8, 8, 248, 248);
            // The white line is 9 wide and the dashes 5, so white shows for 2 on both sides and in
            // the gaps between dashes.
            using var under = Stroke(C(0xFFFFFF, 230), 9);
            c.DrawRoundRect(r, 28, 28, under);
            using var dash = Stroke(C(0x3FA7F5), 5);
            dash.PathEffect = SKPathEffect.CreateDash(new[] { 16f, 12f }, 0);
            c.DrawRoundRect(r, 28, 28, dash);
        }));
        Out("UI/sticker_frame_line.png", Render(16, 256, c =>
        {
            using var under = Stroke(C(0xFFFFFF, 230), 9); under.StrokeCap = SKStrokeCap.Butt;
            c.DrawLine(8, 0, 8, 256, under);
            using var dash = Stroke(C(0x3FA7F5), 5);
            // A dash and a gap take 32 together, so 256 holds eight whole periods and the pattern
            // lines up when copies are set end to end. Butt caps keep the dashes at their exact
            // length.
            dash.PathEffect = SKPathEffect.CreateDash(new[] { 16f, 16f }, 0); dash.StrokeCap = SKStrokeCap.Butt;
            c.DrawLine(8, 0, 8, 256, dash);
        }));
        Out("UI/sticker_close.png", Handle(C(0xF2453D), Glyphs.Cross()));
        Out("UI/sticker_rotscale.png", Handle(C(0x3FA7F5), Glyphs.ArcArrow(0, 0, 27, 150, 260, 12, 17)));

        // The sprites are laid out in a 64 by 64 space with the middle at (32, 32). The 0 they
        // return is ignored by the loop that calls them.
        var confetti = new Func<SKCanvas, int>[]
        {
            c => { Shape(c, Rounded(RRect(12, 22, 40, 20, 0), 4).Also(p => p.Transform(SKMatrix.CreateRotationDegrees(25, 32, 32))), C(0xFF4F7B), 0); return 0; },
            c => { Shape(c, Circle(32, 32, 16), C(0xFFC928), 0); return 0; },
            c => { Shape(c, Star(32, 33, 28, 12, 5, -90, 4), C(0xFFB300), 3); return 0; },
            c => { using var g = Blur(C(0xFFF6B0, 200), 5); c.DrawCircle(32, 32, 14, g); Shape(c, Star(32, 32, 30, 7, 4, -90, 2), C(0xFFFFFF), 0); return 0; },
            c => { Shape(c, Polygon(32, 34, 22, 3, -90, 4), C(0x3FA7F5), 0); return 0; },
            c => { Shape(c, Heart(32, 32, 22), C(0xF23A4E), 0); return 0; },
            c => { var p = NewPath(pb => { pb.MoveTo(8, 40); pb.CubicTo(18, 10, 28, 54, 38, 24); pb.CubicTo(44, 8, 52, 20, 56, 16); }); using var s = Stroke(C(0x2DB84A), 8); c.DrawPath(p, s); return 0; },
            c => { Shape(c, RRect(20, 10, 24, 44, 6).Also(p => p.Transform(SKMatrix.CreateRotationDegrees(-35, 32, 32))), C(0x8A55E8), 0); return 0; },
        };
        // drawn at twice the size they are shown at on a large tablet, so they stay crisp
        for (int i = 0; i < confetti.Length; i++) Out($"Effects/confetti_{i}.png", Render(128, 128, c => { c.Scale(2); confetti[i](c); }));
        Out("Effects/star_badge.png", StarBadge());

        Sheet(Path.Combine(sheetsDir, "stamps.png"), "Brush stamps, sticker handles, celebration sprites", items, 6, 190);
        foreach (var (_, b) in items) b.Dispose();
    }

    static SKBitmap Handle(SKColor col, SKPath glyph) => Render(96, 96, c =>
    {
        // The shadow's centre is 4 below the disc's. The coloured disc of radius 33 on the white
        // one of 40 leaves a ring 7 wide.
        using (var sh = Blur(new SKColor(40, 30, 80, 90), 4)) c.DrawCircle(48, 51, 40, sh);
        using (var w = Fill(SKColors.White)) c.DrawCircle(48, 47, 40, w);
        using (var f = Fill(col)) c.DrawCircle(48, 47, 33, f);
        // Glyphs are laid out around the origin, so they are moved to the disc's centre first and
        // then shrunk in place.
        c.Save(); c.Translate(48, 47); c.Scale(0.62f);
        using (var g = Fill(SKColors.White)) c.DrawPath(glyph, g);
        c.Restore();
    });

    // The watercolour stamps are plain coverage (white, tinted by the app): the canvas lays a stroke's
    // stamps down as one wash, so their alpha says only how far the paint reaches. The disc and the
    // trail share one profile across, so a trail of them has one smooth edge at any spacing.
    const int WashSide = 128;

    static byte WashProfile(float d)
    {
        // d: distance from the centre line as a fraction of the radius
        float t = Math.Clamp((d - 0.3f) / 0.7f, 0f, 1f);
        // Up to 0.3 of the radius the result is 255, from 1 outwards it is 0, and an S-shaped
        // curve joins them. At d = 0.65, t is about 0.5 and the alpha close to half.
        return (byte)Math.Round(255 * (1 - t * t * (3 - 2 * t)));
    }

    static SKBitmap WashDisc()
    {
        var b = new SKBitmap(new SKImageInfo(WashSide, WashSide, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        float c = WashSide / 2f;
        for (int y = 0; y < WashSide; y++)
            for (int x = 0; x < WashSide; x++)
            {
                // The 0.5 measures from pixel centres, so columns 63 and 64 are equally far from
                // the middle and the disc is symmetric. Corner pixels give d above 1, which the
                // profile clamps to alpha 0.
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c)) / c;
                b.SetPixel(x, y, new SKColor(255, 255, 255, WashProfile(d)));
            }
        return b;
    }

    // the stretch of wash from the previous stroke point to this one: the app lays it from its left edge
    static SKBitmap WashTrail()
    {
        var b = new SKBitmap(new SKImageInfo(16, WashSide, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        float c = WashSide / 2f;
        for (int y = 0; y < WashSide; y++)
        {
            // The alpha depends on y alone, so stretching the 16 columns sideways leaves the
            // profile unchanged.
            var col = new SKColor(255, 255, 255, WashProfile(MathF.Abs(y + 0.5f - c) / c));
            for (int x = 0; x < 16; x++) b.SetPixel(x, y, col);
        }
        return b;
    }

    // Paper under the wash, tiling seamlessly: red is the fine tooth that varies the pigment,
    // green a slow cloudiness that makes the wash's edge wander.
    static SKBitmap PaperGrain()
    {
        const int S = 256;
        var rnd = new Random(1717);
        float[] Lattice(int n) { var v = new float[n * n]; for (int i = 0; i < v.Length; i++) v[i] = (float)rnd.NextDouble(); return v; }
        static float Smooth(float t) => t * t * (3 - 2 * t);
        float Noise(float[] lat, int n, float x, float y)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float tx = Smooth(x - x0), ty = Smooth(y - y0);
            // The double remainder wraps indices on both sides. At pixel x = 255 with n = 64, x is
            // 63.75 and its right neighbour 64 becomes column 0, which is what makes the grain
            // tile.
            float L(int i, int j) => lat[((j % n + n) % n) * n + (i % n + n) % n];
            float a = L(x0, y0) + (L(x0 + 1, y0) - L(x0, y0)) * tx;
            float bb = L(x0, y0 + 1) + (L(x0 + 1, y0 + 1) - L(x0, y0 + 1)) * tx;
            return a + (bb - a) * ty;
        }
        // The lattices share one seeded generator, so their order here is part of the result.
        var fine1 = Lattice(64); var fine2 = Lattice(128); var coarse1 = Lattice(4); var coarse2 = Lattice(8); var coarse3 = Lattice(16);
        var b = new SKBitmap(new SKImageInfo(S, S, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // The divisor times the lattice size must equal 256, as in 4 * 64 and 2 * 128, or
                // the tile would not close. The weights in both sums add up to 1, so the values
                // fit a byte after scaling.
                float f = 0.6f * Noise(fine1, 64, x / 4f, y / 4f) + 0.4f * Noise(fine2, 128, x / 2f, y / 2f);
                float g = 0.5f * Noise(coarse1, 4, x / 64f, y / 64f) + 0.3f * Noise(coarse2, 8, x / 32f, y / 32f) + 0.2f * Noise(coarse3, 16, x / 16f, y / 16f);
                b.SetPixel(x, y, new SKColor((byte)Math.Round(255 * f), (byte)Math.Round(255 * g), 128, 255));
            }
        return b;
    }

    static SKBitmap StarBadge() => Render(512, 512, c =>
    {
        // ribbons
        foreach (float d in new[] { -1f, 1f })
        {
            using var rib = new SKPathBuilder();
            // d mirrors the ribbon. The d * 0 point puts a corner of both at (256, 350), hidden
            // behind the burst that is drawn later.
            rib.MoveTo(256 + d * 40, 330); rib.LineTo(256 + d * 130, 490); rib.LineTo(256 + d * 92, 470); rib.LineTo(256 + d * 74, 506); rib.LineTo(256 + d * 0, 350); rib.Close();
            Shape(c, Rounded(rib.Detach(), 8), d < 0 ? C(0xFF4F7B) : C(0x3FA7F5), 8);
        }
        // sunburst
        var burst = Star(256, 236, 236, 190, 16, -90, 14);
        // The burst's own path, moved down by 12 and blurred, serves as its shadow. It comes after
        // the ribbons so that it falls on them too.
        using (var sh = Blur(new SKColor(60, 30, 80, 70), 10)) { c.Save(); c.Translate(0, 12); c.DrawPath(burst, sh); c.Restore(); }
        Shape(c, burst, C(0xFFFFFF), 8, 0.85f);
        var star = Star(256, 246, 190, 88, 5, -90, 30);
        Shape(c, star, C(0xFFC928), 12, 0.75f);
        Shape(c, Star(256, 246, 150, 70, 5, -90, 24), C(0xFFD94A), 0);
        using (var gl = Fill(C(0xFFFFFF, 120))) { c.Save(); c.Translate(180, 160); c.RotateDegrees(-35); c.DrawOval(0, 0, 30, 14, gl); c.Restore(); }
        Stickers.Face(c, 256, 262, 78);
        foreach (var (x, y, r) in new[] { (70f, 90f, 22f), (450f, 110f, 18f), (440f, 380f, 14f), (60f, 360f, 16f) })
            Shape(c, Star(x, y, r, r * 0.3f, 4, -90, 1), C(0xFFC928), 0);
    });
}
