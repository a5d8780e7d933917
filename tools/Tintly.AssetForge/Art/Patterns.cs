/*
 * Paints a numbered set of pattern tiles and a contact sheet that previews them. Generate walks
 * the table in All, hands an entry's painter a Tile around a fresh canvas and a Random seeded from
 * the entry's position, then saves the bitmap under that position. Painters work in a W by H
 * space, which Generate's scale turns into Size by Size pixels. Motifs that may cross an edge go
 * through Tile's helpers, while shapes that stop at the edges or lay out their own overhang are
 * drawn straight on Tile.C. Moving an entry changes its file name, label and random layout.
 */
using SkiaSharp;
using static Tintly.AssetForge.Art.Draw;

namespace Tintly.AssetForge.Art;

// 30 seamless 256x256 pattern tiles. The app tiles a pattern 7 across and 6 down over the square
// picture, which stretches a tile by 7/6 vertically; each tile is drawn squashed by 6/7 so its
// motifs look round on the canvas. Every motif is drawn at all nine wrap offsets.
static class PatternTiles
{
    public const int Size = 256;
    /// <summary>
    /// H is about 298.67, which the 6/7 scale in Generate brings back to 256 pixels. Painters place
    /// motifs by fractions of W and H, so a grid of whole cells ends exactly at the edge.
    /// </summary>
    const float W = Size, H = Size * 7f / 6f;

    /// <summary>
    /// Path, Fill, Line and Shape repeat their drawing across the seams; a call made on C directly
    /// does not, so such a shape must meet itself at opposite edges by its own geometry.
    /// </summary>
    sealed class Tile(SKCanvas c)
    {
        public readonly SKCanvas C = c;

        public void Path(SKPath p, SKPaint paint)
        {
            // A circle at x = 250 with radius 15 runs to 265; its copy at ox = -1 lies at x = -6
            // and fills the left edge up to 9. One step per direction is enough as long as a motif
            // reaches no further than one tile beyond the edge.
            for (int oy = -1; oy <= 1; oy++)
                for (int ox = -1; ox <= 1; ox++)
                {
                    // Without Save and Restore the nine translations would add up, and the later
                    // copies would land far from their places.
                    C.Save();
                    C.Translate(ox * W, oy * H);
                    C.DrawPath(p, paint);
                    C.Restore();
                }
        }

        public void Fill(SKPath p, SKColor col) { using var f = Draw.Fill(col); Path(p, f); }
        public void Line(SKPath p, SKColor col, float w) { using var s = Draw.Stroke(col, w); Path(p, s); }
        /// <summary>
        /// The rim is stroked after the fill and centred on the outline, so half its width lies
        /// outside the shape. A rim of 0 or less leaves the fill alone.
        /// </summary>
        public void Shape(SKPath p, SKColor col, float rim = 3) { Fill(p, col); if (rim > 0) Line(p, Darker(col, 0.78f), rim); }
        /// <summary>
        /// Clear replaces what is already on the canvas, so a painter must call this before it
        /// draws its motifs.
        /// </summary>
        public void Bg(SKColor col) => C.Clear(col);
    }

