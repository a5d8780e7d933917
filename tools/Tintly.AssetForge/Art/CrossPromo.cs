/*
 * Paints two pictures for each entry of Apps, a promotion picture and an icon, and saves them as
 * PNGs named by the entry's index. Generate turns the entry's motif into a sticker once through
 * MotifSticker, then lays that sticker over a separate Backdrop for each of the two. Motifs are
 * drawn in a 256x256 space centred on M, either by the local methods or by borrowed entries of
 * Stickers.All. The finished bitmaps stay alive until the contact sheet has been drawn from them.
 */
using SkiaSharp;
using static Tintly.AssetForge.Art.Draw;

namespace Tintly.AssetForge.Art;

// Invented companion apps of the same maker: a 512x512 promotion picture with the title drawn in,
// and a 192x192 app icon each. The list (index, name, package id) is repeated in docs/assets.md.
static class CrossPromo
{
    /// <summary>
    /// Centre of the 256x256 canvas that MotifSticker gives to each motif, on both axes.
    /// </summary>
    const float M = 128;

    /// <summary>
    /// The position in this array is the file name and also feeds the backdrop seeds, so inserting
    /// or reordering entries renames files and changes their backgrounds. The numbers into
    /// Stickers.All depend on that list's order in the same way.
    /// </summary>
    public static readonly (string Name, string Package, uint Top, uint Bottom, uint Ink, Action<SKCanvas> Motif)[] Apps =
    {
        ("Tintly Dots", "com.tintly.dots", 0x7FC8FF, 0x3F8CF5, 0x1E4FA8, Dots),
        ("Tintly Puzzles", "com.tintly.puzzles", 0xFFC46B, 0xFF8A1E, 0xB4481C, Puzzle),
        ("Tintly Piano", "com.tintly.piano", 0xC9A8FF, 0x8A55E8, 0x4B2A8C, Piano),
        ("Tintly Bakery", "com.tintly.bakery", 0xFFB8D8, 0xFF5C9D, 0xA3205A, c => Stickers.All[8].Paint(c)),
        ("Tintly ABC", "com.tintly.abc", 0xA8EB9A, 0x35B84F, 0x1F6E3A, Abc),
        ("Tintly Space", "com.tintly.space", 0x5B6CF0, 0x24276E, 0x24276E, c => { Shape(c, Circle(M + 70, M - 70, 30), C(0xFF9AC8), 5); Stickers.All[10].Paint(c); }),
        ("Tintly Garden", "com.tintly.garden", 0xC8F5D8, 0x5FD3A0, 0x1F7A55, c => Stickers.All[4].Paint(c)),
        ("Tintly Sea", "com.tintly.sea", 0x8FE8F0, 0x1FA8C8, 0x0E5A78, c => Stickers.All[14].Paint(c)),
        ("Tintly Pets", "com.tintly.pets", 0xFFE680, 0xFFB300, 0x9C5A00, c => Stickers.All[13].Paint(c)),
    };

