using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Tintly.Adverts;
using Tintly.Engine;
using Tintly.Scenes;
using Tintly.Painting;
using Tintly.Shell;

namespace Tintly.PaintScreen;

/// <summary>
/// Lays out the paint screen around the canvas: the top bar, the picture frame, the footer with the tool
/// buttons, the five palettes with their arrows and page markers. Everything lives on one layer in one
/// world spot seen by the screen's own camera; the palette window sits at world x 98, inside every
/// palette's wrap band, so pages jump ends only where no one sees them.
/// </summary>
public static class PaintScreenBuilder
{
    public static int UiLayer => SceneMap.PaintUi.Layer;
    /// <summary>World centre of the paint screen's interface; x is where the palette window is.</summary>
    public static Vector3 UiOrigin => SceneMap.PaintUi.Spot;
    public static float HudDepth => SceneMap.PaintUi.Depth;

    const float H = UiKit.ViewHeight;
    static float TopBarHeight => H * CanvasBuilder.TopBarFraction;
    static float FooterHeight => H * CanvasBuilder.FooterFraction;
    static float Top => H / 2;
    static float Bottom => -H / 2;

    /// <summary>Palette band (local to the interface): centre height, half width of the visible page window.</summary>
    public const float PaletteCentreY = -6.6f, WindowHalf = 3.45f, StripY = -3.3f;
    const float PalettesY = PaletteCentreY - StripY;
    const float MarkerY = -7.82f;
    /// <summary>The markers' parent is scaled and mirrored so the fixed row offsets keep 3 and 4 markers near the middle.</summary>
    const float NavScale = 4.5f, NavStep = 0.08f;

    /// <summary>Width of the footer picture at x scale 1; the aspect fit scales it past the screen's edges.</summary>
    public const float FooterBaseWidth = 0.19f;

    /// <summary>The bars draw under the palette items (orders 6 to 12) and the buttons (25).</summary>
    const int BarOrder = 0;

    public const int ColourPages = 10, ColoursPerPage = 8, PatternsPerPage = 10, StickersPerPage = 6;

    /// <summary>The main scene's paint screen: the canvas under its root, then the tools and palettes over it, a slice each.</summary>
    public static IEnumerable<SceneObject?> BuildSlices(ScreenParts parts)
    {
        var root = new SceneObject("PaintScreen", parts.ScreensRoot) { Layer = parts.ScreensRoot.Layer };
        var sc = parts.Screens;
        var logic = CanvasBuilder.Build(root);
        yield return null;
        sc.paintControl = logic;
        sc.mainCam = logic.captureCamera;
        sc.bigRT = logic.rt;
        sc.smallRT = logic.rtSmall;
        Build(root, logic);
        root.SetActive(false);
        yield return root;
    }

    public static PaintScreen Build(SceneObject paintScreenRoot, PaintControlLogic logic)
    {
        var screen = paintScreenRoot.GetComponent<PaintScreen>() ?? paintScreenRoot.AddComponent<PaintScreen>();
        screen.paintControl = logic;
        logic.paintScreen = screen;
        screen.screenControl ??= paintScreenRoot.Parent?.GetComponent<ScreensControl>();
        screen.dialogCon ??= screen.screenControl?.dialogCon;
        screen.CanvasViewCamera = logic.rtCamera?.SceneObject;
        if (logic.patternObject?.GetComponent<SpriteRenderer>() is { } pr)
        {
            screen.spritePattern = pr;
            screen.spritePatternMat = pr.Material;
        }

        var ui = new SceneObject("PaintUi", paintScreenRoot) { Layer = UiLayer };
        ui.Position = UiOrigin;
        screen.HudCamera = UiKit.MakeCamera("PaintHudCamera", Vector2.Zero, UiLayer, HudDepth, parent: ui);
        screen.FooterCamera = UiKit.MakeCamera("PaintFooterCamera", Vector2.Zero, UiLayer, HudDepth, parent: ui);
        Palettes(ui, screen);
        Layout(screen);
        return screen;
    }

    /// <summary>Width of the palette window with its arrows, in interface units.</summary>
    const float PaletteSpan = 2 * (WindowHalf + 1.1f + 0.03f);
    /// <summary>The footer's camera also shows the footer picture's rounded top edge.</summary>
    const float FooterViewMargin = 0.2f;

    /// <summary>
    /// How much larger a portrait window wider than 9:16 shows the footer, so the palette and its arrows reach
    /// across nine tenths of the width (the pages keep their 7-unit step); 1 on phone-shaped and narrower windows.
    /// </summary>
    public static float FooterZoom(float viewWidth) => Math.Clamp(viewWidth * 0.9f / PaletteSpan, 1f, 1.3f);

