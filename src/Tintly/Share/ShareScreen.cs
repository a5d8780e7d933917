using System.Numerics;
using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.Painting;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Share;

/// <summary>
/// Screen 4: the finished work, one button per available share target in a row, and the ways on:
/// back to the picture, home to the library, next picture of the order, more games.
/// </summary>
public sealed class ShareScreen : TouchButtonComponent
{
    public static int ScreenLayer => SceneMap.Share.Layer;

    public Material? sharePlaneMat;
    public string finalSharePath = "";
    public static bool moreGamesFromShare { get => Platform.RunState.Current.MoreGamesFromShare; set => Platform.RunState.Current.MoreGamesFromShare = value; }
    /// <summary>Save, Facebook, Twitter, Instagram, system share: entries 1 to 3 appear only with their app.</summary>
    public SceneObject[] Buttons = [];
    public SceneObject[] buttonsArray = [];
    public int numberOfActiveButtons;

    /// <summary>The print button's entry, after the five share targets.</summary>
    public const int PrintEntry = 5;

    static readonly (int Entry, appList App)[] SocialEntries = [(1, appList.Facebook), (2, appList.Twitter), (3, appList.Instagram)];

    public override void OnEnable()
    {
        base.OnEnable();
        // opened again for a new window: the installed-apps check built with it has not run yet, and this is no new share
        if (Relayout.Reopening) CheckExternalApps._instanca?.CheckInstalledApps();
        AddButtonsToArray();
        SetUpShareImage();
        if (Relayout.Reopening) return;
        int count = Prefs.GetInt(StoredKeys.ShareVisits, 0) + 1;
        Prefs.SetInt(StoredKeys.ShareVisits, count);
        int runs = Prefs.GetInt(StoredKeys.Sessions, 0);
        var com = Communication._instanca;
        if (count > 2 && runs > 1 && !Prefs.HasKey(StoredKeys.RatePromptDone))
        {
            com?.TurnOffBanner();
            Prefs.SetString(StoredKeys.RatePromptDone, StoredKeys.FlagMarker);
            Dialogs?.EnableDialog(DialogsControl.RateQuestion);
            return;
        }
        if (com == null) return;
        com.InterstitialAds("Share");
        if (!Communication.Chartboost) com.TurnOnBanner();
    }

    public void SetUpShareImage()
    {
        int m = Prefs.GetInt(StoredKeys.ImageNumForShare, 0);
        var relative = "/FinishedForShareScreen/Photo" + m + ".png";
        finalSharePath = WorkStore.Root + relative;
        if (!WorkStore.Exists(relative)) return;
        var bytes = WorkStore.ReadAllBytes(relative);
        if (bytes == null || sharePlaneMat == null) return;
        try { sharePlaneMat.MainImage = Image.Decode(bytes, PaintKeys.StoredPictureMaxSide); }
        catch (ImageDecodeException e) { Log.Debug("neispravna slika " + relative + ": " + e.Message); }
    }

    public void AddButtonsToArray()
    {
        var ext = CheckExternalApps._instanca;
        if (ext == null) return;
        foreach (var b in Buttons) b.Position = new Vector3(0, b.Position.Y, b.Position.Z);
        numberOfActiveButtons = 0;
        foreach (var (entry, app) in SocialEntries)
        {
            if (entry >= Buttons.Length) continue;
            bool installed = ext.ifAppInstalled(app);
            Buttons[entry].SetActive(installed);
            if (installed) numberOfActiveButtons++;
        }
        numberOfActiveButtons += 2;
        if (Buttons.Length > PrintEntry)
        {
            Buttons[PrintEntry].SetActive(PictureDoors.PrintOn);
            if (PictureDoors.PrintOn) numberOfActiveButtons++;
        }
        buttonsArray = Buttons.Where(b => b.ActiveSelf).ToArray();
        SetUpButtons();
    }

    /// <summary>Equal slots across the screen (portrait) or across the centred square of its height (landscape).</summary>
    public void SetUpButtons()
    {
        if (HudCamera == null || buttonsArray.Length == 0) return;
        int w = Screen.Width, h = Screen.Height;
        float left, right;
        if (w > h)
        {
            left = WorldXOf(w / 2 - h / 2);
            right = WorldXOf(h / 2 + w / 2);
        }
        else
        {
            left = WorldXOf(0) + 0.15f;
            right = WorldXOf(w) - 0.15f;
        }
        int n = Math.Max(1, numberOfActiveButtons);
        float step = (right - left) / n;
        for (int i = 0; i < buttonsArray.Length; i++)
        {
            UiKit.SetLayoutX(buttonsArray[i], left + step * 0.5f + step * i);
        }
    }

    float WorldXOf(float screenX) => HudCamera!.ScreenToWorldPoint(new Vector3(screenX, 0, 0)).X;

    protected override void BackAction()
    {
        if (NoDialog) Screens?.EnableScreen(ScreensControl.Paint);
    }

