/*
 * Resizes a headless app while something is open and checks that the new layout fits the window
 * and the child's place is kept. Resize hands the backend a new size and runs enough frames for it
 * to settle; OpenPicture brings the app to the paint screen first. Because a resize can build
 * parts again, the tests look objects up afresh afterwards. Counts of native calls and stored
 * share visits, taken before and after, show that building again is not mistaken for a visit by
 * the child.
 */
using System.Numerics;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.NativeSide;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Share;
using Tintly.Shell;
using Tintly.Tests.Platform;

namespace Tintly.Tests.Shell;

/// <summary>
/// A settled resize leaves nothing behind: it waits for a full-screen advert, lays out at once what is open
/// (the screens over a picture, the house banner, dialogs) and each part carries on where the child was.
/// </summary>
public class RelayoutTests
{
    /// <summary>
    /// Asks for the size as a window system would and lets it settle. It does not promise that the
    /// size is in force afterwards: under a full-screen advert the request stays pending, so
    /// callers check Screen.Width themselves.
    /// </summary>
    static void Resize(AppHarness app, int w, int h)
    {
        ((HeadlessBackend)app.Engine.Backend).PendingResize = (w, h);
        app.Frames(60);
    }

    /// <summary>
    /// Goes through the loader, opens the first picture of the library and taps the middle of its
    /// canvas, so the tests start from a picture that has been touched.
    /// </summary>
    static void OpenPicture(AppHarness app)
    {
        app.ToMainScene();
        app.Wait(1).Tap("PaintsBoxes0").Wait(2).TapCanvas(0.5f, 0.5f).Wait(1);
    }

    /// <summary>
    /// Counts the logged events whose first argument is exactly this name, over the whole life of
    /// the app, so a test expects 1 after one opening and 2 after the next.
    /// </summary>
    static int Events(AppHarness app, string name) => app.NativeHost.Calls.Count(c => c.Method == "LogujFlurryDogadjaj" && c.Arguments[0] == name);

    public static TheoryData<int, string> GalleriesAndAdverts => new()
    {
        { ScreensControl.Library, "NativeAdScreen" },
        { ScreensControl.MyWorks, "NativeAdScreen" },
        { ScreensControl.Library, "HouseInterstitial" },
        { ScreensControl.MyWorks, "HouseInterstitial" },
    };

    [Theory]
    [MemberData(nameof(GalleriesAndAdverts))]
    public void A_full_screen_advert_on_a_gallery_stays_until_it_is_closed_and_the_resize_follows(int gallery, string advert)
    {
        using var ads = new AdvertApp();
        var app = ads.App;
        app.ToMainScene();
        app.Wait(1);
        // The main scene already stands on the library, so only the other gallery needs a tap.
        if (gallery == ScreensControl.MyWorks) app.Tap("MyWorksButton").Wait(1);
        if (advert == "NativeAdScreen") app.Native("CallNativeInterstitial").Frames(12);
        else
        {
            var house = AdvertRun.Part(advert).GetComponent<HouseInterstitialView>()!;
            var offer = CrossPromoApps.crossPromoList[0];
            // The offer takes its bundle and images from the first cross-promotion entry, with
            // fixed texts. Its last argument is the view's own hide method, so closing the advert
            // really takes it off the screen.
            house.ShowInterstitial(new HouseAdOffer(offer.crossPromoAppsBundles, "Tintly Dots", "Join the dots.", "Install",
                "BannerIcons/" + offer.icoId, "CrosPromoImages/" + offer.imageId), () => { }, house.HideInterstitial);
            // as the native side says when it shows its own
            app.Native("Prikazan_Chartboost", "da").Frames(3);
        }
        Resize(app, 1280, 720);
        // The 60 frames in Resize have run and the width is still the old 540, which shows that
        // the advert holds the resize back.
        Assert.Equal(540, Screen.Width);
        Assert.True(AdvertRun.Part(advert).ActiveSelf, "the advert went with the resize, unseen");

        // The native advert closes on the back key alone. The house advert was announced with
        // "da", so after the key the same message follows with "nije".
        if (advert == "NativeAdScreen") app.Key("back").Frames(10);
        else app.Key("back").Frames(2).Native("Prikazan_Chartboost", "nije").Frames(10);
        Assert.False(AdvertRun.Part(advert).ActiveSelf);
        // No second resize is asked for: the 1280 x 720 request made under the advert must take
        // effect by itself once the advert is gone.
        app.Frames(60);
        Assert.Equal(1280, Screen.Width);
        Assert.True(app.Screens.screens[gallery]?.ActiveInHierarchy, "the gallery left after the resize");
    }

