using SkiaSharp;
using static Tintly.AssetForge.Pictures.Ink;

namespace Tintly.AssetForge.Pictures;

// Small pieces shared by several pictures.
static class Parts
{
    // A shiny round eye: solid pupil with a highlight big enough to stay a region of its own.
    public static void Eye(Ink ink, float x, float y, float r)
    {
        ink.Solid(Circle(x, y, r));
        if (r < 26) return;
        // keep a solid rim around the highlight so it never opens into the face
        float h = Math.Max(13f, r * 0.36f);
        float d = Math.Min(r * 0.4f, r - 9 - h) / 1.414f;
        ink.Blank(Circle(x - d, y - d, h));
    }

    public static void Smile(Ink ink, float x, float y, float w, float depth, float line = Ink.Line) =>
        ink.Stroke(Curve(x - w, y, x, y + depth, x + w, y), line);

    public static void Cloud(Ink ink, float x, float y, float s)
    {
        ink.Shape(Union(
            Circle(x - 60 * s, y + 10 * s, 45 * s),
            Circle(x, y - 15 * s, 60 * s),
            Circle(x + 60 * s, y + 8 * s, 48 * s),
            Box(x - 100 * s, y + 5 * s, 200 * s, 50 * s, 25 * s)));
    }

    // Sun with separate rounded rays around it.
    public static void Sun(Ink ink, float x, float y, float r, int rays = 8)
    {
        for (int i = 0; i < rays; i++)
        {
            float a = i * 360f / rays;
            var (x0, y0) = At(x, y, r + 22, a - 11);
            var (x1, y1) = At(x, y, r + 22, a + 11);
            var (x2, y2) = At(x, y, r + 78, a);
            ink.Shape(Blob(x0, y0, x2, y2, x1, y1));
        }
        ink.Shape(Circle(x, y, r));
    }

    // A smiling sun in a ring of rounded, petal-like rays.
    public static void SunFace(Ink ink, float x, float y, float r, int rays = 10)
    {
        for (int i = 0; i < rays; i++)
        {
            float a = i * 360f / rays;
            // a clear gap to the disc, so no sliver closes between two rays at half size
            var (px, py) = At(x, y, r + 50, a);
            ink.Shape(Oval(px, py, 27, 16, a));
        }
        ink.Shape(Circle(x, y, r), Ink.Bold);
        ink.Solid(Circle(x - r * 0.33f, y - r * 0.12f, r * 0.1f));
        ink.Solid(Circle(x + r * 0.33f, y - r * 0.12f, r * 0.1f));
        Smile(ink, x, y + r * 0.25f, r * 0.35f, r * 0.25f, Ink.Fine);
    }

    // A quarter of a big sun peeking in from the top-left corner, straight rays of two lengths fanning out.
    public static void CornerSun(Ink ink, float r, int rays = 5)
    {
        for (int i = 0; i < rays; i++)
        {
            // kept off the picture's edges, where a ray would pinch off a sliver
            float a = 14 + i * 62f / (rays - 1);
            float len = i % 2 == 0 ? 95 : 60;
            var (x0, y0) = At(-15, -15, r + 45, a);
            var (x1, y1) = At(-15, -15, r + 45 + len, a);
            ink.Shape(Tube(Line2(x0, y0, x1, y1), 28));
        }
        ink.Shape(Circle(-15, -15, r), Ink.Bold);
    }

    // A thick curved limb with round ends along a centre line (a tail, a thread, a stalk).
    public static SKPath Tube(SKPath centre, float width)
    {
        using var pen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var outline = new SKPathBuilder();
        pen.GetFillPath(centre, outline);
        return Union(outline.Detach());
    }

    public static void Flower(Ink ink, float x, float y, float r, int petals = 6)
    {
        for (int i = 0; i < petals; i++)
        {
            var (px, py) = At(x, y, r * 0.62f, i * 360f / petals - 90);
            ink.Shape(Oval(px, py, r * 0.42f, r * 0.3f, i * 360f / petals - 90));
        }
        ink.Shape(Circle(x, y, r * 0.36f));
    }

    public static void Heart(Ink ink, float x, float y, float s) => ink.Shape(Ink.Heart(x, y, s));

    public static void Star(Ink ink, float x, float y, float r) => ink.Shape(Ink.Star(x, y, r, r * 0.5f));
}
