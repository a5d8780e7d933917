/*
 * Composes line-art scenes as fixed lists of draw calls on the Ink passed in, which holds the only
 * state they change. Coordinates run from about 0 to 1000 on both axes with y growing downward.
 * Call order is layer order: a part meant to sit in front comes later and overlaps what it joins.
 * Inner detail goes through Clipped with the same path as the outline drawn before it, so strokes
 * may overshoot and still end on the edge. Fish is a helper that Sea calls for both swimming
 * directions.
 */
using static Tintly.AssetForge.Pictures.Ink;
using static Tintly.AssetForge.Pictures.Parts;

namespace Tintly.AssetForge.Pictures;

static class Scenes
{
    public static void Space(Ink ink)
    {
        // ringed planet
        ink.Stroke(Svg("M 200 430 C 100 500 180 540 380 480"), Bold);
        // Both ends of the stroke above, (200, 430) and (380, 480), lie inside this disc, so the
        // disc has to come after it.
        ink.Shape(Circle(330, 360, 150), Bold);
        // The bands run from x 170 to 490 while the disc spans 180 to 480; the clip trims the
        // overshoot, so they cut the disc from edge to edge.
        ink.Clipped(Circle(330, 360, 150), () =>
        {
            ink.Stroke(Curve(170, 300, 330, 270, 490, 300));
            ink.Stroke(Curve(170, 400, 330, 370, 490, 400));
        });
        ink.Shape(Svg("M 150 420 C 20 510 160 560 360 490 C 560 420 640 320 510 300 L 470 330 " +
                      "C 540 340 520 390 400 440 C 250 500 120 500 190 445 Z"), Bold);
        // moon with craters
        ink.Shape(Circle(760, 720, 150), Bold);
        // A crater stays inside the moon while its distance from the moon's centre plus its radius
        // is below 150; here 71 + 40 = 111.
        ink.Shape(Circle(710, 670, 40));
        ink.Shape(Circle(820, 760, 50));
        ink.Shape(Circle(700, 800, 25));
        // small planet and comet
        ink.Shape(Circle(790, 250, 70), Bold);
        // The oval shares the disc's radius of 70 across, so its tips touch the outline on both
        // sides.
        ink.Shape(Oval(790, 250, 70, 20));
        // a smiling comet with a swept tail that narrows to a point; its streaks stop short of the tip
        var tail = Svg("M 405 662 C 300 650 190 690 95 805 C 215 770 320 795 410 778 Z");
        ink.Shape(tail, Bold);
        // Both streaks start inside the head circle drawn next (x 360, where the head begins at
        // 345) and end free, so they don't cut the tail into closed parts.
        ink.Clipped(tail, () =>
        {
            ink.Stroke(Curve(360, 700, 280, 705, 205, 735), Fine);
            ink.Stroke(Curve(360, 742, 290, 752, 225, 772), Fine);
        });
        ink.Shape(Circle(405, 720, 60), Bold);
        ink.Solid(Circle(388, 708, 8));
        ink.Solid(Circle(424, 708, 8));
        Smile(ink, 406, 735, 18, 12, Fine);
        // stars
        Star(ink, 620, 110, 40);
        Star(ink, 110, 140, 34);
        Star(ink, 560, 560, 46);
        Star(ink, 920, 470, 34);
        Star(ink, 180, 920, 32);
        Star(ink, 500, 900, 38);
        ink.Shape(Circle(80, 620, 18));
        ink.Shape(Circle(950, 110, 18));
        ink.Shape(Circle(620, 930, 18));
    }

