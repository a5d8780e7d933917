using System.Numerics;
using Tintly.Engine;
using Tintly.Painting;
using Tintly.Platform;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Catalogue;

/// <summary>
/// One cell of the library or My Works grid (a picture or another app's promotion), or a native-advert row.
/// </summary>
public sealed class SetUpBoxField : Component
{
    public bool imageForPaint = true;
    public int id;
    public bool nativeAd;
    public int pozOgalsa;
    public SceneObject? plane;
    public SceneObject? badgeNewImage;
    /// <summary>The small star that says a picture was finished (its celebration was shown).</summary>
    public SceneObject? finishedStar;
    public SceneObject? crossPromoAdIcon;
    /// <summary>The waste bin on an own page's library box (behind the parental gate); named after the page.</summary>
    public SceneObject? removeButton;
    public const string RemoveButtonName = "RemovePageButton";
    /// <summary>The bin's corner, on the side a line of the language starts.</summary>
    const float RemoveButtonX = -0.76f;
    public SceneObject? labelOverlay;
    public TextRenderer? labelText, labelText2;
    public TextRenderer? NativeAdTitleText, NativeAdDecsrText, NativeAdCalltoActionText, NativeAdCalltoAction2Text;
    public SpriteRenderer? nativeAdIco;
    public SceneObject? callToActionButton, callToActionIcon, adChoices, bigImage;

    public const float BoxSize = 2.3f;
    /// <summary>The advert row's card height at scale 1, its shadow aside (the 2-unit picture holds a 200-pixel card in 228).</summary>
    public const float AdRowBodyHeight = 2f * 200f / 228f;
    /// <summary>The cross-promotion label's width and its height on the box; the advert marker's x in a left-to-right language.</summary>
    public const float LabelWidth = 1.3f, LabelY = 1.1f, AdMarkerX = -0.74f;
    public const float PlaneSize = 2.02f;

    Material? PlaneMaterial
    {
        get
        {
            var r = plane?.GetComponent<SpriteRenderer>();
            if (r == null) return null;
            return r.Material ??= new Material();
        }
    }

    void Show(Image? image)
    {
        var m = PlaneMaterial;
        if (m == null) return;
        m.MainImage = image;
        // the sprite notices a new main image through the material's version
        m.SetFloat("RepeatX", 1f);
    }

    public void SetUpPlane()
    {
        if (imageForPaint)
        {
            int n = id;
            Image? img = null;
            if (Prefs.HasKey("progres" + n)) img = PaintingThumbnail(n);
            Show(img ?? (OwnPages.IsOwn(n) ? OwnPages.Thumbnail(n) : null) ?? Assets.LoadImage("LibraryImages/" + n));
            finishedStar?.SetActive(Prefs.HasKey(Storage.StoredKeys.CheckFinish(n)));
            crossPromoAdIcon?.SetActive(false);
            labelOverlay?.SetActive(false);
            if (removeButton != null)
            {
                removeButton.Name = RemoveButtonName + n;
                removeButton.SetActive(OwnPages.IsOwn(n));
            }
        }
        else
        {
            int k = returnImageId(id);
            Show(k >= 0 ? Assets.LoadImage("CrosPromoImages/" + k) : null);
            finishedStar?.SetActive(false);
            crossPromoAdIcon?.SetActive(true);
            labelOverlay?.SetActive(true);
            removeButton?.SetActive(false);
        }
    }

    public void SetUpPlaneMyWorks(int texturenum)
    {
        var img = DecodeWork("/MyWorks/Photo" + texturenum + ".png", PaintKeys.StoredPictureMaxSide);
        if (img != null) Show(img);
        crossPromoAdIcon?.SetActive(false);
        labelOverlay?.SetActive(false);
    }

