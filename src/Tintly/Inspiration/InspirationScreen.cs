using System.Numerics;
using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.Platform;
using Tintly.Scenes;
using Tintly.Shell;

namespace Tintly.Inspiration;

/// <summary>
/// Screen 2: the inspiration pictures the feed stored, in one scrolling column, for looking only; the tabs,
/// settings and back as on the other catalogue screens. With no picture stored yet it says so kindly.
/// </summary>
public sealed class InspirationScreen : GridScreen
{
    public static int ScreenLayer => SceneMap.Inspiration.Layer;
    /// <summary>Texts of the empty gallery: while the feed is being read, and when nothing is stored.</summary>
    public const int LookingText = 16, EmptyText = 17;
    public const float FirstBoxY = -3f, BoxStep = 4.3f, BoxScale = 1.7f;
    /// <summary>The scroll content's height counts 370 for a box and 100 besides; one box step is 370.</summary>
    public const float ScrollUnitsPerWorld = 370f / BoxStep;
    /// <summary>The box template's side at scale 1; the picture surface leaves a white rim.</summary>
    public const float BoxSize = 2.2f, PictureSize = 2.0f;

    /// <summary>The template the boxes are made from ("InspBoxes"), kept hidden.</summary>
    public SceneObject? InspBoxes;
    public SceneObject? boxContainer;
    public ScrollView? rectScroll;
    /// <summary>Shown when the folder holds no picture; its hint line shows while the feed is being read.</summary>
    public SceneObject? emptyState, lookingForPictures;

    public override void OnEnable()
    {
        base.OnEnable();
        SetActiveButton(2);
        Communication._instanca?.TurnOffBanner();
        ReloadWhenNewPictures();
    }

    // the feed's swaps the column shows
    int shownSwaps;

    /// <summary>Pictures the feed stored after the column was filled replace it (the screen no longer says there are none).</summary>
    void ReloadWhenNewPictures()
    {
        if (feed == null || feed.IsRunning || feed.Swaps == shownSwaps || boxContainer == null) return;
        foreach (var box in boxContainer.Children) SceneObject.Destroy(box);
        LoadImagesForInpiratiion();
    }

    jsonTest? feed;

    public override void Start()
    {
        feed = SceneObject.Find("jsonTest")?.GetComponent<jsonTest>();
        LoadImagesForInpiratiion();
    }

    public override void Update()
    {
        base.Update();
        bool looking = feed?.IsRunning == true;
        if (lookingForPictures != null && lookingForPictures.ActiveSelf != looking) lookingForPictures.SetActive(looking);
        ReloadWhenNewPictures();
    }

    /// <summary>A box for each stored picture in number order (one that failed to download hides none after it); their pictures; the scroll height.</summary>
    public void LoadImagesForInpiratiion()
    {
        if (boxContainer == null || InspBoxes == null) return;
        shownSwaps = feed?.Swaps ?? 0;
        int columns = Columns;
        var photos = InspirationFolder.Numbers();
        int count = 0;
        float y = FirstBoxY;
        while (count < photos.Count)
        {
            count++;
            var box = SceneObject.Instantiate(InspBoxes, boxContainer);
            box.Name = "Box" + (count - 1);
            box.SetActive(true);
            box.LocalScale = new Vector3(BoxScale, BoxScale, BoxScale);
            int i = count - 1;
            box.LocalPosition = new Vector3((i % columns - (columns - 1) / 2f) * BoxStep, columns == 1 ? y : FirstBoxY - BoxStep * (i / columns), -1);
            y = count * -BoxStep + FirstBoxY;
        }
        int b = 0;
        foreach (var child in boxContainer.Children.Where(c => !c.IsDestroyed).ToArray())
        {
            var image = new Image(512, 512);
            var bytes = b < photos.Count ? WorkStore.ReadAllBytes(InspirationFolder.Photo(photos[b])) : null;
            if (bytes != null && image.LoadImage(bytes)) Show(child, image);
            b++;
        }
        int rows = (count + columns - 1) / columns;
        if (rectScroll != null) rectScroll.ContentHeight = (rows * 370 + 100) / ScrollUnitsPerWorld;
        emptyState?.SetActive(count == 0);
        Log.Debug("Inspiration pictures: " + count);
    }

