using System.Numerics;
using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Share;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Dialogs;

/// <summary>One row of the more-games dialog: the app's icon, its title and whether it is installed.</summary>
public sealed class SetUpMoreGamesfiled : Component
{
    public SpriteRenderer? icon;
    public TextRenderer? title, title2;
    public SceneObject? checkMarkInstalled, checkMarkNotInstalled;
    public Localization.xmlParser? xml;
    public int id;

    /// <summary>Languages whose titles are too long for a box on one line: they wrap at 25 characters.</summary>
    static readonly HashSet<string> WrappedLanguages = ["Ruski", "Nemacki", "Vijetnamski", "Malezijski", "Indonezanski", "Norveski", "Ceski"];

    /// <summary>The left end of the title's room in the row.</summary>
    public float titleLeft;

    /// <summary>Text n as the title (the app's own name when it has no text number).</summary>
    public void SetUpTitle(int n, string fallback = "")
    {
        if (title == null || title2 == null) return;
        title.SceneObject.LocalScale = Vector3.One;
        title2.SceneObject.LocalScale = Vector3.One;
        var text = n >= 0 ? Texts.Get(xml ??= Texts.FindParser(), n) : fallback;
        title.Text = text;
        title2.Text = text;
        var lang = StoredKeys.Language;
        if (WrappedLanguages.Contains(lang) && xml?.GetComponent<Localization.WrapText>() is { } wrap)
        {
            title.Text = wrap.SrediDuzinuTekstaCustom(title.Text, 25);
            title2.Text = title.Text;
        }
        else
        {
            float scale = lang switch { "Japanski" => 0.78f, "Koreanski" => 0.67f, _ => 1f };
            title.SceneObject.LocalScale = new Vector3(scale, scale, 1);
            title2.SceneObject.LocalScale = new Vector3(scale, scale, 1);
        }
        // the row reads from the language's side (the kit mirrors it): the arrow at its end points onwards
        if (checkMarkNotInstalled?.GetComponent<SpriteRenderer>() is { } arrow)
            arrow.Sprite = Assets.LoadImage(UiKit.OnwardArrowIcon);
        // the shadow falls to the same side in either reading direction
        if (title2 != null)
            title2.SceneObject.Parent!.LocalPosition = title2.SceneObject.Parent!.LocalPosition with { X = titleLeft + (UiKit.RightToLeft ? -0.015f : 0.015f) };
    }

    public void SetUpCheckMark(bool installed)
    {
        checkMarkInstalled?.SetActive(installed);
        checkMarkNotInstalled?.SetActive(!installed);
    }

    public void SetIcon(int icoId) { if (icon != null) icon.Sprite = Assets.LoadImage("BannerIcons/" + icoId); }
}

/// <summary>Dialog 6: a column of the maker's other apps; a tap starts one or opens its store page.</summary>
public sealed class MoreGamesDialog : DialogComponent
{
    public static int DialogLayer => SceneMap.MoreGames.Layer;

    public SetUpMoreGamesfiled[] boxContainer = [];
    public SceneObject? mainCam;
    public bool pauza;

    public override void Start()
    {
        pauza = true;
        LayOut();
    }

    void LayOut()
    {
        var list = CrossPromoApps.crossPromoList;
        for (int i = 0; i < boxContainer.Length; i++)
        {
            var box = boxContainer[i].SceneObject;
            box.Name = "BoxCros" + i;
            box.LocalPosition = new Vector3(0, 3.6f - i, -2);
            if (i < list.Count) boxContainer[i].SetIcon(list[i].icoId);
        }
    }

    void FillTitles()
    {
        var list = CrossPromoApps.crossPromoList;
        for (int i = 0; i < boxContainer.Length && i < list.Count; i++)
        {
            boxContainer[i].SetUpTitle(list[i].xmlIdTitle, list[i].name);
            boxContainer[i].SetUpCheckMark(list[i].installed);
        }
    }

    public override void OnEnable()
    {
        mainCam ??= SceneObject.Find("Main Camera");
        mainCam?.SetActive(false);
        base.OnEnable();
        FillTitles();
        if (!Relayout.Reopening) Communication._instanca?.LogFlurryEvent("Otvara MoreAps Dijalog");
    }

    public override void OnDisable()
    {
        mainCam?.SetActive(true);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (!paused && pauza) Invoke(nameof(RefreshAfterResume), 0.2f);
    }

    void RefreshAfterResume()
    {
        LayOut();
        FillTitles();
    }


    public override void ClickOn(string boxName)
    {
        if (boxName.Contains("CloseButton")) { Close(); return; }
        if (boxName.Contains("BoxCros") && int.TryParse(boxName.AsSpan(7), out int i)) CrossPromoApps.OpenEntry(i);
    }

    /// <summary>Back to the screen that opened it, or to the settings dialog it came from.</summary>
    protected override void Close()
    {
        if (ShareScreen.moreGamesFromShare) { ShareScreen.moreGamesFromShare = false; dialogCon?.TurnOffAllDialogs(); }
        else if (LibraryScreen.moreGamesFromLibrary) { LibraryScreen.moreGamesFromLibrary = false; dialogCon?.TurnOffAllDialogs(); }
        else dialogCon?.EnableDialog(DialogsControl.Settings);
    }

    // ---- the scene ----

