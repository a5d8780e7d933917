/*
 * Paints the interface artwork with SkiaSharp vector calls and writes it as PNG files into the UI
 * folder under the assets directory. Generate is the entry point: it renders one bitmap after
 * another through inline callbacks or the private drawing methods, and a local helper saves each
 * one and keeps it in a list. That list feeds a single overview sheet at the end, so the bitmaps
 * must stay alive until the sheet is drawn. Coordinates are absolute pixels for one canvas size,
 * and pieces meant to overlay each other share the same outline numbers.
 */
using SkiaSharp;
using static Tintly.AssetForge.Art.Draw;

namespace Tintly.AssetForge.Art;

// Frames, bars, palette item parts, loader, logo, background and small badges.
static class Ui
{
    static readonly SKColor Ink = C(0x3A3350);
    static readonly SKColor Lavender = C(0xCDBEFA);

    public static void Generate(string assetsDir, string sheetsDir)
    {
        var items = new List<(string, SKBitmap)>();
        // Saving and listing happen together, so the order of the Out calls is also the order of
        // the pictures passed to Sheet. The list holds the bitmap itself, which must not be
        // disposed here.
        void Out(string name, SKBitmap b) { Save(b, Path.Combine(assetsDir, "UI", name)); items.Add((name, b)); }

        Out("page_dot.png", Render(48, 48, c =>
        {
            using (var sh = Blur(new SKColor(40, 30, 80, 50), 2)) c.DrawCircle(24, 26, 13, sh);
            using (var w = Fill(SKColors.White)) c.DrawCircle(24, 24, 13, w);
            using (var f = Fill(C(0xD9D2EC))) c.DrawCircle(24, 24, 9, f);
        }));
        // Same canvas and centre as the plain dot, only larger (radius 19 against 13), so swapping
        // the two images does not shift the dot.
        Out("page_dot_active.png", Render(48, 48, c =>
        {
            using (var sh = Blur(new SKColor(40, 30, 80, 60), 3)) c.DrawCircle(24, 26, 19, sh);
            using (var w = Fill(SKColors.White)) c.DrawCircle(24, 24, 19, w);
            using (var f = Fill(C(0xFF5C9D))) c.DrawCircle(24, 24, 14, f);
            using (var g = Fill(C(0xFFFFFF, 110))) c.DrawOval(19, 19, 5, 3, g);
        }));

        // One outline serves the three pen images below, all on a 96x224 canvas, so they line up
        // when stacked. They only draw it; transforming it here would move the later ones.
        var crayon = Crayon();
        Out("pen_tip.png", Render(96, 224, c =>
        {
            // white body with grey shading and wrapper lines: the tint turns them into shades of the colour
            using (var f = Fill(SKColors.White)) c.DrawPath(crayon, f);
            // The shading, bands and highlight are plain rectangles wider or squarer than the
            // crayon; the clip trims them to its outline until Restore.
            c.Save(); c.ClipPath(crayon, SKClipOperation.Intersect, true);
            // The gradient runs from x 20 to 76, just past the body's 24 to 72, so the middle stop
            // falls at 20 + 0.55 * 56 = 50.8, slightly right of centre.
            using (var shade = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(20, 0), new SKPoint(76, 0),
                new[] { C(0xFFFFFF), C(0xF4F4F4), C(0xC9C9C9) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp) })
                c.DrawRect(0, 0, 96, 224, shade);
            using (var band = Fill(C(0xD6D6D6))) { c.DrawRect(0, 92, 96, 10, band); c.DrawRect(0, 176, 96, 10, band); }
            using (var hl = Fill(C(0xFFFFFF, 200))) c.DrawRoundRect(28, 70, 9, 140, 4, 4, hl);
            c.Restore();
        }));
        Out("pen_body.png", Render(96, 224, c =>
        {
            using (var sh = Blur(new SKColor(40, 30, 80, 70), 5)) { c.Save(); c.Translate(0, 5); c.DrawPath(crayon, sh); c.Restore(); }
            using (var o = Stroke(C(0x3A3350, 90), 9)) c.DrawPath(crayon, o);
            // Both strokes are centred on the outline: the 9 px one reaches 4.5 px out and this
            // one 3 px, which leaves a thin 1.5 px dark rim on either side of the white.
            using (var w = Stroke(SKColors.White, 6)) c.DrawPath(crayon, w);
        }));
        Out("pen_selected.png", Render(96, 224, c =>
        {
            using var glow = Stroke(C(0xFFD21F, 230), 14);
            // Blurring a stroke rather than a fill keeps the halo on the outline; the sharp white
            // ring goes on afterwards so that it stays crisp.
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawPath(crayon, glow);
            using var ring = Stroke(C(0xFFFFFF), 4);
            c.DrawPath(crayon, ring);
        }));
        Out("pen_blob.png", Render(128, 128, c =>
        {
            // round paint-pot blob for bucket items, tinted like pen_tip
            var blob = Rounded(Polygon(64, 64, 52, 9, -90, 22), 14);
            using (var f = Fill(SKColors.White)) c.DrawPath(blob, f);
            c.Save(); c.ClipPath(blob, SKClipOperation.Intersect, true);
            // The light centre (50, 46) lies up and left of the canvas middle (64, 64), which
            // makes the flat blob look rounded and agrees with the highlight below.
            using (var shade = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(50, 46), 70,
                new[] { C(0xFFFFFF), C(0xF0F0F0), C(0xC8C8C8) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp) })
                c.DrawRect(0, 0, 128, 128, shade);
            // Moving first and rotating second turns the oval about its own centre, because it is
            // drawn at the origin.
            using (var hl = Fill(C(0xFFFFFF, 220))) { c.Save(); c.Translate(44, 40); c.RotateDegrees(-35); c.DrawOval(0, 0, 14, 8, hl); c.Restore(); }
            c.Restore();
        }));

        Out("pattern_item_frame.png", Render(160, 160, c =>
        {
            var r = new SKRect(14, 10, 146, 142);
            // The blur paint only lends its colour and mask filter to a stroke. A filled shadow
            // would darken the open middle of the frame, where the pattern has to show through.
            using (var sh = Blur(new SKColor(40, 30, 80, 60), 5)) { using var s = Stroke(sh.Color, 12); s.MaskFilter = sh.MaskFilter; c.Save(); c.Translate(0, 5); c.DrawRoundRect(r, 28, 28, s); c.Restore(); }
            using (var w = Stroke(SKColors.White, 12)) c.DrawRoundRect(r, 28, 28, w);
            // SKRect is a value type, so r keeps its size. The 12 px stroke reaches 6 px inwards,
            // so an inset of 6 puts the lavender line on its inner edge, with the radius cut from
            // 28 to 22 to match.
            var ir = r; ir.Inflate(-6, -6);
            using (var l = Stroke(Lavender, 2.5f)) c.DrawRoundRect(ir, 22, 22, l);
        }));
        Out("sticker_item_frame.png", Render(160, 160, c =>
        {
            var r = new SKRect(12, 8, 148, 144);
            using var p = NewPath(pb => pb.AddRoundRect(r, 32, 32));
            using var f = Fill(SKColors.White);
            Shadowed(c, p, f, 5, 5, 60);
            using var l = Stroke(C(0xEDE7FB), 4); c.DrawPath(p, l);
        }));
        Out("item_selected.png", Render(160, 160, c =>
        {
            // Two pixels larger on every side than the sticker frame's rectangle (12, 8, 148,
            // 144), so the ring hugs that tile's edge.
            var r = new SKRect(10, 6, 150, 146);
            using var glow = Stroke(C(0xFFD21F, 200), 12); glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawRoundRect(r, 32, 32, glow);
            using var ring = Stroke(C(0xFFC21F), 7); c.DrawRoundRect(r, 32, 32, ring);
        }));

        Out("footer.png", Render(512, 192, c =>
        {
            // The shape runs down to y 240 on a canvas 192 high, so its lower corners and bottom
            // outline are cut off and only the top is rounded.
            var p = NewPath(pb => pb.AddRoundRect(new SKRoundRect(new SKRect(12, 24, 500, 240), 56, 56)));
            // The shadow is shifted up, since the top edge is the visible one that floats over the
            // page.
            using (var sh = Blur(new SKColor(40, 30, 80, 60), 8)) { c.Save(); c.Translate(0, -6); c.DrawPath(p, sh); c.Restore(); }
            using var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 24), new SKPoint(0, 192), new[] { C(0xFFFFFF), C(0xF5F0FF) }, SKShaderTileMode.Clamp) };
            c.DrawPath(p, f);
            using var l = Stroke(C(0xE4DAFB), 4); c.DrawPath(p, l);
        }));
        Out("topbar.png", Render(512, 144, c =>
        {
            // Mirror case of the footer: starting at y -60 pushes the upper corners off the
            // canvas, and the shadow falls downwards.
            var p = NewPath(pb => pb.AddRoundRect(new SKRoundRect(new SKRect(12, -60, 500, 124), 52, 52)));
            using (var sh = Blur(new SKColor(40, 30, 80, 60), 7)) { c.Save(); c.Translate(0, 6); c.DrawPath(p, sh); c.Restore(); }
            using var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 124), new[] { C(0xF1EAFF), C(0xFFFFFF) }, SKShaderTileMode.Clamp) };
            c.DrawPath(p, f);
            using var l = Stroke(C(0xE4DAFB), 4); c.DrawPath(p, l);
        }));
        Out("panel.png", Render(768, 960, c =>
        {
            var p = RRect(24, 20, 720, 904, 64);
            using var f = Fill(SKColors.White);
            Shadowed(c, p, f, 12, 12, 70);
            using var l = Stroke(Lavender, 14);
            // Inset by 7, half the stroke width, so the border's outer edge meets the panel's
            // edge: 24 + 7 = 31, 720 - 14 = 706, 64 - 7 = 57.
            var inner = RRect(31, 27, 706, 890, 57); c.DrawPath(inner, l);
            using var l2 = Stroke(C(0xFFFFFF, 200), 3); c.DrawPath(RRect(40, 36, 688, 872, 50), l2);
            // The clip starts where the 14 px border ends (31 + 7 = 38, 27 + 7 = 34), so the
            // header tint follows the rounded top corners without painting over the border.
            using var head = Fill(C(0xF4EFFF)); c.Save(); c.ClipPath(RRect(38, 34, 692, 876, 52), SKClipOperation.Intersect, true); c.DrawRect(38, 34, 692, 110, head); c.Restore();
        }));
        // Both frames are square with a see-through middle: 480 - 2 * 22 leaves an opening of 436
        // here, and 1072 - 2 * 34 leaves 1004 for the canvas.
        Out("box_frame.png", Render(512, 512, c => Frame(c, new SKRect(16, 12, 496, 492), 44, 22)));
        Out("canvas_frame.png", Render(1088, 1088, c => Frame(c, new SKRect(8, 6, 1080, 1078), 56, 34)));

        Out("loader_bar_bg.png", Render(800, 64, c =>
        {
            var p = RRect(4, 4, 792, 56, 28);
            using var f = Fill(C(0xEDE7FB)); c.DrawPath(p, f);
            // The clip is set before the shift, so it stays on the bar while the blurred stroke
            // moves down 4 px. Only the inner part survives and is heaviest along the top, which
            // makes the bar look sunken.
            c.Save(); c.ClipPath(p, SKClipOperation.Intersect, true);
            using var inset = Stroke(C(0x8A63E8, 50), 10); inset.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.Translate(0, 4); c.DrawPath(p, inset); c.Restore();
        }));
        Out("loader_bar_fill.png", Render(800, 64, c =>
        {
            // Must stay equal to the background bar's rectangle, or the fill will not cover the
            // groove.
            var p = RRect(4, 4, 792, 56, 28);
            using var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(800, 0),
                new[] { C(0xFF5C9D), C(0xFF9A1E), C(0xFFC928), C(0x5CCB5F), C(0x3FA7F5), C(0x8A63E8) }, SKShaderTileMode.Clamp) };
            c.DrawPath(p, f);
            c.Save(); c.ClipPath(p, SKClipOperation.Intersect, true);
            using var stripe = Fill(C(0xFFFFFF, 50));
            // Slanted stripes 24 px wide with 24 px gaps. The first spans -64 to -40 at the bottom
            // and -16 to 8 at the top, so the pattern already begins outside the left end; the
            // clip drops the surplus.
            for (int x = -64; x < 860; x += 48) { var s = NewPath(pb => { pb.MoveTo(x, 64); pb.LineTo(x + 24, 64); pb.LineTo(x + 48, 0); pb.LineTo(x + 24, 0); pb.Close(); }); c.DrawPath(s, stripe); }
            using var gl = Fill(C(0xFFFFFF, 90)); c.DrawRoundRect(24, 10, 752, 14, 7, 7, gl);
            c.Restore();
        }));
        Out("loader_frame.png", Render(840, 104, c =>
        {
            var outer = RRect(8, 6, 824, 84, 42);
            using var sh = Blur(new SKColor(40, 30, 80, 70), 6);
            // The hole matches the bar's size, 792x56 with radius 28. It sits at (24, 20) against
            // (4, 4) in the bar images, so a bar lines up when placed at (20, 16) inside this one,
            // which is not vertically centred.
            var ring = Op(outer, RRect(24, 20, 792, 56, 28), SKPathOp.Difference);
            c.Save(); c.Translate(0, 6); c.DrawPath(ring, sh); c.Restore();
            using var w = Fill(SKColors.White); c.DrawPath(ring, w);
            using var l = Stroke(Lavender, 3); c.DrawPath(outer, l);
        }));
        Out("go_button.png", Render(384, 192, c =>
        {
            Icons.DrawButton(c, new SKRect(16, 12, 368, 164), C(0x2DB84A), Glyphs.Play(), false, 1.05f);
        }));
        Out("badge_new.png", Render(160, 96, c =>
        {
            var p = RRect(10, 10, 140, 66, 33);
            using var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 10), new SKPoint(0, 76), new[] { C(0xFF6FA5), C(0xF23A6E) }, SKShaderTileMode.Clamp) };
            Shadowed(c, p, f, 5, 4, 80);
            using var w = Stroke(SKColors.White, 5); c.DrawPath(p, w);
            Text(c, "NEW", 80, 56, 34, SKColors.White, 110);
            Shape(c, Star(140, 16, 14, 5, 4, -90, 1), C(0xFFD21F), 0);
        }));
        Out("badge_finished.png", Render(128, 128, c =>
        {
            // a gold star in a white round seal: reads at thumbnail size over any picture
            var seal = Circle(64, 66, 54);
            using (var w = Fill(SKColors.White)) Shadowed(c, seal, w, 5, 4, 80);
            var star = Star(64, 68, 44, 19, 5, -90, 6);
            // The gradient covers exactly the star's outer circle: 68 - 44 = 24 to 68 + 44 = 112.
            using var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 24), new SKPoint(0, 112), new[] { C(0xFFD94A), C(0xFFAA00) }, SKShaderTileMode.Clamp) };
            c.DrawPath(star, f);
            using var e = Stroke(C(0xE58A00), 4); c.DrawPath(star, e);
            using var gl = Fill(C(0xFFFFFF, 140)); c.DrawOval(52, 46, 9, 5, gl);
        }));
        Out("ad_marker.png", Render(96, 56, c =>
        {
            var p = RRect(6, 6, 84, 40, 12);
            using var f = Fill(C(0xFFC928));
            Shadowed(c, p, f, 3, 3, 70);
            using var w = Stroke(SKColors.White, 4); c.DrawPath(p, w);
            Text(c, "AD", 48, 38, 26, Ink, 70);
        }));
        // The methods passed from here on use fixed coordinates for the size given beside them;
        // changing a size crops the picture or leaves it short instead of scaling it.
        Out("hand.png", Render(192, 192, Hand));
        Out("myworks_empty.png", Render(512, 512, Easel));
        Out("inspiration_empty.png", Render(512, 512, IdeaCards));
        Out("logo.png", Render(1024, 400, Logo));
        Out("background.png", Render(1080, 1920, Background));

        // Sheet reads the listed bitmaps, so they are disposed only after it returns.
        Sheet(Path.Combine(sheetsDir, "misc.png"), "Interface parts (UI/)", items, 6, 190);
        foreach (var (_, b) in items) b.Dispose();
    }

    /// <summary>
    /// Builds the outline clockwise from the tip, mirrored about x 48 and spanning y 8 to 216, so
    /// its middle is (48, 112). Each call returns a new path that the caller may transform freely.
    /// </summary>
    static SKPath Crayon()
    {
        using var p = new SKPathBuilder();
        p.MoveTo(48, 8); p.CubicTo(54, 8, 58, 14, 60, 22); p.LineTo(72, 66);
        p.LineTo(72, 206); p.QuadTo(72, 216, 62, 216); p.LineTo(34, 216); p.QuadTo(24, 216, 24, 206);
        p.LineTo(24, 66); p.LineTo(36, 22); p.CubicTo(38, 14, 42, 8, 48, 8); p.Close();
        return p.Detach();
    }

    /// <summary>
    /// Draws a white ring with an empty middle: the inner rectangle is cut out of the outer one,
    /// then shadow, fill and two edge lines follow. The border must stay below half the shorter
    /// side, or no opening is left.
    /// </summary>
    static void Frame(SKCanvas c, SKRect r, float rad, float border)
    {
        var outer = NewPath(pb => pb.AddRoundRect(r, rad, rad));
        var inner = r; inner.Inflate(-border, -border);
        // The hole's radius shrinks by only 0.6 of the border, so it stays rounder than a true
        // parallel inset: 56 - 20.4 = 35.6 for the canvas frame, where 56 - 34 would give 22.
        var ring = Op(outer, RRect(inner.Left, inner.Top, inner.Width, inner.Height, rad - border * 0.6f), SKPathOp.Difference);
        using (var sh = Blur(new SKColor(40, 30, 80, 70), 7)) { c.Save(); c.Translate(0, 6); c.DrawPath(ring, sh); c.Restore(); }
        using (var w = Fill(SKColors.White)) c.DrawPath(ring, w);
        // Three pixels outside the opening, the 4 px line covers 1 to 5 px from its edge, so it
        // stays on the white and does not narrow the hole.
        var li = inner; li.Inflate(3, 3);
        using (var l = Stroke(Lavender, 4)) c.DrawRoundRect(li, rad - border * 0.6f + 3, rad - border * 0.6f + 3, l);
        using (var o = Stroke(C(0xEDE7FB), 3)) c.DrawPath(outer, o);
    }

    /// <summary>
    /// The hand is laid out upright and the whole canvas is tilted 18 degrees anticlockwise about
    /// (96, 100), so the numbers below are easier to edit than the result suggests.
    /// </summary>
    static void Hand(SKCanvas c)
    {
        var skin = C(0xFFD9B8);
        c.Save(); c.Translate(96, 100); c.RotateDegrees(-18); c.Translate(-96, -100);
        using var p = new SKPathBuilder();
        p.AddRoundRect(new SKRect(62, 12, 92, 110), 15, 15);              // index finger
        p.AddRoundRect(new SKRect(58, 76, 150, 160), 30, 30);              // fist
        // Finger and fist are merged so that the outline runs round one silhouette, with no seam
        // where they overlap.
        var hand = Union(p.Detach());
        var thumb = NewPath(pb => pb.AddRoundRect(new SKRect(44, 112, 112, 138), 13, 13));
        // The pivot (78, 125) is the centre of the thumb's rectangle, so it turns in place.
        thumb.Transform(SKMatrix.CreateRotationDegrees(-12, 78, 125));
        // Hand and thumb are combined for a single shadow; two separate translucent ones would be
        // darker where they overlap.
        using (var sh = Blur(new SKColor(40, 30, 80, 80), 6)) { c.Save(); c.Translate(4, 8); c.DrawPath(Union(NewPath(q => { q.AddPath(hand); q.AddPath(thumb); })), sh); c.Restore(); }
        // Both white outlines go down before any skin, so the fills cover their inner halves and
        // the thumb's outline does not cut across the fist.
        using (var o = Stroke(SKColors.White, 12)) { c.DrawPath(hand, o); c.DrawPath(thumb, o); }
        Shape(c, hand, skin, 5, 0.7f);
        using (var k = Stroke(Darker(skin, 0.78f), 4))
        {
            c.DrawLine(104, 80, 104, 100, k); c.DrawLine(124, 82, 124, 100, k);
        }
        Shape(c, thumb, skin, 5, 0.7f);
        using (var nail = Fill(C(0xFFF1E6))) c.DrawRoundRect(68, 18, 18, 16, 7, 7, nail);
        // The cuff comes last because it hides the bottom of the fist, which ends at y 160, behind
        // its top edge at 150.
        Shape(c, RRect(66, 150, 78, 30, 8), C(0x3FA7F5), 5);
        c.Restore();
    }

    /// <summary>
    /// Painted from back to front: ground shadow, legs, ledge, board, its picture, then the leaning
    /// crayon and the face.
    /// </summary>
    static void Easel(SKCanvas c)
    {
        var wood = C(0xC68642);
        using (var sh = Blur(new SKColor(40, 30, 80, 50), 10)) c.DrawOval(256, 470, 170, 22, sh);
        Shape(c, Rounded(Glyphs.Tri(240, 60, 256, 60, 110, 470), 0), wood, 6);
        var leg = NewPath(pb => { pb.MoveTo(250, 60); pb.LineTo(118, 468); pb.LineTo(136, 470); pb.LineTo(262, 62); pb.Close(); }); Shape(c, leg, wood, 6);
        // Mirror image of the other leg about x 256 (118 becomes 394, 136 becomes 376); move both
        // together.
        var leg2 = NewPath(pb => { pb.MoveTo(262, 60); pb.LineTo(394, 468); pb.LineTo(376, 470); pb.LineTo(250, 62); pb.Close(); }); Shape(c, leg2, wood, 6);
        Shape(c, RRect(248, 300, 16, 180, 6), Darker(wood, 0.85f), 5);
        Shape(c, RRect(108, 330, 296, 22, 8), wood, 6);
        var board = RRect(126, 96, 260, 230, 18);
        using (var f = Fill(SKColors.White)) Shadowed(c, board, f, 6, 6, 60);
        using (var bl = Stroke(C(0xE4DAFB), 6)) c.DrawPath(board, bl);
        // The picture area ends at y 310. The two green circles are centred below that, so the
        // clip leaves just their tops as hills, the first rising to 360 - 110 = 250.
        c.Save(); c.ClipPath(RRect(142, 112, 228, 198, 10), SKClipOperation.Intersect, true);
        using (var sky = Fill(C(0xEAF6FF))) c.DrawRect(142, 112, 228, 198, sky);
        Shape(c, Circle(310, 160, 28), C(0xFFD23A), 0);
        Shape(c, Circle(200, 360, 110), C(0x8BD46E), 0);
        Shape(c, Circle(340, 380, 100), C(0x5CC25A), 0);
        Shape(c, Heart(200, 196, 22), C(0xFF5C9D), 0);
        c.Restore();
        // crayon leaning on the easel
        c.Save(); c.Translate(400, 360); c.RotateDegrees(22);
        // Shifting the crayon's middle to the origin lets the canvas rotation turn it about
        // itself; the bands and highlight below use these centred coordinates.
        var cr = Crayon(); cr.Transform(SKMatrix.CreateTranslation(-48, -112));
        Shape(c, cr, C(0xFF6F61), 6);
        using (var band = Fill(Darker(C(0xFF6F61), 0.8f))) { c.DrawRect(-24, -24, 48, 8, band); c.DrawRect(-24, 60, 48, 8, band); }
        using (var hl = Fill(C(0xFFFFFF, 110))) c.DrawRoundRect(-18, -40, 7, 130, 3, 3, hl);
        c.Restore();
        Stickers.Face(c, 256, 262, 40);
    }

    // the inspiration gallery before any picture arrived: a bright idea between two little coloured cards
    static void IdeaCards(SKCanvas c)
    {
        using (var sh = Blur(new SKColor(40, 30, 80, 50), 10)) c.DrawOval(256, 474, 150, 20, sh);
        // Cards are drawn before the bulb so that it overlaps them. Inside the callback, (0, 0) is
        // the centre of the card's picture window.
        Card(c, 118, 300, -14, C(0xEAF6FF), q =>
        {
            Shape(q, Circle(-20, 18, 40), C(0x8BD46E), 0);
            Shape(q, Heart(0, -18, 20), C(0xFF5C9D), 0);
        });
        Card(c, 394, 300, 12, C(0xFFF4D6), q =>
        {
            Shape(q, Star(0, 0, 34, 15, 5, -90, 4), C(0xFFC21F), 5);
        });
        using (var glow = Blur(C(0xFFE27A, 150), 30)) c.DrawCircle(256, 190, 112, glow);
        using (var ray = Stroke(C(0xFFB020), 14))
            for (int k = 0; k < 7; k++)
            {
                // Seven rays fan over the top of the bulb in steps of 27 degrees, from 189 to 351.
                // With y pointing down, k = 3 gives 270 degrees, straight up. They start at radius
                // 138, clear of the bulb's 96.
                double a = Math.PI * (1.05 + 0.15 * k);
                c.DrawLine(256 + (float)Math.Cos(a) * 138, 190 + (float)Math.Sin(a) * 138, 256 + (float)Math.Cos(a) * 170, 190 + (float)Math.Sin(a) * 170, ray);
            }
        Shape(c, Circle(256, 190, 96), C(0xFFD23A), 7);
        // The socket overlaps the bulb, whose bottom is at 190 + 96 = 286, so it has to be drawn
        // after it.
        Shape(c, RRect(212, 272, 88, 34, 12), C(0xB9B3D6), 6);
        Shape(c, RRect(220, 304, 72, 30, 12), C(0x9C94C4), 6);
        using (var hl = Fill(C(0xFFFFFF, 150))) c.DrawOval(222, 150, 22, 34, hl);
        Stickers.Face(c, 256, 200, 40);
    }

    /// <summary>
    /// Draws a tilted card centred on (x, y) and lets the callback paint its picture. The callback
    /// must balance its own Save and Restore calls, since the two Restores here undo the clip and
    /// then the placement.
    /// </summary>
    static void Card(SKCanvas c, float x, float y, float turn, SKColor sky, Action<SKCanvas> picture)
    {
        c.Save(); c.Translate(x, y); c.RotateDegrees(turn);
        var card = RRect(-78, -92, 156, 184, 16);
        using (var f = Fill(SKColors.White)) Shadowed(c, card, f, 5, 5, 60);
        using (var bl = Stroke(C(0xE4DAFB), 5)) c.DrawPath(card, bl);
        // The window leaves 14 px at the top and sides but 92 - 50 = 42 px below, like an instant
        // photo.
        c.Save(); c.ClipPath(RRect(-64, -78, 128, 128, 10), SKClipOperation.Intersect, true);
        using (var f = Fill(sky)) c.DrawRect(-64, -78, 128, 128, f);
        // The window spans y -78 to 50, so its centre is -14; this shift puts the callback's
        // origin there.
        c.Translate(0, -14);
        picture(c);
        c.Restore();
        c.Restore();
    }

    static void Logo(SKCanvas c)
    {
        const string word = "Tintly";
        // One colour per letter, indexed alongside the word: a longer word needs more entries or
        // the lookup runs out of range.
        var cols = new[] { C(0xFF4F7B), C(0xFF9A1E), C(0xFFC21F), C(0x2DB84A), C(0x3FA7F5), C(0x8A55E8) };
        float size = 262;
        using var font = Font(size);
        // letters are spaced by their drawn outlines, not their advances: the advances leave the narrow
        // i with wide side bearings, so the word read "T intly"
        const float gap = 22;
        var paths = new List<(SKPath, SKColor)>();
        for (int i = 0; i < word.Length; i++)
        {
            var p = font.GetTextPath(word[i].ToString(), new SKPoint(0, 0));
            var b = p.TightBounds;
            // Centre on the outline, tilt, then drop to the baseline; tilting after the drop would
            // swing the letter sideways. Even letters lean left on y 290, odd ones lean right on
            // 276.
            p.Transform(SKMatrix.CreateTranslation(-b.MidX, 0)
                .PostConcat(SKMatrix.CreateRotationDegrees(i % 2 == 0 ? -6 : 5))
                .PostConcat(SKMatrix.CreateTranslation(0, 290 + (i % 2 == 0 ? 0 : -14))));
            paths.Add((p, cols[i]));
        }
        float x = 0;
        var left = new float[word.Length];
        for (int i = 0; i < word.Length; i++)
        {
            // Bounds are measured after the tilt. The stored value is the shift that brings this
            // letter's left edge to x.
            left[i] = x - paths[i].Item1.TightBounds.Left;
            x += paths[i].Item1.TightBounds.Width + gap;
        }
        // The last gap is removed before centring on 512. With two letters 100 and 60 wide, x ends
        // at 204, the word is 182 wide and starts at 421.
        float start = 512 - (x - gap) / 2;
        for (int i = 0; i < word.Length; i++) paths[i].Item1.Transform(SKMatrix.CreateTranslation(start + left[i], 0));
        // Shadows, outlines and fills are three separate passes. Outlines reach 17 px out on each
        // side of a 22 px gap, so they merge into one white band, and in a single pass a letter's
        // outline would cover its neighbour's fill.
        foreach (var (p, _) in paths) { using var sh = Blur(new SKColor(60, 30, 90, 90), 9); c.Save(); c.Translate(0, 14); c.DrawPath(p, sh); using var so = Stroke(new SKColor(60, 30, 90, 90), 34); so.MaskFilter = sh.MaskFilter; c.DrawPath(p, so); c.Restore(); }
        foreach (var (p, _) in paths) { using var o = Stroke(SKColors.White, 34); c.DrawPath(p, o); }
        foreach (var (p, col) in paths)
        {
            // A darker copy 8 px lower shows under the letter as a thick edge, so it has to come
            // before the main fill.
            using var lip = Fill(Darker(col, 0.75f)); c.Save(); c.Translate(0, 8); c.DrawPath(p, lip); c.Restore();
            using var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 100), new SKPoint(0, 300), new[] { Lighter(col, 0.25f), col }, SKShaderTileMode.Clamp) };
            c.DrawPath(p, f);
            c.Save(); c.ClipPath(p, SKClipOperation.Intersect, true);
            // The gloss is one wide rectangle ending at y 170, clipped to the letter so it
            // lightens just the upper part.
            using var gl = Fill(C(0xFFFFFF, 70)); c.DrawRect(0, 0, 1024, 170, gl);
            c.Restore();
        }
        // little sparkles and a paint splash around the word
        Shape(c, Star(44, 56, 30, 9, 4, -90, 2), C(0xFFC928), 0);
        Shape(c, Star(984, 344, 24, 7, 4, -90, 2), C(0xFF5C9D), 0);
        Shape(c, Star(970, 60, 18, 6, 4, -90, 1), C(0x3FA7F5), 0);
        using (var d = Fill(C(0x2DB84A))) c.DrawCircle(40, 352, 11, d);
    }

    static void Background(SKCanvas c)
    {
        using (var g = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1920), new[] { C(0xFFF1F8), C(0xF3EEFF), C(0xE6F5FF) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, 1080, 1920, g);
        // A fixed seed repeats the same layout on each run. The blobs draw from it first, so
        // adding or removing one also moves all the sprinkles below.
        var rnd = new Random(1080);
        var soft = new[] { C(0xFFC8DD, 90), C(0xFFE9A8, 100), C(0xC2F0D6, 90), C(0xBFE0FF, 100), C(0xDCCBFF, 90) };
        // Centre and radius of each blob; several reach past the edges on purpose of the layout,
        // such as 980 + 300 = 1280 on a width of 1080. Colours wrap round, so the sixth blob
        // reuses the first one.
        var blobs = new[] { (120f, 260f, 260f), (980f, 520f, 300f), (160f, 1180f, 280f), (940f, 1560f, 320f), (560f, 900f, 200f), (420f, 1880f, 260f), (620f, 40f, 220f) };
        for (int i = 0; i < blobs.Length; i++)
        {
            var (x, y, r) = blobs[i];
            using var f = Blur(soft[i % soft.Length], 30);
            c.DrawPath(Rounded(Polygon(x, y, r, 7, rnd.Next(360), r * 0.4f), r * 0.3f), f);
        }
        for (int i = 0; i < 46; i++)
        {
            float x = (float)rnd.NextDouble() * 1080, y = (float)rnd.NextDouble() * 1920;
            // Colour cycles by 5 and shape by 3, so all 15 pairings appear before the sequence
            // repeats.
            var col = WithA(new[] { C(0xFF8FB8), C(0xFFC928), C(0x7ED9A8), C(0x7FC0FF), C(0xB79BFF) }[i % 5], 110);
            using var f = Fill(col);
            int k = i % 3;
            if (k == 0) c.DrawPath(Star(x, y, 16, 6, 4, -90, 2), f);
            else if (k == 1) c.DrawCircle(x, y, 8, f);
            else c.DrawPath(Heart(x, y, 11), f);
        }
    }
}