    [Fact]
    public void The_house_banner_is_laid_out_with_the_paint_screen_and_stays_asked_for()
    {
        using var ads = new AdvertApp(1280, 720);
        var app = ads.App;
        OpenPicture(app);
        app.Native("ShowOurBanner").Wait(1);
        // Looked up at each call, so a check after a resize reads the banner that is in the scene
        // then and not one held from before.
        BannerManager Banner() => SceneObject.Find("Banner")!.GetComponent<BannerManager>()!;
        void AssertInside(string when)
        {
            var strip = Banner().holder!.FindChild("Strip")!;
            var r = LandscapeLayoutTests.RectOf(strip, LandscapeLayoutTests.CameraShowing(strip));
            // Half a pixel is allowed at each side for rounding in the projection from world to
            // window.
            Assert.True(r.X0 >= -0.5f && r.X1 <= Screen.Width + 0.5f, $"{when}: the strip spans {r.X0:0}..{r.X1:0} of {Screen.Width} px");
        }
        Assert.True(Banner().holder!.ActiveSelf, "no banner on the landscape paint screen");
        string title = Banner().titleText!.Text;
        AssertInside("landscape");

        Resize(app, 540, 960);
        // In portrait only the request and the strip's bounds are checked, not whether the holder
        // is active. The request is what has to last, so that the banner can return in the wide
        // window.
        Assert.True(Banner().wanted, "the banner is no longer asked for");
        AssertInside("portrait");
        Resize(app, 1280, 720);
        app.Wait(1);
        Assert.True(Banner().holder!.ActiveSelf, "the banner did not come back in the wide window");
        Assert.Equal(title, Banner().titleText!.Text);
        AssertInside("landscape again");
    }

    [Fact]
    public void A_tutorial_open_during_a_resize_stays_on_its_page_and_pages_on_from_there()
    {
        using var app = new AppHarness(540, 960);
        OpenPicture(app);
        app.Tap("SettingsButton").Frames(2).Tap("TutorialButton").Frames(2);
        // Fetched again at each call, because the dialog after a resize need not be the object
        // from before it.
        TutorialDialog Tut() => app.Dialogs.dialogs[DialogsControl.Tutorial].GetComponent<TutorialDialog>()!;
        // Drags left across 40% of the window, reading Screen at the time of the call. The same
        // step thus runs from 378 to 162 px at a width of 540, and from 896 to 384 px at 1280.
        void Next() => app.Drag(Screen.Width * 0.7f, Screen.Height / 2f, Screen.Width * 0.3f, Screen.Height / 2f, 0.2f).Wait(2);
        Next();
        Next();
        Assert.Equal(2, Tut().arrowCount);

        Resize(app, 1280, 720);
        var tut = Tut();
        Assert.True(tut.SceneObject.ActiveSelf, "the tutorial closed");
        Assert.Equal(2, tut.arrowCount);
        // A marker's second child is lit for the current page. FindIndex gives the first lit one,
        // so 2 also means that the markers of pages 0 and 1 are dark.
        Assert.Equal(2, Array.FindIndex(tut.nav, m => m.GetChild(1).ActiveSelf));
        Assert.True(tut.videoPlayers[2].IsPlaying, "page 2's clip does not play");
        Assert.Equal(tut.SceneObject.Position.X, tut.navPallet[2].Position.X, 1);
        // The continue button belongs to page 3, the last step of this test. It must not show on
        // page 2 just because the dialog was laid out anew.
        Assert.False(tut.continueButton!.ActiveSelf);

        Next();
        Assert.Equal(3, tut.arrowCount);
        Assert.True(tut.continueButton.ActiveSelf);
        Assert.Equal(tut.SceneObject.Position.X, tut.navPallet[3].Position.X, 1);
        app.Tap("GoButton").Frames(2);
        Assert.True(app.Dialogs.dialogs[DialogsControl.Settings].ActiveSelf);
    }

