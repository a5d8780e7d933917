using System.Collections;
using System.Numerics;
using Tintly.Engine;
using Tintly.Scenes;
using Tintly.Platform;
using Tintly.Shell;

namespace Tintly.Catalogue;

/// <summary>Screen 1: the finished works in ascending picture number, in the library's grid; a tap reopens one.</summary>
public sealed class MyWorksScreen : GridScreen
{
    public static int ScreenLayer => SceneMap.MyWorks.Layer;
    /// <summary>
    /// A release later than this after the press is a long press, not a tap. A small child's press is slow:
    /// anything up to a second that does not slide still counts.
    /// </summary>
    public const float TapWindow = 1f;
    /// <summary>Texts of the empty gallery: heading and body.</summary>
    public const int EmptyHeadingText = 12, EmptyBodyText = 13;
    /// <summary>The button that brings in a picture of the family's own through the desktop's file chooser.</summary>
    public const string AddPictureButton = "AddPictureButton";

    public List<SceneObject> boxElement = new();
    public int numOfMyWorksImages;
    public int[] imenaTexturaMyWorks = new int[Communication.numOfImages];
    public SceneObject? nothingJetHere;
    public List<SceneObject> nativeAdBox = new();
    public SceneObject? sliderHolder;
    public ScrollView? rectScroll;
    public float vremeKlika;
    public float granicaGore = 25f;

    public override void OnEnable()
    {
        base.OnEnable();
        SetActiveButton(1);
        Communication._instanca?.TurnOffBanner();
        StartRoutine(nameof(SetUpTopSliderBorder));
    }

    public override void OnDisable() => StopAllRoutines();
    public override void OnDestroy() => StopAllRoutines();

    public override void Start()
    {
        SetUpBoxes();
        SetUpTextures();
    }

    public void SetUpBoxes()
    {
        nothingJetHere?.SetActive(false);
        numOfMyWorksImages = 0;
        if (HudCamera == null) return;
        float a = LibraryScreen.Aspect, c = LibraryScreen.LeftEdge(HudCamera);
        float x0 = LibraryScreen.LeftColumnX(c, a);
        int pictures = Communication.numOfImages;
        if (imenaTexturaMyWorks.Length < pictures) imenaTexturaMyWorks = new int[pictures];
        for (int n = 0; n < pictures; n++)
            if (WorkStore.Exists("/MyWorks/Photo" + n + ".png")) imenaTexturaMyWorks[numOfMyWorksImages++] = n;
        Log.Debug("numOfFinishedImages MyWorks: " + numOfMyWorksImages);
        if (nativeAdBox.Count > 0) nativeAdBox[0].SetActive(false);
        if (numOfMyWorksImages == 0) { nothingJetHere?.SetActive(true); return; }
        if (UiKit.Landscape)
        {
            var g = LibraryScreen.Wide;
            for (int j = 0; j < numOfMyWorksImages && j < boxElement.Count; j++)
            {
                var box = boxElement[j];
                box.LocalScale = new Vector3(g.Scale, g.Scale, g.Scale);
                box.Name = "PaintsBoxes" + imenaTexturaMyWorks[j];
                box.LocalPosition = new Vector3(g.X(j % g.Columns), g.FirstY - j / g.Columns * g.RowHeight, -1);
            }
            return;
        }
        float s = LibraryScreen.BoxScale(a), h = LibraryScreen.RowHeight(a), y = 0;
        for (int j = 0; j < numOfMyWorksImages && j < boxElement.Count; j++)
        {
            var box = boxElement[j];
            box.LocalScale = new Vector3(s, s, s);
            box.Name = "PaintsBoxes" + imenaTexturaMyWorks[j];
            box.LocalPosition = new Vector3(j % 2 == 0 ? x0 : -x0, -2.56f - y, -1);
            if (j % 2 == 1) y += h;
        }
    }

    public void SetUpTextures()
    {
        for (int j = 0; j < numOfMyWorksImages && j < boxElement.Count; j++)
            boxElement[j].GetComponent<SetUpBoxField>()!.SetUpPlaneMyWorks(imenaTexturaMyWorks[j]);
        for (int j = numOfMyWorksImages; j < Communication.numOfImages && j < boxElement.Count; j++)
            SceneObject.Destroy(boxElement[j]);
    }

