using System.Runtime.CompilerServices;

namespace Tintly.Engine;

/// <summary>
/// GPU copies of engine images for the SDL window: uploaded once, refreshed when <see cref="Image.Version"/>
/// moves (just the pending region, straight from the image's rows), kept while the image lives and the
/// budget allows; past the budget the textures drawn longest ago go first, and a collected image's texture
/// goes at the next sweep. Rows go up bottom first, the engine's order, so v counts from the bottom.
/// </summary>
sealed unsafe class GlTextures : IDisposable
{
    const int SweepEvery = 15;
    /// <summary>Bytes of textures kept before the least recently drawn are freed.</summary>
    public const long BudgetBytes = 192L * 1024 * 1024;

    sealed class Entry
    {
        public required WeakReference<Image> Image;
        public uint Id;
        public int Width, Height;
        public int Version;
        public long LastUsed;
        public bool Smooth;
        public FilterMode Filter;
        public WrapMode Wrap;
    }

    readonly ConditionalWeakTable<Image, Entry> byImage = new();
    readonly List<Entry> entries = new();
    long frame, bytes;

    public int Count => entries.Count;
    public long Bytes => bytes;
    public long PixelsUploaded { get; private set; }
    public long UploadTicks { get; private set; }

    public void BeginFrame() => frame++;

    /// <summary>The image's texture, up to date, bound to the 2D target with its filter and wrap.</summary>
    public uint Bind(Image img, WrapMode wrap)
    {
        if (!byImage.TryGetValue(img, out var e))
        {
            e = new Entry { Image = new WeakReference<Image>(img) };
            Create(e, img);
            byImage.Add(img, e);
            entries.Add(e);
        }
        else if (e.Width != img.Width || e.Height != img.Height)
        {
            Delete(e);
            Create(e, img);
        }
        else
        {
            Gl.BindTexture(Gl.Texture2D, e.Id);
            if (e.Version != img.Version)
            {
                Refresh(img);
                e.Version = img.Version;
            }
        }
        if (e.Filter != img.FilterMode || e.Smooth != img.SmoothOnScreen)
        {
            // shrunk views come from an averaged smaller copy; both blend neighbours
            int f = img.SmoothOnScreen || img.FilterMode != FilterMode.Point ? Gl.Linear : Gl.Nearest;
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, f);
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, f);
            (e.Filter, e.Smooth) = (img.FilterMode, img.SmoothOnScreen);
        }
        if (e.Wrap != wrap)
        {
            int w = wrap == WrapMode.Repeat ? Gl.Repeat : Gl.ClampToEdge;
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, w);
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, w);
            e.Wrap = wrap;
        }
        e.LastUsed = frame;
        return e.Id;
    }

    void Create(Entry e, Image img)
    {
        uint id;
        Gl.GenTextures(1, &id);
        Gl.BindTexture(Gl.Texture2D, id);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Gl.PixelStorei(Gl.UnpackAlignment, 4);
        fixed (Color32* p = img.Pixels)
            Gl.TexImage2D(Gl.Texture2D, 0, Gl.Rgba8, img.Width, img.Height, 0, Gl.Rgba, Gl.UnsignedByte, p);
        UploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        img.PendingUpload = default;
        PixelsUploaded += (long)img.Width * img.Height;
        (e.Id, e.Width, e.Height, e.Version) = (id, img.Width, img.Height, img.Version);
        // what the new texture has; Bind sets what the image wants next
        (e.Filter, e.Smooth, e.Wrap) = (FilterMode.Point, false, WrapMode.Clamp);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, Gl.Nearest);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, Gl.Nearest);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, Gl.ClampToEdge);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, Gl.ClampToEdge);
        bytes += 4L * img.Width * img.Height;
    }

    /// <summary>The changed part of a bound texture, read in place from the image's rows.</summary>
    void Refresh(Image img)
    {
        var r = img.PendingUpload.Intersect(new RectInt(0, 0, img.Width, img.Height));
        img.PendingUpload = default;
        if (r.IsEmpty) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Gl.PixelStorei(Gl.UnpackRowLength, img.Width);
        Gl.PixelStorei(Gl.UnpackSkipPixels, r.X);
        Gl.PixelStorei(Gl.UnpackSkipRows, r.Y);
        fixed (Color32* p = img.Pixels)
            Gl.TexSubImage2D(Gl.Texture2D, 0, r.X, r.Y, r.Width, r.Height, Gl.Rgba, Gl.UnsignedByte, p);
        Gl.PixelStorei(Gl.UnpackRowLength, 0);
        Gl.PixelStorei(Gl.UnpackSkipPixels, 0);
        Gl.PixelStorei(Gl.UnpackSkipRows, 0);
        PixelsUploaded += (long)r.Width * r.Height;
        UploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    void Delete(Entry e)
    {
        uint id = e.Id;
        Gl.DeleteTextures(1, &id);
        bytes -= 4L * e.Width * e.Height;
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
        Delete(e);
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
        foreach (var e in entries) Delete(e);
        entries.Clear();
        byImage.Clear();
        bytes = 0;
    }
}
