/*
 * Builds the white button symbols as vector shapes and renders them on coloured buttons, as PNG
 * files and one sheet. Glyphs composes a symbol around the origin, y pointing down, from filled
 * pieces: StrokeToFill turns lines into outlines, Merge joins and Minus cuts, so a hole shows the
 * button colour. The All table in Icons pairs a file name with a colour and a function that makes
 * the path. Generate calls that function once per entry and sends the path through Button to
 * DrawButton for one or two looks.
 */
using SkiaSharp;
using static Tintly.AssetForge.Art.Draw;

namespace Tintly.AssetForge.Art;

// Button glyphs, all filled paths in a -50..50 box, so every button shares one drawing style.
static class Glyphs
{
    public static SKPath StrokeToFill(SKPath p, float w, bool roundCap = true)
    {
        using var paint = new SKPaint
        {
            Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = roundCap ? SKStrokeCap.Round : SKStrokeCap.Butt,
        };
        return Union(NewPath(dst => paint.GetFillPath(p, dst)));
    }

    /// <summary>
    /// MoveTo starts a new contour for each polyline, so separate lines are stroked in one pass at
    /// one width. A polyline needs at least one point, since pl[0] is read first.
    /// </summary>
    static SKPath Lines(float w, params (float x, float y)[][] polylines)
    {
        using var p = new SKPathBuilder();
        foreach (var pl in polylines)
        {
            p.MoveTo(pl[0].x, pl[0].y);
            for (int i = 1; i < pl.Length; i++) p.LineTo(pl[i].x, pl[i].y);
        }
        return StrokeToFill(p.Detach(), w);
    }

    static SKPath Merge(params SKPath[] parts)
    {
        var p = Union(parts[0]);
        for (int i = 1; i < parts.Length; i++) p = Op(p, Union(parts[i]), SKPathOp.Union);
        return p;
    }

    /// <summary>
    /// Takes the holes out one after another. Callers depend on the order: what they merge in after
    /// a Minus stays whole, what they merged before is cut too. With no holes, a itself comes back.
    /// </summary>
    static SKPath Minus(SKPath a, params SKPath[] holes)
    {
        foreach (var h in holes) a = Op(a, h, SKPathOp.Difference);
        return a;
    }

    public static SKPath Tri(float x0, float y0, float x1, float y1, float x2, float y2, float round = 0)
    {
        var p = NewPath(pb => { pb.MoveTo(x0, y0); pb.LineTo(x1, y1); pb.LineTo(x2, y2); pb.Close(); });
        return round > 0 ? Rounded(p, round) : p;
    }

    public static SKPath Arrow(float dir) // dir = 1 right, -1 left
    {
        var p = Merge(Lines(18, new[] { (-34f, 0f), (14f, 0f) }), Tri(42, 0, 0, -36, 0, 36, 8));
        // Only the sign of dir counts: below zero mirrors the path in place, zero or more leaves
        // it pointing right.
        if (dir < 0) p.Transform(SKMatrix.CreateScale(-1, 1));
        return p;
    }

    public static SKPath Chevron(float dir)
    {
        var p = Lines(17, new[] { (-10f, -30f), (16f, 0f), (-10f, 30f) });
        if (dir < 0) p.Transform(SKMatrix.CreateScale(-1, 1));
        return p;
    }