    public static void House(Ink ink)
    {
        SunFace(ink, 850, 150, 62);
        Cloud(ink, 200, 140, 0.9f);
        // ground
        ink.Shape(Svg("M 0 800 Q 500 760 1000 800 L 1000 1000 L 0 1000 Z"), Bold);
        // tree
        ink.Shape(Box(800, 500, 70, 320, 20), Bold);
        // Union merges the three circles into one outline, with no arcs inside the crown. It
        // reaches y 530 above the trunk, whose top is at 500, so the two overlap.
        ink.Shape(Union(Circle(835, 420, 110), Circle(760, 480, 70), Circle(910, 480, 70)), Bold);
        ink.Shape(Circle(790, 420, 22));
        ink.Shape(Circle(870, 380, 22));
        ink.Shape(Circle(860, 480, 22));
        // house
        ink.Shape(Box(520, 260, 70, 130, 10), Bold);
        ink.Shape(Box(170, 460, 460, 360, 10), Bold);
        // The eaves at y 480 lie 20 below the wall top at 460, and the roof follows the wall so
        // that it covers that edge.
        ink.Shape(Svg("M 120 480 L 400 250 L 680 480 Z"), Bold);
        ink.Shape(Circle(400, 390, 45));
        // A corner radius of 58 on a width of 120 makes the top almost a half circle. The foot,
        // 620 + 200 = 820, matches the foot of the wall.
        ink.Shape(Box(340, 620, 120, 200, 58), Bold);
        ink.Solid(Circle(430, 720, 10));
        foreach (float wx in new[] { 210f, 490f })
        {
            ink.Shape(Box(wx, 540, 100, 100, 10));
            // The two bars run the full width and height of the 100-unit window, which divides it
            // into four closed panes.
            ink.Stroke(Line2(wx + 50, 540, wx + 50, 640), Fine);
            ink.Stroke(Line2(wx, 590, wx + 100, 590), Fine);
        }
        // fence and flowers
        for (int i = 0; i < 3; i++)
            ink.Shape(Svg($"M {30 + i * 62} 930 L {30 + i * 62} 730 L {50 + i * 62} 700 L {70 + i * 62} 730 L {70 + i * 62} 930 Z"));
        Flower(ink, 270, 880, 60);
        Flower(ink, 560, 890, 55);
        Flower(ink, 700, 870, 50);
        Flower(ink, 900, 900, 55);
    }

    /// <summary>
    /// Draws a fish about (x, y) with its head to the left. Offsets are multiplied by s, so at x
    /// 380 and s 1.1 the nose is at 248 and the tail tips at 567.
    /// </summary>
    static void Fish(Ink ink, float x, float y, float s, bool left)
    {
        void Draw()
        {
            // The tail starts at x + 90 * s but the body reaches x + 110 * s, so the body is drawn
            // second to cover the joint.
            ink.Shape(Svg($"M {x + 90 * s} {y} L {x + 170 * s} {y - 70 * s} Q {x + 150 * s} {y} {x + 170 * s} {y + 70 * s} Z"), Bold);
            ink.Shape(Blob(x - 120 * s, y, x - 40 * s, y - 75 * s, x + 60 * s, y - 60 * s, x + 110 * s, y,
                x + 60 * s, y + 60 * s, x - 40 * s, y + 75 * s), Bold);
            // These bands are not clipped. Their ends follow the narrowing body, 72 at x - 20 and
            // 64 at x + 30, and must move if the body's points change.
            ink.Stroke(Curve(x - 20 * s, y - 72 * s, x - 5 * s, y, x - 20 * s, y + 72 * s));
            ink.Stroke(Curve(x + 30 * s, y - 64 * s, x + 45 * s, y, x + 30 * s, y + 64 * s));
            Eye(ink, x - 70 * s, y - 15 * s, 18 * s);
        }
        // Draw has only the left-facing geometry; the other direction runs the same calls mirrored
        // about x, so the fish keeps its centre.
        if (left) Draw(); else ink.Mirrored(x, Draw);
    }

