/*
 * Checks the dialog opened by EnableDialog(6): where closing it leads, how a row lays out its
 * title in each language, when an app's installed mark appears and which address a box opens. Each
 * test starts its own AppHarness at the main scene, opens the dialog, lets two frames pass and
 * then looks the dialog up by name. Taps go through a HudCamera, taken from the dialog itself once
 * it is open. Language, installed apps and the two moreGamesFrom flags live outside the dialog, so
 * the tests set or read them directly.
 */
using Tintly.Catalogue;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Share;

namespace Tintly.Tests.Catalogue;

public class MoreGamesDialogTests
{
    /// <summary>
    /// dialogAfter is the index of the first active dialog, and -1 means that none is active.
    /// Opened by EnableDialog(6) alone, the dialog closes to dialog 1; opened by a button on the
    /// library or share screen, it closes to that bare screen, 0 or 4.
    /// </summary>
    [Theory]
    [InlineData("library", -1, 0)]
    [InlineData("share", -1, 4)]
    [InlineData("settings", 1, 0)]
    public void Closing_returns_to_settings_or_leaves_the_screen_that_opened_it(string from, int dialogAfter, int screen)
    {
        using var app = AppHarness.AtMainScene();
        if (from == "library") app.Tap("MoreGamesButton", app.Library!.HudCamera!);
        else if (from == "share")
        {
            app.Screens.EnableScreen(4);
            app.Frames(2);
            app.Tap("MoreAppsButton", SceneObject.Find("ShareScreen")!.GetComponent<ShareScreen>()!.HudCamera!);
        }
        else app.Dialogs.EnableDialog(6);
        app.Frames(2);
        var dlg = SceneObject.Find("MoreGamesDialog")!.GetComponent<MoreGamesDialog>()!;
        // Last throws when no such call was recorded, so this also demands that opening the dialog
        // was logged at all.
        Assert.Equal("Otvara MoreAps Dijalog", app.NativeHost.Calls.Last(c => c.Method == "LogujFlurryDogadjaj").Arguments[0]);
        app.Tap("CloseButton", dlg.HudCamera!);
        Assert.Equal(dialogAfter, app.Dialogs.dialogs.FindIndex(d => d.ActiveSelf));
        Assert.Equal(screen, app.ActiveScreen);
        // Both flags are static and so are not tied to this dialog object: one left true would
        // still be set at the next opening.
        Assert.False(LibraryScreen.moreGamesFromLibrary || ShareScreen.moreGamesFromShare);
    }

