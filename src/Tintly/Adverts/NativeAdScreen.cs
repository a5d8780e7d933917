/*
 * Builds the object tree of a full-screen native advert and hands its parts to a
 * native_ad_calculations component through that component's fields. The picture hangs from a fixed
 * top edge, while icon, texts and button share one wrapper that can be moved as a block. No advert
 * content is loaded here: sprites and texts start empty. The finished root is stored in
 * Communication's nativeInterstitial.
 */
using System.Numerics;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Adverts;

/// <summary>Builds the full-screen native advert on its map entry: picture on top, icon, headline, text and button below.</summary>
public static class NativeAdScreen
{
    public static SceneObject Build(ScreenParts p) => Build(p.DialogsRoot).SceneObject;

    static native_ad_calculations Build(SceneObject parent)
    {
        var spot = SceneMap.NativeAd;
        var root = new SceneObject(spot.Name, parent) { Layer = spot.Layer };
        root.Position = spot.Spot;
        UiKit.FollowReadingDirection(root);
        var d = root.AddComponent<native_ad_calculations>();
        d.nativeDialog = true;
        d.NativeAdCamera = UiKit.MakeCamera("NativeAdCamera", Vector2.Zero, spot.Layer, spot.Depth, null, root);
        float vw = UiKit.ViewWidth, vh = UiKit.ViewHeight;
        d.canvasRect = new Vector2(Screen.Width, Screen.Height);
        // Interface units per screen pixel: a view 10 units high on 1000 pixels gives 0.01. Both
        // values are taken once, at build time.
        d.UnitsPerCanvas = vh / Screen.Height;
        var back = UiKit.Rect("Backdrop", root, new Vector2(vw + 2, vh + 2), new Vector3(0, 0, 3), UiKit.Rgb(255, 248, 236), -10);
        back.AddComponent<BoxCollider>().Size = new Vector3(vw + 2, vh + 2, 0.1f);
        float cw = MathF.Max(1.3f, MathF.Min(vw, vh) * 0.16f);
        // The name comes from the component's own constant, so the two cannot drift apart.
        UiKit.IconButton(native_ad_calculations.CloseButtonName, root, "close", cw, new Vector3(vw / 2 - cw * 0.7f, vh / 2 - cw * 0.7f, -0.5f), 8);
        d.adChoiceButton = UiKit.Picture("nativeAd_adChoices", root, "UI/ad_marker", new Vector2(0.84f, 0.49f), new Vector3(-vw / 2 + 0.8f, vh / 2 - 0.6f, 0), 8);
        // The close button's lower edge is 1.2 button sizes below the view's top, so 1.4 leaves a
        // gap of 0.2. A 10 by 18 view puts the image top at 6.76.
        d.ImageTop = vh / 2 - cw * 1.4f;
        // Leaves no height for an image, only the 0.3 gap.
        d.ContentTop = d.ImageTop - 0.3f;
        // the image hangs from its top edge; its button is the same spot with the fitted collider
        var large = UiKit.Picture("native_ad_largeImage", root, (Image?)null, new Vector2(1, 1), new Vector3(0, d.ImageTop, 0), 1);
        d.native_ad_largeImage = large.GetComponent<SpriteRenderer>();
        // With the pivot at the top centre, a taller sprite grows downwards and its top edge stays
        // at ImageTop.
        d.native_ad_largeImage!.Pivot = new Vector2(0.5f, 1f);
        var source = UiKit.Picture("native_ad_largeImage_source", root, (Image?)null, new Vector2(1, 1), new Vector3(0, d.ImageTop, 0.5f), 0);
        d.native_ad_largeImage_source = source.GetComponent<SpriteRenderer>();
        // Inactive, so it is not drawn, though the component keeps its renderer.
        source.SetActive(false);
        d.largeImageButton = new SceneObject("NativeLargeImageButton", root) { LocalPosition = new Vector3(0, d.ImageTop, -0.1f) };
        d.largeImageButton.AddComponent<BoxCollider>();

        // Heights inside the wrapper count down from its top edge at 0, so moving it keeps the
        // spacing.
        var content = new SceneObject("native_ad_contentWrapper", root) { LocalPosition = new Vector3(0, d.ContentTop, 0) };
        d.native_ad_contentWrapper = content;
        float w = MathF.Min(vw * 0.88f, 12f), ic = 1.7f;
        var icon = UiKit.Picture("nativeAd_iconButton", content, (Image?)null, new Vector2(ic, ic), new Vector3(-w / 2 + ic / 2, -ic / 2 - 0.2f, 0), 2);
        icon.AddComponent<BoxCollider>().Size = new Vector3(ic, ic, 0.2f);
        d.iconButton = icon;
        d.native_ad_logoImage = icon.GetComponent<SpriteRenderer>();
        // With w 8.8 the text is 6.8 wide around 1.0, from -2.4 to 4.4; the icon ends at -2.7,
        // which leaves the 0.3 gap.
        float tx = (ic + 0.3f) / 2, tw = w - ic - 0.3f;
        // the headline level with the middle of the icon beside it
        d.native_ad_headline = UiKit.Text("nativeAd_headline", content, "", 0.62f, new Vector3(tx, -ic / 2 - 0.2f, 0), UiKit.Ink, 3, maxWidth: tw);
        d.native_ad_headline.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(tw, 0.9f, 0.2f);
        d.native_ad_description = UiKit.Text("nativeAd_description", content, "", 0.42f, new Vector3(0, -ic - 0.9f, 0), UiKit.Ink, 3, maxWidth: w, bold: false);
        // A fixed height, not measured from the text: it spans -2.0 to -3.2, between the icon's
        // bottom at -1.9 and the button's top at -3.65.
        d.native_ad_description.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(w, 1.2f, 0.2f);
        float bw = MathF.Min(w, 6f), bh = 1.3f;
        var cta = UiKit.RoundedRect("ctaButton", content, new Vector2(bw, bh), bh / 2, new Vector3(0, -ic - 2.6f, -0.2f), UiKit.Rgb(76, 190, 120), 3);
        cta.AddComponent<BoxCollider>().Size = new Vector3(bw, bh, 0.2f);
        d.ctaButton = cta;
        d.native_ad_callToAction = UiKit.Text("Label", cta, "", 0.55f, new Vector3(0, 0, -0.05f), ColorF.White, 4);
        UiKit.Seal(root);
        // Without a Communication instance the screen is still built and returned, just not
        // registered.
        if (Communication._instanca != null) Communication._instanca.nativeInterstitial = root;
        return d;
    }
}