    public override void ClickOn(string boxName)
    {
        var com = Communication._instanca;
        switch (boxName)
        {
            case "BackButton": Screens?.EnableScreen(ScreensControl.Paint); break;
            case "HomeButton": SceneManager.LoadScene(SceneManager.ActiveSceneName); break;
            case "NextButton":
                com?.LogFlurryEvent("Klik: NextDugme");
                ScreensControl.nextImage = true;
                SceneManager.LoadScene(SceneManager.ActiveSceneName);
                break;
            case "FaceShareButton": com?.FaceImageShare(finalSharePath); break;
            case "TwitterShareButton": com?.TwitterImageShare(finalSharePath); break;
            case "VKShareButton": com?.VKImageShare(finalSharePath); break;
            case "InstagramButton": com?.InstagramImageShare(finalSharePath); break;
            case "PinterestButton": com?.PinterestImageShare(finalSharePath); break;
            case "SaveShareButton": com?.SaveImage(finalSharePath); break;
            case "DefaultShareButton": com?.DefaultImageShare(finalSharePath); break;
            case "PrintButton":
                int m = Prefs.GetInt(StoredKeys.ImageNumForShare, 0);
                PictureDoors.Print(() => WorkStore.ReadAllBytes("/FinishedForShareScreen/Photo" + m + ".png"));
                break;
            case "MoreAppsButton":
                moreGamesFromShare = true;
                Dialogs?.EnableDialog(DialogsControl.MoreGames);
                break;
        }
    }

    // ---- the scene ----

    /// <summary>The main scene's share screen, wired to its managers.</summary>
    public static SceneObject Build(ScreenParts p)
    {
        var share = Build(p.ScreensRoot, p.Texts);
        share.screenControl = p.Screens;
        share.dialogCon = p.Dialogs;
        return share.SceneObject;
    }

    public static ShareScreen Build(SceneObject parent, Localization.xmlParser? texts = null)
    {
        var root = new SceneObject("ShareScreen", parent) { LocalPosition = SceneMap.Share.Spot, Layer = ScreenLayer };
        // the installed social apps, checked from the scene's first frame on, whether or not the screen is showing
        new SceneObject("ExternalApps", parent).AddComponent<CheckExternalApps>();
        var share = root.AddComponent<ShareScreen>();
        share.HudCamera = UiKit.MakeCamera("HudCamera", Vector2.Zero, ScreenLayer, SceneMap.Share.Depth, UiKit.Rgb(238, 246, 255), root);
        ScreenChrome.Background(root);

        float viewW = 10f * Screen.Width / Screen.Height;
        float hw = viewW / 2f;
        // landscape puts the ways on beside the centred square of the share row, when there is room for them
        float sideNav = Math.Clamp(0.093f * viewW, 1.2f, 1.7f);
        bool sides = Screen.Width > Screen.Height && hw - 5f >= sideNav + 0.3f;
        float nav = sides ? sideNav : 1.05f, next = sides ? sideNav * 1.25f : 1.4f;
        float navX = sides ? hw - 0.25f - nav / 2 : hw - 0.7f;
        float navTop = sides ? 4.75f - nav / 2 : 4.25f, navBottom = sides ? -4.75f + nav / 2 : -4.2f;

        UiKit.Pointing(UiKit.IconTile("BackButton", root, "back", nav, new Vector3(-navX, navTop, -1)));
        // clear of the window's top edge; a landscape window is less tall, so there its top is level with the back button's
        float badge = UiKit.Landscape ? 1.05f : 1.15f, badgeTop = UiKit.Landscape ? navTop + nav / 2 : 4.875f;
        UiKit.Picture("Badge", root, "Effects/star_badge", new Vector2(badge, badge), new Vector3(0, badgeTop - badge / 2, -1), 5);
        UiKit.BoundText("Title", root, texts, Localization.TextNumbers.ShareTitle, 0.52f, new Vector3(0, 3.36f, -1), UiKit.Rgb(95, 70, 150), 6);

        // a slot a button across the row's span; the row sits under the picture and clears the bottom buttons
        const float picTop = 2.8f, gap = 0.3f;
        float span = sides ? 10f : Math.Min(10f, viewW - 0.3f);
        float size = sides ? Math.Min(nav, span / 6f * 0.86f) : Math.Min(1.1f, span / 6f * 0.86f);
        float rowFloor = sides ? -4.7f : navBottom + next / 2 + 0.25f;
        float pic = Math.Min(Math.Min(viewW - 0.8f, sides ? 6.2f : 5.4f), picTop - rowFloor - size - gap);
        float picY = picTop - pic / 2f;
        float rowY = picY - pic / 2 - gap - size / 2;
        UiKit.Picture("PictureCard", root, UiKit.RoundedImage(512, 512, 40, 26), new Vector2(pic + 0.45f, pic + 0.45f) * (564f / 512f), new Vector3(0, picY, 1), 0);
        var plane = UiKit.Picture("SharePlane", root, (Image?)null, new Vector2(pic, pic), new Vector3(0, picY, 0.5f), 1);
        share.sharePlaneMat = new Material();
        plane.GetComponent<SpriteRenderer>()!.Material = share.sharePlaneMat;

        string[] names = ["SaveShareButton", "FaceShareButton", "TwitterShareButton", "InstagramButton", "DefaultShareButton", "PrintButton"];
        string[] icons = ["save_gallery", "share_facebook_like", "share_whatsapp_like", "share_instagram_like", "share_default", "print"];
        share.Buttons = names.Select((n, i) => UiKit.IconTile(n, root, icons[i], size, new Vector3(0, rowY, -1))).ToArray();
        share.buttonsArray = share.Buttons;
        share.numberOfActiveButtons = share.Buttons.Length;

        // the top right stays free: the more-games dialog closes there
        UiKit.IconTile("MoreAppsButton", root, "more_games", nav, new Vector3(-navX, navBottom, -1));
        UiKit.Pointing(UiKit.IconTile("NextButton", root, "next", next, sides ? new Vector3(navX, 0, -1) : new Vector3(0, navBottom, -1)));
        UiKit.IconTile("HomeButton", root, "home", nav, new Vector3(navX, navBottom, -1));
        UiKit.GateUnderDialogs(root);
        UiKit.SetLayer(root, ScreenLayer);
        root.SetActive(false);
        return share;
    }
}
