/*
 * Tests the library screen inside a headless app: where pictures, other apps' tiles, advert rows
 * and round buttons stand, and what taps and scrolling do. Most of the setup goes through the
 * beforeFirstFrame hook, because preferences and the advert client must be in place before the
 * screen reads them. The tests then read positions from boxElement, or send input and look at the
 * log, opened addresses and recorded calls. NativeAds.Client is static and outlives an app, so the
 * tests that set it clear it in a finally block. The order-record test needs no app.
 */
using System.Numerics;
using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.NativeSide;
using Tintly.Platform;
using Tintly.Shell;

namespace Tintly.Tests.Catalogue;

public class LibraryTests
{
    /// <summary>
    /// Single throws when a name is missing or used twice, so each lookup also proves that the box
    /// exists exactly once.
    /// </summary>
    static Vector3 Slot(LibraryScreen lib, string name) => lib.boxElement.Single(b => b.Name == name).LocalPosition;

    [Fact]
    public void Built_in_order_fills_rows_2_3_then_1_0_and_other_apps_come_after_every_picture()
    {
        using var app = AppHarness.AtMainScene();
        var lib = app.Library!;
        // Boxes are named after their picture, not their place: the built-in order starts 2, 3, 1,
        // 0, so box 2 stands first and box 0 fourth.
        var (p2, p3, p1, p0) = (Slot(lib, "PaintsBoxes2"), Slot(lib, "PaintsBoxes3"), Slot(lib, "PaintsBoxes1"), Slot(lib, "PaintsBoxes0"));
        Assert.True(p2.X < 0 && p3.X > 0 && p1.X < 0 && p0.X > 0);
        Assert.Equal(p2.Y, p3.Y, 4);
        Assert.Equal(p1.Y, p0.Y, 4);
        Assert.Equal(-2.56f, p2.Y, 4);
        Assert.Equal(LibraryScreen.RowHeight(540f / 960f), p2.Y - p1.Y, 4);
        // Box 4 comes fifth, which starts the third row and so puts it back in the left column
        // under box 2.
        Assert.Equal(p2.X, Slot(lib, "PaintsBoxes4").X, 4);
        float lowestPicture = Enumerable.Range(0, 20).Min(i => Slot(lib, "PaintsBoxes" + i).Y);
        // The margin of 0.01 makes this strictly lower, so a tile sharing the last picture's row
        // would fail.
        Assert.All(Enumerable.Range(0, 9), k => Assert.True(Slot(lib, "PaintsBoxesCross" + k).Y < lowestPicture - 0.01f));
        // the extra buttons sit one row under the last box
        Assert.Equal(Slot(lib, "PaintsBoxesCross8").Y - LibraryScreen.RowHeight(540f / 960f), lib.MoreGamesButton!.LocalPosition.Y, 4);
    }

