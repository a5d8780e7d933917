/*
 * Draws one animal scene per public method onto the Ink it is given, from fixed coordinates on a
 * field 1000 units wide with y growing downwards. The class keeps no state. The order of calls is
 * the layering: far things come first and nearer shapes are laid over them, so moving a line can
 * bring a hidden edge to the front. Where inner lines run past a shape's edge, Clipped cuts them
 * with the same path that was drawn.
 */
using static Tintly.AssetForge.Pictures.Ink;
using static Tintly.AssetForge.Pictures.Parts;

namespace Tintly.AssetForge.Pictures;

static class Animals
{
    public static void Butterfly(Ink ink)
    {
        void Wings()
        {
            // upper and lower wing of the left side
            ink.Shape(Blob(470, 430, 380, 250, 250, 150, 130, 170, 90, 280, 140, 420, 300, 500, 450, 500), Bold);
            ink.Shape(Blob(470, 520, 330, 560, 200, 620, 170, 740, 250, 830, 360, 820, 440, 720), Bold);
            ink.Shape(Blob(400, 420, 300, 330, 210, 260, 170, 300, 200, 400, 300, 460));
            ink.Shape(Circle(180, 230, 38));
            ink.Shape(Blob(420, 590, 320, 620, 250, 690, 270, 770, 350, 760, 410, 680));
            ink.Shape(Circle(225, 760, 30));
            ink.Shape(Circle(320, 520, 26));
        }
        Wings();
        // The mirror line is x = 500, so a wing point at 470 comes out at 530. The body is centred
        // on the same line.
        ink.Mirrored(500, Wings);
        // body, head, antennae
        ink.Stroke(Curve(480, 300, 450, 220, 400, 160, 370, 140));
        // Mirrored by hand: each x is 1000 minus its partner's. The lower ends lie inside the head
        // circle drawn further down, which hides them.
        ink.Stroke(Curve(520, 300, 550, 220, 600, 160, 630, 140));
        ink.Shape(Circle(365, 135, 24));
        ink.Shape(Circle(635, 135, 24));
        ink.Shape(Oval(500, 590, 42, 240), Bold);
        // The bands end close to the oval's edge, so their widths follow it: at y 740 the oval
        // reaches only about 33 units either side, hence 470 to 530.
        ink.Stroke(Curve(462, 500, 500, 515, 538, 500));
        ink.Stroke(Curve(460, 580, 500, 595, 540, 580));
        ink.Stroke(Curve(462, 660, 500, 675, 538, 660));
        ink.Stroke(Curve(470, 740, 500, 752, 530, 740));
        ink.Shape(Circle(500, 330, 70), Bold);
        Eye(ink, 475, 325, 15);
        Eye(ink, 525, 325, 15);
        Smile(ink, 500, 352, 22, 14, Fine);
    }