    /// <summary>
    /// The library's picture of a painting: its thumbnail, stickers and all. A save cut short between the
    /// progress and its thumbnail leaves the thumbnail missing or older than the progress; then the
    /// progress itself is shown, made small, so the box shows what the picture opens with.
    /// </summary>
    static Image? PaintingThumbnail(int n)
    {
        var thumbnail = PaintKeys.ProgressStickerFile(n);
        var progress = PaintKeys.ProgressFile(n);
        if (WorkStore.TryGetImage(thumbnail, out _)) return DecodeWork(thumbnail, PaintKeys.ThumbnailMaxSide);
        var madeAt = WorkStore.LastWriteTimeUtc(thumbnail);
        var paintedAt = WorkStore.LastWriteTimeUtc(progress);
        // written one after the other, the thumbnail is never older than its progress
        if (paintedAt == null || madeAt >= paintedAt) return DecodeWork(thumbnail, PaintKeys.ThumbnailMaxSide);
        Log.Debug($"Library: the thumbnail of picture {n} is older than its progress; the progress is shown");
        var painting = PaintControlLogic.ReadStoredImage(progress);
        return painting == null ? DecodeWork(thumbnail, PaintKeys.ThumbnailMaxSide) : Small(painting);
    }

    /// <summary>A painting as its thumbnail is made: over the white under the canvas, opaque, thumbnail-sized.</summary>
    static Image Small(Image painting)
    {
        var flat = new Image(painting.Width, painting.Height, hasAlpha: false);
        var from = painting.Pixels;
        var to = flat.Pixels;
        for (int i = 0; i < from.Length; i++)
        {
            var c = from[i];
            int a = c.A, white = 255 * (255 - a);
            to[i] = new Color32((byte)((c.R * a + white + 127) / 255), (byte)((c.G * a + white + 127) / 255), (byte)((c.B * a + white + 127) / 255), 255);
        }
        int side = PaintControlLogic.ThumbnailSize;
        var small = flat.Width == side && flat.Height == side ? flat : flat.Resized(side, side);
        small.Apply();
        return small;
    }

    /// <summary>A work-store PNG as a new image; null when missing, unreadable or larger than <paramref name="maxSide"/>.</summary>
    static Image? DecodeWork(string path, int maxSide)
    {
        // a picture just saved is still in memory: no wait for the writer to finish its file
        if (WorkStore.TryGetImage(path, out var recent) && recent!.Width <= maxSide && recent.Height <= maxSide) return recent;
        if (!WorkStore.Exists(path)) return null;
        var bytes = WorkStore.ReadAllBytes(path);
        if (bytes == null) return null;
        // the box only shows it: the window may keep it as a texture alone
        try { var img = Image.Decode(bytes, maxSide); img.PixelsMayLeave = true; return img; }
        catch (ImageDecodeException e)
        {
            Log.Debug("neispravna slika " + path + ": " + e.Message);
            return null;
        }
    }

    public int returnImageId(int boxId) => CrossPromoApps.returnImageId(boxId);

    public void SetUpNewBadges(bool state) => badgeNewImage?.SetActive(state);

    public int ReturnBoxId() => id;

    /// <summary>Native-advert rows measure themselves for another platform only; nothing to send here.</summary>
    public void SetUpPositions(string arg) { _ = arg; }

    /// <summary>Texts set at run time take the language's font from the text table.</summary>
    public void BindFonts(Localization.xmlParser? texts)
    {
        if (texts == null) return;
        foreach (var t in new[] { labelText, labelText2 }) if (t != null) texts.BindFont(t);
    }

    /// <summary>The cross-promotion label: text n of the current language at its document's scale.</summary>
    public void SetLabel(Localization.xmlParser? xml, int n)
    {
        foreach (var t in new[] { labelText, labelText2 }) if (t != null) Localization.Texts.Set(t, xml, n);
    }

    public override void OnEnable()
    {
        if (!nativeAd) return;
        if (pozOgalsa == 0 && !FillAdRow()) return;
        var com = Communication._instanca;
        com?.LogAppsFlyerEvent("ad_imp_native");
        com?.LogAppsFlyerEvent("ad_imp_all_ads");
    }

    /// <summary>The advert's texts and icon, its parts registered with the advert layer; false: the row stays empty or is gone.</summary>
    /// <summary>The advert this row filled itself with (the client's count of loads).</summary>
    public int shownGeneration = -1;

    /// <summary>The row shows an advert that has since been replaced: its parts no longer count.</summary>
    public bool ShowsStaleAdvert => nativeAd && SceneObject.ActiveSelf && NativeAds.Client != null && shownGeneration != NativeAds.Client.Generation;

