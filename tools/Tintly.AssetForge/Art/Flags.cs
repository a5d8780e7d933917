/*
 * Paints one small flag picture per interface language, plus a sheet showing them together.
 * Generate walks the All table by index and names the PNG after that index, so table order is what
 * ties a picture to its language. A table entry holds a paint callback that draws with square
 * corners on a W by H area starting at (0, 0); Generate moves and clips the canvas before calling
 * it and adds shadow, gloss and outline around it. Callbacks paint layer over layer, so the order
 * of their draw calls matters.
 */
using SkiaSharp;
using static Tintly.AssetForge.Art.Draw;

namespace Tintly.AssetForge.Art;

// 26 simplified flags, 128x96 with rounded corners, one per interface language, in the order of
// the language table ("Engleski" first). Each stands for the language's main country.
static class Flags
{
    /// <summary>
    /// Area a painter fills. In the 128x96 bitmap it gets (128 - 120) / 2 = 4 on either side and 3
    /// at the top, which leaves 9 below for the shadow.
    /// </summary>
    const float W = 120, H = 84;

    /// <summary>
    /// Weights are relative, not pixels: Spain's 1, 2, 1 total 4 and give bands 21, 42 and 21 high.
    /// </summary>
    static void HBands(SKCanvas c, params (uint col, float weight)[] bands)
    {
        float total = bands.Sum(b => b.weight), y = 0;
        // Each band is half a unit too tall so that no antialiased seam shows at a join. The next
        // band paints over the excess, and the clip set in Generate cuts off what the last one
        // spills past H.
        foreach (var (col, wgt) in bands) { float h = H * wgt / total; using var f = Fill(C(col)); c.DrawRect(0, y, W, h + 0.5f, f); y += h; }
    }

    static void VBands(SKCanvas c, params uint[] cols)
    {
        float w = W / cols.Length;
        for (int i = 0; i < cols.Length; i++) { using var f = Fill(C(cols[i])); c.DrawRect(i * w, 0, w + 0.5f, H, f); }
    }

    static void Nordic(SKCanvas c, uint bg, uint cross, uint? inner = null)
    {
        c.Clear(C(bg));
        float vx = W * 0.3f, t = H * 0.2f;
        using (var f = Fill(C(cross))) { c.DrawRect(vx, 0, t, H, f); c.DrawRect(0, (H - t) / 2, W, t, f); }
        if (inner is uint ic)
        {
            float t2 = t * 0.5f;
            // The inner cross is half as thick and shares the outer one's centre lines: 36 + (16.8
            // - 8.4) / 2 = 40.2 for the upright bar. Drawn earlier, it would be hidden.
            using var f = Fill(C(ic)); c.DrawRect(vx + (t - t2) / 2, 0, t2, H, f); c.DrawRect(0, (H - t2) / 2, W, t2, f);
        }
    }

    /// <summary>
    /// The moon is a disc with a smaller one in the background colour painted over it, so bg must
    /// match what is already there. It opens to the right when cut is above 0.2: Turkey's 0.28
    /// takes the second disc's edge to 0.28 + 0.8 = 1.08 r.
    /// </summary>
    static void Crescent(SKCanvas c, float cx, float cy, float r, float cut, SKColor col, SKColor bg)
    {
        using var f = Fill(col); c.DrawCircle(cx, cy, r, f);
        using var b = Fill(bg); c.DrawCircle(cx + r * cut, cy, r * 0.8f, b);
    }

