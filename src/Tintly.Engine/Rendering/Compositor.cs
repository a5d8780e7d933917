using System.Numerics;

namespace Tintly.Engine;

/// <summary>
/// Draws a camera's renderers into a render target on the CPU, redrawing only the rectangles that
/// changed since the last frame: a renderer that appeared, vanished, moved or changed its image.
/// </summary>
sealed class Compositor
{
    readonly RenderTarget target;
    readonly Dictionary<Renderer, Entry> previous = new(ReferenceEqualityComparer.Instance);
    readonly List<(Renderer R, DrawQuad Q, RectInt Bounds, int Version)> visible = new();
    readonly HashSet<Renderer> seen = new(ReferenceEqualityComparer.Instance);
    int cameraState = int.MinValue;
    // separate rectangles: a sprite moving across the canvas must not redraw everything between its two places
    readonly List<RectInt> dirty = new();
    const int MaxDirtyRects = 8;
    readonly List<WashStyle> washesDrawn = new();
    // a wash's coverage and colour over one dirty rectangle, kept between frames so a stroke allocates nothing
    byte[] washCover = Array.Empty<byte>();
    Color32[] washColour = Array.Empty<Color32>();

    struct Entry { public int Version, Rest; public RectInt Bounds; public Image Image; public int ImageVersion; }

    public Compositor(RenderTarget target) { this.target = target; }

    /// <summary>Total pixels redrawn, for benchmarks and tests of the dirty tracking.</summary>
    public long PixelsComposited { get; private set; }

