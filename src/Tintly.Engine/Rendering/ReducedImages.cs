namespace Tintly.Engine;

/// <summary>
/// Half, quarter, ... size copies of an image, each pixel the average of the four under it, kept up to
/// date from the regions its commits touched. The window shows a shrunk picture from the copy nearest
/// its size, so thin lines stay smooth instead of breaking into steps.
/// </summary>
sealed class ReducedImages
{
    readonly Image source;
    readonly List<Image> levels = new();
    // the version of the level above that each level was last made from
    readonly List<int> madeFrom = new();

    public ReducedImages(Image source) { this.source = source; }

    /// <summary>Level 0 is the image itself, level n is 2^n times smaller on each side.</summary>
    public Image Level(int n)
    {
        var above = source;
        for (int i = 1; i <= n && (above.Width > 1 || above.Height > 1); i++) above = Update(i - 1, above);
        return above;
    }

    Image Update(int i, Image above)
    {
        int w = Math.Max(1, above.Width / 2), h = Math.Max(1, above.Height / 2);
        if (levels.Count <= i)
        {
            levels.Add(new Image(w, h) { Name = source.Name + " /" + (2 << i), PixelsMayLeave = source.PixelsMayLeave });
            madeFrom.Add(int.MinValue);
        }
        var level = levels[i];
        if (level.Width != w || level.Height != h)
        {
            level.Resize(w, h);
            madeFrom[i] = int.MinValue;
        }
        int from = madeFrom[i];
        if (from == above.Version) return level;
        var full = new RectInt(0, 0, above.Width, above.Height);
        var changed = from != int.MinValue && above.TryGetChangesSince(from, out var r) ? r.Intersect(full) : full;
        var target = new RectInt(changed.X / 2, changed.Y / 2, 0, 0);
        target = new RectInt(target.X, target.Y, Math.Min(w, (changed.XMax + 1) / 2) - target.X, Math.Min(h, (changed.YMax + 1) / 2) - target.Y);
        if (!target.IsEmpty)
        {
            Reduce(above, level, target);
            level.Apply(target);
        }
        madeFrom[i] = above.Version;
        return level;
    }

    static void Reduce(Image src, Image dst, RectInt r)
    {
        var s = src.Pixels;
        var d = dst.Pixels;
        int sw = src.Width, sh = src.Height;
        for (int y = r.Y; y < r.YMax; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            for (int x = r.X; x < r.XMax; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                Color32 a = s[y0 * sw + x0], b = s[y0 * sw + x1], c = s[y1 * sw + x0], e = s[y1 * sw + x1];
                d[y * dst.Width + x] = new Color32((byte)((a.R + b.R + c.R + e.R + 2) >> 2), (byte)((a.G + b.G + c.G + e.G + 2) >> 2),
                    (byte)((a.B + b.B + c.B + e.B + 2) >> 2), (byte)((a.A + b.A + c.A + e.A + 2) >> 2));
            }
        }
    }
}
