/*
 * Checks how the palettes under the canvas page, and that the footer holding them fits windows of
 * different shapes. Each palette is a strip of pages that glides sideways and is reused in a ring,
 * with a wrapped page counter and a glide target that keeps adding up. The first three helpers
 * pick the page list, counter and target belonging to a tool, so one test body serves colours,
 * patterns and stickers. Paging is driven by arrow taps and drags, and frames must run before
 * positions are read. The later tests compare world or screen positions of the parts at several
 * window sizes.
 */
using Tintly.Engine;
using Tintly.PaintScreen;

namespace Tintly.Tests.PaintScreens;

public sealed class PagingTests
{
    /// <summary>
    /// Any tool other than patterns and stickers falls to the colour strip of the bucket, so the
    /// helper doesn't suit a check of the brush's own strip.
    /// </summary>
    static List<SceneObject> Pages(PaintScreen.PaintScreen p, string tool) => tool switch
    {
        "PatternButton" => p.patternPallet,
        "StickerButton" => p.stickerPallet,
        _ => p.palletCetke,
    };

    /// <summary>
    /// Colour tools share one counter, while patterns and stickers each keep their own. Counters
    /// start at 0 and wrap at the number of pages.
    /// </summary>
    static int Counter(PaintScreen.PaintScreen p, string tool) => tool switch
    {
        "PatternButton" => p.arrowCountPat,
        "StickerButton" => p.arrowCountSticker,
        _ => p.arrowCount,
    };

    /// <summary>
    /// The x position the strip glides towards. Unlike the counter it isn't wrapped: each right
    /// arrow takes 7 off and each left arrow adds 7.
    /// </summary>
    static float Target(PaintScreen.PaintScreen p, string tool) => tool switch
    {
        "PatternButton" => p.IdlePositionPat,
        "StickerButton" => p.IdlePositionSticker,
        _ => p.IdlePosition,
    };

    /// <summary>Some page sits at the window and one on each side of it, so the next glide either way finds one.</summary>
    static void AssertWindowCovered(List<SceneObject> pages)
    {
        // The strip is centred on the UI origin, not on world zero, and neighbouring pages lie 7
        // units apart. The small tolerance allows for where a glide comes to rest.
        float c = PaintScreenBuilder.UiOrigin.X;
        foreach (var x in new[] { c - 7, c, c + 7 })
            Assert.Contains(pages, pg => MathF.Abs(pg.Position.X - x) < 0.05f);
    }

    /// <summary>
    /// Eleven taps are one more than the longest palette has pages, so each row wraps at least
    /// once. They end on page 1 of 10, 2 of 3 and 3 of 4.
    /// </summary>
    [Theory]
    [InlineData("BucketButton", 10)]
    [InlineData("PatternButton", 3)]
    [InlineData("StickerButton", 4)]
    public void Right_arrows_count_pages_round_and_the_strip_never_runs_out(string tool, int pages)
    {
        using var s = new PaintScene();
        s.Tap(tool);
        var p = s.Screen;
        for (int i = 1; i <= 11; i++)
        {
            s.Tap("RightArrowButton");
            Assert.Equal(i % pages, Counter(p, tool));
            // The navigation mark has to follow the wrapped number, for instance nav[0] after the
            // third tap on the patterns.
            Assert.True(p.nav[i % pages].GetChild(1).ActiveSelf);
            s.App.Seconds(2f);
            // The flag is up while the strip glides. It must be down before page positions mean
            // anything.
            Assert.False(p.setPalet);
            AssertWindowCovered(Pages(p, tool));
        }
        // Eleven steps of -7 from 0, with no wrapping.
        Assert.Equal(-77f, Target(p, tool));
    }

    /// <summary>
    /// The first step goes below page 0, so the counter must jump to the last index (9, 2 or 3)
    /// while the target simply moves to 7.
    /// </summary>
    [Theory]
    [InlineData("BucketButton", 9)]
    [InlineData("PatternButton", 2)]
    [InlineData("StickerButton", 3)]
    public void One_left_arrow_from_page_0_gives_the_last_page(string tool, int last)
    {
        using var s = new PaintScene();
        s.Tap(tool);
        s.Tap("LeftArrowButton");
        var p = s.Screen;
        Assert.Equal(last, Counter(p, tool));
        Assert.Equal(7f, Target(p, tool));
        s.App.Seconds(2f);
        AssertWindowCovered(Pages(p, tool));
    }