    /// <summary>The row reads from the language's side (the kit mirrors it): its arrow points the way it reads.</summary>
    void LayOutAdRow()
    {
        if (callToActionIcon?.GetComponent<SpriteRenderer>() is { } arrow)
            arrow.Sprite = Assets.LoadImage(UiKit.OnwardArrowIcon);
    }

    bool FillAdRow()
    {
        LayOutAdRow();
        var client = NativeAds.Client;
        shownGeneration = client?.Generation ?? -1;
        if (NativeAdTitleText != null) NativeAdTitleText.Text = client?.adtitle ?? "";
        if (NativeAdDecsrText != null) NativeAdDecsrText.Text = client?.adDescription ?? "";
        if (NativeAdCalltoActionText != null) NativeAdCalltoActionText.Text = client?.adCalltoAction ?? "";
        if (NativeAdCalltoAction2Text != null) NativeAdCalltoAction2Text.Text = client?.adCalltoAction ?? "";
        if (client == null) return false;
        var icon = DecodeWork("/NativeImages/ikonica.png", PaintKeys.StoredPictureMaxSide);
        if (icon == null)
        {
            Log.Debug("Nije ucitana ikonica 2");
            icon = DecodeWork("/NativeImages/velika.png", PaintKeys.StoredPictureMaxSide);
            if (icon == null) Log.Debug("Nije ucitana velika slika 2");
        }
        if (icon != null && nativeAdIco != null) nativeAdIco.Sprite = icon;
        // the advert's own icon is its icon part: a tap on it opens the advert like a tap on the button
        bool ok = callToActionButton != null && nativeAdIco != null && callToActionIcon != null && adChoices != null && bigImage != null
            && NativeAdDecsrText != null && NativeAdTitleText != null
            && client.RegisterAdMobButton(callToActionButton, nativeAdIco.SceneObject, adChoices, bigImage, NativeAdDecsrText.SceneObject, NativeAdTitleText.SceneObject);
        callToActionIcon?.SetActive(ok);
        adChoices?.SetActive(ok);
        callToActionButton?.SetActive(ok);
        if (!ok) SceneObject.SetActive(false);
        return ok;
    }

    /// <summary>A picture or cross-promotion box: frame, image plane, new badge, advert marker and label.</summary>
    public static SetUpBoxField BuildBox(SceneObject parent, string name)
    {
        var box = new SceneObject(name, parent) { Layer = parent.Layer };
        box.AddComponent<BoxCollider>().Size = new Vector3(BoxSize, BoxSize, 0.2f);
        box.AddComponent<AnimFlags>();
        var f = box.AddComponent<SetUpBoxField>();
        var planeObj = UiKit.Picture("Plane", box, (Image?)null, new Vector2(PlaneSize, PlaneSize), Vector3.Zero, 1);
        planeObj.GetComponent<SpriteRenderer>()!.Material = new Material();
        f.plane = planeObj;
        UiKit.Picture("Frame", box, "UI/box_frame", new Vector2(BoxSize, BoxSize), Vector3.Zero, 2);
        f.badgeNewImage = UiKit.Picture("BadgeNew", box, "UI/badge_new", new Vector2(0.62f, 0.37f), new Vector3(0.72f, 0.86f, 0), 4);
        f.badgeNewImage.SetActive(false);
        f.finishedStar = UiKit.Picture("FinishedStar", box, "UI/badge_finished", new Vector2(0.52f, 0.52f), new Vector3(0.8f, -0.8f, 0), 4);
        f.finishedStar.SetActive(false);
        f.crossPromoAdIcon = UiKit.Picture("AdMarker", box, "UI/ad_marker", new Vector2(0.42f, 0.245f), new Vector3(AdMarkerX, 0.7f, 0), 4);
        f.crossPromoAdIcon.SetActive(false);
        // in the corner the other marks leave free, in front of the box's own collider
        f.removeButton = UiKit.IconButton(RemoveButtonName, box, "remove", 0.62f, new Vector3(RemoveButtonX, 0.76f, -0.3f), 5);
        f.removeButton.SetActive(false);
        // the label sits centred on the frame's top edge, clear of the advert marker in the picture's corner
        var label = new SceneObject("Label", box) { LocalPosition = new Vector3(0, LabelY, 0), Layer = box.Layer };
        var pill = UiKit.Picture("Pill", label, UiKit.RoundedImage(300, 64, 32, 8), new Vector2(LabelWidth, 0.38f), Vector3.Zero, 4);
        pill.GetComponent<SpriteRenderer>()!.Color = UiKit.Rgb(255, 138, 61);
        f.labelText2 = UiKit.Text("Text2", label, "", 0.2f, new Vector3(0.012f, -0.022f, 0), UiKit.Rgb(180, 80, 20, 160), 5);
        f.labelText = UiKit.Text("Text", label, "", 0.2f, new Vector3(0, -0.01f, 0), ColorF.White, 6);
        f.labelOverlay = label;
        label.SetActive(false);
        return f;
    }