    /// <summary>
    /// The branch comes before the body and the feet after it, so the owl sits in front with its
    /// toes over the wood. The body ends at y 795, just below the branch's top edge at 790.
    /// </summary>
    public static void Owl(Ink ink)
    {
        // night sky: moon and stars
        ink.Shape(Minus(Circle(170, 170, 90), Circle(215, 140, 80)));
        Star(ink, 830, 140, 50);
        Star(ink, 700, 90, 32);
        Star(ink, 880, 330, 34);
        // branch with leaves
        ink.Shape(Box(70, 790, 860, 62, 31), Bold);
        ink.Shape(Blob(820, 800, 870, 730, 940, 720, 900, 790));
        ink.Shape(Blob(160, 852, 120, 920, 60, 930, 100, 860));
        // wings behind the body
        ink.Shape(Oval(315, 560, 75, 170, 18), Bold);
        ink.Shape(Oval(685, 560, 75, 170, -18), Bold);
        // ear tufts and body
        ink.Shape(Poly(true, 340, 330, 330, 200, 430, 280));
        ink.Shape(Poly(true, 660, 330, 670, 200, 570, 280));
        ink.Shape(Oval(500, 530, 200, 265), Bold);
        ink.Shape(Oval(500, 640, 125, 130));
        for (int row = 0; row < 3; row++)
            for (int i = -1; i <= 1; i++)
            {
                // The odd row shifts by half a step of 62. Rows 0 and 2 get marks at x 438, 500
                // and 562; row 1 gets 469 and 531.
                float x = 500 + i * 62 + (row % 2) * 31 - (row % 2 == 1 && i == 1 ? 62 : 0), y = 580 + row * 60;
                // Without this skip the third mark of row 1 would also fall on 531, on top of the
                // second.
                if (row == 1 && i == 1) continue;
                ink.Stroke(Curve(x - 24, y, x, y + 20, x + 24, y), Fine);
            }
        // face
        ink.Shape(Union(Circle(425, 420, 95), Circle(575, 420, 95)));
        // The face discs above are 150 apart with radius 95, so Union melts them into one outline;
        // these rings of radius 62 stay 26 units apart.
        ink.Shape(Circle(425, 420, 62));
        ink.Shape(Circle(575, 420, 62));
        Eye(ink, 432, 425, 34);
        Eye(ink, 568, 425, 34);
        ink.Shape(Poly(true, 470, 490, 530, 490, 500, 545));
        // feet on the branch
        foreach (float fx in new[] { 440f, 560f })
            ink.Shape(Union(Oval(fx - 22, 800, 16, 28), Oval(fx, 805, 16, 30), Oval(fx + 22, 800, 16, 28)));
    }

    public static void Kitten(Ink ink)
    {
        // little hearts around
        Heart(ink, 150, 170, 55);
        Heart(ink, 830, 150, 45);
        Star(ink, 870, 420, 40);
        Star(ink, 110, 560, 36);
        // tail: out from behind the hip, up beside the body, its tip curled over; clear of the wool
        ink.Shape(Tube(Curve(500, 850, 600, 845, 640, 760, 625, 660, 630, 575, 675, 535, 712, 560, 700, 598), 42), Bold);
        // body
        ink.Shape(Blob(260, 880, 250, 720, 300, 580, 400, 530, 500, 580, 560, 720, 560, 880, 410, 905), Bold);
        ink.Shape(Oval(405, 745, 80, 115));
        // paws
        ink.Shape(Oval(330, 880, 60, 38), Bold);
        ink.Shape(Oval(490, 880, 60, 38), Bold);
        foreach (float px in new[] { 330f, 490f })
        {
            ink.Stroke(Line2(px - 18, 864, px - 18, 890), Fine);
            ink.Stroke(Line2(px + 18, 864, px + 18, 890), Fine);
        }
        // ears and head
        ink.Shape(Poly(true, 245, 330, 250, 150, 390, 250), Bold);
        // The head's x values mirror around 410, so a pair adds up to 820, as 245 and 575 do for
        // the ears. The ears come before the head so that it covers the line along their base.
        ink.Shape(Poly(true, 575, 330, 570, 150, 430, 250), Bold);
        ink.Shape(Poly(true, 275, 300, 278, 205, 345, 258));
        ink.Shape(Poly(true, 545, 300, 542, 205, 475, 258));
        ink.Shape(Oval(410, 400, 185, 150), Bold);
        // forehead stripes
        ink.Stroke(Curve(410, 250, 410, 295), Line);
        ink.Stroke(Curve(370, 254, 380, 290), Line);
        ink.Stroke(Curve(450, 254, 440, 290), Line);
        Eye(ink, 345, 395, 36);
        Eye(ink, 475, 395, 36);
        ink.Shape(Oval(290, 455, 30, 18));
        ink.Shape(Oval(530, 455, 30, 18));
        ink.Solid(Svg("M 390 440 L 430 440 Q 432 446 410 465 Q 388 446 390 440 Z"));
        ink.Stroke(Curve(380, 480, 395, 492, 410, 470), Fine);
        ink.Stroke(Curve(410, 470, 425, 492, 440, 480), Fine);
        // whiskers
        ink.Stroke(Line2(255, 430, 180, 415), Fine);
        ink.Stroke(Line2(255, 460, 180, 470), Fine);
        ink.Stroke(Line2(565, 430, 640, 415), Fine);
        ink.Stroke(Line2(565, 460, 640, 470), Fine);
        // ball of wool beside the kitten, its loose thread running under the paws
        ink.Stroke(Curve(720, 925, 640, 950, 480, 955, 330, 952, 200, 935), Line);
        // Kept in a variable because outline and clip must use the same path. The yarn lines start
        // and end outside the ball, as (700, 780) does at 121 units from the centre against a
        // radius of 108, so no gaps show at the rim.
        var ball = Circle(805, 840, 108);
        ink.Shape(ball, Bold);
        ink.Clipped(ball, () =>
        {
            ink.Stroke(Curve(700, 780, 780, 810, 840, 900, 850, 960));
            ink.Stroke(Curve(725, 735, 815, 770, 885, 860, 905, 950));
            ink.Stroke(Curve(800, 725, 870, 760, 920, 820));
            ink.Stroke(Curve(695, 850, 745, 880, 775, 960));
        });
    }

