/*
 * Checks Image from outside: PNG and JPG round trips, the refusal of broken or oversized files,
 * resizing, pixel access and reading from a render target. A typical test fills a small image with
 * pixels that tell their place, sends it through one operation and compares what comes back. Files
 * that claim a made-up size are put together by ClaimingPng, which calls Chunk and through it Crc.
 * RenderTarget.Active is static, so the tests that set it also put it back to null.
 */
using System.Buffers.Binary;
using System.Text;
using SkiaSharp;

namespace Tintly.Engine.Tests.Rendering;

public class ImageTests
{
    /// <summary>
    /// Pixels are written with y = 0 as the bottom row, and no two are equal, so a flipped or
    /// swapped row shows.
    /// </summary>
    static Image Sample()
    {
        var img = new Image(3, 2);
        img.SetPixel(0, 0, new Color32(255, 0, 0));        // bottom left
        img.SetPixel(1, 0, new Color32(0, 255, 0, 128));
        img.SetPixel(2, 0, new Color32(1, 2, 3, 4));
        img.SetPixel(0, 1, new Color32(0, 0, 255));        // top left
        img.SetPixel(1, 1, new Color32(10, 20, 30, 0));
        img.SetPixel(2, 1, new Color32(200, 100, 50, 255));
        return img;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the quick setting the undo steps and own pages are written with
    public void A_png_round_trip_keeps_every_pixel_and_rows_count_from_the_bottom(bool fast)
    {
        var img = Sample();
        var png = fast ? img.EncodeToFastPNG() : img.EncodeToPNG();
        var back = Image.Decode(png);
        Assert.Equal((3, 2, true), (back.Width, back.Height, back.HasAlpha));
        // a fully transparent pixel's colour does not matter
        Assert.Equal(img.Pixels.Where(p => p.A != 0), back.Pixels.Where(p => p.A != 0));
        Assert.Equal(0, back.GetPixel(1, 1).A);

        // in the file itself, the bottom-left pixel is in the last row
        using var bmp = SKBitmap.Decode(png);
        // Skia counts rows from the top, so Image row y is bitmap row 1 - y in this picture of two
        // rows.
        Assert.Equal(new SKColor(255, 0, 0, 255), bmp.GetPixel(0, 1));
        Assert.Equal(new SKColor(0, 0, 255, 255), bmp.GetPixel(0, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_24_bit_image_is_written_without_an_alpha_channel(bool fast)
    {
        var img = new Image(4, 4, hasAlpha: false);
        Assert.Equal(Color32.Black, img.GetPixel(2, 2));
        img.SetPixel(1, 2, new Color32(9, 99, 199, 0)); // alpha ignored for 24-bit images
        var png = fast ? img.EncodeToFastPNG() : img.EncodeToPNG();
        // A PNG opens with 8 signature bytes and the 4-byte length of the first chunk, so the
        // chunk type is at 12 and its data at 16. The colour type is the tenth data byte: 16 + 9 =
        // 25.
        Assert.Equal("IHDR", Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(2, png[25]); // colour type 2: RGB, no alpha
        var back = Image.Decode(png);
        Assert.False(back.HasAlpha);
        Assert.Equal(new Color32(9, 99, 199, 255), back.GetPixel(1, 2));
    }

    [Fact]
    public void A_jpg_round_trip_stays_close()
    {
        var img = new Image(16, 16, new Color32(200, 60, 30), hasAlpha: false);
        var back = Image.Decode(img.EncodeToJPG(95));
        Assert.False(back.HasAlpha);
        var p = back.GetPixel(8, 8);
        Assert.InRange(p.R, 190, 210);
        Assert.InRange(p.G, 50, 70);
        Assert.InRange(p.B, 20, 40);
    }

    /// <summary>
    /// CRC-32 as PNG uses it: the register starts as all ones, takes the bytes in order and is
    /// inverted at the end.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            // One turn per bit, lowest first: the low bit decides whether the polynomial is mixed
            // in, so it is tested before the shift drops it.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// Writes a chunk as length, type, body and checksum, 12 bytes more than the body. The numbers
    /// must be big-endian, and the length counts the body alone while the checksum covers type and
    /// body.
    /// </summary>
    static void Chunk(MemoryStream s, string type, byte[] body)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, body.Length);
        s.Write(n);
        var typed = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        s.Write(typed);
        // The stream has already copied the length out of n, so the same four bytes can carry the
        // checksum.
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc(typed));
        s.Write(n);
    }

    /// <summary>A tiny file whose header claims a huge picture.</summary>
    static byte[] ClaimingPng(int width, int height)
    {
        var s = new MemoryStream();
        s.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(s, "IHDR", ihdr);
        // The body is the same eight bytes whatever size is claimed, so the file is 8 + 25 + 20 +
        // 12 = 65 bytes long for any width and height.
        Chunk(s, "IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk(s, "IEND", []);
        return s.ToArray();
    }

    /// <summary>
    /// 8193 x 16 is only 131,088 pixels, yet it has to be refused: the limit holds for each side
    /// and not for the area.
    /// </summary>
    [Theory]
    [InlineData(9000, 9000)]
    [InlineData(8193, 16)]
    [InlineData(16, 8193)]
    public void A_picture_larger_than_8192_a_side_is_refused_before_its_pixels_are_allocated(int w, int h)
    {
        var file = ClaimingPng(w, h);
        Assert.True(file.Length < 100);
        // This counter only grows, so a collection during the decode can't hide an allocation. The
        // pixels of 9000 x 9000 would take 324,000,000 bytes at four bytes each.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ImageDecodeException>(() => Image.Decode(file));
        Assert.Contains("too large", e.Message);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
    }

    [Fact]
    public void A_file_over_64_mib_is_refused()
    {
        var big = new byte[Image.MaxEncodedBytes + 1];
        ClaimingPng(16, 16).CopyTo(big, 0);
        Assert.Throws<ImageDecodeException>(() => Image.Decode(big));
    }

    public static TheoryData<string> Broken => new() { "truncated", "text", "empty", "header only" };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_files_are_refused_and_load_image_leaves_the_image_alone(string kind)
    {
        // The fixed seed gives the same file on each run. Noise hardly compresses, so half of the
        // file ends well inside the pixel data.
        var rng = new Random(7);
        var noisy = new Image(64, 64);
        for (int i = 0; i < noisy.Pixels.Length; i++) noisy.Pixels[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
        var png = noisy.EncodeToPNG(0);
        // The last arm serves "header only": 33 bytes are the signature (8) and the whole IHDR
        // chunk (4 + 4 + 13 + 4), with no pixel data after it.
        byte[] file = kind switch
        {
            "truncated" => png[..(png.Length / 2)],
            "text" => Encoding.UTF8.GetBytes("this is not a picture at all, only words"),
            "empty" => [],
            _ => png[..33],
        };
        Assert.Throws<ImageDecodeException>(() => Image.Decode(file));

        // LoadImage reports the same failure by returning false where Decode throws, and it must
        // leave size and pixels as they were.
        var kept = new Image(2, 2, Color32.White);
        Assert.False(kept.LoadImage(file));
        Assert.Equal((2, 2), (kept.Width, kept.Height));
        Assert.All(kept.Pixels, p => Assert.Equal(Color32.White, p));
    }

    [Fact]
    public void Load_image_takes_the_decoded_size_and_pixels()
    {
        var target = new Image(1, 1);
        int v = target.Version;
        Assert.True(target.LoadImage(Sample().EncodeToPNG()));
        Assert.Equal((3, 2), (target.Width, target.Height));
        Assert.Equal(new Color32(200, 100, 50, 255), target.GetPixel(2, 1));
        Assert.True(target.Version > v);
    }

    [Fact]
    public void Resized_is_bilinear_and_keeps_the_row_order()
    {
        var ramp = new Image(2, 1);
        ramp.SetPixel(0, 0, Color32.Black);
        ramp.SetPixel(1, 0, Color32.White);
        var wide = ramp.Resized(4, 1);
        Assert.Equal((4, 1), (wide.Width, wide.Height));
        // These follow from mapping pixel centres: (x + 0.5) * 2 / 4 - 0.5 gives -0.25, 0.25, 0.75
        // and 1.25. Held to the range 0 to 1, they weigh white by 0, 0.25, 0.75 and 1.
        int[] expected = [0, 64, 191, 255];
        for (int x = 0; x < 4; x++) Assert.InRange(wide.GetPixel(x, 0).R, expected[x] - 2, expected[x] + 2);

        var column = new Image(1, 2);
        column.SetPixel(0, 0, new Color32(255, 0, 0));
        column.SetPixel(0, 1, new Color32(0, 0, 255));
        var tall = column.Resized(3, 8);
        Assert.Equal((3, 8), (tall.Width, tall.Height));
        Assert.Equal(new Color32(255, 0, 0), tall.GetPixel(1, 0));
        Assert.Equal(new Color32(0, 0, 255), tall.GetPixel(1, 7));

        var flat = new Image(8, 8, new Color32(10, 20, 30, 40)).Resized(3, 5);
        Assert.All(flat.Pixels, p => Assert.Equal(new Color32(10, 20, 30, 40), p));
    }

    [Fact]
    public void Float_colours_and_byte_colours_are_the_same_pixels()
    {
        var img = Sample();
        var floats = img.GetPixels();
        Assert.Equal(1f, floats[0].R);
        Assert.Equal(128 / 255f, floats[1].A, 5);
        var copy = new Image(3, 2);
        copy.SetPixels(floats);
        Assert.Equal(img.Pixels, copy.Pixels);
        var bytes = img.GetPixels32();
        bytes[0] = Color32.Clear;
        Assert.NotEqual(Color32.Clear, img.Pixels[0]); // a copy, not the buffer
    }

    [Fact]
    public void Read_pixels_copies_from_the_active_render_target()
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var rt = new RenderTarget(4, 4);
        // Each target pixel carries its own x and y in red and green, so a copied pixel tells
        // where it came from. Alpha 200 shows that the 24-bit image stores 255 instead.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                rt.SetPixel(x, y, new Color32((byte)x, (byte)y, 0, 200));
        RenderTarget.Active = rt;
        var img = new Image(3, 3, Color32.White, hasAlpha: false);
        // Takes the 2 x 2 block at (1, 2) to (1, 0), so target (2, 3) arrives at (2, 1).
        img.ReadPixels(new RectInt(1, 2, 2, 2), 1, 0);
        Assert.Equal(Color32.White, img.GetPixel(0, 0));
        Assert.Equal(new Color32(1, 2, 0, 255), img.GetPixel(1, 0));
        Assert.Equal(new Color32(2, 3, 0, 255), img.GetPixel(2, 1));
        Assert.Equal(Color32.White, img.GetPixel(1, 2));

        RenderTarget.Active = null;
        Assert.Throws<InvalidOperationException>(() => img.ReadPixels(new RectInt(0, 0, 1, 1), 0, 0));
    }

    /// <summary>A 4 x 4 target whose pixel (x, y) is (x, y, 9); a 3 x 3 image of white reads from it.</summary>
    [Theory]
    // source rect x, y, w, h; destination x, y; the image pixels that change and the target pixel each gets (-1: stays white)
    [InlineData(0, 0, 2, 2, -1, -1, "0,0=1,1")]                       // lands partly left of and below the image
    [InlineData(0, 0, 2, 2, 2, 2, "2,2=0,0")]                         // lands partly right of and above it
    [InlineData(-1, -1, 2, 2, 0, 0, "1,1=0,0")]                       // source starts outside the target
    [InlineData(3, 3, 4, 4, 0, 0, "0,0=3,3")]                         // source runs past the target
    [InlineData(0, 0, 4, 4, -5, 0, "")]                               // lands wholly outside
    [InlineData(-9, -9, 2, 2, 0, 0, "")]                              // reads wholly outside
    public void Read_pixels_clips_to_both_images(int sx, int sy, int sw, int sh, int dx, int dy, string expected)
    {
        using var engine = new Engine(new HeadlessBackend(), 540, 960);
        var rt = new RenderTarget(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                rt.SetPixel(x, y, new Color32((byte)x, (byte)y, 9, 255));
        RenderTarget.Active = rt;
        // Active outlives the test, so it is cleared even when an assertion throws.
        try
        {
            var img = new Image(3, 3, Color32.White);
            img.ReadPixels(new RectInt(sx, sy, sw, sh), dx, dy);
            var want = new Dictionary<(int, int), Color32>();
            // "0,0=1,1" means that image pixel (0, 0) gets target pixel (1, 1). An empty string
            // gives no pairs, and then all nine pixels must stay white.
            foreach (var pair in expected.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var sides = pair.Split('=');
                var d = sides[0].Split(',').Select(int.Parse).ToArray();
                var t = sides[1].Split(',').Select(int.Parse).ToArray();
                want[(d[0], d[1])] = new Color32((byte)t[0], (byte)t[1], 9, 255);
            }
            for (int y = 0; y < 3; y++)
                for (int x = 0; x < 3; x++)
                    Assert.Equal(want.TryGetValue((x, y), out var c) ? c : Color32.White, img.GetPixel(x, y));
        }
        finally { RenderTarget.Active = null; }
    }

    /// <summary>
    /// PNG stores the top row first and Image the bottom row, so decoding reverses the rows. Height
    /// 1 has nothing to reverse, and at height 3 the middle row stays where it is.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void Decoded_rows_come_back_in_their_places_at_any_height(int h)
    {
        var img = new Image(5, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < 5; x++) img.SetPixel(x, y, new Color32((byte)(40 * y + 1), (byte)x, 7, 255));
        var back = Image.Decode(img.EncodeToPNG());
        Assert.Equal(img.Pixels, back.Pixels);
        Assert.Equal(img.Pixels, Image.DecodeFitting(img.EncodeToPNG(), 64).Pixels);
    }

    [Theory]
    [InlineData("png", 40)]   // small enough: read whole
    [InlineData("png", 4)]    // averaged by blocks
    [InlineData("jpg", 4)]    // scaled in the codec
    public void A_picture_decodes_the_same_from_bytes_inside_a_larger_buffer(string kind, int fit)
    {
        var img = new Image(40, 24);
        for (int y = 0; y < 24; y++)
            for (int x = 0; x < 40; x++) img.SetPixel(x, y, new Color32((byte)(x * 6), (byte)(y * 10), (byte)(x < 20 ? 30 : 220), 255));
        var bytes = kind == "png" ? img.EncodeToPNG() : img.EncodeToJPG(95);
        // other bytes before and after: the decode reads only the slice it is given, where it lies
        var buffer = new byte[bytes.Length + 300];
        Array.Fill(buffer, (byte)0xAB);
        bytes.CopyTo(buffer, 100);
        var inside = buffer.AsSpan(100, bytes.Length);
        Assert.Equal(Image.Decode(bytes).Pixels, Image.Decode(inside).Pixels);
        var fitted = Image.DecodeFitting(bytes, fit);
        Assert.Equal(fitted.Pixels, Image.DecodeFitting(inside, fit).Pixels);
        // fit >= 20 picks out the case of 40, which keeps the full width. For 4 the exact width is
        // left open and only has to be smaller.
        Assert.True(fit >= 20 ? fitted.Width == 40 : fitted.Width < 40, $"{fitted.Width} wide");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pixels_that_left_for_the_window_are_read_back_the_same_and_only_from_a_shown_only_image(bool shownOnly)
    {
        var img = Sample();
        img.PixelsMayLeave = shownOnly;
        var kept = img.GetPixels32();
        var png = img.EncodeToPNG();
        // The callback is how the pixels can be had again. It hands out a clone, so kept stays an
        // independent reference for the comparisons below.
        img.LetPixelsGo(() => (Color32[])kept.Clone());
        // This has to come before any read, because a read brings the pixels back.
        Assert.Equal(!shownOnly, img.HasCpuPixels);
        // every read sees the same pixels: one pixel, a copy, an encode, a resize
        Assert.Equal(new Color32(200, 100, 50, 255), img.GetPixel(2, 1));
        Assert.True(img.HasCpuPixels);
        Assert.Equal(kept, img.Copy().Pixels);
        Assert.Equal(png, img.EncodeToPNG());
        Assert.Equal(Sample().Resized(6, 4).Pixels, img.Resized(6, 4).Pixels);
    }
}