    IEnumerator SetUpTopSliderBorder()
    {
        yield return Wait.Seconds(0.1f);
        int count = 0;
        if (sliderHolder != null)
            foreach (var child in sliderHolder.Children)
                if (!child.IsDestroyed && child.LocalScale.X > 0) count++;
        if (rectScroll != null) rectScroll.ContentHeight = UiKit.Landscape
            ? WideRows(count) * LibraryScreen.Wide.RowHeight - LibraryScreen.Wide.FirstY - LibraryScreen.Wide.RowHeight / 2 + 0.5f
                - (ScreenChrome.ContentTop - ScreenChrome.TopBarBottom)
            : (count * 130 + 390) / LibraryScreen.ScrollUnitsPerWorld;
        Log.Debug("granica " + granicaGore + " finish: " + count);
    }

    static int WideRows(int count) => (count + LibraryScreen.Wide.Columns - 1) / LibraryScreen.Wide.Columns;

    public void RefreshScreenWhenNativeLoaded()
    {
        SetUpBoxes();
        StopRoutine(nameof(SetUpTopSliderBorder));
        StartRoutine(nameof(SetUpTopSliderBorder));
    }

    public override void ClickOnNativePoz1()
    {
        if (nativeAdBox.Count > 0) nativeAdBox[0].SetActive(false);
        RefreshScreenWhenNativeLoaded();
    }

    // ---- touch buttons ----

    protected override void BackAction()
    {
        if (NoDialog) Screens?.EnableScreen(ScreensControl.Library);
    }

    protected override void OnPress(string name)
    {
        vremeKlika = Time.GameTime;
        MarkPress();
    }

    /// <summary>A long press or a slide (a scroll) is not a tap.</summary>
    protected override bool AcceptsTap(string name) => Time.GameTime - vremeKlika <= TapWindow && !Slid();

    public override void ClickOn(string boxName)
    {
        if (boxName.Contains("PaintsBoxes")) { StartPaintBox(boxName); return; }
        if (ClickOnTabs(boxName)) return;
        if (IsAdvertPart(boxName)) { OpenNativeAd(boxName); return; }
        if (boxName is "BackButton" or "ColorButton") Screens?.EnableScreen(ScreensControl.Library);
        if (boxName == AddPictureButton) PictureDoors.AddPicture();
    }

    public void StartPaintBox(string arg)
    {
        if (!int.TryParse(arg.AsSpan(11), out int n)) return;
        Log.Debug("Otvara sliku iz MyWorks: " + n);
        Screens?.OpenPicture(n, ScreensControl.FromMyWorks);
    }

    // ---- the scene ----

    /// <summary>The main scene's My Works, wired to its managers.</summary>
    public static SceneObject Build(ScreenParts p)
    {
        var mw = Build(p.ScreensRoot, p.Texts);
        mw.screenControl = p.Screens;
        mw.dialogCon = p.Dialogs;
        p.Dialogs.rectScrol.Add(mw.rectScroll);
        return mw.SceneObject;
    }

    /// <summary>Width and height of the empty gallery's card on a landscape window, in the view's 10 units of height.</summary>
    public static readonly Vector2 WideEmptyCard = new(10.4f, 6.3f);

    /// <summary>
    /// The empty gallery on a landscape window: one wide card as tall as the portrait one, the easel large at
    /// its reading start and the words with the button beside it, so the card fills the room between the bars.
    /// </summary>
    static void EmptyCardBeside(SceneObject empty, Localization.xmlParser? texts)
    {
        var card = WideEmptyCard;
        UiKit.Picture("Card", empty, UiKit.RoundedImage(760, 460, 56, 20), card, new Vector3(0, -0.15f, 0.5f), 0);
        float easel = card.Y - 1.2f, left = -card.X / 2 + 0.4f + easel / 2;
        UiKit.Picture("Easel", empty, "UI/myworks_empty", new Vector2(easel, easel), new Vector3(left, -0.15f, 0), 1);
        // the words' column: what the card leaves right of the easel
        float colLeft = left + easel / 2 + 0.2f, colRight = card.X / 2 - 0.4f, colX = (colLeft + colRight) / 2, colW = colRight - colLeft;
        var heading = UiKit.BoundText("Heading", empty, texts, EmptyHeadingText, 0.5f, new Vector3(colX, 1.25f, 0), UiKit.Rgb(95, 80, 140), 2);
        UiKit.Wrap(heading, colW);
        var hint = UiKit.BoundText("Hint", empty, texts, EmptyBodyText, 0.34f, new Vector3(colX, 0.1f, 0), UiKit.Rgb(120, 110, 150), 2);
        UiKit.Wrap(hint, colW);
        UiKit.IconTile("ColorButton", empty, "play", 1.5f, new Vector3(colX, -1.75f, -0.1f), 3);
    }

