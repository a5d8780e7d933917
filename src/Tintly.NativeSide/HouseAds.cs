using Tintly.Engine;

namespace Tintly.NativeSide;

/// <summary>One companion app the house adverts may show, with its texts already in the child's language.</summary>
public sealed record HouseAdOffer(string PackageId, string Headline, string Body, string CallToAction, string IconAsset, string PictureAsset);

/// <summary>What a native-advert request asks for.</summary>
public sealed class NativeAdRequest
{
    /// <summary>The advert is shown to a child: no personalisation, nothing remembered about the viewer.</summary>
    public bool TagForChildDirectedTreatment { get; set; }
}

/// <summary>
/// The desktop's native-advert client. There is no advert network: it serves house adverts of the
/// maker's companion apps that are not installed, and keeps no record of who saw or tapped what.
/// Loads answer a frame later through the loader's events, as a network client would.
/// </summary>
public sealed class HouseAdClient
{
    /// <summary>The companion apps that may be advertised right now (installed ones already left out).</summary>
    public Func<IReadOnlyList<HouseAdOffer>> Offers { get; set; } = () => [];
    /// <summary>Opens a store page of a package; set by the native side (through the parental gate).</summary>
    public Action<string> OpenStorePage { get; set; } = _ => { };
    /// <summary>False: every load fails ("Ads": false, --ads off).</summary>
    public bool Enabled { get; set; } = true;
    public bool Initialized { get; private set; }
    public bool ChildDirected { get; private set; }

    int next;

    public void SetChildDirected(bool childDirected) => ChildDirected = childDirected;

    /// <summary>Initialises the client; its completion callback runs on the next frame.</summary>
    public void Initialize(Action? done = null)
    {
        Initialized = true;
        if (done != null) NativeBridge.Post(done);
    }

    public NativeAdLoader CreateLoader(string adUnitId) => new(this, adUnitId);

    /// <summary>The next offer in turn, so repeated loads show each companion app in order; null when none is left.</summary>
    internal HouseAdOffer? NextOffer()
    {
        var offers = Offers();
        if (offers.Count == 0) return null;
        var offer = offers[next % offers.Count];
        next = (next + 1) % offers.Count;
        return offer;
    }
}

/// <summary>Loads native adverts of one unit; raises exactly one of its events a frame after each load.</summary>
public sealed class NativeAdLoader
{
    readonly HouseAdClient client;
    public string AdUnitId { get; }

    public event Action<HouseNativeAd>? OnNativeAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    internal NativeAdLoader(HouseAdClient client, string adUnitId)
    {
        this.client = client;
        AdUnitId = adUnitId;
    }

    public void LoadAd(NativeAdRequest request)
    {
        // everything is decided now; the answer comes like a network's, after the current frame
        string? failure = null;
        HouseNativeAd? ad = null;
        if (!client.Enabled) failure = "adverts are switched off";
        else if (!client.Initialized) failure = "the advert client is not initialised";
        else if (!request.TagForChildDirectedTreatment && !client.ChildDirected) failure = "this app only serves child-directed adverts";
        else if (string.IsNullOrEmpty(AdUnitId)) failure = "no advert unit";
        else
        {
            var offer = client.NextOffer();
            if (offer == null) failure = "no fill: every companion app is installed";
            else ad = HouseNativeAd.From(offer, client);
        }
        NativeBridge.Post(() =>
        {
            if (ad != null) OnNativeAdLoaded?.Invoke(ad);
            else OnAdFailedToLoad?.Invoke(failure!);
        });
    }
}

/// <summary>
/// One loaded house advert. Its clickable parts are registered scene objects; a tap on one opens the
/// app's store page (through the parental gate). Once destroyed it registers and opens nothing.
/// </summary>
public sealed class HouseNativeAd
{
    public enum Part { CallToAction, Icon, AdChoices, Image, Body, Headline }

    public string PackageId { get; }
    public string Headline { get; }
    public string Body { get; }
    public string CallToAction { get; }
    public Image? Icon { get; }
    public IReadOnlyList<Image> Images { get; }
    public bool Destroyed { get; private set; }

    readonly HouseAdClient client;
    readonly Dictionary<SceneObject, Part> parts = new();
    // one object belongs to one live advert at a time, as with a network's views
    static readonly Dictionary<SceneObject, HouseNativeAd> Owners = new();

    HouseNativeAd(HouseAdOffer offer, HouseAdClient client, Image? icon, IReadOnlyList<Image> images)
    {
        PackageId = offer.PackageId;
        Headline = offer.Headline;
        Body = offer.Body;
        CallToAction = offer.CallToAction;
        Icon = icon;
        Images = images;
        this.client = client;
    }

    internal static HouseNativeAd From(HouseAdOffer offer, HouseAdClient client)
    {
        var icon = LoadAsset(offer.IconAsset);
        var picture = LoadAsset(offer.PictureAsset);
        return new HouseNativeAd(offer, client, icon, picture == null ? [] : [picture]);
    }

    static Image? LoadAsset(string path) => Assets.Exists(path) ? Assets.LoadImage(path) : null;

    public IReadOnlyDictionary<SceneObject, Part> RegisteredParts => parts;

    /// <summary>Registers a clickable part; refused for a destroyed advert, a destroyed object or one another live advert holds.</summary>
    public bool Register(SceneObject part, Part kind)
    {
        if (Destroyed || part.IsDestroyed) return false;
        if (Owners.TryGetValue(part, out var owner) && owner != this && !owner.Destroyed) return false;
        Owners[part] = this;
        parts[part] = kind;
        return true;
    }

    /// <summary>A tap on a registered part: the store page of the advertised app. False when it is not a part of this live advert.</summary>
    public bool PerformClick(SceneObject part)
    {
        if (Destroyed || !parts.ContainsKey(part)) return false;
        client.OpenStorePage(PackageId);
        return true;
    }

    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        foreach (var p in parts.Keys)
            if (Owners.TryGetValue(p, out var o) && o == this) Owners.Remove(p);
        parts.Clear();
    }
}