    static bool Narrow => (float)Screen.Width / Screen.Height < PaintScreen.NarrowAspect;

    /// <summary>
    /// Fits the screen to the window as it is now: the camera, the bars or the side panel, the picture's frame
    /// and the canvas view, the tool buttons and the palettes' place and size. The build runs it once; a settled
    /// resize runs it again on the same palettes, so pages, selections and the canvas with its undo steps stay.
    /// </summary>
    public static void Layout(PaintScreen screen)
    {
        var cam = screen.HudCamera!;
        var ui = cam.SceneObject.Parent!;
        var logic = screen.paintControl!;
        // the bars and buttons hold nothing a child chose that the screen does not keep itself: made afresh
        foreach (var old in ui.Children.Where(c => c.Name == "Chrome").ToList())
        {
            old.SetActive(false);
            SceneObject.Destroy(old);
        }
        var chrome = new SceneObject("Chrome", ui) { Layer = UiLayer };
        screen.footer = null;
        cam.OrthographicSize = H / 2;
        cam.SceneObject.LocalPosition = new Vector3(0, 0, -10);
        cam.Rect = new Vector4(0, 0, 1, 1);
        var footerCam = screen.FooterCamera!;
        footerCam.Enabled = false;

        float w = UiKit.ViewWidth;
        bool narrow = Narrow;
        float zoom = FooterZoom(w);
        if (UiKit.Landscape) BuildLandscape(chrome, screen, logic, w);
        else if (zoom > 1)
        {
            // a tablet: the footer's own camera shows it larger across the width, the rest keeps its scale above it
            float fv = FooterHeight + FooterViewMargin, part = fv * zoom / H;
            cam.Rect = new Vector4(0, part, 1, 1 - part);
            cam.OrthographicSize = H * (1 - part) / 2;
            cam.SceneObject.LocalPosition = new Vector3(0, Top - H * (1 - part) / 2, -10);
            footerCam.Rect = new Vector4(0, 0, 1, part);
            footerCam.OrthographicSize = fv / 2;
            footerCam.SceneObject.LocalPosition = new Vector3(0, Bottom + fv / 2, -10);
            footerCam.Enabled = true;
            Backdrop(chrome, w, Vector2.Zero);
            TopBar(chrome, screen, w);
            Frame(chrome, screen, logic, w, narrow, Bottom + H * part);
            Footer(chrome, screen, w / zoom);
            PlacePalettes(chrome, screen, w / zoom, narrow);
        }
        else
        {
            Backdrop(chrome, w, Vector2.Zero);
            TopBar(chrome, screen, w);
            Frame(chrome, screen, logic, w, narrow, Bottom + FooterHeight);
            Footer(chrome, screen, w);
            PlacePalettes(chrome, screen, w, narrow);
        }
        UiKit.SetLayer(ui, UiLayer);
        screen.ScreenWidth = Screen.Width;
        screen.ShowChosenTool();
    }

    // ---- landscape: the picture as tall as the window, the buttons and palettes in a panel at the right ----

    /// <summary>The interface camera's zoom in landscape: palette items keep a finger's size beside a window-tall picture.</summary>
    public const float LandscapeZoom = 1.25f;
    /// <summary>Half the panel's width in interface units: the palette window and its arrows.</summary>
    public const float PanelHalf = 4.7f;
    const float Edge = 0.25f;
    /// <summary>Local heights of the tool row's top and the page markers' bottom.</summary>
    const float ToolsTop = -4.28f, MarkersBottom = -8.0f;
    /// <summary>The side card's inner margin and the room between the command row and the tools, where the divider is.</summary>
    const float CardPad = 0.35f, RowGap = 0.6f;

