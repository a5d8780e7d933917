using System.Numerics;
using Tintly.Engine;
using Tintly.Shell;

namespace Tintly.Catalogue;

/// <summary>The parts the library and My Works share: background, top bar, tab bar.</summary>
public static class ScreenChrome
{
    /// <summary>The scroll area runs from this y down to minus <see cref="TabBarTop"/>.</summary>
    public const float TopBarBottom = 3.75f;
    public const float TabBarTop = 3.55f;
    /// <summary>Where the grid's top edge sits: the first row then clears the top bar at every aspect.</summary>
    public const float ContentTop = 4.85f;

    static float HalfWidth => 5f * Screen.Width / Screen.Height;

    /// <summary>Width of the top and tab bars: in landscape past both edges, so their rounded ends never show.</summary>
    static float BarWidth => HalfWidth * 2 + (UiKit.Landscape ? 3.2f : 0.6f);

    public static void Background(SceneObject root)
    {
        float w = 10f * Screen.Width / Screen.Height;
        // cover the screen keeping the picture's proportions
        float bw = Math.Max(w, 10f * 1080f / 1920f), bh = bw * 1920f / 1080f;
        if (bh < 10f) { bh = 10f; bw = bh * 1080f / 1920f; }
        UiKit.Picture("Background", root, "UI/background", new Vector2(bw, bh), new Vector3(0, 0, 5), -20);
    }

    /// <summary>The vertical scroll view between the top bar and the tab bar; its content's top edge at the grid's top.</summary>
    public static ScrollView Scroll(SceneObject root, Camera cam)
    {
        var scrollObj = new SceneObject("Scroll", root) { Layer = root.Layer };
        var scroll = scrollObj.AddComponent<ScrollView>();
        scroll.Camera = cam;
        scroll.Content = new SceneObject("Content", scrollObj) { LocalPosition = new Vector3(0, ContentTop, 0), Layer = root.Layer };
        scroll.Viewport = new Vector4(-50, -TabBarTop, 100, TopBarBottom + TabBarTop);
        return scroll;
    }

    /// <summary>The logo and the settings button (and a back button where the screen has one) over a soft bar.</summary>
    public static void TopBar(SceneObject root, Camera? cam, bool withBack)
    {
        _ = cam;
        float hw = HalfWidth;
        var bar = UiKit.Picture("TopBarPanel", root, UiKit.RoundedImage(512, 128, 40, 16), new Vector2(BarWidth, 1.55f), new Vector3(0, 4.55f, -2), 30);
        bar.AddComponent<BoxCollider>().Size = new Vector3(BarWidth, BodyHeight(1.55f, 128, 16), 0.1f);
        UiKit.Picture("Logo", root, "UI/logo", new Vector2(2.6f, 1.015f), new Vector3(0, 4.42f, -2.1f), 31);
        UiKit.IconTile("SettingsButton", root, "settings", 1.0f, new Vector3(hw - 0.68f, 4.4f, -2.2f), 32);
        if (withBack) UiKit.Pointing(UiKit.IconTile("BackButton", root, "back", 1.0f, new Vector3(-hw + 0.68f, 4.4f, -2.2f), 32));
    }

    /// <summary>The add-my-picture button: its tile, and the width and font of the name under it.</summary>
    public const float AddTile = 1.1f, AddLabelWidth = 1.9f, AddLabelFont = 0.26f;
    /// <summary>Room under the tile for its name on two lines.</summary>
    public const float AddLabelRoom = 0.72f;

    /// <summary>
    /// The button that brings in a family's picture (through the desktop's file chooser, behind the gate), with
    /// its name under it so a grown-up sees what it does.
    /// </summary>
    public static SceneObject AddPictureTile(string name, SceneObject parent, Localization.xmlParser? texts, Vector3 position, int order)
    {
        var tile = UiKit.IconTile(name, parent, "add_picture", AddTile, position, order);
        var label = UiKit.BoundText("Label", tile, texts, Localization.TextNumbers.AddMyPicture, AddLabelFont,
            new Vector3(0, -AddTile / 2 - 0.06f, -0.05f), UiKit.Ink, order + 1);
        label.Anchor = new Vector2(0.5f, 1f);
        label.MaxLines = 2;
        label.MinShrink = 0.7f;
        UiKit.Wrap(label, AddLabelWidth);
        texts?.BindFont(label);
        return tile;
    }

