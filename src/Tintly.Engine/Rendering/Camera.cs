using System.Numerics;

namespace Tintly.Engine;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// An orthographic camera looking along +z. Size is half the visible height in world units; the
/// viewport is a normalized rectangle of its target (the window or a render target).
/// </summary>
public sealed class Camera : Component
{
    float orthographicSize = 5f;
    RenderTarget? target;

    public float OrthographicSize { get => orthographicSize; set { orthographicSize = value; Changed++; } }
    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int CullingMask { get; set; } = -1;
    public float Depth { get; set; }
    /// <summary>Normalized viewport (x, y, width, height), origin bottom left.</summary>
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);
    public RenderTarget? TargetTexture
    {
        get => target;
        set { target = value; Changed++; }
    }
    public ColorF BackgroundColor { get; set; } = new(1, 1, 1, 1);
    public bool ClearBackground { get; set; } = true;

    [NotCopied] internal int Changed;

    static readonly List<Camera> live = new();

    internal override void OnLiveChanged(bool isLive)
    {
        if (isLive) live.Add(this); else live.Remove(this);
    }

    internal static void ResetRegistry() => live.Clear();

    /// <summary>The first live camera tagged "MainCamera".</summary>
    public static Camera? Main => live.FirstOrDefault(c => c.SceneObject.Tag == "MainCamera" && c.IsActiveAndEnabled);

    /// <summary>Live cameras in depth order.</summary>
    public static IReadOnlyList<Camera> AllCameras => live.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ThenBy(c => c.order).ToList();

    /// <summary>
    /// The most window pixels per world unit of any live camera drawing <paramref name="layer"/> into the
    /// window; null when none does.
    /// </summary>
    public static float? WindowPixelsPerUnitFor(int layer)
    {
        float? best = null;
        int bit = 1 << (layer & 31);
        foreach (var c in live)
        {
            if (c.target != null || (c.CullingMask & bit) == 0 || !c.IsActiveAndEnabled) continue;
            float ppu = c.PixelsPerUnit;
            if (ppu > 0 && !float.IsInfinity(ppu) && !(ppu <= best)) best = ppu;
        }
        return best;
    }

    /// <summary>Viewport in target pixels (x, y, width, height), origin bottom left.</summary>
    public Vector4 PixelRect
    {
        get
        {
            float w = target?.Width ?? Screen.Width, h = target?.Height ?? Screen.Height;
            return new Vector4(Rect.X * w, Rect.Y * h, Rect.Z * w, Rect.W * h);
        }
    }

    public float Aspect
    {
        get { var r = PixelRect; return r.W <= 0 ? 1 : r.Z / r.W; }
    }

    /// <summary>World units visible across the viewport (width, height).</summary>
    public Vector2 ViewSize => new(orthographicSize * 2f * Aspect, orthographicSize * 2f);

    public float PixelsPerUnit => PixelRect.W / (orthographicSize * 2f);

    public Vector3 Position => SceneObject.Position;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        var v = ViewSize;
        var c = Position;
        float x = c.X + ((screen.X - r.X) / r.Z - 0.5f) * v.X;
        float y = c.Y + ((screen.Y - r.Y) / r.W - 0.5f) * v.Y;
        return new Vector3(x, y, c.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = PixelRect;
        var v = ViewSize;
        var c = Position;
        return new Vector3(r.X + ((world.X - c.X) / v.X + 0.5f) * r.Z, r.Y + ((world.Y - c.Y) / v.Y + 0.5f) * r.W, world.Z - c.Z);
    }

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var p = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        return new Ray(p, Vector3.UnitZ);
    }

    /// <summary>True when the screen point lies inside this camera's viewport.</summary>
    public bool ViewportContains(Vector2 screen)
    {
        var r = PixelRect;
        return screen.X >= r.X && screen.X < r.X + r.Z && screen.Y >= r.Y && screen.Y < r.Y + r.W;
    }

    public bool Sees(SceneObject o) => (CullingMask & (1 << (o.Layer & 31))) != 0;

    /// <summary>Composites a render-target camera now, outside the frame loop (a save while the app quits).</summary>
    public void Render()
    {
        if (target != null) target.compositor.Render(this);
    }
}
