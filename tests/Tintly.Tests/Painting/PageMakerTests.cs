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
}
