/*
 * Checks the desktop native side's house adverts at two levels: adverts loaded through the
 * native-ad client, and the interstitial and banner steered by named calls. Each test makes a side
 * from a NativeFixture, acts on it, then runs Deliver, which hands over pending answers and
 * returns the messages sent to the app. A store page counts as opened once a process appears in
 * Started, which takes PassGate after the click. The interstitial tests move time by reassigning a
 * captured local that the side's Clock reads.
 */
using Tintly.Engine;
using Tintly.NativeSide;

namespace Tintly.NativeSide.Tests;

/// <summary>Draws nothing; records what the native side asks of the overlay.</summary>
sealed class RecordingOverlay : IHouseAdOverlay
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Callbacks of the latest ShowInterstitial, null until one is shown. Hiding leaves them set,
    /// so a test can still invoke Closed after the advert has gone.
    /// </summary>
    public Action? Clicked, Closed;
    public void ShowInterstitial(HouseAdOffer offer, Action clicked, Action closed) { Calls.Add("interstitial " + offer.PackageId); Clicked = clicked; Closed = closed; }
    public void HideInterstitial() => Calls.Add("hide interstitial");
}

public class HouseAdClientTests
{
    /// <summary>
    /// The offers differ in package id, so a test can tell which one a load served.
    /// </summary>
    static readonly HouseAdOffer Dots = new("com.tintly.dots", "Tintly Dots", "Join the dots.", "Install", "BannerIcons/0", "CrosPromoImages/0");
    static readonly HouseAdOffer Piano = new("com.tintly.piano", "Tintly Piano", "Play tunes.", "Install", "BannerIcons/2", "CrosPromoImages/2");

    sealed class Loaded
    {
        public readonly List<HouseNativeAd> Ads = new();
        public readonly List<string> Failures = new();
    }

    /// <summary>
    /// Sets offers and the child-directed flag before Initialize, and attaches both handlers before
    /// any LoadAd, so no answer is missed. With no offers given, the client has nothing to serve.
    /// </summary>
    static (HouseAdClient Client, NativeAdLoader Loader, Loaded Got) Client(DesktopNativeSide side, params HouseAdOffer[] offers)
    {
        var client = side.NativeAds;
        client.Offers = () => offers;
        client.SetChildDirected(true);
        client.Initialize();
        var loader = client.CreateLoader("tintly-desktop-native");
        var got = new Loaded();
        loader.OnNativeAdLoaded += got.Ads.Add;
        loader.OnAdFailedToLoad += got.Failures.Add;
        return (client, loader, got);
    }

    [Fact]
    public void A_load_answers_on_the_next_frame_with_a_companion_app_and_its_pictures_in_turn()
    {
        using var f = new NativeFixture();
        var (_, loader, got) = Client(f.Side(), Dots, Piano);
        loader.LoadAd(new NativeAdRequest { TagForChildDirectedTreatment = true });
        // LoadAd must not call back from within itself; the advert arrives only when Deliver runs.
        Assert.Empty(got.Ads);
        f.Deliver();
        var ad = Assert.Single(got.Ads);
        Assert.Equal(("com.tintly.dots", "Tintly Dots", "Join the dots.", "Install"), (ad.PackageId, ad.Headline, ad.Body, ad.CallToAction));
        Assert.Equal((192, 192), (ad.Icon!.Width, ad.Icon.Height));
        Assert.Equal(512, Assert.Single(ad.Images).Width);
        loader.LoadAd(new NativeAdRequest { TagForChildDirectedTreatment = true });
        f.Deliver();
        Assert.Equal("com.tintly.piano", got.Ads[1].PackageId);
        Assert.Empty(got.Failures);
    }

    /// <summary>
    /// Each row spoils one condition and leaves the other two good, so a failure has a single
    /// cause.
    /// </summary>
    [Theory]
    [InlineData("nothing left", true, true, true)]
    [InlineData("ads off", false, true, false)]
    [InlineData("not child-directed", true, false, false)]
    public void A_load_fails_asynchronously_when_it_cannot_serve(string why, bool enabled, bool childDirected, bool noOffers)
    {
        using var f = new NativeFixture();
        var side = f.Side(new NativeSettings { Ads = enabled });
        var (client, loader, got) = Client(side, noOffers ? [] : [Dots]);
        // Replaces the true set by the helper after Initialize has run; the request carries the
        // same value, so client and request agree.
        client.SetChildDirected(childDirected);
        loader.LoadAd(new NativeAdRequest { TagForChildDirectedTreatment = childDirected });
        Assert.Empty(got.Failures);
        f.Deliver();
        Assert.Empty(got.Ads);
        Assert.Single(got.Failures);
        // The label only names the row in the test output; the discard marks it as used.
        _ = why;
    }