    /// <summary>
    /// Works forward from sky to mane, neck, ear, head and horn. The forelock goes last, since it
    /// has to lie over the foot of the horn and the base of the ear.
    /// </summary>
    public static void Unicorn(Ink ink)
    {
        // rainbow between two clouds, stars and a heart
        var rainbow = Svg("M 640 300 A 150 150 0 0 1 940 300 Z");
        ink.Shape(rainbow);
        // The circles of radius 112 and 74 share the centre of the half disc, whose radius is 150.
        // Clipping keeps only their upper halves, which gives two bands 38 wide around a core.
        ink.Clipped(rainbow, () =>
        {
            ink.Stroke(Circle(790, 300, 112));
            ink.Stroke(Circle(790, 300, 74));
        });
        Cloud(ink, 665, 300, 0.55f);
        Cloud(ink, 915, 300, 0.55f);
        Star(ink, 110, 120, 44);
        Star(ink, 300, 90, 30);
        Star(ink, 880, 560, 42);
        Heart(ink, 840, 820, 50);
        // flowing mane behind the neck
        ink.Shape(Blob(340, 300, 250, 330, 200, 420, 240, 480, 330, 460), Bold);
        // Each lock starts above the end of the one before (y 430 against 480), so they overlap
        // like tiles; keep the order from top to bottom.
        ink.Shape(Blob(330, 430, 230, 470, 190, 570, 240, 630, 330, 590), Bold);
        ink.Shape(Blob(320, 570, 220, 620, 180, 720, 230, 780, 320, 730), Bold);
        ink.Shape(Blob(310, 710, 210, 770, 180, 870, 240, 910, 310, 860), Bold);
        // neck
        ink.Shape(Svg("M 375 500 C 330 640 340 800 290 930 L 670 930 C 610 830 590 700 600 560 Z"), Bold);
        ink.Stroke(Curve(560, 930, 540, 820, 520, 700), Line);
        // ear behind the head
        ink.Shape(Blob(390, 290, 370, 190, 410, 120, 460, 190, 455, 285), Bold);
        ink.Shape(Blob(405, 270, 395, 200, 415, 160, 440, 205, 438, 265));
        // head with a round snout
        ink.Shape(Union(Circle(470, 410, 155), Oval(640, 490, 120, 92, 12)), Bold);
        ink.Solid(Oval(700, 470, 11, 16, 12));
        ink.Stroke(Curve(615, 545, 655, 560, 700, 540), Line);
        Eye(ink, 500, 410, 38);
        ink.Stroke(Line2(470, 380, 445, 355), Fine);
        ink.Stroke(Line2(490, 372, 478, 340), Fine);
        ink.Stroke(Line2(514, 372, 516, 338), Fine);
        ink.Shape(Oval(420, 490, 34, 20));
        // horn with spiral bands
        var horn = Poly(true, 495, 285, 610, 70, 575, 295);
        ink.Shape(horn, Bold);
        // The bands start and end some 40 to 60 units outside the horn, so the clip cuts them
        // exactly at its edges.
        ink.Clipped(horn, () =>
        {
            ink.Stroke(Line2(480, 225, 620, 255));
            ink.Stroke(Line2(500, 160, 630, 190));
        });
        // forelock over the forehead
        ink.Shape(Blob(360, 300, 400, 240, 470, 230, 510, 290, 460, 330, 400, 350), Bold);
        ink.Shape(Blob(320, 330, 350, 280, 400, 320, 380, 400, 330, 420, 300, 380), Bold);
    }

