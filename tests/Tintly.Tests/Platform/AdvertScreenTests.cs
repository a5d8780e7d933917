/*
 * Runs the whole app headless and checks what a child can do with an advert on screen: close it,
 * click it, or meet the parental gate in front of the store page. AdvertRun boots the app with the
 * house-advert client, swaps the client's opener for one that writes to a list, and goes to the
 * main scene. Tests then send native messages, taps and keys, let frames or seconds pass, and read
 * scene objects and statics such as Time, Communication and nativeAdManager. The desktop tests
 * boot the app themselves instead, to supply their own native side with its clock or settings.
 * Each test disposes its app, because much of this state is static.
 */
using System.Numerics;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.NativeSide;
using Tintly.Platform;

namespace Tintly.Tests.Platform;

/// <summary>The app past the loader with house adverts on; the store pages it would open are recorded.</summary>
public sealed class AdvertRun : IDisposable
{
    /// <summary>
    /// Built before the constructor body runs, so the app has already booted and loaded its first
    /// advert when the opener is replaced below.
    /// </summary>
    public readonly AdvertApp Ads = new();
    /// <summary>
    /// Gets an address when ExitGate.Leave runs the callback it is given, so an empty list means
    /// that no store page was reached.
    /// </summary>
    public readonly List<string> Opened = new();
    public AdvertRun()
    {
        // what the desktop's opener would get, once the gate lets it through
        Ads.Client.OpenStorePage = id => ExitGate.Leave(() => Opened.Add("https://store.example/app/" + id));
        // The library rows, the full-screen advert and the gate are looked up by name in the main
        // scene, so the properties below need this step first.
        App.ToMainScene().Wait(2);
    }

    /// <summary>
    /// These members search the scene again on each use instead of keeping objects; the
    /// null-forgiving marks mean that a missing object fails the test at the point of use.
    /// </summary>
    public AppHarness App => Ads.App;
    public static SceneObject Part(string name) => SceneObject.Find("DialogsControl")!.FindChild(name)!;
    public static SceneObject AdvertRow => SceneObject.Find("LibraryScreen")!.FindChild("NativeAdRow0")!;
    public SceneObject Advert => Part("NativeAdScreen");
    public ParentalGateDialog Gate => Part("ParentalGate").GetComponent<ParentalGateDialog>()!;

    /// <summary>A tap on an object as the one window camera that draws its layer sees it, and a frame.</summary>
    public void Tap(SceneObject o) => App.Tap(o).Frames(1);

    /// <summary>
    /// The keys are named by their place on the keypad, not by the digit they show. If Keypad began
    /// 3, 7, then digit 7 would be found at index 1 and GateKey1 tapped. The question is read at
    /// the moment of the tap, so the place fits the keypad then in force.
    /// </summary>
    public void TapKey(int digit) => Tap(Gate.SceneObject.FindChild("GateKey" + Array.IndexOf(Gate.question.Keypad, digit))!);

    public void Dispose()
    {
        Ads.Dispose();
    }
}

