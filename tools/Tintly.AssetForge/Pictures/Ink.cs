using SkiaSharp;

namespace Tintly.AssetForge.Pictures;

// Draws line art in a 1000 × 1000 design space onto a square canvas of any size.
// Shapes are painted back to front: each closed shape is filled white and then outlined,
// so a shape in front hides the lines of the shapes behind it.
sealed class Ink
{
    public const float Bold = 11f;   // outer outlines
    public const float Line = 8.5f;  // ordinary outlines
    public const float Fine = 6.5f;  // small inner details

    readonly SKCanvas canvas;
    readonly float scale;
    readonly float widthTrim;
    readonly Stack<SKMatrix> stack = new();
    SKMatrix current = SKMatrix.Identity;

    readonly SKPaint whitePaint = new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = SKColors.White };
    readonly SKPaint blackFill = new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = SKColors.Black };
    readonly SKPaint blackStroke = new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = SKColors.Black,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    // widthTrim: the half-size picture is snapped with a much higher threshold, which makes its
    // anti-aliased edges black; trimming the stroke keeps its lines as heavy as the full-size ones.
    public Ink(SKCanvas canvas, int size, float widthTrim)
    {
        this.canvas = canvas;
        scale = size / 1000f;
        this.widthTrim = widthTrim;
    }

    public void Push(SKMatrix m)
    {
        stack.Push(current);
        current = current.PreConcat(m);
    }

    public void Pop() => current = stack.Pop();

    public void With(SKMatrix m, Action draw)
    {
        Push(m);
        draw();
        Pop();
    }

    public void Rotated(float degrees, float cx, float cy, Action draw) =>
        With(SKMatrix.CreateRotationDegrees(degrees, cx, cy), draw);

    public void Mirrored(float axisX, Action draw) =>
        With(SKMatrix.CreateScale(-1, 1, axisX, 0), draw);

    SKPath Place(SKPath p)
    {
        var m = current.PostConcat(SKMatrix.CreateScale(scale, scale));
        var q = new SKPath(p);
        q.Transform(m);
        return q;
    }

    float Px(float w) => Math.Max(1f, w * scale - widthTrim);

    // A closed shape: white inside, black outline.
    public void Shape(SKPath p, float w = Line)
    {
        using var q = Place(p);
        canvas.DrawPath(q, whitePaint);
        blackStroke.StrokeWidth = Px(w);
        canvas.DrawPath(q, blackStroke);
    }

    public void Shapes(float w, params SKPath[] ps)
    {
        foreach (var p in ps) Shape(p, w);
    }

    // Lines only (inner details, open curves).
    public void Stroke(SKPath p, float w = Line)
    {
        using var q = Place(p);
        blackStroke.StrokeWidth = Px(w);
        canvas.DrawPath(q, blackStroke);
    }

    // Solid black (pupils, noses).
    public void Solid(SKPath p)
    {
        using var q = Place(p);
        canvas.DrawPath(q, blackFill);
    }

    // White without an outline (cut-outs such as eye highlights).
    public void Blank(SKPath p)
    {
        using var q = Place(p);
        canvas.DrawPath(q, whitePaint);
    }

    // Draws only inside the shape: lines drawn here end exactly on the shape's outline.
    public void Clipped(SKPath clip, Action draw)
    {
        using var q = Place(clip);
        canvas.Save();
        canvas.ClipPath(q, SKClipOperation.Intersect, true);
        draw();
        canvas.Restore();
    }

    // ---- path helpers -------------------------------------------------------------------

    public static SKPath Circle(float x, float y, float r)
    {
        using var p = new SKPathBuilder();
        p.AddCircle(x, y, r);
        return p.Detach();
    }

    public static SKPath Oval(float x, float y, float rx, float ry, float rotDeg = 0)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry));
        var p = b.Detach();
        if (rotDeg != 0)
 p.Transform(SKMatrix.CreateRotationDegrees(rotDeg, x, y));
        return p;
    }

    public static SKPath Box(float x, float y, float w, float h, float r = 0)
    {
        using var p = new SKPathBuilder();
        if (r > 0) p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        else p.AddRect(new SKRect(x, y, x + w, y + h));
        return p.Detach();
    }

    public static SKPath Svg(string data) =>
        SKPath.ParseSvgPathData(data) ?? throw new InvalidOperationException("bad path: " + data);

    public static SKPath Poly(bool closed, params float[] xy)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        if (closed) p.Close();
        return p.Detach();
    }

    public static SKPath Line2(float x0, float y0, float x1, float y1) => Poly(false, x0, y0, x1, y1);

    // Smooth closed curve through the points (Catmull-Rom turned into cubic Béziers).
    public static SKPath Blob(params float[] xy) => Smooth(true, xy);

    // Smooth open curve through the points.
    public static SKPath Curve(params float[] xy) => Smooth(false, xy);

    static SKPath Smooth(bool closed, float[] xy)
    {
        int n = xy.Length / 2;
        SKPoint P(int i)
        {
            if (closed) i = ((i % n) + n) % n;
            else i = Math.Clamp(i, 0, n - 1);
            return new SKPoint(xy[2 * i], xy[2 * i + 1]);
        }
        using var p = new SKPathBuilder();
        p.MoveTo(P(0));
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            SKPoint p0 = P(i - 1), p1 = P(i), p2 = P(i + 1), p3 = P(i + 2);
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f);
            p.CubicTo(c1, c2, p2);
        }
        if (closed) p.Close();
        return p.Detach();
    }

    public static SKPath Union(params SKPath[] ps)
    {
        var acc = new SKPath(ps[0]);
        for (int i = 1; i < ps.Length; i++)
        {
            var next = acc.Op(ps[i], SKPathOp.Union) ?? throw new InvalidOperationException("union failed");
            acc.Dispose();
            acc = next;
        }
        return acc;
    }

    public static SKPath Minus(SKPath a, SKPath b) =>
        a.Op(b, SKPathOp.Difference) ?? throw new InvalidOperationException("difference failed");

    public static SKPath Intersect(SKPath a, SKPath b) =>
        a.Op(b, SKPathOp.Intersect) ?? throw new InvalidOperationException("intersect failed");

    public static SKPath Rotate(SKPath p, float deg, float cx, float cy)
    {
        var q = new SKPath(p);
        q.Transform(SKMatrix.CreateRotationDegrees(deg, cx, cy));
        return q;
    }

    public static SKPath Move(SKPath p, float dx, float dy)
    {
        var q = new SKPath(p);
        q.Transform(SKMatrix.CreateTranslation(dx, dy));
        return q;
    }

    public static SKPath MirrorX(SKPath p, float axisX)
    {
        var q = new SKPath(p);
        q.Transform(SKMatrix.CreateScale(-1, 1, axisX, 0));
        return q;
    }

    // Five-pointed star with rounded points.
    public static SKPath Star(float cx, float cy, float rOuter, float rInner, int points = 5, float rotDeg = -90)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            double a = (rotDeg + i * 180.0 / points) * Math.PI / 180;
            float r = i % 2 == 0 ? rOuter : rInner;
            xy[2 * i] = cx + r * (float)Math.Cos(a);
            xy[2 * i + 1] = cy + r * (float)Math.Sin(a);
        }
        return Poly(true, xy);
    }

    // Heart centred at (cx, cy), size s = half width.
    public static SKPath Heart(float cx, float cy, float s)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(cx, cy + s * 0.95f);
        p.CubicTo(cx - s * 0.2f, cy + s * 0.7f, cx - s * 1.1f, cy + s * 0.2f, cx - s, cy - s * 0.3f);
        p.CubicTo(cx - s * 0.9f, cy - s * 0.9f, cx - s * 0.15f, cy - s * 1.0f, cx, cy - s * 0.45f);
        p.CubicTo(cx + s * 0.15f, cy - s * 1.0f, cx + s * 0.9f, cy - s * 0.9f, cx + s, cy - s * 0.3f);
        p.CubicTo(cx + s * 1.1f, cy + s * 0.2f, cx + s * 0.2f, cy + s * 0.7f, cx, cy + s * 0.95f);
        p.Close();
        return p.Detach();
    }

    // Point on a circle, angle in degrees (0 = right, 90 = down).
    public static (float X, float Y) At(float cx, float cy, float r, float deg)
    {
        double a = deg * Math.PI / 180;
        return (cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
    }
}
