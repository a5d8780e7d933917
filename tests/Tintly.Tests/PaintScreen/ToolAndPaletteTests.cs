/*
 * Follows the tool and palette choices on the paint screen and checks that three things agree: the
 * screen's mode flags, the paint logic's state and the marks on buttons and items. Taps go by
 * object name, and since the palettes use the same item names, the tool tapped before decides
 * which palette a Pen name reaches. The tests cover what is kept when tools change, such as the
 * last colour or the tool under the eraser, then which items can be hit and in what order they are
 * drawn.
 */
using Tintly.Engine;
using Tintly.PaintScreen;

namespace Tintly.Tests.PaintScreens;

public sealed class ToolAndPaletteTests
{
    /// <summary>
    /// The eraser lies on top of the previous tool instead of replacing it, so picking a colour
    /// ends erasing and lands back on that tool. Each row starts from a different colour tool.
    /// </summary>
    [Theory]
    [InlineData("BucketButton", 4)]
    [InlineData("BrushButton", 1)]
    [InlineData("WatterColorButton", 7)]
    public void Eraser_then_a_colour_item_returns_to_the_tool_before_the_eraser_with_that_colour(string tool, int item)
    {
        using var s = new PaintScene();
        s.Tap(tool);
        s.Tap("EraseButton");
        Assert.True(s.Logic.eraseMode);
        s.Tap("Pen" + PaintScene.N(item));

        var p = s.Screen;
        Assert.False(p.EraseModeBool);
        Assert.False(s.Logic.eraseMode);
        // In these three checks only the row's own tool expects true, and it gets it only if the
        // screen and the paint logic both have the mode set.
        Assert.Equal(tool == "BucketButton", p.BucketModeBool && s.Logic.BucketMode);
        Assert.Equal(tool == "BrushButton", p.BrushModeBool && s.Logic.BrushMode);
        Assert.Equal(tool == "WatterColorButton", p.WaterColorModeBool && s.Logic.WaterColorMode);
        Assert.Equal(p.penColors[item], s.Logic.fill_color);
        Assert.Equal(p.penColors[item], p.lastActiveColor);
        Assert.Equal(item, p.PenLastOpen);
        // The three colour palettes share one selection, so the item is marked in each, including
        // those not showing.
        Assert.True(PaintScene.Selected(p.pens[item]) && PaintScene.Selected(p.cetke[item]) && PaintScene.Selected(p.sprejevi[item]));
        Assert.False(p.buttons[PaintScreen.PaintScreen.EraserIndex]!.GetChild(1).ActiveSelf);
    }

    [Fact]
    public void Eraser_twice_keeps_erasing_with_no_item_selected()
    {
        using var s = new PaintScene();
        s.Tap("Pen2");
        s.Tap("EraseButton");
        s.Tap("EraseButton");
        var p = s.Screen;
        Assert.True(p.EraseModeBool && s.Logic.eraseMode);
        // Bucket and eraser flags are both set while erasing. A second tap on the eraser must not
        // overwrite the bucket with the eraser as the tool to go back to.
        Assert.True(p.BucketModeBool, "the tool to return to is kept");
        Assert.DoesNotContain(p.pens.Concat(p.cetke).Concat(p.sprejevi), PaintScene.Selected);
        Assert.True(p.buttons[PaintScreen.PaintScreen.EraserIndex]!.GetChild(1).ActiveSelf);
        Assert.True(p.HolderCetke!.ActiveSelf, "the palette stays as it was");
    }