    /// <summary>
    /// Unlike the kitten's, the ears are drawn after the head, so they hang over its sides. The
    /// collar goes between body and head for the same reason of layering.
    /// </summary>
    public static void Puppy(Ink ink)
    {
        // bone on the ground
        ink.Shape(Union(Circle(730, 860, 32), Circle(730, 910, 32), Circle(900, 860, 32), Circle(900, 910, 32),
            Box(730, 860, 170, 50, 10)), Bold);
        // tail
        ink.Shape(Blob(620, 700, 700, 620, 760, 560, 790, 580, 730, 680, 650, 760), Bold);
        // body and legs
        ink.Shape(Oval(500, 710, 165, 190), Bold);
        ink.Shape(Oval(500, 730, 90, 120));
        ink.Shape(Box(380, 740, 90, 170, 40), Bold);
        ink.Shape(Box(530, 740, 90, 170, 40), Bold);
        ink.Shape(Oval(420, 905, 70, 36), Bold);
        ink.Shape(Oval(580, 905, 70, 36), Bold);
        // collar with tag
        ink.Shape(Box(370, 500, 260, 50, 25), Bold);
        ink.Shape(Circle(500, 575, 32));
        // head, ears, face
        ink.Shape(Oval(500, 350, 190, 165), Bold);
        ink.Shape(Blob(330, 250, 250, 290, 220, 420, 260, 500, 320, 470, 345, 360), Bold);
        ink.Shape(Blob(670, 250, 750, 290, 780, 420, 740, 500, 680, 470, 655, 360), Bold);
        ink.Shape(Blob(560, 240, 650, 260, 660, 330, 620, 370, 560, 340));
        ink.Shape(Oval(500, 425, 95, 68));
        ink.Solid(Oval(500, 395, 34, 24));
        ink.Stroke(Line2(500, 410, 500, 440));
        ink.Stroke(Curve(455, 440, 478, 460, 500, 440));
        ink.Stroke(Curve(500, 440, 522, 460, 545, 440));
        ink.Shape(Svg("M 485 455 L 515 455 Q 515 490 500 490 Q 485 490 485 455 Z"), Fine);
        Eye(ink, 430, 320, 30);
        // Not the mirror of the left eye, which would be at (570, 320): it is moved to sit well
        // inside the patch, x 560 to 660.
        Eye(ink, 590, 305, 30);
    }