    /// <summary>
    /// Angles are in degrees and grow clockwise; a negative sweep runs the other way and the head
    /// follows it. Undo goes from 60 by -240 to -180, so the arc ends at (8 - 31, 8) = (-23, 8) and
    /// the head points straight down to (-23, 31).
    /// </summary>
    public static SKPath ArcArrow(float cx, float cy, float r, float startDeg, float sweepDeg, float w, float head)
    {
        using var arc = new SKPathBuilder();
        arc.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg);
        var shaft = StrokeToFill(arc.Detach(), w);
        double th = (startDeg + sweepDeg) * Math.PI / 180;
        float ex = cx + r * (float)Math.Cos(th), ey = cy + r * (float)Math.Sin(th);
        float s = Math.Sign(sweepDeg);
        // Unit tangent at the arc's end, flipped by s for a negative sweep so that it looks along
        // the travel. A sweep of 0 makes s zero, and the head collapses to a flat line.
        float dx = -(float)Math.Sin(th) * s, dy = (float)Math.Cos(th) * s;
        float nx = (float)Math.Cos(th), ny = (float)Math.Sin(th);
        // The tip lies head units ahead along the tangent, the base corners 0.95 * head to either
        // side along the radius. The base starts 2 units behind the arc's end so that head and
        // shaft overlap.
        var tip = Tri(ex + dx * head, ey + dy * head, ex + nx * head * 0.95f - dx * 2, ey + ny * head * 0.95f - dy * 2,
            ex - nx * head * 0.95f - dx * 2, ey - ny * head * 0.95f - dy * 2, 4);
        return Merge(shaft, tip);
    }

    public static SKPath Play() => Tri(-22, -34, 36, 0, -22, 34, 9);

    public static SKPath Cross() => Lines(17, new[] { (-26f, -26f), (26f, 26f) }, new[] { (26f, -26f), (-26f, 26f) });
    /// <summary>A waste bin: lid with its handle, a tapered body with three slots.</summary>
    public static SKPath Bin()
    {
        // The hole is cut from the handle before the lid joins, so the lid stays solid. The hole
        // begins at y = -39 and the lid at -36, which leaves 3 units of visible opening.
        var lid = Merge(RRect(-38, -36, 76, 12, 6), Minus(RRect(-14, -46, 28, 16, 7), RRect(-7, -39, 14, 8, 3)));
        var body = Union(NewPath(pb => { pb.MoveTo(-30, -18); pb.LineTo(30, -18); pb.LineTo(25, 42); pb.LineTo(-25, 42); pb.Close(); }));
        var slots = new[] { -13f, 0f, 13f }.Select(x => RRect(x - 3.5f, -8, 7, 40, 3.5f)).ToArray();
        return Merge(lid, Minus(body, slots));
    }

    public static SKPath Check() => Lines(17, new[] { (-30f, 2f), (-9f, 24f), (32f, -22f) });

    public static SKPath Home()
    {
        var roof = Tri(0, -42, 46, 0, -46, 0, 7);
        var body = RRect(-32, -8, 64, 48, 8);
        return Minus(Merge(roof, body), RRect(-10, 12, 20, 30, 6));
    }

    public static SKPath Gear()
    {
        using var p = new SKPathBuilder();
        p.AddCircle(0, 0, 30);
        for (int i = 0; i < 8; i++)
        {
            // Each tooth is made at the top and turned about the origin; i = 2 gives the one on
            // the right. It runs from radius 44 down to 22, inside the disc of 30, so it is rooted
            // there.
            var t = RRect(-9, -44, 18, 22, 5);
            t.Transform(SKMatrix.CreateRotationDegrees(i * 45));
            p.AddPath(t);
        }
        return Minus(Union(p.Detach()), Circle(0, 0, 13));
    }

    public static SKPath MusicOn() => Note(0, 2, 92, true);

    public static SKPath MusicOff()
    {
        // A band 22 wide is cut out first and a bar 11 wide laid in it, which leaves (22 - 11) / 2
        // = 5.5 of button colour on each side. Without the cut the bar would melt into the note.
        var note = Minus(Note(0, 2, 92, true), Lines(22, new[] { (-40f, -40f), (40f, 40f) }));
        return Merge(note, Lines(11, new[] { (-40f, -40f), (40f, 40f) }));
    }

    public static SKPath Undo() => ArcArrow(8, 8, 31, 60, -240, 16, 23);
    public static SKPath Reset() => ArcArrow(0, 2, 32, -70, 290, 16, 23);

    public static SKPath ShareOut()
    {
        var box = Lines(13, new[] { (-20f, -6f), (-32f, -6f), (-32f, 38f), (32f, 38f), (32f, -6f), (20f, -6f) });
        var arrow = Merge(Lines(13, new[] { (0f, 16f), (0f, -26f) }), Tri(0, -46, 22, -20, -22, -20, 5));
        return Merge(box, arrow);
    }

    public static SKPath ShareNodes()
    {
        var p = Lines(9, new[] { (22f, -26f), (-20f, 0f), (22f, 26f) });
        return Merge(p, Circle(22, -26, 15), Circle(-22, 0, 15), Circle(22, 26, 15));
    }

    public static SKPath Bucket()
    {
        using var body = new SKPathBuilder();
        body.MoveTo(-30, -14); body.LineTo(22, -14); body.LineTo(16, 38); body.LineTo(-24, 38); body.Close();
        var b = Rounded(body.Detach(), 8);
        var handle = NewPath(pb => pb.AddArc(new SKRect(-30, -42, 22, 10), 180, 180));
        var h = StrokeToFill(handle, 8);
        var rim = RRect(-34, -20, 60, 12, 6);
        var pour = NewPath(pb => { pb.MoveTo(24, -14); pb.CubicTo(40, -14, 44, 0, 40, 14); });
        var drop = NewPath(pb => { pb.MoveTo(40, 4); pb.CubicTo(46, 16, 50, 22, 50, 28); pb.ArcTo(new SKRect(30, 18, 50, 38), 0, 180, false); pb.CubicTo(30, 22, 34, 16, 40, 4); pb.Close(); });
        var m = Merge(b, h, rim, StrokeToFill(pour, 10), drop);
        // The drop reaches x = 50 while the rim starts at -34, so the whole moves 6 left to sit
        // nearer the middle, from about -40 to 44.
        m.Transform(SKMatrix.CreateTranslation(-6, 0));
        return m;
    }

    public static SKPath Brush()
    {
        var handle = RRect(-7, -52, 14, 50, 7);
        var ferrule = RRect(-10, -6, 20, 16, 4);
        var tip = NewPath(pb => { pb.MoveTo(-11, 10); pb.CubicTo(-14, 30, -4, 44, 0, 52); pb.CubicTo(4, 44, 14, 30, 11, 10); pb.Close(); });
        // The gaps are straight bars wider than the part they cut, made while the brush stands
        // upright; the turn comes last so they tilt with it. After 40 degrees clockwise the tip is
        // at the lower left.
        var m = Merge(handle, Minus(ferrule, RRect(-12, 0, 24, 3, 0)), Minus(tip, RRect(-20, 10, 40, 4, 0)));
        m.Transform(SKMatrix.CreateRotationDegrees(40));
        return m;
    }

    public static SKPath Drop()
    {
        using var p = new SKPathBuilder();
        p.MoveTo(0, -44); p.CubicTo(12, -24, 32, -4, 32, 14);
        p.ArcTo(new SKRect(-32, -18, 32, 46), 0, 180, false);
        p.CubicTo(-32, -4, -12, -24, 0, -44); p.Close();
        var hl = NewPath(pb => pb.AddArc(new SKRect(-20, 0, 20, 36), 100, 70));
        return Minus(p.Detach(), StrokeToFill(hl, 6));
    }

    public static SKPath Watercolor()
    {
        var d = Drop();
        // PostConcat applies the shift after the scaling, so offsets are in final glyph units: the
        // point (0, -44) becomes (0, -34.3) and then (-10, -40.3).
        d.Transform(SKMatrix.CreateScale(0.78f, 0.78f).PostConcat(SKMatrix.CreateTranslation(-10, -6)));
        var small = Drop(); small.Transform(SKMatrix.CreateScale(0.36f, 0.36f).PostConcat(SKMatrix.CreateTranslation(28, 24)));
        var sp = Star(30, -30, 12, 4, 4, -90);
        return Merge(d, small, sp);
    }

    public static SKPath PatternGrid()
    {
        using var p = new SKPathBuilder();
        // Cells lie 26 apart and alternate between a square and a dot on the cell's centre, since
        // -38 + 24 / 2 = -26. The shapes don't touch, so no Merge is needed.
        for (int y = 0; y < 3; y++) for (int x = 0; x < 3; x++)
            if ((x + y) % 2 == 0) p.AddPath(RRect(-38 + x * 26, -38 + y * 26, 24, 24, 6));
            else p.AddCircle(-26 + x * 26, -26 + y * 26, 7);
        return p.Detach();
    }

    public static SKPath StickerPeel()
    {
        using var sq = new SKPathBuilder();
        sq.MoveTo(-34, -40); sq.LineTo(34, -40); sq.QuadTo(40, -40, 40, -34); sq.LineTo(40, 10); sq.LineTo(10, 40); sq.LineTo(-34, 40); sq.QuadTo(-40, 40, -40, 34); sq.LineTo(-40, -34); sq.QuadTo(-40, -40, -34, -40); sq.Close();
        var face = Minus(sq.Detach(), Circle(-14, -8, 6), Circle(14, -8, 6), StrokeToFill(NewPath(q => { q.MoveTo(-16, 14); q.QuadTo(-2, 26, 8, 18); }), 6));
        var fold = Tri(16, 44, 16, 16, 44, 16, 3);
        return Merge(face, fold);
    }

    public static SKPath Eraser()
    {
        var body = RRect(-24, -42, 48, 84, 12);
        var m = Minus(body, RRect(-30, 6, 60, 6, 0));
        m.Transform(SKMatrix.CreateRotationDegrees(45));
        return m;
    }

    public static SKPath Library()
    {
        using var p = new SKPathBuilder();
        for (int i = 0; i < 4; i++) p.AddPath(RRect(-38 + (i % 2) * 40, -38 + (i / 2) * 40, 36, 36, 9));
        return p.Detach();
    }

    public static SKPath PictureFrame(float s = 1)
    {
        var frame = RRect(-42, -34, 84, 68, 12);
        var inner = RRect(-32, -24, 64, 48, 6);
        var mount = Tri(-28, 22, -6, -6, 16, 22);
        var mount2 = Tri(0, 22, 16, 2, 30, 22);
        // The window is cut before hills and sun are merged, or they would be cut with it. The
        // hills end at y = 22, 2 short of the window's lower edge.
        var pic = Merge(Minus(frame, inner), mount, mount2, Circle(16, -10, 7));
        pic.Transform(SKMatrix.CreateScale(s, s));
        return pic;
    }

    public static SKPath MyWorks()
    {
        var frame = Minus(RRect(-42, -34, 84, 68, 12), RRect(-32, -24, 64, 48, 6));
        return Merge(frame, Heart(0, 2, 18));
    }

    public static SKPath Bulb()
    {
        var glass = Circle(0, -12, 28);
        var neck = RRect(-16, 6, 32, 20, 6);
        var bulb = Merge(glass, neck);
        bulb = Minus(bulb, RRect(-20, 26, 40, 6, 0));
        var base1 = RRect(-14, 30, 28, 8, 4);
        var base2 = RRect(-9, 40, 18, 6, 3);
        var rays = Lines(7, new[] { (0f, -52f), (0f, -58f) }, new[] { (-36f, -38f), (-41f, -43f) }, new[] { (36f, -38f), (41f, -43f) }, new[] { (-44f, -10f), (-50f, -10f) }, new[] { (44f, -10f), (50f, -10f) });
        var shine = StrokeToFill(NewPath(q => q.AddArc(new SKRect(-18, -30, 18, 6), 190, 60)), 5);
        return Merge(Minus(bulb, shine), base1, base2, rays);
    }

    public static SKPath StarG() => Star(0, 3, 46, 21, 5, -90, 7);
    public static SKPath HeartG() => Heart(0, 2, 40);

    public static SKPath Gamepad()
    {
        using var body = new SKPathBuilder();
        body.AddRoundRect(new SKRect(-46, -22, 46, 24), 22, 22);
        body.AddCircle(-28, 14, 18); body.AddCircle(28, 14, 18);
        var b = Union(body.Detach());
        var dpad = Merge(RRect(-36, -4, 22, 7, 2), RRect(-28.5f, -11.5f, 7, 22, 2));
        return Minus(b, dpad, Circle(22, -6, 5), Circle(32, 4, 5));
    }

    /// <summary>
    /// Only the sign of mood matters. As y grows downwards, a control point below the ends (30
    /// against 10) bends the mouth into a smile, and one above them (6 against 24) into a frown;
    /// zero gives a straight line.
    /// </summary>
    public static SKPath Face(int mood)
    {
        var head = Circle(0, 0, 42);
        var eyes = Merge(Circle(-15, -10, 6.5f), Circle(15, -10, 6.5f));
        using var m = new SKPathBuilder();
        if (mood > 0) { m.MoveTo(-19, 10); m.QuadTo(0, 30, 19, 10); }
        else if (mood == 0) { m.MoveTo(-17, 17); m.LineTo(17, 17); }
        else { m.MoveTo(-18, 24); m.QuadTo(0, 6, 18, 24); }
        return Minus(head, eyes, StrokeToFill(m.Detach(), 8));
    }

    public static SKPath Stop() => RRect(-28, -28, 56, 56, 12);

    public static SKPath ThumbUp()
    {
        var cuff = RRect(-42, -6, 20, 48, 5);
        using var hand = new SKPathBuilder();
        hand.MoveTo(-16, -2); hand.LineTo(-4, -18); hand.CubicTo(2, -28, 4, -36, 4, -44); hand.CubicTo(16, -46, 22, -32, 16, -12);
        hand.LineTo(36, -12); hand.CubicTo(48, -12, 48, 2, 40, 4); hand.CubicTo(48, 8, 46, 18, 38, 20); hand.CubicTo(44, 24, 42, 34, 34, 36);
        hand.CubicTo(38, 42, 32, 44, 26, 44); hand.LineTo(-16, 44); hand.Close();
        return Merge(cuff, Rounded(hand.Detach(), 5));
    }

    public static SKPath Camera()
    {
        var body = RRect(-44, -26, 88, 66, 16);
        var top = RRect(-18, -38, 36, 18, 6);
        var b = Merge(body, top);
        var lens = Minus(Circle(0, 8, 24), Circle(0, 8, 15));
        // From the centre outwards: empty up to 15, lens ring to 24, gap to 27, then the body. The
        // ring is merged after the hole of 27 is cut, which would otherwise remove it.
        return Merge(Minus(b, Circle(0, 8, 27), Circle(30, -14, 5)), lens);
    }

    public static SKPath Bubble()
    {
        var p = NewPath(pb => pb.AddOval(new SKRect(-44, -36, 44, 30)));
        var tail = Tri(-30, 12, -38, 42, -8, 24, 3);
        return Minus(Merge(p, tail), Circle(-20, -3, 6.5f), Circle(0, -3, 6.5f), Circle(20, -3, 6.5f));
    }

    public static SKPath SaveGallery()
    {
        var pic = PictureFrame(0.72f); pic.Transform(SKMatrix.CreateTranslation(0, 20));
        var arrow = Merge(Lines(12, new[] { (0f, -46f), (0f, -14f) }), Tri(0, 2, -18, -20, 18, -20, 4));
        // The shaft again at width 26 instead of 12. Together with an enlarged head it is cut from
        // the picture first, so a margin keeps the arrow from merging with it.
        var gap = StrokeToFill(NewPath(q => { q.MoveTo(0, -46); q.LineTo(0, -14); }), 26);
        return Merge(Minus(pic, Tri(0, 10, -28, -24, 28, -24), gap), arrow);
    }

    // a picture with a plus in its corner: bring a picture in
    public static SKPath AddPicture()
    {
        var pic = PictureFrame(0.8f); pic.Transform(SKMatrix.CreateTranslation(-8, 6));
        var room = Circle(28, -26, 24);
        var plus = Lines(10, new[] { (28f, -40f), (28f, -12f) }, new[] { (14f, -26f), (42f, -26f) });
        return Merge(Minus(pic, room), plus);
    }

    // a printer with a sheet coming out of it
    public static SKPath Printer()
    {
        // The slot runs to y = 38, past the body's end at 26, so it is open below. The sheet, 44
        // wide in a slot of 52, keeps 4 free on each side.
        var body = Minus(RRect(-42, -14, 84, 40, 10), RRect(-26, 8, 52, 30, 3));
        var tray = Minus(RRect(-24, -42, 48, 24, 4), RRect(-16, -34, 32, 20, 2));
        var sheet = Minus(RRect(-22, 14, 44, 30, 3), Merge(RRect(-14, 22, 28, 5, 2), RRect(-14, 31, 20, 5, 2)));
        return Merge(body, tray, sheet, Circle(30, -2, 4));
    }

    public static SKPath Globe()
    {
        using var p = new SKPathBuilder();
        p.AddCircle(0, 0, 38);
        p.AddOval(new SKRect(-16, -38, 16, 38));
        p.MoveTo(0, -38); p.LineTo(0, 38);
        p.MoveTo(-38, 0); p.LineTo(38, 0);
        // The curves start at x = -33 because the circle of radius 38 is about that wide at y =
        // -19: the square root of 38 * 38 - 19 * 19 is 32.9.
        p.MoveTo(-33, -19); p.QuadTo(0, -11, 33, -19);
        p.MoveTo(-33, 19); p.QuadTo(0, 11, 33, 19);
        return StrokeToFill(p.Detach(), 8);
    }

    public static SKPath Info() => Merge(Circle(0, -30, 10), RRect(-9, -12, 18, 52, 8), RRect(-19, -12, 18, 11, 4), RRect(-19, 30, 38, 10, 4));

    public static SKPath Shield()
    {
        using var p = new SKPathBuilder();
        p.MoveTo(0, -44); p.CubicTo(14, -34, 28, -32, 38, -32); p.CubicTo(38, 0, 32, 30, 0, 46); p.CubicTo(-32, 30, -38, 0, -38, -32); p.CubicTo(-28, -32, -14, -34, 0, -44); p.Close();
        var check = StrokeToFill(NewPath(q => { q.MoveTo(-16, 0); q.LineTo(-4, 12); q.LineTo(18, -12); }), 10);
        return Minus(p.Detach(), check);
    }

    public static SKPath Question() => TextGlyph("?", 100, 34);
    public static SKPath Ok() => TextGlyph("OK", 62, 22);

    static SKPath TextGlyph(string s, float size, float baseline)
    {
        var p = TextPath(s, size, 0, baseline);
        var b = p.Bounds;
        // Centres the text by the bounds of its outline rather than by the font's line metrics, so
        // the question mark and OK both sit in the middle of the button.
        p.Transform(SKMatrix.CreateTranslation(-b.MidX, -b.MidY));
        return Merge(p, StrokeToFill(p, 3));
    }

    public static SKPath RotScale()
    {
        var a = ArcArrow(0, 0, 26, 200, 220, 10, 15);
        return a;
    }
}

