using System.Runtime.CompilerServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Tintly.Engine;

/// <summary>
/// GPU copies of engine images: uploaded once, refreshed when <see cref="Image.Version"/> moves (just the
/// pending region when it is small). A texture stays while its image lives and the budget allows, so a
/// screen shown again (the library after a picture) needs no new uploads; past the budget the textures
/// drawn longest ago go first, and a collected image's texture goes at the next sweep.
/// </summary>
sealed class GpuTextures : IDisposable
{
    const int SweepEvery = 15;
    /// <summary>Bytes of textures kept before the least recently drawn are freed.</summary>
    public const long BudgetBytes = 192L * 1024 * 1024;

    sealed class Entry
    {
        public required WeakReference<Image> Image;
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
        public FilterMode Filter;
        public bool Smooth;
        public WrapMode Wrap;
    }

    // weak keys: holding a texture must not keep a replaced image alive
    readonly ConditionalWeakTable<Image, Entry> byImage = new();
    readonly List<Entry> entries = new();
    long frame, bytes;
    Color32[] scratch = [];

    public int Count => entries.Count;
    public long Bytes => bytes;
    /// <summary>Pixels sent to the GPU so far (for tests and benchmarks).</summary>
    public long PixelsUploaded { get; private set; }
    /// <summary>Stopwatch ticks spent sending pixels (for benchmarks).</summary>
    public long UploadTicks { get; private set; }

    public void BeginFrame() => frame++;

    public Texture2D Get(Image img, WrapMode wrap)
    {
        if (!byImage.TryGetValue(img, out var e))
        {
            e = new Entry { Image = new WeakReference<Image>(img), Texture = Create(img), Version = img.Version, Wrap = WrapMode.Clamp };
            ApplyFilter(e, img);
            ApplyWrap(e, WrapMode.Clamp, force: true);
            byImage.Add(img, e);
            entries.Add(e);
            LetPixelsGo(img, e);
        }
        else if (e.Texture.Width != img.Width || e.Texture.Height != img.Height)
        {
            // a resized image was written since, so it holds its pixels again
            Rlgl.DrawRenderBatchActive();
            KeepPixels(e);
            Rl.UnloadTexture(e.Texture);
            bytes -= TextureBytes(e.Texture);
            e.Texture = Create(img);
            e.Version = img.Version;
            ApplyFilter(e, img);
            ApplyWrap(e, e.Wrap, force: true);
        }
        else if (e.Version != img.Version)
        {
            Refresh(img, e);
            e.Version = img.Version;
        }
        if (e.Filter != img.FilterMode || e.Smooth != img.SmoothOnScreen) ApplyFilter(e, img);
        ApplyWrap(e, wrap, force: false);
        e.LastUsed = frame;
        return e.Texture;
    }

    static long TextureBytes(Texture2D t) => 4L * t.Width * t.Height;

    /// <summary>
    /// A picture that is only shown keeps no CPU copy beside its texture (under a software renderer the
    /// texture is in the process's memory too, so the copy would count twice); a read fetches it back.
    /// </summary>
    static void LetPixelsGo(Image img, Entry e)
    {
        if (!img.PixelsMayLeave || img.Version != e.Version) return;
        // the display list asks whether it covers what is under it: answered now, while the pixels are here
        _ = img.IsFullyOpaque;
        img.LetPixelsGo(() => ReadBack(e.Texture));
    }

    static unsafe Color32[] ReadBack(Texture2D t)
    {
        var pixels = new Color32[t.Width * t.Height];
        Rlgl.DrawRenderBatchActive();
        var p = Rlgl.ReadTexturePixels(t.Id, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8);
        if (p == null) throw new InvalidOperationException("the texture could not be read back");
        try { new ReadOnlySpan<Color32>(p, pixels.Length).CopyTo(pixels); }
        finally { Rl.MemFree(p); }
        return pixels;
    }

    /// <summary>Before a texture goes: an image that lives on gets its pixels back from it first.</summary>
    static void KeepPixels(Entry e)
    {
        if (e.Image.TryGetTarget(out var img) && !img.HasCpuPixels) _ = img.Pixels;
    }

    unsafe Texture2D Create(Image img)
    {
        uint id;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        fixed (Color32* p = img.Pixels)
            id = Rlgl.LoadTexture(p, img.Width, img.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        UploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        img.PendingUpload = default;
        PixelsUploaded += (long)img.Width * img.Height;
        var t = new Texture2D { Id = id, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        bytes += TextureBytes(t);
        return t;
    }

    unsafe void Refresh(Image img, Entry e)
    {
        var r = img.PendingUpload.Intersect(new RectInt(0, 0, img.Width, img.Height));
        img.PendingUpload = default;
        if (r.IsEmpty) return;
        // a batch still holding quads of this texture must draw with the old pixels first
        Rlgl.DrawRenderBatchActive();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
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
        UploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    static void ApplyFilter(Entry e, Image img)
    {
        Rlgl.DrawRenderBatchActive();
        // shrunk views come from an averaged smaller copy; both blend neighbours
        var f = img.SmoothOnScreen || img.FilterMode != FilterMode.Point ? TextureFilter.Bilinear : TextureFilter.Point;
        Rl.SetTextureFilter(e.Texture, f);
        e.Filter = img.FilterMode;
        e.Smooth = img.SmoothOnScreen;
    }

    static void ApplyWrap(Entry e, WrapMode w, bool force)
    {
        if (!force && e.Wrap == w) return;
        Rlgl.DrawRenderBatchActive();
        Rl.SetTextureWrap(e.Texture, w == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Wrap = w;
    }

    /// <summary>Frees the textures of collected images, and past the budget those drawn longest ago.</summary>
    public void EndFrame()
    {
        if (bytes <= BudgetBytes && frame % SweepEvery != 0) return;
        for (int i = entries.Count - 1; i >= 0; i--)
            if (!entries[i].Image.TryGetTarget(out _)) Free(i);
        if (bytes <= BudgetBytes) return;
        entries.Sort(static (a, b) => a.LastUsed.CompareTo(b.LastUsed));
        // oldest first; what this frame drew stays
        while (bytes > BudgetBytes && entries.Count > 0 && entries[0].LastUsed < frame) Free(0);
    }

    void Free(int i)
    {
        var e = entries[i];
        KeepPixels(e);
        Rl.UnloadTexture(e.Texture);
        bytes -= TextureBytes(e.Texture);
        entries.RemoveAt(i);
        if (e.Image.TryGetTarget(out var img))
        {
            byImage.Remove(img);
            // a later draw uploads it whole again
            img.PendingUpload = new RectInt(0, 0, img.Width, img.Height);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries)
        {
            KeepPixels(e);
            Rl.UnloadTexture(e.Texture);
        }
        entries.Clear();
        byImage.Clear();
        bytes = 0;
    }
}
