/*
 * Drives the share screen in a running app: the layout of its buttons and badge, what its buttons
 * hand to the native side, when it asks for a rating, and where Next leads. Each test starts at
 * the main scene, and those that need stored values or a set of installed apps put them in place
 * before the first frame. Show then opens the screen, and the checks read positions through its
 * HudCamera or look at recorded calls, dialogs and static screen state.
 */
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Share;
using Tintly.Shell;
using Tintly.Tests.Catalogue;

namespace Tintly.Tests.Share;

public class ShareScreenTests
{
    /// <summary>
    /// Makes a data directory in which each bundle counts as installed: a minimal desktop entry
    /// named after it under "applications". With no bundles the directory is still there, but
    /// empty.
    /// </summary>
    static string AppsDir(params string[] bundles)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-apps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "applications"));
        foreach (var b in bundles)
            File.WriteAllText(Path.Combine(dir, "applications", b + ".desktop"), "[Desktop Entry]\nType=Application\nName=" + b + "\nExec=/bin/true\n");
        return dir;
    }

    /// <summary>
    /// Opens the screen by its index, 4, and lets two frames pass before the component is looked
    /// up. The lookup throws if the screen is not there.
    /// </summary>
    static ShareScreen Show(AppHarness app)
    {
        app.Screens.EnableScreen(4);
        app.Frames(2);
        return SceneObject.Find("ShareScreen")!.GetComponent<ShareScreen>()!;
    }

    [Theory]
    [InlineData(540, 960, new string[0], new[] { "SaveShareButton", "DefaultShareButton", "PrintButton" })]
    [InlineData(540, 960, new[] { "com.instagram.android" }, new[] { "SaveShareButton", "InstagramButton", "DefaultShareButton", "PrintButton" })]
    [InlineData(1920, 1080, new[] { "com.facebook.katana", "com.twitter.android", "com.instagram.android" },
        new[] { "SaveShareButton", "FaceShareButton", "TwitterShareButton", "InstagramButton", "DefaultShareButton", "PrintButton" })]
    public void Share_row_shows_the_installed_apps_in_equal_slots_across_the_screen_or_the_centred_square(int w, int h, string[] installed, string[] shown)
    {
        var apps = AppsDir(installed);
        // Set before the first frame, so the machine's own installed apps do not decide which
        // buttons show.
        using var app = AppHarness.AtMainScene(w, h, beforeFirstFrame: () => DesktopApps.DataDirsOverride = [apps]);
        var share = Show(app);
        Assert.Equal(shown, share.buttonsArray.Select(b => b.Name));
        Assert.Equal(shown.Length, share.numberOfActiveButtons);
        var cam = share.HudCamera!;
        // In a wide window the row spans the centred square: at 1920x1080 that is pixel 420 (960 -
        // 540) to 1500 (960 + 540). In a tall one it spans the full width, less 0.15 world units
        // at each side.
        float left = w > h ? cam.ScreenToWorldPoint(new((w / 2 - h / 2), 0, 0)).X : cam.ScreenToWorldPoint(new(0, 0, 0)).X + 0.15f;
        float right = w > h ? cam.ScreenToWorldPoint(new((h / 2 + w / 2), 0, 0)).X : cam.ScreenToWorldPoint(new(w, 0, 0)).X - 0.15f;
        float step = (right - left) / shown.Length;
        // Each button sits in the middle of its slot. With six over 10 units the step is about
        // 1.667, so the first is about 0.833 from the left edge.
        for (int i = 0; i < shown.Length; i++) Assert.Equal(left + step * (i + 0.5f), share.buttonsArray[i].Position.X, 3);
        if (w > h) Assert.Equal(10f, right - left, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    public void The_star_badge_keeps_clear_of_the_window_top_and_of_the_title(int w, int h)
    {
        using var app = AppHarness.AtMainScene(w, h);
        var share = Show(app);
        var cam = share.HudCamera!;
        var badge = SceneObject.Find("Badge")!;
        float size = badge.GetComponent<SpriteRenderer>()!.Size.Y;
        // Screen Y grows upwards here, so the badge's top edge is the larger value and h - top is
        // the gap to the window's top.
        float top = cam.WorldToScreenPoint(badge.Position + new System.Numerics.Vector3(0, size / 2, 0)).Y;
        float bottom = cam.WorldToScreenPoint(badge.Position - new System.Numerics.Vector3(0, size / 2, 0)).Y;
        // 540x960 leaves 12 px over it; a window of its height or less must not leave less
        Assert.True(h - top >= 12, $"the badge is {h - top:0} px from the top");
        var title = SceneObject.Find("Title")!.GetComponentInChildren<TextRenderer>()!;
        float titleTop = cam.WorldToScreenPoint(title.SceneObject.TransformPoint(new System.Numerics.Vector3(0, title.LocalBox.Max.Y, 0))).Y;
        // One pixel of overlap is let pass.
        Assert.True(bottom >= titleTop - 1, $"the badge reaches {titleTop - bottom:0} px into the title");
    }

    [Theory]
    [InlineData("SaveShareButton", "SaveImage")]
    [InlineData("DefaultShareButton", "DefaultImageShare")]
    public void Share_buttons_hand_the_finished_file_to_the_native_side(string button, string method)
    {
        // The stored number picks the file: 3 must give Photo3.png.
        using var app = AppHarness.AtMainScene(beforeFirstFrame: () => Prefs.SetInt("ImageNumForShare", 3));
        var share = Show(app);
        app.Tap(button, share.HudCamera!);
        var call = Assert.Single(app.NativeHost.Calls, c => c.Method == method);
        Assert.Equal(Path.Combine(app.DataDir, "FinishedForShareScreen", "Photo3.png"), Path.GetFullPath(call.Arguments[0]));
    }

    [Fact]
    public void A_tap_on_a_dialog_over_the_share_screen_does_not_reach_the_button_under_it()
    {
        using var app = AppHarness.AtMainScene();
        var share = Show(app);
        // Taken before the dialog opens, so the later tap lands exactly where the button lies
        // underneath.
        var under = AppHarness.PointOf("SaveShareButton", share.HudCamera!);
        app.Tap("MoreAppsButton", share.HudCamera!);
        app.Frames(2);
        Assert.True(app.Dialogs.dialogs[6].ActiveSelf);
        app.TapAt(under).Frames(2);
        Assert.DoesNotContain(app.NativeHost.Calls, c => c.Method == "SaveImage");
        // Shows that the tap did land on something in the dialog, so the missing SaveImage call is
        // not just a tap that went nowhere.
        Assert.NotEmpty(app.OpenedUrls);
    }

    [Theory]
    [InlineData(1, 3, false)]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, true)]
    [InlineData(5, 3, true)]
    public void The_third_showing_in_a_later_run_asks_for_a_rating_once(int session, int showings, bool asks)
    {
        // The run under test is itself number "session", so the count stored before it is one
        // lower: 2 is stored as 1.
        using var app = AppHarness.AtMainScene(beforeFirstFrame: () => Prefs.SetInt("sesion", session - 1));
        // Going to screen 0 in between makes each round a new showing of the share screen.
        for (int i = 0; i < showings; i++) { Show(app); app.Screens.EnableScreen(0); app.Frames(2); }
        Assert.Equal(asks, app.Dialogs.dialogs[4].ActiveSelf);
        Assert.Equal(asks, Prefs.HasKey("IzasaoRate"));
        if (!asks) return;
        // The open dialog is closed first, so if it is active after another showing it was asked
        // for again.
        app.Dialogs.TurnOffAllDialogs();
        Show(app);
        Assert.False(app.Dialogs.dialogs[4].ActiveSelf);
    }

    /// <summary>
    /// The order is not numeric: picture 0 leads to 4, and 1 to 0, both on screen 3. Picture 19 is
    /// the last, so it ends on screen 0 with the number back at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 3)]
    [InlineData(1, 0, 3)]
    [InlineData(19, 0, 0)]
    public void Next_goes_on_in_the_picture_order_and_after_the_last_back_to_the_library(int current, int next, int screen)
    {
        using var app = AppHarness.AtMainScene();
        // A static field, set after the start and before the tap that reads it.
        ScreensControl.textureNum = current;
        var share = Show(app);
        app.Tap("NextButton", share.HudCamera!);
        app.Seconds(0.5f);
        Assert.Equal(next, ScreensControl.textureNum);
        Assert.False(ScreensControl.nextImage);
        Assert.Equal(screen, app.ActiveScreen);
    }
}
