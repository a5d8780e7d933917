/*
 * Draws the cartoon stickers and their contact sheet, and supplies the face that the star badge in
 * Stamps also uses. The painters in All build a picture from back to front on a Size by Size
 * canvas, with later shapes hiding the joins of earlier ones. Generate shrinks that picture about
 * the centre, passes it to Stickerize for the finished bitmap, saves it under its index and keeps
 * it until the sheet is done. PathExt at the end lets a path be changed inside an expression.
 */
using SkiaSharp;
using static Tintly.AssetForge.Art.Draw;

namespace Tintly.AssetForge.Art;

// 24 stickers, 256x256: flat cartoon art inside ~200 px, then a white rim and a soft shadow.
static class Stickers
{
    public const int Size = 256;
    /// <summary>
    /// M is the centre on both axes and must stay half of Size. Painters write their coordinates as
    /// offsets from it.
    /// </summary>
    const float M = 128;

    // Cute face: two eyes with highlights, a smile and rosy cheeks.
    public static void Face(SKCanvas c, float cx, float cy, float s, bool cheeks = true)
    {
        // Positions and sizes are fractions of s, so a face keeps its proportions at any scale.
        // With s = 50 the eyes sit 21 to either side of cx and the cheeks 33.
        using var ink = Fill(C(0x2B2340));
        using var hi = Fill(SKColors.White);
        foreach (float d in new[] { -1f, 1f })
        {
            c.DrawOval(cx + d * s * 0.42f, cy - s * 0.08f, s * 0.13f, s * 0.17f, ink);
            // The highlight offset of 0.045 is not multiplied by d, so both eyes catch the light
            // on the same side.
            c.DrawCircle(cx + d * s * 0.42f + s * 0.045f, cy - s * 0.15f, s * 0.05f, hi);
        }
        using var smile = new SKPathBuilder();
        smile.MoveTo(cx - s * 0.2f, cy + s * 0.18f);
        // A quadratic curve reaches half way to its control point, so the smile's lowest point is
        // at 0.30 of s below cy, not 0.42.
        smile.QuadTo(cx, cy + s * 0.42f, cx + s * 0.2f, cy + s * 0.18f);
        // The floor of 2.5 takes effect when s is below about 31: at s = 24 the formula alone
        // would give 1.92, too thin beside the rim.
        using var st = Stroke(C(0x2B2340), Math.Max(2.5f, s * 0.08f));
        c.DrawPath(smile.Detach(), st);
        if (cheeks)
        {
            using var ch = Fill(C(0xFF6F91, 120));
            c.DrawOval(cx - s * 0.66f, cy + s * 0.2f, s * 0.14f, s * 0.09f, ch);
            c.DrawOval(cx + s * 0.66f, cy + s * 0.2f, s * 0.14f, s * 0.09f, ch);
        }
    }

    static void Gloss(SKCanvas c, float cx, float cy, float rx, float ry, float rot = -30)
    {
        using var p = Fill(C(0xFFFFFF, 150));
        // The oval is drawn at the origin after the move and the turn, so rot tilts it about its
        // own centre.
        c.Save(); c.Translate(cx, cy); c.RotateDegrees(rot); c.DrawOval(0, 0, rx, ry, p); c.Restore();
    }

