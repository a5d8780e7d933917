/*
 * Checks how house adverts are loaded, kept and laid out, mostly below the level of taps and
 * dialogs. AdvertApp boots the app with a client that offers the companion apps, and its first
 * frames already load an advert into the static fields of nativeAdManager. From there tests use
 * that advert up with OtvoriNativeAd, change the installed flags in CrossPromoApps and let seconds
 * pass to watch the reload. The size test needs no booted app, and the banner tests go through
 * Communication.
 */
using System.Numerics;
using Tintly.Engine;
using Tintly.NativeSide;
using Tintly.Platform;

namespace Tintly.Tests.Platform;

/// <summary>The app with the desktop's house-advert client serving the companion apps, none of them installed; past its first frames.</summary>
public sealed class AdvertApp : IDisposable
{
    public AppHarness App { get; }
    /// <summary>
    /// Initialised before the constructor body, so it exists when the callback below hands it to
    /// the manager.
    /// </summary>
    public HouseAdClient Client { get; } = new();

    public AdvertApp(int width = 540, int height = 960, string language = "Engleski")
    {
        // The client source and the app folders must be set before the first frame, because the
        // advert is loaded within the first few. The folder named here stands for a place with no
        // companion apps, so none counts as installed.
        App = new AppHarness(width, height, language: language, beforeFirstFrame: () =>
        {
            DesktopApps.DataDirsOverride = [Path.Combine(Path.GetTempPath(), "tintly-no-apps")];
            nativeAdManager.ClientSource = () => Client;
        });
        // Enough frames for the first load to finish: tests rely on hasNativeAdLoaded right after
        // construction.
        App.Frames(5);
    }

    public int Count(string logLine) => App.LogCount(logLine);

    public void Dispose() => App.Dispose();
}

public class NativeAdManagerTests
{
    [Fact]
    public void The_first_load_keeps_a_child_directed_companion_advert_in_the_child_language_and_its_pictures()
    {
        using var a = new AdvertApp();
        Assert.True(a.Client.ChildDirected);
        Assert.True(nativeAdManager.hasNativeAdLoaded);
        Assert.Equal(("Tintly Dots", "Join the dots and watch a picture appear.", "Install"),
            (nativeAdManager.adtitle, nativeAdManager.adDescription, nativeAdManager.adCalltoAction));
        // Decoding the stored files shows that the pictures were written whole, and the widths,
        // 192 for the icon and 512 for the large one, that they were not swapped.
        var icon = Image.Decode(File.ReadAllBytes(a.App.WorkFile("NativeImages/ikonica.png")));
        var large = Image.Decode(File.ReadAllBytes(a.App.WorkFile("NativeImages/velika.png")));
        Assert.Equal((192, 512), (icon.Width, large.Width));
        Assert.True(Communication._instanca!.NativeInterstitialLoaded());
        // one manager for the run: a second one made by a reload goes away
        var copy = new SceneObject("NativeAdManager").AddComponent<nativeAdManager>();
        // The extra manager is removed during a frame, not inside AddComponent, so one must pass
        // before the check.
        a.App.Frames(1);
        Assert.True(copy.SceneObject.IsDestroyed);
        Assert.NotNull(nativeAdManager._instanca);
    }

    [Theory]
    [InlineData("Nemacki")]
    [InlineData("Arapski")]
    public void The_first_advert_of_a_first_run_speaks_the_language_the_native_side_gives(string language)
    {
        // The app is not taken to the main scene here: the language must already be right for the
        // load in the opening frames.
        using var a = new AdvertApp(language: language);
        var root = Tintly.Localization.TextDocument.ForLanguage(language, out _, out _)!;
        Assert.Equal(Tintly.Localization.TextDocument.TextOf(root, Tintly.Localization.TextNumbers.FirstCrossPromoBody), nativeAdManager.adDescription);
        Assert.Equal(Tintly.Localization.TextDocument.TextOf(root, Tintly.Localization.TextNumbers.BannerCallToAction), nativeAdManager.adCalltoAction);
    }

