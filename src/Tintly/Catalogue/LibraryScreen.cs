using System.Collections;
using System.Numerics;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;
using Tintly.Storage;

namespace Tintly.Catalogue;

/// <summary>
/// Screen 0: every picture as a box in a two-column scroll grid in the picture order, then the other apps,
/// then the rate, like and more-games buttons; a tab bar to My Works and Inspiration.
/// </summary>
public sealed class LibraryScreen : GridScreen
{
    public static int ScreenLayer => SceneMap.Library.Layer;
    /// <summary>Scroll-size units (the grid's reference pixels) per world unit.</summary>
    public const float ScrollUnitsPerWorld = 89f;

    public List<SceneObject> boxElement = new();
    public int arrayLength;
    public List<SceneObject> nativeAdBox = new();
    public ScrollView? rectScroll;
    public float startXPoz1, startXPoz2;
    public float startYPoz = -2.56f;
    public float offsetY;
    public List<Vector3> boxPosition = new();
    public ImageOrderSettings dataObject = new();
    public SceneObject? rateButton, FaceButton, MoreGamesButton;
    /// <summary>The add-my-picture box in the slot after the last picture (the own pages' end of the grid).</summary>
    public SceneObject? addPictureCard;
    public const string AddPictureCard = "AddPictureCard";
    public bool loadImage;
    public bool pauza;
    public Localization.xmlParser? xml;

    public static bool moreGamesFromLibrary { get => Platform.RunState.Current.MoreGamesFromLibrary; set => Platform.RunState.Current.MoreGamesFromLibrary = value; }


    // ---- geometry of the grid (shared with My Works) ----

    public static float Aspect => (float)Screen.Width / Screen.Height;
    public static float BoxScale(float a) => 1.2149153f * a + 0.33881357f;
    public static float RowHeight(float a) => 2.3528204f * a + 1.5353847f;
    public static float AdRowScale(float a) => 1.3333334f * a + 0.33f;

    /// <summary>The left edge measured from the grid's centre line (c of the layout).</summary>
    public static float LeftEdge(Camera cam) => cam.ScreenToWorldPoint(Vector3.Zero).X - cam.SceneObject.Position.X;

    public static float LeftColumnX(float c, float a)
    {
        float e = 2.1630769f * a + 1.1776923f;
        return c + (MathF.Abs(2 * c) - 2 * e) / 3f + e / 2f;
    }

    /// <summary>
    /// The wide grid (landscape and tablet shapes): as many columns of boxes about 2.9 units high as fit the
    /// width, at least <paramref name="MinColumns"/> (smaller boxes then), the first row clear of the top bar.
    /// Phone portrait keeps the formulas above.
    /// </summary>
    public readonly record struct WideGrid(int Columns, float Pitch, float Scale, float RowHeight, float FirstY)
    {
        public const float Box = 2.9f, Gap = 0.55f;
        /// <summary>The advert row's largest scale and the height of its card at that scale without the shadow.</summary>
        public const float AdScale = 1.15f, AdBody = AdScale * SetUpBoxField.AdRowBodyHeight;
        /// <summary>Pictures the first screen shows before the advert row.</summary>
        public const int FirstScreenPictures = 6;

        public static WideGrid For(float halfWidth, int minColumns = 2)
        {
            float usable = halfWidth * 2 - 0.8f;
            int n = Math.Max(Math.Max(2, minColumns), (int)((usable + Gap) / (Box + Gap)));
            float side = MathF.Min(Box, (usable - Gap * (n - 1)) / n);
            float pitch = MathF.Min(side + Gap * 2, (usable - side) / (n - 1));
            // the content's top is above the scroll window by the bar's overlap
            float firstY = -(ScreenChrome.ContentTop - ScreenChrome.TopBarBottom) - 0.4f - side / 2;
            return new WideGrid(n, pitch, side / SetUpBoxField.BoxSize, side + Gap, firstY);
        }

        public float X(int column) => (column - (Columns - 1) / 2f) * Pitch;

        /// <summary>A box's side.</summary>
        public float Side => Scale * SetUpBoxField.BoxSize;

        /// <summary>Whole rows before the advert row: enough for the first screen's pictures.</summary>
        public int AdAfterRows => (FirstScreenPictures + Columns - 1) / Columns;

        /// <summary>The advert row's scale: never taller than a row of boxes.</summary>
        public float AdRowScale => MathF.Min(AdScale, Side / SetUpBoxField.AdRowBodyHeight);

        public float AdRowBody => AdRowScale * SetUpBoxField.AdRowBodyHeight;
    }

