/*
 * Runs the app on a headless backend, opens a picture at one window size, queues another size and
 * checks what survived. Most tests go through the same path: Open reaches the paint screen, taps
 * change its state, Resize swaps the window, and assertions then read the components that Open
 * returned. Geometry checks lean on the helpers of LandscapeLayoutTests, which give button
 * rectangles and test that a layout is sound. The tests depend on simulated time passing after
 * each step, because a tap or a queued size is only handled while frames run.
 */
using Tintly.Engine;
using Tintly.Painting;
using Tintly.Scenes;
using Tintly.Shell;
using Tintly.Tests.Shell;
using PaintScreenComponent = Tintly.PaintScreen.PaintScreen;

namespace Tintly.Tests.PaintScreens;

/// <summary>
/// A window turned or resized while a picture is open: the paint screen lays itself out for the new window at
/// once and the child keeps the picture, its undo steps, the tool, colour and palette page, and an open dialog.
/// </summary>
public class LiveLayoutTests
{
    /// <summary>
    /// Takes the route a child takes, through the first picture box, so the picture is loaded by
    /// the app itself. The harness must be new, since the steps start by going to the main scene.
    /// </summary>
    static PaintComponents Open(AppHarness app)
    {
        app.ToMainScene();
        app.Wait(1).Tap("PaintsBoxes0").Wait(2);
        return new PaintComponents(SceneObject.Find("PaintScreen")!.GetComponent<PaintScreenComponent>()!, LandscapeLayoutTests.FindLogic());
    }

    /// <summary>
    /// The two components are looked up once, when the picture opens. A test that reads them again
    /// after a resize therefore checks the very objects it painted with, not replacements.
    /// </summary>
    readonly record struct PaintComponents(PaintScreenComponent Screen, PaintControlLogic Logic)
    {
        /// <summary>
        /// The clone is a snapshot. Without it two readings could be the same live array, which
        /// would equal itself whatever was painted in between.
        /// </summary>
        public Color32[] Picture => (Color32[])Logic.paintPlane!.GetComponent<SpriteRenderer>()!.Sprite!.Pixels.Clone();
    }

    /// <summary>
    /// Only queues the size; the engine takes it up while frames run. The closing assertion makes
    /// this unusable where a resize is meant to be held back, so the parental gate test queues its
    /// size by hand.
    /// </summary>
    static void Resize(AppHarness app, int w, int h)
    {
        ((HeadlessBackend)app.Engine.Backend).PendingResize = (w, h);
        app.Seconds(1);
        Assert.Equal((w, h), (Engine.Screen.Width, Engine.Screen.Height));
    }

    // palette items move with the page a child paged to; everything else must come back to the same place
    static string Layout() => string.Join("\n", LandscapeLayoutTests.Buttons(SceneMap.PaintUi.Layer, b => !b.Name.StartsWith("Pen", StringComparison.Ordinal)).OrderBy(b => b.Name, StringComparer.Ordinal)
        .Select(b => $"{b.Name} {b.X0:0.0} {b.Y0:0.0} {b.X1:0.0} {b.Y1:0.0}"));