    /// <summary>
    /// An entry's position is its file number, from Engleski at 0 to Rumunski at 25, so inserting
    /// or moving one renumbers others. Painters can call Clear because it fills only the current
    /// clip.
    /// </summary>
    public static readonly (string Language, string Country, Action<SKCanvas> Paint)[] All =
    {
        ("Engleski", "United Kingdom", c => {
            c.Clear(C(0x012169));
            using var w = new SKPaint { IsAntialias = true, Color = SKColors.White, StrokeWidth = H * 0.2f, Style = SKPaintStyle.Stroke };
            c.DrawLine(0, 0, W, H, w); c.DrawLine(W, 0, 0, H, w);
            using var r = new SKPaint { IsAntialias = true, Color = C(0xC8102E), StrokeWidth = H * 0.07f, Style = SKPaintStyle.Stroke };
            c.DrawLine(0, 0, W, H, r); c.DrawLine(W, 0, 0, H, r);
            // The upright cross covers the diagonals, so it follows them. White is 28 wide and red
            // 16.8, which leaves a white edge of 5.6 on each side.
            using var wf = Fill(SKColors.White); c.DrawRect(W / 2 - H / 6, 0, H / 3, H, wf); c.DrawRect(0, H / 3, W, H / 3, wf);
            using var rf = Fill(C(0xC8102E)); c.DrawRect(W / 2 - H * 0.1f, 0, H * 0.2f, H, rf); c.DrawRect(0, H * 0.4f, W, H * 0.2f, rf);
        }),
        ("Francuski", "France", c => VBands(c, 0x0055A4, 0xFFFFFF, 0xEF4135)),
        ("Spanski", "Spain", c => HBands(c, (0xAA151B, 1), (0xF1BF00, 2), (0xAA151B, 1))),
        ("Ruski", "Russia", c => HBands(c, (0xFFFFFF, 1), (0x0039A6, 1), (0xD52B1E, 1))),
        ("Portugalski", "Portugal", c => {
            using (var g = Fill(C(0x006600))) c.DrawRect(0, 0, W * 0.4f, H, g);
            using (var r = Fill(C(0xFF0000))) c.DrawRect(W * 0.4f, 0, W * 0.6f, H, r);
            using var y = Stroke(C(0xFFD700), 5); c.DrawCircle(W * 0.4f, H / 2, 17, y);
            var shield = RRect(W * 0.4f - 9, H / 2 - 11, 18, 22, 8);
            Shape(c, shield, C(0xFFFFFF), 0);
            Shape(c, RRect(W * 0.4f - 5, H / 2 - 7, 10, 14, 5), C(0x1E4FA8), 0);
        }),
        ("Nemacki", "Germany", c => HBands(c, (0x1A1A1A, 1), (0xDD0000, 1), (0xFFCE00, 1))),
        ("Arapski", "United Arab Emirates", c => {
            HBands(c, (0x00732F, 1), (0xFFFFFF, 1), (0x1A1A1A, 1));
            using var r = Fill(C(0xFF0000)); c.DrawRect(0, 0, W * 0.26f, H, r);
        }),
        ("Holandski", "Netherlands", c => HBands(c, (0xAE1C28, 1), (0xFFFFFF, 1), (0x21468B, 1))),
        ("Turski", "Turkey", c => {
            c.Clear(C(0xE30A17));
            Crescent(c, W * 0.38f, H / 2, H * 0.27f, 0.28f, SKColors.White, C(0xE30A17));
            // The star overlaps the disc that hollows out the crescent (that disc ends near x =
            // 70, the star begins near 58), so drawn earlier it would be partly painted over.
            using var s = Fill(SKColors.White); c.DrawPath(Star(W * 0.57f, H / 2, H * 0.12f, H * 0.05f, 5, 180), s);
        }),
        ("Danski", "Denmark", c => Nordic(c, 0xC8102E, 0xFFFFFF)),
        ("Italijanski", "Italy", c => VBands(c, 0x009246, 0xFFFFFF, 0xCE2B37)),
        ("Vijetnamski", "Vietnam", c => { c.Clear(C(0xDA251D)); using var s = Fill(C(0xFFFF00)); c.DrawPath(Star(W / 2, H / 2 + 2, H * 0.32f, H * 0.13f), s); }),
        ("Malezijski", "Malaysia", c => {
            // Fourteen stripes of 6 units, red first and white last. The blue field is 8/14 of H =
            // 48 high, so its lower edge falls on a stripe boundary.
            for (int i = 0; i < 14; i++) { using var f = Fill(i % 2 == 0 ? C(0xCC0001) : SKColors.White); c.DrawRect(0, i * H / 14, W, H / 14 + 0.5f, f); }
            using (var b = Fill(C(0x010066))) c.DrawRect(0, 0, W / 2, H * 8 / 14f, b);
            Crescent(c, W * 0.2f, H * 0.29f, H * 0.18f, 0.3f, C(0xFFCC00), C(0x010066));
            using var s = Fill(C(0xFFCC00)); c.DrawPath(Star(W * 0.36f, H * 0.29f, H * 0.13f, H * 0.06f, 14), s);
        }),
        ("Indonezanski", "Indonesia", c => HBands(c, (0xFF0000, 1), (0xFFFFFF, 1))),
        ("Tajlandski", "Thailand", c => HBands(c, (0xA51931, 1), (0xF4F5F8, 1), (0x2D2A4A, 2), (0xF4F5F8, 1), (0xA51931, 1))),
        ("Poljski", "Poland", c => HBands(c, (0xFFFFFF, 1), (0xDC143C, 1))),
        ("Srpski", "Serbia", c => {
            HBands(c, (0xC6363C, 1), (0x0C4076, 1), (0xFFFFFF, 1));
            var shield = NewPath(pb => { pb.MoveTo(28, 22); pb.LineTo(48, 22); pb.LineTo(48, 46); pb.QuadTo(48, 58, 38, 62); pb.QuadTo(28, 58, 28, 46); pb.Close(); });
            Shape(c, shield, C(0xC6363C), 2.5f, 0.6f);
            using var x = Stroke(SKColors.White, 3); c.DrawLine(38, 26, 38, 56, x); c.DrawLine(31, 38, 45, 38, x);
            Shape(c, RRect(29, 14, 18, 8, 3), C(0xE8B923), 0);
        }),
        ("Hrvatski", "Croatia", c => {
            HBands(c, (0xFF0000, 1), (0xFFFFFF, 1), (0x171796, 1));
            var shield = NewPath(pb => { pb.MoveTo(47, 22); pb.LineTo(73, 22); pb.LineTo(73, 46); pb.QuadTo(73, 60, 60, 64); pb.QuadTo(47, 60, 47, 46); pb.Close(); });
            using (var w = Fill(SKColors.White)) c.DrawPath(shield, w);
            // The checker is 5 by 8 squares of 5.2, which spans the shield's width of 26 exactly.
            // The clip trims it to the curved foot and is lifted before the outline, whose outer
            // half it would cut away.
            c.Save(); c.ClipPath(shield, SKClipOperation.Intersect, true);
            using (var r = Fill(C(0xFF0000)))
                for (int yy = 0; yy < 8; yy++) for (int xx = 0; xx < 5; xx++) if ((xx + yy) % 2 == 0) c.DrawRect(47 + xx * 5.2f, 22 + yy * 5.2f, 5.2f, 5.2f, r);
            c.Restore();
            using var o = Stroke(C(0xFF0000), 1.5f); c.DrawPath(shield, o);
        }),
        ("Kineski", "China", c => {
            c.Clear(C(0xEE1C25));
            using var s = Fill(C(0xFFDE00));
            c.DrawPath(Star(W * 0.17f, H * 0.27f, H * 0.15f, H * 0.06f), s);
            foreach (var (x, y) in new[] { (0.33f, 0.1f), (0.4f, 0.2f), (0.4f, 0.35f), (0.33f, 0.45f) })
                c.DrawPath(Star(W * x, H * y, H * 0.05f, H * 0.02f, 5, -70), s);
        }),
        ("Norveski", "Norway", c => Nordic(c, 0xBA0C2F, 0xFFFFFF, 0x00205B)),
        ("Svedski", "Sweden", c => Nordic(c, 0x006AA7, 0xFECC00)),
        ("Japanski", "Japan", c => { c.Clear(SKColors.White); using var r = Fill(C(0xBC002D)); c.DrawCircle(W / 2, H / 2, H * 0.3f, r); }),
        ("Ceski", "Czechia", c => {
            HBands(c, (0xFFFFFF, 1), (0xD7141A, 1));
            var t = NewPath(pb => { pb.MoveTo(0, 0); pb.LineTo(W / 2, H / 2); pb.LineTo(0, H); pb.Close(); });
            using var b = Fill(C(0x11457E)); c.DrawPath(t, b);
        }),
        ("Koreanski", "South Korea", c => {
            c.Clear(SKColors.White);
            float cx = W / 2, cy = H / 2, r = H * 0.25f;
            // Skia angles run clockwise from the right, so 180 to 360 is the upper half. The two
            // half-size discs must follow the halves: red dips into the blue on the left, blue
            // rises into the red on the right, and the dividing line becomes an S.
            using (var red = Fill(C(0xCD2E3A))) { var top = NewPath(pb => pb.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 180, 180)); c.DrawPath(top, red); }
            using (var blue = Fill(C(0x0047A0))) { var bot = NewPath(pb => pb.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 0, 180)); c.DrawPath(bot, blue); }
            using (var red = Fill(C(0xCD2E3A))) c.DrawCircle(cx - r / 2, cy, r / 2, red);
            using (var blue = Fill(C(0x0047A0))) c.DrawCircle(cx + r / 2, cy, r / 2, blue);
            using var k = Fill(C(0x1A1A1A));
            foreach (var (dx, dy, ang) in new[] { (-1f, -1f, 56f), (1f, -1f, -56f), (-1f, 1f, -56f), (1f, 1f, 56f) })
            {
                c.Save(); c.Translate(cx + dx * W * 0.3f, cy + dy * H * 0.3f); c.RotateDegrees(ang);
                for (int i = -1; i <= 1; i++) c.DrawRect(-8, i * 4.5f - 1.5f, 16, 3, k);
                c.Restore();
            }
        }),
        ("Madjarski", "Hungary", c => HBands(c, (0xCD2A3E, 1), (0xFFFFFF, 1), (0x436F4D, 1))),
        ("Rumunski", "Romania", c => VBands(c, 0x002B7F, 0xFCD116, 0xCE1126)),
    };

    public static void Generate(string assetsDir, string sheetsDir)
    {
        var items = new List<(string, SKBitmap)>();
        for (int i = 0; i < All.Length; i++)
        {
            var bmp = Render(128, 96, c =>
            {
                var r = RRect(4, 3, W, H, 12);
                using (var sh = Blur(new SKColor(40, 30, 80, 70), 3)) { c.Save(); c.Translate(0, 4); c.DrawPath(r, sh); c.Restore(); }
                c.Save(); c.ClipPath(r, SKClipOperation.Intersect, true); c.Translate(4, 3);
                // Here (0, 0) is the flag's corner. The Restore below undoes shift and clip, so
                // gloss and outline use bitmap coordinates, where the flag runs from y = 3 to 87.
                All[i].Paint(c);
                c.Restore();
                using var gl = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 3), new SKPoint(0, 87), new[] { C(0xFFFFFF, 50), C(0xFFFFFF, 0), C(0x000000, 20) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp) };
                c.DrawPath(r, gl);
                using var o = Stroke(C(0x000000, 40), 1.5f); c.DrawPath(r, o);
            });
            Save(bmp, Path.Combine(assetsDir, "Flags", $"{i}.png"));
            items.Add(($"{i} {All[i].Language} ({All[i].Country})", bmp));
        }
        // The 0-25 in the caption is plain text and has to change along with the table.
        Sheet(Path.Combine(sheetsDir, "flags.png"), "Language flags 0-25 (order of the language table)", items, 6, 200);
        foreach (var (_, b) in items) b.Dispose();
    }
}