    [Fact]
    public void Paging_quickly_in_both_directions_keeps_the_window_covered()
    {
        using var s = new PaintScene();
        // Seven steps each way, so the net move is 0. On the way the sum goes 3, 2, 4, -2, 0,
        // which takes the counter back across page 0 and forward again.
        foreach (var dir in "RRRLRRLLLLLLRR")
        {
            s.Tap(dir == 'R' ? "RightArrowButton" : "LeftArrowButton");
            // Four frames are far fewer than the 2 seconds other tests allow for a glide, so taps
            // arrive while the strip is still moving.
            s.App.Frames(4);
        }
        s.App.Seconds(3f);
        Assert.Equal(0, s.Screen.arrowCount);
        AssertWindowCovered(s.Screen.palletCetke);
        // The brush strip moves along with the bucket strip although it isn't showing, since both
        // use the same counter.
        AssertWindowCovered(s.Screen.palletPen);
    }

    /// <summary>
    /// The window is 540 wide, so a fifth is 108 pixels: a drag of 108 stays and 109 pages.
    /// Dragging left goes to the next page, and dragging right from page 0 wraps to page 9.
    /// </summary>
    [Theory]
    [InlineData(6, -108, 0)]
    [InlineData(6, -109, 1)]
    [InlineData(1, 108, 0)]
    [InlineData(1, 109, 9)]
    public void A_drag_between_items_pages_only_past_a_fifth_of_the_width(int from, int dx, int counter)
    {
        using var s = new PaintScene();
        var p = s.ScriptPoint("Pen" + PaintScene.N(from));
        s.App.Drag(p.X, p.Y, p.X + dx, p.Y, 0.3f).Frames(2);
        Assert.Equal(counter, s.Screen.arrowCount);
        // Colour 6 is chosen when the screen opens. It must still be so after a drag that began on
        // Pen1, because a drag isn't a tap.
        Assert.Equal(6, s.Screen.PenLastOpen);
    }

