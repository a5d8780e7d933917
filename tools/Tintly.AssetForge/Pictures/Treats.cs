/*
 * Draws the sweets as fixed lists of calls on the Ink passed in, in the same 0 to 1000 space with
 * y downward. Each treat is built from the bottom up: the container and its clipped pattern first,
 * then the layers above, each overlapping the one below, and the cherry last. Moving one layer
 * therefore means checking the overlap with its neighbours.
 */
using static Tintly.AssetForge.Pictures.Ink;
using static Tintly.AssetForge.Pictures.Parts;

namespace Tintly.AssetForge.Pictures;

static class Treats
{
    public static void Cupcake(Ink ink)
    {
        Heart(ink, 140, 200, 50);
        Star(ink, 860, 220, 45);
        Star(ink, 130, 700, 38);
        Heart(ink, 870, 680, 42);
        // wrapper with pleats
        var wrapper = Svg("M 250 560 L 750 560 L 680 910 Q 500 935 320 910 Z");
        ink.Shape(wrapper, Bold);
        ink.Clipped(wrapper, () =>
        {
            for (int i = 1; i < 6; i++)
            {
                // Splits the top edge (250 to 750) and the narrower bottom (320 to 680) into six
                // equal parts. For i = 1 the pleat runs from x 333 to 380; for i = 3 it is upright
                // at 500. It ends at y 930, past the hem, and is clipped there.
                float top = 250 + i * 500 / 6f, bottom = 320 + i * 360 / 6f;
                ink.Stroke(Line2(top, 560, bottom, 930));
            }
        });
        // frosting in three swirls
        ink.Shape(Blob(210, 580, 200, 500, 300, 450, 500, 440, 700, 450, 800, 500, 790, 580, 500, 610), Bold);
        ink.Shape(Blob(280, 470, 300, 380, 420, 340, 580, 340, 700, 380, 720, 470, 500, 490), Bold);
        ink.Shape(Blob(360, 360, 400, 280, 500, 230, 600, 280, 640, 360, 500, 380), Bold);
        // sprinkles
        ink.Shape(Box(300, 510, 46, 20, 10), Fine);
        ink.Shape(Box(600, 520, 46, 20, 10), Fine);
        ink.Shape(Box(450, 540, 46, 20, 10), Fine);
        ink.Shape(Box(400, 410, 46, 20, 10), Fine);
        ink.Shape(Box(560, 400, 46, 20, 10), Fine);
        ink.Shape(Box(470, 300, 46, 20, 10), Fine);
        // cherry
        ink.Stroke(Curve(505, 180, 530, 120, 580, 80));
        // The stem starts at (505, 180), inside this circle, so the cherry follows it to cover the
        // joint.
        ink.Shape(Circle(500, 210, 55), Bold);
        ink.Shape(Oval(478, 192, 22, 14, -30), Fine);
    }

    public static void IceCream(Ink ink)
    {
        Star(ink, 150, 150, 45);
        Heart(ink, 850, 180, 45);
        Star(ink, 860, 620, 36);
        Heart(ink, 150, 620, 40);
        // waffle cone
        var cone = Svg("M 300 560 L 700 560 L 520 930 Q 500 950 480 930 Z");
        ink.Shape(cone, Bold);
        // waffle pattern below a rim, clear of the wavy scoop edge
        ink.Clipped(Intersect(cone, Box(0, 690, 1000, 400)), () =>
        {
            ink.Stroke(Line2(0, 690, 1000, 690));
            for (int k = -3; k <= 6; k++)
            {
                // Both diagonals cross x 500 at y = c, which goes from 345 to 1110 in steps of 85.
                // That spans more than the cone, and the clip drops the excess.
                float c = 600 + k * 85;
                ink.Stroke(Line2(200, c - 210, 800, c + 210));
                ink.Stroke(Line2(200, c + 210, 800, c - 210));
            }
        });
        // scoops
        ink.Shape(Blob(250, 560, 260, 460, 370, 400, 500, 400, 630, 400, 740, 460, 750, 560, 680, 620, 620, 580, 560, 640, 480, 600, 400, 640, 320, 600), Bold);
        // Its lowest points, at y 440, lie below the first scoop's top at 400, so it must be drawn
        // after that scoop.
        ink.Shape(Blob(310, 400, 330, 290, 420, 240, 580, 240, 670, 290, 690, 400, 600, 440, 500, 420, 400, 440), Bold);
        ink.Shape(Blob(380, 250, 390, 170, 450, 130, 550, 130, 610, 170, 620, 250, 500, 270), Bold);
        // sprinkles and cherry
        ink.Shape(Box(400, 480, 46, 20, 10), Fine);
        ink.Shape(Box(560, 500, 46, 20, 10), Fine);
        ink.Shape(Box(450, 330, 46, 20, 10), Fine);
        ink.Shape(Box(580, 320, 46, 20, 10), Fine);
        ink.Stroke(Curve(505, 90, 520, 50, 560, 25));
        ink.Shape(Circle(500, 110, 45), Bold);
    }
}