    /// <summary>
    /// The camera moves instead of the palettes, so their pages keep the world x the wrap bands are made for:
    /// it looks at a point left of the palette window, which then shows in the panel at the right. The panel
    /// is one card beside the picture, its top level with the frame's: the command row, a divider, the tools,
    /// the palette and its markers; under it the window's bottom stays free for the house banner.
    /// </summary>
    static void BuildLandscape(SceneObject ui, PaintScreen screen, PaintControlLogic logic, float w)
    {
        var cam = screen.HudCamera!;
        cam.OrthographicSize = H / 2 / LandscapeZoom;
        float hh = H / 2 / LandscapeZoom, hw = w / 2 / LandscapeZoom;

        // the picture as tall as the window allows, in the view's middle, the panel beside it; a window wider
        // than both need keeps them together in its middle
        float outer = MathF.Min(hh * 2 - 2 * Edge, hw * 2 - 3 * Edge - PanelHalf * 2);
        float groupLeft = -(outer + Edge + PanelHalf * 2) / 2;
        float fx = groupLeft + outer / 2, panelX = groupLeft + outer + Edge + PanelHalf;

        // with adverts on, the column's foot stays free for the house banner's strip
        float bannerRoom = BannerManager.AdsOn ? HouseBannerButtons.StripHeight / LandscapeZoom + 0.15f : 0f;
        var panel = LandscapePanel.For(outer - bannerRoom);
        float cardTop = panel.CardTop, cardBottom = MarkersBottom - CardPad / 2;
        float camY = cardTop - outer / 2;
        var camPos = new Vector2(-panelX, camY);
        cam.SceneObject.LocalPosition = new Vector3(camPos, -10);

        Backdrop(ui, w / LandscapeZoom, camPos);
        float cardW = PanelHalf * 2 + 2 * 0.1f;
        var card = UiKit.RoundedRect("SidePanel", ui, new Vector2(cardW, cardTop - cardBottom), 0.5f,
            new Vector3(0, (cardTop + cardBottom) / 2, 1.5f), ColorF.White, BarOrder);
        card.GetComponent<SpriteRenderer>()!.Color = new ColorF(1, 1, 1, 0.94f);
        UiKit.Rect("PanelDivider", ui, new Vector2(cardW - 1.2f, 0.05f), new Vector3(0, panel.DividerY, 1.4f), UiKit.Rgb(226, 220, 240), BarOrder + 1);

        var (names, icons) = TopButtons();
        float topSlot = PanelHalf * 2 / names.Length, topW = Math.Min(panel.CommandSide, topSlot * 0.92f);
        for (int i = 0; i < names.Length; i++)
            TopButton(ui, screen, names[i], icons[i], topW, new Vector3(-PanelHalf + topSlot * (i + 0.5f), panel.CommandY, -0.5f));

        var area = new SceneObject("CanvasArea", ui) { LocalPosition = new Vector3(fx - panelX, camY, 2), Layer = UiLayer };
        screen.paintBackground = UiKit.Picture("PaintBackground", area, "UI/canvas_frame", new Vector2(outer, outer), Vector3.Zero, 5);
        float side = outer * 1024f / 1088f;
        screen.layoutViewRect = logic.ViewRect = new Vector4((fx + hw - side / 2) / (2 * hw), (hh - side / 2) / (2 * hh), side / (2 * hw), side / (2 * hh));

        if (panel.ToolRows == 1) ToolButtons(ui, screen, panel.ToolSide, PanelHalf * 2 / 6, panel.ToolsY);
        else ToolButtons(ui, screen, panel.ToolSide, PanelHalf * 2 / 3, panel.ToolsY, perRow: 3, rowStep: panel.ToolStep);
        PlacePalettes(ui, screen, w, false);
    }

    /// <summary>
    /// The side panel's rows for a column <paramref name="outer"/> units tall (the picture frame's height, less
    /// the house banner's room at its foot): the card reaches from the frame's top down the column. The palette keeps its place and width above the markers
    /// (its pages are a fixed step apart and the column is as wide as it); the command row and the tools take
    /// the height above it, the tools in two rows of three larger buttons where the column is tall enough,
    /// else in the one row of six a short column holds.
    /// </summary>
    public readonly record struct LandscapePanel(float CardTop, float CommandSide, float CommandY, float DividerY, int ToolRows, float ToolSide, float ToolsY, float ToolStep)
    {
        /// <summary>Top of the palette band's items, in the panel's units; the tools stay clear of it.</summary>
        const float PaletteTop = PaletteCentreY + 1.05f;
        const float OneRowSide = 1.2f, BigCommandSide = 1.35f, MaxToolSide = 2.0f, ToolPitch = 1.25f;

        public static LandscapePanel For(float outer)
        {
            float bottom = MarkersBottom - CardPad / 2;
            // one row of tools under the command row, the card as short as that needs: a short column
            float oneRowTop = ToolsTop + RowGap + OneRowSide + CardPad;
            float top = MathF.Max(oneRowTop, bottom + outer);
            float cmd = top - oneRowTop > 1.5f ? BigCommandSide : OneRowSide;
            float cmdY = top - CardPad - cmd / 2, divider = cmdY - cmd / 2 - RowGap / 2;
            // two rows of tools in what is left between the divider and the palette
            float room = divider - RowGap / 2 - (PaletteTop + 0.3f);
            float side = MathF.Min(MaxToolSide, room / 2 / ToolPitch);
            if (side < OneRowSide * 1.15f)
                return new LandscapePanel(top, cmd, cmdY, divider, 1, OneRowSide, divider - RowGap / 2 - OneRowSide / 2, 0);
            // the first row close under the commands; what is left parts the two rows and the palette
            float spare = room - 2 * side * ToolPitch;
            return new LandscapePanel(top, cmd, cmdY, divider, 2, side, divider - RowGap / 2 - side * ToolPitch / 2, side * ToolPitch + spare / 2);
        }
    }

