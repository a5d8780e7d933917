/*
 * Requests one native advert at a time from the client that ClientSource gives, and publishes it
 * to NativeAds readers. Awake settles which instance counts and blanks the advert state, Start
 * configures the client and registers this component as NativeAds.Client, and the first request
 * waits until a language is chosen. A loaded advert fills the texts in RunState.Current and the
 * pictures held here, then asks the library screen to refresh. A failed load or a used advert
 * clears the loaded flag and schedules the next request, so requesting, showing and replacing form
 * a loop. Grids register their parts on the current advert before taps can reach it.
 */
using Tintly.Engine;
using Tintly.Localization;
using Tintly.NativeSide;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Platform;

/// <summary>
/// Loads native adverts through the advert client and keeps the last one for the grids' advert rows
/// and the full-screen native advert. One instance for the whole run; a failed load retries every 3 s.
/// </summary>
public sealed class nativeAdManager : Component, INativeAdClient
{
    public static nativeAdManager? _instanca;
    /// <summary>
    /// The flag and the three texts live in the current RunState, so RunState.Begin resets them to
    /// false and empty without touching this component.
    /// </summary>
    public static bool hasNativeAdLoaded { get => RunState.Current.HasNativeAdLoaded; set => RunState.Current.HasNativeAdLoaded = value; }
    public static string adtitle { get => RunState.Current.AdTitle; set => RunState.Current.AdTitle = value; }
    public static string adCalltoAction { get => RunState.Current.AdCallToAction; set => RunState.Current.AdCallToAction = value; }
    public static string adDescription { get => RunState.Current.AdDescription; set => RunState.Current.AdDescription = value; }

    public HouseNativeAd? nativeAd;
    public NativeAdLoader? adLoader;
    public Image? icon;
    public List<Image>? textures;

    /// <summary>The advert client of the native side; null: no native adverts in this run.</summary>
    public static Func<HouseAdClient?> ClientSource { get; set; } = DefaultClient;

    public const string IconFile = "/NativeImages/ikonica.png";
    public const string LargeImageFile = "/NativeImages/velika.png";
    const float ReloadSeconds = 3f;

    HouseAdClient? client;
    /// <summary>
    /// Engine under which _instanca was set; Awake compares it with the current one to tell a true
    /// duplicate from a leftover.
    /// </summary>
    static Engine.Engine? instanceEngine;

    /// <summary>
    /// Null without an app host or with adverts switched off, which makes Start stop before
    /// NativeAds.Client is set.
    /// </summary>
    static HouseAdClient? DefaultClient() =>
        Communication.AppHost is { Settings.Ads: true } host ? host.NativeAds : null;

    // the INativeAdClient view the grids read
    bool INativeAdClient.hasNativeAdLoaded => hasNativeAdLoaded;
    /// <summary>
    /// The public properties of these names are static and cannot implement an interface, so
    /// explicit instance members forward to them.
    /// </summary>
    string INativeAdClient.adtitle => adtitle;
    string INativeAdClient.adDescription => adDescription;
    string INativeAdClient.adCalltoAction => adCalltoAction;