    public void Render(Camera cam)
    {
        var full = new RectInt(0, 0, target.Width, target.Height);
        var pr = cam.PixelRect;
        var view = new RectInt((int)pr.X, (int)pr.Y, (int)pr.Z, (int)pr.W).Intersect(full);
        int camState = HashCode.Combine(cam.Changed, cam.SceneObject.transformVersion, cam.CullingMask, cam.Rect, cam.BackgroundColor);
        dirty.Clear();
        bool swapped = false;
        if (camState != cameraState) { AddDirty(view); cameraState = camState; }

        visible.Clear();
        seen.Clear();
        var live = Renderer.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!r.IsActiveAndEnabled || !cam.Sees(r.SceneObject)) continue;
            if (!r.TryGetQuad(out var q)) continue;
            var b = Bounds(cam, q).Intersect(view);
            // a scroll view's scissor: the renderer only ever touches pixels inside it
            if (r.ClipRect is { } c) b = b.Intersect(WorldRectToPixels(c, WorldToPixels(cam)));
            if (b.IsEmpty) continue;
            int v = r.BaseVersion;
            visible.Add((r, q, b, v));
            seen.Add(r);
            if (previous.TryGetValue(r, out var e))
            {
                bool sameImage = ReferenceEquals(e.Image, q.Image);
                if (e.Version == v && sameImage && e.ImageVersion != q.Image.Version && e.Bounds == b
                    && q.Image.TryGetChangesSince(e.ImageVersion, out var changed))
                    // only the pixels changed: redraw just what the image committed, mapped onto the target
                    AddDirty(MapImageRect(cam, q, changed).Intersect(b));
                else if (!sameImage && e.Rest == r.VersionBesideImage && e.Bounds == b && r.Wash == null && Like(e.Image, e.ImageVersion, q.Image))
                {
                    // another image in the same place (a commit swaps in its own read-back): redraw where the two differ
                    var differ = Differing(e.Image, q.Image);
                    if (!differ.IsEmpty) AddDirty(MapImageRect(cam, q, differ).Intersect(b));
                    // the margin left for filtering mostly gives back what was there: tell the readers only what changed
                    swapped = true;
                }
                else if (e.Version != v || !sameImage || e.ImageVersion != q.Image.Version || e.Bounds != b)
                {
                    AddDirty(e.Bounds);
                    AddDirty(b);
                }
            }
            else AddDirty(b);
            previous[r] = new Entry { Version = v, Rest = r.VersionBesideImage, Bounds = b, Image = q.Image, ImageVersion = q.Image.Version };
        }
        if (previous.Count != seen.Count)
        {
            foreach (var r in previous.Keys.ToArray())
            {
                if (seen.Contains(r)) continue;
                AddDirty(previous[r].Bounds);
                previous.Remove(r);
            }
        }
        if (dirty.Count == 0) return;

        visible.Sort(static (a, b) => Order(a.R, b.R));
        foreach (var d in dirty)
        {
            var rect = d.Intersect(view);
            if (rect.IsEmpty) continue;
            // a big redraw often gives back what was there (a commit swaps in its own read-back): keep the
            // old pixels to tell the window and the other readers only what really changed
            bool diff = swapped || (long)rect.Width * rect.Height >= DiffPixels;
            // an opaque picture over the whole rectangle hides everything under it: start there, uncleared
            int first = -1;
            for (int i = visible.Count - 1; i >= 0; i--)
                if (visible[i].Bounds.Intersect(rect) == rect && CoversOpaque(cam, visible[i].Q, rect)) { first = i; break; }
            if (diff && first >= 0 && visible[first].R.Wash == null && NothingOver(first, rect)
                && OnePixelPerPixel(cam, visible[first].Q, out int ox, out int oy))
            {
                // the picture alone fills the rectangle: copy only the rows it changes, no keeping needed
                PixelsComposited += (long)rect.Width * rect.Height;
                var copied = CopyChanged(visible[first].Q.Image, ox, oy, rect);
                if (!copied.IsEmpty) target.Apply(copied);
                continue;
            }
            if (diff) Keep(rect);
            if (first < 0) { Clear(rect, cam); first = 0; }
            washesDrawn.Clear();
            for (int i = first; i < visible.Count; i++)
            {
                var (r, q, bounds, _) = visible[i];
                var clip = bounds.Intersect(rect);
                if (clip.IsEmpty) continue;
                if (r.Wash is { } w)
                {
                    // the whole wash is laid down where its first member sorts
                    if (!washesDrawn.Contains(w)) { washesDrawn.Add(w); DrawWash(cam, w, i, rect); }
                    continue;
                }
                Draw(cam, q, clip);
            }
            PixelsComposited += (long)rect.Width * rect.Height;
            var changed = diff ? Changed(rect) : rect;
            if (!changed.IsEmpty) target.Apply(changed);
        }
    }

    /// <summary>A quad as a camera would draw it into its target: its pixel matrix and the part of the target it touches.</summary>
    internal sealed class PlacedQuad(Renderer renderer, DrawQuad quad, Matrix3x2 toPixels, RectInt clip)
    {
        public readonly Renderer Renderer = renderer;
        public readonly DrawQuad Quad = quad;
        public readonly Matrix3x2 ToPixels = toPixels;
        public readonly RectInt Clip = clip;
    }

    /// <summary>
    /// The quads <paramref name="renderers"/> would add if <paramref name="cam"/> drew them into its target,
    /// in draw order. A class, not a tuple: the save frame that takes them compiles no new sorting code.
    /// </summary>
    internal static List<PlacedQuad> QuadsOf(Camera cam, int targetWidth, int targetHeight, IEnumerable<Renderer> renderers)
    {
        var pr = cam.PixelRect;
        var view = new RectInt((int)pr.X, (int)pr.Y, (int)pr.Z, (int)pr.W).Intersect(new RectInt(0, 0, targetWidth, targetHeight));
        var list = new List<PlacedQuad>();
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r.Wash != null || !r.TryGetQuad(out var q)) continue;
            var b = Bounds(cam, q).Intersect(view);
            if (r.ClipRect is { } c) b = b.Intersect(WorldRectToPixels(c, WorldToPixels(cam)));
            if (!b.IsEmpty) list.Add(new PlacedQuad(r, q, QuadToPixels(cam, q), b));
        }
        list.Sort(static (a, b) => Order(a.Renderer, b.Renderer));
        return list;
    }

    bool NothingOver(int index, RectInt rect)
    {
        for (int i = index + 1; i < visible.Count; i++)
            if (!visible[i].Bounds.Intersect(rect).IsEmpty) return false;
        return true;
    }

    /// <summary>Copies the rows of an opaque image (pixel (x, y) onto (x + ix, y + iy)) that differ from the target's; their bounds.</summary>
    RectInt CopyChanged(Image img, int ix, int iy, RectInt r)
    {
        var src = System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(img.Pixels.AsSpan());
        var dst = System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(target.Pixels.AsSpan());
        int x0 = int.MaxValue, x1 = -1, y0 = -1, y1 = -1;
        for (int y = r.Y; y < r.YMax; y++)
        {
            var from = src.Slice((y - iy) * img.Width + (r.X - ix), r.Width);
            var to = dst.Slice(y * target.Width + r.X, r.Width);
            int left = from.CommonPrefixLength(to);
            if (left == r.Width) continue;
            int right = r.Width - 1;
            while (from[right] == to[right]) right--;
            from.CopyTo(to);
            if (y0 < 0) y0 = y;
            y1 = y;
            x0 = Math.Min(x0, left);
            x1 = Math.Max(x1, right);
        }
        return y0 < 0 ? default : new RectInt(r.X + x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>Redraws of at least this many pixels report only the part that changed.</summary>
    const long DiffPixels = 64 * 1024;
    Color32[] kept = [];

    void Keep(RectInt r)
    {
        if (kept.Length < r.Width * r.Height) kept = new Color32[r.Width * r.Height];
        var px = target.Pixels;
        for (int y = 0; y < r.Height; y++)
            Array.Copy(px, (r.Y + y) * target.Width + r.X, kept, y * r.Width, r.Width);
    }

    /// <summary>The bounds of the pixels of <paramref name="r"/> that differ from the kept ones.</summary>
    RectInt Changed(RectInt r)
    {
        // as words, so the comparisons run vectorised
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(target.Pixels.AsSpan());
        var old = System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(kept.AsSpan());
        int x0 = int.MaxValue, x1 = -1, y0 = -1, y1 = -1;
        for (int y = 0; y < r.Height; y++)
        {
            var now = px.Slice((r.Y + y) * target.Width + r.X, r.Width);
            var was = old.Slice(y * r.Width, r.Width);
            int left = now.CommonPrefixLength(was);
            if (left == r.Width) continue;
            int right = r.Width - 1;
            while (now[right] == was[right]) right--;
            if (y0 < 0) y0 = y;
            y1 = y;
            x0 = Math.Min(x0, left);
            x1 = Math.Max(x1, right);
        }
        return y0 < 0 ? default : new RectInt(r.X + x0, r.Y + y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>
    /// True when <paramref name="now"/> draws as <paramref name="was"/> would wherever their pixels agree: the
    /// same size and sampling, and the old one unchanged since it was drawn (so its pixels are what the target shows).
    /// </summary>
    static bool Like(Image was, int drawnVersion, Image now) =>
        was.Version == drawnVersion && was.Width == now.Width && was.Height == now.Height && was.HasAlpha == now.HasAlpha
        && was.FilterMode == now.FilterMode && was.WrapMode == now.WrapMode && was.SmoothOnScreen == now.SmoothOnScreen;

    /// <summary>The bounds of the pixels where two images of one size differ (image pixels, rows from the bottom).</summary>
    static RectInt Differing(Image a, Image b)
    {
        var pa = System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(a.Pixels.AsSpan());
        var pb = System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(b.Pixels.AsSpan());
        int w = a.Width, x0 = int.MaxValue, x1 = -1, y0 = -1, y1 = -1;
        for (int y = 0; y < a.Height; y++)
        {
            var ra = pa.Slice(y * w, w);
            var rb = pb.Slice(y * w, w);
            int left = ra.CommonPrefixLength(rb);
            if (left == w) continue;
            int right = w - 1;
            while (ra[right] == rb[right]) right--;
            if (y0 < 0) y0 = y;
            y1 = y;
            x0 = Math.Min(x0, left);
            x1 = Math.Max(x1, right);
        }
        return y0 < 0 ? default : new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>Adds a rectangle, merging it with any it overlaps or that its union would not make dearer to draw.</summary>
    void AddDirty(RectInt r)
    {
        if (r.IsEmpty) return;
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < dirty.Count; i++)
            {
                var u = RectInt.Union(dirty[i], r);
                if (!dirty[i].Intersect(r).IsEmpty || Area(u) <= Area(dirty[i]) + Area(r))
                {
                    r = u;
                    dirty.RemoveAt(i);
                    merged = true;
                    break;
                }
            }
        }
        dirty.Add(r);
        if (dirty.Count > MaxDirtyRects)
        {
            // too scattered to be worth tracking one by one
            var all = dirty[0];
            for (int i = 1; i < dirty.Count; i++) all = RectInt.Union(all, dirty[i]);
            dirty.Clear();
            dirty.Add(all);
        }
    }

    /// <summary>A world rectangle (x, y, width, height) in target pixels, rounded to whole pixels.</summary>
    internal static RectInt WorldRectToPixels(Vector4 r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X + r.Z, r.Y + r.W), m);
        int x0 = (int)MathF.Round(MathF.Min(a.X, b.X)), y0 = (int)MathF.Round(MathF.Min(a.Y, b.Y));
        int x1 = (int)MathF.Round(MathF.Max(a.X, b.X)), y1 = (int)MathF.Round(MathF.Max(a.Y, b.Y));
        return x1 <= x0 || y1 <= y0 ? default : new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    static long Area(RectInt r) => (long)r.Width * r.Height;

    internal static int Order(Renderer a, Renderer b)
    {
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        // farther (larger z) first
        c = b.SceneObject.Position.Z.CompareTo(a.SceneObject.Position.Z);
        if (c != 0) return c;
        return a.order.CompareTo(b.order);
    }

    // world -> target pixel space
    internal static Matrix3x2 WorldToPixels(Camera cam)
    {
        var pr = cam.PixelRect;
        var v = cam.ViewSize;
        var c = cam.Position;
        float sx = pr.Z / v.X, sy = pr.W / v.Y;
        return Matrix3x2.CreateTranslation(-c.X, -c.Y) * Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateTranslation(pr.X + pr.Z / 2, pr.Y + pr.W / 2);
    }

    /// <summary>Quad space: (0,0)..(1,1) over the image, to target pixels.</summary>
    internal static Matrix3x2 QuadToPixels(Camera cam, in DrawQuad q)
    {
        var w = q.World;
        var world2 = new Matrix3x2(w.M11, w.M12, w.M21, w.M22, w.M41, w.M42);
        var local = Matrix3x2.CreateTranslation(-q.Pivot.X, -q.Pivot.Y) * Matrix3x2.CreateScale(q.Size.X, q.Size.Y);
        return local * world2 * WorldToPixels(cam);
    }

    static RectInt Bounds(Camera cam, in DrawQuad q)
    {
        var m = QuadToPixels(cam, q);
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = Vector2.Transform(new Vector2(0, 0), m);
        pts[1] = Vector2.Transform(new Vector2(1, 0), m);
        pts[2] = Vector2.Transform(new Vector2(0, 1), m);
        pts[3] = Vector2.Transform(new Vector2(1, 1), m);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        int ix0 = (int)MathF.Floor(x0 + 1e-3f), iy0 = (int)MathF.Floor(y0 + 1e-3f), ix1 = (int)MathF.Ceiling(x1 - 1e-3f), iy1 = (int)MathF.Ceiling(y1 - 1e-3f);
        return new RectInt(ix0, iy0, ix1 - ix0, iy1 - iy0);
    }

    static RectInt MapImageRect(Camera cam, in DrawQuad q, RectInt r)
    {
        float w = q.Image.Width, h = q.Image.Height;
        // a sub-quad covering just the changed pixels (tiling or uv cropping falls back to the whole)
        if (q.Tiling != Vector2.One || q.UvRect != new Vector4(0, 0, 1, 1)) return Bounds(cam, q);
        var m = QuadToPixels(cam, q);
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = Vector2.Transform(new Vector2(r.X / w, r.Y / h), m);
        pts[1] = Vector2.Transform(new Vector2(r.XMax / w, r.Y / h), m);
        pts[2] = Vector2.Transform(new Vector2(r.X / w, r.YMax / h), m);
        pts[3] = Vector2.Transform(new Vector2(r.XMax / w, r.YMax / h), m);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        int ix0 = (int)MathF.Floor(x0) - 1, iy0 = (int)MathF.Floor(y0) - 1;
        return new RectInt(ix0, iy0, (int)MathF.Ceiling(x1) + 1 - ix0, (int)MathF.Ceiling(y1) + 1 - iy0);
    }

    void Clear(RectInt r, Camera cam)
    {
        Color32 bg = cam.ClearBackground ? cam.BackgroundColor : Color32.Clear;
        var px = target.Pixels;
        for (int y = r.Y; y < r.YMax; y++)
            px.AsSpan(y * target.Width + r.X, r.Width).Fill(bg);
    }

    void Draw(Camera cam, in DrawQuad q, RectInt clip) => DrawOnto(target.Pixels, target.Width, QuadToPixels(cam, q), q, clip);

    /// <summary>Draws a quad (unit quad to pixels by <paramref name="m"/>) into a row-major picture <paramref name="tw"/> wide, inside <paramref name="clip"/>.</summary>
    internal static void DrawOnto(Color32[] px, int tw, Matrix3x2 m, in DrawQuad q, RectInt clip)
    {
        if (!Matrix3x2.Invert(m, out var inv)) return;
        var img = q.Image;
        var tint = q.Tint;
        bool plainTint = tint.R >= 1f && tint.G >= 1f && tint.B >= 1f && tint.A >= 1f;
        int tr = (int)(tint.R * 255 + 0.5f), tg = (int)(tint.G * 255 + 0.5f), tb = (int)(tint.B * 255 + 0.5f), ta = (int)(tint.A * 255 + 0.5f);

        // fast path: axis aligned, one image pixel per target pixel, no tiling: straight row blends
        float iw = img.Width * q.Tiling.X * q.UvRect.Z, ih = img.Height * q.Tiling.Y * q.UvRect.W;
        if (MathF.Abs(m.M12) < 1e-6f && MathF.Abs(m.M21) < 1e-6f && MathF.Abs(m.M11 - iw) < 1e-3f && MathF.Abs(m.M22 - ih) < 1e-3f
            && q.Tiling == Vector2.One && q.UvRect == new Vector4(0, 0, 1, 1))
        {
            float ox = m.M31, oy = m.M32;
            int ix = (int)MathF.Round(ox), iy = (int)MathF.Round(oy);
            if (MathF.Abs(ox - ix) < 1e-3f && MathF.Abs(oy - iy) < 1e-3f)
            {
                var src = img.Pixels;
                for (int y = clip.Y; y < clip.YMax; y++)
                {
                    int sy = y - iy;
                    if ((uint)sy >= (uint)img.Height) continue;
                    int srow = sy * img.Width - ix, drow = y * tw;
                    if (plainTint && clip.X - ix >= 0 && clip.XMax - ix <= img.Width
                        && img.IsOpaqueIn(new RectInt(clip.X - ix, sy, clip.Width, 1)))
                    {
                        Array.Copy(src, srow + clip.X, px, drow + clip.X, clip.Width);
                        continue;
                    }
                    for (int x = clip.X; x < clip.XMax; x++)
                    {
                        int sx = x - ix;
                        if ((uint)sx >= (uint)img.Width) continue;
                        var s = src[srow + x];
                        if (!plainTint) s = Tint(s, tr, tg, tb, ta);
                        Blend(ref px[drow + x], s);
                    }
                }
                return;
            }
        }

        // general path: each target pixel centre mapped back into the quad; a scaled or turned sticker
        // covers only part of each row, and rows are independent, so big quads run rows side by side
        var uv = q.UvRect;
        var tiling = q.Tiling;
        int rows = clip.Height;
        if ((long)clip.Width * clip.Height >= ParallelPixels && rows >= 16)
            Parallel.For(clip.Y, clip.YMax, y => GeneralRow(y, clip, inv, img, uv, tiling, plainTint, tr, tg, tb, ta, px, tw));
        else
            for (int y = clip.Y; y < clip.YMax; y++) GeneralRow(y, clip, inv, img, uv, tiling, plainTint, tr, tg, tb, ta, px, tw);
    }

    /// <summary>Quads of at least this many pixels draw their rows on several threads.</summary>
    const long ParallelPixels = 16 * 1024;

    static void GeneralRow(int y, RectInt clip, Matrix3x2 inv, Image img, Vector4 uv, Vector2 tiling, bool plainTint,
        int tr, int tg, int tb, int ta, Color32[] px, int tw)
    {
        // where this row can meet the quad, a pixel wider on each side than the arithmetic says;
        // inside that span every pixel still takes the exact test below
        float cy = y + 0.5f;
        if (!Span(inv.M11, cy * inv.M21 + inv.M31, out float a0, out float a1)) return;
        if (!Span(inv.M12, cy * inv.M22 + inv.M32, out float b0, out float b1)) return;
        float lo = MathF.Max(a0, b0), hi = MathF.Min(a1, b1);
        if (lo > hi) return;
        int x0 = Math.Max(clip.X, (int)MathF.Floor(lo - 0.5f) - 1), x1 = Math.Min(clip.XMax, (int)MathF.Ceiling(hi - 0.5f) + 2);
        int drow = y * tw;
        bool tiled = tiling != Vector2.One;
        for (int x = x0; x < x1; x++)
        {
            var p = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inv);
            if (p.X < 0 || p.X >= 1 || p.Y < 0 || p.Y >= 1) continue;
            float u = uv.X + p.X * tiling.X * uv.Z, v = uv.Y + p.Y * tiling.Y * uv.W;
            if (tiled)
            {
                // tiling repeats whatever the image's own wrap mode
                u -= MathF.Floor(u); v -= MathF.Floor(v);
            }
            var s = img.Sample(u, v);
            if (!plainTint) s = Tint(s, tr, tg, tb, ta);
            Blend(ref px[drow + x], s);
        }
    }

    /// <summary>The pixel centres t (as x + 0.5) where k·t + c lies in [0, 1); false when there are none.</summary>
    static bool Span(float k, float c, out float t0, out float t1)
    {
        if (MathF.Abs(k) < 1e-12f)
        {
            t0 = float.MinValue; t1 = float.MaxValue;
            return c >= -1e-4f && c < 1 + 1e-4f;
        }
        float p = -c / k, r = (1 - c) / k;
        t0 = MathF.Min(p, r); t1 = MathF.Max(p, r);
        return true;
    }

    /// <summary>
    /// Draws every visible member of a wash from <paramref name="from"/> on into <paramref name="rect"/>: first the
    /// strongest coverage of any member per pixel (with that member's tinted colour), then one translucent layer.
    /// </summary>
    void DrawWash(Camera cam, WashStyle w, int from, RectInt rect)
    {
        int n = rect.Width * rect.Height;
        if (washCover.Length < n) { washCover = new byte[n]; washColour = new Color32[n]; }
        Array.Clear(washCover, 0, n);
        bool any = false;
        for (int i = from; i < visible.Count; i++)
        {
            var (r, q, bounds, _) = visible[i];
            if (!ReferenceEquals(r.Wash, w)) continue;
            var clip = bounds.Intersect(rect);
            if (clip.IsEmpty) continue;
            any |= CoverWash(cam, q, clip, rect);
        }
        if (!any) return;
        var px = target.Pixels;
        int tw = target.Width;
        bool grain = w.Grain != null;
        for (int y = rect.Y; y < rect.YMax; y++)
        {
            int row = (y - rect.Y) * rect.Width, drow = y * tw;
            for (int x = rect.X; x < rect.XMax; x++)
            {
                byte c = washCover[row + x - rect.X];
                if (c == 0) continue;
                float g = 0.5f, k = 0.5f;
                if (grain)
                {
                    int tooth = w.ToothAt(x, y);
                    g = (tooth & 255) / 255f; k = (tooth >> 8) / 255f;
                }
                int a = (int)(w.AlphaAt(c / 255f, g, k) * 255f + 0.5f);
                if (a == 0) continue;
                var s = washColour[row + x - rect.X];
                s.A = (byte)a;
                Blend(ref px[drow + x], s);
            }
        }
    }

    /// <summary>Raises the wash coverage inside <paramref name="clip"/> to what one member gives; true when it gave any.</summary>
    bool CoverWash(Camera cam, in DrawQuad q, RectInt clip, RectInt rect)
    {
        var m = QuadToPixels(cam, q);
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        var img = q.Image;
        var tint = q.Tint;
        int tr = (int)(tint.R * 255 + 0.5f), tg = (int)(tint.G * 255 + 0.5f), tb = (int)(tint.B * 255 + 0.5f), ta = (int)(tint.A * 255 + 0.5f);
        var uv = q.UvRect;
        bool any = false;
        for (int y = clip.Y; y < clip.YMax; y++)
        {
            int row = (y - rect.Y) * rect.Width - rect.X;
            for (int x = clip.X; x < clip.XMax; x++)
            {
                var p = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inv);
                if (p.X < 0 || p.X >= 1 || p.Y < 0 || p.Y >= 1) continue;
                var s = Tint(img.Sample(uv.X + p.X * uv.Z, uv.Y + p.Y * uv.W), tr, tg, tb, ta);
                if (s.A <= washCover[row + x]) continue;
                washCover[row + x] = s.A;
                washColour[row + x] = s;
                any = true;
            }
        }
        return any;
    }

    /// <summary>True when the quad is drawn one image pixel per target pixel and is opaque over all of <paramref name="rect"/>.</summary>
    static bool CoversOpaque(Camera cam, in DrawQuad q, RectInt rect)
    {
        var t = q.Tint;
        if (t.R < 1f || t.G < 1f || t.B < 1f || t.A < 1f) return false;
        if (!OnePixelPerPixel(cam, q, out int ix, out int iy)) return false;
        var img = q.Image;
        if (ix > rect.X || iy > rect.Y || ix + img.Width < rect.XMax || iy + img.Height < rect.YMax) return false;
        return img.IsOpaqueIn(new RectInt(rect.X - ix, rect.Y - iy, rect.Width, rect.Height));
    }

    /// <summary>Axis aligned, unscaled, untiled and on whole pixels: image pixel (x, y) lands on target pixel (x + ix, y + iy).</summary>
    static bool OnePixelPerPixel(Camera cam, in DrawQuad q, out int ix, out int iy)
    {
        ix = iy = 0;
        if (q.Tiling != Vector2.One || q.UvRect != new Vector4(0, 0, 1, 1)) return false;
        var m = QuadToPixels(cam, q);
        var img = q.Image;
        if (MathF.Abs(m.M12) >= 1e-6f || MathF.Abs(m.M21) >= 1e-6f || MathF.Abs(m.M11 - img.Width) >= 1e-3f || MathF.Abs(m.M22 - img.Height) >= 1e-3f)
            return false;
        ix = (int)MathF.Round(m.M31);
        iy = (int)MathF.Round(m.M32);
        return MathF.Abs(m.M31 - ix) < 1e-3f && MathF.Abs(m.M32 - iy) < 1e-3f;
    }

    static Color32 Tint(Color32 s, int r, int g, int b, int a) =>
        new((byte)((s.R * r + 127) / 255), (byte)((s.G * g + 127) / 255), (byte)((s.B * b + 127) / 255), (byte)((s.A * a + 127) / 255));

    /// <summary>Straight-alpha "over".</summary>
    static void Blend(ref Color32 d, Color32 s)
    {
        int sa = s.A;
        if (sa == 255) { d = s; return; }
        if (sa == 0) return;
        int inv = 255 - sa;
        d.R = (byte)((s.R * sa + d.R * inv + 127) / 255);
        d.G = (byte)((s.G * sa + d.G * inv + 127) / 255);
        d.B = (byte)((s.B * sa + d.B * inv + 127) / 255);
        d.A = (byte)(sa + (d.A * inv + 127) / 255);
    }
}
