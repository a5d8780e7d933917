using System.Numerics;
using Tintly.Engine;

namespace Tintly.Catalogue;

/// <summary>Small builders for the catalogue, share and dialog scenes: sprites, icon buttons, texts, cameras.</summary>
public static class Ui
{
    public static SceneObject Sprite(SceneObject parent, string name, string? asset, Vector2 size, Vector3 pos, int order = 0)
    {
        var o = new SceneObject(name, parent) { LocalPosition = pos, Layer = parent.Layer };
        var r = o.AddComponent<SpriteRenderer>();
        if (asset != null) r.Sprite = Assets.LoadImage(asset);
        r.Size = size;
        r.SortingOrder = order;
        return o;
    }

    public static SceneObject Sprite(SceneObject parent, string name, Image image, Vector2 size, Vector3 pos, int order = 0)
    {
        var o = Sprite(parent, name, (string?)null, size, pos, order);
        o.GetComponent<SpriteRenderer>()!.Sprite = image;
        return o;
    }

    /// <summary>A touch button: the icon, a collider over it and the pressed look.</summary>
    public static SceneObject Button(SceneObject parent, string name, string icon, float size, Vector3 pos, int order = 10)
    {
        var o = new SceneObject(name, parent) { LocalPosition = pos, Layer = parent.Layer };
        o.AddComponent<BoxCollider>().Size = new Vector3(size, size, 0.2f);
        o.AddComponent<AnimFlags>();
        Sprite(o, "Icon", "UI/Icons/" + icon, new Vector2(size, size), Vector3.Zero, order);
        return o;
    }

    /// <summary>
    /// A text object: the named holder carries the scale against the main camera (texts rasterise at its
    /// density, these cameras show more pixels a unit), its child the text, free for the text table's own scale.
    /// </summary>
    public static TextRenderer Text(SceneObject parent, string name, string text, float fontSize, ColorF color, Vector3 pos, int order = 20)
    {
        var holder = new SceneObject(name, parent) { LocalPosition = pos, Layer = parent.Layer, LocalScale = new Vector3(TextScale, TextScale, 1) };
        var o = new SceneObject("Text", holder) { Layer = parent.Layer };
        var t = o.AddComponent<TextRenderer>();
        t.Text = text;
        t.FontSize = fontSize / TextScale;
        t.Color = color;
        t.Bold = true;
        t.SortingOrder = order;
        return t;
    }

    /// <summary>A screen's own camera: orthographic, 10 units high, drawing only the screen's layer.</summary>
    public static Camera HudCamera(SceneObject parent, int layer, float depth, ColorF background, bool clear = true)
    {
        var o = new SceneObject("HudCamera", parent) { LocalPosition = new Vector3(0, 0, -10), Layer = layer };
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = 5f;
        c.CullingMask = 1 << layer;
        c.Depth = depth;
        c.BackgroundColor = background;
        c.ClearBackground = clear;
        return c;
    }

    /// <summary>A text showing text number n, kept up to date by the text table when there is one.</summary>
    public static TextRenderer BoundText(SceneObject parent, string name, Localization.xmlParser? texts, int n, float fontSize, ColorF color, Vector3 pos, int order = 20)
    {
        var t = Text(parent, name, Texts.Get(texts, n), fontSize, color, pos, order);
        texts?.Bind(t, n);
        return t;
    }

    /// <summary>
    /// A screen that keeps reading taps under an open dialog: its buttons stop catching them while the
    /// dialog is up, so a tap on the dialog never also presses what lies under it.
    /// </summary>
    public static void GateUnderDialogs(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants())
            if (o.GetComponent<BoxCollider>() != null) o.AddComponent<PaintScreen.DialogGate>();
    }

    public static void SetLayer(SceneObject root, int layer)
    {
        foreach (var o in root.SelfAndDescendants()) o.Layer = layer;
    }

    /// <summary>Scale of text objects against the main camera (16 units high) for these 10-unit cameras.</summary>
    public static float TextScale => Shell.UiKit.ViewHeight / 10f;

    /// <summary>Wrap width in world units for a text made by <see cref="Text"/>.</summary>
    public static void Wrap(TextRenderer t, float worldWidth) => t.MaxWidth = worldWidth / TextScale;

    public static ColorF Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    static readonly Dictionary<(int, int, int, int), Image> RoundedCache = new();

    /// <summary>A white rounded rectangle with a soft shadow below it (tint it with the sprite colour).</summary>
    public static Image RoundedRect(int w, int h, int radius, int shadow = 0)
    {
        var key = (w, h, radius, shadow);
        if (RoundedCache.TryGetValue(key, out var cached)) return cached;
        int W = w + 2 * shadow, H = h + 2 * shadow;
        var img = new Image(W, H) { Name = "rounded" };
        var px = img.Pixels;
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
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
            px[y * W + x] = new Color32(r, g, bl, (byte)Math.Clamp(a * 255f + 0.5f, 0, 255));
        }
        img.Apply();
        RoundedCache[key] = img;
        return img;
    }

    static float Sdf(float x, float y, int w, int h, int r)
    {
        float qx = MathF.Abs(x - w / 2f) - (w / 2f - r);
        float qy = MathF.Abs(y - h / 2f) - (h / 2f - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}