static class Icons
{
    public const int Size = 192;

    /// <summary>
    /// Name becomes the PNG's file name, so entries need different names. Glyph is a function
    /// rather than a path because Generate disposes the result; close and no thus get separate
    /// crosses. HasActive adds a second file, ending in _active, for the selected look.
    /// </summary>
    public static readonly (string Name, uint Color, Func<SKPath> Glyph, bool HasActive)[] All =
    {
        ("back", 0x3FA7F5, () => Glyphs.Arrow(-1), false),
        ("home", 0x3FA7F5, Glyphs.Home, false),
        ("next", 0x3FA7F5, () => Glyphs.Arrow(1), false),
        ("arrow_left", 0x5C8DF6, () => Glyphs.Chevron(-1), false),
        ("arrow_right", 0x5C8DF6, () => Glyphs.Chevron(1), false),
        ("settings", 0x8A63E8, Glyphs.Gear, false),
        ("music_on", 0xFF5C9D, Glyphs.MusicOn, false),
        ("music_off", 0xB58AA0, Glyphs.MusicOff, false),
        ("undo", 0xFF9A1E, Glyphs.Undo, false),
        ("reset", 0xFF7A3D, Glyphs.Reset, false),
        ("share", 0x2DB84A, Glyphs.ShareOut, false),
        ("bucket", 0xFF6F61, Glyphs.Bucket, true),
        ("brush", 0xFFA726, Glyphs.Brush, true),
        ("watercolor", 0x29B6F6, Glyphs.Watercolor, true),
        ("pattern", 0x9C6ADE, Glyphs.PatternGrid, true),
        ("sticker", 0xFF5C9D, Glyphs.StickerPeel, true),
        ("eraser", 0x7E8BA8, Glyphs.Eraser, true),
        ("tab_library", 0x3FA7F5, Glyphs.Library, true),
        ("tab_myworks", 0xFF9A1E, Glyphs.MyWorks, true),
        ("tab_inspiration", 0xF5A623, Glyphs.Bulb, true),
        ("rate", 0xFFB300, Glyphs.StarG, false),
        ("like", 0xFF5C9D, Glyphs.HeartG, false),
        ("more_games", 0x26BFA6, Glyphs.Gamepad, false),
        ("close", 0xFF5A5A, Glyphs.Cross, false),
        ("remove", 0xF2453D, Glyphs.Bin, false),
        ("yes", 0x2DB84A, Glyphs.Check, false),
        ("no", 0xF2453D, Glyphs.Cross, false),
        ("ok", 0x2DB84A, Glyphs.Ok, false),
        ("rate_green", 0x2DB84A, () => Glyphs.Face(1), false),
        ("rate_gray", 0x9AA0AE, () => Glyphs.Face(0), false),
        ("rate_red", 0xF2453D, () => Glyphs.Face(-1), false),
        ("continue", 0x2DB84A, Glyphs.Play, false),
        ("play", 0x3FA7F5, Glyphs.Play, false),
        ("stop", 0xF2453D, Glyphs.Stop, false),
        ("share_facebook_like", 0x4A6FE3, Glyphs.ThumbUp, false),
        ("share_instagram_like", 0xE8589A, Glyphs.Camera, false),
        ("share_whatsapp_like", 0x2DC26B, Glyphs.Bubble, false),
        ("share_default", 0x3FA7F5, Glyphs.ShareNodes, false),
        ("save_gallery", 0x26BFA6, Glyphs.SaveGallery, false),
        ("language", 0x8A63E8, Glyphs.Globe, false),
        ("credits", 0x8A63E8, Glyphs.Info, false),
        ("privacy", 0x5C8DF6, Glyphs.Shield, false),
        ("tutorial", 0xFF9A1E, Glyphs.Question, false),
        ("add_picture", 0x26BFA6, Glyphs.AddPicture, false),
        ("print", 0x5C8DF6, Glyphs.Printer, false),
    };

