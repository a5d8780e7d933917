/*
 * Drives the screen manager in a headless app and checks which screen is showing, which one counts
 * as last opened, and how the picture order continues across a scene load. Each test builds its
 * own harness and enters the main scene before reading the Screens or Dialogs managers. The
 * picture number and the next-picture flag are static, so they carry over from one scene to the
 * next. Later tests cover the frame scales and the size of the canvas camera's texture.
 */
using Tintly.Engine;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Tests.Shell;

public class NavigationTests
{
    /// <summary>Calls: a screen index to open, or -1 for EnableLastScreen.</summary>
    [Theory]
    [InlineData(new[] { 1 }, 1, 1)]
    [InlineData(new[] { 3, 4, -1 }, 3, 3)]
    [InlineData(new[] { 2, 5, -1 }, 2, 2)]
    [InlineData(new[] { 1, 9 }, 9, 1)]
    [InlineData(new[] { 0, 4, 5, -1 }, 0, 0)]
    public void EnableScreen_and_EnableLastScreen_follow_lastOpened(int[] calls, int shown, int lastOpened)
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var sc = h.Screens;
        // Not every screen becomes the one to go back to: after 3, 4, -1 screen 3 shows again, so
        // opening 4 left lastOpened alone. Likewise 1, 9 shows 9 but keeps 1.
        foreach (var c in calls) { if (c < 0) sc.EnableLastScreen(); else sc.EnableScreen(c); }
        Assert.Equal(lastOpened, sc.lastOpened);
        // Slots may be null for screens that aren't built, so they count as inactive. The
        // comparison below then demands exactly one active screen.
        var active = Enumerable.Range(0, sc.screens.Count).Where(i => sc.screens[i]?.ActiveSelf == true).ToArray();
        Assert.Equal([shown], active);
    }

    [Fact]
    public void The_main_scene_starts_on_the_library_with_every_screen_and_dialog_index_present()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var sc = h.Screens;
        Assert.Equal(SceneMap.ScreenCount, sc.screens.Count);
        // The list has a slot for each index, and the filled slots must be just the built ones; a
        // shifted entry would make index constants open the wrong screen.
        Assert.Equal(SceneMap.BuiltScreens.Select(e => e.Index).Order(), Enumerable.Range(0, sc.screens.Count).Where(i => sc.screens[i] != null));
        Assert.True(sc.screens[0]!.ActiveSelf);
        Assert.NotNull(SceneObject.Find("LibraryScreen"));
        Assert.Equal(SceneMap.DialogCount, h.Dialogs.dialogs.Count);
        foreach (var d in SceneMap.BuiltDialogs) Assert.Equal(d.Name, h.Dialogs.dialogs[d.Index].Name);
        Assert.All(h.Dialogs.dialogs, d => Assert.False(d.ActiveSelf));
    }

    [Fact]
    public void After_the_paint_screen_freed_the_first_screens_opening_them_shows_nothing()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var sc = h.Screens;
        sc.EnableScreen(3);
        sc.DestroyInActiveScreens();
        h.Frames(1);
        sc.EnableScreen(0);
        // A freed slot may be null or merely inactive. Opening it must neither throw nor show
        // anything, though lastOpened still moves to 0.
        Assert.All(sc.screens, s => Assert.True(s == null || !s.ActiveSelf));
        Assert.Equal(0, sc.lastOpened);
    }

    [Theory]
    [InlineData(1, 0, true)]   // order 2, 3, 1, 0, …: after picture 1 comes picture 0
    [InlineData(19, 0, false)] // the last picture: back to the library, no next picture
    [InlineData(7, 8, true)]
    public void NextButton_opens_the_next_picture_of_the_order(int current, int expected, bool paintShown)
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var before = AppHarness.ScreensNow;
        // Both static fields must be set before the load, because the new scene acts on them as it
        // starts.
        ScreensControl.textureNum = current;
        ScreensControl.nextImage = true;
        SceneManager.LoadScene(MainScene.Name);
        // The old manager may still be found right after the load, so the wait asks for a
        // different instance that already has an active screen.
        h.Until(() => AppHarness.ScreensNow is { } s && s != before && s.screens.Any(x => x?.ActiveSelf == true), 20);
        Assert.Equal(expected, ScreensControl.textureNum);
        Assert.False(ScreensControl.nextImage);
        h.Frames(3);
        var sc = h.Screens;
        Assert.Equal(paintShown, sc.screens[ScreensControl.Paint]!.ActiveSelf);
        // opening a picture frees the library, My Works and inspiration screens
        Assert.Equal(!paintShown, sc.screens[ScreensControl.Library]?.ActiveSelf == true);
        // Pictures 1 and 19 both end with textureNum 0, so the number alone can't tell moving on
        // from reaching the end; the log line and the visible screen do.
        Assert.Contains(paintShown ? "Ime sledece slike u nizu " + expected : "Indeks trenutne slike u nizu 19", h.LogLines);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1536, 2048)]
    [InlineData(1080, 2220)]
    public void The_frames_stretch_to_the_aspect_and_keep_their_other_scales(int w, int hgt)
    {
        using var h = new AppHarness(w, hgt);
        h.ToMainScene();
        var sc = h.Screens;
        float a = (float)w / hgt;
        foreach (var f in new[] { sc.topFrame!, sc.bottomFrame! })
        {
            // The X scale is linear in the aspect: 540x960 gives 0.5625 and a scale of about
            // 0.98519, 1536x2048 gives 0.75 and about 1.39. It is compared to five decimals.
            Assert.Equal(a * 2.1589725f - 0.22922944f, f.LocalScale.X, 5);
            Assert.Equal(1f, f.LocalScale.Y);
            Assert.Equal(1f, f.LocalScale.Z);
        }
        // the frames cover the screen's whole width
        Assert.True(MainScene.FrameBaseWidth * sc.topFrame!.LocalScale.X >= UiKit.ViewWidth - 0.01f);
    }

    [Theory]
    [InlineData(false, 1024)]
    [InlineData(true, 512)]
    public void SetUpMainCam_takes_the_target_for_the_screen_size(bool small, int size)
    {
        // Only the height differs between the cases: 854 px leads to a 512 px target and 960 px to
        // 1024.
        using var h = new AppHarness(540, small ? 854 : 960);
        h.ToMainScene();
        var sc = h.Screens;
        var cam = new SceneObject("CanvasCam").AddComponent<Camera>();
        sc.mainCam = cam;
        sc.SetUpMainCam();
        Assert.Equal(size, cam.TargetTexture!.Width);
        // The material must hold the very texture the camera renders into, or it would not show
        // what the camera draws.
        Assert.Same(cam.TargetTexture, sc.rtMat!.MainImage);
    }
}
