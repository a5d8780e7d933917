using System.Numerics;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Adverts;

/// <summary>
/// The house banner's strip along the bottom of the window, over the screens and under the dialogs:
/// icon, name, one line and the install button of one companion app. "Banner" (its
/// <see cref="BannerManager"/>) stays active so the callbacks find it; the strip itself shows and hides.
/// </summary>
public sealed class HouseBannerButtons : TouchButtonComponent, ICarriesOver
{
    public BannerManager? banner;
    /// <summary>Width and height of the strip's content.</summary>
    public Vector2 size;
    string lastRefusal = "";

    /// <summary>
    /// Puts the strip at the bottom where no button of what is showing lies under it: the middle, else
    /// the left or the right corner. False (logged once for each screen) when there is no such place:
    /// a banner never covers what a child taps.
    /// </summary>
    public bool FindRoom()
    {
        var holder = banner?.holder;
        if (holder == null || HudCamera == null) return false;
        float vw = UiKit.ViewWidth, y = -UiKit.ViewHeight / 2 + size.Y / 2;
        foreach (var x in new[] { 0f, -vw / 2 + size.X / 2, vw / 2 - size.X / 2 })
        {
            if (!Free(new Vector2(x, y))) continue;
            holder.LocalPosition = new Vector3(x, y, 0);
            lastRefusal = "";
            return true;
        }
        var screen = string.Join(",", Camera.AllCameras.Where(c => c != HudCamera && c.TargetTexture == null).Select(c => c.SceneObject.Name));
        if (screen != lastRefusal) Log.Debug("Baner: nema mesta bez dugmadi ispod");
        lastRefusal = screen;
        return false;
    }

    bool Free(Vector2 centre)
    {
        var origin = SceneObject.Position;
        for (int i = 0; i < 10; i++)
            for (int j = 0; j < 3; j++)
            {
                var world = new Vector3(origin.X + centre.X + (i / 9f - 0.5f) * size.X * 0.96f, origin.Y + centre.Y + (j / 2f - 0.5f) * size.Y * 0.9f, 0);
                var p = HudCamera!.WorldToScreenPoint(world);
                foreach (var cam in Camera.AllCameras)
                {
                    if (cam == HudCamera || cam.TargetTexture != null || !cam.ViewportContains(new Vector2(p.X, p.Y))) continue;
                    if (Engine.Physics.Raycast(cam.ScreenPointToRay(p), out _, HitReach, cam.CullingMask)) return false;
                }
            }
        return true;
    }

    float nextLook;

    public override void Update()
    {
        base.Update();
        // a screen may lay itself out after it asked for the banner, or change with the window
        if (Time.RealTime < nextLook) return;
        nextLook = Time.RealTime + 0.25f;
        banner?.Place();
    }

    public void CarryOver(Component old)
    {
        if (old is HouseBannerButtons { banner: { } was }) banner?.CarryOn(was);
    }

    public override void ClickOn(string boxName)
    {
        if (boxName is "BannerButton" or "BannerIcon") banner?.ClickOnBanner();
    }

    // the back key belongs to the screen above which the strip lies
    protected override void BackAction() { }
    protected override bool ChecksAdvert => false;
    protected override bool IgnoresPointer => banner?.holder is not { ActiveSelf: true } || DialogsControl.dialogActive;

    /// <summary>Height of the strip in interface units: a phone banner's share of the screen.</summary>
    public static float StripHeight => MathF.Max(1.25f, UiKit.ViewHeight * 0.085f);

    public static SceneObject Build(ScreenParts p) => Build(p.ScreensRoot, p.Texts).SceneObject.Parent!;

    static BannerManager Build(SceneObject parent, Localization.xmlParser texts)
    {
        var buttons = UiKit.OwnRoot<HouseBannerButtons>(parent, SceneMap.HouseBanner, "HouseBannerCamera");
        var root = buttons.SceneObject;
        var bannerObj = new SceneObject("Banner", root);
        var m = bannerObj.AddComponent<BannerManager>();
        buttons.banner = m;
        m.xml = texts;
        float vw = UiKit.ViewWidth, h = StripHeight;
        // a phone-wide strip; on wide windows it may go to a corner
        float w = MathF.Min(vw, 9.5f), left = -w / 2;
        buttons.size = new Vector2(w, h);
        m.FindsRoom = buttons.FindRoom;
        var holder = new SceneObject("Holder", bannerObj) { LocalPosition = new Vector3(0, -UiKit.ViewHeight / 2 + h / 2, 0) };
        m.holder = holder;
        var strip = UiKit.Rect("Strip", holder, new Vector2(w, h), new Vector3(0, 0, 1), ColorF.White, 0);
        strip.AddComponent<BoxCollider>().Size = new Vector3(w, h, 0.1f);
        UiKit.Rect("Edge", holder, new Vector2(w, 0.06f), new Vector3(0, h / 2, 0.9f), UiKit.Rgb(226, 220, 240), 1);
        float ic = h * 0.8f;
        var icon = UiKit.Picture("BannerIcon", holder, (Image?)null, new Vector2(ic, ic), new Vector3(left + ic / 2 + 0.2f, 0, 0), 2);
        icon.AddComponent<BoxCollider>().Size = new Vector3(ic, ic, 0.2f);
        m.icon = icon.GetComponent<SpriteRenderer>();
        float bw = MathF.Max(w * 0.26f, 2.0f), bh = h * 0.62f;
        float bx = w / 2 - bw / 2 - 0.2f;
        float textLeft = left + ic + 0.45f, textW = bx - bw / 2 - 0.25f - textLeft;
        m.titleText = UiKit.Text("BannerTitle", holder, "", 0.36f, new Vector3(textLeft + textW / 2, h * 0.18f, 0), UiKit.Ink, 3, maxWidth: textW);
        m.BodyText = UiKit.Text("BannerBody", holder, "", 0.26f, new Vector3(textLeft + textW / 2, -h * 0.2f, 0), UiKit.Ink, 3, maxWidth: textW, bold: false);
        var btn = UiKit.RoundedRect("BannerButton", holder, new Vector2(bw, bh), bh / 2, new Vector3(bx, 0, -0.2f), UiKit.Rgb(76, 190, 120), 3);
        btn.AddComponent<BoxCollider>().Size = new Vector3(bw, bh, 0.2f);
        btn.AddComponent<AnimFlags>();
        m.calltoActionText = UiKit.Text("Label", btn, "", 0.36f, new Vector3(0, 0, -0.05f), ColorF.White, 4);
        UiKit.SetLayer(root, root.Layer);
        holder.SetActive(false);
        return m;
    }
}