    [Fact]
    public void The_sticker_tool_shows_its_palette_with_nothing_selected_and_places_nothing()
    {
        using var s = new PaintScene();
        s.Tap("StickerButton");
        var p = s.Screen;
        Assert.True(p.StickerModeBool && s.Logic.StickerMode);
        Assert.True(p.HolderSticker!.ActiveSelf);
        Assert.False(p.HolderCetke!.ActiveSelf || p.HolderPattern!.ActiveSelf);
        Assert.DoesNotContain(p.stickers, PaintScene.Selected);
        Assert.Equal(0, s.Logic.StickerContainer!.ChildCount);
        // The remembered index starts at 3 although no sticker is marked, so it can't be used to
        // tell whether one has been chosen.
        Assert.Equal(3, p.PenStickerLastOpen);

        s.Tap("Pen4");
        Assert.True(PaintScene.Selected(p.stickers[4]));
        Assert.Equal(4, p.PenStickerLastOpen);
        Assert.Equal(1, s.Logic.StickerContainer!.ChildCount);
        // Tapping the item that is already selected places another sticker; it neither toggles the
        // selection nor gets ignored.
        s.Tap("Pen4");
        Assert.Equal(2, s.Logic.StickerContainer!.ChildCount);
    }

    [Fact]
    public void Pattern_then_a_colour_tool_restores_the_last_colour_not_the_pattern()
    {
        using var s = new PaintScene();
        // Sets the colour that has to come back later. Pen2, tapped once the pattern tool is open,
        // picks a pattern and must leave this colour alone.
        s.Tap("Pen3");
        s.Tap("PatternButton");
        var p = s.Screen;
        Assert.True(PaintScene.Selected(p.patterns[5]), "the pattern picked last (5 at first) is selected");
        s.Tap("Pen2");
        Assert.Equal(2, p.PenPatternLastOpen);
        // Compares by reference, so it relies on loading the same image again giving the same
        // object.
        Assert.Same(Assets.LoadImage("Paterni/2"), p.spritePattern!.Sprite);
        Assert.Equal(7f, p.spritePatternMat!.GetFloat("RepeatX"));
        Assert.Equal(6f, p.spritePatternMat!.GetFloat("RepeatY"));

        s.Tap("BrushButton");
        Assert.Equal(p.penColors[3], s.Logic.fill_color);
        Assert.Equal(p.penColors[3], p.lastActiveColor);
        // Colour 3 was picked on the bucket's palette but is marked on the brush's, because the
        // selection is common to both.
        Assert.True(PaintScene.Selected(p.pens[3]));
        Assert.True(p.HolderOlovke!.ActiveSelf && !p.HolderPattern!.ActiveSelf);
    }

    [Fact]
    public void After_share_a_colour_item_changes_only_the_marks()
    {
        using var s = new PaintScene();
        s.Tap("Pen1");
        var p = s.Screen;
        var before = s.Logic.fill_color;
        // Sharing turns all six modes off. With no tool active, a colour item has nothing to apply
        // its colour to.
        p.Share();
        p.ClickOn("Pen5");
        Assert.False(p.BucketModeBool || p.BrushModeBool || p.WaterColorModeBool || p.PatternModeBool || p.StickerModeBool || p.EraseModeBool);
        Assert.True(PaintScene.Selected(p.cetke[5]));
        Assert.False(PaintScene.Selected(p.cetke[1]));
        // The mark has moved to item 5, yet the remembered item and colour still belong to item 1.
        // Marks and remembered state can differ in this one situation.
        Assert.Equal(1, p.PenLastOpen);
        Assert.Equal(p.penColors[1], p.lastActiveColor);
        Assert.Equal(before, s.Logic.fill_color);
    }

