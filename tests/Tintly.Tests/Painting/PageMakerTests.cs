using Tintly.Engine;
using Tintly.Painting;

namespace Tintly.Tests.Painting;

/// <summary>Own pictures made into pages: drawings keep their lines, fills stay inside, photos give a page a child can colour.</summary>
public sealed class PageMakerTests
{
    [Fact]
    public void A_clean_line_drawing_is_kept_as_drawn()
    {
        var source = Image.Decode(OwnPictures.LineDrawing(w: 1024, h: 1024));
        var made = PageMaker.Make(source);

        Assert.True(made.KeptAsDrawn);
        var lines = PageMaker.LinesOf(made.Page);
        int drawn = 0, added = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var p = source.Pixels[i];
            bool dark = p.R + p.G + p.B < 3 * 128;
            if (dark) { drawn++; Assert.True(lines[i], $"drawn line pixel {i} lost"); }
            else if (lines[i]) added++;
        }
        // the corners the line thickening rounds off, nothing more
        Assert.InRange(added, 0, drawn / 2);
        Assert.Equal(4, made.Regions); // outside, house, sun, tree box
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(10)]
    public void A_fill_stays_inside_an_outline_with_a_gap(int gap)
    {
        var made = PageMaker.Make(Image.Decode(OwnPictures.LineDrawing(gap, 1024, 1024)));
        foreach (var page in new[] { made.Page, made.SmallPage })
        {
            var fill = new SeedFill();
            fill.SetReference(page.GetPixels32(), page.Width, page.Height);
            float k = page.Width / 1024f;
            foreach (var (x, y) in OwnPictures.Insides)
            {
                var pixels = page.GetPixels32();
                int count = fill.Fill(pixels, (int)(x * k), page.Height - 1 - (int)(y * k), FillRule.Multiply, new Color32(255, 0, 0));
                Assert.True(count > 0);
                // the outside corner stays white: nothing leaked out
                Assert.Equal(Color32.White, pixels[5 * page.Width + 5]);
            }
        }
    }

    [Fact]
    public void A_ball_whose_rim_fades_into_a_dark_table_is_closed_along_its_curve()
    {
        var made = PageMaker.Make(Image.Decode(OwnPictures.DarkBallOnDarkTable()));
        Assert.False(made.KeptAsDrawn);
        foreach (var page in new[] { made.Page, made.SmallPage })
        {
            float k = page.Width / 1024f;
            Color32 At(Color32[] px, int x, int y) => px[(page.Height - 1 - (int)(y * k)) * page.Width + (int)(x * k)];
            var fill = new SeedFill();
            fill.SetReference(page.GetPixels32(), page.Width, page.Height);
            var pixels = page.GetPixels32();
            // the ball's middle (top-down pixels of the page: the picture sits between rows 128 and 896)
            int count = fill.Fill(pixels, (int)(430 * k), page.Height - 1 - (int)(589 * k), FillRule.Multiply, new Color32(255, 0, 0));
            Assert.True(count > 20000 * k * k, $"the ball is {count} pixels on the {page.Width} page");
            Assert.Equal(Color32.White, At(pixels, 430, 200));   // the wall above
            Assert.Equal(Color32.White, At(pixels, 430, 860));   // the table under the ball
            Assert.Equal(Color32.White, At(pixels, 980, 830));   // the table beside the mug
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-2)]
    public void A_noisy_photo_becomes_a_page_of_regions_a_finger_can_hit(int detail)
    {
        var made = PageMaker.Make(Image.Decode(OwnPictures.PhotoLike()), detail);

        Assert.False(made.KeptAsDrawn);
        foreach (var (page, min) in new[] { (made.Page, PageMaker.MinRegion), (made.SmallPage, PageMaker.MinRegion / 4) })
        {
            var (_, areas) = PageMaker.Label(PageMaker.LinesOf(page), page.Width);
            var regions = areas.Skip(1).ToList();
            Assert.All(regions, a => Assert.True(a >= min, $"a region of {a} pixels on the {page.Width} page"));
            Assert.InRange(regions.Count, 3, PageMaker.MaxRegions);
        }
        Assert.Equal(1024, made.Page.Width);
        Assert.Equal(512, made.SmallPage.Height);
    }

    [Fact]
    public void More_detail_keeps_more_lines()
    {
        var source = Image.Decode(OwnPictures.CrayonDrawing());
        int Ink(int detail) => PageMaker.LinesOf(PageMaker.Make(source, detail).Page).Count(l => l);
        Assert.True(Ink(2) > Ink(-2));
    }

    public static TheoryData<string> OwnPageCases => ["sketch", "photo", "faint drawing", "dark filled shape", "128 px drawing"];

    static byte[] Case(string name) => name switch
    {
        "sketch" => OwnPictures.Sketch(),
        "photo" => OwnPictures.PhotoLike(),
        "faint drawing" => OwnPictures.FaintDrawing(),
        "dark filled shape" => OwnPictures.DarkFilledShape(),
        "128 px drawing" => OwnPictures.SmallDrawing(128),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(OwnPageCases))]
    public void Every_region_of_an_own_page_is_big_enough_for_a_finger_and_fewer_or_more_changes_it(string name)
    {
        var source = Image.Decode(Case(name));
        var made = PageMaker.Make(source);

        var (_, areas) = PageMaker.Label(PageMaker.LinesOf(made.Page), made.Page.Width);
        var regions = areas.Skip(1).ToList();
        Assert.All(regions, a => Assert.True(a >= 1000, $"{name}: a region of {a} pixels on the 1024 page"));
        Assert.Equal(made.Regions, regions.Count);
        // something to colour, and no speckle
        Assert.InRange(regions.Count, 2, 40);
        foreach (int step in new[] { -1, 1 })
        {
            int d = made.Detail + step;
            if (d < PageMaker.MinDetail || d > PageMaker.MaxDetail) continue;
            var again = PageMaker.Make(source, d);
            Assert.False(again.Page.Pixels.AsSpan().SequenceEqual(made.Page.Pixels), $"{name}: detail {d} gives the same page as {made.Detail}");
        }
    }

    [Theory]
    [InlineData("faint drawing")]
    [InlineData("128 px drawing")]
    public void A_faint_or_small_drawing_keeps_its_shapes_apart(string name)
    {
        var made = PageMaker.Make(Image.Decode(Case(name)));
        var (labels, _) = PageMaker.Label(PageMaker.LinesOf(made.Page), 1024);
        // the page's rows count from the bottom; the drawing (900 × 700 or square) is fitted into it
        int outside = labels[(1023 - 5) * 1024 + 5];
        var insides = name == "faint drawing"
            ? OwnPictures.Insides.Select(p => (X: p.X * 1024 / 900, Y: 1024 / 2 + (p.Y - 350) * 1024 / 900))
            : OwnPictures.Insides.Select(p => (p.X, p.Y));
        var seen = new HashSet<int> { outside };
        foreach (var (x, y) in insides)
        {
            int l = labels[(1023 - y) * 1024 + x];
            Assert.True(l > 0 && seen.Add(l), $"{name}: the shape at ({x}, {y}) is not a region of its own");
        }
    }

    [Fact]
    public void A_dark_filled_shape_keeps_its_outline_and_its_inside_is_a_region_to_colour()
    {
        var made = PageMaker.Make(Image.Decode(OwnPictures.DarkFilledShape()));
        var lines = PageMaker.LinesOf(made.Page);
        var (labels, areas) = PageMaker.Label(lines, 1024);
        // the drawing is square: its pixels scale by 1024 / 900; (450, 250) is in the black body above the belly
        int At(int x, int y) => (1023 - y * 1024 / 900) * 1024 + x * 1024 / 900;
        int body = labels[At(450, 250)], belly = labels[At(450, 600)], outside = labels[At(20, 20)];
        Assert.True(body > 0, "the body is ink, not a region");
        Assert.True(areas[body] > 20000, $"the body is a region of only {areas[body]} pixels");
        Assert.NotEqual(outside, body);
        Assert.NotEqual(belly, body);
        // its outline is there: ink on the way from outside into the body
        Assert.Contains(Enumerable.Range(20, 240), x => lines[At(x, 475)]);
    }

    // masks of a few pixels, the first string the bottom row; '#' is line, '.' open
    static bool[] Mask(string[] rows) => rows.SelectMany(r => r.Select(c => c == '#')).ToArray();

    [Theory]
    // two areas touching only at a corner are one, as the fill joins them
    [InlineData(new[] { "..##", "..##", "##..", "##.." }, new[] { "1100", "1100", "0011", "0011" }, new[] { 8, 8 })]
    // the arms of a U are one area, numbered by its first pixel; the area inside the U comes after it
    [InlineData(new[] { "....", ".##.", ".##.", ".##." }, new[] { "1111", "1001", "1001", "1001" }, new[] { 10, 10 })]
    // areas walled apart keep their own numbers in the order of their first pixels, row by row from the bottom
    [InlineData(new[] { "#.#.", "####", "..#.", "..#." }, new[] { "0102", "0000", "3304", "3304" }, new[] { 6, 1, 1, 4, 2 })]
    // every pixel open: one area; every pixel line: none
    [InlineData(new[] { "...", "...", "..." }, new[] { "111", "111", "111" }, new[] { 0, 9 })]
    [InlineData(new[] { "###", "###", "###" }, new[] { "000", "000", "000" }, new[] { 9 })]
    public void Areas_are_joined_through_corners_and_numbered_by_their_first_pixel(string[] mask, string[] expected, int[] lineThenAreas)
    {
        int side = mask.Length;
        var (labels, areas) = PageMaker.Label(Mask(mask), side);
        Assert.Equal(expected.SelectMany(r => r.Select(c => c - '0')).ToArray(), labels);
        Assert.Equal(lineThenAreas.Skip(1), areas.Skip(1));
    }

    [Theory]
    // growing spreads a square of radius 1 and stops at the page's edge
    [InlineData(true, new[] { "#....", ".....", ".....", ".....", "....#" }, new[] { "##...", "##...", ".....", "...##", "...##" })]
    // shrinking: the page's edge counts as line, so a block at the corner keeps its corner pixels
    [InlineData(false, new[] { "###..", "###..", "###..", ".....", "....#" }, new[] { "##...", "##...", ".....", ".....", "....." })]
    public void Growing_and_shrinking_the_lines_keep_the_page_edge_in_place(bool grow, string[] mask, string[] expected)
    {
        int side = mask.Length;
        var result = grow ? PageMaker.Dilate(Mask(mask), side, 1) : PageMaker.Erode(Mask(mask), side, 1);
        Assert.Equal(Mask(expected), result);
    }

    [Fact]
    public void Growing_and_shrinking_a_wide_page_match_a_square_tested_pixel_by_pixel()
    {
        // wider than a vector of bytes, so whole-vector and single-pixel parts of a row both run
        const int side = 101, r = 3;
        var rnd = new Random(4);
        var m = Enumerable.Range(0, side * side).Select(_ => rnd.Next(9) == 0).ToArray();
        foreach (var grow in new[] { true, false })
        {
            var got = grow ? PageMaker.Dilate(m, side, r) : PageMaker.Erode(m, side, r);
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++)
                {
                    bool any = false, all = true;
                    for (int yy = Math.Max(0, y - r); yy <= Math.Min(side - 1, y + r); yy++)
                        for (int xx = Math.Max(0, x - r); xx <= Math.Min(side - 1, x + r); xx++)
                        {
                            any |= m[yy * side + xx];
                            all &= m[yy * side + xx];
                        }
                    Assert.True((grow ? any : all) == got[y * side + x], $"{(grow ? "grow" : "shrink")} at ({x}, {y})");
                }
        }
    }
}