    /// <summary>
    /// Order matters around the trunk: head, trunk outline, Blank over its top edge, then wrinkles.
    /// Blanking before the trunk was drawn would leave its closing line across the face.
    /// </summary>
    public static void Elephant(Ink ink)
    {
        Cloud(ink, 190, 150, 0.85f);
        // a splash from the trunk's tip, arcing up and away
        ink.Shape(Svg("M 808 583 Q 834 619 808 637 Q 782 619 808 583 Z"));
        ink.Shape(Svg("M 865 522 Q 895 564 865 582 Q 835 564 865 522 Z"));
        ink.Shape(Svg("M 928 450 Q 958 492 928 510 Q 898 492 928 450 Z"));
        ink.Shape(Svg("M 905 639 Q 931 675 905 693 Q 879 675 905 639 Z"));
        // tail with a tuft, tucked behind the body
        ink.Shape(Tube(Curve(300, 700, 240, 690, 205, 640, 195, 600), 22));
        ink.Shape(Blob(195, 560, 225, 590, 210, 625, 180, 625, 165, 590), Line);
        // body and legs
        ink.Shape(Oval(470, 690, 230, 180), Bold);
        ink.Shape(Box(270, 720, 130, 190, 45), Bold);
        ink.Shape(Box(550, 720, 130, 190, 45), Bold);
        // 335 and 615 are the centres of the leg boxes above (270 + 130 / 2 and 550 + 130 / 2), so
        // a leg that moves needs its toes moved too.
        foreach (float lx in new[] { 335f, 615f })
        {
            ink.Shape(Circle(lx - 27, 866, 17), Fine);
            ink.Shape(Circle(lx + 27, 866, 17), Fine);
        }
        // ears, head and trunk
        ink.Shape(Blob(380, 300, 250, 220, 150, 300, 160, 470, 260, 560, 380, 500), Bold);
        ink.Shape(Blob(620, 300, 750, 220, 850, 300, 840, 470, 740, 560, 620, 500), Bold);
        ink.Shape(Blob(360, 330, 270, 280, 200, 330, 210, 450, 280, 500, 360, 470));
        ink.Shape(Blob(640, 330, 730, 280, 800, 330, 790, 450, 720, 500, 640, 470));
        ink.Shape(Circle(500, 370, 150), Bold);
        // the trunk narrows as it hangs, then swings out and up to the right with an open tip
        var trunk = Svg("M 448 445 C 440 540 450 630 520 662 C 600 698 700 665 745 590 " +
                        "C 752 572 728 552 712 566 C 675 612 615 625 572 600 C 540 582 540 520 552 445 Z");
        ink.Shape(trunk, Bold);
        // no seam where the trunk leaves the face: it grows out of it
        ink.Blank(Box(453, 432, 94, 22));
        // The arcs start at x 440, just outside the trunk's left edge (about 446 at y 505), so the
        // clip trims them flush. They stop at 500, some 40 units or more short of the far edge.
        ink.Clipped(trunk, () =>
        {
            // wrinkles: short arcs from the outer side, never across, so the trunk stays one region
            foreach (float wy in new[] { 505f, 545f, 585f })
                ink.Stroke(Curve(440, wy, 470, wy + 12, 500, wy + 6), Fine);
        });
        ink.Shape(Oval(730, 577, 19, 11, -50), Fine);
        Eye(ink, 440, 370, 28);
        Eye(ink, 560, 370, 28);
        ink.Shape(Oval(410, 440, 30, 18));
        ink.Shape(Oval(600, 440, 30, 18));
    }

    public static void Lion(Ink ink)
    {
        CornerSun(ink, 150);
        ink.Shape(Svg("M 0 880 Q 500 840 1000 880 L 1000 1000 L 0 1000 Z"), Bold);
        Flower(ink, 140, 925, 50);
        Flower(ink, 870, 930, 50);
        // tail with a tuft
        ink.Stroke(Curve(650, 820, 760, 830, 820, 760, 830, 680), Bold);
        ink.Shape(Blob(830, 700, 790, 650, 810, 600, 860, 610, 880, 660), Bold);
        // body and paws
        ink.Shape(Oval(500, 760, 190, 150), Bold);
        ink.Shape(Oval(420, 900, 70, 42), Bold);
        ink.Shape(Oval(580, 900, 70, 42), Bold);
        // mane: a ring of round locks
        var locks = new List<SkiaSharp.SKPath>();
        // Neighbouring centres, about 25.7 degrees apart on a ring of radius 215, are some 96
        // units from each other. That is less than two radii of 70, so the locks overlap and Union
        // joins them.
        for (int i = 0; i < 14; i++)
        {
            var (x, y) = At(500, 420, 215, i * 360f / 14);
            locks.Add(Circle(x, y, 70));
        }
        // Fills the middle of the ring; without it Union would leave a hole there, with a second,
        // inner outline.
        locks.Add(Circle(500, 420, 220));
        var mane = Union(locks.ToArray());
        ink.Shape(mane, Bold);
        ink.Clipped(mane, () =>
        {
            // The half step puts each strand in the notch between two locks, so this count must
            // match the one above. Strands run from 120, under the face circle drawn later, to
            // 320, beyond the mane's reach of 285, where the clip trims them.
            for (int i = 0; i < 14; i++)
            {
                var (x0, y0) = At(500, 420, 120, (i + 0.5f) * 360f / 14);
                var (x1, y1) = At(500, 420, 320, (i + 0.5f) * 360f / 14);
                ink.Stroke(Line2(x0, y0, x1, y1));
            }
        });
        ink.Shape(Circle(380, 300, 48));
        ink.Shape(Circle(620, 300, 48));
        ink.Shape(Circle(500, 430, 165), Bold);
        // face
        Eye(ink, 440, 390, 28);
        Eye(ink, 560, 390, 28);
        ink.Shape(Oval(462, 495, 48, 38));
        ink.Shape(Oval(538, 495, 48, 38));
        ink.Solid(Svg("M 470 450 L 530 450 Q 530 470 500 490 Q 470 470 470 450 Z"));
        ink.Shape(Svg("M 480 530 L 520 530 Q 520 565 500 565 Q 480 565 480 530 Z"), Fine);
        ink.Shape(Oval(380, 470, 26, 16));
        ink.Shape(Oval(620, 470, 26, 16));
    }

