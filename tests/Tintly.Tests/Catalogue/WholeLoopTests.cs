/*
 * Plays a child's session through AppHarness and checks it in the scene, the saved work files and
 * the recorded native calls. The long test runs from library to painting, sharing, the next
 * picture and My Works; its steps build on each other, as later ones read the files and the
 * picture number that earlier ones left. The short test covers the back key on the share screen.
 */
using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Shell;
using Tintly.Tests.Shell;

namespace Tintly.Tests.Catalogue;

/// <summary>The way through the app a child takes, driven by script lines only.</summary>
public class WholeLoopTests
{
    /// <summary>
    /// Returns the image the box is displaying now; a missing box or component ends in a
    /// NullReferenceException, not in an assertion message.
    /// </summary>
    static Image Shown(string box) =>
        SceneObject.Find(box)!.GetComponent<SetUpBoxField>()!.plane!.GetComponent<SpriteRenderer>()!.Material!.MainImage!;

    [Fact]
    public void Paint_a_picture_see_its_thumbnail_share_and_save_it_go_on_and_reopen_it_from_my_works()
    {
        // no other app on this machine: the share row is the two fixed buttons
        var apps = Path.Combine(Path.GetTempPath(), "tintly-apps-" + Guid.NewGuid().ToString("N"));
        // The override is static, so the finally block must clear it or later tests would see no
        // share apps either. The test never creates the folder it names.
        DesktopApps.DataDirsOverride = [apps];
        try
        {
            using var h = new AppHarness();
            h.ToMainScene();
            Assert.Equal(ScreensControl.Library, h.ActiveScreen);
            // Same compares identity: an unpainted box shows the very object that LoadImage
            // returns.
            Assert.Same(Assets.LoadImage("LibraryImages/2"), Shown("PaintsBoxes2"));

            h.Tap("PaintsBoxes2").Wait(2).TapCanvas(0.5f, 0.5f).Wait(1).Tap("BackButton").Wait(2);
            Assert.Equal(ScreensControl.Library, h.ActiveScreen);
            // the box shows the thumbnail from memory; the writer may still be making its file
            WorkStore.Flush();
            var thumb = Image.Decode(File.ReadAllBytes(h.WorkFile("/ProgressSticker/Photo2.png")));
            var box = Shown("PaintsBoxes2");
            Assert.NotSame(Assets.LoadImage("LibraryImages/2"), box);
            Assert.Equal((thumb.Width, thumb.Height), (box.Width, box.Height));
            Assert.Equal(thumb.Pixels, box.Pixels);
            // Resized to the box first, because arrays of different length would differ without
            // proving that any paint shows.
            Assert.NotEqual(Assets.LoadImage("LibraryImages/2")!.Resized(box.Width, box.Height).Pixels, box.Pixels);

            h.Tap("PaintsBoxes2").Wait(2).Tap("ShareButton").Wait(2);
            Assert.Equal(ScreensControl.Share, h.ActiveScreen);
            Assert.NotNull(SceneObject.Find("SaveShareButton"));
            Assert.Null(SceneObject.Find("FaceShareButton"));
            h.Tap("SaveShareButton").Frames(3);
            var save = Assert.Single(h.NativeHost.Calls, c => c.Method == "SaveImage");
            // The shared copy is named Photo0 although picture 2 was painted.
            Assert.Equal(h.WorkFile("/FinishedForShareScreen/Photo0.png"), save.Arguments[0]);
            Assert.True(File.Exists(save.Arguments[0]));

            // 2 stands first in the order, 3 after it
            h.Tap("NextButton").Wait(2);
            Assert.Equal(ScreensControl.Paint, h.ActiveScreen);
            Assert.Equal(3, ScreensControl.textureNum);

            h.Tap("BackButton").Wait(2).Tap("MyWorksButton").Wait(1);
            Assert.Equal(ScreensControl.MyWorks, h.ActiveScreen);
            Assert.Equal(Image.Decode(File.ReadAllBytes(h.WorkFile("/MyWorks/Photo2.png"))).Pixels, Shown("PaintsBoxes2").Pixels);
            // Picture 3 was opened by the next button but never painted, so it has no box among
            // the works.
            Assert.Null(SceneObject.Find("PaintsBoxes3"));

            h.Tap("PaintsBoxes2").Wait(2);
            Assert.Equal(ScreensControl.Paint, h.ActiveScreen);
            Assert.Equal(2, ScreensControl.textureNum);
            // Screen and number would be the same after opening 2 from the library; the log line
            // shows it came from My Works.
            Assert.Contains("Otvara sliku iz MyWorks: 2", h.LogLines);
        }
        finally { DesktopApps.DataDirsOverride = null; }
    }

    [Fact]
    public void The_back_key_on_the_share_screen_returns_to_the_painting_not_past_it()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        h.Tap("PaintsBoxes2").Wait(2).TapCanvas(0.5f, 0.5f).Wait(1).Tap("ShareButton").Wait(2);
        Assert.Equal(ScreensControl.Share, h.ActiveScreen);
        // Kept to prove below that going back stays in the same scene and does not load a new one.
        var scene = SceneObject.Find("Screens")!.Scene;
        h.Key("back").Wait(2);
        Assert.Equal(ScreensControl.Paint, h.ActiveScreen);
        Assert.Same(scene, SceneObject.Find("Screens")!.Scene);
        Assert.Equal(2, ScreensControl.textureNum);
    }
}