    /// <summary>A full-width native-advert row: icon, headline, description and a call-to-action button; hidden.</summary>
    public static SetUpBoxField BuildAdRow(SceneObject parent, string name, int position)
    {
        var row = new SceneObject(name, parent) { Layer = parent.Layer };
        var f = row.AddComponent<SetUpBoxField>();
        f.nativeAd = true;
        f.pozOgalsa = position;
        f.imageForPaint = false;
        f.bigImage = UiKit.Picture("NativeAdPoz1", row, UiKit.RoundedImage(480, 200, 36, 14), new Vector2(4.8f, 2f), Vector3.Zero, 1);
        f.bigImage.AddComponent<BoxCollider>().Size = new Vector3(4.8f, 2f, 0.2f);
        // left to right: the icon with the advert marker over its corner, then a column of headline,
        // description and the button with its arrow, centred together; mirrored for a right-to-left language
        const float iconX = -1.5f, adChoicesX = -1.95f, column = 0.72f, columnW = 2.9f, ctaW = 1.8f, arrow = 0.45f, gap = 0.1f;
        float ctaX = column - (ctaW + gap + arrow) / 2 + ctaW / 2, arrowX = column + (ctaW + gap + arrow) / 2 - arrow / 2;
        var ico = UiKit.Picture("iconPoz1", row, (Image?)null, new Vector2(1.3f, 1.3f), new Vector3(iconX, -0.1f, -0.1f), 2);
        ico.AddComponent<BoxCollider>().Size = new Vector3(1.3f, 1.3f, 0.2f);
        f.nativeAdIco = ico.GetComponent<SpriteRenderer>();
        f.NativeAdTitleText = UiKit.Text("TitleTextButton", row, "", 0.3f, new Vector3(column, 0.58f, -0.1f), UiKit.Rgb(60, 50, 90), 3);
        f.NativeAdDecsrText = UiKit.Text("DescriptionTextButton", row, "", 0.2f, new Vector3(column, 0.07f, -0.1f), UiKit.Rgb(90, 90, 110), 3);
        UiKit.Wrap(f.NativeAdDecsrText, columnW);
        f.callToActionButton = UiKit.Picture("ctaButton", row, UiKit.RoundedImage(240, 70, 35), new Vector2(ctaW, 0.5f), new Vector3(ctaX, -0.6f, -0.1f), 2);
        f.callToActionButton.GetComponent<SpriteRenderer>()!.Color = UiKit.Rgb(76, 190, 120);
        f.callToActionButton.AddComponent<BoxCollider>().Size = new Vector3(ctaW, 0.5f, 0.2f);
        f.NativeAdCalltoActionText = UiKit.Text("CtaText", f.callToActionButton, "", 0.24f, new Vector3(0, 0, -0.05f), ColorF.White, 4);
        f.NativeAdCalltoAction2Text = UiKit.Text("CtaText2", row, "", 0.24f, new Vector3(ctaX, -0.6f, -0.05f), ColorF.White, 3);
        f.callToActionIcon = UiKit.Picture("CtaIcon", row, "UI/Icons/next", new Vector2(arrow, arrow), new Vector3(arrowX, -0.6f, -0.1f), 4);
        f.adChoices = UiKit.Picture("AdChoices", row, "UI/ad_marker", new Vector2(0.42f, 0.245f), new Vector3(adChoicesX, 0.72f, -0.15f), 4);
        row.SetActive(false);
        return f;
    }
}
