using System.Text.Json;
using Tintly.Engine;

namespace Tintly.NativeSide;

/// <summary>What draws the native side's house adverts over the window; the app provides it.</summary>
public interface IHouseAdOverlay
{
    /// <summary>A full-screen advert for one companion app with a close button from the first moment.</summary>
    void ShowInterstitial(HouseAdOffer offer, Action clicked, Action closed);
    void HideInterstitial();
}

/// <summary>
/// When a house interstitial may show: at most one every <see cref="MinimumGap"/> and none during the
/// first <see cref="FirstRunQuiet"/> after the app was first started on this data folder. Both times
/// are wall-clock times kept in adverts.json, so quitting and starting again does not reset them.
/// </summary>
public sealed class InterstitialPacing
{
    public static readonly TimeSpan MinimumGap = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan FirstRunQuiet = TimeSpan.FromMinutes(3);

    sealed record State(DateTimeOffset FirstSeen, DateTimeOffset? LastShown);

    readonly string? file;
    readonly Func<DateTimeOffset> clock;
    State? state;

    public InterstitialPacing(string? dataDir, Func<DateTimeOffset> clock)
    {
        this.clock = clock;
        file = dataDir == null ? null : Path.Combine(dataDir, "adverts.json");
    }

    /// <summary>The kept times; the first start on this data folder is the first time anything asks.</summary>
    State Current()
    {
        if (state != null) return state;
        state = Read();
        if (state == null)
        {
            state = new State(clock(), null);
            Write();
        }
        return state;
    }

    /// <summary>Called at start, so the quiet minutes count from the first start, not from the first advert asked for.</summary>
    public void Touch() => Current();

    public bool MayShow()
    {
        var s = Current();
        var now = clock();
        if (now - s.FirstSeen < FirstRunQuiet) return false;
        // a clock set back counts as a gap kept
        return s.LastShown is not DateTimeOffset last || now - last >= MinimumGap || now < last;
    }

    public void Shown()
    {
        state = Current() with { LastShown = clock() };
        Write();
    }

    State? Read()
    {
        if (file == null) return null;
        var read = SmallFile.Read(file, 4096);
        if (read.Outcome is SmallFileOutcome.Missing or SmallFileOutcome.TooLarge) return null;
        try
        {
            if (read.Bytes == null) throw new IOException(read.Problem);
            return JsonSerializer.Deserialize<State>(read.Text!);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Debug("adverts.json could not be read: " + e.Message);
            return null;
        }
    }

    void Write() => DesktopNativeSide.StateFile.Write(file, state);
}

/// <summary>
/// The native side's own adverts: the interstitial asked for by "Reklame", for a companion app that is
/// not installed, and the banner of "PrikaziBaner" / "SkloniBaner", which is the app's house banner
/// asked for through `ShowOurBanner` / `HideOurBanner`. What the app must know it learns through the
/// callbacks: `Prikazan_Chartboost` while the interstitial is up (and "nije" once it is gone), with the
/// sound off meanwhile.
/// </summary>
public sealed class HouseAdverts
{
    readonly DesktopNativeSide side;
    readonly InterstitialPacing pacing;
    int next;

    IHouseAdOverlay? overlay;
    string? pendingPlacement;
    DateTimeOffset pendingSince;

    /// <summary>
    /// What draws the adverts; the app's main scene attaches it. An interstitial asked for just before
    /// (the loader's "Enter", while the main scene is still coming) shows once it is attached.
    /// </summary>
    public IHouseAdOverlay? Overlay
    {
        get => overlay;
        set
        {
            // what the old overlay showed went with it; the app must not stay covered
            if (InterstitialUp) ReportClosed();
            BannerUp = false;
            overlay = value;
            if (value == null || pendingPlacement == null) return;
            var placement = pendingPlacement;
            pendingPlacement = null;
            if (side.Clock() - pendingSince <= PendingFor) Interstitial(placement);
        }
    }

    static readonly TimeSpan PendingFor = TimeSpan.FromSeconds(10);
    public bool InterstitialUp { get; private set; }
    public bool BannerUp { get; private set; }

    internal HouseAdverts(DesktopNativeSide side, InterstitialPacing pacing)
    {
        this.side = side;
        this.pacing = pacing;
    }

    /// <summary>The app has started: the first-run quiet time counts from here.</summary>
    public void Started() => pacing.Touch();

    bool On => side.Settings.Ads && overlay != null;

    HouseAdOffer? NextOffer()
    {
        var offers = side.NativeAds.Offers();
        if (offers.Count == 0) return null;
        var o = offers[next % offers.Count];
        next = (next + 1) % offers.Count;
        return o;
    }

    /// <summary>"Reklame" with a placement: maybe an interstitial, when the pacing allows and something is left to show.</summary>
    public void Interstitial(string placement)
    {
        if (side.Settings.Ads && overlay == null)
        {
            pendingPlacement = placement;
            pendingSince = side.Clock();
            return;
        }
        if (!On || InterstitialUp || !pacing.MayShow()) return;
        var offer = NextOffer();
        if (offer == null) return;
        Log.Debug("house interstitial (" + placement + "): " + offer.PackageId);
        pacing.Shown();
        InterstitialUp = true;
        NativeBridge.Enqueue("Communication", "Prikazan_Chartboost", "prikazan");
        NativeBridge.Enqueue("Communication", "TurnOffSound", "sss");
        overlay!.ShowInterstitial(offer,
            clicked: () => { CloseInterstitial(); side.OpenStorePage(offer.PackageId); },
            closed: CloseInterstitial);
    }

    /// <summary>"SkloniChartboost" and the close button.</summary>
    public void CloseInterstitial()
    {
        if (!InterstitialUp) return;
        overlay?.HideInterstitial();
        ReportClosed();
    }

    void ReportClosed()
    {
        InterstitialUp = false;
        NativeBridge.Enqueue("Communication", "Prikazan_Chartboost", "nije");
        NativeBridge.Enqueue("Communication", "TurnOnSound", "sss");
    }

    /// <summary>
    /// "PrikaziBaner": with no advert network the banner is the app's own house banner, asked for by its
    /// callback each time, so it is placed afresh on the screen that asks.
    /// </summary>
    public void ShowBanner()
    {
        if (!side.Settings.Ads) return;
        BannerUp = true;
        NativeBridge.Enqueue("Communication", "ShowOurBanner", "sss");
    }

    /// <summary>"SkloniBaner".</summary>
    public void HideBanner()
    {
        if (!side.Settings.Ads) return;
        BannerUp = false;
        NativeBridge.Enqueue("Communication", "HideOurBanner", "sss");
    }
}
