using System.Numerics;

namespace Tintly.Engine;

/// <summary>What a renderer asks to be drawn this frame: a tinted, tiled image on a quad.</summary>
public struct DrawQuad
{
    public Image Image;
    /// <summary>Maps the unit quad (-0.5..0.5 about the pivot-adjusted origin) to world space.</summary>
    public Matrix4x4 World;
    public Vector2 Size;
    public Vector2 Pivot;
    public ColorF Tint;
    public Vector2 Tiling;
    /// <summary>Part of the image shown (0..1 each), for sprite sheets and scroll masks.</summary>
    public Vector4 UvRect;
}

/// <summary>Base of everything that draws: sorting and visibility; cameras pick renderers by layer.</summary>
public abstract class Renderer : Component
{
    /// <summary>In a mirrored layout the picture mirrors too (an arrow that points along the reading direction).</summary>
    public bool MirrorsWithLayout { get => mirrorsWithLayout; set { if (mirrorsWithLayout == value) return; mirrorsWithLayout = value; ContentChanged(); } }
    bool mirrorsWithLayout;

    /// <summary>
    /// The world matrix a quad draws with: in a mirrored layout the quad is turned back about its origin, so
    /// the picture reads the right way round where the layout put it.
    /// </summary>
    protected Matrix4x4 DrawWorld(out bool unmirrored)
    {
        var m = SceneObject.VisualWorldMatrix;
        unmirrored = !mirrorsWithLayout && SceneObject.InMirroredLayout;
        return unmirrored ? Matrix4x4.CreateScale(-1, 1, 1) * m : m;
    }

    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>A scissor rectangle in world units (x, y, width, height); used by scroll views.</summary>
    public Vector4? ClipRect { get => clipRect; set { if (clipRect == value) return; clipRect = value; ContentChanged(); } }
    Vector4? clipRect;

    /// <summary>When set, this renderer is drawn as part of that wash (see <see cref="WashStyle"/>), not on its own.</summary>
    public WashStyle? Wash { get => wash; set { if (ReferenceEquals(wash, value)) return; wash = value; ContentChanged(); } }
    WashStyle? wash;

    static readonly List<Renderer> live = new();
    internal static IReadOnlyList<Renderer> Live => live;
    internal static void ResetRegistry() => live.Clear();

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) live.Add(this);
        else live.Remove(this);
        ContentChanged();
    }

    /// <summary>Something the compositor must notice changed.</summary>
    protected void ContentChanged() => contentVersion++;
    [NotCopied] int contentVersion;

    /// <summary>Changes whenever what this renderer draws may have changed, apart from its image's pixels.</summary>
    internal int BaseVersion => contentVersion * 31 + (sceneObject?.transformVersion ?? 0);
    /// <summary>Like <see cref="BaseVersion"/>, but the same when only <see cref="Sprite"/> was set since.</summary>
    internal int VersionBesideImage => (contentVersion - imagesSet) * 31 + (sceneObject?.transformVersion ?? 0);
    [NotCopied] private protected int imagesSet;

    /// <summary>False when there is nothing to draw.</summary>
    public abstract bool TryGetQuad(out DrawQuad quad);
}

/// <summary>Draws an image (or a material's tiled image) as a quad of <see cref="Size"/> world units.</summary>
public sealed class SpriteRenderer : Renderer
{
    Image? sprite;
    ColorF color = ColorF.White;
    Vector2? size;
    Material? material;
    Vector2 pivot = new(0.5f, 0.5f);

    public const float PixelsPerUnit = 100f;

    public Image? Sprite { get => sprite; set { sprite = value; ContentChanged(); imagesSet++; } }
    public ColorF Color { get => color; set { color = value; ContentChanged(); } }
    /// <summary>World size of the quad; by default the image size at 100 pixels a unit.</summary>
    public Vector2 Size
    {
        get => size ?? (Image is { } i ? new Vector2(i.Width, i.Height) / PixelsPerUnit : Vector2.One);
        set { size = value; ContentChanged(); }
    }
    public Vector2 Pivot { get => pivot; set { pivot = value; ContentChanged(); } }
    public Material? Material { get => material; set { material = value; ContentChanged(); } }
    public Vector4 UvRect { get; set; } = new(0, 0, 1, 1);
    int materialVersion;

    Image? Image => sprite ?? material?.MainImage;

    public override bool TryGetQuad(out DrawQuad quad)
    {
        var img = Image;
        if (img == null) { quad = default; return false; }
        if (material != null && material.Version != materialVersion) { materialVersion = material.Version; ContentChanged(); }
        var tint = color;
        if (material != null)
        {
            var mc = material.Color;
            tint = new ColorF(tint.R * mc.R, tint.G * mc.G, tint.B * mc.B, tint.A * mc.A);
        }
        var world = DrawWorld(out bool unmirrored);
        quad = new DrawQuad
        {
            Image = img,
            World = world,
            Size = Size,
            // turned back about its origin, the quad keeps its side of it
            Pivot = unmirrored ? pivot with { X = 1 - pivot.X } : pivot,
            Tint = tint,
            Tiling = material == null ? Vector2.One : new Vector2(material.GetFloat("RepeatX", 1f), material.GetFloat("RepeatY", 1f)),
            UvRect = UvRect,
        };
        return true;
    }
}
