using System.Numerics;

namespace Tintly.Engine;

/// <summary>One step of a window frame: clear a rectangle, or draw a tinted quad inside a scissor.</summary>
struct DrawCommand : IEquatable<DrawCommand>
{
    /// <summary>Logical pixels, origin bottom left (the GL row order).</summary>
    public RectInt Scissor;
    /// <summary>Null: clear <see cref="Scissor"/> to <see cref="Color"/>.</summary>
    public Image? Image;
    public int ImageVersion;
    public FilterMode Filter;
    public bool SmoothOnScreen;
    public WrapMode Wrap;
    public Color32 Color;
    /// <summary>Corners in logical pixels (origin bottom left) and texture coordinates, in the order
    /// (0,0) (0,1) (1,1) (1,0) of the unit quad.</summary>
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    /// <summary>Pixels this step can touch: the quad's bounds inside the scissor.</summary>
    public RectInt Footprint;
    /// <summary>Pixels it paints over completely with opaque colour (empty when it is not opaque or not axis aligned).</summary>
    public RectInt Covers;
    /// <summary>Wholly under a later opaque step: left out.</summary>
    public bool Hidden;

    public readonly bool Opaque => !Covers.IsEmpty;

    public readonly bool Equals(DrawCommand o) =>
        Scissor == o.Scissor && ReferenceEquals(Image, o.Image) && ImageVersion == o.ImageVersion && Filter == o.Filter
        && SmoothOnScreen == o.SmoothOnScreen && Wrap == o.Wrap && Color == o.Color
        && P0 == o.P0 && P1 == o.P1 && P2 == o.P2 && P3 == o.P3 && T0 == o.T0 && T1 == o.T1 && T2 == o.T2 && T3 == o.T3;

    /// <summary>Equal but for the image's pixels.</summary>
    public readonly bool SamePlace(in DrawCommand o) =>
        Scissor == o.Scissor && ReferenceEquals(Image, o.Image) && Filter == o.Filter
        && SmoothOnScreen == o.SmoothOnScreen && Wrap == o.Wrap && Color == o.Color
        && P0 == o.P0 && P1 == o.P1 && P2 == o.P2 && P3 == o.P3 && T0 == o.T0 && T1 == o.T1 && T2 == o.T2 && T3 == o.T3;

    public override readonly bool Equals(object? obj) => obj is DrawCommand c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(Scissor, Image, ImageVersion, P0, P2);
}

/// <summary>
/// What the window cameras would draw this frame, as a flat list of steps. Two frames with equal lists
/// look the same, so the window skips drawing the second; steps wholly under a later opaque quad (a
/// camera's clear under a screen's full-screen background, the background under another) are marked
/// hidden and never reach the GPU.
/// </summary>
sealed class DisplayList
{
    readonly List<DrawCommand> commands = new();
    readonly List<(Renderer R, DrawQuad Q)> drawList = new();
    // hidden-surface tests look only at big occluders: a few full-screen backgrounds and panels
    readonly List<RectInt> occluders = new();
    const int MaxOccluders = 8;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public IReadOnlyList<DrawCommand> Commands => commands;
    public int HiddenCount { get; private set; }

    public void Build(IReadOnlyList<Camera> windowCameras, int width, int height)
    {
        Width = width;
        Height = height;
        commands.Clear();
        var frame = new RectInt(0, 0, width, height);
        // what no camera covers is black
        commands.Add(new DrawCommand { Scissor = frame, Color = Color32.Black, Footprint = frame, Covers = frame });
        foreach (var cam in windowCameras) AddCamera(cam, frame);
        MarkHidden(frame);
    }