    // ---- top bar: back, undo, reset, share, music, settings ----

    static void TopBar(SceneObject ui, PaintScreen screen, float w)
    {
        float h = TopBarHeight, y = Top - h / 2;
        HSlice(ui, "TopBar", "UI/topbar", new Vector2(w + 0.3f, h), new Vector3(0, y + 0.05f, 1), BarOrder, 72f / 512f);
        var (names, icons) = TopButtons();
        float slot = MathF.Min(w, 11f) / names.Length, bw = Math.Min(Math.Clamp(w * 0.115f, 0.9f, 1.3f), slot * 0.92f);
        float by = y + 0.08f;
        for (int i = 0; i < names.Length; i++)
            TopButton(ui, screen, names[i], icons[i], bw, new Vector3(-slot * names.Length / 2f + slot * (i + 0.5f), by, -0.5f));
    }

    /// <summary>The top row's buttons; print only where printing is on.</summary>
    static (string[] Names, string[] Icons) TopButtons() => Platform.PictureDoors.PrintOn
        ? (["BackButton", "UndoButton", "ResetButton", "ShareButton", "PrintButton", "MusicButton", "SettingsButton"],
           ["back", "undo", "reset", "share", "print", "music_on", "settings"])
        : (["BackButton", "UndoButton", "ResetButton", "ShareButton", "MusicButton", "SettingsButton"],
           ["back", "undo", "reset", "share", "music_on", "settings"]);

    static void TopButton(SceneObject ui, PaintScreen screen, string name, string icon, float bw, Vector3 pos)
    {
        if (name == "MusicButton")
        {
            var b = new SceneObject("MusicButton", ui) { LocalPosition = pos, Layer = UiLayer };
            b.AddComponent<BoxCollider>().Size = new Vector3(bw, bw, 0.2f);
            b.AddComponent<AnimFlags>();
            b.AddComponent<DialogGate>();
            var on = UiKit.PictureW("MusicOn", b, "UI/Icons/music_on", bw, Vector3.Zero, 25);
            var off = UiKit.PictureW("MusicOff", b, "UI/Icons/music_off", bw, Vector3.Zero, 25);
            screen.musicOnOff = [on, off];
        }
        else
        {
            var b = UiKit.IconButton(name, ui, icon, bw, pos, 25);
            b.AddComponent<DialogGate>();
            if (name == "BackButton") UiKit.Pointing(b);
        }
    }

    // ---- the picture's frame, and the canvas view fitted inside it ----

    static void Frame(SceneObject ui, PaintScreen screen, PaintControlLogic logic, float w, bool narrow, float areaBottom)
    {
        float areaTop = Top - TopBarHeight;
        float cy = (areaTop + areaBottom) / 2;
        float outer = MathF.Min(w - 0.1f, areaTop - areaBottom - 0.1f);
        var area = new SceneObject("CanvasArea", ui) { LocalPosition = new Vector3(0, cy, 2), Layer = UiLayer };
        var frame = UiKit.Picture("PaintBackground", area, "UI/canvas_frame", new Vector2(outer, outer), Vector3.Zero, 5);
        screen.paintBackground = frame;
        // the narrow fit shrinks the frame to 0.875 about a point 0.02 higher; the view follows it
        float scale = narrow ? 0.875f : 1f, dy = narrow ? 0.02f : 0f;
        frame.LocalScale = new Vector3(scale, scale, 1);
        frame.LocalPosition = new Vector3(0, dy, 0);
        float side = outer * scale * 1024f / 1088f;
        float centre = cy + dy;
        screen.layoutViewRect = logic.ViewRect = new Vector4(0.5f - side / w / 2, (centre - side / 2 - Bottom) / H, side / w, side / H);
    }

    // ---- footer with the tool buttons ----

    static void Footer(SceneObject ui, PaintScreen screen, float w)
    {
        float fh = FooterHeight;
        var footer = new SceneObject("Footer", ui) { LocalPosition = new Vector3(0, Bottom + fh / 2, 1), Layer = UiLayer };
        var r = footer.AddComponent<SpriteRenderer>();
        r.Sprite = Assets.LoadImage("UI/footer");
        // the middle column only, so stretching in x keeps the rounded top edge's look
        r.UvRect = new Vector4(0.45f, 0, 0.1f, 1);
        r.Size = new Vector2(FooterBaseWidth, fh + 0.15f);
        r.SortingOrder = BarOrder;
        footer.LocalScale = footer.LocalScale with { X = PaintScreen.FooterScaleX((float)Screen.Width / Screen.Height) };
        screen.footer = footer;

        float bw = Math.Clamp(w * 0.11f, 0.85f, 1.2f), slot = MathF.Min(w, 10.5f) / 6;
        ToolButtons(ui, screen, bw, slot, Bottom + fh - 0.12f - bw / 2);
    }