    /// <summary>
    /// The index of an entry becomes its file name and label number, so changing the order renames
    /// the stickers.
    /// </summary>
    public static readonly (string Name, Action<SKCanvas> Paint)[] All =
    {
        ("star", c => {
            // Parts are listed from back to front: body first, then the gloss, then the face on
            // top.
            Shape(c, Star(M, M + 6, 104, 48, 5, -90, 16), C(0xFFC928), 7);
            Gloss(c, M - 40, M - 30, 16, 9);
            Face(c, M, M + 14, 46);
        }),
        ("heart", c => {
            Shape(c, Heart(M, M + 4, 100), C(0xFF4F7B), 7);
            Gloss(c, M - 52, M - 50, 20, 11, -40);
            Face(c, M, M - 2, 48);
        }),
        ("rainbow", c => {
            var cols = new[] { C(0xFF4D4D), C(0xFF9A2E), C(0xFFD93B), C(0x4CC96B), C(0x3FA7F5), C(0x8A63E8) };
            for (int i = 0; i < 6; i++)
            {
                // Radii step by 14 while the stroke is 15 wide, so neighbouring bands overlap by 1
                // and no gap shows between them.
                float r = 100 - i * 14;
                var p = NewPath(pb => pb.AddArc(new SKRect(M - r, M + 40 - r, M + r, M + 40 + r), 180, 180));
                using var s = Stroke(cols[i], 15); s.StrokeCap = SKStrokeCap.Butt; c.DrawPath(p, s);
            }
            // The clouds come last because they cover the flat ends of the bands on both sides.
            Shape(c, Cloud(M - 78, M + 44, 40), C(0xFFFFFF), 4, 0.86f);
            Shape(c, Cloud(M + 78, M + 44, 40), C(0xFFFFFF), 4, 0.86f);
        }),
        ("sun", c => {
            for (int i = 0; i < 12; i++)
            {
                c.Save(); c.Translate(M, M); c.RotateDegrees(i * 30);
                // The ray points up and the canvas is turned by 30 degrees per step. Its base lies
                // 66 from the centre, inside the disc of radius 70 drawn later, so the join is
                // hidden.
                var ray = NewPath(pb => { pb.MoveTo(-13, -66); pb.LineTo(0, -108); pb.LineTo(13, -66); pb.Close(); });
                Shape(c, Rounded(ray, 5), i % 2 == 0 ? C(0xFF9A1E) : C(0xFFC21F), 4);
                c.Restore();
            }
            Shape(c, Circle(M, M, 70), C(0xFFD23A), 7);
            Gloss(c, M - 32, M - 34, 14, 8);
            Face(c, M, M + 4, 44);
        }),
        ("flower", c => {
            // The stem starts at M + 40, behind the petals that are drawn after it.
            var stem = NewPath(pb => { pb.MoveTo(M, M + 40); pb.QuadTo(M + 6, M + 80, M, M + 112); });
            using (var s = Stroke(C(0x3FA34D), 12)) c.DrawPath(stem, s);
            Shape(c, Leaf(M - 30, M + 80, 56, -30), C(0x5CC25A), 4);
            Shape(c, Leaf(M + 30, M + 90, 50, 30), C(0x5CC25A), 4);
            Shape(c, Petals(M, M - 22, 96, 6), C(0xFF7EB6), 6);
            Shape(c, Circle(M, M - 22, 32), C(0xFFD23A), 5);
            // The small face sits on the middle disc of radius 32, and the cheeks are left out
            // there.
            Face(c, M, M - 20, 24, false);
        }),
        ("butterfly", c => {
            foreach (float d in new[] { -1f, 1f })
            {
                // Scale(d, 1) mirrors the canvas, so one set of right-hand coordinates gives both
                // pairs of wings.
                c.Save(); c.Translate(M, M); c.Scale(d, 1);
                // The wing is turned about the origin, which is the body's centre here, so it
                // pivots at the body and not around its own middle.
                var up = NewPath(pb => pb.AddOval(new SKRect(6, -92, 106, 6))); up.Transform(SKMatrix.CreateRotationDegrees(12));
                Shape(c, up, C(0x8A63E8), 6);
                var lo = NewPath(pb => pb.AddOval(new SKRect(6, 0, 80, 78))); lo.Transform(SKMatrix.CreateRotationDegrees(-10));
                Shape(c, lo, C(0xFF7EB6), 6);
                using var dot = Fill(C(0xFFFFFF, 200));
                c.DrawCircle(60, -46, 16, dot); c.DrawCircle(44, 40, 11, dot);
                c.Restore();
            }
            // The body covers the inner wing ends, which start 6 from the centre line, well inside
            // its half width of 13.
            Shape(c, RRect(M - 13, M - 58, 26, 124, 13), C(0x4B3A6B), 0);
            using var ant = Stroke(C(0x4B3A6B), 5);
            // The second MoveTo begins a separate curve, so both antennae share one path and one
            // stroke.
            var a = NewPath(pb => { pb.MoveTo(M - 4, M - 54); pb.QuadTo(M - 14, M - 88, M - 34, M - 96); pb.MoveTo(M + 4, M - 54); pb.QuadTo(M + 14, M - 88, M + 34, M - 96); });
            c.DrawPath(a, ant);
            using var knob = Fill(C(0x4B3A6B)); c.DrawCircle(M - 34, M - 96, 7, knob); c.DrawCircle(M + 34, M - 96, 7, knob);
        }),
        ("crown", c => {
            using var p = new SKPathBuilder();
            p.MoveTo(M - 100, M - 40); p.LineTo(M - 52, M); p.LineTo(M, M - 74); p.LineTo(M + 52, M); p.LineTo(M + 100, M - 40);
            p.LineTo(M + 84, M + 66); p.LineTo(M - 84, M + 66); p.Close();
            Shape(c, Rounded(p.Detach(), 10), C(0xFFC928), 7);
            // The band reaches from M + 48 to M + 78 and so hides the crown's lower edge at M +
            // 66.
            Shape(c, RRect(M - 88, M + 48, 176, 30, 12), C(0xF5A623), 6);
            Shape(c, Circle(M - 100, M - 44, 13), C(0xFF4F7B), 4);
            Shape(c, Circle(M, M - 80, 15), C(0x3FA7F5), 4);
            Shape(c, Circle(M + 100, M - 44, 13), C(0x4CC96B), 4);
            Shape(c, Polygon(M, M + 20, 18, 4, -90, 3), C(0xFF4F7B), 4);
            Shape(c, Circle(M - 50, M + 28, 10), C(0x8A63E8), 3);
            Shape(c, Circle(M + 50, M + 28, 10), C(0x8A63E8), 3);
        }),
        ("balloon", c => {
            // The string begins at M + 58, within the knot that is drawn later, so its upper end
            // is not seen.
            var str = NewPath(pb => { pb.MoveTo(M, M + 58); pb.CubicTo(M - 20, M + 80, M + 20, M + 96, M, M + 116); });
            using (var s = Stroke(C(0x8C7FA8), 4)) c.DrawPath(str, s);
            var b = NewPath(pb => pb.AddOval(new SKRect(M - 68, M - 112, M + 68, M + 50)));
            Shape(c, b, C(0xFF4F5E), 7);
            // The knot's tip reaches 4 above the balloon's bottom at M + 50, which keeps the two
            // joined.
            var knot = NewPath(pb => { pb.MoveTo(M - 12, M + 62); pb.LineTo(M + 12, M + 62); pb.LineTo(M, M + 46); pb.Close(); });
            Shape(c, Rounded(knot, 3), C(0xFF4F5E), 4);
            Gloss(c, M - 30, M - 62, 18, 28, 20);
            Face(c, M, M - 24, 40);
        }),
        ("cupcake", c => {
            var cup = NewPath(pb => { pb.MoveTo(M - 70, M + 4); pb.LineTo(M + 70, M + 4); pb.LineTo(M + 50, M + 104); pb.LineTo(M - 50, M + 104); pb.Close(); });
            Shape(c, Rounded(cup, 10), C(0x3FA7F5), 6);
            // The pleats are 24 apart at the top and 19 at the bottom, so they lean inwards with
            // the sides of the cup. The outermost goes from 48 to 38 off the centre.
            using (var l = Stroke(C(0xFFFFFF, 120), 6)) for (int i = -2; i <= 2; i++) c.DrawLine(M + i * 24, M + 14, M + i * 19, M + 96, l);
            using var icing = new SKPathBuilder();
            icing.AddCircle(M - 50, M - 6, 32); icing.AddCircle(M + 50, M - 6, 32); icing.AddCircle(M - 20, M - 34, 40); icing.AddCircle(M + 22, M - 36, 38); icing.AddCircle(M, M - 74, 28);
            icing.AddRect(new SKRect(M - 80, M - 10, M + 80, M + 20));
            // The circles and the rectangle are merged, then the part below M + 16 is cut off. The
            // side circles reach M + 26 and the rectangle M + 20, so the cut is what gives the
            // icing a straight lower edge.
            Shape(c, Union(Op(Union(icing.Detach()), RRect(M - 100, M + 16, 200, 100, 0), SKPathOp.Difference)), C(0xFFB8D8), 6);
            Shape(c, Circle(M, M - 104, 17), C(0xF23A4E), 5);
            var cols = new[] { C(0xFFD23A), C(0x4CC96B), C(0x8A63E8), C(0xFF8A1E) };
            for (int i = 0; i < 8; i++)
            {
                // i % 4 is the column and i / 4 the row, by integer division. The second row moves
                // 14 right, and odd sprinkles drop by 8: number 5 lands at (M - 6, M - 8).
                c.Save(); c.Translate(M - 54 + (i % 4) * 34 + (i / 4) * 14, M - 52 + (i / 4) * 36 + (i % 2) * 8); c.RotateDegrees(i * 47);
                using var sp = Fill(cols[i % 4]); c.DrawRoundRect(-8, -3, 16, 6, 3, 3, sp); c.Restore();
            }
            Face(c, M, M + 48, 30, false);
        }),
        ("ice cream", c => {
            var cone = NewPath(pb => { pb.MoveTo(M - 52, M + 6); pb.LineTo(M + 52, M + 6); pb.LineTo(M, M + 118); pb.Close(); });
            Shape(c, Rounded(cone, 8), C(0xF2B45A), 6);
            using (var l = Stroke(C(0xC98A3A), 4))
            {
                // The clip holds the waffle lines inside the cone. Restore must come before the
                // scoops, as they reach outside it.
                c.Save(); c.ClipPath(cone);
                // Both sets of lines shift 120 sideways over 120 down, so they run at 45 degrees
                // and cross at right angles.
                for (int i = -4; i <= 4; i++) { c.DrawLine(M + i * 22 - 60, M, M + i * 22 + 60, M + 120, l); c.DrawLine(M + i * 22 + 60, M, M + i * 22 - 60, M + 120, l); }
                c.Restore();
            }
            // The scoops are painted after the cone and hide its top edge.
            Shape(c, Circle(M - 34, M - 14, 42), C(0xB6EFC4), 6);
            Shape(c, Circle(M + 34, M - 14, 42), C(0xFFB8D2), 6);
            Shape(c, Circle(M, M - 62, 46), C(0xFFF09A), 6);
            Shape(c, Circle(M + 8, M - 110, 14), C(0xF23A4E), 4);
            Face(c, M, M - 58, 30);
        }),
        ("rocket", c => {
            // The rocket is laid out upright around the origin, and this rotation tilts the whole
            // of it. Flame and fins come before the body so that it covers their inner ends.
            c.Save(); c.Translate(M, M); c.RotateDegrees(35);
            var flame = NewPath(pb => { pb.MoveTo(-22, 62); pb.QuadTo(0, 130, 22, 62); pb.Close(); });
            Shape(c, flame, C(0xFF9A1E), 4);
            var body = NewPath(pb => { pb.MoveTo(0, -110); pb.CubicTo(46, -70, 44, 20, 32, 66); pb.LineTo(-32, 66); pb.CubicTo(-44, 20, -46, -70, 0, -110); pb.Close(); });
            foreach (float d in new[] { -1f, 1f })
            {
                var fin = NewPath(pb => { pb.MoveTo(d * 30, 10); pb.LineTo(d * 64, 60); pb.LineTo(d * 60, 80); pb.LineTo(d * 30, 60); pb.Close(); });
                Shape(c, Rounded(fin, 6), C(0xFF4F5E), 5);
            }
            Shape(c, body, C(0xF2F4FA), 6, 0.7f);
            // Removing everything from y = -56 downwards leaves the top of the body, so the red
            // nose follows the body's outline exactly.
            var tip = Op(body, RRect(-60, -56, 120, 200, 0), SKPathOp.Difference);
            Shape(c, tip, C(0xFF4F5E), 0);
            Shape(c, Circle(0, -14, 22), C(0x3FA7F5), 6);
            Gloss(c, -8, -22, 8, 5);
            c.Restore();
        }),
        ("smiley cloud", c => {
            Shape(c, Cloud(M, M + 10, 108), C(0xEEF7FF), 6, 0.8f);
            Face(c, M - 4, M + 14, 46);
        }),
        ("cat face", c => {
            foreach (float d in new[] { -1f, 1f })
            {
                // The ears go down before the head, which covers their lower edge. d mirrors the x
                // offsets for the other side.
                var ear = NewPath(pb => { pb.MoveTo(M + d * 92, M - 10); pb.LineTo(M + d * 78, M - 104); pb.LineTo(M + d * 18, M - 60); pb.Close(); });
                Shape(c, Rounded(ear, 10), C(0xFFA24C), 6);
                var inner = NewPath(pb => { pb.MoveTo(M + d * 74, M - 36); pb.LineTo(M + d * 72, M - 84); pb.LineTo(M + d * 40, M - 60); pb.Close(); });
                Shape(c, Rounded(inner, 6), C(0xFFC9D6), 0);
            }
            var head = NewPath(pb => pb.AddOval(new SKRect(M - 100, M - 72, M + 100, M + 96)));
            Shape(c, head, C(0xFFA24C), 7);
            using (var stripe = Stroke(C(0xE8802C), 9)) { c.DrawLine(M, M - 70, M, M - 44, stripe); c.DrawLine(M - 22, M - 68, M - 18, M - 48, stripe); c.DrawLine(M + 22, M - 68, M + 18, M - 48, stripe); }
            Shape(c, NewPath(p => p.AddOval(new SKRect(M - 44, M + 10, M + 44, M + 70))), C(0xFFE3C8), 0);
            Face(c, M, M + 8, 60, true);
            Shape(c, Rounded(Polygon(M, M + 22, 10, 3, 90), 3), C(0xFF6F91), 0);
            using var wh = Stroke(C(0x6B4A3A), 3.5f);
            foreach (float d in new[] { -1f, 1f }) { c.DrawLine(M + d * 54, M + 30, M + d * 96, M + 22, wh); c.DrawLine(M + d * 54, M + 40, M + d * 96, M + 44, wh); }
        }),
        ("puppy face", c => {
            foreach (float d in new[] { -1f, 1f })
            {
                var ear = NewPath(pb => pb.AddOval(new SKRect(-28, -62, 28, 62)));
                // The ear is turned about its own centre at the origin and moved afterwards. The
                // sign of d gives the two ears opposite tilts.
                ear.Transform(SKMatrix.CreateRotationDegrees(d * 22).PostConcat(SKMatrix.CreateTranslation(M + d * 86, M + 4)));
                Shape(c, ear, C(0x9C6238), 6);
            }
            var head = NewPath(pb => pb.AddOval(new SKRect(M - 84, M - 88, M + 84, M + 86)));
            Shape(c, head, C(0xF0C48E), 7);
            Shape(c, NewPath(p => p.AddOval(new SKRect(M + 14, M - 66, M + 64, M - 10))), C(0xD49A5E), 0);
            Shape(c, NewPath(p => p.AddOval(new SKRect(M - 46, M + 4, M + 46, M + 72))), C(0xFFF1DE), 0);
            Face(c, M, M - 18, 56, true);
            Shape(c, NewPath(p => p.AddOval(new SKRect(M - 18, M + 10, M + 18, M + 34))), C(0x3A2A2A), 0);
            var tongue = NewPath(pb => pb.AddRoundRect(new SKRect(M - 12, M + 44, M + 12, M + 76), 12, 12));
            Shape(c, tongue, C(0xFF6F91), 3);
        }),
        ("fish", c => {
            // The tail starts at M + 52 and the body ends at M + 70, so the body painted over it
            // hides the join. The same holds for the lower edge of the fin.
            var tail = NewPath(pb => { pb.MoveTo(M + 52, M); pb.LineTo(M + 112, M - 52); pb.QuadTo(M + 96, M, M + 112, M + 52); pb.Close(); });
            Shape(c, Rounded(tail, 10), C(0xFF8A1E), 6);
            var fin = NewPath(pb => { pb.MoveTo(M - 30, M - 52); pb.QuadTo(M + 10, M - 100, M + 40, M - 50); pb.Close(); });
            Shape(c, fin, C(0xFF8A1E), 5);
            var body = NewPath(pb => pb.AddOval(new SKRect(M - 104, M - 64, M + 70, M + 64)));
            Shape(c, body, C(0xFFB02E), 7);
            // The arcs sweep from -60 to 60 degrees, the right-hand bulge of an oval, at two
            // places along the body.
            using (var sc = Stroke(C(0xFF8A1E), 5)) foreach (float x in new[] { -10f, 18f }) { var a = NewPath(pb => pb.AddArc(new SKRect(M + x - 30, M - 40, M + x + 10, M + 40), -60, 120)); c.DrawPath(a, sc); }
            using var ink = Fill(C(0x2B2340)); using var hi = Fill(SKColors.White);
            c.DrawCircle(M - 56, M - 14, 15, hi); c.DrawCircle(M - 58, M - 14, 9, ink); c.DrawCircle(M - 55, M - 18, 3.5f, hi);
            var mouth = NewPath(pb => { pb.MoveTo(M - 92, M + 16); pb.QuadTo(M - 80, M + 30, M - 68, M + 18); });
            using (var ms = Stroke(C(0x2B2340), 5)) c.DrawPath(mouth, ms);
            using var bub = Stroke(C(0x3FA7F5), 4); c.DrawCircle(M - 96, M - 72, 10, bub); c.DrawCircle(M - 78, M - 100, 6, bub);
        }),
        ("unicorn head", c => {
            // Horn, mane and ear come before the head so that their lower or inner parts disappear
            // behind it.
            var horn = NewPath(pb => { pb.MoveTo(M - 20, M - 62); pb.LineTo(M + 6, M - 120); pb.LineTo(M + 22, M - 58); pb.Close(); });
            Shape(c, Rounded(horn, 5), C(0xFFD23A), 5);
            using (var hl = Stroke(C(0xF5A623), 4)) { c.DrawLine(M - 12, M - 78, M + 16, M - 84, hl); c.DrawLine(M - 4, M - 98, M + 12, M - 102, hl); }
            using var mane = new SKPathBuilder();
            mane.AddCircle(M + 60, M - 56, 30); mane.AddCircle(M + 80, M - 10, 30); mane.AddCircle(M + 82, M + 38, 28); mane.AddCircle(M + 66, M + 80, 24);
            // Union joins the circles first, so that the rim runs around the mane as a whole and
            // not through it.
            Shape(c, Union(mane.Detach()), C(0xC08CF5), 6);
            var mane2 = NewPath(pb => { pb.AddCircle(M + 36, M - 70, 22); pb.AddCircle(M + 94, M + 12, 18); pb.AddCircle(M + 76, M + 62, 16); });
            Shape(c, Union(mane2), C(0xFF8FC8), 4);
            var ear = NewPath(pb => { pb.MoveTo(M - 50, M - 44); pb.LineTo(M - 56, M - 96); pb.LineTo(M - 20, M - 60); pb.Close(); });
            Shape(c, Rounded(ear, 6), C(0xFFFFFF), 5, 0.8f);
            var head = NewPath(pb => pb.AddRoundRect(new SKRect(M - 92, M - 66, M + 52, M + 96), 64, 64));
            Shape(c, head, C(0xFFFFFF), 6, 0.8f);
            Shape(c, NewPath(p => p.AddOval(new SKRect(M - 96, M + 30, M - 8, M + 100))), C(0xFFE1EC), 4, 0.85f);
            using var nos = Fill(C(0xE08AA8)); c.DrawCircle(M - 70, M + 64, 6, nos); c.DrawCircle(M - 38, M + 66, 6, nos);
            Face(c, M - 24, M - 6, 50, true);
        }),
        ("lollipop", c => {
            Shape(c, RRect(M - 8, M + 30, 16, 96, 8), C(0xF6EEE0), 4, 0.8f);
            Shape(c, Circle(M, M - 28, 84), C(0xFF4F9A), 7);
            using var swirl = new SKPathBuilder();
            // The spiral makes about three and a half turns out to radius 77. With half the line
            // width that is 83, just inside the disc of radius 84. A turn adds about 21.6, so the
            // white line of 12 leaves pink between windings.
            for (int i = 0; i <= 140; i++) { double a = i * 0.16; float r = i * 0.55f; float x = M + r * (float)Math.Cos(a), y = M - 28 + r * (float)Math.Sin(a); if (i == 0) swirl.MoveTo(x, y); else swirl.LineTo(x, y); }
            using (var s = Stroke(C(0xFFFFFF), 12)) c.DrawPath(swirl.Detach(), s);
            Gloss(c, M - 40, M - 70, 16, 9);
            // The two triangles share the point (M, M + 52), where the bow is tied.
            var bow = NewPath(pb => { pb.MoveTo(M, M + 52); pb.LineTo(M - 34, M + 34); pb.LineTo(M - 34, M + 72); pb.Close(); pb.MoveTo(M, M + 52); pb.LineTo(M + 34, M + 34); pb.LineTo(M + 34, M + 72); pb.Close(); });
            Shape(c, Rounded(bow, 6), C(0x3FA7F5), 4);
        }),
        ("moon", c => {
            // The cutting circle sits to the right and above, so the crescent is thickest at the
            // lower left. The face is placed there, and the stars go into and around the opening.
            var moon = Op(Circle(M, M, 98), Circle(M + 58, M - 40, 86), SKPathOp.Difference);
            Shape(c, moon, C(0xFFD94A), 7);
            Shape(c, Star(M + 72, M + 48, 24, 10, 5, -90, 3), C(0xFFC21F), 4);
            Shape(c, Star(M + 90, M - 90, 14, 6, 5, -90, 2), C(0xFFC21F), 3);
            using var ink = Stroke(C(0x2B2340), 5);
            var e = NewPath(pb => { pb.MoveTo(M - 66, M - 4); pb.QuadTo(M - 56, M + 6, M - 46, M - 4); }); c.DrawPath(e, ink);
            var sm = NewPath(pb => { pb.MoveTo(M - 60, M + 30); pb.QuadTo(M - 44, M + 44, M - 28, M + 34); }); c.DrawPath(sm, ink);
            using var ch = Fill(C(0xFF6F91, 110)); c.DrawOval(M - 30, M + 10, 11, 7, ch);
        }),
        ("ladybug", c => {
            // The head is painted before the body, whose top is at M - 80 and hides its lower
            // part. The eyes lie near that edge, so they have to come last.
            Shape(c, Circle(M, M - 70, 40), C(0x2B2340), 0);
            using (var ant = Stroke(C(0x2B2340), 6)) { c.DrawLine(M - 16, M - 100, M - 36, M - 122, ant); c.DrawLine(M + 16, M - 100, M + 36, M - 122, ant); }
            using (var k = Fill(C(0x2B2340))) { c.DrawCircle(M - 36, M - 122, 8, k); c.DrawCircle(M + 36, M - 122, 8, k); }
            var body = Circle(M, M + 14, 94);
            Shape(c, body, C(0xF23A3A), 7);
            using (var line = Stroke(C(0x2B2340), 6)) c.DrawLine(M, M - 78, M, M + 106, line);
            using (var dots = Fill(C(0x2B2340)))
                foreach (var (dx, dy, r) in new[] { (-46f, -20f, 17f), (46f, -20f, 17f), (-52f, 40f, 14f), (52f, 40f, 14f), (-22f, 78f, 11f), (22f, 78f, 11f) }) c.DrawCircle(M + dx, M + dy, r, dots);
            Gloss(c, M - 50, M - 50, 14, 8);
            using var hi = Fill(SKColors.White); using var ink = Fill(C(0x2B2340));
            c.DrawCircle(M - 16, M - 78, 9, hi); c.DrawCircle(M + 16, M - 78, 9, hi); c.DrawCircle(M - 15, M - 77, 4.5f, ink); c.DrawCircle(M + 17, M - 77, 4.5f, ink);
        }),
        ("apple", c => {
            using var apple = new SKPathBuilder();
            apple.MoveTo(M, M - 56);
            apple.CubicTo(M + 50, M - 92, M + 108, M - 60, M + 100, M + 10);
            apple.CubicTo(M + 92, M + 80, M + 44, M + 116, M, M + 96);
            apple.CubicTo(M - 44, M + 116, M - 92, M + 80, M - 100, M + 10);
            apple.CubicTo(M - 108, M - 60, M - 50, M - 92, M, M - 56);
            apple.Close();
            // The stem begins at M - 54, just below the dip of the outline at M - 56, and is drawn
            // before the apple so that its foot is covered.
            using (var st = Stroke(C(0x7A4A2A), 10)) { var s = NewPath(pb => { pb.MoveTo(M, M - 54); pb.QuadTo(M - 4, M - 90, M + 10, M - 110); }); c.DrawPath(s, st); }
            Shape(c, Leaf(M + 44, M - 94, 60, -25), C(0x4CC96B), 5);
            Shape(c, apple.Detach(), C(0xF23A3A), 7);
            Gloss(c, M - 54, M - 30, 16, 26, 20);
            Face(c, M, M + 20, 46);
        }),
        ("gift", c => {
            Shape(c, RRect(M - 90, M - 30, 180, 130, 14), C(0x3FA7F5), 7);
            Shape(c, RRect(M - 102, M - 60, 204, 44, 12), C(0x5CB8FF), 7);
            // The ribbon spans M - 60 to M + 100, from the top of the lid to the bottom of the
            // box, so it comes after both.
            Shape(c, RRect(M - 16, M - 60, 32, 160, 4), C(0xFF4F7B), 0);
            foreach (float d in new[] { -1f, 1f })
            {
                var loop = NewPath(pb => pb.AddOval(new SKRect(-44, -22, 0, 22)));
                // The order is mirror, turn, move. The loop touches the origin with one end, so
                // mirroring and turning keep that end in place, and the opposite angles lift both
                // outer ends.
                loop.Transform(SKMatrix.CreateScale(d, 1).PostConcat(SKMatrix.CreateRotationDegrees(d * 25)).PostConcat(SKMatrix.CreateTranslation(M, M - 78)));
                Shape(c, loop, C(0xFF4F7B), 6);
            }
            Shape(c, Circle(M, M - 68, 14), C(0xFF4F7B), 5);
            using var dot = Fill(C(0xFFFFFF, 170));
            foreach (var (dx, dy) in new[] { (-58f, 10f), (50f, 30f), (-46f, 66f), (56f, 76f) }) c.DrawCircle(M + dx, M + dy, 9, dot);
        }),
        ("music note", c => {
            var note = Note(M + 4, M + 8, 184, true);
            Shape(c, note, C(0x8A55E8), 7);
            Gloss(c, M - 66, M + 58, 10, 6);
            Shape(c, Star(M + 92, M + 78, 18, 7, 5, -90, 2), C(0xFFC928), 3);
            Shape(c, Star(M - 88, M - 78, 15, 6, 5, -90, 2), C(0xFFC928), 3);
        }),
        ("bow", c => {
            foreach (float d in new[] { -1f, 1f })
            {
                // The tail's inner corner at M - d * 10 lies across the centre line, under the
                // knot or close to it.
                var tail = NewPath(pb => { pb.MoveTo(M + d * 6, M + 10); pb.LineTo(M + d * 58, M + 104); pb.LineTo(M + d * 34, M + 96); pb.LineTo(M + d * 26, M + 116); pb.LineTo(M - d * 10, M + 20); pb.Close(); });
                Shape(c, Rounded(tail, 5), C(0xE83A7C), 5);
                var wing = NewPath(pb => { pb.MoveTo(M, M); pb.CubicTo(M + d * 40, M - 90, M + d * 120, M - 70, M + d * 110, M - 6); pb.CubicTo(M + d * 104, M + 50, M + d * 40, M + 50, M, M); pb.Close(); });
                Shape(c, wing, C(0xFF5C9D), 7);
                using var dot = Fill(C(0xFFFFFF, 170));
                c.DrawCircle(M + d * 70, M - 30, 10, dot); c.DrawCircle(M + d * 44, M - 44, 7, dot); c.DrawCircle(M + d * 82, M + 6, 6, dot);
            }
            // The knot goes on after both sides, as it has to hide the point where the wings meet.
            Shape(c, RRect(M - 26, M - 30, 52, 56, 18), C(0xE83A7C), 6);
        }),
        ("car", c => {
            using var body = new SKPathBuilder();
            body.AddRoundRect(new SKRect(M - 112, M - 16, M + 112, M + 60), 26, 26);
            var top = NewPath(pb => { pb.MoveTo(M - 70, M - 12); pb.LineTo(M - 40, M - 76); pb.LineTo(M + 42, M - 76); pb.LineTo(M + 78, M - 12); pb.Close(); });
            // The cabin reaches down to M - 12 and the body up to M - 16. That overlap of 4 lets
            // Union join them into one outline for the rim.
            body.AddPath(Rounded(top, 18));
            Shape(c, Union(body.Detach()), C(0xF23A3A), 7);
            // The windows stop 6 short of the centre on either side, which leaves a pillar 12 wide
            // between them.
            var w1 = NewPath(pb => { pb.MoveTo(M - 56, M - 18); pb.LineTo(M - 34, M - 62); pb.LineTo(M - 6, M - 62); pb.LineTo(M - 6, M - 18); pb.Close(); });
            var w2 = NewPath(pb => { pb.MoveTo(M + 6, M - 18); pb.LineTo(M + 6, M - 62); pb.LineTo(M + 36, M - 62); pb.LineTo(M + 62, M - 18); pb.Close(); });
            Shape(c, Rounded(w1, 8), C(0xB3E0FF), 0); Shape(c, Rounded(w2, 8), C(0xB3E0FF), 0);
            Shape(c, Circle(M + 98, M + 14, 10), C(0xFFE45C), 3);
            foreach (float x in new[] { -62f, 62f })
            {
                Shape(c, Circle(M + x, M + 62, 32), C(0x3A3350), 0);
                Shape(c, Circle(M + x, M + 62, 14), C(0xD8D8E8), 0);
            }
            Gloss(c, M - 80, M + 2, 16, 6, 0);
        }),
    };