    /// <summary>The main scene's more-games dialog, wired to its manager.</summary>
    public static SceneObject Build(ScreenParts p)
    {
        var dlg = Build(p.DialogsRoot, p.Texts);
        dlg.dialogCon = p.Dialogs;
        return dlg.SceneObject;
    }

    public static MoreGamesDialog Build(SceneObject parent, Localization.xmlParser? texts = null)
    {
        var root = new SceneObject("MoreGamesDialog", parent) { Layer = DialogLayer };
        root.Position = SceneMap.MoreGames.Spot;
        var dlg = root.AddComponent<MoreGamesDialog>();
        dlg.HudCamera = UiKit.MakeCamera("HudCamera", Vector2.Zero, DialogLayer, SceneMap.MoreGames.Depth, null, root);
        float viewW = 10f * Screen.Width / Screen.Height;
        var dim = UiKit.Picture("Dim", root, UiKit.RoundedImage(8, 8, 1), new Vector2(viewW + 1, 11), new Vector3(0, 0, 3), -10);
        dim.GetComponent<SpriteRenderer>()!.Color = new ColorF(0.16f, 0.12f, 0.3f, 0.55f);
        float pw = Math.Min(viewW - 0.3f, 5.4f);
        UiKit.Picture("Panel", root, "UI/panel", new Vector2(pw, 9.7f), new Vector3(0, -0.1f, 2), 0);
        // the whole panel swallows taps so nothing behind it on this layer reacts
        root.FindChild("Panel")!.AddComponent<BoxCollider>().Size = new Vector3(pw, 9.7f, 0.1f);
        // top right of the panel: no screen keeps a button there (the screens under a dialog read the same tap)
        // the header's parts in the middle of the panel picture's header band (its rows 34 to 144 of 960)
        float headerY = -0.1f + 9.7f / 2 - 9.7f * 89f / 960f;
        UiKit.IconTile("CloseButton", root, "close", 0.9f, new Vector3(pw / 2 - 0.62f, headerY, -3), 20);
        UiKit.Picture("HeaderIcon", root, "UI/Icons/more_games", new Vector2(0.8f, 0.8f), new Vector3(-pw / 2 + 0.62f, headerY, -3), 20);
        UiKit.BoundText("Title", root, texts, Localization.TextNumbers.MoreGamesTitle, 0.44f, new Vector3(0, headerY, -3), UiKit.Rgb(95, 70, 150), 21);
        // the rows keep their one-unit steps inside a slightly smaller column, clear of the header band
        const float columnScale = 0.85f;
        var column = new SceneObject("Column", root) { LocalPosition = new Vector3(0, -0.2f, 0), LocalScale = new Vector3(columnScale, columnScale, 1), Layer = DialogLayer };

        var list = CrossPromoApps.crossPromoList;
        var rows = new List<SetUpMoreGamesfiled>();
        float rowW = (pw - 0.8f) / columnScale;
        for (int i = 0; i < Math.Min(9, list.Count); i++)
        {
            var box = new SceneObject("BoxCros" + i, column) { Layer = DialogLayer };
            box.AddComponent<BoxCollider>().Size = new Vector3(rowW, 0.92f, 0.2f);
            box.AddComponent<AnimFlags>();
            var f = box.AddComponent<SetUpMoreGamesfiled>();
            f.id = list[i].id;
            var card = UiKit.Picture("Card", box, UiKit.RoundedImage(480, 84, 36, 8), new Vector2(rowW, 0.9f), Vector3.Zero, 3);
            card.GetComponent<SpriteRenderer>()!.Color = i % 2 == 0 ? UiKit.Rgb(255, 250, 240) : UiKit.Rgb(245, 248, 255);
            f.icon = UiKit.Picture("Icon", box, (Image?)null, new Vector2(0.74f, 0.74f), new Vector3(-rowW / 2 + 0.5f, 0, -0.05f), 5).GetComponent<SpriteRenderer>();
            f.title2 = UiKit.Text("Title2", box, "", 0.3f, new Vector3(-rowW / 2 + 1.0f + 0.015f, -0.02f, -0.04f), UiKit.Rgb(200, 190, 230), 5);
            f.title = UiKit.Text("Title", box, "", 0.3f, new Vector3(-rowW / 2 + 1.0f, 0, -0.05f), UiKit.Rgb(80, 60, 130), 6);
            f.titleLeft = -rowW / 2 + 1.0f;
            foreach (var t in new[] { f.title, f.title2 })
            {
                t.Anchor = new Vector2(0, 0.5f);
                t.Alignment = TextAlignment.Left;
            }
            f.checkMarkInstalled = UiKit.Picture("Installed", box, "UI/Icons/yes", new Vector2(0.62f, 0.62f), new Vector3(rowW / 2 - 0.45f, 0, -0.05f), 5);
            f.checkMarkNotInstalled = UiKit.Picture("NotInstalled", box, "UI/Icons/next", new Vector2(0.62f, 0.62f), new Vector3(rowW / 2 - 0.45f, 0, -0.05f), 5);
            box.LocalPosition = new Vector3(0, 3.6f - i, -2);
            if (texts != null) { texts.BindFont(f.title); texts.BindFont(f.title2); }
            f.xml = texts;
            rows.Add(f);
        }
        dlg.boxContainer = rows.ToArray();
        UiKit.SetLayer(root, DialogLayer);
        root.SetActive(false);
        return dlg;
    }
}
