using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.Shell;

namespace Tintly.Tests.Catalogue;

public class MyWorksTests
{
    static string WithWorks(params int[] pictures)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "MyWorks"));
        foreach (var n in pictures)
            File.WriteAllBytes(Path.Combine(dir, "MyWorks", "Photo" + n + ".png"), new Image(64, 64, new Color32(40, (byte)(n * 10), 200), false).EncodeToPNG());
        return dir;
    }

    static MyWorksScreen Open(AppHarness app)
    {
        app.Tap("MyWorksButton", app.Library!.HudCamera!);
        app.Seconds(0.3f);
        Assert.Equal(1, app.ActiveScreen);
        return SceneObject.Find("MyWorksScreen")!.GetComponent<MyWorksScreen>()!;
    }

    [Fact]
    public void Works_of_7_2_and_15_show_as_2_and_7_then_15_and_the_other_boxes_go()
    {
        using var app = AppHarness.AtMainScene(dataDir: WithWorks(7, 2, 15));
        var mw = Open(app);
        var boxes = mw.sliderHolder!.Children.Where(b => !b.IsDestroyed).ToList();
        Assert.Equal(["PaintsBoxes2", "PaintsBoxes7", "PaintsBoxes15"], boxes.Select(b => b.Name));
        Assert.True(boxes[0].LocalPosition.X < 0 && boxes[1].LocalPosition.X > 0 && boxes[2].LocalPosition.X < 0);
        Assert.Equal(boxes[0].LocalPosition.Y, boxes[1].LocalPosition.Y, 4);
        Assert.True(boxes[2].LocalPosition.Y < boxes[0].LocalPosition.Y);
        Assert.False(mw.nothingJetHere!.ActiveSelf);
        Assert.Contains("granica 25 finish: 3", app.LogLines);
        var shown = boxes[1].GetComponent<SetUpBoxField>()!.plane!.GetComponent<SpriteRenderer>()!.Material!.MainImage!;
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
}