    [Fact]
    public void Parts_register_once_per_live_advert_and_a_click_opens_exactly_its_store_page_after_the_gate()
    {
        using var f = new NativeFixture();
        var (_, loader, got) = Client(f.Side(), Dots, Piano);
        loader.LoadAd(new NativeAdRequest { TagForChildDirectedTreatment = true });
        loader.LoadAd(new NativeAdRequest { TagForChildDirectedTreatment = true });
        // One Deliver answers both loads, in request order: Dots becomes the first advert and
        // Piano the second.
        f.Deliver();
        var (first, second) = (got.Ads[0], got.Ads[1]);
        var cta = new SceneObject("ctaButton");
        var stranger = new SceneObject("other");

        Assert.True(first.Register(cta, HouseNativeAd.Part.CallToAction));
        // The button belongs to the first advert while that one lives, so a second claim is
        // refused.
        Assert.False(second.Register(cta, HouseNativeAd.Part.CallToAction));
        Assert.False(first.PerformClick(stranger));
        Assert.True(first.PerformClick(cta));
        // PerformClick returned true, yet no process starts until the gate is passed.
        Assert.Empty(f.Started);
        f.PassGate();
        // Single on the argument list also proves that the address travels as one argument.
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.tintly.dots"], f.Started.Select(p => p.ArgumentList.Single()));

        first.Destroy();
        Assert.False(first.PerformClick(cta));
        Assert.False(first.Register(stranger, HouseNativeAd.Part.Icon));
        // a destroyed advert lets go of its parts
        Assert.True(second.Register(cta, HouseNativeAd.Part.CallToAction));
        // The second advert is live and the object unclaimed, so the refusal below comes from the
        // object being destroyed.
        SceneObject.Destroy(stranger);
        Assert.False(second.Register(stranger, HouseNativeAd.Part.Body));
    }
}

public class HouseAdvertTests
{
    static readonly HouseAdOffer[] Offers =
    [
        new("com.tintly.dots", "Tintly Dots", "Join the dots.", "Install", "BannerIcons/0", "CrosPromoImages/0"),
        new("com.tintly.sea", "Tintly Sea", "Dive with whales.", "Install", "BannerIcons/7", "CrosPromoImages/7"),
    ];

    /// <summary>
    /// Calling this twice with one fixture plays two runs over the same data folder. The clock is a
    /// delegate, so a later change to the caller's variable reaches the side.
    /// </summary>
    static (DesktopNativeSide Side, RecordingOverlay Overlay) Side(NativeFixture f, Func<DateTimeOffset> clock, bool ads = true)
    {
        var side = f.Side(new NativeSettings { Ads = ads });
        side.Clock = clock;
        side.NativeAds.Offers = () => Offers;
        var overlay = new RecordingOverlay();
        side.Adverts.Overlay = overlay;
        return (side, overlay);
    }

    [Fact]
    public void The_interstitial_waits_out_the_first_minutes_then_shows_at_most_once_in_five_minutes_across_runs()
    {
        using var f = new NativeFixture();
        var now = new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);
        var (side, overlay) = Side(f, () => now);
        side.Call("PokrenutMotorZaPaljenjeIgre", "sss");
        // Drops the messages of the start, so the later checks see only those of the adverts.
        f.Deliver();
        side.Call("Reklame", "Enter");
        // 2.9 minutes is just short of the three-minute wait; the 0.2 added further down makes
        // 3.1, just past it.
        now = now.AddMinutes(2.9);
        side.Call("Reklame", "Share");
        Assert.Empty(overlay.Calls);
        Assert.Empty(f.Deliver());

        now = now.AddMinutes(0.2);
        side.Call("Reklame", "Share");
        Assert.Equal(["interstitial com.tintly.dots"], overlay.Calls);
        Assert.Equal([("Communication", "Prikazan_Chartboost", "prikazan"), ("Communication", "TurnOffSound", "sss")], f.Deliver());
        side.Call("SkloniChartboost", "sss");
        Assert.Equal([("Communication", "Prikazan_Chartboost", "nije"), ("Communication", "TurnOnSound", "sss")], f.Deliver());