    public override void Awake()
    {
        // an instance left by an earlier engine (a test's) does not count
        if (_instanca != null && _instanca != this && !_instanca.SceneObject.IsDestroyed && instanceEngine == Engine.Engine.Current)
        {
            // The duplicate's whole scene object goes, and the advert state below stays as the
            // first instance left it.
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instanca = this;
        instanceEngine = Engine.Engine.Current;
        hasNativeAdLoaded = false;
        adtitle = adCalltoAction = adDescription = "";
    }

    public override void OnDestroy()
    {
        // A destroyed duplicate must not clear the registration of the instance that is in use.
        if (_instanca != this) return;
        _instanca = null;
        if (NativeAds.Client == this) NativeAds.Client = null;
    }

    public override void Start()
    {
        if (_instanca != this) return;
        SceneObject.DontDestroyOnLoad(SceneObject);
        // The folder must exist before a loaded advert's pictures are written into it by WritePng.
        WorkStore.CreateDirectory("/NativeImages");
        hasNativeAdLoaded = false;
        client = ClientSource();
        if (client == null) { Log.Debug("Nativne reklame su iskljucene"); return; }
        client.SetChildDirected(true);
        // The method itself is handed over, not a list, so each call reads the installed flags and
        // the language afresh.
        client.Offers = CompanionOffers;
        client.Initialize();
        NativeAds.Client = this;
        StartRoutine(FirstRequest());
    }

    // a house advert speaks the child's language, which the native side's first answer settles
    System.Collections.IEnumerator FirstRequest()
    {
        yield return Wait.Until(() => Prefs.HasKey(StoredKeys.ChosenLanguage));
        RequestNativeAd();
    }

    /// <summary>The companion apps that are not installed, in the child's language right now.</summary>
    static IReadOnlyList<HouseAdOffer> CompanionOffers()
    {
        var root = TextDocument.ForLanguage(StoredKeys.Language, out _);
        // A missing text document or a negative text number gives an empty string instead of a
        // failed lookup.
        string T(int n) => root == null || n < 0 ? "" : TextDocument.TextOf(root, n);
        return CrossPromoApps.crossPromoList.Where(e => !e.installed)
            .Select(e => new HouseAdOffer(e.crossPromoAppsBundles, T(e.xmlIdTitle), T(e.xmlIdBody), T(TextNumbers.BannerCallToAction),
                "BannerIcons/" + e.icoId, "CrosPromoImages/" + e.imageId))
            .ToList();
    }

    public void RequestNativeAd()
    {
        if (client == null) return;
        // The former advert is released before its replacement is requested, so until the load
        // succeeds nativeAd is null and taps and registrations return false.
        nativeAd?.Destroy();
        nativeAd = null;
        adLoader = client.CreateLoader(Communication.adUnitID);
        // Both handlers are attached before LoadAd, so an answer given during that call is not
        // missed.
        adLoader.OnNativeAdLoaded += HandleNativeAdLoaded;
        adLoader.OnAdFailedToLoad += HandleNativeAdFailedToLoad;
        adLoader.LoadAd(new NativeAdRequest { TagForChildDirectedTreatment = true });
    }

    /// <summary>Counts the adverts loaded in this run.</summary>
    public int Generation { get; private set; }

    void HandleNativeAdLoaded(HouseNativeAd ad)
    {
        // An answer can arrive after this object is gone; the advert is then released here because
        // nothing will hold it.
        if (SceneObject.IsDestroyed) { ad.Destroy(); return; }
        nativeAd = ad;
        Generation++;
        adtitle = ad.Headline;
        adCalltoAction = ad.CallToAction;
        adDescription = ad.Body;
        icon = ad.Icon;
        // A picture is kept only if its file was written too, so a failed write leaves the advert
        // without an icon but still loaded.
        if (icon == null || !WritePng(IconFile, icon)) icon = null;
        textures = ad.Images.Count > 0 ? ad.Images.ToList() : null;
        // Only the first image is written, and if that fails the whole list is dropped.
        if (textures == null || !WritePng(LargeImageFile, textures[0])) textures = null;
        // Set after the texts and pictures, so a reader that sees the flag finds the new advert's
        // content complete.
        hasNativeAdLoaded = true;
        Invoke(nameof(RefreshLibrary), 0.3f);
    }

    void HandleNativeAdFailedToLoad(string message)
    {
        if (SceneObject.IsDestroyed) return;
        Log.Debug("Native ad failed to load: " + message);
        hasNativeAdLoaded = false;
        // Cancelling first keeps a single request pending, however many failures or uses come
        // within the 3 seconds.
        CancelInvoke(nameof(RequestNativeAd));
        Invoke(nameof(RequestNativeAd), ReloadSeconds);
    }

    static bool WritePng(string path, Image image)
    {
        try
        {
            WorkStore.Write(path, image.EncodeToPNG());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug("Nije upisana slika " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Called by name through Invoke after a load; does nothing when no LibraryScreen exists.
    /// </summary>
    public void RefreshLibrary() => SceneObject.Find("LibraryScreen")?.SendMessage("RefreshScreenWhenNativeLoaded");

    /// <summary>The shown advert was used: it is stale, and a new one comes in 3 s.</summary>
    public void OtvoriNativeAd(string arg)
    {
        _ = arg;
        // Only the flag drops here: nativeAd stays until RequestNativeAd destroys it, so
        // registered parts can still be tapped meanwhile.
        hasNativeAdLoaded = false;
        CancelInvoke(nameof(RequestNativeAd));
        Invoke(nameof(RequestNativeAd), ReloadSeconds);
    }

    /// <summary>A tap on a part of the shown advert: the client opens what it advertises (behind the parental gate).</summary>
    public bool ClickOnPart(SceneObject part) => nativeAd != null && nativeAd.PerformClick(part);

    /// <summary>
    /// Destroyed parts are skipped, so a rebuilt row's live part is found even if an old one of the
    /// same name is still registered.
    /// </summary>
    public bool ClickOnPart(string partName) =>
        nativeAd?.RegisteredParts.Keys.FirstOrDefault(p => p.Name == partName && !p.IsDestroyed) is SceneObject part && ClickOnPart(part);

    public bool RegisterAdMobButton(SceneObject? ctaButton, SceneObject? iconButton, SceneObject? adChoiceButton,
        SceneObject? bigImageButton, SceneObject? bodyButton, SceneObject? headLineButton)
    {
        var ad = nativeAd;
        // Both are checked because they part ways: after a use the advert remains with the flag
        // false, and a new request clears the advert without touching the flag.
        if (ad == null || !hasNativeAdLoaded) { Log.Debug("RegisterAdMobButton: nema ucitane reklame"); return false; }
        if (ctaButton != null && !ad.Register(ctaButton, HouseNativeAd.Part.CallToAction)) { Log.Debug("RegisterAdMobButton: ctaButton odbijen"); return false; }
        if (iconButton != null && !ad.Register(iconButton, HouseNativeAd.Part.Icon)) { Log.Debug("RegisterAdMobButton: iconButton odbijen"); return false; }
        if (adChoiceButton != null && !ad.Register(adChoiceButton, HouseNativeAd.Part.AdChoices)) { Log.Debug("RegisterAdMobButton: adChoice odbijen"); return false; }
        // A refused big image is tolerated, unlike the other parts, where a refusal ends the
        // method with false and leaves the earlier parts registered. Null parts are skipped.
        if (bigImageButton != null) ad.Register(bigImageButton, HouseNativeAd.Part.Image);
        if (bodyButton != null && !ad.Register(bodyButton, HouseNativeAd.Part.Body)) return false;
        if (headLineButton != null && !ad.Register(headLineButton, HouseNativeAd.Part.Headline)) return false;
        return true;
    }

    bool INativeAdClient.RegisterAdMobButton(SceneObject callToActionButton, SceneObject callToActionIcon, SceneObject adChoices,
        SceneObject bigImage, SceneObject description, SceneObject headline) =>
        RegisterAdMobButton(callToActionButton, callToActionIcon, adChoices, bigImage, description, headline);

    /// <summary>
    /// Null when the advert had no image or its file could not be written.
    /// </summary>
    public Image? VratiTeksturu() => textures is { Count: > 0 } t ? t[0] : null;
    public Image? ReturnIconImage() => icon;
}
