/*
 * Draws vehicles as fixed lists of calls on the Ink passed in, in a space of about 0 to 1000 with
 * y downward. Scenery and ground come before the vehicle, and parts that sit in front, such as
 * wheels and portholes, come after the body they overlap. Car and Train share Wheel, while Rocket
 * has its own clipped bands. Ground boxes start at -20 and are 1040 wide, which puts their side
 * outlines beyond the picture's edges.
 */
using static Tintly.AssetForge.Pictures.Ink;
using static Tintly.AssetForge.Pictures.Parts;

namespace Tintly.AssetForge.Pictures;

static class Vehicles
{
    /// <summary>
    /// The inner circles scale with r, so a wheel of radius 95 gets a rim circle of about 52 and a
    /// solid hub of about 15. They are drawn from large to small so that each stays visible.
    /// </summary>
    static void Wheel(Ink ink, float x, float y, float r)
    {
        ink.Shape(Circle(x, y, r), Bold);
        ink.Shape(Circle(x, y, r * 0.55f));
        ink.Solid(Circle(x, y, r * 0.16f));
    }

    public static void Car(Ink ink)
    {
        Sun(ink, 840, 150, 60);
        Cloud(ink, 230, 170, 1f);
        Cloud(ink, 560, 110, 0.7f);
        // road
        ink.Shape(Box(-20, 800, 1040, 240), Bold);
        // Dashes are 120 wide and start every 200, leaving gaps of 80; the last runs from 840 to
        // 960.
        for (int i = 0; i < 5; i++) ink.Shape(Box(40 + i * 200, 900, 120, 28, 14));
        // body
        ink.Shape(Svg("M 110 720 C 100 620 130 560 230 550 L 310 545 C 360 430 420 390 520 390 L 640 390 " +
                      "C 700 390 740 430 790 545 L 860 560 C 920 575 930 620 920 720 C 920 750 900 760 880 760 " +
                      "L 140 760 C 120 760 110 745 110 720 Z"), Bold);
        // windows
        ink.Shape(Svg("M 345 545 C 380 470 420 430 490 430 L 500 430 L 500 545 Z"));
        // The two windows leave a post from x 500 to 540, and the door line starts at its middle,
        // 520.
        ink.Shape(Svg("M 540 430 L 630 430 C 680 430 710 470 745 545 L 540 545 Z"));
        // door, handle, lights, bumper
        ink.Stroke(Line2(520, 545, 520, 740));
        ink.Shape(Box(545, 590, 50, 20, 10), Fine);
        ink.Shape(Box(390, 590, 50, 20, 10), Fine);
        ink.Shape(Oval(880, 615, 28, 22));
        ink.Shape(Box(110, 600, 40, 40, 12));
        ink.Shape(Box(80, 690, 90, 40, 20));
        ink.Shape(Box(860, 690, 90, 40, 20));
        // The wheel centres lie on the car's lower edge at y 760, so the wheels come after the
        // body to overlap it.
        Wheel(ink, 270, 760, 95);
        Wheel(ink, 750, 760, 95);
    }

    public static void Train(Ink ink)
    {
        Cloud(ink, 780, 150, 0.9f);
        // smoke puffs
        ink.Shape(Circle(250, 240, 45));
        ink.Shape(Circle(310, 150, 60));
        ink.Shape(Circle(410, 80, 50));
        // rails and sleepers
        ink.Shape(Box(-20, 850, 1040, 40), Bold);
        // Seven sleepers at a pitch of 150 fill the width: the last starts at 920 and ends at
        // 1000.
        for (int i = 0; i < 7; i++) ink.Shape(Box(20 + i * 150, 890, 80, 40, 8));
        // wagon
        ink.Shape(Box(640, 520, 290, 250, 24), Bold);
        ink.Shape(Box(680, 560, 90, 90, 16));
        ink.Shape(Box(800, 560, 90, 90, 16));
        ink.Shape(Box(610, 500, 350, 40, 20));
        ink.Shape(Box(610, 740, 30, 40, 10));
        // engine: boiler, chimney, cab
        ink.Shape(Svg("M 180 380 L 250 380 L 240 300 L 190 300 Z"), Bold);
        ink.Shape(Box(170, 270, 90, 40, 16), Bold);
        ink.Shape(Box(100, 440, 330, 230, 40), Bold);
        ink.Shape(Box(140, 480, 60, 60, 30));
        ink.Shape(Circle(310, 420, 40));
        // The cab starts at x 400 and the boiler ends at 430, so the cab comes later to cover the
        // joint.
        ink.Shape(Box(400, 320, 200, 360, 24), Bold);
        ink.Shape(Box(370, 290, 260, 50, 24), Bold);
        ink.Shape(Box(440, 380, 120, 120, 20));
        ink.Shape(Box(60, 620, 60, 100, 20));
        ink.Shape(Box(80, 660, 560, 60, 20), Bold);
        // wheels
        Wheel(ink, 175, 770, 80);
        // A wheel's centre is at 850 - r, which rests it on the rail top at y 850: 770 + 80, 790 +
        // 60 and 800 + 50.
        Wheel(ink, 370, 770, 80);
        Wheel(ink, 530, 790, 60);
        Wheel(ink, 710, 800, 50);
        Wheel(ink, 860, 800, 50);
        // The rod crosses the three engine wheels, so it has to follow them.
        ink.Shape(Box(170, 760, 380, 24, 12));
    }

    public static void Rocket(Ink ink)
    {
        Star(ink, 140, 160, 50);
        Star(ink, 820, 240, 40);
        Star(ink, 180, 620, 36);
        Star(ink, 860, 700, 46);
        ink.Shape(Circle(800, 480, 56));
        ink.Stroke(Oval(800, 480, 100, 26, -20));
        ink.Shape(Circle(170, 380, 40));
        Star(ink, 300, 330, 28);
        Star(ink, 720, 90, 30);
        Star(ink, 690, 900, 34);
        Star(ink, 280, 900, 30);
        // flames
        ink.Shape(Svg("M 410 760 C 400 850 450 900 500 960 C 550 900 600 850 590 760 Z"), Bold);
        ink.Shape(Svg("M 450 760 C 450 820 470 860 500 900 C 530 860 550 820 550 760 Z"));
        // fins
        ink.Shape(Svg("M 390 560 C 300 600 280 700 290 800 L 400 730 Z"), Bold);
        // The fin's root at x 610 lies inside the body, whose edge is near 636 at that height, so
        // the body is drawn afterwards to hide it.
        ink.Shape(Svg("M 610 560 C 700 600 720 700 710 800 L 600 730 Z"), Bold);
        // body
        ink.Shape(Svg("M 500 90 C 640 180 660 400 620 760 L 380 760 C 340 400 360 180 500 90 Z"), Bold);
        // Repeats the body path, so edit both together. The bands run from x 340 to 660, wider
        // than the body, and are trimmed to its outline.
        ink.Clipped(Svg("M 500 90 C 640 180 660 400 620 760 L 380 760 C 340 400 360 180 500 90 Z"), () =>
        {
            ink.Stroke(Curve(340, 250, 500, 275, 660, 250));
            ink.Stroke(Curve(340, 660, 500, 685, 660, 660));
        });
        ink.Shape(Circle(500, 420, 80), Bold);
        ink.Shape(Circle(500, 420, 52));
        ink.Shape(Circle(500, 570, 34));
    }
}