    /// <summary>
    /// Legs and back plates are drawn before the large outline, so the body covers their joins;
    /// spots and face go on top of it.
    /// </summary>
    public static void Dinosaur(Ink ink)
    {
        // volcano, sun and ground
        ink.Shape(Svg("M 730 840 L 830 480 Q 865 450 900 480 L 990 840 Z"), Bold);
        // Shares its upper edge with the crater, the same curve from (830, 480) to (900, 480);
        // change both together or the lava leaves the rim.
        ink.Shape(Svg("M 830 480 Q 865 450 900 480 L 910 520 Q 895 565 878 525 Q 866 595 850 528 Q 836 565 819 520 Z"));
        ink.Shape(Circle(885, 400, 30));
        ink.Shape(Circle(925, 330, 38));
        ink.Shape(Circle(900, 245, 28));
        Sun(ink, 170, 130, 50, 7);
        Cloud(ink, 250, 215, 0.75f);
        // Comes after the volcano, whose foot at y 840 lies just below this edge (about 832 near x
        // 750) and is hidden.
        ink.Shape(Svg("M 0 830 Q 250 790 500 820 Q 750 850 1000 810 L 1000 1000 L 0 1000 Z"));
        // plates along the back
        for (int i = 0; i < 4; i++)
        {
            // Puts the plates at (320, 570), (400, 540), (480, 535) and (560, 535), following the
            // back as it rises. Bases 70 wide on a step of 80 leave a gap between them.
            float x = 320 + i * 80, y = 570 - (i == 0 ? 0 : 30) - (i > 1 ? 5 : 0);
            ink.Shape(Blob(x - 35, y + 40, x, y - 55, x + 35, y + 40), Line);
        }
        // legs
        ink.Shape(Box(330, 700, 80, 150, 36), Bold);
        ink.Shape(Box(560, 690, 80, 160, 36), Bold);
        // tail, body, neck and head in one outline
        ink.Shape(Svg("M 180 720 C 120 730 60 700 60 660 C 140 690 220 640 300 600 C 380 520 520 510 600 560 " +
                      "C 640 470 640 350 650 280 C 660 200 790 190 820 250 C 850 310 800 350 740 350 " +
                      "C 720 420 720 520 700 620 C 690 720 600 760 500 760 C 380 770 260 720 180 720 Z"), Bold);
        // spots
        ink.Shape(Circle(380, 660, 26));
        ink.Shape(Circle(470, 630, 30));
        ink.Shape(Circle(560, 620, 24));
        ink.Shape(Circle(680, 440, 22));
        // face
        Eye(ink, 740, 270, 20);
        Smile(ink, 790, 310, 26, 12, Fine);
        ink.Shape(Oval(705, 310, 22, 14));
    }
}
