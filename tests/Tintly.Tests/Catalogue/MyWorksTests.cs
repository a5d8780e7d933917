/*
 * Checks the My Works screen: which boxes it shows and in what order, which presses reopen a work,
 * and how the empty state is laid out. Tests that need works pass AppHarness a folder made by
 * WithWorks, and all of them reach the screen through Open. Where reopening matters, paintControl
 * is replaced by an OpenedFrom before the press, so an opened work leaves its source in a list.
 * The layout test turns scene objects into window rectangles with Box and compares them with
 * Overlap.
 */
using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.Shell;

namespace Tintly.Tests.Catalogue;

public class MyWorksTests
{
    /// <summary>
    /// Makes a data folder of its own for each call and fills it with one plain 64 × 64 picture per
    /// number. The green channel is ten times the number, so work 7 can be told by its colour (40,
    /// 70, 200); numbers must stay at 25 or below for that to fit a byte.
    /// </summary>
    static string WithWorks(params int[] pictures)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "MyWorks"));
        foreach (var n in pictures)
            File.WriteAllBytes(Path.Combine(dir, "MyWorks", "Photo" + n + ".png"), new Image(64, 64, new Color32(40, (byte)(n * 10), 200), false).EncodeToPNG());
        return dir;
    }

    /// <summary>
    /// Needs the app to stand on the library, whose camera the tap uses. Asserting screen 1 here
    /// makes a failed change of screen show up before the caller looks for boxes.
    /// </summary>
    static MyWorksScreen Open(AppHarness app)
    {
        app.Tap("MyWorksButton", app.Library!.HudCamera!);
        app.Seconds(0.3f);
        Assert.Equal(1, app.ActiveScreen);
        return SceneObject.Find("MyWorksScreen")!.GetComponent<MyWorksScreen>()!;
    }

    /// <summary>
    /// The works are handed over as 7, 2, 15 and expected as 2, 7, 15, which is the order of the
    /// numbers; sorted as text, 15 would come first. The positions show two columns: 2 at the left,
    /// 7 at the right on the same height, 15 at the left below them.
    /// </summary>
    [Fact]
    public void Works_of_7_2_and_15_show_as_2_and_7_then_15_and_the_other_boxes_go()
    {
        using var app = AppHarness.AtMainScene(dataDir: WithWorks(7, 2, 15));
        var mw = Open(app);
        // Destroyed boxes can still be among the children, so they are filtered out before
        // counting.
        var boxes = mw.sliderHolder!.Children.Where(b => !b.IsDestroyed).ToList();
        Assert.Equal(["PaintsBoxes2", "PaintsBoxes7", "PaintsBoxes15"], boxes.Select(b => b.Name));
        Assert.True(boxes[0].LocalPosition.X < 0 && boxes[1].LocalPosition.X > 0 && boxes[2].LocalPosition.X < 0);
        Assert.Equal(boxes[0].LocalPosition.Y, boxes[1].LocalPosition.Y, 4);
        Assert.True(boxes[2].LocalPosition.Y < boxes[0].LocalPosition.Y);
        Assert.False(mw.nothingJetHere!.ActiveSelf);
        Assert.Contains("granica 25 finish: 3", app.LogLines);
        var shown = boxes[1].GetComponent<SetUpBoxField>()!.plane!.GetComponent<SpriteRenderer>()!.Material!.MainImage!;
        // The pictures are of one colour, so a single pixel tells whose work the middle box shows:
        // 7 × 10 gives the green of 70.
        Assert.Equal(new Color32(40, 70, 200), shown.Pixels[0]);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(0.3, true)]
    [InlineData(0.8, true)]
    [InlineData(1.2, false)]
    public void A_slow_press_up_to_a_second_still_reopens_a_work(double hold, bool opens)
    {
        using var app = AppHarness.AtMainScene(dataDir: WithWorks(7));
        var mw = Open(app);
        var opened = new List<string>();
        app.Screens.paintControl = new OpenedFrom(opened);
        // textureNum is static, so it is cleared first. A 7 afterwards can then come from this
        // press alone, and a 0 after the 1.2 s hold shows that nothing was chosen.
        ScreensControl.textureNum = 0;
        app.Hold("PaintsBoxes7", (float)hold, mw.HudCamera!).Frames(2);
        Assert.Equal(opens ? 7 : 0, ScreensControl.textureNum);
        Assert.Equal(opens ? ["myworks"] : Array.Empty<string>(), opened);
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(0.8)]
    public void A_slow_press_on_the_library_tab_goes_back_to_the_library(double hold)
    {
        using var app = AppHarness.AtMainScene(dataDir: WithWorks(7));
        var mw = Open(app);
        app.Hold("LibraryButton", (float)hold, mw.HudCamera!).Frames(2);
        app.Frames(2);
        Assert.Equal(0, app.ActiveScreen);
    }

    [Fact]
    public void A_slide_over_a_work_scrolls_and_does_not_reopen_it()
    {
        using var app = AppHarness.AtMainScene(dataDir: WithWorks(7));
        var mw = Open(app);
        var opened = new List<string>();
        app.Screens.paintControl = new OpenedFrom(opened);
        var p = AppHarness.PointOf("PaintsBoxes7", mw.HudCamera!);
        // The finger goes down on the work, moves 14 up and is lifted there. The frames between
        // the steps let the app see press, movement and release one after another, as in a real
        // slide.
        app.Run(s => s.Down(p).Frames(1).Move(p.X, p.Y + 14).Frames(1).Up(p.X, p.Y + 14).Frames(2));
        Assert.DoesNotContain("myworks", opened);
    }

    [Fact]
    public void A_tap_on_a_dialog_over_my_works_does_not_reopen_the_work_under_it()
    {
        using var app = AppHarness.AtMainScene(dataDir: WithWorks(7));
        var mw = Open(app);
        var opened = new List<string>();
        app.Screens.paintControl = new OpenedFrom(opened);
        // The point is taken while the work is still uncovered. Tapping that bare point later,
        // instead of a named object, leaves it to the app to decide whether the dialog or the work
        // gets the tap.
        var under = AppHarness.PointOf("PaintsBoxes7", mw.HudCamera!);
        app.Dialogs.EnableDialog(1);
        app.Frames(2);
        app.TapAt(under).Frames(2);
        Assert.Empty(opened);
        Assert.Equal(1, app.ActiveScreen);
    }

    [Theory]
    [InlineData("Engleski")]
    [InlineData("Arapski")]
    public void With_no_work_only_the_empty_state_shows_and_its_button_leads_to_the_library(string language)
    {
        using var app = AppHarness.AtMainScene(beforeFirstFrame: () => Prefs.SetString(StoredKeys.ChosenLanguage, language));
        var mw = Open(app);
        Assert.True(mw.nothingJetHere!.ActiveSelf);
        // its play triangle is a media sign, not a way back: it points right in every language
        Assert.True(Tintly.Tests.Shell.Shown.Unmirrored(mw.nothingJetHere.FindChild("ColorButton")!.FindChild("Icon")!.GetComponent<SpriteRenderer>()!));
        Assert.DoesNotContain(mw.sliderHolder!.Children, b => !b.IsDestroyed);
        app.Tap("ColorButton", mw.HudCamera!);
        Assert.Equal(0, app.ActiveScreen);
    }

    /// <summary>A part's box in window pixels as <paramref name="cam"/> shows it: a sprite's picture, a text's lines.</summary>
    static (float X0, float Y0, float X1, float Y1) Box(SceneObject o, Camera cam)
    {
        System.Numerics.Vector3 a, b;
        if (o.GetComponent<TextRenderer>() is { } t)
        {
            // A text's box need not be centred on its origin, so both of its corners are taken as
            // they are. A sprite's box is built as half its size to each side of the origin.
            var (min, max) = t.LocalBox;
            (a, b) = (new(min, 0), new(max, 0));
        }
        else
        {
            var s = o.GetComponent<SpriteRenderer>()!.Size;
            (a, b) = (new(-s.X / 2, -s.Y / 2, 0), new(s.X / 2, s.Y / 2, 0));
        }
        var p = cam.WorldToScreenPoint(o.TransformPoint(a));
        var q = cam.WorldToScreenPoint(o.TransformPoint(b));
        // The corners are sorted after projection, because a mirrored object can swap left and
        // right.
        return (MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y), MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y));
    }

    /// <summary>
    /// Two boxes overlap when they share more than one pixel both across and up. Boxes from 0 to
    /// 100 and from 99.5 to 200 share half a pixel, which counts as merely touching.
    /// </summary>
    static bool Overlap((float X0, float Y0, float X1, float Y1) r, (float X0, float Y0, float X1, float Y1) s) =>
        MathF.Min(r.X1, s.X1) - MathF.Max(r.X0, s.X0) > 1 && MathF.Min(r.Y1, s.Y1) - MathF.Max(r.Y0, s.Y0) > 1;

    [Theory]
    [InlineData(540, 960, "Engleski")]
    [InlineData(540, 960, "Nemacki")]
    [InlineData(540, 960, "Arapski")]
    [InlineData(480, 854, "Nemacki")]
    [InlineData(1536, 2048, "Engleski")]
    [InlineData(1280, 720, "Nemacki")]
    [InlineData(1280, 720, "Arapski")]
    public void The_add_my_picture_button_and_its_name_keep_clear_of_the_empty_card_and_the_tab_bar(int width, int height, string language)
    {
        using var app = AppHarness.AtMainScene(width, height, language: language);
        var mw = Open(app);
        var cam = mw.HudCamera!;
        var add = SceneObject.Find(MyWorksScreen.AddPictureButton)!;
        var tile = Box(add.FindChild("Icon")!, cam);
        var label = add.FindChild("Label")!.SelfAndDescendants().Select(o => o.GetComponent<TextRenderer>()).First(t => t != null)!;
        // Checked before measuring, so that the box below is known to be that of the translated
        // name, whose width differs by language.
        Assert.Equal(Tintly.Localization.TextDocument.Shown(language, Tintly.Localization.TextNumbers.AddMyPicture), label.Text);
        var name = Box(label.SceneObject, cam);
        var card = Box(mw.nothingJetHere!.FindChild("Card")!, cam);
        var tabLine = Box(SceneObject.Find("MyWorksScreen")!.FindChild("TabLine")!, cam);

        // A hidden card would make the comparisons with it below meaningless.
        Assert.True(mw.nothingJetHere.ActiveSelf);
        // the name hangs under the tile, inside the window, above the tab bar's line
        Assert.True(name.Y1 <= tile.Y0 + 1 && name.Y0 >= tabLine.Y1 - 1, $"name {name} between tile {tile} and line {tabLine}");
        Assert.True(name.X0 >= 0 && name.X1 <= width && tile.X0 >= 0 && tile.X1 <= width, $"name {name} or tile {tile} cut off");
        Assert.False(Overlap(tile, card), $"tile {tile} over the card {card}");
        Assert.False(Overlap(name, card), $"name {name} over the card {card}");
        // on the side the hand reaches: the right in English and German, the left in Arabic
        Assert.Equal(language == "Arapski", (tile.X0 + tile.X1) / 2 < width / 2f);
    }
}