    /// <summary>
    /// The first case resizes the bare picture; the others have a dialog open, given by the button
    /// that opens it, its object name and the event logged on opening.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("MoreGamesButton", "MoreGamesDialog", "Otvara MoreAps Dijalog")]
    [InlineData("TutorialButton", "TutorialDialog", "Tutorial:Upaljen")]
    public void A_resize_on_the_picture_opens_nothing_anew(string? button, string? dialog, string? opened)
    {
        using var app = new AppHarness(540, 960);
        OpenPicture(app);
        if (button != null) app.Tap("SettingsButton").Frames(2).Tap(button).Frames(2);
        int Sent() => app.NativeHost.Calls.Count(c => c.Method is "LogujFlurryDogadjaj" or "Reklame");
        // Taken after the dialog has opened, so the messages of that opening are part of the
        // baseline and only what the resizes add would show.
        int sent = Sent(), shares = Prefs.GetInt(StoredKeys.ShareVisits, 0);
        // Going there and back lays the parts out twice and ends at the starting size, so a stray
        // message sent in either direction is caught.
        Resize(app, 1280, 720);
        Resize(app, 540, 960);
        // the parts built again (the share screen among them) neither log, nor ask for an advert, nor count a share
        Assert.Equal((sent, shares), (Sent(), Prefs.GetInt(StoredKeys.ShareVisits, 0)));
        if (button == null) return;
        Assert.True(SceneObject.Find(dialog!)?.ActiveSelf, dialog + " closed");
        // Still the one event from the child's tap: two resizes with the dialog open have logged
        // no further opening.
        Assert.Equal(1, Events(app, opened!));
        // a child's own opening still counts
        app.Key("back").Frames(2).Tap(button).Frames(2);
        Assert.Equal(2, Events(app, opened!));
    }

    /// <summary>
    /// The flag says what lies under the screen: the picture when true, the library when false.
    /// There is no share case over the library, as the share button is on the paint screen.
    /// </summary>
    [Theory]
    [InlineData("ShareScreen", "ShareButton", true)]
    [InlineData("LanguageScreen", "LanguageButton", true)]
    [InlineData("CreditsScreen", "CreditsButton", true)]
    [InlineData("LanguageScreen", "LanguageButton", false)]
    [InlineData("CreditsScreen", "CreditsButton", false)]
    public void A_screen_over_the_picture_or_the_library_is_laid_out_for_the_new_window_at_once_and_keeps_its_state(string screen, string button, bool overPicture)
    {
        using var app = new AppHarness(540, 960, language: "Nemacki");
        if (overPicture) OpenPicture(app);
        else app.ToMainScene();
        // the share button is on the paint screen, the others in the settings dialog
        if (button == "ShareButton") app.Tap(button).Wait(3);
        else app.Tap("SettingsButton").Frames(2).Tap(button).Wait(1);
        // Kept only to be compared with the object found after the resize; a different object
        // shows that the screen was built again and not merely moved.
        var before = SceneObject.Find(screen)!;
        int shares = Prefs.GetInt(StoredKeys.ShareVisits, 0), adverts = app.NativeHost.Count("Reklame");

        Resize(app, 1280, 720);
        Assert.Equal(1280, Screen.Width);
        var after = SceneObject.Find(screen);
        Assert.True(after is { ActiveInHierarchy: true } && after != before, screen + " was not built again for the window");
        var buttons = LandscapeLayoutTests.Buttons(after!.Layer);
        LandscapeLayoutTests.AssertSound(screen, buttons);
        // In the wide layout the back button stands at the left edge: its left side must lie
        // before 256 px of 1280.
        Assert.True(buttons.Single(b => b.Name == "BackButton").X0 < Screen.Width * 0.2f, screen + " kept its old layout");
        // what it showed stays: the picture to share (and no second share counted), the chosen language
        switch (screen)
        {
            case "ShareScreen":
                Assert.NotNull(after.GetComponent<ShareScreen>()!.sharePlaneMat!.MainImage);
                Assert.Equal((shares, adverts), (Prefs.GetInt(StoredKeys.ShareVisits, 0), app.NativeHost.Count("Reklame")));
                break;
            case "LanguageScreen":
                var chosen = after.GetComponent<LanguageScreen>()!;
                // The marker hangs under the flag of the chosen language, so its parent's name
                // carries that language's index.
                Assert.Equal("FlagButton" + Languages.IndexOf("Nemacki"), chosen.Obelezivac!.Parent!.Name);
                break;
        }
        app.Tap("BackButton").Wait(1);
        Assert.False(after.ActiveInHierarchy);
        // The share screen leads back to the picture and the other two to the settings dialog, so
        // either one counts as a way back.
        Assert.True(app.Screens.screens[ScreensControl.Paint]!.ActiveSelf || app.Dialogs.dialogs[DialogsControl.Settings].ActiveSelf,
            "the way back from " + screen + " leads nowhere");
        if (overPicture) return;
        // the library waited closed under the screen and was built again with it: back there, it fits the new window
        var library = app.Screens.screens[ScreensControl.Library]!;
        Assert.True(library.ActiveInHierarchy, "the way back did not lead to the library");
        Assert.All(LandscapeLayoutTests.Buttons(SceneMap.Library.Layer), b => Assert.True(b.X0 >= -1 && b.X1 <= Screen.Width + 1, $"{b} is cut off"));
        // Fitting the window is not enough: after the settings are closed, a box of the rebuilt
        // library must still react to a tap and open its picture.
        app.Tap("CloseButton").Wait(1).Tap("PaintsBoxes0").Wait(2);
        Assert.True(app.Screens.screens[ScreensControl.Paint]!.ActiveSelf, "the library built again does not open a picture");
    }

