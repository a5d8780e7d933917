using System.Numerics;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Scenes;
using Tintly.Storage;

namespace Tintly.Shell;

/// <summary>
/// Builds the pieces every screen and dialog is made of: cameras, roots, pictures, icon buttons, texts,
/// panels. Sizes and positions are world units of the camera that draws the part's layer; that camera
/// shows <see cref="ViewHeight"/> units of height unless the layer's map entry says otherwise.
/// </summary>
public static class UiKit
{
    /// <summary>World units in the visible height of an interface camera (the main camera's).</summary>
    public const float ViewHeight = 16f;

    public static readonly ColorF Ink = new(0.29f, 0.23f, 0.45f);
    public static readonly ColorF White = ColorF.White;

    /// <summary>World width the interface camera shows on this screen.</summary>
    public static float ViewWidth => ViewHeight * Screen.Width / Screen.Height;

    /// <summary>A window wider than tall gets the landscape layouts; a square one keeps the portrait ones.</summary>
    public static bool Landscape => Screen.Width > Screen.Height;

    /// <summary>The current language reads from the right: rows read in order (icon, text, arrow) are mirrored.</summary>
    public static bool RightToLeft => StoredKeys.Language == Languages.Arabic;

    /// <summary>The arrow that points onwards in the reading direction.</summary>
    public static string OnwardArrowIcon => RightToLeft ? "UI/Icons/back" : "UI/Icons/next";

    /// <summary>
    /// The one switch of the reading direction: a screen's or dialog's root lays its parts out left to right
    /// and, while the language reads from the right, everything under it stands mirrored about the root
    /// (pictures and texts still the right way round). The kit puts it on every root it makes.
    /// </summary>
    public sealed class ReadingDirection : Component
    {
        public override void OnEnable() => Apply();
        // a language chosen while the part shows turns it at once
        public override void Update() => Apply();
        public void Apply() => SceneObject.MirroredLayout = RightToLeft;
    }

    /// <summary>A root (or another part) whose subtree follows the reading direction; returns it.</summary>
    public static SceneObject FollowReadingDirection(SceneObject part)
    {
        var d = part.GetComponent<ReadingDirection>() ?? part.AddComponent<ReadingDirection>();
        d.Apply();
        return part;
    }

    /// <summary>
    /// A part that must not mirror under a mirrored root (a clock, digits, the palette's colours): inside it
    /// reads left to right; its own place, taken about the root, mirrors, so keep it centred when it must stay.
    /// </summary>
    public static void KeepLeftToRight(SceneObject part) => FollowReadingDirection(part);

    /// <summary>A part's world x as its layout placed it, before a right-to-left mirror (bands, wraps and drags count in it).</summary>
    public static float LayoutX(SceneObject part)
    {
        float x = part.Position.X;
        for (var o = part; o != null; o = o.Parent)
            if (o.MirroredLayout) x = 2 * o.Position.X - x;
        return x;
    }

    /// <summary>Puts a part at a world x of its layout: on the mirror of it while its root stands mirrored.</summary>
    public static void SetLayoutX(SceneObject part, float x)
    {
        for (var o = part; o != null; o = o.Parent)
            if (o.MirroredLayout) x = 2 * o.Position.X - x;
        part.Position = part.Position with { X = x };
    }

    /// <summary>A sideways drag of the finger in the layout's own direction: turned round in a mirrored one.</summary>
    public static float LayoutDx(SceneObject part, float dx) => part.InMirroredLayout ? -dx : dx;

    /// <summary>An icon that points along the reading direction (back, onward): in a mirrored layout it points the other way.</summary>
    public static void Pointing(SceneObject part)
    {
        foreach (var o in part.SelfAndDescendants())
            if (o.GetComponent<SpriteRenderer>() is { } r) r.MirrorsWithLayout = true;
    }

    /// <summary>
    /// The smallest side of a button as a fraction of the window: 9 % of the width in portrait; in landscape
    /// 6.5 % of the height, the finger's size the portrait rule gives a phone-sized window (48 px at 540 wide).
    /// </summary>
    public static float MinTargetFraction => Landscape ? 0.065f : 0.09f;