    // Coloured rounded square with a darker lip, soft shadow and a white glyph.
    public static SKBitmap Button(SKColor col, SKPath glyph, bool active, int size = Size)
    {
        return Render(size, size, c =>
        {
            c.Scale(size / (float)Size);
            // The face is 152 by 152 and sits high in the 192 square, 12 from the top and 28 from
            // the bottom, as lip and shadow extend downwards. A size of 96 halves everything
            // through the scale above.
            DrawButton(c, new SKRect(20, 12, 172, 164), col, glyph, active, 0.98f);
        });
    }

    /// <summary>
    /// Paints from back to front: shadow, lip, face, gloss, rings, glyph. Every Save has its
    /// Restore, so the canvas state comes back unchanged. The caller keeps ownership of glyph and
    /// can draw it again; null gives an empty button.
    /// </summary>
    public static void DrawButton(SKCanvas c, SKRect r, SKColor col, SKPath? glyph, bool active, float glyphScale)
    {
        float rad = r.Height * 0.3f;
        using var sq = NewPath(pb => pb.AddRoundRect(r, rad, rad));
        using (var sh = Blur(new SKColor(40, 30, 80, 70), 7)) { c.Save(); c.Translate(0, 14); c.DrawPath(sq, sh); c.Restore(); }
        using (var lip = Fill(Darker(col, 0.78f))) { c.Save(); c.Translate(0, 8); c.DrawPath(sq, lip); c.Restore(); }
        using (var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), new[] { Lighter(col, 0.18f), col }, SKShaderTileMode.Clamp) })
            c.DrawPath(sq, f);
        using (var gl = Fill(C(0xFFFFFF, 26)))
        {
            using var top = NewPath(pb => pb.AddRoundRect(new SKRect(r.Left + 10, r.Top + 7, r.Right - 10, r.MidY - 8), rad * 0.7f, rad * 0.7f));
            c.DrawPath(top, gl);
        }
        if (active)
        {
            using var ring = Stroke(SKColors.White, 7);
            // SKRect is a struct, so inflating the copy leaves r alone. The radius shrinks by the
            // same 7, which keeps the ring's corners parallel to the face's.
            var ir = r; ir.Inflate(-7, -7);
            c.DrawRoundRect(ir, rad - 7, rad - 7, ring);
            using var outer = Stroke(C(0xFFD21F), 8);
            // The line is 8 wide and centred 4 outside the face, so it begins right at the edge.
            // The extra 8 at the bottom takes in the lip, which is shifted down by that amount.
            var or = r; or.Inflate(4, 4); or.Bottom += 8;
            c.DrawRoundRect(or, rad + 4, rad + 4, outer);
        }
        if (glyph == null) return;
        // Glyphs are sized for a face 152 wide, where this is just glyphScale; a face of 76 would
        // halve it.
        float s = r.Width / 152f * glyphScale;
        c.Save();
        c.Translate(r.MidX, r.MidY);
        c.Scale(s);
        using (var gs = Fill(WithA(Darker(col, 0.6f), 150))) { c.Save(); c.Translate(0, 4); c.DrawPath(glyph, gs); c.Restore(); }
        using (var gf = Fill(SKColors.White)) c.DrawPath(glyph, gf);
        c.Restore();
    }

    public static void Generate(string assetsDir, string sheetsDir)
    {
        var items = new List<(string, SKBitmap)>();
        foreach (var (name, color, glyph, hasActive) in All)
        {
            // One path serves both looks and is released at the end of each pass; the bitmaps live
            // on until the sheet is done.
            using var g = glyph();
            var bmp = Button(C(color), g, false);
            Save(bmp, Path.Combine(assetsDir, "UI", "Icons", name + ".png"));
            items.Add((name, bmp));
            if (hasActive)
            {
                var act = Button(C(color), g, true);
                Save(act, Path.Combine(assetsDir, "UI", "Icons", name + "_active.png"));
                items.Add((name + "_active", act));
            }
        }
        Sheet(Path.Combine(sheetsDir, "icons.png"), "Button icons 192x192 (white glyph on coloured rounded square; _active = selected look)", items, 9, 150);
        foreach (var (_, b) in items) b.Dispose();
    }
}