    [Fact]
    public void A_drag_from_an_item_that_ends_off_the_palette_does_not_page()
    {
        using var s = new PaintScene();
        var p = s.ScriptPoint("Pen6");
        // 200 pixels sideways is well past the 108 needed, but the drag ends 300 pixels higher,
        // above the palette. Distance alone must not turn the page.
        s.App.Drag(p.X, p.Y, p.X - 200, p.Y - 300, 0.3f).Frames(2);
        Assert.Equal(0, s.Screen.arrowCount);
    }

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(480, 1040, 0.8f)]
    public void The_footer_follows_the_aspect_and_narrow_screens_get_smaller_palettes(int w, int h, float itemScale)
    {
        using var s = new PaintScene(w, h);
        var p = s.Screen;
        // The cast matters: dividing two ints would give 0 for each of these portrait sizes.
        float r = (float)w / h;
        // The footer's width scale is a straight line in the aspect. For 540 by 960 that is 0.5625
        // * 131.25238 - 21.02522, about 52.804.
        Assert.Equal(r * 131.25238f - 21.02522f, p.footer!.LocalScale.X, 3);
        Assert.All(p.palletPen.Concat(p.patternPallet).Concat(p.stickerPallet), pg => Assert.Equal(itemScale, pg.LocalScale.X, 4));
        Assert.Equal(itemScale < 1 ? 0.875f : 1f, p.paintBackground!.LocalScale.X, 4);
        // the footer reaches both screen edges, and its top stays under the canvas view
        var cam = p.HudCamera!;
        float halfView = cam.ViewSize.X / 2, footerHalf = p.footer.LossyScale.X * PaintScreenBuilder.FooterBaseWidth / 2;
        Assert.True(footerHalf >= halfView, "footer covers the width");
        var view = s.Logic.ViewRect;
        // Screen points count upwards from the bottom edge, as ViewRect.Y does, so the two can be
        // compared once the latter is multiplied by the window height.
        float footerTopPx = cam.WorldToScreenPoint(p.footer.Position + new System.Numerics.Vector3(0, p.footer.GetComponent<SpriteRenderer>()!.Size.Y / 2 - 0.15f, 0)).Y;
        Assert.True(view.Y * h >= footerTopPx - 0.5f, $"canvas bottom {view.Y * h} above footer top {footerTopPx}");
        // no palette item, raised as the selected one with its mark, reaches a tool button
        float toolBottom = p.buttons.Where(b => b != null).Min(b => b!.Position.Y - b.GetComponent<BoxCollider>()!.Size.Y / 2);
        foreach (var items in new[] { p.cetke, p.pens, p.sprejevi, p.patterns, p.stickers })
        {
            // Takes the highest sprite top among an item's parts and adds the lift a selected item
            // gets, so each item is measured as if it were selected.
            float itemTop = items.Max(i => i.GetChild(0).Children
                .Where(c => c.GetComponent<SpriteRenderer>() != null)
                .Max(c => c.Position.Y + c.GetComponent<SpriteRenderer>()!.Size.Y * c.LossyScale.Y / 2) + i.GetComponent<AnimFlags>()!.Lift);
            Assert.True(itemTop < toolBottom, $"{items[0].Parent!.Parent!.Parent!.Name} items reach {itemTop}, tools start {toolBottom}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(480, 1040)]
    [InlineData(1280, 720)]
    public void Pattern_tiles_stay_inside_their_rounded_frames_and_the_chosen_one_clear_of_the_row_above(int w, int h)
    {
        using var s = new PaintScene(w, h);
        s.App.Tap("PatternButton").Wait(0.5f).Tap("Pen7").Wait(0.5f);
        var p = s.Screen;
        Assert.True(p.patterns[7].GetComponent<AnimFlags>()!.GetBool(AnimFlags.PenPressed));
        static SpriteRenderer Part(SceneObject item, string name) => item.GetChild(0).FindChild(name)!.GetComponent<SpriteRenderer>()!;
        // Bottom and top edge in world units, worked out from the centre and the scaled height.
        // The lift is passed in so that a tile can be measured as raised.
        static (float Bottom, float Top) Extent(SpriteRenderer r, float lift) =>
            (r.SceneObject.Position.Y - r.Size.Y * r.SceneObject.LossyScale.Y / 2 + lift, r.SceneObject.Position.Y + r.Size.Y * r.SceneObject.LossyScale.Y / 2 + lift);
        foreach (var item in p.patterns)
        {
            // the corners are cut away, the middle is the pattern as it was
            var tile = Part(item, "Preview").Sprite!;
            foreach (var (x, y) in new[] { (0, 0), (tile.Width - 1, 0), (0, tile.Height - 1), (tile.Width - 1, tile.Height - 1) })
                Assert.Equal(0, tile.GetPixel(x, y).A);
            Assert.Equal(255, tile.GetPixel(tile.Width / 2, tile.Height / 2).A);
            Assert.True(Part(item, "Preview").Size.X < Part(item, "Frame").Size.X, "the tile reaches past its frame");
        }
        // a chosen tile of the lower row, lifted with its ring, stays under the frame of the tile above it
        for (int col = 0; col < 5; col++)
        {
            // Patterns lie in rows of five, so item 5 + col is directly below item col.
            var lower = p.patterns[5 + col];
            // Lift is in the item's own units and has to be scaled before it is added to world
            // positions.
            float lift = lower.GetComponent<AnimFlags>()!.Lift * lower.LossyScale.Y;
            float ringTop = Extent(Part(lower, "Selected"), lift).Top;
            float upperBottom = Extent(Part(p.patterns[col], "Frame"), 0).Bottom;
            Assert.True(ringTop <= upperBottom + 0.02f, $"pattern {5 + col}'s ring reaches {ringTop}, the tile above starts at {upperBottom}");
        }
    }

    [Theory]
    [InlineData(1536, 2048, true)]
    [InlineData(540, 960, false)]
    [InlineData(480, 1040, false)]
    public void A_tablet_shows_the_footer_larger_so_the_palette_reaches_across_the_width(int w, int h, bool zoomed)
    {
        using var s = new PaintScene(w, h);
        var footer = s.Screen.FooterCamera!;
        // Narrower windows show the footer through the HUD camera, so the footer's own camera has
        // to be off there.
        Assert.Equal(zoomed, footer.IsActiveAndEnabled);
        float left = s.ScriptPoint("LeftArrowButton").X;
        float right = s.ScriptPoint("RightArrowButton").X;
        if (zoomed)
        {
            // For 1536 pixels the arrows have to be at least 1152 apart.
            Assert.True(right - left >= 0.75f * w, $"arrows {left} to {right} of {w}");
            // the picture stays above the footer's part of the window
            Assert.True(s.Logic.ViewRect.Y >= footer.Rect.W, "the canvas reaches into the footer");
        }
        // items, tools and arrows answer where they show
        s.Tap("BrushButton");
        s.App.TapAt(s.ScriptPoint("Pen2")).Frames(2);
        Assert.Equal((true, 2), (s.Screen.BrushModeBool, s.Screen.PenLastOpen));
        s.Tap("RightArrowButton");
        Assert.Equal(1, s.Screen.arrowCount);
    }
}