    /// <summary>A portrait window at least this wide for its height (a tablet) takes the wide grid.</summary>
    public const float TabletAspect = 0.7f;

    /// <summary>Landscape and tablet windows lay the library out as <see cref="WideGrid"/>.</summary>
    public static bool WideLayout => UiKit.Landscape || Aspect >= TabletAspect;

    public static WideGrid Wide => WideGrid.For(SceneMap.GridViewHeight / 2 * Aspect, Aspect >= TabletAspect ? 3 : 2);

    // ---- lifecycle ----

    public override void OnEnable()
    {
        base.OnEnable();
        loadImage = false;
        SetActiveButton(0);
        Communication._instanca?.TurnOffBanner();
        Communication._instanca?.LogFlurryEvent("Ekran: Library");
        if (NativeAds.Ready && nativeAdBox.Count > 0 && !nativeAdBox[0].ActiveSelf)
            Invoke(nameof(RefreshScreenWhenNativeLoaded), 0.25f);
        // a language chosen since the labels were set (the language screen comes back here)
        if (labelsLanguage.Length > 0 && labelsLanguage != StoredKeys.Language) SetUpInstalledLabels();
    }

    string labelsLanguage = "";

    public override void OnDisable()
    {
        CancelInvoke(nameof(RefreshScreenWhenNativeLoaded));
        StopRoutine(nameof(PodesiSaKasnjenjem));
        loadImage = false;
        StopAllRoutines();
    }

    public override void OnDestroy()
    {
        StopAllRoutines();
        if (rectScroll == null) return;
        Communication.verScrollPoz = rectScroll.NormalizedPosition;
        Log.Debug("<color=white>zapamti scrol: " + Communication.verScrollPoz + "</color>");
    }

