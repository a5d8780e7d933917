using System.Buffers;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tintly.Engine;

public enum FilterMode { Point, Bilinear }
public enum WrapMode { Clamp, Repeat }

public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static RectInt Union(RectInt a, RectInt b)
    {
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        return new RectInt(x0, y0, Math.Max(a.XMax, b.XMax) - x0, Math.Max(a.YMax, b.YMax) - y0);
    }

    public RectInt Intersect(RectInt b)
    {
        int x0 = Math.Max(X, b.X), y0 = Math.Max(Y, b.Y);
        int x1 = Math.Min(XMax, b.XMax), y1 = Math.Min(YMax, b.YMax);
        return x1 <= x0 || y1 <= y0 ? default : new RectInt(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>Thrown when an encoded image is refused (too large, not an image).</summary>
public sealed class ImageDecodeException(string message) : Exception(message);

/// <summary>
/// RGBA32 pixels, rows counted from the bottom: pixel (x, y) is at index y * Width + x.
/// Changes are seen by the GPU and the compositor once <see cref="Apply()"/> commits them.
/// </summary>
public class Image
{
    public const int MaxDecodeSide = 8192;
    public const long MaxEncodedBytes = 64L * 1024 * 1024;

    // null while the only copy is the window's texture (see PixelsMayLeave): the next read fetches it back
    Color32[]? store;
    Func<Color32[]>? fetchBack;
    Color32[] pixels
    {
        get => store ?? FetchBack();
        set { store = value; fetchBack = null; }
    }

    Color32[] FetchBack()
    {
        var fetch = fetchBack ?? throw new InvalidOperationException("the image has no pixels");
        fetchBack = null;
        return store = fetch();
    }

    /// <summary>
    /// The image is only shown, read on the frame's thread if at all: once the window has it as a texture
    /// the CPU copy may go, and a later read fetches the pixels back from the texture.
    /// </summary>
    public bool PixelsMayLeave { get; set; }

    /// <summary>False while the pixels are held only by the window's texture.</summary>
    public bool HasCpuPixels => store != null;

    /// <summary>The window's side: the CPU copy goes; <paramref name="fetch"/> gives the same pixels back when read.</summary>
    internal void LetPixelsGo(Func<Color32[]> fetch)
    {
        if (store == null || !PixelsMayLeave) return;
        store = null;
        fetchBack = fetch;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>False for 24-bit images: encoded without an alpha channel.</summary>
    public bool HasAlpha { get; set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;
    public string Name { get; set; } = "";
    /// <summary>
    /// The window shows it smoothly (from an averaged smaller copy when shrunk, bilinear when enlarged) whatever
    /// <see cref="FilterMode"/> says; the filter mode still rules every CPU read and composite.
    /// </summary>
    public bool SmoothOnScreen { get; set; }

    /// <summary>Bumped by every commit; the GPU copy and the compositor compare it.</summary>
    public int Version { get; private set; }
    /// <summary>Region changed since the GPU copy was last refreshed (the whole image when unknown).</summary>
    internal RectInt PendingUpload;

    public Image(int width, int height, bool hasAlpha = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image sides must be positive");
        Width = width;
        Height = height;
        HasAlpha = hasAlpha;
        pixels = new Color32[width * height];
        if (!hasAlpha) Array.Fill(pixels, Color32.Black);
        PendingUpload = new RectInt(0, 0, width, height);
    }

    public Image(int width, int height, Color32 fill, bool hasAlpha = true) : this(width, height, hasAlpha)
    {
        Array.Fill(pixels, fill);
    }

    /// <summary>The pixel buffer itself (no copy). Call <see cref="Apply()"/> after writing to it.</summary>
    public Color32[] Pixels => pixels;
    public Span<byte> Bytes => MemoryMarshal.AsBytes(pixels.AsSpan());

    public Color32 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return pixels[y * Width + x];
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        pixels[y * Width + x] = c;
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(ReadOnlySpan<Color32> source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException("pixel count does not match the image size");
        source.CopyTo(pixels);
    }

    /// <summary>All pixels as float colours (each channel 0..1).</summary>
    public ColorF[] GetPixels()
    {
        var result = new ColorF[pixels.Length];
        GetPixels(result);
        return result;
    }

    public void GetPixels(ColorF[] into)
    {
        if (into.Length != pixels.Length) throw new ArgumentException("buffer size does not match the image size");
        const float k = 1f / 255f;
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            into[i] = new ColorF(p.R * k, p.G * k, p.B * k, p.A * k);
        }
    }

    public void SetPixels(ReadOnlySpan<ColorF> source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException("pixel count does not match the image size");
        for (int i = 0; i < source.Length; i++) pixels[i] = source[i];
    }

    /// <summary>Commits the pixels: the whole image changed.</summary>
    public void Apply() => Apply(new RectInt(0, 0, Width, Height));

    /// <summary>Commits a change that touched only <paramref name="changed"/>.</summary>
    public void Apply(RectInt changed)
    {
        Version++;
        changeLog[Version % changeLog.Length] = (Version, changed);
        PendingUpload = RectInt.Union(PendingUpload, changed.Intersect(new RectInt(0, 0, Width, Height)));
    }

    readonly (int Version, RectInt Rect)[] changeLog = new (int, RectInt)[16];

    /// <summary>The region committed after <paramref name="version"/>; false when it is no longer known.</summary>
    internal bool TryGetChangesSince(int version, out RectInt changed)
    {
        changed = default;
        if (Version - version > changeLog.Length || version < 0) return false;
        for (int v = version + 1; v <= Version; v++)
        {
            var e = changeLog[v % changeLog.Length];
            if (e.Version != v) return false;
            changed = RectInt.Union(changed, e.Rect);
        }
        return true;
    }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        Apply();
    }

    ReducedImages? reduced;

    /// <summary>This image 2^level times smaller on each side, averaged (level 0: itself).</summary>
    internal Image Reduced(int level) => level <= 0 ? this : (reduced ??= new ReducedImages(this)).Level(level);

    int opaqueVersion = -1;
    bool opaque;

    /// <summary>True when every pixel has alpha 255; looked at once per version.</summary>
    internal bool IsFullyOpaque
    {
        get
        {
            if (opaqueVersion != Version)
            {
                opaque = IsOpaqueIn(new RectInt(0, 0, Width, Height));
                opaqueVersion = Version;
            }
            return opaque;
        }
    }

    /// <summary>True when every pixel of <paramref name="r"/> (inside the image) has alpha 255.</summary>
    internal bool IsOpaqueIn(RectInt r)
    {
        r = r.Intersect(new RectInt(0, 0, Width, Height));
        if (r.IsEmpty) return true;
        var words = MemoryMarshal.Cast<Color32, uint>(pixels.AsSpan());
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var va = new System.Numerics.Vector<uint>(alpha);
        int lanes = System.Numerics.Vector<uint>.Count;
        for (int y = r.Y; y < r.YMax; y++)
        {
            var row = words.Slice(y * Width + r.X, r.Width);
            int i = 0;
            for (; i + lanes <= row.Length; i += lanes)
                if (!System.Numerics.Vector.EqualsAll(new System.Numerics.Vector<uint>(row.Slice(i, lanes)) & va, va)) return false;
            for (; i < row.Length; i++)
                if ((row[i] & alpha) != alpha) return false;
        }
        return true;
    }

    /// <summary>
    /// Copies a rectangle of the active render target into this image with its corner at (destX, destY).
    /// Whatever falls outside either image is left out; the rest stays where it would have landed.
    /// </summary>
    public void ReadPixels(RectInt source, int destX, int destY)
    {
        var rt = RenderTarget.Active ?? throw new InvalidOperationException("no active render target to read from");
        var src = source.Intersect(new RectInt(0, 0, rt.Width, rt.Height));
        if (src.IsEmpty) return;
        // where the readable part lands, then trimmed to this image
        int landX = destX + (src.X - source.X), landY = destY + (src.Y - source.Y);
        var dst = new RectInt(landX, landY, src.Width, src.Height).Intersect(new RectInt(0, 0, Width, Height));
        if (dst.IsEmpty) return;
        int sx = src.X + (dst.X - landX), sy = src.Y + (dst.Y - landY);
        var srcPixels = rt.Pixels;
        for (int row = 0; row < dst.Height; row++)
        {
            int drow = (dst.Y + row) * Width + dst.X;
            Array.Copy(srcPixels, (sy + row) * rt.Width + sx, pixels, drow, dst.Width);
            if (!HasAlpha)
                for (int i = drow; i < drow + dst.Width; i++) pixels[i].A = 255;
        }
    }

    // ---- codecs ----

    public byte[] EncodeToPNG(int zlibLevel = 4) => EncodePng(SKPngEncoderFilterFlags.AllFilters, zlibLevel);

    /// <summary>
    /// A PNG for files written on every tap (undo steps) or while a child waits (own pages): one row filter
    /// and light compression, about a seventh of the time of <see cref="EncodeToPNG"/> for a picture to colour
    /// and a fifth more bytes. Any PNG reader reads it.
    /// </summary>
    public byte[] EncodeToFastPNG() => EncodePng(SKPngEncoderFilterFlags.Up, 1);

    byte[] EncodePng(SKPngEncoderFilterFlags filters, int zlibLevel) =>
        EncodeTopDown(pix => pix.Encode(new SKPngEncoderOptions(filters, zlibLevel)), "PNG");

    public byte[] EncodeToJPG(int quality = 75) =>
        EncodeTopDown(pix => pix.Encode(new SKJpegEncoderOptions(quality, SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore)), "JPG");

    /// <summary>Lossless WebP: far smaller than PNG for flat screen pictures, and the same pixels back.</summary>
    public byte[] EncodeToWebP() =>
        EncodeTopDown(pix => pix.Encode(new SKWebpEncoderOptions(SKWebpEncoderCompression.Lossless, 100)), "WebP");

    /// <summary>
    /// Encodes a top-down copy (Skia counts rows from the top). The copy is a pooled buffer: every undo
    /// step and save encodes a picture, and a new 4 MB array each time keeps the collector busy.
    /// </summary>
    byte[] EncodeTopDown(Func<SKPixmap, SKData?> encode, string format)
    {
        var top = ArrayPool<Color32>.Shared.Rent(pixels.Length);
        var handle = GCHandle.Alloc(top, GCHandleType.Pinned);
        try
        {
            for (int y = 0; y < Height; y++)
                Array.Copy(pixels, (Height - 1 - y) * Width, top, y * Width, Width);
            if (!HasAlpha)
                for (int i = 0; i < pixels.Length; i++) top[i].A = 255;
            var info = new SKImageInfo(Width, Height, HasAlpha ? SKColorType.Rgba8888 : SKColorType.Rgb888x, HasAlpha ? SKAlphaType.Unpremul : SKAlphaType.Opaque);
            using var pix = new SKPixmap(info, handle.AddrOfPinnedObject(), Width * 4);
            using var data = encode(pix) ?? throw new InvalidOperationException(format + " encode failed");
            return data.ToArray();
        }
        finally
        {
            handle.Free();
            ArrayPool<Color32>.Shared.Return(top);
        }
    }

    /// <summary>
    /// Decodes PNG, JPG or WebP bytes. Refuses files over 64 MiB and images with a side over
    /// <paramref name="maxSide"/> (at most 8192) before allocating their pixels.
    /// </summary>
    public static unsafe Image Decode(ReadOnlySpan<byte> encoded, int maxSide = MaxDecodeSide)
    {
        maxSide = Math.Min(maxSide, MaxDecodeSide);
        if (encoded.Length > MaxEncodedBytes) throw new ImageDecodeException($"image file too large ({encoded.Length} bytes)");
        if (encoded.Length == 0) throw new ImageDecodeException("empty image file");
        fixed (byte* bytes = encoded)
            return Decode(bytes, encoded.Length, maxSide);
    }

    /// <summary>
    /// The codec reads the caller's bytes where they lie, pinned for the decode: a copy of a large file
    /// would only add its size to the decode's peak.
    /// </summary>
    static unsafe SKData Borrowed(byte* bytes, int length) => SKData.Create((IntPtr)bytes, length);

    static unsafe Image Decode(byte* bytes, int length, int maxSide)
    {
        using var data = Borrowed(bytes, length);
        using var codec = SKCodec.Create(data) ?? throw new ImageDecodeException("not a PNG or JPG image");
        var size = codec.Info;
        if (size.Width <= 0 || size.Height <= 0 || size.Width > maxSide || size.Height > maxSide)
            throw new ImageDecodeException($"image too large ({size.Width} x {size.Height})");
        bool alpha = size.AlphaType != SKAlphaType.Opaque;
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var img = new Image(size.Width, size.Height, alpha);
        var result = DecodeInto(codec, info, img);
        if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput)
            throw new ImageDecodeException($"image decode failed: {result}");
        if (result == SKCodecResult.IncompleteInput) throw new ImageDecodeException("image file is truncated");
        return img;
    }

    /// <summary>
    /// Decodes straight into the image's own pixels, then turns the rows over in place (the codec gives
    /// them top-down, the image counts from the bottom): no second picture-sized buffer, pooled or not.
    /// </summary>
    static SKCodecResult DecodeInto(SKCodec codec, SKImageInfo info, Image img)
    {
        var handle = GCHandle.Alloc(img.pixels, GCHandleType.Pinned);
        SKCodecResult result;
        try { result = codec.GetPixels(info, handle.AddrOfPinnedObject()); }
        finally { handle.Free(); }
        if (result == SKCodecResult.Success) img.FlipRows();
        return result;
    }

    void FlipRows()
    {
        var row = new Color32[Width];
        var all = pixels.AsSpan();
        for (int a = 0, b = Height - 1; a < b; a++, b--)
        {
            var ra = all.Slice(a * Width, Width);
            var rb = all.Slice(b * Width, Width);
            ra.CopyTo(row);
            rb.CopyTo(ra);
            row.CopyTo(rb);
        }
    }

    /// <summary>
    /// Decodes like <see cref="Decode"/>, at no more than the size a use of <paramref name="fit"/> pixels
    /// needs: the longer side comes out between <paramref name="fit"/> and twice that (or the picture's own
    /// size when smaller). JPG and WebP scale inside the codec; other kinds are read a row at a time and
    /// averaged by whole blocks, so a large picture's full-size pixels are never held.
    /// </summary>
    public static unsafe Image DecodeFitting(ReadOnlySpan<byte> encoded, int fit, int maxSide = MaxDecodeSide)
    {
        maxSide = Math.Min(maxSide, MaxDecodeSide);
        if (encoded.Length > MaxEncodedBytes) throw new ImageDecodeException($"image file too large ({encoded.Length} bytes)");
        if (encoded.Length == 0) throw new ImageDecodeException("empty image file");
        fit = Math.Max(1, fit);
        fixed (byte* bytes = encoded)
        {
            using (var data = Borrowed(bytes, encoded.Length))
            using (var codec = SKCodec.Create(data) ?? throw new ImageDecodeException("not a PNG or JPG image"))
            {
                var size = codec.Info;
                if (size.Width <= 0 || size.Height <= 0 || size.Width > maxSide || size.Height > maxSide)
                    throw new ImageDecodeException($"image too large ({size.Width} x {size.Height})");
                int big = Math.Max(size.Width, size.Height);
                if (big > 2 * fit)
                {
                    bool alpha = size.AlphaType != SKAlphaType.Opaque;
                    // the smallest size the codec itself offers that still covers the use
                    for (float s = (float)fit / big; s < 1f; s *= 1.25f)
                    {
                        var d = codec.GetScaledDimensions(s);
                        if (Math.Max(d.Width, d.Height) < fit) continue;
                        if (d.Width >= size.Width || Math.Max(d.Width, d.Height) > 2 * fit) break;
                        var scaled = DecodeAt(codec, d.Width, d.Height, alpha);
                        if (scaled != null) return scaled;
                        break;
                    }
                    return DecodeAveraged(codec, big / fit, alpha);
                }
            }
            // small enough, or a kind read only whole (an interlaced PNG)
            return Decode(bytes, encoded.Length, maxSide);
        }
    }

    static Image? DecodeAt(SKCodec codec, int w, int h, bool alpha)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var img = new Image(w, h, alpha);
        var result = DecodeInto(codec, info, img);
        if (result == SKCodecResult.IncompleteInput) throw new ImageDecodeException("image file is truncated");
        return result == SKCodecResult.Success ? img : null;
    }

    /// <summary>
    /// Each k × k block of the picture averaged into one pixel. Rows come from the codec one at a time
    /// where it reads rows; otherwise the whole picture is decoded once into native memory, freed at once.
    /// </summary>
    static unsafe Image DecodeAveraged(SKCodec codec, int k, bool alpha)
    {
        int w = codec.Info.Width, h = codec.Info.Height;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (codec.StartScanlineDecode(info) == SKCodecResult.Success
            && codec.ScanlineOrder is SKCodecScanlineOrder.TopDown or SKCodecScanlineOrder.BottomUp)
        {
            bool bottomUp = codec.ScanlineOrder == SKCodecScanlineOrder.BottomUp;
            var row = new Color32[w];
            var handle = GCHandle.Alloc(row, GCHandleType.Pinned);
            try
            {
                return Average(w, h, k, alpha, bottomUp, r =>
                {
                    if (codec.GetScanlines(handle.AddrOfPinnedObject(), 1, w * 4) != 1)
                        throw new ImageDecodeException("image file is truncated");
                    return row;
                });
            }
            finally { handle.Free(); }
        }
        if (!alpha)
        {
            // an opaque picture at two bytes a pixel: half the memory, and the averaging makes up the bits
            var packed = (ushort*)NativeMemory.Alloc((nuint)w * (nuint)h, sizeof(ushort));
            try
            {
                var result = codec.GetPixels(new SKImageInfo(w, h, SKColorType.Rgb565, SKAlphaType.Opaque), (IntPtr)packed);
                if (result == SKCodecResult.IncompleteInput) throw new ImageDecodeException("image file is truncated");
                if (result == SKCodecResult.Success)
                {
                    var rows = new Color32[w];
                    return Average(w, h, k, alpha, bottomUp: false, r =>
                    {
                        var src = packed + (long)r * w;
                        for (int x = 0; x < w; x++)
                        {
                            int v = src[x], r5 = v >> 11, g6 = (v >> 5) & 63, b5 = v & 31;
                            rows[x] = new Color32((byte)(r5 << 3 | r5 >> 2), (byte)(g6 << 2 | g6 >> 4), (byte)(b5 << 3 | b5 >> 2), 255);
                        }
                        return rows;
                    });
                }
            }
            finally { NativeMemory.Free(packed); }
        }
        var all = (Color32*)NativeMemory.Alloc((nuint)w * (nuint)h, (nuint)sizeof(Color32));
        try
        {
            var result = codec.GetPixels(info, (IntPtr)all);
            if (result == SKCodecResult.IncompleteInput) throw new ImageDecodeException("image file is truncated");
            if (result != SKCodecResult.Success) throw new ImageDecodeException($"image decode failed: {result}");
            var rows = new Color32[w];
            return Average(w, h, k, alpha, bottomUp: false, r =>
            {
                new ReadOnlySpan<Color32>(all + (long)r * w, w).CopyTo(rows);
                return rows;
            });
        }
        finally { NativeMemory.Free(all); }
    }

    /// <summary>The block average of rows read in order (top-down, or bottom-up as some BMPs store them).</summary>
    static Image Average(int w, int h, int k, bool alpha, bool bottomUp, Func<int, Color32[]> readRow)
    {
        int ow = (w + k - 1) / k, oh = (h + k - 1) / k;
        var sums = new long[ow * 4];
        var img = new Image(ow, oh, alpha);
        for (int r = 0; r < h; r++)
        {
            var row = readRow(r);
            for (int x = 0; x < w; x++)
            {
                var p = row[x];
                int o = x / k * 4;
                sums[o] += p.R; sums[o + 1] += p.G; sums[o + 2] += p.B; sums[o + 3] += p.A;
            }
            int top = bottomUp ? h - 1 - r : r;
            bool blockEnds = bottomUp ? top % k == 0 : top % k == k - 1 || r == h - 1;
            if (!blockEnds) continue;
            int blockTop = top / k, rows = bottomUp ? Math.Min(k, h - blockTop * k) : top - blockTop * k + 1;
            // the image counts rows from the bottom
            int y = oh - 1 - blockTop;
            for (int ox = 0; ox < ow; ox++)
            {
                long n = (long)rows * Math.Min(k, w - ox * k);
                int o = ox * 4;
                img.pixels[y * ow + ox] = new Color32((byte)(sums[o] / n), (byte)(sums[o + 1] / n), (byte)(sums[o + 2] / n), (byte)(sums[o + 3] / n));
            }
            Array.Clear(sums);
        }
        return img;
    }

    /// <summary>Replaces this image's size and pixels with the decoded file; false (image unchanged) when refused.</summary>
    public bool LoadImage(ReadOnlySpan<byte> encoded)
    {
        Image decoded;
        try { decoded = Decode(encoded); }
        catch (ImageDecodeException e) { Log.Debug("LoadImage: " + e.Message); return false; }
        Width = decoded.Width;
        Height = decoded.Height;
        HasAlpha = decoded.HasAlpha || HasAlpha;
        pixels = decoded.pixels;
        Apply();
        return true;
    }

    /// <summary>A bilinear resize into a new image.</summary>
    public Image Resized(int width, int height)
    {
        var result = new Image(width, height, HasAlpha) { FilterMode = FilterMode, WrapMode = WrapMode };
        var srcHandle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        var dstHandle = GCHandle.Alloc(result.pixels, GCHandleType.Pinned);
        try
        {
            // row order does not matter for a resize, so both stay bottom-up
            var si = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var di = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var src = new SKPixmap(si, srcHandle.AddrOfPinnedObject(), Width * 4);
            using var dst = new SKPixmap(di, dstHandle.AddrOfPinnedObject(), width * 4);
            if (!src.ScalePixels(dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None)))
                throw new InvalidOperationException("resize failed");
        }
        finally { srcHandle.Free(); dstHandle.Free(); }
        result.Apply();
        return result;
    }

    public Image Copy()
    {
        var c = new Image(Width, Height, HasAlpha) { FilterMode = FilterMode, WrapMode = WrapMode, Name = Name };
        Array.Copy(pixels, c.pixels, pixels.Length);
        return c;
    }

    /// <summary>Samples with the image's filter and wrap modes at (u, v) in 0..1 (v from the bottom).</summary>
    internal Color32 Sample(float u, float v)
    {
        if (WrapMode == WrapMode.Repeat) { u -= MathF.Floor(u); v -= MathF.Floor(v); }
        float fx = u * Width - 0.5f, fy = v * Height - 0.5f;
        if (FilterMode == FilterMode.Point)
            return GetPixel((int)MathF.Floor(fx + 0.5f), (int)MathF.Floor(fy + 0.5f));
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color32 a = Fetch(x0, y0), b = Fetch(x0 + 1, y0), c = Fetch(x0, y0 + 1), d = Fetch(x0 + 1, y0 + 1);
        static byte L(byte p, byte q, byte r, byte s, float tx, float ty)
        {
            float top = p + (q - p) * tx, bot = r + (s - r) * tx;
            return (byte)(top + (bot - top) * ty + 0.5f);
        }
        return new Color32(L(a.R, b.R, c.R, d.R, tx, ty), L(a.G, b.G, c.G, d.G, tx, ty), L(a.B, b.B, c.B, d.B, tx, ty), L(a.A, b.A, c.A, d.A, tx, ty));
    }

    Color32 Fetch(int x, int y)
    {
        if (WrapMode == WrapMode.Repeat)
        {
            x %= Width; if (x < 0) x += Width;
            y %= Height; if (y < 0) y += Height;
            return pixels[y * Width + x];
        }
        return GetPixel(x, y);
    }
}
