using System.Numerics;
using Tintly.Engine;

namespace Tintly.Shell;

/// <summary>Builds the pieces screens and dialogs are made of: pictures, icon buttons, texts, panels.</summary>
public static class UiKit
{
    /// <summary>World units in the visible height of every interface camera.</summary>
    public const float ViewHeight = 16f;

    public static readonly ColorF Ink = new(0.29f, 0.23f, 0.45f);
    public static readonly ColorF White = ColorF.White;

    /// <summary>World width the interface camera shows on this screen.</summary>
    public static float ViewWidth => ViewHeight * Screen.Width / Screen.Height;

    /// <summary>An interface camera looking at <paramref name="centre"/>, drawing only <paramref name="layer"/>.</summary>
    public static Camera MakeCamera(string name, Vector2 centre, int layer, float depth, ColorF? background = null)
    {
        var o = new SceneObject(name) { LocalPosition = new Vector3(centre, -10) };
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = ViewHeight / 2;
        c.CullingMask = 1 << layer;
        c.Depth = depth;
        c.ClearBackground = background != null;
        c.BackgroundColor = background ?? new ColorF(0, 0, 0, 0);
        return c;
    }

    public static SceneObject Picture(string name, SceneObject parent, string asset, Vector2 size, Vector3 position, int order = 0)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position, Layer = parent.Layer };
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Assets.LoadImage(asset);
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

    /// <summary>An icon button of the one interface style ("UI/Icons/" + icon).</summary>
    public static SceneObject IconButton(string name, SceneObject parent, string icon, float width, Vector3 position, int order = 5) =>
        Button(name, parent, "UI/Icons/" + icon, width, position, order);

    public static TextRenderer Text(string name, SceneObject parent, string text, float fontSize, Vector3 position, ColorF color, int order = 6, float? maxWidth = null, bool bold = true)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position, Layer = parent.Layer };
        var t = o.AddComponent<TextRenderer>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.SortingOrder = order;
        t.MaxWidth = maxWidth;
        t.Bold = bold;
        return t;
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
        var o = new SceneObject(name, parent) { LocalPosition = position, Layer = parent.Layer };
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = RoundedImage((int)(size.X * 100), (int)(size.Y * 100), radius * 100);
        r.Size = size;
        r.Color = color;
        r.SortingOrder = order;
        return o;
    }

    static Image RoundedImage(int w, int h, float radius)
    {
        var img = new Image(w, h, hasAlpha: true);
        var px = img.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // distance outside the inner rectangle the corners round off
                float dx = MathF.Max(0, MathF.Max(radius - (x + 0.5f), (x + 0.5f) - (w - radius)));
                float dy = MathF.Max(0, MathF.Max(radius - (y + 0.5f), (y + 0.5f) - (h - radius)));
                float a = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                px[y * w + x] = new Color32(255, 255, 255, (byte)(a * 255));
            }
        img.Apply();
        return img;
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
}
