/*
 * Lays out one full-window advert and passes taps on it back to whoever asked for it. Build
 * creates the objects once, sized from the view at that moment, and registers the view as the
 * host's AdvertOverlay. ShowInterstitial then fills them from an offer, keeps two callbacks and
 * activates the root. ClickOn and BackAction only invoke those callbacks, so the view stays up
 * until HideInterstitial is called.
 */
using System.Numerics;
using Tintly.Engine;
using Tintly.NativeSide;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Adverts;

/// <summary>
/// The desktop native side's interstitial: one companion app over the whole window, its big close
/// button there from the first moment. The native side decides when (and says so through
/// `Prikazan_Chartboost`); a tap on the app opens its store page behind the parental gate.
/// </summary>
public sealed class HouseInterstitialView : TouchButtonComponent, IHouseAdOverlay
{
    public SpriteRenderer? picture, icon;
    public TextRenderer? headline, body, callToAction;
    /// <summary>
    /// Set by ShowInterstitial and null after HideInterstitial, which is why each use is
    /// null-conditional.
    /// </summary>
    Action? clicked, closed;

    public void ShowInterstitial(HouseAdOffer offer, Action clicked, Action closed)
    {
        this.clicked = clicked;
        this.closed = closed;
        // An asset that does not exist clears the sprite, so the previous offer's picture cannot
        // stay beside the new texts.
        if (picture != null) picture.Sprite = Assets.Exists(offer.PictureAsset) ? Assets.LoadImage(offer.PictureAsset) : null;
        if (icon != null) icon.Sprite = Assets.Exists(offer.IconAsset) ? Assets.LoadImage(offer.IconAsset) : null;
        if (headline != null) headline.Text = offer.Headline;
        if (body != null) body.Text = offer.Body;
        if (callToAction != null) callToAction.Text = offer.CallToAction;
        SceneObject.SetActive(true);
    }

    public void HideInterstitial()
    {
        // Dropped before deactivation, so a tap or back key handled afterwards does nothing.
        clicked = closed = null;
        SceneObject.SetActive(false);
    }

    public override void ClickOn(string boxName)
    {
        switch (boxName)
        {
            case "HouseAdCloseButton": closed?.Invoke(); break;
            case "HouseAdPicture" or "HouseAdIcon" or "HouseAdCallToAction": clicked?.Invoke(); break;
        }
    }

    protected override void BackAction() => closed?.Invoke();
    // the advert is what Chartboost stands for: its own buttons and back key answer
    protected override bool ChecksAdvert => false;
    /// <summary>
    /// Tests only the layers this view's camera draws; without a camera the mask -1 takes in every
    /// layer.
    /// </summary>
    protected override bool Cast(Ray ray, out RaycastHit hit) => Engine.Physics.Raycast(ray, out hit, HitReach, HudCamera?.CullingMask ?? -1);

    public override void OnDestroy()
    {
        // Cleared only while it still points here, so destroying an old view leaves a newer one
        // registered.
        if (Communication.AppHost is { } host && host.AdvertOverlay == this) host.AdvertOverlay = null;
    }

    public static SceneObject Build(ScreenParts p) => Build(p.DialogsRoot).SceneObject;

    static HouseInterstitialView Build(SceneObject parent)
    {
        var v = UiKit.OwnRoot<HouseInterstitialView>(parent, SceneMap.HouseInterstitial, "HouseInterstitialCamera");
        var root = v.SceneObject;
        float vw = UiKit.ViewWidth, vh = UiKit.ViewHeight;
        var back = UiKit.Rect("Backdrop", root, new Vector2(vw + 2, vh + 2), new Vector3(0, 0, 3), UiKit.Rgb(255, 248, 236), -10);
        // Takes the taps that miss the buttons; ClickOn has no case for its name, so they do
        // nothing.
        back.AddComponent<BoxCollider>().Size = new Vector3(vw + 2, vh + 2, 0.1f);
        bool wide = vw > vh;
        // 16% of the shorter side, at least 1.3: a 10 by 18 view gives 1.6, a 6 wide one 1.3
        // instead of 0.96.
        float cw = MathF.Max(1.3f, MathF.Min(vw, vh) * 0.16f);
        UiKit.IconButton("HouseAdCloseButton", root, "close", cw, new Vector3(vw / 2 - cw * 0.7f, vh / 2 - cw * 0.7f, -0.5f), 8);
        UiKit.Picture("AdMarker", root, "UI/ad_marker", new Vector2(0.84f, 0.49f), new Vector3(-vw / 2 + 0.8f, vh / 2 - 0.6f, 0), 8);
        // the picture large, the app's name, a line about it and the button under it (beside it when wide)
        float side = wide ? MathF.Min(vh * 0.7f, vw * 0.42f) : MathF.Min(vw * 0.86f, vh * 0.44f);
        // In a 10 by 18 view the side is 7.92 and the centre 2.52, so the top edge is at 6.48,
        // under the close button's lower edge at 7.08.
        var picPos = wide ? new Vector3(-vw * 0.2f, 0, 0) : new Vector3(0, vh * 0.14f, 0);
        var pic = UiKit.Picture("HouseAdPicture", root, (Image?)null, new Vector2(side, side), picPos, 1);
        pic.AddComponent<BoxCollider>().Size = new Vector3(side, side, 0.2f);
        v.picture = pic.GetComponent<SpriteRenderer>();
        // When wide, the text spans 0.02 to 0.42 of the width right of the middle, while the
        // picture reaches 0.01 at most, so they cannot overlap.
        float tx = wide ? vw * 0.22f : 0, tw = wide ? vw * 0.4f : vw * 0.86f;
        float ty = wide ? vh * 0.2f : picPos.Y - side / 2 - 1.2f;
        float ic = wide ? 2.2f : 1.6f;
        var iconObj = UiKit.Picture("HouseAdIcon", root, (Image?)null, new Vector2(ic, ic), new Vector3(tx, ty + (wide ? 1.6f : 0), 0), 2);
        iconObj.AddComponent<BoxCollider>().Size = new Vector3(ic, ic, 0.2f);
        v.icon = iconObj.GetComponent<SpriteRenderer>();
        // The rest of the column hangs from this height. In the 10 by 18 view the icon is at
        // -2.64, the headline at -4.14 and the button at -6.64.
        float hy = wide ? ty - 0.4f : ty - ic / 2 - 0.7f;
        v.headline = UiKit.Text("HouseAdHeadline", root, "", 0.7f, new Vector3(tx, hy, 0), UiKit.Ink, 3, maxWidth: tw);
        v.body = UiKit.Text("HouseAdBody", root, "", 0.42f, new Vector3(tx, hy - 1.0f, 0), UiKit.Ink, 3, maxWidth: tw, bold: false);
        float bw = MathF.Min(tw, 6f), bh = 1.3f;
        var cta = UiKit.RoundedRect("HouseAdCallToAction", root, new Vector2(bw, bh), bh / 2, new Vector3(tx, hy - 2.5f, -0.2f), UiKit.Rgb(76, 190, 120), 3);
        cta.AddComponent<BoxCollider>().Size = new Vector3(bw, bh, 0.2f);
        cta.AddComponent<AnimFlags>();
        v.callToAction = UiKit.Text("Label", cta, "", 0.55f, new Vector3(0, 0, -0.05f), ColorF.White, 4);
        UiKit.Seal(root);
        if (Communication.AppHost is { } host) host.AdvertOverlay = v;
        return v;
    }
}