        // the next run on the same data folder remembers the last one
        now = now.AddMinutes(4.9);
        // This side never gets the start message and shows an interstitial 0.2 minutes after it is
        // made, so only the five-minute gap holds it back: 4.9 minutes is too soon, 5.1 is enough.
        var (next, nextOverlay) = Side(f, () => now);
        next.Call("Reklame", "Share");
        Assert.Empty(nextOverlay.Calls);
        now = now.AddMinutes(0.2);
        next.Call("Reklame", "Share");
        // Dots again and not Sea: the time of the last interstitial carries over, but the new run
        // begins at the first offer.
        Assert.Equal(["interstitial com.tintly.dots"], nextOverlay.Calls);
    }

    [Fact]
    public void A_click_on_the_interstitial_closes_it_and_asks_the_gate_for_the_store_page()
    {
        using var f = new NativeFixture();
        var now = new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);
        var (side, overlay) = Side(f, () => now);
        side.Call("PokrenutMotorZaPaljenjeIgre", "sss");
        f.Deliver();
        now = now.AddHours(1);
        side.Call("Reklame", "Enter");
        f.Deliver();
        // The click alone hides the advert and reports it closed; only the store page waits for
        // the gate.
        overlay.Clicked!();
        Assert.Equal(["interstitial com.tintly.dots", "hide interstitial"], overlay.Calls);
        Assert.Contains(("Communication", "Prikazan_Chartboost", "nije"), f.Deliver());
        Assert.Empty(f.Started);
        f.PassGate();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.tintly.dots", f.Started.Single().ArgumentList.Single());
        // closing again changes nothing
        overlay.Closed!();
        side.Call("SkloniChartboost", "sss");
        // The click already reported the close, so neither the overlay's callback nor the app's
        // own call may send a second "nije".
        Assert.Empty(f.Deliver());
    }

    [Fact]
    public void The_loaders_interstitial_waits_for_the_overlay_and_one_that_goes_with_its_scene_uncovers_the_app()
    {
        using var f = new NativeFixture();
        var now = new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);
        var (side, overlay) = Side(f, () => now);
        side.Call("PokrenutMotorZaPaljenjeIgre", "sss");
        now = now.AddHours(1);
        side.Adverts.Overlay = null;
        // With no overlay set the request is kept, not dropped; assigning the overlay two seconds
        // later shows it at once.
        side.Call("Reklame", "Enter");
        f.Deliver();
        now = now.AddSeconds(2);
        side.Adverts.Overlay = overlay;
        Assert.Equal(["interstitial com.tintly.dots"], overlay.Calls);
        Assert.Contains(("Communication", "Prikazan_Chartboost", "prikazan"), f.Deliver());
        // Taking the overlay away while an advert is up counts as closing it. Without the "nije"
        // message the app would go on believing it is covered.
        side.Adverts.Overlay = null;
        Assert.Contains(("Communication", "Prikazan_Chartboost", "nije"), f.Deliver());
        Assert.False(side.Adverts.InterstitialUp);
    }

    [Fact]
    public void The_banner_follows_PrikaziBaner_and_SkloniBaner_as_the_house_banner()
    {
        using var f = new NativeFixture();
        // The clock stands still and no start message is sent, so the banner is shown to be free
        // of the interstitial's waits.
        var (side, _) = Side(f, () => DateTimeOffset.UnixEpoch);
        side.Call("PrikaziBaner", "sss");
        side.Call("SkloniBaner", "sss");
        side.Call("PrikaziBaner", "sss");
        Assert.Equal([("Communication", "ShowOurBanner", "sss"), ("Communication", "HideOurBanner", "sss"), ("Communication", "ShowOurBanner", "sss")], f.Deliver());
    }

    [Fact]
    public void With_adverts_off_or_nothing_to_advertise_nothing_shows()
    {
        using var f = new NativeFixture();
        // Covers reading the switch from the settings file and its default of true; the sides
        // below get their settings directly.
        File.WriteAllText(Path.Combine(f.Dir, NativeSettings.FileName), "{ \"Ads\": false }");
        Assert.False(NativeSettings.Load(f.Dir).Ads);
        Assert.True(new NativeSettings().Ads);
        var later = DateTimeOffset.UnixEpoch;
        var (off, offOverlay) = Side(f, () => later, ads: false);
        var (empty, emptyOverlay) = Side(f, () => later);
        empty.NativeAds.Offers = () => [];
        empty.Call("PokrenutMotorZaPaljenjeIgre", "sss");
        // A day is far beyond both waits, so timing cannot be why nothing shows.
        later = later.AddDays(1);
        foreach (var side in new[] { off, empty })
        {
            side.Call("Reklame", "Enter");
            side.Call("PrikaziBaner", "sss");
        }
        Assert.Empty(offOverlay.Calls);
        Assert.Empty(emptyOverlay.Calls);
        var got = f.Deliver();
        Assert.DoesNotContain(got, c => c.Method == "Prikazan_Chartboost");
        // Both sides were asked for a banner, but just one ShowOurBanner may be delivered.
        Assert.Single(got, c => c.Method == "ShowOurBanner");
    }
}