    public override void Start()
    {
        pauza = true;
        // with adverts off the grid holds pictures only: the other apps stay behind the grown-ups' More games
        arrayLength = Communication.numOfImages + (Adverts.BannerManager.AdsOn ? Communication.numOfCrossPromoImages : 0);
        for (int i = arrayLength; i < boxElement.Count; i++) boxElement[i].SetActive(false);
        BasicSetUpPaintBoxes();
        SetUpInstalledLabels();
        SetUpPaintBoxes();
        SetUpTextures();
        SortBoxElements();
        SetUpAdditionalButtons();
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused || !pauza || !IsActiveAndEnabled) return;
        StopRoutine(nameof(PodesiSaKasnjenjem));
        StartRoutine(nameof(PodesiSaKasnjenjem));
    }

    IEnumerator PodesiSaKasnjenjem()
    {
        yield return Wait.Seconds(0.5f);
        StartRoutine(nameof(SetUpInstalledOrNot));
        SetUpAdditionalButtons();
    }

    IEnumerator SetUpInstalledOrNot()
    {
        yield return Wait.Seconds(0.2f);
        SetUpInstalledLabels();
    }

    // ---- set-up ----

    void BasicSetUpPaintBoxes()
    {
        int pictures = Communication.numOfImages;
        for (int i = 0; i < arrayLength && i < boxElement.Count; i++)
        {
            var f = boxElement[i].GetComponent<SetUpBoxField>()!;
            if (i < pictures) { f.imageForPaint = true; f.id = i; continue; }
            f.imageForPaint = false;
            f.id = i - pictures;
            var list = CrossPromoApps.crossPromoList;
            if (Communication._instanca != null && f.id < list.Count) f.id = list[i - pictures].id;
        }
    }

    void SetUpInstalledLabels()
    {
        labelsLanguage = StoredKeys.Language;
        int pictures = Communication.numOfImages;
        var list = CrossPromoApps.crossPromoList;
        for (int i = pictures; i < arrayLength && i < boxElement.Count; i++)
        {
            int k = i - pictures;
            bool installed = k < list.Count && list[k].installed;
            boxElement[i].GetComponent<SetUpBoxField>()!.SetLabel(xml ??= Texts.FindParser(), installed ? TextNumbers.CrossPromoInstalled : TextNumbers.CrossPromoNotInstalled);
        }
    }

    /// <summary>Columns from the screen's left edge, one row height per pair, an advert row after the first row.</summary>
    public void SetUpPaintBoxes()
    {
        if (HudCamera == null) return;
        if (WideLayout) { SetUpWideBoxes(); return; }
        float a = Aspect, c = LeftEdge(HudCamera);
        startXPoz1 = LeftColumnX(c, a);
        startXPoz2 = -startXPoz1;
        float h = RowHeight(a), s = BoxScale(a), adScale = AdRowScale(a);
        startYPoz = -2.56f;
        offsetY = 0;
        for (int k = 0; k < 2 && k < nativeAdBox.Count; k++) nativeAdBox[k].SetActive(false);
        int n = 0;
        int pictures = Communication.numOfImages, slots = Slots;
        for (int i = 0; i < slots; i++)
        {
            var box = InSlot(i);
            box.LocalScale = new Vector3(s, s, s);
            if (i == 2 && NativeAds.Ready && n < nativeAdBox.Count)
            {
                var row = nativeAdBox[n];
                row.LocalPosition = new Vector3(0, startYPoz - offsetY, -1);
                row.LocalScale = new Vector3(adScale, adScale, adScale);
                row.SetActive(true);
                offsetY += h;
                n++;
            }
            // a lone card on the last row stands in the middle
            bool lone = i % 2 == 0 && i == slots - 1 && i >= pictures;
            box.LocalPosition = new Vector3(lone ? 0 : i % 2 == 0 ? startXPoz1 : startXPoz2, startYPoz - offsetY, -1);
            if (i % 2 == 1) offsetY += h;
        }
        StopRoutine(nameof(SliderSize));
        StartRoutine(nameof(SliderSize));
    }

    /// <summary>The landscape grid: rows of <see cref="WideGrid.Columns"/>, the advert row after the first.</summary>
    void SetUpWideBoxes()
    {
        var g = Wide;
        offsetY = 0;
        for (int k = 0; k < 2 && k < nativeAdBox.Count; k++) nativeAdBox[k].SetActive(false);
        int slots = Slots;
        for (int i = 0; i < slots; i++)
        {
            var box = InSlot(i);
            box.LocalScale = new Vector3(g.Scale, g.Scale, g.Scale);
            int row = i / g.Columns;
            if (i == g.Columns * g.AdAfterRows && NativeAds.Ready && nativeAdBox.Count > 0)
            {
                // the advert row in the middle after the first screen's pictures, one gap from the rows on
                // either side: a slot as tall as a box would leave too few pictures above it
                var ad = nativeAdBox[0];
                ad.LocalPosition = new Vector3(0, g.FirstY - (g.AdAfterRows - 1) * g.RowHeight - g.Side / 2 - WideGrid.Gap - g.AdRowBody / 2, -1);
                ad.LocalScale = new Vector3(g.AdRowScale, g.AdRowScale, g.AdRowScale);
                ad.SetActive(true);
                offsetY = g.AdRowBody + WideGrid.Gap;
            }
            // the last row, when short, is centred
            int total = slots, rowStart = i - i % g.Columns;
            int inRow = Math.Min(g.Columns, total - rowStart);
            float x = g.X(i % g.Columns) + (g.Columns - inRow) * g.Pitch / 2;
            box.LocalPosition = new Vector3(x, g.FirstY - row * g.RowHeight - (row >= g.AdAfterRows ? offsetY : 0), -1);
        }
        StopRoutine(nameof(SliderSize));
        StartRoutine(nameof(SliderSize));
    }

    /// <summary>The grid's slots: the boxes, with the add-my-picture box after the pictures.</summary>
    int Slots => Math.Min(arrayLength, boxElement.Count) + (addPictureCard != null ? 1 : 0);

    /// <summary>What stands in slot i: a picture, the add-my-picture box after them, then the other apps (each box named for what it shows).</summary>
    SceneObject InSlot(int i)
    {
        int pictures = Communication.numOfImages;
        if (addPictureCard != null && i == pictures) return addPictureCard;
        int k = addPictureCard != null && i > pictures ? i - 1 : i;
        var box = boxElement[k];
        box.Name = k < pictures ? "PaintsBoxes" + k : "PaintsBoxesCross" + (k - pictures);
        return box;
    }

    /// <summary>Scroll length in landscape: from the content's top to below the last row of buttons.</summary>
    float WideContentHeight()
    {
        float lowest = 0;
        foreach (var o in boxElement.Concat(nativeAdBox).Concat(new[] { rateButton, FaceButton, MoreGamesButton, addPictureCard }))
            if (o is { ActiveSelf: true }) lowest = MathF.Min(lowest, o.LocalPosition.Y);
        // the content starts above the scroll window by the bar's overlap
        return -lowest + Wide.Side / 2 + 0.4f + LabelRoom - (ScreenChrome.ContentTop - ScreenChrome.TopBarBottom);
    }

    IEnumerator SliderSize()
    {
        yield return Wait.Seconds(0.1f);
        if (rectScroll == null) yield break;
        rectScroll.ContentHeight = 0;
        float a = Aspect;
        int count = Slots + 5 + (NativeAds.Ready ? nativeAdBox.Count : 0);
        float height = (101.333336f * a + 61f) * count;
        Log.Debug("SliderSize Count: " + arrayLength + " : " + height);
        // portrait: the formula's length and room for the labels under the round buttons
        rectScroll.ContentHeight = WideLayout ? WideContentHeight() : height / ScrollUnitsPerWorld + LabelRoom;
        Assets.UnloadUnused();
        rectScroll.NormalizedPosition = Communication.verScrollPoz;
        yield return Wait.EndOfFrame;
        rectScroll.NormalizedPosition = Communication.verScrollPoz;
    }

    void SetUpTextures()
    {
        for (int i = 0; i < arrayLength && i < boxElement.Count; i++)
            boxElement[i].GetComponent<SetUpBoxField>()!.SetUpPlane();
        Assets.UnloadUnused();
    }

    /// <summary>Slot i shows the picture at position i of the order table.</summary>
    public void SortBoxElements()
    {
        int pictures = Math.Min(Communication.numOfImages, boxElement.Count);
        boxPosition.Clear();
        for (int i = 0; i < pictures; i++) boxPosition.Add(boxElement[i].LocalPosition);
        IReadOnlyList<int> order = Communication.imagesArrangeArray;
        for (int i = 0; i < pictures && i < order.Count; i++)
            if (order[i] >= 0 && order[i] < pictures) boxElement[order[i]].LocalPosition = boxPosition[i];
    }

    /// <summary>Slot i shows the picture the order records name for position i.</summary>
    public void SortOnKeyBoxElement()
    {
        var data = dataObject.listOfData.data;
        int pictures = Math.Min(Communication.numOfImages, boxElement.Count);
        if (boxPosition.Count < pictures) return;
        for (int i = 0; i < pictures && i < data.Count; i++)
            if (data[i].imageName >= 0 && data[i].imageName < pictures) boxElement[data[i].imageName].LocalPosition = boxPosition[i];
    }

    public void SetUpAdditionalButtons()
    {
        if (HudCamera == null || rateButton == null || FaceButton == null || MoreGamesButton == null) return;
        if (arrayLength < 1 || arrayLength > boxElement.Count) return;
        float a = Aspect, c = LeftEdge(HudCamera);
        float last = boxElement[arrayLength - 1].LocalPosition.Y;
        if (addPictureCard != null) last = MathF.Min(last, addPictureCard.LocalPosition.Y);
        float d = last - RowHeight(a);
        bool r = StoredKeys.HasFlag(StoredKeys.Rated), f = StoredKeys.HasFlag(StoredKeys.FaceLikeGeneral);
        if (WideLayout)
        {
            // a row of the shown ones in the middle, under the lowest box
            float lowest = boxElement.Take(arrayLength).Append(addPictureCard).Min(b => b?.LocalPosition.Y ?? 0);
            float y = lowest - Wide.RowHeight / 2 - 1.0f;
            var shownButtons = new List<SceneObject>();
            rateButton.SetActive(!r);
            FaceButton.SetActive(!f);
            MoreGamesButton.SetActive(true);
            if (!r) shownButtons.Add(rateButton);
            if (!f) shownButtons.Add(FaceButton);
            shownButtons.Add(MoreGamesButton);
            for (int i = 0; i < shownButtons.Count; i++)
                shownButtons[i].LocalPosition = new Vector3((i - (shownButtons.Count - 1) / 2f) * 2.6f, y, 0);
            return;
        }
        if (r && f)
        {
            rateButton.SetActive(false);
            FaceButton.SetActive(false);
            MoreGamesButton.SetActive(true);
            MoreGamesButton.LocalPosition = new Vector3(0, d, 0);
        }
        else if (!r && !f)
        {
            rateButton.SetActive(true);
            FaceButton.SetActive(true);
            MoreGamesButton.SetActive(true);
            float l = c + (MathF.Abs(2 * c) - 4.41f) * 0.25f + 0.735f;
            rateButton.LocalPosition = new Vector3(l, d, 0);
            FaceButton.LocalPosition = new Vector3(0, d, 0);
            MoreGamesButton.LocalPosition = new Vector3(-l, d, 0);
        }
        else
        {
            var shown = f ? rateButton : FaceButton;
            rateButton.SetActive(f);
            FaceButton.SetActive(r);
            MoreGamesButton.SetActive(true);
            float l = c + (MathF.Abs(2 * c) - 2.94f) / 3f + 0.735f;
            shown.LocalPosition = new Vector3(l, d, 0);
            MoreGamesButton.LocalPosition = new Vector3(-l, d, 0);
        }
    }

    public void RefreshScreenWhenNativeLoaded()
    {
        // a row left showing a replaced advert (the full-screen one was used meanwhile) makes way for the new one
        if (nativeAdBox.Count > 0 && nativeAdBox[0].GetComponent<SetUpBoxField>() is { ShowsStaleAdvert: true }) nativeAdBox[0].SetActive(false);
        if (nativeAdBox.Count > 0 && nativeAdBox[0].ActiveSelf) return;
        SetUpPaintBoxes();
        SortBoxElements();
        StartRoutine(nameof(SetUpInstalledOrNot));
        SetUpAdditionalButtons();
        Log.Debug("RefreshScreenWhenNativeLoaded");
    }

    public override void ClickOnNativePoz1()
    {
        if (nativeAdBox.Count > 0) nativeAdBox[0].SetActive(false);
        RefreshScreenWhenNativeLoaded();
    }

    // ---- touch buttons ----

    public override void Update()
    {
        base.Update();
        if (Application.DebugKeys && Input.GetKeyDown(Key.S)) SortOnKeyBoxElement();
    }

    protected override void BackAction()
    {
        if (!NoDialog || Communication._instanca == null) return;
        // Esc, a mouse's back button or a gamepad's B would close the app under a child's hand: a grown-up answers first
        if (!NativeSide.ExitGate.Leave(Quit)) Quit();
    }

    protected override bool IgnoresPointer => DialogsControl.dialogActive;

    protected override void OnPress(string name) => MarkPress();

    /// <summary>A slide is a scroll, not a tap; nothing opens while a picture is opening.</summary>
    protected override bool AcceptsTap(string name) => !Slid() && !loadImage;

    void Quit()
    {
        Communication._instanca?.ScheudleNotif();
        Application.Quit();
    }

    public override void ClickOn(string boxName)
    {
        var com = Communication._instanca;
        if (boxName.Contains("PaintsBoxesCross"))
        {
            if (!int.TryParse(boxName.AsSpan(16), out int k) || k < 0 || k >= CrossPromoApps.crossPromoList.Count) return;
            var entry = CrossPromoApps.crossPromoList[k];
            if (!entry.installed) CrossPromoApps.OpenStorePage(entry.crossPromoAppsBundles);
            else com?.OpenExtern(entry.crossPromoAppsBundles);
            Log.Debug("link: " + entry.crossPromoAppsBundles);
            com?.LogFlurryEvent("OtvaraExternu: " + entry.crossPromoAppsBundles);
            return;
        }
        if (boxName.StartsWith(SetUpBoxField.RemoveButtonName, StringComparison.Ordinal)) { AskToRemove(boxName); return; }
        if (boxName.Contains("PaintsBoxes")) { StartPaintBox(boxName); return; }
        if (boxName == AddPictureCard) { PictureDoors.AddPicture(); return; }
        if (ClickOnTabs(boxName)) return;
        if (IsAdvertPart(boxName)) { OpenNativeAd(boxName); return; }
        switch (boxName)
        {
            case "BackButton":
                if (com != null) Quit();
                break;
            case "RateButton":
                // rated and liked are stored when the native side says the page opened past the gate
                com?.RateGame();
                com?.LogFlurryEvent("Rate:LibraryScreen");
                break;
            case "FaceButton":
                com?.FacebookLikeGeneral();
                break;
            case "MoreGamesButton":
                moreGamesFromLibrary = true;
                Dialogs?.EnableDialog(DialogsControl.MoreGames);
                break;
        }
    }

    /// <summary>The own page whose removal the parent is asked to confirm; -1 when none.</summary>
    public int pageToRemove = -1;
    /// <summary>What its box shows, for the question.</summary>
    public Image? pageToRemoveImage;

    /// <summary>Only a grown-up removes a page: the gate first, then the question.</summary>
    void AskToRemove(string buttonName)
    {
        if (!int.TryParse(buttonName.AsSpan(SetUpBoxField.RemoveButtonName.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            || !Painting.OwnPages.IsOwn(n)) return;
        var shown = boxElement.ElementAtOrDefault(n)?.GetComponent<SetUpBoxField>()?.plane?.GetComponent<SpriteRenderer>()?.Material?.MainImage;
        NativeSide.ExitGate.Leave(() =>
        {
            pageToRemove = n;
            pageToRemoveImage = shown;
            Dialogs?.EnableDialog(DialogsControl.RemovePage);
        });
    }

    public void StartPaintBox(string arg)
    {
        if (!int.TryParse(arg.AsSpan(11), out int n)) return;
        Log.Debug("Library Otvara sliku: " + n);
        soundCtrl?.PustiZvuk(6);
        loadImage = true;
        Screens?.OpenPicture(n, ScreensControl.FromLibrary);
    }

    // ---- the scene ----

    /// <summary>Texts under the round buttons at the end of the grid.</summary>
    public const int RateText = 7, LikeText = 8, MoreGamesText = 9;
    /// <summary>Scroll length the labels under the round buttons add.</summary>
    const float LabelRoom = 0.9f;

    /// <summary>A round button at the grid's end with its name under it, so a grown-up sees what it does.</summary>
    static SceneObject LabelledTile(string name, SceneObject parent, string icon, int text, Localization.xmlParser? texts)
    {
        var tile = UiKit.IconTile(name, parent, icon, 1.3f, Vector3.Zero);
        var label = UiKit.BoundText("Label", tile, texts, text, 0.26f, new Vector3(0, -0.95f, 0), UiKit.Ink);
        UiKit.Wrap(label, 1.8f);
        return tile;
    }

    /// <summary>The main scene's library, wired to its managers.</summary>
    public static SceneObject Build(ScreenParts p) => BuildSlices(p).Last()!;

    /// <summary>
    /// The same build in three slices (frame and picture boxes, advert rows and tiles, bars and tabs) for a
    /// build spread over frames: null between slices, the finished screen last.
    /// </summary>
    public static IEnumerable<SceneObject?> BuildSlices(ScreenParts p)
    {
        foreach (var lib in Slices(p.ScreensRoot, p.Texts))
        {
            if (lib == null) { yield return null; continue; }
            lib.screenControl = p.Screens;
            lib.dialogCon = p.Dialogs;
            lib.xml = p.Texts;
            // a dialog stops the grid scrolling under it
            p.Dialogs.rectScrol.Add(lib.rectScroll);
            yield return lib.SceneObject;
        }
    }

    public static LibraryScreen Build(SceneObject parent, Localization.xmlParser? texts = null) => Slices(parent, texts).Last()!;

    static IEnumerable<LibraryScreen?> Slices(SceneObject parent, Localization.xmlParser? texts)
    {
        var root = new SceneObject("LibraryScreen", parent) { LocalPosition = SceneMap.Library.Spot, Layer = ScreenLayer };
        var lib = root.AddComponent<LibraryScreen>();
        lib.HudCamera = UiKit.MakeCamera("HudCamera", Vector2.Zero, ScreenLayer, SceneMap.Library.Depth, UiKit.Rgb(238, 246, 255), root);
        ScreenChrome.Background(root);

        lib.rectScroll = ScreenChrome.Scroll(root, lib.HudCamera);
        var content = lib.rectScroll.Content!;

        int total = Communication.numOfImages + Communication.numOfCrossPromoImages;
        for (int i = 0; i < total; i++)
            lib.boxElement.Add(SetUpBoxField.BuildBox(content, i < Communication.numOfImages ? "PaintsBoxes" + i : "PaintsBoxesCross" + (i - Communication.numOfImages)).SceneObject);
        yield return null;
        for (int k = 0; k < 2; k++) lib.nativeAdBox.Add(SetUpBoxField.BuildAdRow(content, "NativeAdRow" + k, k).SceneObject);
        lib.rateButton = LabelledTile("RateButton", content, "rate", RateText, texts);
        lib.FaceButton = LabelledTile("FaceButton", content, "like", LikeText, texts);
        lib.MoreGamesButton = LabelledTile("MoreGamesButton", content, "more_games", MoreGamesText, texts);
        lib.addPictureCard = ScreenChrome.AddPictureCard(AddPictureCard, content, texts);
        yield return null;

        ScreenChrome.TopBar(root, lib.HudCamera, withBack: false);
        ScreenChrome.Tabs(root, lib.buttons, lib.lines, lib.lineColors);
        lib.xml = texts;
        foreach (var b in lib.boxElement) b.GetComponent<SetUpBoxField>()!.BindFonts(texts);
        UiKit.SetLayer(root, ScreenLayer);
        root.SetActive(false);
        yield return lib;
    }
}