    [Fact]
    public void The_add_my_picture_box_takes_the_slot_after_the_last_picture_and_moves_on_with_an_own_page()
    {
        using var app = AppHarness.AtMainScene();
        var lib = app.Library!;
        var card = lib.addPictureCard!;
        Assert.True(card.ActiveInHierarchy);
        // 20 pictures: the box opens the next row, the first other app beside it, the rest after
        float lowestPicture = Enumerable.Range(0, 20).Min(i => Slot(lib, "PaintsBoxes" + i).Y);
        // Twenty pictures in two columns fill ten rows exactly, so the box opens the eleventh, and
        // the first tile mirrors it across the centre line at the same height.
        Assert.Equal(lowestPicture - LibraryScreen.RowHeight(540f / 960f), card.LocalPosition.Y, 4);
        Assert.Equal(card.LocalPosition.Y, Slot(lib, "PaintsBoxesCross0").Y, 4);
        Assert.Equal(-card.LocalPosition.X, Slot(lib, "PaintsBoxesCross0").X, 4);

        // a page of the family's own takes that slot; the box stands beside it
        Tintly.Painting.OwnPages.Add(Tintly.Painting.PageMaker.Make(Image.Decode(Tintly.Tests.Painting.OwnPictures.LineDrawing())));
        // Loads the scene again so the library is built with the new page. The screen and the card
        // are then fetched anew, as the earlier references belong to the scene before.
        SceneManager.LoadSceneNow(Tintly.Scenes.MainScene.Name);
        app.Seconds(1);
        lib = app.Library!;
        card = lib.addPictureCard!;
        // The built-in pictures are 0 to 19, so the first own page is number 20. It and the add
        // box now fill the eleventh row, which pushes the first tile down to the twelfth.
        var own = Slot(lib, "PaintsBoxes20");
        Assert.Equal(own.Y, card.LocalPosition.Y, 4);
        Assert.Equal(-own.X, card.LocalPosition.X, 4);
        Assert.True(Slot(lib, "PaintsBoxesCross0").Y < own.Y - 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_adverts_off_the_grid_shows_no_tile_for_another_app(bool ads)
    {
        // Boots by hand because the advert switch has to reach both the native side's settings and
        // the app's options. The outer try disposes the harness even when booting fails.
        var app = new AppHarness(boot: false);
        try
        {
            var side = new DesktopNativeSide("Engleski", Path.Combine(app.DataDir, "logs"), new NativeSettings { Ads = ads });
            TintlyApp.Boot(app.Engine, new AppOptions { DataDir = app.DataDir, Headless = true, Ads = ads }, side);
            app.ToMainScene().Seconds(0.5f);
            var lib = app.Library!;
            var tiles = lib.boxElement.Where(b => b.Name.StartsWith("PaintsBoxesCross", StringComparison.Ordinal)).ToList();
            Assert.Equal(9, tiles.Count);
            // The nine tiles are still in boxElement with adverts off; they are only inactive.
            // Code that counts or indexes the list sees the same 29 boxes either way.
            Assert.All(tiles, t => Assert.Equal(ads, t.ActiveInHierarchy));
            Assert.All(lib.boxElement.Where(b => !tiles.Contains(b)), b => Assert.True(b.ActiveInHierarchy));
            // the round buttons follow the last box shown, the add-my-picture box after the pictures among them
            float lowest = lib.boxElement.Where(b => b.ActiveSelf).Append(lib.addPictureCard!).Min(b => b.LocalPosition.Y);
            // With adverts on, 20 pictures, the add box and 9 tiles make 15 rows and the buttons
            // stand in the 16th. With them off the add box is alone in row 11 and the buttons move
            // up to row 12.
            Assert.Equal(lowest - LibraryScreen.RowHeight(540f / 960f), lib.MoreGamesButton!.LocalPosition.Y, 4);
        }
        finally { app.Dispose(); }
    }

    [Fact]
    public void A_finished_picture_shows_its_star_and_the_others_do_not()
    {
        // The flag is stored for picture 5 only; picture 4 and a tile of another app serve as the
        // comparison.
        using var app = AppHarness.AtMainScene(beforeFirstFrame: () => Prefs.SetString(StoredKeys.CheckFinish(5), StoredKeys.FlagMarker));
        var lib = app.Library!;
        SceneObject Star(string box) => lib.boxElement.Single(b => b.Name == box).GetComponent<SetUpBoxField>()!.finishedStar!;
        Assert.True(Star("PaintsBoxes5").ActiveSelf);
        Assert.False(Star("PaintsBoxes4").ActiveSelf);
        Assert.False(Star("PaintsBoxesCross0").ActiveSelf);
    }

    /// <summary>
    /// An advert client that has its advert ready from the start, accepts any registration and
    /// notes the position name each opening was asked for.
    /// </summary>
    sealed class ReadyAdvert : INativeAdClient
    {
        public readonly List<string> Opened = new();
        public bool hasNativeAdLoaded => true;
        public string adtitle => "Paint more";
        public string adDescription => "A friendly advert";
        public string adCalltoAction => "Open";
        public bool RegisterAdMobButton(SceneObject a, SceneObject b, SceneObject c, SceneObject d, SceneObject e, SceneObject f) => true;
        public void OtvoriNativeAd(string position) => Opened.Add(position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ready_native_advert_takes_a_row_after_the_first_and_lengthens_the_scroll(bool ready)
    {
        var advert = new ReadyAdvert();
        try
        {
            using var app = AppHarness.AtMainScene(beforeFirstFrame: () => NativeAds.Client = ready ? advert : null);
            // the library sizes its scroll a moment after it opens
            app.Seconds(0.5f);
            var lib = app.Library!;
            float a = 540f / 960f, h = LibraryScreen.RowHeight(a);
            Assert.Equal(-2.56f, Slot(lib, "PaintsBoxes3").Y, 4);
            // Boxes after the first row move down by one whole row height: picture 1 goes from one
            // row below the top to two, and picture 19, in the last of ten rows, from nine to ten.
            Assert.Equal(-2.56f - h * (ready ? 2 : 1), Slot(lib, "PaintsBoxes1").Y, 4);
            Assert.Equal(-2.56f - h * (ready ? 10 : 9), Slot(lib, "PaintsBoxes19").Y, 4);
            var row = lib.nativeAdBox[0];
            Assert.Equal(ready, row.ActiveSelf);
            // the boxes and the add-my-picture box after the pictures
            int count = 29 + 1 + 5 + (ready ? lib.nativeAdBox.Count : 0);
            // The size is compared as text, so the float sum here must round just as the library's
            // does. At 540 by 960 one unit comes to about 118, and without adverts the 35 units
            // make about 4130.
            Assert.Contains("SliderSize Count: 29 : " + (101.333336f * a + 61f) * count, app.LogLines);
            if (!ready) return;
            Assert.Equal(-2.56f - h, row.LocalPosition.Y, 4);
            Assert.Equal("Paint more", row.GetComponent<SetUpBoxField>()!.NativeAdTitleText!.Text);
            // The tap has to travel from the button to the client, carrying the position name of
            // this first advert row.
            app.Tap("ctaButton", lib.HudCamera!);
            Assert.Equal(["poz1"], advert.Opened);
        }
        finally { NativeAds.Client = null; }
    }

    [Theory]
    [InlineData("Engleski", 1)]
    [InlineData("Arapski", -1)]
    public void The_advert_row_reads_from_the_languages_side_its_button_centred_under_its_texts(string language, int reading)
    {
        try
        {
            // The language is stored before the first frame because the row's layout is checked as
            // it was first built, with no switch while running.
            using var app = AppHarness.AtMainScene(beforeFirstFrame: () =>
            {
                NativeAds.Client = new ReadyAdvert();
                Prefs.SetString(StoredKeys.ChosenLanguage, language);
            });
            var row = app.Library!.nativeAdBox[0];
            var f = row.GetComponent<SetUpBoxField>()!;
            // Measures a part against the row, so only its side counts. The checks compare signs,
            // and a part standing exactly in the centre gives 0 and fails.
            float X(string part) => Tintly.Tests.Shell.Shown.X(row.FindChild(part)!, row);
            // the icon first, the texts after it; the advert marker over the icon's side, away from the texts
            Assert.Equal(-reading, MathF.Sign(X("iconPoz1")));
            Assert.Equal(reading, MathF.Sign(X("TitleTextButton")));
            Assert.Equal(-reading, MathF.Sign(X("AdChoices")));
            Assert.Equal(X("TitleTextButton"), X("DescriptionTextButton"), 4);
            // the button and its arrow, taken together, stand in the middle of the texts' column
            float pill = f.callToActionButton!.GetComponent<SpriteRenderer>()!.Size.X, arrow = f.callToActionIcon!.GetComponent<SpriteRenderer>()!.Size.X;
            // Takes the outer edges of button and arrow as one shape. With a button 2 wide at 0
            // and an arrow 1 wide at 1.5, the edges are -1 and 2 and the middle is 0.5, not the
            // button's own centre.
            float left = MathF.Min(X("ctaButton") - pill / 2, X("CtaIcon") - arrow / 2), right = MathF.Max(X("ctaButton") + pill / 2, X("CtaIcon") + arrow / 2);
            Assert.Equal(X("TitleTextButton"), (left + right) / 2, 3);
            Assert.Equal(reading, MathF.Sign(X("CtaIcon") - X("ctaButton")));
            Assert.Equal(X("ctaButton"), X("CtaText2"), 4);
            // The arrow must point in the reading direction as well as stand on that side. Same
            // compares references, so this relies on LoadImage returning one shared object per
            // name.
            Assert.Same(Assets.LoadImage(reading > 0 ? "UI/Icons/next" : "UI/Icons/back"), f.callToActionIcon.GetComponent<SpriteRenderer>()!.Sprite);
        }
        finally { NativeAds.Client = null; }
    }

    [Theory]
    [InlineData("Engleski", -1)]
    [InlineData("Arapski", 1)]
    public void A_cross_promotion_box_has_its_label_centred_and_its_advert_marker_in_a_corner_clear_of_it(string language, int markerSide)
    {
        using var app = AppHarness.AtMainScene(beforeFirstFrame: () => Prefs.SetString(StoredKeys.ChosenLanguage, language));
        var box = app.Library!.boxElement.Single(b => b.Name == "PaintsBoxesCross0");
        var label = box.FindChild("Label")!;
        var marker = box.FindChild("AdMarker")!;
        Assert.True(label.ActiveSelf && marker.ActiveSelf);
        Assert.Equal(0, Tintly.Tests.Shell.Shown.X(label, box), 4);
        Assert.Equal(markerSide, MathF.Sign(Tintly.Tests.Shell.Shown.X(marker, box)));
        // the pill and the marker, as boxes on the card, neither touching nor overlapping
        var pill = label.FindChild("Pill")!.GetComponent<SpriteRenderer>()!.Size;
        var mark = marker.GetComponent<SpriteRenderer>()!.Size;
        // The distance between the centres less half of both widths is the free gap, negative on
        // overlap. Centres 1.0 apart with widths 1.2 and 0.4 leave 0.2. A gap along one axis is
        // enough to keep the two apart.
        float dx = MathF.Abs(marker.LocalPosition.X - label.LocalPosition.X) - (pill.X + mark.X) / 2;
        float dy = MathF.Abs(marker.LocalPosition.Y - label.LocalPosition.Y) - (pill.Y + mark.Y) / 2;
        Assert.True(dx > 0.08f || dy > 0.08f, $"{dx} {dy}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1536, 2048)]
    public void In_a_wide_window_the_advert_row_keeps_the_grids_gap_to_the_rows_on_either_side_and_is_no_taller_than_a_box(int w, int h)
    {
        try
        {
            using var app = AppHarness.AtMainScene(w, h, beforeFirstFrame: () => NativeAds.Client = new ReadyAdvert());
            var lib = app.Library!;
            var g = LibraryScreen.Wide;
            var row = lib.nativeAdBox[0];
            Assert.True(row.ActiveSelf);
            // Height of the row with the given index, counted from the top. Distinct merges the
            // boxes of a row only because they share exactly the same Y.
            float Top(int slot) => lib.boxElement.Select(b => b.LocalPosition.Y).Distinct().OrderByDescending(y => y).ElementAt(slot);
            float card = 2 * 200f / 228f * row.LocalScale.Y;
            int before = g.AdAfterRows;
            // Measures from the lower edge of the last row above the advert to the advert's upper
            // edge. With two rows before it, Top(1) is that row and Top(2) the first one below.
            float above = Top(before - 1) - g.Side / 2 - (row.LocalPosition.Y + card / 2);
            float below = row.LocalPosition.Y - card / 2 - (Top(before) + g.Side / 2);
            // The grid's ordinary gap, taken between two rows under the advert where nothing
            // stands in between.
            float between = Top(before) - Top(before + 1) - g.Side;
            Assert.Equal(between, above, 3);
            Assert.Equal(between, below, 3);
            Assert.True(card <= g.Side + 1e-4f, $"advert {card} over a box's {g.Side}");
            // The rows above the advert must already hold the pictures promised for the first
            // screen, so the advert cannot push any of them out.
            Assert.True(before * g.Columns >= LibraryScreen.WideGrid.FirstScreenPictures);
        }
        finally { NativeAds.Client = null; }
    }

    /// <summary>Pictures wholly between the bars with the grid at its top.</summary>
    static int FirstScreenPictures(LibraryScreen lib)
    {
        // Subtracting the screen's own position puts the boxes in the same coordinates as the
        // bars' edges, wherever the library stands in the scene.
        float origin = lib.SceneObject.Position.Y;
        return lib.boxElement.Count(b =>
        {
            if (!b.ActiveSelf || !b.Name.StartsWith("PaintsBoxes", StringComparison.Ordinal) || b.Name.Contains("Cross")) return false;
            float y = b.Position.Y - origin, half = SetUpBoxField.BoxSize * b.LocalScale.Y / 2;
            // Both edges of the box must lie between the bars, so a picture partly covered by
            // either one is not counted. The 0.01 allows for rounding.
            return y + half <= ScreenChrome.TopBarBottom + 0.01f && y - half >= -ScreenChrome.TabBarTop - 0.01f;
        });
    }

    [Theory]
    [InlineData(1536, 2048, 3, false)]  // 3:4
    [InlineData(1536, 2048, 3, true)]
    [InlineData(1920, 1080, 5, false)]  // 16:9
    [InlineData(1920, 1080, 5, true)]
    [InlineData(1366, 768, 5, true)]
    [InlineData(1280, 720, 5, true)]
    [InlineData(1024, 768, 3, true)]   // 4:3
    public void The_columns_follow_the_width_and_the_first_screen_shows_six_pictures(int w, int h, int minColumns, bool advert)
    {
        try
        {
            using var app = AppHarness.AtMainScene(w, h, beforeFirstFrame: () => NativeAds.Client = advert ? new ReadyAdvert() : null);
            app.Seconds(0.5f);
            var lib = app.Library!;
            Assert.Equal(advert, lib.nativeAdBox[0].ActiveSelf);
            // Boxes at the same height form a row and the fullest row gives the column count; the
            // last row may be short. Rounding to two places keeps tiny float differences from
            // splitting a row.
            int columns = lib.boxElement.Where(b => b.Name.StartsWith("PaintsBoxes", StringComparison.Ordinal)).GroupBy(b => MathF.Round(b.LocalPosition.Y, 2)).Max(r => r.Count());
            Assert.True(columns >= minColumns, $"{columns} columns");
            Assert.Equal(LibraryScreen.Wide.Columns, columns);
            int shown = FirstScreenPictures(lib);
            Assert.True(shown >= 6, $"{shown} pictures on the first screen");
        }
        finally { NativeAds.Client = null; }
    }

    [Theory]
    [InlineData(false, false, "RateButton FaceButton MoreGamesButton")]
    [InlineData(true, false, "FaceButton MoreGamesButton")]
    [InlineData(false, true, "RateButton MoreGamesButton")]
    [InlineData(true, true, "MoreGamesButton")]
    public void The_extra_buttons_leave_out_what_was_done_and_share_the_row(bool rated, bool liked, string shown)
    {
        using var app = AppHarness.AtMainScene(beforeFirstFrame: () =>
        {
            if (rated) StoredKeys.SetFlag(StoredKeys.Rated);
            if (liked) StoredKeys.SetFlag(StoredKeys.FaceLikeGeneral);
        });
        var lib = app.Library!;
        // The left edge of the view in the library's units, a negative number; the width is
        // therefore twice its absolute value.
        float c = LibraryScreen.LeftEdge(lib.HudCamera!);
        var extra = new[] { lib.rateButton!, lib.FaceButton!, lib.MoreGamesButton! };
        Assert.Equal(shown, string.Join(" ", extra.Where(b => b.ActiveSelf).Select(b => b.Name)));
        var xs = extra.Where(b => b.ActiveSelf).Select(b => b.LocalPosition.X).ToArray();
        // Each button takes 1.47 and the free width is shared equally between the gaps and both
        // margins. With an edge at -2.7 the width is 5.4: three buttons leave 0.99, four gaps of
        // 0.2475, so the first centre is -1.7175. Two buttons leave three gaps of 0.82 and start
        // at -1.145.
        float[] expected = xs.Length switch
        {
            3 => [c + (MathF.Abs(2 * c) - 4.41f) * 0.25f + 0.735f, 0, -(c + (MathF.Abs(2 * c) - 4.41f) * 0.25f + 0.735f)],
            2 => [c + (MathF.Abs(2 * c) - 2.94f) / 3f + 0.735f, -(c + (MathF.Abs(2 * c) - 2.94f) / 3f + 0.735f)],
            _ => [0],
        };
        Assert.Equal(expected, xs, (p, q) => MathF.Abs(p - q) < 1e-4f);
        // With the flag stored beforehand the rate button was hidden from the start, so there is
        // nothing left to click.
        if (rated) return;
        // rating hides the rate button at the next placement, after the app comes back
        app.GatePassed();
        lib.ClickOn("RateButton");
        Assert.True(lib.rateButton!.ActiveSelf);
        // Stands for the player coming back to the app. Only this triggers the new placement,
        // which follows after a short delay, hence the wait.
        lib.OnApplicationPause(false);
        app.Seconds(0.6f);
        Assert.False(lib.rateButton.ActiveSelf);
    }

    [Fact]
    public void Scroll_starts_at_the_top_and_comes_back_where_it_was_after_a_reload()
    {
        using var app = AppHarness.AtMainScene();
        // the library sizes its scroll a moment after it opens
        app.Seconds(0.5f);
        Assert.Equal(1f, app.Library!.rectScroll!.NormalizedPosition, 3);
        // Dragging up by 400 pixels moves the list towards its end. The wait lets any remaining
        // movement die down, or the remembered position would differ from the one read here.
        app.Drag(270, 700, 270, 300, 0.3f).Wait(2);
        float before = app.Library.rectScroll.NormalizedPosition;
        // The position must be clear of both ends; at the very top a reload that forgot the scroll
        // would pass as well.
        Assert.InRange(before, 0.05f, 0.95f);
        SceneManager.LoadScene(SceneManager.ActiveSceneName);
        app.Seconds(0.5f);
        Assert.Equal(before, app.Library!.rectScroll!.NormalizedPosition, 3);
        Assert.Contains(app.LogLines, l => l.StartsWith("<color=white>zapamti scrol: "));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_tap_on_a_box_opens_its_picture_unless_one_is_already_opening(bool opening, bool opens)
    {
        using var app = AppHarness.AtMainScene();
        var opened = new List<string>();
        app.Screens.paintControl = new OpenedFrom(opened);
        // A value that no tap in this test would set: finding 11 afterwards proves that the
        // blocked tap left the choice alone, while an opened box 1 changes it to 1.
        ScreensControl.textureNum = 11;
        app.Library!.loadImage = opening;
        app.Tap("PaintsBoxes1", app.Library.HudCamera!);
        Assert.Equal(opens ? 1 : 11, ScreensControl.textureNum);
        Assert.Equal(opens ? ["library"] : Array.Empty<string>(), opened);
        Assert.Equal(opens, app.LogLines.Contains("Library Otvara sliku: 1"));
    }

    [Fact]
    public void A_slide_over_a_box_is_not_a_tap()
    {
        using var app = AppHarness.AtMainScene();
        var p = AppHarness.PointOf("PaintsBoxes3", app.Library!.HudCamera!);
        // Pointer down, a 14 pixel move and release each fall in separate frames, so the screen
        // sees the movement before the pointer is lifted over the same box.
        app.Run(s => s.Down(p).Frames(1).Move(p.X, p.Y + 14).Frames(1).Up(p.X, p.Y + 14).Frames(2));
        Assert.DoesNotContain("Library Otvara sliku: 3", app.LogLines);
    }

    static Image Solid(Color32 c) => new(512, 512, c, hasAlpha: false);

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    public void A_box_shows_the_progress_thumbnail_only_with_both_the_flag_and_the_file(bool flag, bool file, bool packaged)
    {
        // The data folder is filled before the app starts, so the thumbnail is there when the
        // boxes are first built.
        var dir = Path.Combine(Path.GetTempPath(), "tintly-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "ProgressSticker"));
        if (file) File.WriteAllBytes(Path.Combine(dir, "ProgressSticker", "Photo4.png"), Solid(new Color32(250, 10, 10)).EncodeToPNG());
        using var app = AppHarness.AtMainScene(dataDir: dir, beforeFirstFrame: () => { if (flag) Prefs.SetString("progres4", "sss"); });
        var box = app.Library!.boxElement[4].GetComponent<SetUpBoxField>()!;
        var shown = box.plane!.GetComponent<SpriteRenderer>()!.Material!.MainImage!;
        // The packaged picture is recognised by reference, the thumbnail by its colour at column
        // 256 of row 256. The pixels lie row by row, so that is width times 256 plus 256.
        if (packaged) Assert.Same(Assets.LoadImage("LibraryImages/4"), shown);
        else Assert.Equal(new Color32(250, 10, 10), shown.Pixels[shown.Width * 256 + 256]);
    }

    [Fact]
    public void A_cross_promotion_id_listed_twice_takes_the_later_entrys_picture_and_an_unknown_id_none()
    {
        using var app = AppHarness.AtMainScene(beforeFirstFrame: () =>
        {
            // Entries 2 and 6 now share id 6, and entry 6 names picture 7. The lookup goes by id
            // and the later entry wins, so both tiles must show picture 7.
            CrossPromoApps.crossPromoList[2].id = 6;
            CrossPromoApps.crossPromoList[6].imageId = 7;
            CrossPromoApps.crossPromoList[4].id = 40;
        });
        var boxes = app.Library!.boxElement;
        // The tiles follow the 20 pictures in boxElement, so tile k has index 20 + k.
        Image? Shown(int k) => boxes[20 + k].GetComponent<SetUpBoxField>()!.plane!.GetComponent<SpriteRenderer>()!.Material!.MainImage;
        Assert.Same(Assets.LoadImage("CrosPromoImages/7"), Shown(2));
        Assert.Same(Assets.LoadImage("CrosPromoImages/7"), Shown(6));
        Assert.Equal(-1, CrossPromoApps.returnImageId(4));
        Assert.True(boxes[24].FindChild("AdMarker")!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "https://play.google.com/store/apps/details?id=com.tintly.sea", 0)]
    [InlineData(true, null, 1)]
    public void A_cross_promotion_box_starts_an_installed_app_or_opens_its_store_page(bool installed, string? url, int launches)
    {
        var apps = Path.Combine(Path.GetTempPath(), "tintly-apps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(apps, "applications"));
        // Only the desktop entry depends on the case. The program itself is written both times, so
        // the entry alone decides whether the app counts as installed.
        if (installed) File.WriteAllText(Path.Combine(apps, "applications", "com.tintly.sea.desktop"), "[Desktop Entry]\nType=Application\nName=Sea\nExec=tintly-sea --start %U\n");
        var program = Path.Combine(apps, "bin", "tintly-sea");
        Directory.CreateDirectory(Path.GetDirectoryName(program)!);
        File.WriteAllText(program, "#!/bin/sh\n");
        // Octal 755: the owner may read, write and execute, the others read and execute.
        File.SetUnixFileMode(program, (UnixFileMode)0b111_101_101);
        ProgramPath.SearchPathOverride = Path.GetDirectoryName(program);
        var started = new List<string>();
        // Records the command line and reports success instead of starting a process.
        DesktopApps.Starter = psi => { started.Add(psi.FileName + " " + string.Join(" ", psi.ArgumentList)); return true; };
        using var app = AppHarness.AtMainScene(beforeFirstFrame: () => DesktopApps.DataDirsOverride = [apps]);
        var gated = new List<Action>();
        // Catches the steps that wait behind the gate, so the test can show that a tap alone
        // starts nothing and then let them through itself.
        Tintly.NativeSide.ExitGate.Ask = gated.Add;
        app.Tap("PaintsBoxesCross7", app.Library!.HudCamera!);
        Tintly.NativeSide.ExitGate.Ask = null;
        Assert.Empty(started);
        foreach (var step in gated) step();
        Assert.Equal(url == null ? [] : [url], app.OpenedUrls);
        Assert.Equal(launches, started.Count);
        ProgramPath.SearchPathOverride = null;
        // The bare name from Exec has been resolved to its full path on the search path, and the
        // %U placeholder is dropped because no address is passed.
        if (installed) Assert.Equal(program + " --start", started[0]);
        Assert.Contains(app.NativeHost.Calls, c => c.Method == "LogujFlurryDogadjaj" && c.Arguments[0] == "OtvaraExternu: com.tintly.sea");
        var label = app.Library.boxElement[27].GetComponent<SetUpBoxField>()!.labelText!.Text;
        // The two label texts must differ in this language, or the next check could not tell an
        // installed app from one that is not.
        Assert.NotEqual(Texts.Get(null, 48), Texts.Get(null, 80));
        Assert.Equal(Texts.Get(null, installed ? 48 : 80), label);
        Directory.Delete(apps, true);
    }

    [Fact]
    public void Order_records_print_as_compact_json_in_field_order()
    {
        var lines = new List<string>();
        // The log event is static, so the handler is removed in the finally block; left on, it
        // would go on collecting lines from later tests.
        Log.Line += lines.Add;
        try { new ImageOrderClass().SetUpJson(); }
        finally { Log.Line -= lines.Add; }
        var json = lines.Single(l => l.StartsWith("{\"data\":"));
        Assert.StartsWith("{\"data\":[{\"imagePosition\":0,\"imageName\":2,\"newImage\":false,\"otherData\":\"\"},{\"imagePosition\":1,\"imageName\":3,", json);
        Assert.Contains("{\"imagePosition\":3,\"imageName\":0,\"newImage\":false,\"otherData\":\"\"}", json);
        Assert.EndsWith("{\"imagePosition\":19,\"imageName\":19,\"newImage\":false,\"otherData\":\"\"}]}", json);
        // PositionOf is the reverse of the records: picture 0 stands at position 3. An unknown
        // picture gives 0, which is also the valid first position, so callers cannot tell the two
        // apart by the result.
        Assert.Equal(3, ImageOrder.PositionOf(0));
        Assert.Equal(0, ImageOrder.PositionOf(99));
    }
}