    /// <summary>
    /// The index in this table is the file number, the label number and the source of the random
    /// seed. Add new entries at the end to leave existing tiles unchanged.
    /// </summary>
    static readonly (string Name, Action<Tile, Random> Paint)[] All =
    {
        ("candy stripes", (t, r) => {
            t.Bg(C(0xFFF3F8));
            // stripes along the tile diagonal: lines x/W + y/H = k/8 are periodic in both axes
            for (int k = -8; k <= 16; k++)
            {
                // Odd k is left as background, so stripes of W/8 = 32 alternate with gaps of 32.
                // Moving right by one tile adds 8 to k, which keeps k % 4 and so the colour, and
                // the stripes meet at the seams without wrap copies.
                if (k % 2 != 0) continue;
                using var p = new SKPathBuilder();
                float a = k * W / 8, b = (k + 1) * W / 8;
                p.MoveTo(a, 0); p.LineTo(b, 0); p.LineTo(b - W, H); p.LineTo(a - W, H); p.Close();
                t.C.DrawPath(p.Detach(), Draw.Fill(k % 4 == 0 ? C(0xFF6FA5) : C(0x7CC8FF)));
            }
        }),
        ("polka dots", (t, r) => {
            t.Bg(C(0xFFE9A8));
            // Odd rows move right by half a column. With four rows, row 3 is shifted and the next
            // tile's row 0 is not, so the stagger carries on across the seam.
            for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++)
                t.Shape(Circle(x * W / 4 + (y % 2) * W / 8 + W / 16, y * H / 4 + H / 8, 15), y % 2 == 0 ? C(0xFF5C7A) : C(0xFF9F1C), 0);
        }),
        ("checks", (t, r) => {
            t.Bg(C(0xFFFFFF));
            // Cells are W/4 by H/4, which comes out as 64 by 64 pixels after the scale. An even
            // number of cells per side keeps the colours alternating from one tile to the next.
            for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++)
                if ((x + y) % 2 == 0) t.C.DrawRect(x * W / 4, y * H / 4, W / 4, H / 4, Draw.Fill(C(0x8FD8A8)));
                else t.C.DrawRect(x * W / 4, y * H / 4, W / 4, H / 4, Draw.Fill(C(0xD8F5E0)));
        }),
        ("waves", (t, r) => {
            t.Bg(C(0xDFF4FF));
            var cols = new[] { C(0x2FA4F5), C(0x7FD3FF), C(0x12B5A6), C(0x5C8DF6) };
            for (int row = 0; row < 4; row++)
            {
                using var p = new SKPathBuilder();
                float y0 = row * H / 4 + H / 8;
                for (int i = 0; i <= 64; i++)
                {
                    // x runs from -W/2 to 3W/2, half a tile past both edges, and the sine
                    // completes two periods per W. The wrap copies therefore fall exactly on the
                    // same curve and their ends are hidden in it.
                    float x = -W / 2 + i * 2 * W / 64;
                    float y = y0 + 10 * (float)Math.Sin(x / W * 4 * Math.PI);
                    if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
                }
                t.Line(p.Detach(), cols[row], 11);
            }
        }),
        ("hearts", (t, r) => {
            t.Bg(C(0xFFE3EE));
            for (int y = 0; y < 3; y++) for (int x = 0; x < 3; x++)
            {
                // The shifted row puts its last heart at 170.67 + 42.67 + 42.67 = 256, right on
                // the edge. The copy one tile to the left supplies the other half at x = 0.
                float cx = x * W / 3 + (y % 2) * W / 6 + W / 6, cy = y * H / 3 + H / 6;
                t.Shape(Heart(cx, cy, 22), (x + y) % 2 == 0 ? C(0xFF3D7F) : C(0xFF8FB8));
            }
        }),
        ("stars", (t, r) => {
            t.Bg(C(0x5B6CF0));
            for (int y = 0; y < 3; y++) for (int x = 0; x < 3; x++)
            {
                float cx = x * W / 3 + (y % 2) * W / 6 + W / 6, cy = y * H / 3 + H / 6;
                // The three colours rotate by row: indices 0, 1, 2, then 2, 0, 1, then 1, 2, 0.
                // Adding 3 to x or y leaves the remainder unchanged, so the cycle continues into
                // the neighbouring tiles.
                t.Shape(Star(cx, cy, 27, 12, 5, -90, 3), (x + 2 * y) % 3 == 0 ? C(0xFFD21F) : (x + 2 * y) % 3 == 1 ? C(0xFFFFFF) : C(0xFF9BD0), 0);
            }
            // C# evaluates arguments from left to right, so a dot takes its x before its y from
            // the seeded sequence. An extra draw from r before this loop would move the dots.
            for (int i = 0; i < 10; i++) t.Fill(Circle((float)r.NextDouble() * W, (float)r.NextDouble() * H, 3), C(0xFFFFFF, 200));
        }),
        ("fish scales", (t, r) => {
            t.Bg(C(0x6FD6C8));
            var cols = new[] { C(0x12B5A6), C(0x3FC9B8), C(0x8BE5D9), C(0x28A3C9) };
            int n = 4; float sw = W / n, sh = H / 6;
            // Row -1 ends at y = 0 and lends its outline to the top edge. Column 4 of the even
            // rows is the same scale as column 0, cut by the other side of the tile.
            for (int y = -1; y < 7; y++) for (int x = 0; x <= n; x++)
            {
                // The test is != 0 rather than == 1 because -1 % 2 is -1 in C#, and row -1 must be
                // shifted like the other odd rows.
                float cx = x * sw + (y % 2 != 0 ? sw / 2 : 0), cy = y * sh;
                var p = NewPath(pb => pb.AddArc(new SKRect(cx - sw / 2, cy - sh, cx + sw / 2, cy + sh), 0, 180));
                // (y + 6) % 6 gives row -1 the colours of row 5 and row 6 those of row 0. With
                // four columns and four colours, x = 4 repeats x = 0, so scales cut by an edge
                // match.
                t.C.DrawPath(p, Draw.Fill(cols[(((y + 6) % 6) * 3 + x) % 4]));
                t.C.DrawPath(p, Draw.Stroke(C(0xFFFFFF, 170), 3));
            }
        }),
        ("bricks", (t, r) => {
            t.Bg(C(0xFFF1E3));
            int rows = 6; float bh = H / rows, bw = W / 2;
            // Column -1 fills the left end of the odd rows, which start half a brick in: its brick
            // runs from -64 to 64.
            for (int y = 0; y < rows; y++) for (int x = -1; x <= 2; x++)
            {
                float bx = x * bw + (y % 2) * bw / 2;
                // The inset of 4 on each side leaves mortar 8 wide between neighbours. Adding 9
                // keeps the remainder from going negative at x = -1: in row 0, (-1 + 9) % 3 is 2.
                t.C.DrawRoundRect(new SKRect(bx + 4, y * bh + 4, bx + bw - 4, y * bh + bh - 4), 8, 8,
                    Draw.Fill((x + y * 3 + 9) % 3 == 0 ? C(0xF28C6B) : (x + y * 3 + 9) % 3 == 1 ? C(0xE8735A) : C(0xF7A787)));
            }
        }),
        ("flowers", (t, r) => {
            t.Bg(C(0xE8F8DC));
            var cols = new[] { C(0xFF6FA5), C(0xFFB020), C(0x8A55E8), C(0x2FA4F5) };
            for (int y = 0; y < 3; y++) for (int x = 0; x < 3; x++)
            {
                float cx = x * W / 3 + (y % 2) * W / 6 + W / 6, cy = y * H / 3 + H / 6;
                t.Shape(Petals(cx, cy, 30), cols[(x + y * 2) % 4], 0);
                t.Fill(Circle(cx, cy, 9), C(0xFFE45C));
            }
            // Leaves sit half a column right of and half a row below their flower. They have a
            // loop of their own so that they lie above the petals of later flowers too.
            for (int y = 0; y < 3; y++) for (int x = 0; x < 3; x++)
                t.Fill(Leaf(x * W / 3 + (y % 2) * W / 6 + W / 3, y * H / 3 + H / 6 + H / 6, 22, -30), C(0x6CC24A));
        }),
        ("zigzag", (t, r) => {
            t.Bg(C(0xFFFFFF));
            var cols = new[] { C(0xFF6F61), C(0xFFC83D), C(0x4CC9B0), C(0x6A8FF0) };
            for (int row = 0; row < 4; row++)
            {
                using var p = new SKPathBuilder();
                float y0 = row * H / 4 + H / 8;
                // Points are W/4 apart and alternate between 12 above and 12 below y0, so the line
                // repeats every W/2. It overruns the tile by half a width at both ends, and the
                // wrap copies land on the same corners.
                for (int i = 0; i <= 8; i++) { float x = -W / 2 + i * W / 4; float y = y0 + (i % 2 == 0 ? -12 : 12); if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y); }
                // Miter joins keep the corners sharp, and butt caps stop the ends from adding
                // anything past the last point.
                using var s = Draw.Stroke(cols[row], 16); s.StrokeCap = SKStrokeCap.Butt; s.StrokeJoin = SKStrokeJoin.Miter;
                t.Path(p.Detach(), s);
            }
        }),
        ("clouds", (t, r) => {
            t.Bg(C(0x9ED8FF));
            t.Fill(Cloud(W * 0.28f, H * 0.27f, 48), C(0xFFFFFF));
            t.Fill(Cloud(W * 0.78f, H * 0.55f, 40), C(0xF3FAFF));
            t.Fill(Cloud(W * 0.3f, H * 0.82f, 34), C(0xFFFFFF));
        }),
        ("little rainbows", (t, r) => {
            t.Bg(C(0xEFF8FF));
            var cols = new[] { C(0xFF5A5A), C(0xFFA62B), C(0xFFE03D), C(0x4CC96B), C(0x3FA7F5) };
            foreach (var (cx, cy) in new[] { (W * 0.27f, H * 0.36f), (W * 0.77f, H * 0.86f) })
            {
                for (int i = 0; i < 5; i++)
                {
                    // Radii step from 46 down to 14 by 8, the same as the stroke width, so the
                    // bands touch: the first covers 42 to 50, the second 34 to 42.
                    float rr = 46 - i * 8;
                    var p = NewPath(pb => pb.AddArc(new SKRect(cx - rr, cy - rr, cx + rr, cy + rr), 180, 180));
                    using var s = Draw.Stroke(cols[i], 8); s.StrokeCap = SKStrokeCap.Butt; t.Path(p, s);
                }
                // The clouds come after the arcs because they hide the flat band ends at cy.
                t.Fill(Cloud(cx - 42, cy + 4, 16), C(0xFFFFFF)); t.Fill(Cloud(cx + 42, cy + 4, 16), C(0xFFFFFF));
            }
            foreach (var (cx, cy) in new[] { (W * 0.75f, H * 0.3f), (W * 0.22f, H * 0.78f) })
                t.Fill(Star(cx, cy, 12, 5, 4, -90, 1), C(0xFFC83D));
        }),
        ("leaves", (t, r) => {
            t.Bg(C(0xF3FBE4));
            var cols = new[] { C(0x4CAF50), C(0x8BC34A), C(0x2E9E6A), C(0xC0D84A) };
            for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++)
            {
                float cx = x * W / 4 + (y % 2) * W / 8 + W / 8, cy = y * H / 4 + H / 8;
                float ang = ((x + y) % 2 == 0 ? -40 : 40) + y * 10;
                t.Fill(Leaf(cx, cy, 50, ang), cols[(x + y * 3) % 4]);
                var vein = NewPath(pb => { pb.MoveTo(-20, 0); pb.LineTo(20, 0); });
                // The vein is built around the origin, turned by the leaf's angle and then moved
                // into place. In the reverse order the rotation would swing it around the canvas
                // corner.
                vein.Transform(SKMatrix.CreateRotationDegrees(ang).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
                t.Line(vein, C(0xFFFFFF, 150), 2.5f);
            }
        }),
        ("paws", (t, r) => {
            t.Bg(C(0xFFF0DB));
            for (int y = 0; y < 3; y++) for (int x = 0; x < 3; x++)
            {
                float cx = x * W / 3 + (y % 2) * W / 6 + W / 6, cy = y * H / 3 + H / 6;
                var p = Paw(0, 0, 26); p.Transform(SKMatrix.CreateRotationDegrees((x + y) % 2 == 0 ? -15 : 20).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
                t.Fill(p, (x + y) % 2 == 0 ? C(0xB07040) : C(0xE8935A));
            }
        }),
        ("confetti", (t, r) => {
            t.Bg(C(0xFFFFFF));
            var cols = new[] { C(0xFF4F7B), C(0xFFB020), C(0x2DB84A), C(0x2FA4F5), C(0x8A55E8), C(0xFF7F3F) };
            for (int i = 0; i < 40; i++)
            {
                float x = (float)r.NextDouble() * W, y = (float)r.NextDouble() * H;
                var col = cols[i % cols.Length];
                // Six colours and three kinds advance together, so a colour stays with one kind:
                // colours 0 and 3 are circles, 1 and 4 bars, 2 and 5 triangles. The last two kinds
                // also take an angle from r, which shifts the numbers for the pieces that follow.
                int kind = i % 3;
                SKPath p;
                if (kind == 0) p = Circle(x, y, 6);
                else if (kind == 1) { p = RRect(-9, -4, 18, 8, 3); p.Transform(SKMatrix.CreateRotationDegrees(r.Next(180)).PostConcat(SKMatrix.CreateTranslation(x, y))); }
                else p = Polygon(x, y, 8, 3, r.Next(120), 1.5f);
                t.Fill(p, col);
            }
        }),
        ("plaid", (t, r) => {
            t.Bg(C(0xE8514A));
            using var band = Draw.Fill(C(0x1E3A8A, 110));
            using var thin = Draw.Fill(C(0xFFD21F, 200));
            using var white = Draw.Fill(C(0xFFFFFF, 90));
            // The stripe set lies between 0.02 and 0.405 of the tile and is repeated at 0.5, so no
            // stripe crosses an edge. The paints are translucent, which makes the crossings show a
            // mixed colour.
            foreach (float f in new[] { 0f, 0.5f })
            {
                t.C.DrawRect(f * W + W * 0.1f, 0, W * 0.18f, H, band);
                t.C.DrawRect(0, f * H + H * 0.1f, W, H * 0.18f, band);
                t.C.DrawRect(f * W + W * 0.38f, 0, W * 0.025f, H, thin);
                t.C.DrawRect(0, f * H + H * 0.38f, W, H * 0.025f, thin);
                t.C.DrawRect(f * W + W * 0.02f, 0, W * 0.02f, H, white);
                t.C.DrawRect(0, f * H + H * 0.02f, W, H * 0.02f, white);
            }
        }),
        ("honeycomb", (t, r) => {
            t.Bg(C(0xC98A10));
            float cw = W / 6, ch = H / 4; // 6 columns, 4 double rows: close to a regular hex grid
            // A pointed-top hexagon is 1.732 times its radius wide, so a radius of 24.6 would fill
            // the 42.67 column. Taking 4 off leaves the walls of the comb.
            float rad = cw / 1.732f;
            for (int y = 0; y < 4; y++) for (int x = 0; x < 6; x++)
                foreach (int half in new[] { 0, 1 })
                {
                    // The second half of a double row moves half a column right and half a cell
                    // down, which sets its hexagons between those above. Cells centred on x = 0 or
                    // y = 0 rely on the wrap copies.
                    float cx = x * cw + half * cw / 2, cy = y * ch + half * ch / 2;
                    t.Fill(Polygon(cx, cy, rad - 4, 6, -90, 6), (x + y + half) % 3 == 0 ? C(0xFFD45C) : C(0xFFC21F));
                }
        }),
        ("gingham", (t, r) => {
            t.Bg(C(0xFFFFFF));
            using var a = Draw.Fill(C(0x7AB8FF, 120));
            // Alpha 120 covers about 47 percent. Where a column and a row cross, the two layers
            // cover about 72 percent, which gives the third, darker tone of the cloth.
            for (int i = 0; i < 8; i += 2) { t.C.DrawRect(i * W / 8, 0, W / 8, H, a); t.C.DrawRect(0, i * H / 8, W, H / 8, a); }
        }),
        ("diamonds", (t, r) => {
            t.Bg(C(0xC7B5FF));
            for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++)
                foreach (int half in new[] { 0, 1 })
                {
                    // The eight diamonds are W/2 by H/2 and together cover exactly the tile's
                    // area. Those with half = 1 reach over the right or bottom edge when x or y is
                    // 1, and the wrap copies fill the opposite side.
                    float cx = x * W / 2 + half * W / 4 + W / 4, cy = y * H / 2 + half * H / 4 + H / 4;
                    var p = NewPath(pb => { pb.MoveTo(cx, cy - H / 4); pb.LineTo(cx + W / 4, cy); pb.LineTo(cx, cy + H / 4); pb.LineTo(cx - W / 4, cy); pb.Close(); });
                    t.Fill(p, half == 0 ? C(0x8A55E8) : C(0xFF7EB6));
                }
            // These points are the centres of the half = 1 diamonds, counted modulo the tile, so
            // the dots must be drawn after the diamonds.
            for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++)
                t.Fill(Circle(x * W / 2, y * H / 2, 7), C(0xFFFFFF));
        }),
        ("night sky", (t, r) => {
            t.Bg(C(0x2B2E6E));
            // Cutting a circle of radius 30, moved 16 right and 10 up, out of the one of radius 34
            // leaves the crescent.
            var moon = Op(Circle(W * 0.3f, H * 0.3f, 34), Circle(W * 0.3f + 16, H * 0.3f - 10, 30), SKPathOp.Difference);
            t.Fill(moon, C(0xFFE26A));
            t.Fill(Star(W * 0.75f, H * 0.7f, 22, 9, 5, -90, 2), C(0xFFE26A));
            for (int i = 0; i < 14; i++) t.Fill(Star((float)r.NextDouble() * W, (float)r.NextDouble() * H, 6, 2.4f, 4, -90), C(0xFFFFFF, 230));
        }),
        ("bullseyes", (t, r) => {
            t.Bg(C(0xFFF6D6));
            var cols = new[] { C(0xFF6F61), C(0xFFFFFF), C(0x2FA4F5), C(0xFFFFFF), C(0xFFC83D) };
            foreach (var (cx, cy) in new[] { (W * 0.25f, H * 0.25f), (W * 0.75f, H * 0.75f) })
                for (int i = 0; i < 5; i++) t.Fill(Circle(cx, cy, 50 - i * 10), cols[i]);
            foreach (var (cx, cy) in new[] { (W * 0.75f, H * 0.25f), (W * 0.25f, H * 0.75f) })
                t.Fill(Circle(cx, cy, 12), C(0x8BD46E));
        }),
        ("bunting", (t, r) => {
            t.Bg(C(0xEAF6FF));
            var cols = new[] { C(0xFF5A78), C(0xFFC83D), C(0x4CC96B), C(0x3FA7F5) };
            for (int row = 0; row < 2; row++)
            {
                float y0 = row * H / 2 + 22;
                // The string runs 10 past both sides so that its ends fall outside the tile.
                var str = NewPath(pb => { pb.MoveTo(-10, y0); pb.LineTo(W + 10, y0); });
                t.Line(str, C(0x8A7CA8), 3);
                for (int i = 0; i < 4; i++)
                {
                    // The second row is moved by half a pennant. Its last one spans 224 to 288
                    // before the inset of 6, so its right part reappears at the left edge.
                    float x0 = i * W / 4 + (row == 1 ? W / 8 : 0);
                    var p = NewPath(pb => { pb.MoveTo(x0 + 6, y0); pb.LineTo(x0 + W / 4 - 6, y0); pb.LineTo(x0 + W / 8, y0 + 70); pb.Close(); });
                    t.Fill(Rounded(p, 4), cols[(i + row * 2) % 4]);
                }
            }
        }),
        ("sprinkles", (t, r) => {
            t.Bg(C(0xFFC2DC));
            var cols = new[] { C(0xFFFFFF), C(0xFFE03D), C(0x4CC9F0), C(0x7ED957), C(0x8A55E8), C(0xFF6F3C) };
            for (int i = 0; i < 46; i++)
            {
                var p = RRect(-9, -3, 18, 6, 3);
                // The angle is drawn from r before the position, because the receiver of
                // PostConcat is evaluated before its argument. Half a turn covers the possible
                // directions, as a sprinkle looks the same after 180 degrees.
                p.Transform(SKMatrix.CreateRotationDegrees(r.Next(180)).PostConcat(SKMatrix.CreateTranslation((float)r.NextDouble() * W, (float)r.NextDouble() * H)));
                t.Fill(p, cols[i % cols.Length]);
            }
        }),
        ("raindrops", (t, r) => {
            t.Bg(C(0xE4F1FF));
            for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++)
            {
                float cx = x * W / 4 + (y % 2) * W / 8 + W / 8, cy = y * H / 4 + H / 8;
                var p = NewPath(pb =>
                {
                    pb.MoveTo(cx, cy - 22); pb.CubicTo(cx + 6, cy - 10, cx + 15, cy, cx + 15, cy + 8);
                    // The arc's circle is centred at (cx, cy + 8) with radius 15, so it starts at
                    // the point where the right curve ended and sweeps under the drop to the left
                    // side.
                    pb.ArcTo(new SKRect(cx - 15, cy - 7, cx + 15, cy + 23), 0, 180, false); pb.CubicTo(cx - 15, cy, cx - 6, cy - 10, cx, cy - 22); pb.Close();
                });
                t.Fill(p, (x + y) % 2 == 0 ? C(0x3FA7F5) : C(0x7FC8FF));
                t.Fill(Circle(cx - 5, cy + 6, 3.5f), C(0xFFFFFF, 200));
            }
        }),
        ("strawberries", (t, r) => {
            t.Bg(C(0xFFF4F4));
            for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++)
            {
                float cx = x * W / 2 + (y % 2) * W / 4 + W / 4, cy = y * H / 2 + H / 4;
                var p = NewPath(pb => { pb.MoveTo(cx, cy + 34); pb.CubicTo(cx - 40, cy + 10, cx - 36, cy - 24, cx, cy - 20); pb.CubicTo(cx + 36, cy - 24, cx + 40, cy + 10, cx, cy + 34); pb.Close(); });
                t.Shape(p, C(0xF23A4E), 3);
                t.Fill(Star(cx, cy - 22, 17, 7, 5, -90, 2), C(0x4CAF50));
                // s % 3 picks the column and the integer division s / 3 the row, while odd seeds
                // drop by 4. Seed 4 lands at (cx, cy + 12) and seed 3 at (cx - 14, cy + 16).
                for (int s = 0; s < 6; s++) t.Fill(Circle(cx - 14 + (s % 3) * 14, cy - 2 + (s / 3) * 14 + (s % 2) * 4, 2.4f), C(0xFFE9A0));
            }
        }),
        ("music notes", (t, r) => {
            t.Bg(C(0xFFF7D6));
            var cols = new[] { C(0x8A55E8), C(0xFF5A78), C(0x2FA4F5), C(0x2DB84A) };
            for (int y = 0; y < 3; y++) for (int x = 0; x < 2; x++)
            {
                float cx = x * W / 2 + (y % 2) * W / 4 + W / 4, cy = y * H / 3 + H / 6;
                t.Fill(Note(cx, cy, 70, (x + y) % 2 == 0), cols[(x + y * 2) % 4]);
            }
        }),
        ("plus signs", (t, r) => {
            t.Bg(C(0x3FC9B8));
            for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++)
            {
                float cx = x * W / 4 + (y % 2) * W / 8 + W / 8, cy = y * H / 4 + H / 8;
                // The two bars are 32 by 10 and cross at the centre; Union joins them into one
                // path before the fill.
                var p = NewPath(pb => { pb.AddRoundRect(new SKRect(cx - 16, cy - 5, cx + 16, cy + 5), 5, 5); pb.AddRoundRect(new SKRect(cx - 5, cy - 16, cx + 5, cy + 16), 5, 5); });
                t.Fill(Union(p), (x + y) % 2 == 0 ? C(0xFFFFFF) : C(0xFFE45C));
            }
        }),
        ("swirls", (t, r) => {
            t.Bg(C(0xFFE7F3));
            foreach (var (cx, cy, col) in new[] { (W * 0.25f, H * 0.25f, C(0xFF4F9A)), (W * 0.75f, H * 0.75f, C(0x8A55E8)), (W * 0.75f, H * 0.25f, C(0x2FA4F5)), (W * 0.25f, H * 0.75f, C(0xFF9A1E)) })
            {
                t.Fill(Circle(cx, cy, 40), C(0xFFFFFF));
                using var p = new SKPathBuilder();
                for (int i = 0; i <= 120; i++) { double a = i * 0.2; float rr = 2 + i * 0.3f; float x = cx + rr * (float)Math.Cos(a), y = cy + rr * (float)Math.Sin(a); if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y); }
                t.Line(p.Detach(), col, 7);
            }
        }),
        ("ladybugs", (t, r) => {
            t.Bg(C(0xD9F2C4));
            for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++)
            {
                float cx = x * W / 2 + (y % 2) * W / 4 + W / 4, cy = y * H / 2 + H / 4;
                // The head spans cy - 40 to cy - 14 and goes first, so the body, whose top is at
                // cy - 30, covers its lower part.
                t.Fill(Circle(cx, cy - 27, 13), C(0x222222));
                t.Shape(Circle(cx, cy, 30), C(0xF23A3A), 3);
                var line = NewPath(pb => { pb.MoveTo(cx, cy - 30); pb.LineTo(cx, cy + 30); }); t.Line(line, C(0x222222), 3);
                foreach (var (dx, dy) in new[] { (-14f, -8f), (14f, -8f), (-12f, 12f), (12f, 12f) }) t.Fill(Circle(cx + dx, cy + dy, 5.5f), C(0x222222));
            }
            for (int i = 0; i < 6; i++) t.Fill(Leaf((float)r.NextDouble() * W, (float)r.NextDouble() * H, 16, r.Next(180)), C(0x8BC34A));
        }),
        ("snowflakes", (t, r) => {
            t.Bg(C(0x7EB6F2));
            for (int y = 0; y < 3; y++) for (int x = 0; x < 2; x++)
            {
                float cx = x * W / 2 + (y % 2) * W / 4 + W / 4, cy = y * H / 3 + H / 6;
                using var p = new SKPathBuilder();
                for (int k = 0; k < 6; k++)
                {
                    double a = k * Math.PI / 3; float dx = (float)Math.Cos(a), dy = (float)Math.Sin(a);
                    p.MoveTo(cx, cy); p.LineTo(cx + dx * 26, cy + dy * 26);
                    float bx = cx + dx * 15, by = cy + dy * 15;
                    double a1 = a + 0.7, a2 = a - 0.7;
                    // Two twigs, 9 long, leave the arm 15 units out, about 40 degrees to either
                    // side. MoveTo starts a new piece of the same path, so one stroke call draws
                    // the whole flake.
                    p.MoveTo(bx, by); p.LineTo(bx + (float)Math.Cos(a1) * 9, by + (float)Math.Sin(a1) * 9);
                    p.MoveTo(bx, by); p.LineTo(bx + (float)Math.Cos(a2) * 9, by + (float)Math.Sin(a2) * 9);
                }
                t.Line(p.Detach(), C(0xFFFFFF), 5);
            }
            for (int i = 0; i < 14; i++) t.Fill(Circle((float)r.NextDouble() * W, (float)r.NextDouble() * H, 3.5f), C(0xFFFFFF, 200));
        }),
    };

    public static void Generate(string assetsDir, string sheetsDir)
    {
        var items = new List<(string, SKBitmap)>();
        for (int i = 0; i < All.Length; i++)
        {
            // A fixed seed per position makes the output repeatable, and separate generators keep
            // one painter's draws from affecting another's.
            var rnd = new Random(7919 * (i + 1));
            var bmp = Render(Size, Size, c =>
            {
                c.Scale(1, 6f / 7f);
                All[i].Paint(new Tile(c), rnd);
            });
            Save(bmp, Path.Combine(assetsDir, "Paterni", $"{i}.png"));
            // preview as the canvas shows it: 2 x 2 tiles, stretched 7/6 vertically
            var preview = Render(Size, 298, c =>
            {
                using var img = SKImage.FromBitmap(bmp);
                const float tw = Size / 2f, th = 149;
                for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++)
                    c.DrawImage(img, new SKRect(x * tw, y * th, x * tw + tw, y * th + th), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            });
            items.Add(($"{i} {All[i].Name}", preview));
            // The preview has its own pixels by now, so the tile can go. The previews must stay
            // alive until Sheet has drawn them.
            bmp.Dispose();
        }
        Sheet(Path.Combine(sheetsDir, "patterns.png"), "Patterns 0-29 (each shown as 2x2 tiles, as stretched on the canvas)", items, 10, 200, false);
        foreach (var (_, b) in items) b.Dispose();
    }
}