    static void ToolButtons(SceneObject ui, PaintScreen screen, float bw, float slot, float y, int perRow = 6, float rowStep = 0)
    {
        (string Name, string Icon, int Index)[] tools =
        [
            ("BucketButton", "bucket", PaintScreen.BucketIndex), ("BrushButton", "brush", PaintScreen.BrushIndex),
            ("WatterColorButton", "watercolor", PaintScreen.WaterColorIndex), ("PatternButton", "pattern", PaintScreen.PatternIndex),
            ("StickerButton", "sticker", PaintScreen.StickerIndex), ("EraseButton", "eraser", PaintScreen.EraserIndex),
        ];
        screen.buttons = Enumerable.Repeat<SceneObject?>(null, 9).ToList();
        for (int i = 0; i < tools.Length; i++)
        {
            var (name, icon, index) = tools[i];
            int col = i % perRow, row = i / perRow;
            var b = new SceneObject(name, ui) { LocalPosition = new Vector3(-slot * perRow / 2 + slot * (col + 0.5f), y - row * rowStep, -0.5f), Layer = UiLayer };
            b.AddComponent<BoxCollider>().Size = new Vector3(MathF.Max(bw, slot * 0.95f), bw, 0.2f);
            b.AddComponent<AnimFlags>();
            b.AddComponent<DialogGate>();
            UiKit.PictureW("Normal", b, "UI/Icons/" + icon, bw, Vector3.Zero, 25);
            UiKit.PictureW("Active", b, "UI/Icons/" + icon + "_active", bw * 1.06f, Vector3.Zero, 26).SetActive(false);
            screen.buttons[index] = b;
        }
    }

    // ---- palettes ----

    static void Palettes(SceneObject ui, PaintScreen screen)
    {
        var root = new SceneObject("Palettes", ui) { LocalPosition = new Vector3(0, PalettesY, -1), Layer = UiLayer };
        int colours = Math.Min(screen.penColors.Length, ColourPages * ColoursPerPage);
        screen.HolderCetke = Palette(root, "HolderCetke", "CetkaSlider", colours, ColoursPerPage, screen.cetke, screen.palletCetke, BucketItem, PaintScreen.ColourBand, out var cs);
        screen.CetkaSlider = cs;
        screen.HolderOlovke = Palette(root, "HolderOlovke", "HolderSlider", colours, ColoursPerPage, screen.pens, screen.palletPen, CrayonItem, PaintScreen.ColourBand, out var hs);
        screen.HolderSlider = hs;
        screen.HolderSprej = Palette(root, "HolderSprej", "SprejSlider", colours, ColoursPerPage, screen.sprejevi, screen.sprejPallet, PanItem, PaintScreen.ColourBand, out var ss);
        screen.SprejSlider = ss;
        screen.HolderPattern = Palette(root, "HolderPattern", "PatternSlider", PatternCount, PatternsPerPage, screen.patterns, screen.patternPallet, PatternItem, PaintScreen.PatternBand, out var ps);
        screen.PatternSlider = ps;
        screen.HolderSticker = Palette(root, "HolderSticker", "StickerSlider", PaintScreen.StickerPages * StickersPerPage, StickersPerPage, screen.stickers, screen.stickerPallet, StickerItem, PaintScreen.StickerBand, out var st);
        screen.StickerSlider = st;
        foreach (var h in new[] { screen.HolderOlovke, screen.HolderSprej, screen.HolderPattern, screen.HolderSticker }) h!.SetActive(false);

        // markers: mirrored parent, so page 0 is on the left while the row offsets move the short rows right
        var navRoot = new SceneObject("NavRoot", ui)
        {
            LocalPosition = new Vector3(0, MarkerY - PaintScreen.NavRowHeight * NavScale, -1),
            LocalScale = new Vector3(-NavScale, NavScale, 1),
            Layer = UiLayer,
        };
        var row = new SceneObject("NavRow", navRoot) { LocalPosition = new Vector3(0, PaintScreen.NavRowHeight, 0), Layer = UiLayer };
        // big enough to read as page markers on a phone-sized window
        float dot = 0.32f / NavScale;
        for (int i = 0; i < ColourPages; i++)
        {
            var m = new SceneObject("Nav" + i.ToString(CultureInfo.InvariantCulture), row) { LocalPosition = new Vector3(-(i - 4.5f) * NavStep, 0, 0), Layer = UiLayer };
            UiKit.Picture("Page", m, "UI/page_dot", new Vector2(dot, dot), Vector3.Zero, 24);
            UiKit.Picture("Current", m, "UI/page_dot_active", new Vector2(dot * 1.35f, dot * 1.35f), new Vector3(0, 0, -0.01f), 25).SetActive(false);
            foreach (var c in m.Children) c.LocalScale = new Vector3(-1, 1, 1);
            screen.nav.Add(m);
        }
    }

