using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Shell;
using Tintly.Tests.Shell;

namespace Tintly.Tests.Catalogue;

/// <summary>The way through the app a child takes, driven by script lines only.</summary>
public class WholeLoopTests
{
    static int ActiveScreen => ShellSteps.Screens!.screens.FindIndex(s => s is { ActiveSelf: true });

    static Image Shown(string box) =>
        SceneObject.Find(box)!.GetComponent<SetUpBoxField>()!.plane!.GetComponent<SpriteRenderer>()!.Material!.MainImage!;

    [Fact]
    public void Paint_a_picture_see_its_thumbnail_share_and_save_it_go_on_and_reopen_it_from_my_works()
    {
        // no other app on this machine: the share row is the two fixed buttons
        var apps = Path.Combine(Path.GetTempPath(), "tintly-apps-" + Guid.NewGuid().ToString("N"));
        DesktopApps.DataDirsOverride = [apps];
        try
        {
            using var h = new AppHarness();
            h.ToMainScene();
            Assert.Equal(ScreensControl.Library, ActiveScreen);
            Assert.Same(Assets.LoadImage("LibraryImages/2"), Shown("PaintsBoxes2"));

            h.Script("tapobj PaintsBoxes2\nwait 2\ntapcanvas 0.5 0.5\nwait 1\ntapobj BackButton\nwait 2");
            Assert.Equal(ScreensControl.Library, ActiveScreen);
            // the box shows the thumbnail from memory; the writer may still be making its file
            WorkStore.Flush();
            var thumb = Image.Decode(File.ReadAllBytes(h.WorkFile("/ProgressSticker/Photo2.png")));
            var box = Shown("PaintsBoxes2");
            Assert.NotSame(Assets.LoadImage("LibraryImages/2"), box);
            Assert.Equal((thumb.Width, thumb.Height), (box.Width, box.Height));
            Assert.Equal(thumb.Pixels, box.Pixels);
            Assert.NotEqual(Assets.LoadImage("LibraryImages/2")!.Resized(box.Width, box.Height).Pixels, box.Pixels);

            h.Script("tapobj PaintsBoxes2\nwait 2\ntapobj ShareButton\nwait 2");
            Assert.Equal(ScreensControl.Share, ActiveScreen);
            Assert.NotNull(SceneObject.Find("SaveShareButton"));
            Assert.Null(SceneObject.Find("FaceShareButton"));
            h.Script("tapobj SaveShareButton\nframes 3");
            var save = Assert.Single(h.NativeHost.Calls, c => c.Method == "SaveImage");
            Assert.Equal(h.WorkFile("/FinishedForShareScreen/Photo0.png"), save.Arguments[0]);
            Assert.True(File.Exists(save.Arguments[0]));

            // 2 stands first in the order, 3 after it
            h.Script("tapobj NextButton\nwait 2");
            Assert.Equal(ScreensControl.Paint, ActiveScreen);
            Assert.Equal(3, ScreensControl.textureNum);

            h.Script("tapobj BackButton\nwait 2\ntapobj MyWorksButton\nwait 1");
            Assert.Equal(ScreensControl.MyWorks, ActiveScreen);
            Assert.Equal(Image.Decode(File.ReadAllBytes(h.WorkFile("/MyWorks/Photo2.png"))).Pixels, Shown("PaintsBoxes2").Pixels);
            Assert.Null(SceneObject.Find("PaintsBoxes3"));

            h.Script("tapobj PaintsBoxes2\nwait 2");
            Assert.Equal(ScreensControl.Paint, ActiveScreen);
            Assert.Equal(2, ScreensControl.textureNum);
            Assert.Contains("Otvara sliku iz MyWorks: 2", h.LogLines);
        }
        finally { DesktopApps.DataDirsOverride = null; }
    }

    [Fact]
    public void The_back_key_on_the_share_screen_returns_to_the_painting_not_past_it()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        h.Script("tapobj PaintsBoxes2\nwait 2\ntapcanvas 0.5 0.5\nwait 1\ntapobj ShareButton\nwait 2");
        Assert.Equal(ScreensControl.Share, ActiveScreen);
        var scene = SceneObject.Find("Screens")!.Scene;
        h.Script("key back\nwait 2");
        Assert.Equal(ScreensControl.Paint, ActiveScreen);
        Assert.Same(scene, SceneObject.Find("Screens")!.Scene);
        Assert.Equal(2, ScreensControl.textureNum);
    }
}