    /// <summary>
    /// Paints two undoable steps, a bucket fill and then a brush stroke, before turning the window,
    /// and goes back to the first size at the end. The three snapshots opened, filled and stroked
    /// are what the undo steps are measured against.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 720)]
    [InlineData(1536, 2048, 1920, 1080)]
    [InlineData(480, 854, 1366, 768)]
    public void Turning_the_window_keeps_the_painting_and_its_undo_steps_and_back_gives_the_same_layout(int pw, int ph, int lw, int lh)
    {
        using var app = new AppHarness(pw, ph);
        var p = Open(app);
        // Taken before any painting or paging, as the reference for the last step. The palette
        // page differs by then, which is why Layout leaves the Pen items out.
        string portrait = Layout();
        var portraitView = p.Logic.ViewRect;
        var opened = p.Picture;
        app.TapCanvas(0.5f, 0.5f).Wait(1);
        var filled = p.Picture;
        Assert.NotEqual(opened, filled);
        // a stroke in another colour with the brush, on the palette's third page
        app.Tap("BrushButton").Wait(0.5f).Tap("RightArrowButton").Wait(1).Tap("RightArrowButton").Wait(1).Tap("Pen18").Wait(0.5f).DragCanvas(0.2f, 0.3f, 0.8f, 0.32f, 0.5f).Wait(1);
        var stroked = p.Picture;
        Assert.NotEqual(filled, stroked);
        // Read from the screen instead of being written out, so the test doesn't depend on which
        // colour Pen18 has.
        var colour = p.Screen.lastActiveColor;

        Resize(app, lw, lh);
        Assert.True(p.Screen.SceneObject.ActiveInHierarchy, "the paint screen left after the resize");
        Assert.Equal(stroked, p.Picture);
        Assert.True(p.Screen.BrushModeBool);
        // Child 1 of a tool button is its chosen mark. The mode flag alone could survive while a
        // rebuilt button lost the mark, so both are checked.
        Assert.True(SceneObject.Find("BrushButton")!.GetChild(1).ActiveSelf, "the brush button no longer shows as chosen");
        // The page counter starts at 0, so two taps on the right arrow give 2, the third page.
        Assert.Equal((2, colour), (p.Screen.arrowCount, p.Screen.lastActiveColor));
        // the landscape layout: the picture nearly window tall, every button in the window, none over another
        Assert.True(p.Logic.ViewRect.W >= 0.85f, $"picture {p.Logic.ViewRect.W:0.00} of the height");
        LandscapeLayoutTests.AssertSound("after the resize", LandscapeLayoutTests.Buttons(SceneMap.PaintUi.Layer));

        // every undo step is still there, and the tools still paint
        app.Tap("UndoButton").Wait(1);
        // Steps come off in reverse order: the first undo removes the stroke and leaves the fill,
        // the second brings back the picture as it was opened.
        Assert.Equal(filled, p.Picture);
        app.Tap("UndoButton").Wait(1);
        Assert.Equal(opened, p.Picture);
        // The brush is still the active tool here, so the bucket has to be picked before the
        // canvas tap can count as a fill.
        app.Tap("BucketButton").Wait(0.5f).TapCanvas(0.5f, 0.5f).Wait(1);
        Assert.NotEqual(opened, p.Picture);

        Resize(app, pw, ph);
        Assert.Equal(portrait, Layout());
        // the parts built again for each window replace the old ones: none is left twice
        Assert.Single(SceneObject.Find("Screens")!.Children, c => c.Name == "ExternalApps");
        Assert.Single(SceneObject.Find("DialogsControl")!.Children, c => c.Name == SceneMap.ParentalGate.Name);
        // Layout only covers buttons, so the rectangle of the picture is compared separately.
        Assert.Equal(portraitView, p.Logic.ViewRect);
    }

    /// <summary>
    /// Pictures come in two sizes, 512 and 1024 pixels a side, and the choice follows the size on
    /// screen, not the window's own size. 1280 by 720 expects 1024, so its picture must be shown
    /// more than 560 pixels wide although the window is only 720 high.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 512)]
    [InlineData(480, 854, 512)]
    [InlineData(1280, 720, 1024)]
    [InlineData(1366, 768, 1024)]
    [InlineData(1920, 1080, 1024)]
    [InlineData(1536, 2048, 1024)]
    public void A_picture_opens_in_the_set_for_the_size_it_is_shown_at(int w, int h, int side)
    {
        using var app = new AppHarness(w, h);
        var p = Open(app);
        // The logic's size, the sprite's width and the capture camera's target have to agree, or
        // strokes and the captured image would be on different scales.
        Assert.Equal(side, p.Logic.imageSize);
        Assert.Equal(side, p.Logic.paintPlane!.GetComponent<SpriteRenderer>()!.Sprite!.Width);
        // Ties the expected side to the limit in both directions: 512 exactly when the shown side
        // is 560 or less, 1024 above that.
        Assert.Equal(side == 512, p.Logic.ShownSide <= 560);
        Assert.Equal(side, p.Logic.captureCamera!.TargetTexture!.Width);
    }