    /// <summary>
    /// The palettes' height and size for this window, their clip window and the arrows beside it. The strips keep
    /// their x (the page a child paged to); the narrow fit shrinks the pages and lowers the strips in their
    /// holders, and the holders rise by as much, so the smaller palettes stay between the tools and the markers.
    /// </summary>
    static void PlacePalettes(SceneObject chrome, PaintScreen screen, float w, bool narrow)
    {
        var root = screen.HolderCetke!.Parent!;
        root.LocalPosition = root.LocalPosition with { Y = narrow ? PaletteCentreY - PaintScreen.NarrowStripHeight : PalettesY };
        float scale = narrow ? PaintScreen.NarrowToolScale : 1f;
        foreach (var strip in new[] { screen.HolderSlider, screen.CetkaSlider, screen.SprejSlider, screen.PatternSlider, screen.StickerSlider })
        {
            strip!.LocalPosition = strip.LocalPosition with { Y = narrow ? PaintScreen.NarrowStripHeight : StripY };
            foreach (var page in strip.Children) page.LocalScale = new Vector3(scale, scale, scale);
        }

        float half = WindowHalf * scale;
        float centreX = UiOrigin.X;
        const float bandY = PaletteCentreY;
        var clip = new Vector4(centreX - half, UiOrigin.Y + bandY - 1.3f, half * 2, 3.0f);
        (float, float) window = (centreX - half, centreX + half);
        foreach (var holder in new[] { screen.HolderCetke, screen.HolderOlovke, screen.HolderSprej, screen.HolderPattern, screen.HolderSticker })
            foreach (var o in holder!.SelfAndDescendants())
            {
                if (o.GetComponent<Renderer>() is { } r) r.ClipRect = clip;
                if (o.GetComponent<copyPosition>() is { } g) g.visibleX = window;
            }

        float aw = Math.Clamp(w * 0.095f, 0.7f, 1.1f), ax = half + aw / 2 + 0.03f;
        foreach (var (name, icon, x) in new[] { ("LeftArrowButton", "arrow_left", -ax), ("RightArrowButton", "arrow_right", ax) })
        {
            var b = UiKit.IconButton(name, chrome, icon, aw, new Vector3(x, bandY, -0.5f), 25);
            b.AddComponent<DialogGate>();
            UiKit.Pointing(b);
        }
    }

    delegate void ItemBuilder(SceneObject item, int index);

    static SceneObject Palette(SceneObject root, string holderName, string stripName, int count, int perPage,
        List<SceneObject> items, List<SceneObject> pages, ItemBuilder build, PaintScreen.WrapBand band, out SceneObject strip)
    {
        var holder = new SceneObject(holderName, root) { Layer = UiLayer };
        strip = new SceneObject(stripName, holder) { LocalPosition = new Vector3(0, StripY, 0), Layer = UiLayer };
        int pageCount = (count + perPage - 1) / perPage;
        for (int k = 0; k < pageCount; k++)
        {
            // pages start where the wrap would put them, so the first glide already finds its neighbours
            float x = UiOrigin.X + PaintScreen.PageStep * k;
            while (x > band.High) x -= band.Distance;
            var page = new SceneObject("Page" + k.ToString(CultureInfo.InvariantCulture), strip) { Layer = UiLayer };
            page.Position = new Vector3(x, page.Position.Y, page.Position.Z);
            pages.Add(page);
            for (int j = 0; j < perPage && k * perPage + j < count; j++)
            {
                int index = k * perPage + j;
                var item = new SceneObject("Pen" + index.ToString(CultureInfo.InvariantCulture), page) { Layer = UiLayer };
                item.AddComponent<AnimFlags>();
                item.AddComponent<copyPosition>();
                new SceneObject("Visual", item) { Layer = UiLayer };
                build(item, j);
                items.Add(item);
            }
        }
        return holder;
    }

    static SceneObject V(SceneObject item) => item.GetChild(0);

    static void Collider(SceneObject item, float w, float h) => item.AddComponent<BoxCollider>().Size = new Vector3(w, h, 0.2f);

    const float ColourPitch = 0.84f;

    static void CrayonItem(SceneObject item, int j)
    {
        item.LocalPosition = new Vector3((j - 3.5f) * ColourPitch, -0.05f, 0);
        Collider(item, ColourPitch, 1.8f);
        var v = V(item);
        var size = new Vector2(0.56f, 0.56f * 224f / 96f);
        UiKit.Picture("Tip", v, "UI/pen_tip", size, new Vector3(0, 0, -0.01f), 10);
        UiKit.Picture("Selected", v, "UI/pen_selected", size * 1.04f, new Vector3(0, 0, 0.01f), 8).SetActive(false);
        UiKit.Picture("Body", v, "UI/pen_body", size, Vector3.Zero, 9);
    }