    [Fact]
    public void A_flag_tapped_as_the_window_turns_still_takes_the_child_back_in_the_new_language()
    {
        using var app = new AppHarness(540, 960);
        OpenPicture(app);
        app.Tap("SettingsButton").Frames(2).Tap("LanguageButton").Wait(1);
        int german = Languages.IndexOf("Nemacki");
        // No wait follows this tap, so the resize comes while the choice is still being carried
        // out. The return to the settings must survive that.
        app.Tap("FlagButton" + german);
        Resize(app, 1280, 720);
        Assert.Equal(1280, Screen.Width);
        Assert.Equal("Nemacki", StoredKeys.Language);
        // A language screen that can't be found counts as closed, the same as one that is there
        // but inactive.
        Assert.False(SceneObject.Find("LanguageScreen")?.ActiveInHierarchy ?? false, "the language screen stayed");
        Assert.True(app.Dialogs.dialogs[DialogsControl.Settings].ActiveSelf);
    }

    /// <summary>
    /// With false the size changes six frames after the loader appears, while the main scene is
    /// still being built; with true it changes once the continue button shows.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_that_settles_on_another_size_under_the_loader_gets_a_loader_and_a_main_scene_for_it(bool afterTheBuild)
    {
        using var app = new AppHarness(1280, 720);
        // the loader shows while the main scene is built under it, a slice a frame
        app.Until(() => SceneObject.Find("LoaderParts") != null, 600);
        if (afterTheBuild) app.Until(() => AppHarness.GoButtonShown);
        else app.Frames(6);
        ((HeadlessBackend)app.Engine.Backend).PendingResize = (400, 960);
        // Three frames have to do here, far fewer than Resize runs: the loader must take the new
        // size almost at once.
        app.Frames(3);
        Assert.Equal((400, 960), (Screen.Width, Screen.Height));
        // One child means that the new loader parts took the place of the old ones; a second set
        // laid over the first would give two.
        Assert.Single(SceneObject.Find("Loader")!.Children);
        var cam = Camera.AllCameras.Single(c => c.SceneObject.Name == "Main Camera");
        foreach (var name in new[] { "Logo", "LoaderFrame" })
        {
            // Find by name can come back empty, so the part is then taken from under LoaderParts
            // directly.
            var part = SceneObject.Find(name) ?? SceneObject.Find("LoaderParts")!.FindChild(name)!;
            var size = part.GetComponent<SpriteRenderer>()!.Size;
            // The part's centre less and plus half its width, projected through the main camera,
            // gives its left and right edges in pixels.
            float x0 = cam.WorldToScreenPoint(part.Position - new Vector3(size.X / 2, 0, 0)).X, x1 = cam.WorldToScreenPoint(part.Position + new Vector3(size.X / 2, 0, 0)).X;
            Assert.True(x0 >= 0 && x1 <= Screen.Width, $"{name} spans {x0:0}..{x1:0} of {Screen.Width} px");
        }
        app.ToMainScene();
        Assert.Equal(400, Screen.Width);
        // built for this window: the grid's columns and the bars fit its width (its rows scroll)
        Assert.All(LandscapeLayoutTests.Buttons(SceneMap.Library.Layer), b => Assert.True(b.X0 >= -1 && b.X1 <= Screen.Width + 1, $"{b} is cut off"));
    }

    /// <summary>
    /// The tab is not the one the main scene opens on, so a rebuild that fell back to the library
    /// would be noticed here.
    /// </summary>
    [Fact]
    public void A_resize_on_the_inspiration_tab_lays_it_out_afresh_and_stays_there()
    {
        using var app = new AppHarness(540, 960);
        app.ToMainScene();
        app.Wait(1).Tap("InspirationButton").Wait(1);
        Resize(app, 1280, 720);
        Assert.Equal(1280, Screen.Width);
        Assert.True(SceneObject.Find("InspirationScreen")?.ActiveInHierarchy, "the inspiration tab left after the resize");
        LandscapeLayoutTests.AssertSound("inspiration", LandscapeLayoutTests.Buttons(SceneMap.Inspiration.Layer));
    }
}