    /// <summary>
    /// A resize leaves the open picture's pixels alone, as the turning test shows, so the new size
    /// can only take effect at the next opening. The rows cover growing from 512 to 1024 and
    /// shrinking from 1024 to 512.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 720, 1024)]
    [InlineData(1920, 1080, 540, 960, 512)]
    public void After_a_resize_the_next_picture_opens_in_the_set_for_the_new_size(int w, int h, int w2, int h2, int side)
    {
        using var app = new AppHarness(w, h);
        var p = Open(app);
        // Guards the test itself: if the first picture already had the expected side, the last
        // assertions would prove nothing.
        Assert.NotEqual(side, p.Logic.imageSize);
        Resize(app, w2, h2);
        app.Key("back").Wait(2).Tap("PaintsBoxes1").Wait(2);
        // Looked up again after the second opening, so the result doesn't rest on the component
        // found for the first picture.
        var logic = LandscapeLayoutTests.FindLogic();
        Assert.Equal(side, logic.imageSize);
        Assert.Equal(side, logic.paintPlane!.GetComponent<SpriteRenderer>()!.Sprite!.Width);
    }

    [Fact]
    public void Resizing_again_and_again_leaves_the_text_table_holding_only_what_is_alive()
    {
        using var app = new AppHarness(540, 960);
        Open(app);
        var texts = SceneObject.Find("xmlParser")!.GetComponent<Tintly.Localization.xmlParser>()!;
        Resize(app, 1280, 720);
        Resize(app, 540, 960);
        // The baseline is taken after one full round trip, so it already counts rebuilt parts and
        // belongs to the same window size as the later reading. Three more round trips, six
        // resizes, must not add an entry.
        var bound = (texts.Tekstovi.Length, texts.TekstoviZaPromenuFonta.Length);
        for (int i = 0; i < 3; i++)
        {
            Resize(app, 1280, 720);
            Resize(app, 540, 960);
        }
        Assert.Equal(bound, (texts.Tekstovi.Length, texts.TekstoviZaPromenuFonta.Length));
        // The two arrays run in parallel, one number for each text, so removing entries from one
        // must shorten the other as well.
        Assert.Equal(texts.Tekstovi.Length, texts.brojkeZaTekstove.Length);
        Assert.All(texts.Tekstovi, t => Assert.False(t!.SceneObject.IsDestroyed));
        Assert.All(texts.TekstoviZaPromenuFonta, t => Assert.False(t!.SceneObject.IsDestroyed));
    }

    /// <summary>
    /// Answers the dialog both ways after the resize: "no" must leave the fill alone, and "yes" on
    /// a second opening must change the picture.
    /// </summary>
    [Fact]
    public void An_open_dialog_stays_open_over_the_new_layout_and_still_answers()
    {
        using var app = new AppHarness(540, 960);
        var p = Open(app);
        app.TapCanvas(0.5f, 0.5f).Wait(1).Tap("ResetButton").Wait(1);
        var filled = p.Picture;
        Resize(app, 1920, 1080);
        Assert.True(DialogsControl.dialogActive);
        // Fetched after the resize because dialogs are built again for the new window; a reference
        // taken earlier could point at the replaced one.
        var dialog = app.Dialogs.dialogs[DialogsControl.ResetConfirmation];
        Assert.True(dialog.ActiveInHierarchy, "the reset confirmation closed");
        var buttons = LandscapeLayoutTests.Buttons(dialog.Layer);
        LandscapeLayoutTests.AssertSound("reset confirmation", buttons);
        Assert.Contains(buttons, b => b.Name == "NoButton");
        // built for the new window: its dimmer reaches every edge
        var dimmer = dialog.FindChild("Dimmer")!;
        var dim = LandscapeLayoutTests.RectOf(dimmer, LandscapeLayoutTests.CameraShowing(dimmer));
        Assert.True(dim.X0 <= 0 && dim.Y0 <= 0 && dim.X1 >= 1920 && dim.Y1 >= 1080, $"the dimmer covers {dim} only");
        // the picture stays in view under the dimmer, drawn before the dialog, and "no" keeps it
        Assert.True(p.Screen.CanvasViewCamera!.ActiveInHierarchy, "the picture vanished under the dialog");
        // Cameras with a lower depth draw first, so the picture's camera has to stay below the one
        // showing the dimmer.
        Assert.True(p.Logic.rtCamera!.Depth < LandscapeLayoutTests.CameraShowing(dimmer).Depth, "the picture drawn over the dialog");
        app.Tap("NoButton").Wait(1);
        Assert.False(DialogsControl.dialogActive);
        Assert.True(p.Screen.CanvasViewCamera.ActiveSelf);
        Assert.Equal(filled, p.Picture);
        app.Tap("ResetButton").Wait(1).Tap("YesButton").Wait(1);
        Assert.NotEqual(filled, p.Picture);
        // what opens from the picture is built for the new window too
        app.TapCanvas(0.5f, 0.5f).Wait(1).Tap("ShareButton").Wait(3);
        Assert.True(SceneObject.Find("ShareScreen")?.ActiveInHierarchy, "the share screen did not open");
        var share = LandscapeLayoutTests.Buttons(SceneMap.Share.Layer);
        LandscapeLayoutTests.AssertSound("share screen", share);
        // its way back stands in the wide window's corner, not where a phone-shaped window's corner was
        Assert.True(share.Single(b => b.Name == "BackButton").X0 < Engine.Screen.Width * 0.2f, "the share screen kept its old layout");
    }

