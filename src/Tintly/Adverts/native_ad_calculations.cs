using System.Globalization;
using System.Numerics;
using Tintly.Engine;
using Tintly.Platform;

namespace Tintly.Adverts;

/// <summary>
/// The full-screen native advert over the app. While it is up the app's time stands still, no other
/// button reacts and the back key or its close button closes it. Sizes are in canvas units: the pixels of the canvas
/// the dialog lays out on (<see cref="canvasRect"/>), turned into world units by <see cref="UnitsPerCanvas"/>.
/// </summary>
public sealed class native_ad_calculations : Component
{
    public bool nativeDialog;
    /// <summary>Width and height of the canvas, in canvas units.</summary>
    public Vector2 canvasRect;
    public float screenMaxHeight;
    public SpriteRenderer? native_ad_largeImage_source, native_ad_largeImage;
    public SpriteRenderer? native_ad_logoImage;
    public SceneObject? native_ad_contentWrapper;
    public TextRenderer? native_ad_headline, native_ad_description, native_ad_callToAction;
    public SceneObject? ctaButton, iconButton, adChoiceButton, largeImageButton;
    public Camera? NativeAdCamera;
    public string rez2dKamera = "";
    public string pom = "";
    public SceneObject? mainSplash, secondSplash;

    /// <summary>World units per canvas unit.</summary>
    public float UnitsPerCanvas = 1f;
    /// <summary>World position of the image's top edge and of the texts' top at an offset of zero.</summary>
    public float ImageTop, ContentTop;
    /// <summary>Size of the large image and of its button's collider as last fitted, in canvas units.</summary>
    public Vector2 LargeImageSize { get; private set; }
    public Vector3 LargeImageColliderSize { get; private set; }
    public Vector3 LargeImageColliderCenter { get; private set; }
    /// <summary>The texts' upper offset below the image, canvas units.</summary>
    public Vector2 ContentOffset { get; private set; }

    public static readonly string[] TouchNames =
        ["ctaButton", "nativeAd_iconButton", "NativeLargeImageButton", "nativeAd_headline", "nativeAd_description"];

    /// <summary>The close button in the top corner: a tap on it closes the advert, as the back key does.</summary>
    public const string CloseButtonName = "NativeAdCloseButton";

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    public override void OnEnable()
    {
        if (mainSplash != null)
        {
            mainSplash.SetActive(false);
            secondSplash?.SetActive(true);
        }
        var com = Communication._instanca;
        com?.TurnOffSound("");
        Communication.Chartboost = true;
        rez2dKamera = "";
        Fill();
        var manager = nativeAdManager._instanca;
        if (manager == null || !manager.RegisterAdMobButton(ctaButton, iconButton, adChoiceButton, largeImageButton,
                native_ad_description?.SceneObject, native_ad_headline?.SceneObject))
        {
            SceneObject.SetActive(false);
            return;
        }
        com?.LogAppsFlyerEvent("ad_imp_full_screen");
        com?.LogAppsFlyerEvent("ad_imp_all_ads");
        CancelInvoke(nameof(StopTime));
        Invoke(nameof(StopTime), 0.1f);
    }

    public void StopTime() => Time.TimeScale = 0f;

    void Fill()
    {
        if (native_ad_headline != null) native_ad_headline.Text = nativeAdManager.adtitle;
        if (native_ad_callToAction != null) native_ad_callToAction.Text = nativeAdManager.adCalltoAction;
        if (native_ad_description != null) native_ad_description.Text = nativeAdManager.adDescription;
        var manager = nativeAdManager._instanca;

        var icon = Decode(nativeAdManager.IconFile) ?? manager?.ReturnIconImage();
        if (icon != null && native_ad_logoImage != null)
        {
            native_ad_logoImage.SceneObject.SetActive(true);
            native_ad_logoImage.Sprite = icon;
        }
        else
        {
            Log.Debug("Nije ucitana Ikonica");
            native_ad_logoImage?.SceneObject.SetActive(false);
        }

        var large = Decode(nativeAdManager.LargeImageFile) ?? manager?.VratiTeksturu();
        if (large != null)
        {
            if (native_ad_largeImage_source != null) native_ad_largeImage_source.Sprite = large;
            if (native_ad_largeImage != null) native_ad_largeImage.Sprite = large;
        }
        else Log.Debug("Nije ucitana velika slika");
        CancelInvoke(nameof(setNativeAdBounds));
        Invoke(nameof(setNativeAdBounds), 0.1f);
    }

