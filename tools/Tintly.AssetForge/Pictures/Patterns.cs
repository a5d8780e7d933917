/*
 * Draws the three mandalas from the outside in, alternating discs or stars with rings of repeated
 * shapes about the centre (500, 500). The order matters, because Ink.Shape fills with white before
 * it outlines: a later, smaller disc hides the inner ends of the ring before it.
 */
using static Tintly.AssetForge.Pictures.Ink;

namespace Tintly.AssetForge.Pictures;

// Round patterns for older children: rings of repeated shapes about the centre.
static class Patterns
{
    const float C = 500;

    /// <summary>
    /// The shape is described once, at the top of the circle, and turned into place. A count of 12
    /// with offset 15 puts copies at 15, 45, 75 and so on to 345 degrees.
    /// </summary>
    static void Ring(Ink ink, int count, float offsetDeg, Func<SkiaSharp.SKPath> shape, float w = Ink.Line)
    {
        for (int i = 0; i < count; i++)
            ink.Rotated(offsetDeg + i * 360f / count, C, C, () => ink.Shape(shape(), w));
    }

    public static void FlowerMandala(Ink ink)
    {
        ink.Shape(Circle(C, C, 470), Bold);
        Ring(ink, 16, 0, () => Blob(C, 70, C + 55, 130, C + 42, 200, C, 240, C - 42, 200, C - 55, 130));
        ink.Shape(Circle(C, C, 300), Bold);
        Ring(ink, 12, 15, () => Blob(C, 235, C + 42, 290, C + 34, 360, C, 400, C - 34, 360, C - 42, 290));
        // The petals reach in to y 400, radius 100, so this disc covers their last 40 units.
        ink.Shape(Circle(C, C, 140), Bold);
        Ring(ink, 8, 0, () => Oval(C, 412, 24, 24));
        ink.Shape(Circle(C, C, 70), Bold);
        ink.Shape(Circle(C, C, 30));
    }

    public static void StarMandala(Ink ink)
    {
        ink.Shape(Circle(C, C, 470), Bold);
        ink.Shape(Ink.Star(C, C, 460, 300, 12, -90), Bold);
        ink.Shape(Circle(C, C, 300), Bold);
        Ring(ink, 12, 15, () => Poly(true, C, 210, C + 45, 290, C, 350, C - 45, 290));
        ink.Shape(Ink.Star(C, C, 200, 120, 8, -90), Bold);
        ink.Shape(Circle(C, C, 110));
        ink.Shape(Ink.Star(C, C, 90, 45, 6, -90));
        ink.Shape(Circle(C, C, 28));
    }

    public static void HeartMandala(Ink ink)
    {
        ink.Shape(Circle(C, C, 470), Bold);
        Ring(ink, 10, 0, () => Ink.Heart(C, 115, 60));
        // The hearts' tips lie at y 115 + 0.95 × 60 = 172, radius 328, just under this disc.
        ink.Shape(Circle(C, C, 330), Bold);
        Ring(ink, 20, 9, () => Circle(C, 200, 22));
        ink.Shape(Circle(C, C, 250), Bold);
        Ring(ink, 8, 22.5f, () => Ink.Heart(C, 340, 55));
        ink.Shape(Circle(C, C, 150), Bold);
        Ring(ink, 6, 0, () => Oval(C, 415, 22, 40));
        ink.Shape(Ink.Heart(C, C, 45), Bold);
    }
}