    /// <summary>
    /// The add-my-picture button as a box of the library's grid, in the slot after its last picture, where
    /// the page it brings in will stand.
    /// </summary>
    public static SceneObject AddPictureCard(string name, SceneObject parent, Localization.xmlParser? texts)
    {
        float side = SetUpBoxField.BoxSize;
        var card = new SceneObject(name, parent) { Layer = parent.Layer };
        card.AddComponent<BoxCollider>().Size = new Vector3(side, side, 0.2f);
        card.AddComponent<AnimFlags>();
        UiKit.RoundedRect("Plane", card, new Vector2(SetUpBoxField.PlaneSize, SetUpBoxField.PlaneSize), 0.12f, new Vector3(0, 0, 0.05f), UiKit.Rgb(250, 252, 255), 1);
        UiKit.Picture("Frame", card, "UI/box_frame", new Vector2(side, side), Vector3.Zero, 2);
        UiKit.Picture("Icon", card, "UI/Icons/add_picture", new Vector2(1.1f, 1.1f), new Vector3(0, 0.3f, -0.05f), 3);
        var label = UiKit.BoundText("Label", card, texts, Localization.TextNumbers.AddMyPicture, AddLabelFont, new Vector3(0, -0.36f, -0.05f), UiKit.Ink, 4);
        label.Anchor = new Vector2(0.5f, 1f);
        label.MaxLines = 2;
        label.MinShrink = 0.7f;
        UiKit.Wrap(label, side - 0.4f);
        texts?.BindFont(label);
        return card;
    }

    /// <summary>The coloured line along the tab bar's top, clear of the selected tab's ring.</summary>
    public const float LineY = -3.62f;

    /// <summary>
    /// The height of a bar's drawn body: its picture has a shadow margin, and a collider as tall as the
    /// picture would take taps on the grid boxes showing beside the bar.
    /// </summary>
    static float BodyHeight(float pictureHeight, int body, int shadow) => pictureHeight * body / (body + 2f * shadow);

    static readonly (string Name, string Icon, ColorF Line)[] TabDefs =
    [
        ("LibraryButton", "tab_library", UiKit.Rgb(255, 128, 171)),
        ("MyWorksButton", "tab_myworks", UiKit.Rgb(92, 200, 130)),
        ("InspirationButton", "tab_inspiration", UiKit.Rgb(90, 160, 250)),
    ];

    /// <summary>Three tabs across the bottom; each tab's child 0 is its normal look, child 1 its selected look.</summary>
    public static void Tabs(SceneObject root, List<SceneObject> buttons, List<SpriteRenderer> lines, List<ColorF> lineColors)
    {
        float hw = HalfWidth;
        var bar = UiKit.Picture("TabBarPanel", root, UiKit.RoundedImage(512, 160, 48, 18), new Vector2(BarWidth, 1.9f), new Vector3(0, -4.35f, -2), 30);
        bar.AddComponent<BoxCollider>().Size = new Vector3(BarWidth, BodyHeight(1.9f, 160, 18), 0.1f);
        var line = UiKit.Picture("TabLine", root, UiKit.RoundedImage(256, 16, 8), new Vector2(hw * 2 - 1.6f, 0.07f), new Vector3(0, LineY, -2.05f), 31);
        lines.Add(line.GetComponent<SpriteRenderer>()!);
        // landscape: the tabs spread wider, each still a thumb's width apart
        float step = UiKit.Landscape ? 2.8f : Math.Min(1.8f, (hw * 2 - 0.6f) / 3f);
        for (int i = 0; i < 3; i++)
        {
            var (name, icon, color) = TabDefs[i];
            var tab = new SceneObject(name, root) { LocalPosition = new Vector3((i - 1) * step, -4.32f, -2.3f), Layer = root.Layer };
            tab.AddComponent<BoxCollider>().Size = new Vector3(1.25f, 1.25f, 0.2f);
            tab.AddComponent<AnimFlags>();
            var normal = new SceneObject("Normal", tab) { Layer = root.Layer };
            UiKit.Picture("Icon", normal, "UI/Icons/" + icon, new Vector2(1.1f, 1.1f), Vector3.Zero, 32);
            var selected = new SceneObject("Selected", tab) { Layer = root.Layer };
            UiKit.Picture("Icon", selected, "UI/Icons/" + icon + "_active", new Vector2(1.25f, 1.25f), Vector3.Zero, 33);
            buttons.Add(tab);
            lineColors.Add(color);
        }
    }

    /// <summary>Selects tab arg: its selected look comes to the front, the lines take its colour.</summary>
    public static void SelectTab(List<SceneObject> buttons, List<SpriteRenderer> lines, List<ColorF> lineColors, int arg)
    {
        foreach (var b in buttons)
        {
            if (b.ChildCount < 2) continue;
            b.GetChild(0).SetActive(true);
            b.GetChild(1).SetActive(false);
            b.GetChild(0).LocalPosition = new Vector3(0, 0.028f, 1);
            b.GetChild(1).LocalPosition = new Vector3(0, -0.021f, 1);
        }
        if (arg >= 0 && arg < lineColors.Count)
            foreach (var l in lines) l.Color = lineColors[arg];
        if (arg < 0 || arg >= buttons.Count || buttons[arg].ChildCount < 2) return;
        var t = buttons[arg];
        t.GetChild(0).LocalPosition = new Vector3(0, 0.028f, -1);
        t.GetChild(1).LocalPosition = new Vector3(0, -0.021f, -1);
        t.GetChild(0).SetActive(false);
        t.GetChild(1).SetActive(true);
    }
}
