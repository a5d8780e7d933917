using Tintly.Engine;
using Tintly.Platform;
using Tintly.Localization;
using Tintly.NativeSide;

namespace Tintly.Adverts;

/// <summary>The house banner on "Banner": one of the maker's other apps that is not installed, drawn by the app.</summary>
public sealed class BannerManager : Component
{
    public static BannerManager? _instanca;

    public SceneObject? holder;
    public TextRenderer? titleText, BodyText, calltoActionText;
    public SpriteRenderer? icon;
    public xmlParser? xml;
    public int idBanner = -1;
    /// <summary>Places the banner where it covers nothing a child taps; false: no such place now.</summary>
    public Func<bool>? FindsRoom;

    public BannerManager() => _instanca = this;

    public override void OnDestroy()
    {
        if (_instanca == this) _instanca = null;
    }

    /// <summary>With adverts switched off the house banner never shows.</summary>
    public static bool AdsOn => Communication.AppHost?.Settings.Ads ?? true;

    public void ShowBanner()
    {
        idBanner = -1;
        if (Communication._instanca == null) return;
        var list = CrossPromoApps.crossPromoList;
        // the last entry is never checked for being installed, so it is never advertised here
        for (int i = 0; i < list.Count - 1; i++)
            if (!list[i].installed) { idBanner = i; break; }
        Log.Debug("idBanner" + idBanner);
        if (idBanner < 0 || !AdsOn) { TurnOffOurBanner(); return; }
        var entry = list[idBanner];
        if (icon != null) icon.Sprite = Assets.LoadImage("BannerIcons/" + entry.icoId);
        if (titleText != null) titleText.Text = Text(entry.xmlIdTitle);
        if (BodyText != null) BodyText.Text = Text(entry.xmlIdBody);
        if (calltoActionText != null) calltoActionText.Text = Text(TextNumbers.BannerCallToAction);
        TurnOnOurBanner();
    }

    /// <summary>Built again for a new window: shows what the old strip showed, if it was asked for.</summary>
    public void CarryOn(BannerManager old)
    {
        if (!old.wanted || old.idBanner < 0) return;
        idBanner = old.idBanner;
        if (icon != null) icon.Sprite = old.icon?.Sprite;
        if (titleText != null) titleText.Text = old.titleText?.Text ?? "";
        if (BodyText != null) BodyText.Text = old.BodyText?.Text ?? "";
        if (calltoActionText != null) calltoActionText.Text = old.calltoActionText?.Text ?? "";
        TurnOnOurBanner();
    }

    string Text(int n) => xml?.VratiMiTekst(n) ?? "";

    /// <summary>The banner's button: the advertised app's store page (behind the parental gate), then the event.</summary>
    public void ClickOnBanner()
    {
        var list = CrossPromoApps.crossPromoList;
        if (idBanner < 0 || idBanner >= list.Count) return;
        var bundle = list[idBanner].crossPromoAppsBundles;
        CrossPromoApps.OpenStorePage(bundle);
        Communication._instanca?.LogFlurryEvent("OtvaraExternu: " + bundle);
    }

    /// <summary>The banner is asked for; it shows while there is room for it.</summary>
    public bool wanted;

    public void TurnOnOurBanner()
    {
        wanted = true;
        Place();
    }

    public void TurnOffOurBanner()
    {
        wanted = false;
        holder?.SetActive(false);
    }

    /// <summary>Shows the wanted banner where it covers nothing, or keeps it out of the way until there is room.</summary>
    public void Place()
    {
        if (!wanted || holder == null) return;
        holder.SetActive(FindsRoom?.Invoke() ?? true);
    }
}
