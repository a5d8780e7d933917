using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Tintly.Engine;

/// <summary>
/// GPU copies of engine images: uploaded once, refreshed when <see cref="Image.Version"/> moves (just the
/// pending region when it is small), and unloaded once an image has not been drawn for a while, since the
/// app replaces whole images (a new one at every canvas commit).
/// </summary>
sealed class GpuTextures : IDisposable
{
    /// <summary>Frames an image may go undrawn before its texture is freed.</summary>
    public const int IdleFrames = 60;
    const int SweepEvery = 15;
    /// <summary>Past this many bytes of textures, every texture not drawn this frame is freed at once.</summary>
    public const long BudgetBytes = 256L * 1024 * 1024;

    sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
        public FilterMode Filter;
        public WrapMode Wrap;
    }

    readonly Dictionary<Image, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Image> stale = new();
    long frame, bytes;
    Color32[] scratch = [];

    public int Count => entries.Count;
    public long Bytes => bytes;
    /// <summary>Pixels sent to the GPU so far (for tests and benchmarks).</summary>
    public long PixelsUploaded { get; private set; }

    public void BeginFrame() => frame++;

    public Texture2D Get(Image img, WrapMode wrap)
    {
        if (!entries.TryGetValue(img, out var e))
        {
            e = new Entry { Texture = Create(img), Version = img.Version, Filter = img.FilterMode, Wrap = WrapMode.Clamp };
            ApplyFilter(e, img.FilterMode);
            ApplyWrap(e, WrapMode.Clamp, force: true);
            entries[img] = e;
        }
        else if (e.Texture.Width != img.Width || e.Texture.Height != img.Height)
        {
            Rlgl.DrawRenderBatchActive();
            Rl.UnloadTexture(e.Texture);
            bytes -= 4L * e.Texture.Width * e.Texture.Height;
            e.Texture = Create(img);
            e.Version = img.Version;
            ApplyFilter(e, img.FilterMode);
            ApplyWrap(e, e.Wrap, force: true);
        }
        else if (e.Version != img.Version)
        {
            Refresh(img, e);
            e.Version = img.Version;
        }
        if (e.Filter != img.FilterMode) ApplyFilter(e, img.FilterMode);
        ApplyWrap(e, wrap, force: false);
        e.LastUsed = frame;
        return e.Texture;
    }

    unsafe Texture2D Create(Image img)
    {
        uint id;
        fixed (Color32* p = img.Pixels)
            id = Rlgl.LoadTexture(p, img.Width, img.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        img.PendingUpload = default;
        PixelsUploaded += (long)img.Width * img.Height;
        bytes += 4L * img.Width * img.Height;
        return new Texture2D { Id = id, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    unsafe void Refresh(Image img, Entry e)
    {
        var r = img.PendingUpload.Intersect(new RectInt(0, 0, img.Width, img.Height));
        img.PendingUpload = default;
        if (r.IsEmpty) return;
        // a batch still holding quads of this texture must draw with the old pixels first
        Rlgl.DrawRenderBatchActive();
        long whole = (long)img.Width * img.Height;
        if ((long)r.Width * r.Height * 2 > whole || r.Width == img.Width)
        {
            // rows are contiguous already: send whole rows straight from the image
            if (r.Width != img.Width) r = new RectInt(0, 0, img.Width, img.Height);
            fixed (Color32* p = img.Pixels)
                Rlgl.UpdateTexture(e.Texture.Id, 0, r.Y, img.Width, r.Height, PixelFormat.UncompressedR8G8B8A8, p + r.Y * img.Width);
        }
        else
        {
            int n = r.Width * r.Height;
            if (scratch.Length < n) scratch = new Color32[n];
            var src = img.Pixels;
            for (int y = 0; y < r.Height; y++)
                Array.Copy(src, (r.Y + y) * img.Width + r.X, scratch, y * r.Width, r.Width);
            fixed (Color32* p = scratch)
                Rlgl.UpdateTexture(e.Texture.Id, r.X, r.Y, r.Width, r.Height, PixelFormat.UncompressedR8G8B8A8, p);
        }
        PixelsUploaded += (long)r.Width * r.Height;
    }

    static void ApplyFilter(Entry e, FilterMode f)
    {
        Rlgl.DrawRenderBatchActive();
        Rl.SetTextureFilter(e.Texture, f == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        e.Filter = f;
    }

    static void ApplyWrap(Entry e, WrapMode w, bool force)
    {
        if (!force && e.Wrap == w) return;
        Rlgl.DrawRenderBatchActive();
        Rl.SetTextureWrap(e.Texture, w == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Wrap = w;
    }

    /// <summary>Frees textures of images that were not drawn lately.</summary>
    public void EndFrame()
    {
        bool over = bytes > BudgetBytes;
        if (!over && frame % SweepEvery != 0) return;
        stale.Clear();
        foreach (var (img, e) in entries)
            if (frame - e.LastUsed > (over ? 0 : IdleFrames)) stale.Add(img);
        foreach (var img in stale)
        {
            var t = entries[img].Texture;
            Rl.UnloadTexture(t);
            bytes -= 4L * t.Width * t.Height;
            entries.Remove(img);
            // a later draw uploads it whole again
            img.PendingUpload = new RectInt(0, 0, img.Width, img.Height);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Rl.UnloadTexture(e.Texture);
        entries.Clear();
        bytes = 0;
    }
}