public class AdvertScreenTests
{
    [Fact]
    public void The_full_screen_advert_freezes_the_app_until_the_back_key_closes_it()
    {
        using var r = new AdvertRun();
        Assert.True(AdvertRun.AdvertRow.ActiveSelf);
        // Sends the message by which the native side asks for the full-screen advert; two frames
        // later it must be up, with Communication.Chartboost set while it covers the app.
        r.App.Native("CallNativeInterstitial").Frames(2);
        Assert.True(r.Advert.ActiveSelf);
        Assert.True(Communication.Chartboost);
        Assert.Contains(r.App.NativeHost.Calls, c => c.Method == "SkloniBaner");
        Assert.Equal(nativeAdManager.adtitle, r.Advert.FindChild("native_ad_contentWrapper")!.FindChild("nativeAd_headline")!.GetComponent<TextRenderer>()!.Text);
        // Time is checked only after ten more frames, as the advert may still be opening before
        // that; the 30 frames after it then show that game time really stands still.
        r.App.Frames(10);
        Assert.Equal(0f, Time.TimeScale);
        float frozen = Time.GameTime;
        r.App.Frames(30);
        Assert.Equal(frozen, Time.GameTime);
        r.App.Key("back").Frames(10);
        Assert.False(r.Advert.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Communication.Chartboost);
        // The back key would quit the app from the library, so this shows that the advert used up
        // the key press.
        Assert.False(Application.QuitRequested);
        // closed is used: the next one comes 3 s later
        Assert.False(nativeAdManager.hasNativeAdLoaded);
        r.App.Seconds(3.2f);
        Assert.True(nativeAdManager.hasNativeAdLoaded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_the_close_button_closes_the_full_screen_advert_and_game_time_runs_again(bool releasedOnIt)
    {
        using var r = new AdvertRun();
        // Twelve frames match the 2 and 10 of the back key test, after which time is known to be
        // frozen.
        r.App.Run(s => s.Native("CallNativeInterstitial").Frames(12));
        Assert.Equal(0f, Time.TimeScale);
        var close = r.Advert.FindChild(native_ad_calculations.CloseButtonName)!;
        // Picks a camera that draws to the window, not into a texture, and that sees the button's
        // layer; a point from another camera could miss the button.
        var cam = Camera.AllCameras.First(c => c.TargetTexture == null && c.Sees(close));
        var p = cam.WorldToScreenPoint(close.Position);
        // a press that slides off the button onto the empty backdrop in the lower left corner is no tap
        var (upX, upY) = releasedOnIt ? (p.X, Screen.Height - p.Y) : (5f, Screen.Height - 5f);
        // Screen points count y from the bottom and the pointer from the top, hence the
        // subtraction: with a height of 960, y 900 becomes 60. Press and release lie a frame
        // apart, so the app sees the pointer held down before it goes up.
        r.App.Run(s => s.Down(p.X, Screen.Height - p.Y).Frames(1).Up(upX, upY).Frames(2));
        // Taken after the release, so the comparison below asks whether time runs from here on: it
        // must advance after a real tap and stay put after the slide.
        float shown = Time.GameTime;
        r.App.Frames(30);
        Assert.Equal(!releasedOnIt, r.Advert.ActiveSelf);
        Assert.Equal(!releasedOnIt, Communication.Chartboost);
        Assert.Equal(releasedOnIt ? 1f : 0f, Time.TimeScale);
        Assert.Equal(releasedOnIt, Time.GameTime > shown);
        // Closing must not count as a click on the advert, so neither the store page nor the gate
        // may appear in either case.
        Assert.Empty(r.Opened);
        Assert.False(r.Gate.SceneObject.ActiveSelf);
        if (releasedOnIt)
        {
            Assert.Contains("Skloni native ad NI", r.App.LogLines);
            // closed is used: the next one comes 3 s later
            Assert.False(nativeAdManager.hasNativeAdLoaded);
            r.App.Seconds(3.2f);
            Assert.True(nativeAdManager.hasNativeAdLoaded);
        }
    }

    [Theory]
    [InlineData("Engleski", 1)]
    [InlineData("Arapski", -1)]
    public void The_full_screen_advert_reads_its_icon_then_its_headline_from_the_languages_side(string language, int reading)
    {
        // Uses AdvertApp directly because AdvertRun has no language parameter; the steps to the
        // open advert are the same.
        using var ads = new AdvertApp(language: language);
        ads.App.ToMainScene().Wait(2).Native("CallNativeInterstitial").Frames(12);
        var content = AdvertRun.Part("NativeAdScreen").FindChild("native_ad_contentWrapper")!;
        float icon = Tintly.Tests.Shell.Shown.X(content.FindChild("nativeAd_iconButton")!, content), headline = Tintly.Tests.Shell.Shown.X(content.FindChild("nativeAd_headline")!, content);
        // The sign gives the reading direction: an icon at -200 and a headline at 50 give 1, the
        // mirrored places give -1. Equal places give 0 and fail both cases.
        Assert.Equal(reading, MathF.Sign(headline - icon));
    }

    [Fact]
    public void A_click_on_it_runs_time_again_asks_the_gate_and_random_taps_open_nothing_while_the_answer_opens_the_store_page()
    {
        using var r = new AdvertRun();
        r.App.Native("CallNativeInterstitial").Frames(12);
        // Read before the click, because the click uses the advert up and a later load changes
        // adtitle.
        var package = CrossPromoApps.crossPromoList.First(e => e.name == nativeAdManager.adtitle).crossPromoAppsBundles;
        r.Tap(r.Advert.FindChild("native_ad_contentWrapper")!.FindChild("ctaButton")!);
        // Time must run again at once, while the advert is still on screen; it is gone only by the
        // check 1.1 seconds later.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(r.Gate.SceneObject.ActiveSelf);
        Assert.True(r.Advert.ActiveSelf);
        r.App.Seconds(1.1f);
        Assert.False(r.Advert.ActiveSelf);
        Assert.Contains("OtvorenNativeAd NI", r.App.LogLines);

        // random keys, but never the last right one: the gate's own question is not seeded, and taps that
        // happen to answer it (about one child in 250) would make this test fail now and then
        var random = new Random(5);
        // Stops as soon as the gate closes itself. Forty taps is the upper limit, and a gate still
        // open after them fails the assert that follows.
        for (int i = 0; i < 40 && r.Gate.SceneObject.ActiveSelf; i++)
        {
            var q = r.Gate.question;
            int key = random.Next(10);
            // Progress is the index of the digit expected next. Only when that is the last one and
            // the key would match is the key moved on by one, with 9 wrapping to 0, so the
            // replacement is a different digit and the question can't be completed.
            if (q.Progress == GateQuestion.Length - 1 && key == q.Digits[q.Progress]) key = (key + 1) % 10;
            r.TapKey(key);
        }
        Assert.False(r.Gate.SceneObject.ActiveSelf);
        Assert.Empty(r.Opened);

        // asked again by the library's advert row, answered by a grown-up
        r.App.Seconds(3.5f);
        // More than three seconds have passed since the first advert was used, so the row now
        // carries a freshly loaded one.
        r.Tap(AdvertRun.AdvertRow.FindChild("ctaButton")!);
        Assert.True(r.Gate.SceneObject.ActiveSelf);
        var next = CrossPromoApps.crossPromoList.First(e => e.name == nativeAdManager.adtitle).crossPromoAppsBundles;
        // ToArray takes the digits before the first tap, so the loop does not depend on what the
        // gate does to its question as keys arrive.
        foreach (var d in r.Gate.question.Digits.ToArray()) r.TapKey(d);
        Assert.False(r.Gate.SceneObject.ActiveSelf);
        Assert.Equal(["https://store.example/app/" + next], r.Opened);
        // The reload must have moved on to another app; otherwise the opened address could not
        // show that the row's current advert was used and not the first one.
        Assert.NotEqual(package, next);
    }

    [Theory]
    [InlineData("LibraryScreen", "NativeAdRow0", "ctaButton")]
    [InlineData("LibraryScreen", "NativeAdRow0", "iconPoz1")]
    [InlineData("MyWorksScreen", "NativeAdRow", "ctaButton")]
    [InlineData("MyWorksScreen", "NativeAdRow", "iconPoz1")]
    public void Each_tappable_part_of_an_advert_row_asks_the_gate_then_opens_the_store_page(string screen, string rowName, string part)
    {
        using var r = new AdvertRun();
        // a finished work, so that My Works shows its grid and the row after its first line
        Directory.CreateDirectory(Path.Combine(WorkStore.Root, "MyWorks"));
        File.WriteAllBytes(Path.Combine(WorkStore.Root, "MyWorks", "Photo3.png"), new Image(64, 64, new Color32(40, 80, 200), false).EncodeToPNG());
        var sc = SceneObject.Find("Screens")!.GetComponent<Tintly.Shell.ScreensControl>()!;
        sc.EnableScreen(screen == "MyWorksScreen" ? Tintly.Shell.ScreensControl.MyWorks : Tintly.Shell.ScreensControl.Library);
        r.App.Seconds(1.5f);
        var row = SceneObject.Find(screen)!.FindChild(rowName)!;
        // Read after the screen has settled and before the tap, so it names the advert that the
        // row is about to open.
        var package = CrossPromoApps.crossPromoList.First(e => e.name == nativeAdManager.adtitle).crossPromoAppsBundles;
        if (row.ActiveSelf) r.Tap(row.FindChild(part)!);
        else
        {
            // My Works' layout keeps its row out of sight; filled, its parts must answer as the library's do
            row.SetActive(true);
            r.App.Frames(2);
            // Calls the screen's click handler by part name instead of tapping, since the row has
            // no visible place in this layout; from here on both branches must reach the same
            // gate.
            SceneObject.Find(screen)!.GetComponent<Tintly.Catalogue.MyWorksScreen>()!.ClickOn(part);
            r.App.Frames(1);
        }
        Assert.True(r.Gate.SceneObject.ActiveSelf);
        foreach (var d in r.Gate.question.Digits.ToArray()) r.TapKey(d);
        Assert.False(r.Gate.SceneObject.ActiveSelf);
        Assert.Equal(["https://store.example/app/" + package], r.Opened);
    }

    [Fact]
    public void Cancelling_the_gate_leaves_the_child_where_it_was_and_its_back_key_does_not_reach_the_screen()
    {
        using var r = new AdvertRun();
        r.Tap(AdvertRun.AdvertRow.FindChild("ctaButton")!);
        Assert.True(r.Gate.SceneObject.ActiveSelf);
        Assert.True(ExitGate.Blocking);
        // the back key on the library would quit the app
        r.App.Key("back").Frames(2);
        Assert.False(r.Gate.SceneObject.ActiveSelf);
        Assert.False(Application.QuitRequested);
        Assert.True(SceneObject.Find("LibraryScreen")!.ActiveSelf);
        // Asking a second time also shows that leaving by the back key did not stop the gate from
        // opening again.
        r.Tap(AdvertRun.AdvertRow.FindChild("ctaButton")!);
        r.Tap(r.Gate.SceneObject.FindChild("GateCancelButton")!);
        Assert.False(r.Gate.SceneObject.ActiveSelf);
        Assert.Empty(r.Opened);
        Assert.True(SceneObject.Find("LibraryScreen")!.ActiveSelf);
    }

    [Theory]
    [InlineData("Engleski", ", ")]
    [InlineData("Arapski", "، ")]
    [InlineData("Nemacki", ", ")]
    public void The_gate_writes_its_three_numbers_in_the_childs_language_in_reading_order(string language, string separator)
    {
        using var app = new AppHarness(language: language);
        app.Frames(5);
        app.ToMainScene().Wait(2);
        int opened = 0;
        // Asks the gate directly, with no advert involved; the counter would show if the action
        // ran before the question was answered.
        ExitGate.Ask!(() => opened++);
        app.Frames(1);
        var gate = AdvertRun.Part("ParentalGate").GetComponent<ParentalGateDialog>()!;
        var root = Tintly.Localization.TextDocument.ForLanguage(language, out _, out _)!;
        // The word for a digit sits at FirstDigitWord plus that digit, so 4 is read from
        // FirstDigitWord + 4. The expected line is built from the gate's own question, because its
        // digits are random.
        var line = string.Join(separator, gate.question.Digits.Select(d => Tintly.Localization.TextDocument.TextOf(root, Tintly.Localization.TextNumbers.FirstDigitWord + d)));
        // ForDisplay gets the whole joined line, separators included, so the order of the three
        // words is compared as well as their text.
        Assert.Equal(Tintly.Localization.TextDocument.ForDisplay(language, line), gate.words!.Text);
        Assert.Equal(Tintly.Localization.TextDocument.ForDisplay(language, Tintly.Localization.TextDocument.TextOf(root, Tintly.Localization.TextNumbers.GateTitle)), gate.title!.Text);
        Assert.Equal(0, opened);
    }

    [Fact]
    public void An_advert_with_an_empty_headline_or_after_SkipNativeAD_is_not_shown()
    {
        using var r = new AdvertRun();
        nativeAdManager.adtitle = "";
        r.App.Native("CallNativeInterstitial").Frames(2);
        Assert.False(r.Advert.ActiveSelf);
        Assert.Contains("Nema nikakvih reklama", r.App.LogLines);
        // Puts a headline back, so that an empty title can't be what keeps the advert away in the
        // second half.
        nativeAdManager.adtitle = "Tintly Dots";
        r.App.Run(s => s.Native("SkipNativeAD").Native("CallNativeInterstitial").Frames(2));
        Assert.False(r.Advert.ActiveSelf);
        Assert.False(Communication.Chartboost);
    }
}

/// <summary>
/// Covers the desktop's own native side. The harness starts with boot off, so that each test can
/// hand TintlyApp.Boot a DesktopNativeSide it has set up itself.
/// </summary>
public class DesktopAdvertTests
{
    [Fact]
    public void The_house_interstitial_covers_the_app_with_its_close_button_and_a_tap_on_the_app_asks_the_gate()
    {
        var app = new AppHarness(boot: false);
        try
        {
            var now = DateTimeOffset.UtcNow;
            // Clock reads the local variable each time it is called, so assigning to now moves the
            // native side's time on without waiting.
            var side = new DesktopNativeSide("Engleski", Path.Combine(app.DataDir, "logs"), new NativeSettings()) { Clock = () => now };
            TintlyApp.Boot(app.Engine, new AppOptions { DataDir = app.DataDir, Headless = true }, side);
            app.ToMainScene().Wait(2);
            // the first minutes of a first run stay free of it
            Assert.False(AdvertRun.Part("HouseInterstitial").ActiveSelf);
            now = now.AddMinutes(10);
            // This call is what makes the interstitial appear once enough time has passed; two
            // frames let the view come up.
            side.Call("Reklame", "Share");
            app.Frames(2);
            var view = AdvertRun.Part("HouseInterstitial");
            Assert.True(view.ActiveSelf);
            Assert.True(Communication.Chartboost);
            Assert.False(string.IsNullOrEmpty(view.FindChild("HouseAdHeadline")!.GetComponent<TextRenderer>()!.Text));
            // the screen under it does not answer; its back key closes the advert, not the app
            app.Key("back").Frames(3);
            Assert.False(view.ActiveSelf);
            Assert.False(Communication.Chartboost);
            Assert.False(Application.QuitRequested);

            var gated = new List<Action>();
            var gate = ExitGate.Ask;
            // Replaces the gate with a list, so a request is recorded and no dialog opens. The
            // real one is put back before the asserts, so a failing assert does not leave the stub
            // in place.
            ExitGate.Ask = gated.Add;
            // The second advert is asked for 16 minutes after the start and 6 after the first,
            // which must be long enough for it to be shown again.
            now = now.AddMinutes(6);
            side.Call("Reklame", "Share");
            app.Frames(2);
            app.Tap(view.FindChild("HouseAdCallToAction")!).Frames(3);
            ExitGate.Ask = gate;
            Assert.False(view.ActiveSelf);
            Assert.Single(gated);
            Assert.False(Communication.Chartboost);
        }
        finally { app.Dispose(); }
    }

    [Fact]
    public void With_adverts_off_nothing_loads_no_row_shows_and_the_banner_stays_away()
    {
        var app = new AppHarness(boot: false);
        try
        {
            var side = new DesktopNativeSide("Engleski", Path.Combine(app.DataDir, "logs"), new NativeSettings { Ads = false });
            // Adverts are switched off both in the native side's settings and in the app's
            // options, the two places where this boot sets them.
            TintlyApp.Boot(app.Engine, new AppOptions { DataDir = app.DataDir, Headless = true, Ads = false }, side);
            app.ToMainScene().Wait(4).Native("ShowOurBanner").Frames(2);
            Assert.False(nativeAdManager.hasNativeAdLoaded);
            // A missing folder and an empty one both pass; only a stored advert picture fails.
            Assert.False(Directory.Exists(app.WorkFile("NativeImages")) && Directory.GetFiles(app.WorkFile("NativeImages")).Length > 0);
            Assert.False(AdvertRun.AdvertRow.ActiveSelf);
            Assert.False(SceneObject.Find("Banner")!.GetComponent<BannerManager>()!.holder!.ActiveSelf);
            // Asks for the interstitial and the banner through the native side too, so a direct
            // request must be refused as well as the automatic load.
            side.Call("Reklame", "Share");
            side.Call("PrikaziBaner", "sss");
            app.Frames(2);
            Assert.False(AdvertRun.Part("HouseInterstitial").ActiveSelf);
            Assert.False(Communication.Chartboost);
        }
        finally { app.Dispose(); }
    }
}
