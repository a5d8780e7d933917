/*
 * Starts the app in a test harness at a given window size, steers it with taps, keys and waits,
 * and checks the resulting layout in window pixels. Helpers walk the active scene for one layer,
 * project collider, sprite or text corners through that layer's camera and return boxes, which the
 * tests compare with the window, with one another and with size limits. The helpers read the
 * static Screen, SceneManager and Camera state, so a harness must be running and have been given
 * time to settle before anything is measured. The advert, resize and window-shape tests build on
 * the helpers of the landscape class.
 */
using System.Numerics;
using Tintly.Adverts;
using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.NativeSide;
using Tintly.Platform;
using Tintly.Tests.Platform;
using Tintly.Painting;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Tests.Shell;

/// <summary>
/// Every screen and dialog on the landscape windows a desktop gives: its buttons inside the window, none
/// over another, each at least the smallest target; the library's first row clear of the bars; the picture
/// nearly as tall as the window.
/// </summary>
public class LandscapeLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1366, 768 }, { 1920, 1080 }, { 2560, 1080 } };

    /// <summary>A button as its camera shows it, in window pixels (origin bottom left).</summary>
    public readonly record struct Target(string Name, float X0, float Y0, float X1, float Y1)
    {
        public float W => X1 - X0;
        public float H => Y1 - Y0;
        /// <summary>
        /// The shared area must be more than one pixel deep on both axes, so boxes that touch or
        /// cross by a rounding error pass: X ranges 0..100 and 99.5..200 share only 0.5 px and
        /// don't count as overlapping.
        /// </summary>
        public bool Overlaps(Target o) => MathF.Min(X1, o.X1) - MathF.Max(X0, o.X0) > 1 && MathF.Min(Y1, o.Y1) - MathF.Max(Y0, o.Y0) > 1;
    }

    /// <summary>
    /// Cameras that render into a texture are skipped, since their coordinates are not window
    /// pixels. The last match wins, and the call throws when no window camera draws the layer.
    /// </summary>
    static Camera CameraOf(int layer) =>
        Camera.AllCameras.Last(c => c.TargetTexture == null && (c.CullingMask & (1 << layer)) != 0);

    /// <summary>The window camera drawing an object's layer whose part of the window shows the object (a tablet's footer has its own).</summary>
    internal static Camera CameraShowing(SceneObject o)
    {
        // Where several cameras draw the layer, the viewport test picks the one that has the
        // object's position in its part of the window. An object outside all of those parts, such
        // as one scrolled away, still gets the last camera, so it can be measured and then
        // filtered or reported.
        var cams = Camera.AllCameras.Where(c => c.TargetTexture == null && (c.CullingMask & (1 << o.Layer)) != 0).ToList();
        return cams.LastOrDefault(c => { var p = c.WorldToScreenPoint(o.Position); return c.ViewportContains(new Vector2(p.X, p.Y)); }) ?? cams.Last();
    }

    /// <summary>
    /// Measures the collider, not the artwork, so the box is the area that answers a tap. The
    /// object must have a BoxCollider, or the call fails on null.
    /// </summary>
    internal static Target RectOf(SceneObject o, Camera cam)
    {
        var col = o.GetComponent<BoxCollider>()!;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // The four corners go through the object's transform and the camera one by one, and the
        // minimum and maximum are taken afterwards. That keeps X0 <= X1 and Y0 <= Y1 even for a
        // mirrored or turned object.
        foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var p = cam.WorldToScreenPoint(o.TransformPoint(col.Center + new Vector3(sx * col.Size.X / 2, sy * col.Size.Y / 2, 0)));
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        return new Target(o.Name, x0, y0, x1, y1);
    }

    /// <summary>The live buttons (a collider with the pressed look) of one layer.</summary>
    internal static List<Target> Buttons(int layer, Func<Target, bool>? keep = null)
    {
        // Inactive objects, other layers and disabled colliders are left out, so the list holds
        // only what this moment of the app offers. Take it again after each tap that changes the
        // screen.
        var list = new List<Target>();
        foreach (var root in SceneManager.ActiveScene.Roots)
            foreach (var o in root.SelfAndDescendants())
                if (o.ActiveInHierarchy && o.Layer == layer && o.GetComponent<AnimFlags>() != null
                    && o.GetComponent<BoxCollider>() is { Enabled: true })
                {
                    var t = RectOf(o, CameraShowing(o));
                    // The filter sees the measured box rather than the object, which lets a caller
                    // such as the library test drop buttons by their place in the window.
                    if (keep == null || keep(t)) list.Add(t);
                }
        return list;
    }

    /// <summary>
    /// The common check for a set of buttons: there is at least one, each lies in the window, each
    /// is large enough, and no two overlap. The caller's label goes into the failure messages to
    /// tell which screen broke.
    /// </summary>
    internal static void AssertSound(string what, List<Target> buttons)
    {
        // An empty list would pass the loops below without testing anything, for instance when the
        // screen never opened.
        Assert.NotEmpty(buttons);
        // The smallest target is a fraction of the window's height in landscape and of its width
        // otherwise. Half a pixel is taken off so that rounding in the projection can't fail a
        // button of exactly the smallest size.
        float min = UiKit.MinTargetFraction * (UiKit.Landscape ? Screen.Height : Screen.Width) - 0.5f;
        foreach (var b in buttons)
        {
            Assert.True(b.X0 >= -1 && b.Y0 >= -1 && b.X1 <= Screen.Width + 1 && b.Y1 <= Screen.Height + 1, $"{what}: {b} is cut off");
            Assert.True(MathF.Min(b.W, b.H) >= min, $"{what}: {b.Name} is {MathF.Min(b.W, b.H):0} px, under {min:0}");
        }
        // Starting j after i compares each pair once and never a button with itself; four buttons
        // give six comparisons.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].Overlaps(buttons[j]), $"{what}: {buttons[i].Name} overlaps {buttons[j].Name}");
    }

    /// <summary>Grid boxes count where they lie wholly between the bars; the rest scroll into view.</summary>
    static bool InScrollWindow(Target t)
    {
        // Names outside this list belong to fixed parts such as the bars, which don't scroll, so
        // they are kept and must pass the checks wherever they are.
        if (!t.Name.StartsWith("PaintsBoxes", StringComparison.Ordinal) && !t.Name.StartsWith("NativeAd", StringComparison.Ordinal)
            && t.Name is not ("ctaButton" or "RateButton" or "FaceButton" or "MoreGamesButton" or LibraryScreen.AddPictureCard)) return true;
        // Pixels per world unit, from the height of the grid's view. The bars' edges are distances
        // from the window's middle, so the upper one is added to half the height and the lower one
        // subtracted from it.
        float ppu = Screen.Height / SceneMap.GridViewHeight;
        float top = Screen.Height / 2f + ScreenChrome.TopBarBottom * ppu, bottom = Screen.Height / 2f - ScreenChrome.TabBarTop * ppu;
        // A box cut by a bar is dropped, not clipped: clipped, it would seem too small or would
        // overlap the bar's own buttons. One pixel of slack keeps a box that just touches a bar.
        return t.Y1 <= top + 1 && t.Y0 >= bottom - 1;
    }

    [Theory, MemberData(nameof(Windows))]
    public void Library_and_my_works_fill_the_width_in_whole_columns(int width, int height)
    {
        using var app = new AppHarness(width, height);
        app.ToMainScene();
        app.Seconds(1);
        var lib = Buttons(SceneMap.Library.Layer, InScrollWindow);
        AssertSound("library", lib);
        // the whole first row shows: as many boxes as columns, side by side
        var boxes = lib.Where(b => b.Name.StartsWith("PaintsBoxes", StringComparison.Ordinal)).ToList();
        // Only boxes wholly between the bars are left here, so reaching the column count means
        // that at least one full row's worth is visible without scrolling.
        Assert.True(boxes.Count >= LibraryScreen.Wide.Columns, $"{boxes.Count} boxes in view");
        Assert.InRange(LibraryScreen.Wide.Columns, 4, 8);
        float boxSide = boxes[0].H;
        // The box height as a share of the window: at 720 px it must come to between 158.4 and
        // 244.8 px, which rules out both tiny boxes and a few huge ones.
        Assert.InRange(boxSide / height, 0.22f, 0.34f);
        // the bars reach both edges
        foreach (var bar in new[] { "TopBarPanel", "TabBarPanel" })
        {
            var r = RectOf(SceneObject.Find(bar)!, CameraOf(SceneMap.Library.Layer));
            Assert.True(r.X0 <= 0 && r.X1 >= width, bar + " short of the edges");
        }

        app.Tap("MyWorksButton").Wait(1);
        AssertSound("my works", Buttons(SceneMap.MyWorks.Layer, InScrollWindow));
    }

    [Theory, MemberData(nameof(Windows))]
    public void Paint_screen_shows_the_picture_nearly_window_tall_beside_its_panel(int width, int height)
    {
        using var app = new AppHarness(width, height);
        app.ToMainScene();
        app.Wait(1).Tap("PaintsBoxes0").Wait(2);
        // Falls back to a search of the whole scene when the named object is missing or doesn't
        // carry the component itself.
        var logic = SceneObject.Find("PaintControl")?.GetComponent<PaintControlLogic>() ?? FindLogic();
        var view = logic.ViewRect;
        // ViewRect holds fractions of the window, with X and Y as the lower left corner, Z as the
        // width and W as the height. In a 720 px window the picture must be at least 612 px tall.
        Assert.True(view.W * height >= 0.85f * height, $"picture {view.W * height:0} px of {height}");
        Assert.True(view.X >= 0 && view.X + view.Z <= 1 && view.Y >= 0 && view.Y + view.W <= 1, "picture cut off");

        var panel = Buttons(SceneMap.PaintUi.Layer);
        AssertSound("paint screen", panel);
        // Scaled to pixels with the same bottom left origin as the buttons, so that Overlaps can
        // compare the two.
        var picture = new Target("picture", view.X * width, view.Y * height, (view.X + view.Z) * width, (view.Y + view.W) * height);
        foreach (var b in panel) Assert.False(b.Overlaps(picture), b.Name + " over the picture");
        foreach (var name in new[] { "BackButton", "UndoButton", "BucketButton", "EraseButton", "LeftArrowButton", "RightArrowButton" })
            Assert.Contains(panel, b => b.Name == name);
        // one panel: the tools follow the command row closely instead of floating halfway down the window
        var back = panel.Single(b => b.Name == "BackButton");
        var bucket = panel.Single(b => b.Name == "BucketButton");
        // Y grows upwards, so this is the gap from the back button's lower edge down to the
        // bucket's upper edge. It may be anything from zero to one back button's height; a
        // negative value would mean the rows cross.
        Assert.InRange(back.Y0 - bucket.Y1, 0, back.H);

        // the palettes of every tool keep their items in the panel
        foreach (var tool in new[] { "BrushButton", "WatterColorButton", "PatternButton", "StickerButton" })
        {
            // Each tool swaps the items in the panel, so the buttons are collected anew after the
            // tap has had time to take effect.
            app.Tap(tool).Wait(1);
            AssertSound(tool, Buttons(SceneMap.PaintUi.Layer));
        }
    }

    /// <summary>
    /// Returns the first match in scene order without asking whether its object is active, and
    /// throws when there is none, so callers never get null.
    /// </summary>
    internal static PaintControlLogic FindLogic()
    {
        foreach (var root in SceneManager.ActiveScene.Roots)
            foreach (var o in root.SelfAndDescendants())
                if (o.GetComponent<PaintControlLogic>() is { } l) return l;
        throw new InvalidOperationException("no paint control");
    }

    [Theory, MemberData(nameof(Windows))]
    public void Dialogs_and_side_screens_keep_a_sane_size_in_the_middle(int width, int height)
    {
        using var app = new AppHarness(width, height);
        app.ToMainScene();
        app.Seconds(1);
        foreach (var (index, spot) in new[] { (DialogsControl.Settings, SceneMap.Settings), (DialogsControl.MoreGames, SceneMap.MoreGames), (DialogsControl.LowMemory, SceneMap.LowMemory),
            (DialogsControl.OwnPage, SceneMap.OwnPage), (DialogsControl.RemovePage, SceneMap.RemovePage) })
        {
            app.OpenDialog(index);
            app.Seconds(1);
            var buttons = Buttons(spot.Layer);
            AssertSound(spot.Name, buttons);
            // in the middle third of a wide window, not stretched across it
            Assert.True(buttons.Min(b => b.X0) > width * 0.25f && buttons.Max(b => b.X1) < width * 0.75f, spot.Name + " spread across the window");
            // Closes the dialog before the next one opens, so that each is measured alone.
            app.Key("back").Wait(1);
        }
        foreach (var (index, spot) in new[] { (ScreensControl.Language, SceneMap.Language), (ScreensControl.Credits, SceneMap.Credits) })
        {
            app.OpenScreen(index);
            app.Seconds(1);
            AssertSound(spot.Name, Buttons(spot.Layer));
            var texts = Texts(spot.Layer);
            for (int i = 0; i < texts.Count; i++)
                for (int j = i + 1; j < texts.Count; j++)
                    Assert.False(texts[i].Overlaps(texts[j]), $"{spot.Name}: the text {texts[i]} overlaps {texts[j]}");
        }
    }

    /// <summary>The shown texts of one layer, each as the box of its lines in window pixels.</summary>
    static List<Target> Texts(int layer)
    {
        var cam = CameraOf(layer);
        var list = new List<Target>();
        foreach (var root in SceneManager.ActiveScene.Roots)
            foreach (var o in root.SelfAndDescendants())
                if (o.ActiveInHierarchy && o.Layer == layer && o.GetComponent<TextRenderer>() is { Text.Length: > 0 } t)
                {
                    // Two opposite corners of the text's local box are enough for upright text;
                    // the minimum and maximum below put them in order if the transform mirrors it.
                    var (min, max) = t.LocalBox;
                    var a = cam.WorldToScreenPoint(o.TransformPoint(new Vector3(min, 0)));
                    var b = cam.WorldToScreenPoint(o.TransformPoint(new Vector3(max, 0)));
                    list.Add(new Target(o.Name + " \"" + t.Text + "\"", MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
                }
        return list;
    }
}

/// <summary>
/// Checks the full-screen adverts and the parental gate, in portrait windows as well as landscape.
/// Unlike the button checks, these also take in colliders without a pressed look, since such a part
/// can still take a tap meant for its neighbour.
/// </summary>
public class AdvertLayoutTests
{
    /// <summary>Every part of a layer that answers a tap, but the backdrop that swallows the taps around them.</summary>
    static List<LandscapeLayoutTests.Target> Tappable(int layer)
    {
        var cam = Camera.AllCameras.Last(c => c.TargetTexture == null && (c.CullingMask & (1 << layer)) != 0);
        var list = new List<LandscapeLayoutTests.Target>();
        foreach (var root in SceneManager.ActiveScene.Roots)
            foreach (var o in root.SelfAndDescendants())
                if (o.ActiveInHierarchy && o.Layer == layer && o.GetComponent<BoxCollider>() is { Enabled: true } col && col.Size.X * col.Size.Y > 0.01f)
                {
                    var t = LandscapeLayoutTests.RectOf(o, cam);
                    // A part is dropped as the backdrop only when it covers 90 % of the window
                    // both ways. At 1280x720 that means at least 1152x648 px; a full-width strip
                    // of 100 px stays in the list.
                    if (t.W < Screen.Width * 0.9f || t.H < Screen.Height * 0.9f) list.Add(t);
                }
        return list;
    }

    /// <summary>Its buttons a finger's size and none over another; every tappable part in the window and clear of the others but its panel.</summary>
    static void AssertFits(string what, int layer)
    {
        LandscapeLayoutTests.AssertSound(what, LandscapeLayoutTests.Buttons(layer));
        // The panel lies under its own buttons and would overlap them all, so it is left out of
        // the pair comparison.
        var parts = Tappable(layer).Where(t => t.Name != "Panel").ToList();
        foreach (var t in parts)
            Assert.True(t.X0 >= -1 && t.Y0 >= -1 && t.X1 <= Screen.Width + 1 && t.Y1 <= Screen.Height + 1, $"{what}: {t} is cut off");
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(parts[i].Overlaps(parts[j]), $"{what}: {parts[i]} overlaps {parts[j]}");
    }

    [Theory, MemberData(nameof(LandscapeLayoutTests.Windows), MemberType = typeof(LandscapeLayoutTests))]
    [InlineData(540, 960)]
    [InlineData(1536, 2048)]
    public void The_full_screen_adverts_and_the_parental_gate_fit_the_window(int width, int height)
    {
        using var ads = new AdvertApp(width, height);
        ads.App.ToMainScene().Wait(2).Native("CallNativeInterstitial").Frames(12);
        Assert.True(AdvertRun.Part("NativeAdScreen").ActiveSelf);
        AssertFits("native advert", SceneMap.NativeAd.Layer);
        // The advert has to close before the next part is shown, or its screen would still be up
        // during the following checks.
        ads.App.Key("back").Frames(10);

        var house = AdvertRun.Part("HouseInterstitial").GetComponent<HouseInterstitialView>()!;
        var app = CrossPromoApps.crossPromoList[0];
        // The callbacks do nothing because only the layout matters here; the offer supplies real
        // text and image names so that the view has something to lay out.
        house.ShowInterstitial(new HouseAdOffer(app.crossPromoAppsBundles, "Tintly Dots", "Join the dots and watch a picture appear.", "Install",
            "BannerIcons/" + app.icoId, "CrosPromoImages/" + app.imageId), () => { }, () => { });
        ads.App.Frames(3);
        AssertFits("house interstitial", SceneMap.HouseInterstitial.Layer);
        house.HideInterstitial();
        ads.App.Frames(2);

        // Asks through the same entry point that the resize test uses. The action to run after a
        // right answer is empty, as the question is never answered.
        ExitGate.Ask!(() => { });
        ads.App.Frames(3);
        Assert.True(AdvertRun.Part("ParentalGate").ActiveSelf);
        AssertFits("parental gate", SceneMap.ParentalGate.Layer);
    }
}

/// <summary>
/// Changes the window size while the app is running, through the headless backend's PendingResize.
/// The engine takes the new size up in later frames, so time must pass before Screen or the layout
/// is read.
/// </summary>
public class LiveResizeTests
{
    [Fact]
    public void Turning_the_window_on_my_works_lays_it_out_afresh_and_stays_there()
    {
        using var app = new AppHarness(540, 960);
        app.ToMainScene();
        app.Wait(1).Tap("MyWorksButton").Wait(1);
        var backend = (HeadlessBackend)app.Engine.Backend;
        backend.PendingResize = (1280, 720);
        app.Seconds(2);
        Assert.Equal(1280, Screen.Width);
        Assert.True(SceneObject.Find("MyWorksScreen")?.ActiveInHierarchy, "My Works left after the resize");
        var bar = SceneObject.Find("TabBarPanel")!.GetComponent<SpriteRenderer>()!;
        // The limit comes to about 17.78 units for 1280x720, while the same sum for 540x960 gives
        // 5.625, so a bar still laid out for portrait fails.
        Assert.True(bar.Size.X > 10f * 1280 / 720, "the tab bar keeps its portrait width");
    }

    [Fact]
    public void A_resize_on_the_library_waits_while_the_grown_ups_question_is_up()
    {
        using var app = new AppHarness(540, 960);
        app.ToMainScene();
        app.Wait(1);
        bool passed = false;
        // The flag shows whether the gate let the action through; it must stay false, because the
        // question is cancelled further down.
        ExitGate.Ask!(() => passed = true);
        app.Frames(2);
        ((HeadlessBackend)app.Engine.Backend).PendingResize = (1280, 720);
        app.Seconds(2);
        // a reload would take the question away half answered
        Assert.Equal(540, Screen.Width);
        Assert.True(SceneObject.Find("ParentalGate")?.ActiveSelf, "the question went with the resize");
        // Cancelling removes what held the resize back. The waiting size is then applied without
        // being set again, and the library must be showing afterwards.
        app.Tap("GateCancelButton").Wait(2);
        Assert.False(passed);
        Assert.Equal(1280, Screen.Width);
        Assert.True(SceneObject.Find("LibraryScreen")?.ActiveInHierarchy, "the library left after the resize");
    }
}

/// <summary>
/// Dialogs at every window shape: inside the window, and as large against the window's shorter side as on a
/// phone unless the window's height or width already stops them; the landscape paint panel down its column.
/// </summary>
public class WindowShapeLayoutTests
{
    /// <summary>
    /// Portrait phones and a tablet stand beside the landscape windows, so both branches of the
    /// shorter-side rule are tried.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 1280, 720 }, { 1366, 768 }, { 1920, 1080 }, { 1536, 2048 }, { 1080, 1920 } };

    static readonly (int Index, SceneSpot Spot)[] Dialogs =
    [
        (DialogsControl.Settings, SceneMap.Settings), (DialogsControl.RateQuestion, SceneMap.RateQuestion),
        (DialogsControl.ResetConfirmation, SceneMap.ResetConfirmation), (DialogsControl.LowMemory, SceneMap.LowMemory),
        (DialogsControl.OwnPage, SceneMap.OwnPage), (DialogsControl.RemovePage, SceneMap.RemovePage),
    ];

    /// <summary>What answers a tap on a layer but the backdrop over the whole window, as one box in window pixels.</summary>
    static LandscapeLayoutTests.Target Extent(int layer)
    {
        // Starts with inverted limits so that the first collider found sets all four edges; each
        // further one can only widen the box.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var root in SceneManager.ActiveScene.Roots)
            foreach (var o in root.SelfAndDescendants())
                if (o.ActiveInHierarchy && o.Layer == layer && o.Name != "Dimmer" && o.GetComponent<BoxCollider>() is { Enabled: true })
                {
                    var t = LandscapeLayoutTests.RectOf(o, LandscapeLayoutTests.CameraShowing(o));
                    x0 = MathF.Min(x0, t.X0); y0 = MathF.Min(y0, t.Y0); x1 = MathF.Max(x1, t.X1); y1 = MathF.Max(y1, t.Y1);
                }
        return new LandscapeLayoutTests.Target("extent", x0, y0, x1, y1);
    }

    /// <summary>Each dialog's width against the shorter side of a 540x960 phone.</summary>
    static Dictionary<string, float> PhoneShares()
    {
        // This harness is disposed on return, before the caller starts its own. The two apps can't
        // be measured side by side, as they share the static Screen and scene state.
        using var app = new AppHarness(540, 960);
        app.ToMainScene().Seconds(1);
        var shares = new Dictionary<string, float>();
        // A dialog 432 px wide is stored as 0.8 under its spot's name, which the test later uses
        // to look it up.
        foreach (var (index, spot) in Open(app)) shares[spot.Name] = Extent(spot.Layer).W / 540f;
        return shares;
    }

    /// <summary>
    /// Yields each dialog while it is open and closes it only when the caller asks for the next, so
    /// measuring must happen inside the foreach. Collecting the sequence into a list first would
    /// leave the dialogs already closed.
    /// </summary>
    static IEnumerable<(int Index, SceneSpot Spot)> Open(AppHarness app)
    {
        foreach (var d in Dialogs)
        {
            app.OpenDialog(d.Index).Seconds(1);
            yield return d;
            app.Key("back").Wait(1);
        }
        // The parental gate is not opened by a dialog index, hence the separate call and the -1.
        // It comes last and is left open until the harness is disposed.
        ExitGate.Ask!(() => { });
        app.Frames(3);
        yield return (-1, SceneMap.ParentalGate);
    }

    [Theory, MemberData(nameof(Shapes))]
    public void Every_dialog_stays_inside_the_window_and_grows_with_its_shorter_side(int width, int height)
    {
        var phone = PhoneShares();
        using var app = new AppHarness(width, height);
        app.ToMainScene().Seconds(1);
        float shortSide = MathF.Min(width, height);
        foreach (var (_, spot) in Open(app))
        {
            var e = Extent(spot.Layer);
            LandscapeLayoutTests.AssertSound(spot.Name, LandscapeLayoutTests.Buttons(spot.Layer));
            Assert.True(e.X0 >= 0 && e.Y0 >= 0 && e.X1 <= width && e.Y1 <= height, $"{spot.Name} at {width}x{height}: {e} leaves the window");
            // as wide against the shorter side as on a phone, or stopped by the window's height or width
            bool phoneSized = e.W / shortSide >= phone[spot.Name] * 0.97f;
            // A narrower dialog is accepted only if it already takes 90 % of the height or width,
            // 648 or 1152 px at 1280x720, and so has no room to grow.
            bool fills = e.H >= 0.9f * height || e.W >= 0.9f * width;
            Assert.True(phoneSized || fills, $"{spot.Name} at {width}x{height}: {e.W:0}x{e.H:0} px, {e.W / shortSide:0.00} of the shorter side against {phone[spot.Name]:0.00} on a phone");
        }
    }

    [Theory, MemberData(nameof(LandscapeLayoutTests.Windows), MemberType = typeof(LandscapeLayoutTests))]
    public void The_landscape_paint_panel_runs_down_the_pictures_column_with_larger_tools(int width, int height)
    {
        using var app = new AppHarness(width, height);
        app.ToMainScene();
        app.Wait(1).Tap("PaintsBoxes0").Wait(2);
        var cam = LandscapeLayoutTests.CameraShowing(SceneObject.Find("SidePanel")!);
        // Measures the drawn sprite from its size around the object's centre, because the panel
        // and the frame are compared by what is seen, not by a tap area.
        Target RendererRect(string name)
        {
            var o = SceneObject.Find(name)!;
            var size = o.GetComponent<SpriteRenderer>()!.Size;
            var a = cam.WorldToScreenPoint(o.TransformPoint(new Vector3(-size.X / 2, -size.Y / 2, 0)));
            var b = cam.WorldToScreenPoint(o.TransformPoint(new Vector3(size.X / 2, size.Y / 2, 0)));
            return new Target(name, MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
        var panel = RendererRect("SidePanel");
        var frame = RendererRect("PaintBackground");
        Assert.InRange(panel.Y1, frame.Y1 - 0.02f * height, frame.Y1 + 0.02f * height);
        // down to the frame's foot, but for the house banner's strip while adverts are on
        float banner = BannerManager.AdsOn ? HouseBannerButtons.StripHeight / UiKit.ViewHeight * height : 0;
        Assert.InRange(panel.Y0, frame.Y0 - 0.02f * height, frame.Y0 + banner + 0.03f * height);
        Assert.True(frame.H >= 0.85f * height, $"the picture's frame is {frame.H:0} px of {height}");

        var buttons = LandscapeLayoutTests.Buttons(SceneMap.PaintUi.Layer);
        var back = buttons.Single(b => b.Name == "BackButton");
        var tools = buttons.Where(b => b.Name is "BucketButton" or "BrushButton" or "WatterColorButton" or "PatternButton" or "StickerButton" or "EraseButton").ToList();
        // Makes sure that the name filter found all the tools, so the size and row checks below
        // can't pass on a partial list.
        Assert.Equal(6, tools.Count);
        // tools a good deal larger than the command row's buttons, in rows that use the card's height
        Assert.All(tools, t => Assert.True(t.H >= 1.3f * back.H, $"{t.Name} {t.H:0} px against the back button's {back.H:0}"));
        // Counts rows by their lower edges in steps of four pixels, so that tiny differences
        // within a row vanish: 100 and 101 both round to 25. Exactly two rows must remain.
        Assert.Equal(2, tools.Select(t => MathF.Round(t.Y0 / 4)).Distinct().Count());
        foreach (var b in buttons) Assert.True(b.Y0 >= panel.Y0 - 1 && b.Y1 <= panel.Y1 + 1, $"{b.Name} outside the panel");
    }

    [Theory, MemberData(nameof(LandscapeLayoutTests.Windows), MemberType = typeof(LandscapeLayoutTests))]
    public void The_empty_gallery_lies_wide_between_the_bars_with_a_large_easel(int width, int height)
    {
        using var app = new AppHarness(width, height);
        app.ToMainScene();
        app.Wait(1).Tap("MyWorksButton").Wait(1);
        var empty = SceneObject.Find("NothingJetHere")!;
        Assert.True(empty.ActiveInHierarchy, "no empty gallery");
        var cam = LandscapeLayoutTests.CameraShowing(empty);
        // Searches below the empty gallery only, so an object of the same name elsewhere in the
        // scene can't be measured by mistake.
        Target Rect(string name)
        {
            var o = empty.FindChild(name)!;
            var size = o.GetComponent<SpriteRenderer>()!.Size;
            var a = cam.WorldToScreenPoint(o.TransformPoint(new Vector3(-size.X / 2, -size.Y / 2, 0)));
            var b = cam.WorldToScreenPoint(o.TransformPoint(new Vector3(size.X / 2, size.Y / 2, 0)));
            return new Target(name, MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
        var card = Rect("Card");
        var easel = Rect("Easel");
        // The room is the distance between the bars in pixels: both bar edges are measured from
        // the middle, so their sum is the full height of the gap.
        float ppu = height / SceneMap.GridViewHeight, room = (ScreenChrome.TopBarBottom + ScreenChrome.TabBarTop) * ppu;
        float top = height / 2f + ScreenChrome.TopBarBottom * ppu, bottom = height / 2f - ScreenChrome.TabBarTop * ppu;
        Assert.True(card.Y1 <= top && card.Y0 >= bottom, $"the card {card.Y0:0}..{card.Y1:0} leaves the room {bottom:0}..{top:0}");
        Assert.True(card.X1 - card.X0 >= 1.4f * card.H, $"the card is {card.X1 - card.X0:0}x{card.H:0} px");
        Assert.True(easel.H >= 0.55f * room, $"the easel is {easel.H:0} px of the {room:0} between the bars");
        // the button beside the easel, inside the card
        var button = LandscapeLayoutTests.Buttons(SceneMap.MyWorks.Layer).Single(b => b.Name == "ColorButton");
        // Either side will do; the button only has to clear the easel horizontally.
        Assert.True(button.X0 >= easel.X1 || button.X1 <= easel.X0, "the button lies over the easel");
        Assert.True(button.X0 >= card.X0 && button.X1 <= card.X1 && button.Y0 >= card.Y0 && button.Y1 <= card.Y1, "the button leaves the card");
    }

    /// <summary>
    /// A smaller box for sprite measurements within this class. It hides nothing of the landscape
    /// Target, which stays reachable by its full name.
    /// </summary>
    public readonly record struct Target(string Name, float X0, float Y0, float X1, float Y1)
    {
        public float H => Y1 - Y0;
    }
}