    [Fact]
    public void A_sticker_being_placed_and_the_chosen_pattern_stay()
    {
        using var app = new AppHarness(540, 960);
        var p = Open(app);
        // Each palette names its items Pen0, Pen1 and so on, and a tap finds the active one. Pen4
        // is therefore a pattern here, while Pen2, tapped after the sticker button, is a sticker.
        app.Tap("PatternButton").Wait(0.5f).Tap("Pen4").Wait(0.5f).Tap("StickerButton").Wait(0.5f).Tap("Pen2").Wait(1);
        int stickers = p.Logic.StickerContainer!.ChildCount;
        // Without this check, a sticker that was never placed would let the comparison after the
        // resize pass as 0 equals 0.
        Assert.True(stickers > 0);
        Resize(app, 1280, 720);
        Assert.Equal(stickers, p.Logic.StickerContainer!.ChildCount);
        Assert.True(p.Screen.StickerModeBool);
        // the sticker's own buttons answer where the new layout shows them
        var close = SceneObject.Find("CloseButton1");
        Assert.NotNull(close);
        app.Tap("CloseButton1").Wait(1);
        Assert.Null(SceneObject.Find("Sticker1"));
        Assert.Equal(4, p.Screen.PenPatternLastOpen);
        // The sticker palette is still showing, so the pattern tool is opened again before its
        // mark and layout are read.
        app.Tap("PatternButton").Wait(0.5f);
        Assert.True(p.Screen.patterns[4].GetChild(0).GetChild(1).ActiveSelf, "pattern 4 no longer shows as chosen");
        LandscapeLayoutTests.AssertSound("patterns", LandscapeLayoutTests.Buttons(SceneMap.PaintUi.Layer));
    }

    [Fact]
    public void The_grown_ups_question_keeps_its_window_until_it_is_answered()
    {
        using var app = new AppHarness(540, 960);
        Open(app);
        bool passed = false;
        // The callback runs only when the question is passed, so passed staying false after the
        // cancel button shows that cancelling grants nothing.
        Tintly.NativeSide.ExitGate.Ask!(() => passed = true);
        app.Frames(2);
        ((HeadlessBackend)app.Engine.Backend).PendingResize = (1280, 720);
        app.Seconds(1);
        // A whole second of frames has gone by and the old width still holds: the queued size
        // waits as long as the gate is open.
        Assert.Equal(540, Engine.Screen.Width);
        var gate = SceneObject.Find("ParentalGate")!;
        Assert.True(gate.ActiveSelf);
        app.Tap("GateCancelButton").Wait(1);
        Assert.False(passed);
        // Nothing queues the size a second time. The one held back is applied once the gate
        // closes.
        Assert.Equal(1280, Engine.Screen.Width);
        LandscapeLayoutTests.AssertSound("after the question", LandscapeLayoutTests.Buttons(SceneMap.PaintUi.Layer));
    }
}