    [Fact]
    public void A_fresh_screen_opens_with_the_bucket_and_colour_6_selected()
    {
        using var s = new PaintScene();
        var p = s.Screen;
        Assert.True(p.BucketModeBool && s.Logic.BucketMode);
        Assert.Equal(p.penColors[6], s.Logic.fill_color);
        Assert.True(PaintScene.Selected(p.cetke[6]));
        Assert.True(p.buttons[PaintScreen.PaintScreen.BucketIndex]!.GetChild(1).ActiveSelf);
        // Opening the screen also reports it to the native host, and that call is part of what is
        // expected.
        Assert.Contains(s.App.NativeHost.Calls, c => c.Method == "LogujFlurryDogadjaj" && c.Arguments[0] == "Ekran: Paint");
        // Item 10 lies beyond the first items shown, so this also proves that colours are filled
        // in for pages not yet seen. The cast brings the palette colour to the renderer's colour
        // type.
        Assert.Equal((ColorF)p.penColors[10], p.cetke[10].GetChild(0).GetChild(0).GetComponent<SpriteRenderer>()!.Color);
        Assert.Same(Assets.LoadImage("Stickers/7"), p.stickers[7].GetChild(0).GetChild(2).GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void Palette_items_cannot_be_hit_behind_a_dialog_nor_beside_the_shown_page()
    {
        // a wide screen shows the next page's first items beside the right arrow, clipped away
        using var s = new PaintScene(1536, 2048);
        var pen9 = s.ScriptPoint("Pen9");
        // Makes sure the point is inside the window. A tap outside it would miss for a reason that
        // has nothing to do with clipping.
        Assert.InRange(pen9.X, 0, 1535);
        s.App.TapAt(pen9).Frames(2);
        Assert.Equal(6, s.Screen.PenLastOpen);

        // Measured before the dialog opens, so the same point can be tapped behind the dialog and
        // again after it closes.
        var pen2 = s.ScriptPoint("Pen2");
        s.Tap("ResetButton");
        s.App.TapAt(pen2).Frames(2).Key("back").Frames(2);
        Assert.Equal(6, s.Screen.PenLastOpen);
        // The control step: the point does select Pen2 once the dialog is gone, so it was the
        // dialog that stopped the earlier tap.
        s.App.TapAt(pen2).Frames(2);
        Assert.Equal(2, s.Screen.PenLastOpen);
    }

    /// <summary>
    /// Reads the sorting orders of the chosen parts of an item. A part without a sprite renderer
    /// gives -1, which no row expects.
    /// </summary>
    static int[] Orders(SceneObject item, params int[] children) =>
        children.Select(c => item.GetChild(0).GetChild(c).GetComponent<SpriteRenderer>()?.SortingOrder ?? -1).ToArray();

    /// <summary>
    /// Each row gives the taps, the selected index (-1 for none), the parts to read and their
    /// orders on the selected item and on the rest. With no taps, item 6 has 10, 8, 9 and the
    /// others 7, 7, 7. Where nothing is selected the first array stays empty, because it is never
    /// compared.
    /// </summary>
    [Theory]
    [InlineData("", 6, new[] { 0, 1, 2 }, new[] { 10, 8, 9 }, new[] { 7, 7, 7 })]
    [InlineData("EraseButton", -1, new[] { 0, 1, 2 }, new int[0], new[] { 8, 6, 7 })]
    [InlineData("PatternButton", 5, new[] { 2, 3 }, new[] { 10, 11 }, new[] { 7, 7 })]
    [InlineData("StickerButton", -1, new[] { 0, 1, 2 }, new int[0], new[] { 8, 6, 11 })]
    [InlineData("StickerButton Pen4", 4, new[] { 0, 1, 2 }, new[] { 10, 8, 11 }, new[] { 8, 6, 11 })]
    public void The_selected_item_is_drawn_raised_over_the_others(string taps, int selected, int[] children, int[] on, int[] off)
    {
        using var s = new PaintScene();
        foreach (var t in taps.Split(' ', StringSplitOptions.RemoveEmptyEntries)) s.Tap(t);
        var p = s.Screen;
        // After the eraser neither the pattern nor the sticker flag is set, so the bucket's items
        // are read, and these are the ones still showing.
        var items = p.PatternModeBool ? p.patterns : p.StickerModeBool ? p.stickers : p.cetke;
        for (int i = 0; i < items.Count; i++)
            Assert.Equal(i == selected ? on : off, Orders(items[i], children));
        // the bucket items' one-time depths: later ones in front, each tip in front of its item
        for (int i = 0; i < p.cetke.Count; i++)
        {
            // Item 3, for example, sits at -0.03, and a smaller z is nearer the viewer.
            Assert.Equal(i * -0.01f, p.cetke[i].LocalPosition.Z, 5);
            Assert.Equal(-0.01f, p.cetke[i].GetChild(0).GetChild(0).LocalPosition.Z, 5);
        }
    }
}