    static void BucketItem(SceneObject item, int j)
    {
        item.LocalPosition = new Vector3((j - 3.5f) * ColourPitch, 0, 0);
        Collider(item, ColourPitch, 1.8f);
        var v = V(item);
        UiKit.Picture("Tip", v, "UI/pen_blob", new Vector2(0.7f, 0.7f), new Vector3(0, 0, -0.01f), 8);
        UiKit.Picture("Selected", v, "UI/item_selected", new Vector2(0.98f, 0.98f), new Vector3(0, 0, 0.01f), 6).SetActive(false);
        var rim = UiKit.Picture("Rim", v, "UI/pen_blob", new Vector2(0.8f, 0.8f), Vector3.Zero, 7);
        rim.GetComponent<SpriteRenderer>()!.Color = new ColorF(1, 1, 1, 0.95f);
    }

    static void PanItem(SceneObject item, int j)
    {
        item.LocalPosition = new Vector3((j - 3.5f) * ColourPitch, 0, 0);
        Collider(item, ColourPitch, 1.8f);
        var v = V(item);
        var tip = UiKit.Picture("Tip", v, "UI/pen_blob", new Vector2(0.58f, 0.58f), new Vector3(0, 0, -0.01f), 10);
        tip.GetComponent<SpriteRenderer>()!.Color = new ColorF(1, 1, 1, 0.78f);
        UiKit.Picture("Selected", v, "UI/item_selected", new Vector2(0.98f, 0.98f), new Vector3(0, 0, 0.01f), 8).SetActive(false);
        UiKit.Picture("Pan", v, "UI/sticker_item_frame", new Vector2(0.78f, 0.78f), Vector3.Zero, 9);
    }

    /// <summary>The pattern frame's outline: its side and corner radius in the frame picture's 160 pixels, its centre 4 pixels high.</summary>
    const float PatternFrameSize = 0.82f, TileSide = PatternFrameSize * 132f / 160f, TileRadius = 28f / 132f, TileRise = PatternFrameSize * 4f / 160f;

    static void PatternItem(SceneObject item, int j)
    {
        // two rows a little below the strip's middle: a raised top-row item stays clear of the tool buttons
        int col = j % 5, rowIndex = j / 5;
        item.LocalPosition = new Vector3((col - 2) * 1.3f, 0.42f - rowIndex * 0.96f, 0);
        Collider(item, 1.28f, 0.88f);
        // two rows: a small lift, so the chosen tile in the lower row stays clear of the one above it
        item.GetComponent<AnimFlags>()!.Lift = 0.06f;
        var v = V(item);
        int index = int.Parse(item.Name.AsSpan(3), CultureInfo.InvariantCulture);
        new SceneObject("Shadow", v) { Layer = UiLayer };
        // the ring hugs the frame's outer edge instead of reaching into the next row
        UiKit.Picture("Selected", v, "UI/item_selected", new Vector2(0.86f, 0.86f), new Vector3(0, TileRise, -0.02f), 12).SetActive(false);
        string asset = PatternAsset(index);
        // the tile under the frame's white outline, cut to its rounded square so no corner sticks out
        UiKit.Picture("Preview", v, RoundedTile(asset), new Vector2(TileSide, TileSide), new Vector3(0, TileRise, 0.01f), 7);
        UiKit.Picture("Frame", v, "UI/pattern_item_frame", new Vector2(PatternFrameSize, PatternFrameSize), new Vector3(0, 0, -0.01f), 7);
    }

    /// <summary>How many patterns the palette shows.</summary>
    static int PatternCount => Math.Min(30, PaintScreen.PatternPages * PatternsPerPage);

    static string PatternAsset(int index) => "Paterni/" + index.ToString(CultureInfo.InvariantCulture);

    // each tile is cut once per process, by whichever thread needs it first; the other waits for that cut
    static readonly ConcurrentDictionary<string, Lazy<Image?>> RoundedTiles = new(StringComparer.Ordinal);