    public static void Sea(Ink ink)
    {
        // sand
        ink.Shape(Svg("M 0 850 Q 250 800 500 840 Q 750 880 1000 830 L 1000 1000 L 0 1000 Z"), Bold);
        // seaweed
        ink.Shape(Svg("M 120 860 C 60 760 160 700 100 600 C 80 560 110 540 130 570 C 190 670 100 740 170 850 Z"));
        ink.Shape(Svg("M 850 860 C 800 740 900 680 850 560 C 840 520 870 510 885 545 C 940 670 850 740 900 850 Z"));
        ink.Shape(Svg("M 200 860 C 200 790 250 760 240 700 C 236 670 265 670 268 700 C 280 770 230 800 240 855 Z"));
        // fish
        Fish(ink, 380, 300, 1.1f, true);
        Fish(ink, 700, 520, 0.9f, false);
        Fish(ink, 330, 620, 0.75f, false);
        // starfish and shell
        ink.Shape(Star(620, 910, 65, 30), Bold);
        var shell = Svg("M 430 955 L 350 880 A 80 80 0 0 1 510 880 Z");
        ink.Shape(shell, Line);
        // The ribs fan out from the hinge at (430, 955) to y 790, above the arc's top at 800, and
        // the clip ends them on the rim.
        ink.Clipped(shell, () =>
        {
            ink.Stroke(Line2(430, 955, 395, 790), Fine);
            ink.Stroke(Line2(430, 955, 465, 790), Fine);
        });
        // bubbles
        ink.Shape(Circle(560, 220, 28));
        ink.Shape(Circle(600, 150, 20));
        ink.Shape(Circle(570, 90, 16));
        ink.Shape(Circle(880, 380, 24));
        ink.Shape(Circle(910, 300, 18));
        ink.Shape(Circle(140, 420, 22));
    }

    public static void Castle(Ink ink)
    {
        Cloud(ink, 170, 160, 0.8f);
        Cloud(ink, 840, 120, 0.7f);
        ink.Shape(Svg("M 0 870 Q 500 810 1000 870 L 1000 1000 L 0 1000 Z"), Bold);
        // flags
        foreach (float fx in new[] { 200f, 500f, 800f })
        {
            // The pole's foot is at top + 80, which is 170 for the middle flag and 300 for the
            // others. The roof tips are at 160 and 290, so the roofs drawn later overlap each foot
            // by 10.
            float top = fx == 500 ? 90 : 220;
            ink.Stroke(Line2(fx, top + 80, fx, top));
            ink.Shape(Svg($"M {fx} {top} L {fx + 80} {top + 22} L {fx} {top + 45} Z"));
        }
        // towers with cone roofs
        ink.Shape(Box(130, 420, 140, 440, 6), Bold);
        ink.Shape(Box(730, 420, 140, 440, 6), Bold);
        // The roof base lies 10 below the tower top and sticks out 20 on each side.
        ink.Shape(Svg("M 110 430 L 200 290 L 290 430 Z"), Bold);
        ink.Shape(Svg("M 710 430 L 800 290 L 890 430 Z"), Bold);
        // wall with battlements
        ink.Shape(Svg("M 270 860 L 270 500 L 320 500 L 320 540 L 370 540 L 370 500 L 420 500 L 420 540 " +
                      "L 580 540 L 580 500 L 630 500 L 630 540 L 680 540 L 680 500 L 730 500 L 730 860 Z"), Bold);
        // keep
        ink.Shape(Box(400, 300, 200, 560, 6), Bold);
        ink.Shape(Svg("M 380 310 L 500 160 L 620 310 Z"), Bold);
        // gate and windows
        ink.Shape(Svg("M 430 860 L 430 720 C 430 640 570 640 570 720 L 570 860 Z"), Bold);
        // This path repeats the gate's outline, so change both together. The arch peaks at y 660
        // and the bars start at 640, leaving the clip to trim them.
        ink.Clipped(Svg("M 430 860 L 430 720 C 430 640 570 640 570 720 L 570 860 Z"), () =>
        {
            ink.Stroke(Line2(475, 640, 475, 860), Fine);
            ink.Stroke(Line2(525, 640, 525, 860), Fine);
        });
        ink.Shape(Svg("M 470 460 L 470 400 C 470 360 530 360 530 400 L 530 460 Z"));
        ink.Shape(Svg("M 170 580 L 170 530 C 170 500 230 500 230 530 L 230 580 Z"));
        // Mirrors the left tower's window about x 500, the castle's middle: 170 becomes 830 and
        // 230 becomes 770.
        ink.Shape(Svg("M 770 580 L 770 530 C 770 500 830 500 830 530 L 830 580 Z"));
        ink.Shape(Svg("M 300 720 L 300 670 C 300 640 360 640 360 670 L 360 720 Z"));
        ink.Shape(Svg("M 640 720 L 640 670 C 640 640 700 640 700 670 L 700 720 Z"));
    }
}