    static void Dots(SKCanvas c)
    {
        var pts = Enumerable.Range(0, 10).Select(i =>
        {
            // Ten corners 36 degrees apart, alternating radius 100 and 44, make a five-pointed
            // star. Corner 0 lies at -90 degrees, which is up because y grows downwards: (128, 136
            // - 100) = (128, 36).
            double a = (-90 + i * 36) * Math.PI / 180; float r = i % 2 == 0 ? 100 : 44;
            return new SKPoint(M + r * (float)Math.Cos(a), M + 8 + r * (float)Math.Sin(a));
        }).ToArray();
        var done = NewPath(pb => { pb.MoveTo(pts[0]); for (int i = 1; i <= 6; i++) pb.LineTo(pts[i]); });
        // Starts at corner 6, where the solid line stops, and returns to corner 0, so six solid
        // and four dashed edges close the star without a gap.
        var todo = NewPath(pb => { pb.MoveTo(pts[6]); for (int i = 7; i < 10; i++) pb.LineTo(pts[i]); pb.LineTo(pts[0]); });
        using (var fill = Fill(C(0xFFF3A8))) { var all = NewPath(pb => pb.AddPoly(pts, true)); c.DrawPath(all, fill); }
        using (var s = Stroke(C(0xFF5C9D), 9)) c.DrawPath(done, s);
        using (var d = Stroke(C(0x8C7FA8), 5)) { d.PathEffect = SKPathEffect.CreateDash(new[] { 2f, 12f }, 0); c.DrawPath(todo, d); }
        var cols = new[] { C(0xFF4F7B), C(0xFF9A1E), C(0x2DB84A), C(0x3FA7F5), C(0x8A55E8) };
        for (int i = 0; i < 10; i++)
        {
            Shape(c, Circle(pts[i].X, pts[i].Y, 15), cols[i % 5], 3);
            Text(c, (i + 1).ToString(), pts[i].X, pts[i].Y + 7, 20, SKColors.White);
        }
        var pencil = NewPath(pb => pb.AddRoundRect(new SKRect(-9, -60, 9, 20), 4, 4));
        // The pencil is modelled upright around its own origin with the tip down, then moved to
        // corner 6 and tilted, so its numbers are local and not canvas positions.
        c.Save(); c.Translate(pts[6].X + 8, pts[6].Y - 10); c.RotateDegrees(35);
        Shape(c, pencil, C(0xFFC928), 4);
        Shape(c, Glyphs.Tri(-9, 20, 9, 20, 0, 38, 2), C(0xF6CFB2), 3);
        c.Restore();
    }

    static void Puzzle(SKCanvas c)
    {
        SKPath Piece(float x, float y, float s)
        {
            using var p = new SKPathBuilder();
            p.AddRoundRect(new SKRect(x, y, x + s, y + s), 14, 14);
            p.AddCircle(x + s / 2, y - s * 0.12f, s * 0.2f);
            p.AddCircle(x + s + s * 0.12f, y + s / 2, s * 0.2f);
            // Merging the square and its two knobs first removes the inner edges, which the rim
            // stroke in Shape would otherwise draw across the piece. The bite at the bottom is cut
            // out afterwards.
            var u = Union(p.Detach());
            return Op(u, Circle(x + s / 2, y + s + s * 0.08f, s * 0.2f), SKPathOp.Difference);
        }
        var a = Piece(36, 66, 96); Shape(c, a, C(0x3FA7F5), 6);
        // Turned about (170, 150), a point inside this piece, so that it tilts roughly in place
        // instead of swinging round the canvas corner.
        var b = Piece(130, 110, 86); b.Transform(SKMatrix.CreateRotationDegrees(12, 170, 150)); Shape(c, b, C(0xFF4F7B), 6);
        Stickers.Face(c, 84, 118, 34);
    }

    static void Piano(SKCanvas c)
    {
        Shape(c, RRect(30, 90, 196, 120, 18), C(0x3A3350), 0);
        for (int i = 0; i < 5; i++) Shape(c, RRect(40 + i * 36.5f, 100, 32, 100, 8), C(0xFFFFFF), 3, 0.85f);
        // Black keys sit over the gaps between white ones: for i = 0 the key spans 63 to 85,
        // around the gap from 72 to 76.5. Gap 2 is left out, as between E and F on a real
        // keyboard.
        foreach (int i in new[] { 0, 1, 3 }) Shape(c, RRect(63 + i * 36.5f, 100, 22, 60, 6), C(0x2B2340), 0);
        Shape(c, Note(180, 52, 90, false), C(0xFFC928), 5);
        Shape(c, Note(76, 52, 70, true), C(0xFF5C9D), 5);
    }

    static void Abc(SKCanvas c)
    {
        var blocks = new[] { (60f, 150f, -8f, C(0xFF4F7B), "A"), (150f, 150f, 6f, C(0x3FA7F5), "B"), (106f, 70f, -3f, C(0xFFB300), "C") };
        foreach (var (x, y, rot, col, ch) in blocks)
        {
            // The listed x and y are offset by 36 to give the block's centre, and the block is
            // drawn around the origin so that it rotates about its own middle.
            c.Save(); c.Translate(x + 36, y + 36); c.RotateDegrees(rot);
            Shape(c, RRect(-40, -40, 80, 80, 14), col, 6);
            using var inner = Stroke(C(0xFFFFFF, 120), 4); c.DrawRoundRect(-30, -30, 60, 60, 8, 8, inner);
            Text(c, ch, 0, 20, 58, SKColors.White);
            c.Restore();
        }
    }