    public static MyWorksScreen Build(SceneObject parent, Localization.xmlParser? texts = null)
    {
        var root = new SceneObject("MyWorksScreen", parent) { LocalPosition = SceneMap.MyWorks.Spot, Layer = ScreenLayer };
        var mw = root.AddComponent<MyWorksScreen>();
        mw.HudCamera = UiKit.MakeCamera("HudCamera", Vector2.Zero, ScreenLayer, SceneMap.MyWorks.Depth, UiKit.Rgb(238, 246, 255), root);
        ScreenChrome.Background(root);

        mw.rectScroll = ScreenChrome.Scroll(root, mw.HudCamera);
        var content = mw.rectScroll.Content!;
        var holder = new SceneObject("SliderHolder", content) { Layer = ScreenLayer };
        mw.sliderHolder = holder;
        for (int i = 0; i < Communication.numOfImages; i++)
            mw.boxElement.Add(SetUpBoxField.BuildBox(holder, "PaintsBoxes" + i).SceneObject);
        for (int k = 0; k < 2; k++) mw.nativeAdBox.Add(SetUpBoxField.BuildAdRow(content, k == 0 ? "NativeAdRow" : "NativeAdRow" + k, k).SceneObject);

        // the add-my-picture button over the grid's lower corner, on the side the hand reaches (the reading
        // direction turns it), whether or not there are works yet; its name under it clears the tab line
        float hw = 5f * Screen.Width / Screen.Height;
        float addX = hw - 0.2f - ScreenChrome.AddLabelWidth / 2;
        float addY = ScreenChrome.LineY + 0.14f + ScreenChrome.AddLabelRoom + 0.06f + ScreenChrome.AddTile / 2;

        // nothing finished yet: a friendly easel and a way to start colouring, above the add button where
        // the window is too narrow for the two side by side
        var empty = new SceneObject("NothingJetHere", root) { LocalPosition = new Vector3(0, 0.2f, -1), Layer = ScreenLayer };
        if (UiKit.Landscape) EmptyCardBeside(empty, texts);
        else
        {
            var card = new Vector2(4.6f, 6.3f);
            float addLeft = addX - ScreenChrome.AddLabelWidth / 2, addTop = addY + ScreenChrome.AddTile / 2;
            if (addLeft < card.X / 2 + 0.1f)
            {
                const float cardCeiling = ScreenChrome.TopBarBottom - 0.15f;
                float scale = MathF.Min(1f, (cardCeiling - addTop - 0.12f) / card.Y);
                empty.LocalScale = new Vector3(scale, scale, 1);
                // the card's centre stands 0.15 under the group's origin
                empty.LocalPosition = new Vector3(0, cardCeiling - card.Y * scale / 2 + 0.15f * scale, -1);
            }
            UiKit.Picture("Card", empty, UiKit.RoundedImage(420, 560, 56, 20), card, new Vector3(0, -0.15f, 0.5f), 0);
            UiKit.Picture("Easel", empty, "UI/myworks_empty", new Vector2(3.0f, 3.0f), new Vector3(0, 1.3f, 0), 1);
            UiKit.BoundText("Heading", empty, texts, EmptyHeadingText, 0.42f, new Vector3(0, -0.45f, 0), UiKit.Rgb(95, 80, 140), 2);
            var hint = UiKit.BoundText("Hint", empty, texts, EmptyBodyText, 0.28f, new Vector3(0, -1.2f, 0), UiKit.Rgb(120, 110, 150), 2);
            UiKit.Wrap(hint, 3.9f);
            UiKit.IconTile("ColorButton", empty, "play", 1.25f, new Vector3(0, -2.35f, -0.1f), 3);
        }
        empty.SetActive(false);
        mw.nothingJetHere = empty;

        ScreenChrome.TopBar(root, mw.HudCamera, withBack: true);
        ScreenChrome.AddPictureTile(AddPictureButton, root, texts, new Vector3(addX, addY, -2.2f), 33);
        ScreenChrome.Tabs(root, mw.buttons, mw.lines, mw.lineColors);
        UiKit.GateUnderDialogs(root);
        UiKit.SetLayer(root, ScreenLayer);
        root.SetActive(false);
        return mw;
    }
}