    public static void Generate(string assetsDir, string sheetsDir)
    {
        var items = new List<(string, SKBitmap)>();
        for (int i = 0; i < All.Length; i++)
        {
            // Scaling by 0.86 about the centre maps 0..256 to about 18..238, which leaves 18
            // pixels on each side for what Stickerize adds. Without it, art near the border, such
            // as the ladybug's feelers, would have no room.
            using var art = Render(Size, Size, c =>
            {
                // keep room for the rim and shadow
                c.Translate(M, M); c.Scale(0.86f); c.Translate(-M, -M);
                All[i].Paint(c);
            });
            // The raw art is released at the end of the pass, while the finished sticker lives on
            // in items until the sheet has been drawn.
            var sticker = Stickerize(art, 9, 5);
            Save(sticker, Path.Combine(assetsDir, "Stickers", $"{i}.png"));
            items.Add(($"{i} {All[i].Name}", sticker));
        }
        Sheet(Path.Combine(sheetsDir, "stickers.png"), "Stickers 0-23 (4 pages of 6)", items, 6, 220);
        foreach (var (_, b) in items) b.Dispose();
    }
}

static class PathExt
{
    /// <summary>
    /// Transform changes a path in place and returns nothing, so this runs such a step and hands
    /// back the same object, not a copy. The confetti painters in Stamps use it to turn a shape
    /// within a call's argument.
    /// </summary>
    public static SKPath Also(this SKPath p, Action<SKPath> a) { a(p); return p; }
}