    /// <summary>
    /// The German title has 39 characters. Its first four words with their spaces make exactly 25,
    /// so the space after them becomes the line break. The test also reads anchorX 1, the Arabic
    /// case, as its sign for a mirrored row.
    /// </summary>
    [Theory]
    // the seven long-worded languages wrap a long title at 25 characters and keep its size
    [InlineData("Nemacki", "Tintly Malbuch mit vielen bunten Tieren", "Tintly Malbuch mit vielen\nbunten Tieren", 1f, 0f)]
    [InlineData("Ceski", "Tintly Punkte", "Tintly Punkte", 1f, 0f)]
    // the others stand unwrapped; Japanese and Korean a little smaller
    [InlineData("Francuski", "Tintly Malbuch mit vielen bunten Tieren", "Tintly Malbuch mit vielen bunten Tieren", 1f, 0f)]
    [InlineData("Japanski", "Tintly Punkte", "Tintly Punkte", 0.78f, 0f)]
    [InlineData("Koreanski", "Tintly Punkte", "Tintly Punkte", 0.67f, 0f)]
    // Arabic starts at the right of its room
    [InlineData("Arapski", "Tintly", "Tintly", 1f, 1f)]
    public void A_title_wraps_or_shrinks_by_language(string language, string text, string shown, float scale, float anchorX)
    {
        using var app = AppHarness.AtMainScene();
        // Stored before the dialog is enabled, so that the language is in place when the dialog
        // opens.
        Prefs.SetString(Tintly.Storage.StoredKeys.ChosenLanguage, language);
        app.Dialogs.EnableDialog(6);
        app.Frames(2);
        var box = SceneObject.Find("MoreGamesDialog")!.GetComponent<MoreGamesDialog>()!.boxContainer[0];
        box.SetUpTitle(-1, text);
        Assert.Equal(shown, box.title!.Text);
        Assert.Equal(shown, box.title2!.Text);
        Assert.Equal(scale, box.title.SceneObject.LocalScale.X, 3);
        // the title's box starts at its room's end on the reading side
        var row = box.SceneObject;
        // side is 1 for rows read from the left and -1 for Arabic, so one set of assertions serves
        // both: the title's holder is expected at titleLeft or at its negative.
        float side = anchorX == 1 ? -1 : 1;
        float holder = Tintly.Tests.Shell.Shown.X(box.title.SceneObject.Parent!, row);
        Assert.Equal(side * box.titleLeft, holder, 3);
        // LocalBox is in the text's own space. Going through world space, then subtracting the
        // row's position and dividing by its scale, gives row units that compare with holder. The
        // smaller or larger end is picked afterwards, so the check holds even if a transform swaps
        // the two ends.
        var (min, max) = box.title.LocalBox;
        float a = (box.title.SceneObject.TransformPoint(new System.Numerics.Vector3(min, 0)).X - row.Position.X) / row.LossyScale.X;
        float b = (box.title.SceneObject.TransformPoint(new System.Numerics.Vector3(max, 0)).X - row.Position.X) / row.LossyScale.X;
        Assert.Equal(holder, side > 0 ? MathF.Min(a, b) : MathF.Max(a, b), 2);
        // a right-to-left row has its icon at the right and its arrow at the left, pointing left
        Assert.Equal(-side, MathF.Sign(Tintly.Tests.Shell.Shown.X(box.icon!.SceneObject, row)));
        Assert.Equal(side, MathF.Sign(Tintly.Tests.Shell.Shown.X(box.checkMarkNotInstalled!, row)));
        // Same compares references, so this relies on LoadImage handing back one instance for a
        // repeated path.
        Assert.Same(Assets.LoadImage(side > 0 ? "UI/Icons/next" : "UI/Icons/back"), box.checkMarkNotInstalled!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void An_app_installed_while_the_dialog_is_open_shows_its_mark_0_2_s_after_the_return()
    {
        var apps = Path.Combine(Path.GetTempPath(), "tintly-apps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(apps, "applications"));
        // The override is set before the first frame, so the app looks for installed apps in the
        // empty temporary folder from its start.
        using var app = AppHarness.AtMainScene(beforeFirstFrame: () => DesktopApps.DataDirsOverride = [apps]);
        app.Dialogs.EnableDialog(6);
        app.Frames(2);
        var dlg = SceneObject.Find("MoreGamesDialog")!.GetComponent<MoreGamesDialog>()!;
        var row = dlg.boxContainer[1];
        Assert.False(row.checkMarkInstalled!.ActiveSelf);
        Assert.True(row.checkMarkNotInstalled!.ActiveSelf);
        // away to the store, the app installed, back
        Component[] hearing = [Communication._instanca!, dlg];
        foreach (var c in hearing) c.OnApplicationPause(true);
        // Written between the pause and the return, so the row has to look again on returning to
        // notice it.
        File.WriteAllText(Path.Combine(apps, "applications", "com.tintly.puzzles.desktop"), "[Desktop Entry]\nType=Application\nName=Puzzles\nExec=/bin/true\n");
        foreach (var c in hearing) c.OnApplicationPause(false);
        // The two waits bracket the delay: at 0.15 s the mark must still be off, and at 0.25 s in
        // total it must be on.
        app.Seconds(0.15f);
        Assert.False(row.checkMarkInstalled.ActiveSelf);
        app.Seconds(0.1f);
        Assert.True(row.checkMarkInstalled.ActiveSelf);
        Assert.False(row.checkMarkNotInstalled.ActiveSelf);
        Directory.Delete(apps, true);
    }

    [Fact]
    public void A_box_named_with_index_3_opens_entry_3()
    {
        using var app = AppHarness.AtMainScene();
        app.Dialogs.EnableDialog(6);
        app.Frames(2);
        app.Tap("BoxCros3", SceneObject.Find("MoreGamesDialog")!.GetComponent<MoreGamesDialog>()!.HudCamera!);
        // Comparing the whole list also rules out a second address opened by the same tap.
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.tintly.bakery"], app.OpenedUrls);
    }
}