    [Fact]
    public void When_every_companion_app_is_installed_loads_fail_and_retry_every_three_seconds_until_one_is_not()
    {
        using var a = new AdvertApp();
        // The flags matter only for the next load. The advert already held stays valid until
        // OtvoriNativeAd uses it up, which also starts the three-second wait.
        foreach (var e in CrossPromoApps.crossPromoList) e.installed = true;
        nativeAdManager._instanca!.OtvoriNativeAd("poz1");
        Assert.False(nativeAdManager.hasNativeAdLoaded);
        const string failed = "Native ad failed to load: no fill: every companion app is installed";
        a.App.Seconds(2.9f);
        Assert.Equal(0, a.Count(failed));
        // Brings the total to 2.9 + 9.2 = 12.1 seconds, just past the fourth attempt.
        a.App.Seconds(9.2f);
        // at 3, 6, 9 and 12 s, nothing in between
        Assert.Equal(4, a.Count(failed));
        CrossPromoApps.crossPromoList[4].installed = false;
        // The next attempt is due at 15 seconds and this reaches 15.2, so the newly free entry 4
        // is picked up without a fresh request.
        a.App.Seconds(3.1f);
        Assert.True(nativeAdManager.hasNativeAdLoaded);
        Assert.Equal("Tintly ABC", nativeAdManager.adtitle);
        // Time for two more attempts; the unchanged count shows that the retries end once an
        // advert is loaded.
        a.App.Seconds(6);
        Assert.Equal(4, a.Count(failed));
    }

    [Fact]
    public void Registration_refuses_without_a_live_advert_and_a_used_advert_is_stale_until_the_reload()
    {
        using var a = new AdvertApp();
        var m = nativeAdManager._instanca!;
        var parts = Enumerable.Range(0, 6).Select(i => new SceneObject("part" + i)).ToArray();
        Assert.True(m.RegisterAdMobButton(parts[0], parts[1], parts[2], parts[3], parts[4], parts[5]));
        // Missing parts are accepted while an advert is live, so the refusal below comes from the
        // used advert and not from the nulls.
        Assert.True(m.RegisterAdMobButton(null, null, null, null, null, null));
        m.OtvoriNativeAd("poz1");
        Assert.False(m.RegisterAdMobButton(parts[0], null, null, null, null, null));
        Assert.False(Communication._instanca!.NativeInterstitialLoaded());
        // the texts stay; only the flag marks them stale
        Assert.Equal("Tintly Dots", nativeAdManager.adtitle);
        a.App.Seconds(3.1f);
        // The reload moves on to another companion app instead of offering the first one again.
        Assert.Equal("Tintly Puzzles", nativeAdManager.adtitle);
        Assert.True(m.RegisterAdMobButton(parts[0], parts[1], parts[2], parts[3], parts[4], parts[5]));
    }
}

/// <summary>
/// The limits come from a 1080 by 1920 canvas: full width 1080, and 40 percent of the height, 768.
/// A 1200 by 628 image becomes 1080 wide and 1080 * 628 / 1200 = 565.2 high. A 600 by 1000 image
/// would be 1800 high at full width, so it is held to 768 and becomes 460.8 wide. The 400 by 400
/// image keeps its size and is logged as portrait.
/// </summary>
public class FullScreenAdvertBoundsTests
{
    [Theory]
    [InlineData(1200, 628, 1080f, 565.2f, "Native Ad Large Landscape: ", false)]
    [InlineData(600, 1000, 460.8f, 768f, "Native Ad Large Portrait: ", true)]
    [InlineData(2000, 500, 1080f, 270f, "Native Ad Large Landscape: ", false)]
    [InlineData(1000, 2000, 384f, 768f, "Native Ad Large Portrait: ", true)]
    [InlineData(400, 400, 400f, 400f, "Native Ad Large Portrait: ", false)]
    public void The_large_image_fits_the_canvas_width_or_its_height_below_forty_percent(int W, int H, float w, float h, string kind, bool capped)
    {
        using var app = new AppHarness(boot: false);
        var o = new SceneObject("NativeInterstitial");
        o.SetActive(false);
        var dlg = o.AddComponent<native_ad_calculations>();
        // Canvas, image and button are set by hand and setNativeAdBounds is called directly, so
        // the result depends on these values alone.
        dlg.canvasRect = new Vector2(1080, 1920);
        dlg.native_ad_largeImage = new SceneObject("native_ad_largeImage", o).AddComponent<SpriteRenderer>();
        dlg.native_ad_largeImage.Sprite = new Image(W, H);
        dlg.largeImageButton = new SceneObject("NativeLargeImageButton", o);
        var box = dlg.largeImageButton.AddComponent<BoxCollider>();
        dlg.setNativeAdBounds();
        var lines = app.LogLines;

        Assert.Equal(w, dlg.LargeImageSize.X, 0.1f);
        Assert.Equal(h, dlg.LargeImageSize.Y, 0.1f);
        Assert.Equal(new Vector2(0, -dlg.LargeImageSize.Y), dlg.ContentOffset);
        Assert.Equal(new Vector3(dlg.LargeImageSize.X, dlg.LargeImageSize.Y - 100, 1), dlg.LargeImageColliderSize);
        // The tappable box leaves the top 100 units of the image free. For a height of 565.2 it is
        // 465.2 high with its centre at -(232.6 + 100) = -332.6, so it reaches from -100 down to
        // -565.2.
        Assert.Equal(-(0.5f * (dlg.LargeImageSize.Y - 100) + 100), dlg.LargeImageColliderCenter.Y, 0.01f);
        Assert.Equal(new Vector3(dlg.LargeImageSize.X, dlg.LargeImageSize.Y - 100, 1), box.Size);
        Assert.Equal("Screen Max Height: 768", lines[0]);
        Assert.Equal(capped, lines.Contains("Veca slika od ocekivane: 768"));
        // Only the start of the last line is compared, with the height rounded to a whole number:
        // 565.2 is looked for as 565.
        Assert.StartsWith(kind + h.ToString("0", System.Globalization.CultureInfo.InvariantCulture), lines[^1]);
    }
}

