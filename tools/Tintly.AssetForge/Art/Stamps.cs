using SkiaSharp;
using static Tintly.AssetForge.Art.Draw;

namespace Tintly.AssetForge.Art;

// Brush and watercolour stamps (white, tinted by the app), sticker handles and celebration sprites.
static class Stamps
{
    public static void Generate(string assetsDir, string sheetsDir)
    {
        var items = new List<(string, SKBitmap)>();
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
        for (int i = 0; i < 3; i++) Out($"Brushes/watercolor_{i}.png", Watercolor(i));

        Out("UI/sticker_frame.png", Render(256, 256, c =>
        {
            var r = new SKRect(8, 8, 248, 248);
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
            dash.PathEffect = SKPathEffect.CreateDash(new[] { 16f, 16f }, 0); dash.StrokeCap = SKStrokeCap.Butt;
            c.DrawLine(8, 0, 8, 256, dash);
        }));
        Out("UI/sticker_close.png", Handle(C(0xF2453D), Glyphs.Cross()));
        Out("UI/sticker_rotscale.png", Handle(C(0x3FA7F5), Glyphs.ArcArrow(0, 0, 27, 150, 260, 12, 17)));

        var confetti = new Func<SKCanvas, int>[]
        {
            c => { Shape(c, Rounded(RRect(12, 22, 40, 20, 0), 4).Also(p => p.Transform(SKMatrix.CreateRotationDegrees(25, 32, 32))), C(0xFF4F7B), 0); return 0; },
            c => { Shape(c, Circle(32, 32, 16), C(0xFFC928), 0); return 0; },
            c => { Shape(c, Star(32, 33, 28, 12, 5, -90, 4), C(0xFFB300), 3); return 0; },
            c => { using var g = Blur(C(0xFFF6B0, 200), 5); c.DrawCircle(32, 32, 14, g); Shape(c, Star(32, 32, 30, 7, 4, -90, 2), C(0xFFFFFF), 0); return 0; },
            c => { Shape(c, Polygon(32, 34, 22, 3, -90, 4), C(0x3FA7F5), 0); return 0; },
            c => { Shape(c, Heart(32, 32, 22), C(0xF23A4E), 0); return 0; },
            c => { var p = new SKPath(); p.MoveTo(8, 40); p.CubicTo(18, 10, 28, 54, 38, 24); p.CubicTo(44, 8, 52, 20, 56, 16); using var s = Stroke(C(0x2DB84A), 8); c.DrawPath(p, s); return 0; },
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
        using (var sh = Blur(new SKColor(40, 30, 80, 90), 4)) c.DrawCircle(48, 51, 40, sh);
        using (var w = Fill(SKColors.White)) c.DrawCircle(48, 47, 40, w);
        using (var f = Fill(col)) c.DrawCircle(48, 47, 33, f);
        c.Save(); c.Translate(48, 47); c.Scale(0.62f);
        using (var g = Fill(SKColors.White)) c.DrawPath(glyph, g);
        c.Restore();
    });

    // Irregular wet blotch: translucent body, denser rim, pigment granules. Grey parts darken the tint.
    static SKBitmap Watercolor(int variant)
    {
        var rnd = new Random(4242 + variant * 101);
        const int S = 128; const float cx = 64, cy = 64;
        float baseR = variant == 2 ? 40 : 50;
        var ph = Enumerable.Range(0, 4).Select(_ => rnd.NextDouble() * Math.PI * 2).ToArray();
        var amp = new[] { 0.10, 0.07, 0.05, 0.03 };
        var blob = new SKPath();
        for (int i = 0; i <= 96; i++)
        {
            double a = i * Math.PI * 2 / 96, k = 1;
            for (int h = 0; h < 4; h++) k += amp[h] * Math.Sin(a * (h + 2) + ph[h]);
            float x = cx + (float)(baseR * k * Math.Cos(a)), y = cy + (float)(baseR * k * Math.Sin(a));
            if (i == 0) blob.MoveTo(x, y); else blob.LineTo(x, y);
        }
        blob.Close();
        return Render(S, S, c =>
        {
            using (var body = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(cx - 6, cy - 6), baseR * 1.1f,
                    new[] { C(0xFFFFFF, 95), C(0xFFFFFF, 130), C(0xF2F2F2, 170) }, new[] { 0f, 0.7f, 1f }, SKShaderTileMode.Clamp),
            })
                c.DrawPath(blob, body);
            c.Save(); c.ClipPath(blob, SKClipOperation.Intersect, true);
            using (var rim = Stroke(C(0xC8C8C8, 200), 7)) { rim.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.2f); c.DrawPath(blob, rim); }
            for (int i = 0; i < 70; i++)
            {
                float x = cx + (float)(rnd.NextDouble() * 2 - 1) * baseR, y = cy + (float)(rnd.NextDouble() * 2 - 1) * baseR;
                byte a = (byte)(40 + rnd.Next(60));
                using var g = Fill(rnd.Next(2) == 0 ? C(0xD0D0D0, a) : C(0xFFFFFF, a));
                c.DrawCircle(x, y, 1 + (float)rnd.NextDouble() * 2.2f, g);
            }
            c.Restore();
            if (variant == 2)
                for (int i = 0; i < 6; i++)
                {
                    double a = rnd.NextDouble() * Math.PI * 2; float d = baseR + 8 + (float)rnd.NextDouble() * 12;
                    using var s = Fill(C(0xEEEEEE, 170));
                    c.DrawCircle(cx + d * (float)Math.Cos(a), cy + d * (float)Math.Sin(a), 2 + (float)rnd.NextDouble() * 3, s);
                }
        });
    }

    static SKBitmap StarBadge() => Render(512, 512, c =>
    {
        // ribbons
        foreach (float d in new[] { -1f, 1f })
        {
            var rib = new SKPath();
            rib.MoveTo(256 + d * 40, 330); rib.LineTo(256 + d * 130, 490); rib.LineTo(256 + d * 92, 470); rib.LineTo(256 + d * 74, 506); rib.LineTo(256 + d * 0, 350); rib.Close();
            Shape(c, Rounded(rib, 8), d < 0 ? C(0xFF4F7B) : C(0x3FA7F5), 8);
        }
        // sunburst
        var burst = Star(256, 236, 236, 190, 16, -90, 14);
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