    /// <summary>The picture on the box's surface (child 0), its proportions kept inside the square.</summary>
    static void Show(SceneObject box, Image image)
    {
        var surface = box.GetChild(0).GetComponent<SpriteRenderer>();
        if (surface == null) return;
        surface.Sprite = image;
        float w = image.Width, h = image.Height;
        surface.Size = w >= h ? new Vector2(PictureSize, PictureSize * h / w) : new Vector2(PictureSize * w / h, PictureSize);
    }

    /// <summary>One column as the portrait layout has it; a landscape window takes as many as fit.</summary>
    int Columns
    {
        get
        {
            if (Screen.Width <= Screen.Height) return 1;
            float width = 10f * Screen.Width / Screen.Height;
            return Math.Max(1, (int)((width - 0.8f) / BoxStep));
        }
    }

    // ---- touch buttons ----

    protected override void BackAction()
    {
        if (NoDialog) Screens?.EnableScreen(ScreensControl.Library);
    }

    public override void ClickOn(string boxName)
    {
        if (ClickOnTabs(boxName)) return;
        if (boxName == "BackButton") Screens?.EnableScreen(ScreensControl.Library);
    }

    /// <summary>This screen has no advert row.</summary>
    public override void ClickOnNativePoz1() { }

    // ---- the scene ----

    public static SceneObject Build(ScreenParts p)
    {
        var s = Build(p.ScreensRoot, p.Texts);
        s.screenControl = p.Screens;
        s.dialogCon = p.Dialogs;
        // a dialog stops the column scrolling under it
        p.Dialogs.rectScrol.Add(s.rectScroll);
        return s.SceneObject;
    }

    public static InspirationScreen Build(SceneObject parent, Localization.xmlParser? texts = null)
    {
        var root = new SceneObject(SceneMap.Inspiration.Name, parent) { LocalPosition = SceneMap.Inspiration.Spot, Layer = ScreenLayer };
        var s = root.AddComponent<InspirationScreen>();
        s.HudCamera = UiKit.MakeCamera("HudCamera", Vector2.Zero, ScreenLayer, SceneMap.Inspiration.Depth, UiKit.Rgb(238, 246, 255), root);
        ScreenChrome.Background(root);

        s.rectScroll = ScreenChrome.Scroll(root, s.HudCamera);
        s.boxContainer = new SceneObject("BoxContainer", s.rectScroll.Content!) { Layer = ScreenLayer };
        s.InspBoxes = BuildBoxTemplate(root);

        var empty = new SceneObject("NoInspiration", root) { LocalPosition = new Vector3(0, 0.2f, -1), Layer = ScreenLayer };
        UiKit.Picture("Card", empty, UiKit.RoundedImage(420, 520, 56, 20), new Vector2(4.6f, 5.7f), new Vector3(0, 0.15f, 0.5f), 0);
        UiKit.Picture("Idea", empty, "UI/inspiration_empty", new Vector2(3.0f, 3.0f), new Vector3(0, 1.3f, 0), 1);
        var heading = UiKit.BoundText("Heading", empty, texts, EmptyText, 0.34f, new Vector3(0, -0.75f, 0), UiKit.Rgb(95, 80, 140), 2);
        UiKit.Wrap(heading, 3.9f);
        var looking = UiKit.BoundText("Looking", empty, texts, LookingText, 0.26f, new Vector3(0, -2.05f, 0), UiKit.Rgb(120, 110, 150), 2);
        UiKit.Wrap(looking, 3.9f);
        s.lookingForPictures = looking.SceneObject.Parent;
        s.lookingForPictures!.SetActive(false);
        empty.SetActive(false);
        s.emptyState = empty;

        ScreenChrome.TopBar(root, s.HudCamera, withBack: true);
        ScreenChrome.Tabs(root, s.buttons, s.lines, s.lineColors);
        UiKit.GateUnderDialogs(root);
        UiKit.Seal(root);
        return s;
    }

    /// <summary>"InspBoxes": a white card with a soft shadow and the picture surface as child 0.</summary>
    static SceneObject BuildBoxTemplate(SceneObject root)
    {
        var box = new SceneObject("InspBoxes", root) { Layer = ScreenLayer };
        UiKit.Picture("Picture", box, (Image?)null, new Vector2(PictureSize, PictureSize), new Vector3(0, 0, -0.05f), 2);
        UiKit.Picture("Card", box, UiKit.RoundedImage(240, 240, 22, 12), new Vector2(BoxSize * 1.1f, BoxSize * 1.1f), Vector3.Zero, 1);
        box.SetActive(false);
        return box;
    }
}