    void AddCamera(Camera cam, RectInt frame)
    {
        var pr = cam.PixelRect;
        var view = new RectInt((int)MathF.Round(pr.X), (int)MathF.Round(pr.Y), (int)MathF.Round(pr.Z), (int)MathF.Round(pr.W)).Intersect(frame);
        if (view.IsEmpty) return;
        if (cam.ClearBackground)
            commands.Add(new DrawCommand { Scissor = view, Color = cam.BackgroundColor, Footprint = view, Covers = view });

        drawList.Clear();
        var live = Renderer.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!r.IsActiveAndEnabled || !cam.Sees(r.SceneObject)) continue;
            if (r.TryGetQuad(out var q)) drawList.Add((r, q));
        }
        drawList.Sort(static (a, b) => Compositor.Order(a.R, b.R));

        var toPixels = Compositor.WorldToPixels(cam);
        foreach (var (r, q) in drawList)
        {
            var clip = view;
            if (r.ClipRect is { } c)
            {
                clip = clip.Intersect(Compositor.WorldRectToPixels(c, toPixels));
                if (clip.IsEmpty) continue;
            }
            var cmd = Quad(cam, q, clip);
            if (!cmd.Footprint.IsEmpty) commands.Add(cmd);
        }
    }

    static DrawCommand Quad(Camera cam, in DrawQuad q, RectInt clip)
    {
        var m = Compositor.QuadToPixels(cam, q);
        var uv = q.UvRect;
        var tiling = q.Tiling;
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), m);
        // texture rows are uploaded bottom-up, so v counts from the bottom like the engine's images
        Vector2 T(float x, float y) => new(uv.X + x * tiling.X * uv.Z, uv.Y + y * tiling.Y * uv.W);
        var img = q.Image;
        if (img.SmoothOnScreen)
        {
            // a shrunk picture shows the averaged copy nearest its size on screen
            float shown = Vector2.Distance(P(0, 0), P(1, 0)) / (tiling.X * uv.Z);
            int level = shown <= 0 ? 0 : Math.Clamp((int)MathF.Round(MathF.Log2(img.Width / shown)), 0, 8);
            img = img.Reduced(level);
        }
        var cmd = new DrawCommand
        {
            Scissor = clip,
            Image = img,
            ImageVersion = img.Version,
            Filter = img.FilterMode,
            SmoothOnScreen = q.Image.SmoothOnScreen,
            Wrap = q.Tiling != Vector2.One ? WrapMode.Repeat : q.Image.WrapMode,
            Color = q.Tint,
            P0 = P(0, 0), P1 = P(0, 1), P2 = P(1, 1), P3 = P(1, 0),
            T0 = T(0, 0), T1 = T(0, 1), T2 = T(1, 1), T3 = T(1, 0),
        };
        float x0 = MathF.Min(MathF.Min(cmd.P0.X, cmd.P1.X), MathF.Min(cmd.P2.X, cmd.P3.X));
        float x1 = MathF.Max(MathF.Max(cmd.P0.X, cmd.P1.X), MathF.Max(cmd.P2.X, cmd.P3.X));
        float y0 = MathF.Min(MathF.Min(cmd.P0.Y, cmd.P1.Y), MathF.Min(cmd.P2.Y, cmd.P3.Y));
        float y1 = MathF.Max(MathF.Max(cmd.P0.Y, cmd.P1.Y), MathF.Max(cmd.P2.Y, cmd.P3.Y));
        cmd.Footprint = Span((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1)).Intersect(clip);
        bool axisAligned = (cmd.P0.X == cmd.P1.X && cmd.P3.X == cmd.P2.X && cmd.P0.Y == cmd.P3.Y && cmd.P1.Y == cmd.P2.Y)
            || (cmd.P0.Y == cmd.P1.Y && cmd.P3.Y == cmd.P2.Y && cmd.P0.X == cmd.P3.X && cmd.P1.X == cmd.P2.X);
        if (axisAligned && cmd.Color.A == 255 && img.IsFullyOpaque)
            // only whole pixels inside the quad count as covered
            cmd.Covers = Span((int)MathF.Ceiling(x0), (int)MathF.Ceiling(y0), (int)MathF.Floor(x1), (int)MathF.Floor(y1)).Intersect(clip);
        return cmd;
    }

    static RectInt Span(int x0, int y0, int x1, int y1) => x1 <= x0 || y1 <= y0 ? default : new RectInt(x0, y0, x1 - x0, y1 - y0);

    void MarkHidden(RectInt frame)
    {
        occluders.Clear();
        HiddenCount = 0;
        long big = (long)frame.Width * frame.Height / 8;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);
        for (int i = span.Length - 1; i >= 0; i--)
        {
            ref var c = ref span[i];
            foreach (var o in occluders)
                if (Contains(o, c.Footprint)) { c.Hidden = true; HiddenCount++; break; }
            if (c.Hidden || !c.Opaque || occluders.Count >= MaxOccluders) continue;
            if ((long)c.Covers.Width * c.Covers.Height >= big) occluders.Add(c.Covers);
        }
    }

    static bool Contains(RectInt outer, RectInt inner) =>
        !inner.IsEmpty && inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    sealed class PlaceComparer : IEqualityComparer<DrawCommand>
    {
        public static readonly PlaceComparer Instance = new();
        public bool Equals(DrawCommand a, DrawCommand b) => a.SamePlace(b);
        public int GetHashCode(DrawCommand c) => HashCode.Combine(c.Scissor, c.Image, c.P0, c.P2, c.Color);
    }

    readonly Dictionary<DrawCommand, Queue<int>> byPlace = new(PlaceComparer.Instance);
    const int MaxDamageRects = 4;

    /// <summary>
    /// The rectangles where this frame differs from <paramref name="before"/>: steps that came, went or
    /// changed, and for a picture whose pixels alone changed, just those pixels as it shows them.
    /// False when the whole frame must be drawn (another size, steps reordered, or most of it changed).
    /// </summary>
    public bool Damage(DisplayList before, List<RectInt> into)
    {
        into.Clear();
        if (Width != before.Width || Height != before.Height) return false;
        byPlace.Clear();
        for (int i = 0; i < before.commands.Count; i++)
        {
            var c = before.commands[i];
            if (!byPlace.TryGetValue(c, out var q)) byPlace[c] = q = new Queue<int>();
            q.Enqueue(i);
        }
        int last = -1;
        foreach (var c in commands)
        {
            if (byPlace.TryGetValue(c, out var q) && q.Count > 0)
            {
                int i = q.Dequeue();
                // a step drawn in another order changes what covers what
                if (i < last) return false;
                last = i;
                var old = before.commands[i];
                if (old.ImageVersion != c.ImageVersion) AddDamage(into, ChangedPixels(c, old.ImageVersion));
            }
            else AddDamage(into, c.Footprint);
        }
        foreach (var q in byPlace.Values)
            while (q.Count > 0) AddDamage(into, before.commands[q.Dequeue()].Footprint);
        long area = 0;
        foreach (var r in into) area += (long)r.Width * r.Height;
        return area * 10 < (long)Width * Height * 7;
    }

    /// <summary>Where a picture's newly committed pixels land on the frame, with room for its filtering.</summary>
    static RectInt ChangedPixels(in DrawCommand c, int sinceVersion)
    {
        var img = c.Image!;
        if (!img.TryGetChangesSince(sinceVersion, out var r)) return c.Footprint;
        if (c.T0 != Vector2.Zero || c.T2 != Vector2.One || c.T1 != Vector2.UnitY || c.T3 != Vector2.UnitX) return c.Footprint;
        // a shrunk, mipmapped picture spreads one pixel's change over a few of its mipmap texels
        float scale = Vector2.Distance(c.P3, c.P0) / img.Width;
        int grow = scale >= 1 ? 1 : 2 * (int)MathF.Ceiling(1 / MathF.Max(scale, 1e-3f));
        float u0 = (r.X - grow) / (float)img.Width, u1 = (r.XMax + grow) / (float)img.Width;
        float v0 = (r.Y - grow) / (float)img.Height, v1 = (r.YMax + grow) / (float)img.Height;
        Vector2 o = c.P0, du = c.P3 - c.P0, dv = c.P1 - c.P0;
        Vector2 P(float u, float v) => o + u * du + v * dv;
        Vector2 a = P(u0, v0), b = P(u1, v0), d = P(u0, v1), e = P(u1, v1);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, e.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, e.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, e.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, e.Y));
        return Span((int)MathF.Floor(x0) - 1, (int)MathF.Floor(y0) - 1, (int)MathF.Ceiling(x1) + 1, (int)MathF.Ceiling(y1) + 1).Intersect(c.Footprint);
    }

    static void AddDamage(List<RectInt> into, RectInt r)
    {
        if (r.IsEmpty) return;
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < into.Count; i++)
            {
                var u = RectInt.Union(into[i], r);
                if (!into[i].Intersect(r).IsEmpty || (long)u.Width * u.Height <= (long)into[i].Width * into[i].Height + (long)r.Width * r.Height)
                {
                    r = u;
                    into.RemoveAt(i);
                    merged = true;
                    break;
                }
            }
        }
        into.Add(r);
        // too many to draw one by one: the two whose union adds the least area become one (a sticker in
        // the middle and a button at the foot stay apart, where one rectangle over both would take half the window)
        while (into.Count > MaxDamageRects)
        {
            int bi = 0, bj = 1;
            long best = long.MaxValue;
            for (int i = 0; i < into.Count; i++)
                for (int j = i + 1; j < into.Count; j++)
                {
                    var u = RectInt.Union(into[i], into[j]);
                    long extra = (long)u.Width * u.Height - (long)into[i].Width * into[i].Height - (long)into[j].Width * into[j].Height;
                    if (extra < best) { best = extra; bi = i; bj = j; }
                }
            var merged = RectInt.Union(into[bi], into[bj]);
            into.RemoveAt(bj);
            into.RemoveAt(bi);
            AddDamage(into, merged);
        }
    }

    /// <summary>The first step to draw for <paramref name="rect"/>: the last one that covers it with opaque colour.</summary>
    public int FirstFor(RectInt rect)
    {
        for (int i = commands.Count - 1; i >= 0; i--)
            if (!commands[i].Hidden && Contains(commands[i].Covers, rect)) return i;
        return 0;
    }

    /// <summary>True when both lists would put the same pixels on the window.</summary>
    public bool SameAs(DisplayList other)
    {
        if (Width != other.Width || Height != other.Height || commands.Count != other.commands.Count) return false;
        for (int i = 0; i < commands.Count; i++)
            if (!commands[i].Equals(other.commands[i])) return false;
        return true;
    }
}