public class HouseBannerTests
{
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, -1)]
    [InlineData(new[] { 0, 1, 2 }, 3)]
    [InlineData(new int[0], 0)]
    public void The_banner_shows_the_first_app_not_installed_before_the_last_entry(int[] installed, int shown)
    {
        using var a = new AdvertApp();
        // With entries 0 to 2 installed the search ends at 3, with none at 0, and with 0 to 7
        // nothing is left, which idBanner reports as -1.
        foreach (var i in installed) CrossPromoApps.crossPromoList[i].installed = true;
        // The main scene is not loaded here, so the banner and the parts it fills are built by
        // hand.
        var banner = new SceneObject("Banner");
        var holder = new SceneObject("Holder", banner);
        var m = banner.AddComponent<BannerManager>();
        m.holder = holder;
        m.titleText = new SceneObject("Title", holder).AddComponent<TextRenderer>();
        m.calltoActionText = new SceneObject("Cta", holder).AddComponent<TextRenderer>();
        m.icon = new SceneObject("Icon", holder).AddComponent<SpriteRenderer>();
        m.xml = new SceneObject("texts").AddComponent<Tintly.Localization.xmlParser>();
        Communication._instanca!.ShowOurBanner("");
        Assert.Equal(shown, m.idBanner);
        Assert.Equal(1, a.Count("idBanner" + shown));
        Assert.Equal(shown >= 0, holder.ActiveSelf);
        // With -1 there is no list entry or icon to compare, and the holder has just been checked
        // to be hidden.
        if (shown < 0) return;
        Assert.Equal(CrossPromoApps.crossPromoList[shown].name, m.titleText.Text);
        Assert.Equal("Install", m.calltoActionText.Text);
        // Compares references, so it also relies on LoadImage returning the same object for the
        // same name.
        Assert.Same(Assets.LoadImage("BannerIcons/" + shown), m.icon.Sprite);
        Communication._instanca.HideOurBanner("");
        Assert.False(holder.ActiveSelf);
    }

    [Theory]
    [InlineData("Engleski", 1)]
    [InlineData("Arapski", -1)]
    public void The_banner_reads_icon_texts_then_button_from_the_languages_side(string language, int reading)
    {
        using var a = new AdvertApp(language: language);
        a.App.ToMainScene().Wait(2);
        Communication._instanca!.ShowOurBanner("");
        var m = SceneObject.Find("Banner")!.GetComponent<BannerManager>()!;
        // Positions are measured against the icon's parent, so they share one origin.
        var strip = m.icon!.SceneObject.Parent!;
        float icon = Tintly.Tests.Shell.Shown.X(m.icon.SceneObject, strip), title = Tintly.Tests.Shell.Shown.X(m.titleText!.SceneObject, strip);
        // The label's parent is the button, so the button's own place is measured and not that of
        // its text.
        float button = Tintly.Tests.Shell.Shown.X(m.calltoActionText!.SceneObject.Parent!, strip);
        Assert.Equal(reading, MathF.Sign(title - icon));
        // Together with the check before it, this puts the title between icon and button in either
        // direction.
        Assert.Equal(reading, MathF.Sign(button - title));
        // The body text must start where the title does, equal to four decimals.
        Assert.Equal(title, Tintly.Tests.Shell.Shown.X(m.BodyText!.SceneObject, strip), 4);
    }
}