    static Image? Decode(string path)
    {
        if (!WorkStore.Exists(path)) return null;
        var bytes = WorkStore.ReadAllBytes(path);
        if (bytes == null) return null;
        try { return Image.Decode(bytes); }
        catch (ImageDecodeException e)
        {
            Log.Debug("neispravna slika " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Fits the large image: the canvas width for a wide one, its own height for a tall one, never above 40 % of the canvas.</summary>
    public void setNativeAdBounds()
    {
        screenMaxHeight = canvasRect.Y * 40f / 100f;
        Log.Debug("Screen Max Height: " + F(screenMaxHeight));
        var img = native_ad_largeImage?.Sprite;
        if (img == null) return;
        float W = img.Width, H = img.Height, aspect = W / H, w, h;
        if (H < W)
        {
            w = canvasRect.X;
            h = canvasRect.X / aspect;
            if (h > screenMaxHeight)
            {
                Log.Debug("Veca slika od ocekivane: " + F(screenMaxHeight));
                h = screenMaxHeight;
                w = aspect * h;
            }
            Log.Debug("Native Ad Large Landscape: " + F(h));
        }
        else
        {
            h = H;
            if (screenMaxHeight < h)
            {
                Log.Debug("Veca slika od ocekivane: " + F(screenMaxHeight));
                h = screenMaxHeight;
            }
            Log.Debug("Native Ad Large Portrait: " + F(h));
            w = aspect * h;
        }
        LargeImageSize = new Vector2(w, h);
        ContentOffset = new Vector2(0, -h);
        // the image area minus its top 100 units
        LargeImageColliderSize = new Vector3(w, h - 100, 1);
        LargeImageColliderCenter = new Vector3(0, -(0.5f * (h - 100) + 100), 0);
        Apply();
    }

    /// <summary>The fitted sizes on the scene objects: the image hangs from its top edge, the texts below it.</summary>
    void Apply()
    {
        float k = UnitsPerCanvas;
        if (native_ad_largeImage != null)
        {
            native_ad_largeImage.Pivot = new Vector2(0.5f, 1f);
            native_ad_largeImage.Size = LargeImageSize * k;
        }
        if (native_ad_contentWrapper != null)
        {
            var p = native_ad_contentWrapper.LocalPosition;
            native_ad_contentWrapper.LocalPosition = new Vector3(p.X, ContentTop + ContentOffset.Y * k, p.Z);
        }
        var box = largeImageButton?.GetComponent<BoxCollider>();
        if (box != null)
        {
            box.Size = new Vector3(LargeImageColliderSize.X * k, LargeImageColliderSize.Y * k, 1);
            box.Center = new Vector3(0, LargeImageColliderCenter.Y * k, 0);
        }
    }

    public override void Update()
    {
        // a click already asked the parental gate; what lies under it waits
        if (NativeSide.ExitGate.Blocking) return;
        if (Input.BackPressed) CloseSoon();
        if (NativeAdCamera == null) return;
        if (Input.GetMouseButtonDown(0)) rez2dKamera = CastName();
        else if (Input.GetMouseButtonUp(0))
        {
            var name = CastName();
            if (name.Length > 0 && name == rez2dKamera && Array.IndexOf(TouchNames, name) >= 0)
            {
                Time.TimeScale = 1f;
                OtvoriNativeAD(name);
            }
            else if (name == CloseButtonName && name == rez2dKamera) CloseSoon();
            rez2dKamera = "";
        }
    }

    // time runs at once; the advert goes a moment later, so the release that closed it reaches nothing under it
    void CloseSoon()
    {
        Time.TimeScale = 1f;
        CancelInvoke(nameof(Close));
        Invoke(nameof(Close), 0.1f);
    }

    // its own ray cast: the app's stops while the advert is up
    string CastName()
    {
        var ray = NativeAdCamera!.ScreenPointToRay(Input.MousePosition);
        return Engine.Physics.Raycast(ray, out var hit, 30f, NativeAdCamera.CullingMask) ? hit.Name : "";
    }

    /// <summary>A click on the advert: the client opens it (behind the parental gate); the dialog goes a second later.</summary>
    public void OtvoriNativeAD(string arg)
    {
        var manager = nativeAdManager._instanca;
        var part = FindPart(arg);
        if (part != null) manager?.ClickOnPart(part);
        manager?.OtvoriNativeAd(arg);
        Communication._instanca?.LogAppsFlyerEvent("ad_click_full_screen");
        Communication._instanca?.LogAppsFlyerEvent("ad_click_all_ads");
        CancelInvoke(nameof(CloseAfterClick));
        Invoke(nameof(CloseAfterClick), 1f);
    }

    SceneObject? FindPart(string name) =>
        new[] { ctaButton, iconButton, largeImageButton, native_ad_headline?.SceneObject, native_ad_description?.SceneObject }
            .FirstOrDefault(o => o != null && o.Name == name);

    public void CloseAfterClick()
    {
        if (!SceneObject.ActiveSelf) return;
        Log.Debug("OtvorenNativeAd NI");
        SceneObject.SetActive(false);
    }

    public void OtvoriAdChoice(string arg) { _ = arg; Log.Debug("OtvoriAdChoice"); }

    public void Close() => SkloniNativeAD("");

    public void SkloniNativeAD(string arg)
    {
        _ = arg;
        Time.TimeScale = 1f;
        Log.Debug("Skloni native ad NI");
        nativeAdManager._instanca?.OtvoriNativeAd("");
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    public override void OnDisable()
    {
        CancelInvoke(nameof(StopTime));
        Time.TimeScale = 1f;
        Communication.Chartboost = false;
        Communication._instanca?.TurnOnSound("");
        if (SceneObject.Find("ShareScreen") != null) Communication._instanca?.TurnOnBanner();
    }
}