    /// <summary>
    /// The interface camera: as high as the layer's map entry says, looking at <paramref name="centre"/> (local to
    /// <paramref name="parent"/> when given), drawing only <paramref name="layer"/>. No background: it draws over
    /// the cameras below it.
    /// </summary>
    public static Camera MakeCamera(string name, Vector2 centre, int layer, float depth, ColorF? background = null, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(centre, -10), Layer = parent?.Layer ?? 0 };
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = SceneMap.ViewHeightOf(layer) / 2;
        c.CullingMask = 1 << layer;
        c.Depth = depth;
        c.ClearBackground = background != null;
        c.BackgroundColor = background ?? new ColorF(0, 0, 0, 0);
        return c;
    }

    /// <summary>
    /// A screen's or dialog's root on its map entry: its layer, its world spot, and its own camera at the
    /// entry's depth, set as the component's <c>HudCamera</c> so its buttons cast against its layer only.
    /// </summary>
    public static T OwnRoot<T>(SceneObject parent, SceneSpot spot, string cameraName, ColorF? background = null)
        where T : TouchButtonComponent, new()
    {
        var root = new SceneObject(spot.Name, parent) { Layer = spot.Layer };
        root.Position = spot.Spot;
        // first, so the part's own OnEnable already sees the direction it stands in
        FollowReadingDirection(root);
        var c = root.AddComponent<T>();
        c.HudCamera = MakeCamera(cameraName, Vector2.Zero, spot.Layer, spot.Depth, background, root);
        return c;
    }

    /// <summary>Every part built under <paramref name="root"/> onto its layer; hidden until opened.</summary>
    public static void Seal(SceneObject root)
    {
        SetLayer(root, root.Layer);
        root.SetActive(false);
    }

    public static void SetLayer(SceneObject root, int layer)
    {
        foreach (var o in root.SelfAndDescendants()) o.Layer = layer;
    }

    /// <summary>
    /// A screen that keeps reading taps under an open dialog: its buttons stop catching them while the
    /// dialog is up, so a tap on the dialog never also presses what lies under it.
    /// </summary>
    public static void GateUnderDialogs(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants())
            if (o.GetComponent<BoxCollider>() != null) o.AddComponent<DialogGate>();
    }

    public static ColorF Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static SceneObject Picture(string name, SceneObject parent, string asset, Vector2 size, Vector3 position, int order = 0)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position, Layer = parent.Layer };
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Assets.LoadImage(asset);
        r.Size = size;
        r.SortingOrder = order;
        return o;
    }

    /// <summary>A picture of a drawn image (a rounded panel, a pixel), or of nothing yet when <paramref name="image"/> is null.</summary>
    public static SceneObject Picture(string name, SceneObject parent, Image? image, Vector2 size, Vector3 position, int order = 0)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position, Layer = parent.Layer };
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = image;
        r.Size = size;
        r.SortingOrder = order;
        return o;
    }

    /// <summary>A picture of the given width keeping the asset's aspect.</summary>
    public static SceneObject PictureW(string name, SceneObject parent, string asset, float width, Vector3 position, int order = 0)
    {
        var img = Assets.LoadImage(asset);
        float h = img == null ? width : width * img.Height / img.Width;
        return Picture(name, parent, asset, new Vector2(width, h), position, order);
    }

    /// <summary>A touch button: a picture with a collider the size of the picture and the pressed look.</summary>
    public static SceneObject Button(string name, SceneObject parent, string asset, float width, Vector3 position, int order = 5)
    {
        var o = PictureW(name, parent, asset, width, position, order);
        var r = o.GetComponent<SpriteRenderer>()!;
        o.AddComponent<BoxCollider>().Size = new Vector3(r.Size.X, r.Size.Y, 0.2f);
        o.AddComponent<AnimFlags>();
        return o;
    }

    /// <summary>
    /// A square icon button whose picture is its child "Icon", so the look can change or move without
    /// moving the collider ("UI/Icons/" + icon).
    /// </summary>
    public static SceneObject IconTile(string name, SceneObject parent, string icon, float size, Vector3 position, int order = 10)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position, Layer = parent.Layer };
        o.AddComponent<BoxCollider>().Size = new Vector3(size, size, 0.2f);
        o.AddComponent<AnimFlags>();
        Picture("Icon", o, "UI/Icons/" + icon, new Vector2(size, size), Vector3.Zero, order);
        return o;
    }

    /// <summary>An icon button of the one interface style ("UI/Icons/" + icon).</summary>
    public static SceneObject IconButton(string name, SceneObject parent, string icon, float width, Vector3 position, int order = 5) =>
        Button(name, parent, "UI/Icons/" + icon, width, position, order);

    /// <summary>
    /// A text, <paramref name="fontSize"/> world units a line. Under a camera of another height than the
    /// main camera's the named object is a holder scaled to it and the text its child "Text" (whose own
    /// scale stays free for the text table); the text rasterises at the density its own camera shows it.
    /// </summary>
    public static TextRenderer Text(string name, SceneObject parent, string text, float fontSize, Vector3 position, ColorF color, int order = 6, float? maxWidth = null, bool bold = true)
    {
        float k = TextScale(parent.Layer);
        var o = new SceneObject(name, parent) { LocalPosition = position, Layer = parent.Layer };
        if (k != 1)
        {
            o.LocalScale = new Vector3(k, k, 1);
            o = new SceneObject("Text", o) { Layer = parent.Layer };
        }
        var t = o.AddComponent<TextRenderer>();
        t.Text = text;
        t.FontSize = fontSize / k;
        t.Color = color;
        t.SortingOrder = order;
        t.MaxWidth = maxWidth / k;
        t.Bold = bold;
        return t;
    }

    /// <summary>A text showing text number n, kept up to date by the text table when there is one.</summary>
    public static TextRenderer BoundText(string name, SceneObject parent, xmlParser? texts, int n, float fontSize, Vector3 position, ColorF color, int order = 6)
    {
        var t = Text(name, parent, Texts.Get(texts, n), fontSize, position, color, order);
        texts?.Bind(t, n);
        return t;
    }

    /// <summary>Height, in world units of the text's camera, that the text shrinks to stay within.</summary>
    public static void FitHeight(TextRenderer t, float worldHeight) => t.MaxHeight = worldHeight / TextScale(t.SceneObject.Layer);

    /// <summary>Wrap width in world units of the text's camera.</summary>
    public static void Wrap(TextRenderer t, float worldWidth) => t.MaxWidth = worldWidth / TextScale(t.SceneObject.Layer);

    /// <summary>How much larger a text's holder is than the text for the camera drawing <paramref name="layer"/>.</summary>
    static float TextScale(int layer) => ViewHeight / SceneMap.ViewHeightOf(layer);

    /// <summary>Text number n of the current language.</summary>
    public static string TextOf(int n) => Texts.Get(Texts.FindParser(), n);

    /// <summary>Text number <paramref name="n"/> into <paramref name="text"/>, when there is one.</summary>
    public static void SetText(TextRenderer? text, int n)
    {
        if (text != null) Texts.Set(text, Texts.FindParser(), n);
    }

    /// <summary>A flat tinted rectangle (a dimmer, a backdrop).</summary>
    public static SceneObject Rect(string name, SceneObject parent, Vector2 size, Vector3 position, ColorF color, int order = 0)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position, Layer = parent.Layer };
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = WhitePixel;
        r.Size = size;
        r.Color = color;
        r.SortingOrder = order;
        return o;
    }

    /// <summary>A rounded rectangle of the given world size, drawn at 100 pixels a unit with soft edges.</summary>
    public static SceneObject RoundedRect(string name, SceneObject parent, Vector2 size, float radius, Vector3 position, ColorF color, int order = 0)
    {
        var o = Picture(name, parent, RoundedPanel(size, radius), size, position, order);
        o.GetComponent<SpriteRenderer>()!.Color = color;
        return o;
    }

    /// <summary>The image <see cref="RoundedRect"/> draws for a world size and corner radius.</summary>
    public static Image RoundedPanel(Vector2 size, float radius) => RoundedImage((int)(size.X * 100), (int)(size.Y * 100), (int)(radius * 100));

    static readonly Dictionary<(int, int, int, int), Image> RoundedCache = new();

    /// <summary>A white rounded rectangle of w × h pixels with a soft shadow below it (tint it with the sprite colour).</summary>
    public static Image RoundedImage(int w, int h, int radius, int shadow = 0)
    {
        var key = (w, h, radius, shadow);
        if (RoundedCache.TryGetValue(key, out var cached)) return cached;
        int W = w + 2 * shadow, H = h + 2 * shadow;
        var img = new Image(W, H) { Name = "rounded", PixelsMayLeave = true };
        var px = img.Pixels;
        // big panels are built while the loader animates: the distance is worked out only where it varies.
        // Inside the body shrunk by its radius every pixel is plain white; along a straight edge a pixel
        // depends only on its distance to that edge, so one pixel a row (top and bottom) or a column (sides)
        // stands for the rest. Every pixel is still exactly what RoundedPixel gives.
        var qx = new float[W];
        for (int x = 0; x < W; x++) qx[x] = MathF.Abs(x + 0.5f - shadow - w / 2f) - (w / 2f - radius);
        var side = new Color32[W];
        var sideKnown = new bool[W];
        // the columns inside the shrunk body: one run, filled at once in the rows inside it too
        int inFrom = Array.FindIndex(qx, q => q <= 0), inTo = Array.FindLastIndex(qx, q => q <= 0) + 1;
        for (int y = 0; y < H; y++)
        {
            float fy = y + 0.5f - shadow;
            float qy = MathF.Abs(fy - h / 2f) - (h / 2f - radius);
            float qys = MathF.Abs(fy + shadow * 0.35f - h / 2f) - (h / 2f - radius);
            float flat = MathF.Min(MathF.Min(qy, qys), 0);
            bool rowKnown = false;
            Color32 row = default;
            int line = y * W;
            bool runInside = radius >= 1 && qy <= 0 && inFrom >= 0;
            if (runInside) px.AsSpan(line + inFrom, inTo - inFrom).Fill(new Color32(255, 255, 255, 255));
            for (int x = 0; x < W; x++)
            {
                if (runInside && x == inFrom) { x = inTo - 1; continue; }
                float q = qx[x];
                if (radius >= 1 && q <= 0 && qy <= 0) px[line + x] = new Color32(255, 255, 255, 255);
                else if (q <= flat)
                {
                    if (!rowKnown) { row = RoundedPixel(x, y, w, h, radius, shadow); rowKnown = true; }
                    px[line + x] = row;
                }
                else if (q > 0 && qy <= 0 && qys <= 0)
                {
                    if (!sideKnown[x]) { side[x] = RoundedPixel(x, y, w, h, radius, shadow); sideKnown[x] = true; }
                    px[line + x] = side[x];
                }
                else px[line + x] = RoundedPixel(x, y, w, h, radius, shadow);
            }
        }
        img.Apply();
        RoundedCache[key] = img;
        return img;
    }

    /// <summary>Pixel (x, y) of <see cref="RoundedImage"/>.</summary>
    // called for every edge pixel of the panels the loader's build makes, long before tiering would
    // optimise it: compiled optimised at once (the unoptimised first code is several times slower)
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static Color32 RoundedPixel(int x, int y, int w, int h, int radius, int shadow)
    {
        // signed distance to the rounded rectangle (positive outside)
        float d = Sdf(x + 0.5f - shadow, y + 0.5f - shadow, w, h, radius);
        float body = Math.Clamp(0.5f - d, 0f, 1f);
        float sd = Sdf(x + 0.5f - shadow, y + 0.5f - shadow + shadow * 0.35f, w, h, radius);
        float sh = shadow > 0 ? Math.Clamp(1f - (sd + shadow * 0.1f) / (shadow * 0.9f), 0f, 1f) : 0f;
        sh = sh * sh * 0.22f;
        float a = body + sh * (1 - body);
        // white body over a soft violet-grey shadow
        float k = a <= 0 ? 0 : body / a;
        byte r = (byte)(255 * k + 120 * (1 - k)), g = (byte)(255 * k + 110 * (1 - k)), bl = (byte)(255 * k + 160 * (1 - k));
        return new Color32(r, g, bl, (byte)Math.Clamp(a * 255f + 0.5f, 0, 255));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static float Sdf(float x, float y, int w, int h, int r)
    {
        float qx = MathF.Abs(x - w / 2f) - (w / 2f - r);
        float qy = MathF.Abs(y - h / 2f) - (h / 2f - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    static Image? whitePixel;
    static Image WhitePixel
    {
        get
        {
            if (whitePixel != null) return whitePixel;
            return whitePixel = new Image(2, 2, new Color32(255, 255, 255, 255));
        }
    }

    /// <summary>The pastel background covering the whole view, cropped rather than squashed.</summary>
    public static SceneObject Background(SceneObject parent, float z = 5)
    {
        var img = Assets.LoadImage("UI/background");
        float w = ViewWidth, h = ViewHeight;
        if (img != null)
        {
            float s = MathF.Max(w / img.Width, h / img.Height);
            return Picture("Background", parent, "UI/background", new Vector2(img.Width * s, img.Height * s), new Vector3(0, 0, z), -100);
        }
        return Rect("Background", parent, new Vector2(w, h), new Vector3(0, 0, z), new ColorF(0.99f, 0.96f, 0.9f), -100);
    }

    /// <summary>Width of a dialog's big buttons: well above the smallest target size on every screen.</summary>
    public static float DialogButtonWidth => MathF.Max(1.45f, MathF.Min(ViewWidth, PortraitWidth) * 0.17f);

    /// <summary>Width of the close button in a dialog panel's corner: a finger's size, never a giant on a wide window.</summary>
    public static float DialogCloseWidth => MathF.Max(Landscape ? 1.1f : 1.0f, MathF.Min(ViewWidth, PortraitWidth) * 0.11f);

    /// <summary>The view width of a 9:16 window: wider windows keep a dialog at that size in the middle.</summary>
    public const float PortraitWidth = ViewHeight * 9f / 16f;

    /// <summary>
    /// How much larger than its portrait layout a dialog of <paramref name="size"/> world units shows on this
    /// window: as large against the window's shorter side as a phone shows it, as far as the window holds it
    /// with a margin. 1 on a phone; never smaller, the portrait formulas already fit a narrower window.
    /// </summary>
    public static float DialogScale(Vector2 size, float viewHeight = ViewHeight)
    {
        float vw = viewHeight * Screen.Width / Screen.Height, phoneWidth = viewHeight * 9f / 16f;
        float fit = MathF.Min(viewHeight * DialogMargin / size.Y, vw * DialogMargin / size.X);
        return MathF.Max(1f, MathF.Min(MathF.Min(vw, viewHeight) / phoneWidth, fit));
    }

    /// <summary>The share of the window's height and width a grown dialog may take.</summary>
    public const float DialogMargin = 0.94f;

    /// <summary>
    /// Shows a dialog laid out at its portrait size <see cref="DialogScale"/> times larger: its camera looks
    /// at less of the world, so its parts, texts and taps grow together and the layout and text fit stay
    /// the portrait ones. The dimmer, a view and more wide, still covers the window.
    /// </summary>
    public static float ScaleDialog(TouchButtonComponent dialog, Vector2 size)
    {
        float vh = SceneMap.ViewHeightOf(dialog.SceneObject.Layer), s = DialogScale(size, vh);
        if (dialog.HudCamera is { } cam) cam.OrthographicSize = vh / 2 / s;
        return s;
    }

    /// <summary>A dimmed backdrop over the whole view that also swallows taps around the panel.</summary>
    public static void Dimmer(SceneObject root)
    {
        var size = new Vector2(ViewWidth + 2, ViewHeight + 2);
        var d = Rect("Dimmer", root, size, new Vector3(0, 0, 3), new ColorF(0.2f, 0.15f, 0.35f, 0.5f), -10);
        d.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.1f);
    }

    /// <summary>The dialog panel picture, as wide as fits; returns its size.</summary>
    public static Vector2 Panel(SceneObject root, float maxWidth = 8.2f, float y = 0)
    {
        float pw = MathF.Min(maxWidth, ViewWidth * 0.9f);
        var size = new Vector2(pw, pw * 960f / 768f);
        var p = Picture("Panel", root, "UI/panel", size, new Vector3(0, y, 2), 0);
        p.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.1f);
        return size;
    }

    /// <summary>
    /// A big icon button with its label underneath: the label hangs from under the button, so a second
    /// line grows downwards; it shrinks a little first to stay on one line.
    /// </summary>
    public static TextRenderer LabelledButton(SceneObject root, string name, string icon, float width, Vector3 position)
    {
        IconButton(name, root, icon, width, position, 5);
        const float size = 0.42f;
        var t = Text(name + "Label", root, "", size, position + new Vector3(0, -width * 0.62f + size / 2, 0), Ink, 6, maxWidth: width * 1.6f);
        t.Anchor = new Vector2(0.5f, 1f);
        t.MaxLines = 1;
        t.MinShrink = 0.8f;
        return t;
    }

    /// <summary>Height of the title band at the top of a <see cref="Panel"/> of the given width, inside its border.</summary>
    public static float PanelHeaderHeight(float panelWidth) => panelWidth * 0.13f;
}