    static SKBitmap MotifSticker(Action<SKCanvas> motif)
    {
        // Shrinking about the centre to 0.86 leaves 128 - 128 * 0.86, about 18 pixels, free on
        // each side. Stickerize keeps the bitmap's size, so its 9 pixel rim and the shadow need
        // that room to avoid being cut off.
        using var art = Render(256, 256, c => { c.Translate(M, M); c.Scale(0.86f); c.Translate(-M, -M); motif(c); });
        return Stickerize(art, 9, 5);
    }

    static void Backdrop(SKCanvas c, int w, int h, uint top, uint bottom, int seed)
    {
        using (var g = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { C(top), C(bottom) }, SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, w, h, g);
        // The seed fixes the whole pattern, but each value also depends on how many were drawn
        // before it. Adding or reordering a rnd call changes the shapes that follow.
        var rnd = new Random(seed);
        for (int i = 0; i < 9; i++)
        {
            using var f = Fill(C(0xFFFFFF, (byte)(28 + rnd.Next(30))));
            // Radii run from 4 to 16 percent of the width, so the pattern scales with the picture:
            // about 20 to 82 pixels at 512.
            float x = (float)rnd.NextDouble() * w, y = (float)rnd.NextDouble() * h, r = w * (0.04f + (float)rnd.NextDouble() * 0.12f);
            if (i % 3 == 0) c.DrawPath(Star(x, y, r, r * 0.45f, 5, -90, r * 0.1f), f); else c.DrawCircle(x, y, r, f);
        }
    }

    public static void Generate(string assetsDir, string sheetsDir)
    {
        var items = new List<(string, SKBitmap)>();
        for (int i = 0; i < Apps.Length; i++)
        {
            var app = Apps[i];
            using var sticker = MotifSticker(app.Motif);
            using var stickerImg = SKImage.FromBitmap(sticker);
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);

            // Render runs the callback before it returns, so the captured i and stickerImg still
            // belong to this pass of the loop.
            var promo = Render(512, 512, c =>
            {
                // Promotion pictures seed from 300 and icons from 900, which gives the two
                // pictures of one app different patterns.
                Backdrop(c, 512, 512, app.Top, app.Bottom, 300 + i);
                c.DrawImage(stickerImg, new SKRect(86, 24, 426, 364), sampling);
                var banner = RRect(32, 386, 448, 100, 50);
                using var bf = Fill(SKColors.White);
                Shadowed(c, banner, bf, 6, 6, 70);
                // The limit of 400 keeps a long name inside the 448 wide banner by shrinking the
                // letters.
                Text(c, app.Name, 256, 453, 58, C(app.Ink), 400);
            });
            Save(promo, Path.Combine(assetsDir, "CrosPromoImages", $"{i}.png"));

            var icon = Render(192, 192, c =>
            {
                var sq = RRect(0, 0, 192, 192, 44);
                // The clip rounds off backdrop and sticker together and leaves the icon's corners
                // transparent.
                c.Save(); c.ClipPath(sq, SKClipOperation.Intersect, true);
                Backdrop(c, 192, 192, app.Top, app.Bottom, 900 + i);
                c.DrawImage(stickerImg, new SKRect(14, 12, 178, 176), sampling);
                c.Restore();
            });
            Save(icon, Path.Combine(assetsDir, "BannerIcons", $"{i}.png"));
            items.Add(($"{i} {app.Name} ({app.Package})", promo));
            items.Add(($"icon {i}", icon));
        }
        Sheet(Path.Combine(sheetsDir, "crosspromo.png"), "Cross-promotion: promotion pictures 512x512 and app icons 192x192", items, 6, 220);
        // Disposal waits until here because Sheet reads the pixels of each bitmap in the list.
        foreach (var (_, b) in items) b.Dispose();
    }
}