    static Lazy<Image?> TileOf(string asset) =>
        RoundedTiles.GetOrAdd(asset, a => new Lazy<Image?>(() => CutTile(a, Assets.DecodeShared(a)), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>
    /// Cuts the palette's pattern tiles on a worker while the loader runs, so the paint screen's build finds
    /// them ready instead of cutting thirty pictures on one frame.
    /// </summary>
    public static Task PrepareTiles() => Task.Run(() =>
    {
        for (int i = 0; i < PatternCount; i++) _ = TileOf(PatternAsset(i)).Value;
    });

    static Image? RoundedTile(string asset) => TileOf(asset).Value;

    /// <summary>
    /// The part of a pattern tile that looks as round as the canvas shows it (the tiles are drawn squashed for
    /// the canvas's 7 × 6 tiling: the lower 6/7 of the rows), its corners cut to the frame's rounded square.
    /// Only reads <paramref name="src"/>, so it runs on any thread.
    /// </summary>
    static Image? CutTile(string asset, Image? src)
    {
        if (src == null) return null;
        int w = src.Width, h = Math.Max(1, src.Height * 6 / 7);
        // a palette button only: the canvas draws the pattern from its own picture
        var tile = new Image(w, h) { Name = asset + " rounded", FilterMode = src.FilterMode, SmoothOnScreen = src.SmoothOnScreen, PixelsMayLeave = true };
        var from = src.Pixels;
        var to = tile.Pixels;
        float inner = 0.5f - TileRadius, edge = MathF.Min(w, h);
        // inside the rounded square (both distances to the inner square negative) the cover is whole and the
        // pixel stays as it is, so only the edges are worked out
        bool plainInside = edge >= 3;
        var qxs = new float[w];
        for (int x = 0; x < w; x++) qxs[x] = MathF.Abs((x + 0.5f) / w - 0.5f) - inner;
        for (int y = 0; y < h; y++)
        {
            float qy = MathF.Abs((y + 0.5f) / h - 0.5f) - inner;
            for (int x = 0; x < w; x++)
            {
                float qx = qxs[x];
                var c = from[y * w + x];
                if (plainInside && qx <= 0 && qy <= 0) { to[y * w + x] = c; continue; }
                // distance to the rounded square in the drawn square's units, positive outside
                float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - TileRadius;
                float cover = Math.Clamp(0.5f - d * edge, 0f, 1f);
                to[y * w + x] = new Color32(c.R, c.G, c.B, (byte)(c.A * cover + 0.5f));
            }
        }
        tile.Apply();
        return tile;
    }

    static void StickerItem(SceneObject item, int j)
    {
        item.LocalPosition = new Vector3((j - 2.5f) * 1.12f, 0, 0);
        Collider(item, 1.1f, 1.8f);
        var v = V(item);
        UiKit.Picture("Card", v, "UI/sticker_item_frame", new Vector2(1.0f, 1.0f), new Vector3(0, 0, 0.01f), 8);
        UiKit.Picture("Selected", v, "UI/item_selected", new Vector2(1.2f, 1.2f), new Vector3(0, 0, 0.02f), 6).SetActive(false);
        UiKit.Picture("Preview", v, "Stickers/" + item.Name[3..], new Vector2(0.82f, 0.82f), Vector3.Zero, 11);
    }

    // ---- backgrounds ----

    /// <summary>Soft colour behind the canvas area, so wide screens show no bare edges beside the frame.</summary>
    static void Backdrop(SceneObject ui, float w, Vector2 centre)
    {
        var img = Assets.LoadImage("UI/background");
        float bw = w, bh = H;
        if (img != null)
        {
            float s = MathF.Max(w / img.Width, H / img.Height);
            bw = img.Width * s;
            bh = img.Height * s;
        }
        UiKit.Picture("Backdrop", ui, "UI/background", new Vector2(bw, bh), new Vector3(centre, 5), -100);
    }

    /// <summary>A picture stretched in x with its left and right ends kept at their shape.</summary>
    static void HSlice(SceneObject parent, string name, string asset, Vector2 size, Vector3 position, int order, float capFraction)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position, Layer = UiLayer };
        var img = Assets.LoadImage(asset);
        float aspect = img == null ? 3.5f : (float)img.Width / img.Height;
        float cap = MathF.Min(size.X / 2, size.Y * aspect * capFraction);
        void Part(string n, float x, float width, Vector4 uv)
        {
            var p = new SceneObject(n, o) { LocalPosition = new Vector3(x, 0, 0), Layer = UiLayer };
            var r = p.AddComponent<SpriteRenderer>();
            r.Sprite = img;
            r.Size = new Vector2(width, size.Y);
            r.UvRect = uv;
            r.SortingOrder = order;
            // the caps change sides in a mirrored layout: each must show the cap of the side it stands on
            r.MirrorsWithLayout = true;
        }
        Part("Left", -size.X / 2 + cap / 2, cap, new Vector4(0, 0, capFraction, 1));
        Part("Middle", 0, size.X - 2 * cap + 0.01f, new Vector4(capFraction, 0, 1 - 2 * capFraction, 1));
        Part("Right", size.X / 2 - cap / 2, cap, new Vector4(1 - capFraction, 0, capFraction, 1));
    }
}
