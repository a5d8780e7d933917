/*
 * Turns a fixed choice of catalogue pictures into coloured JPGs, plus one PNG contact sheet that
 * shows them together. For each picture, Generate has PictureForge render the line art, has
 * Regions label its fillable areas, and passes both to Colour, which returns a new bitmap. That
 * bitmap is encoded to its own file and also drawn into a cell of the sheet, which is saved after
 * the loop.
 */
using SkiaSharp;
using Tintly.AssetForge.Pictures;

namespace Tintly.AssetForge;

// The sample inspiration feed: some of the app's own pictures coloured in region by region, the way a
// child fills them with the bucket, so the feed shows what the app can make. Written as JPG, as a feed
// would serve them.
static class FeedSamples
{
    const int Size = 1024;
    /// <summary>
    /// Positions in Catalogue.All. Their order here sets the file number, the background colour and
    /// the cell on the sheet.
    /// </summary>
    static readonly int[] Pictures = [2, 3, 0, 4, 8, 10, 12, 13, 15, 16];

    static readonly SKColor[] Bright =
    [
        new(0xFF, 0x5A, 0x5F), new(0xFF, 0x9F, 0x1C), new(0xFF, 0xD1, 0x3B), new(0x7B, 0xD1, 0x48),
        new(0x2E, 0xC4, 0xB6), new(0x3A, 0x86, 0xFF), new(0x83, 0x5C, 0xF0), new(0xF7, 0x6F, 0xC3),
        new(0xA0, 0x6C, 0x3B), new(0x9B, 0xE5, 0xFF), new(0xFF, 0xB4, 0xA2), new(0x5C, 0xD8, 0x8A),
    ];

    static readonly SKColor[] Backgrounds =
    [
        new(0xDD, 0xF3, 0xFF), new(0xFF, 0xF4, 0xD6), new(0xE8, 0xFF, 0xE0), new(0xFF, 0xE6, 0xF2), new(0xEE, 0xE8, 0xFF),
    ];

    public static void Generate(string outDir, string sheetsDir)
    {
        const int cell = 256;
        // Adding 4 before dividing rounds the row count up: 10 pictures give 14 / 5 = 2 rows.
        using var sheet = new SKBitmap(new SKImageInfo(cell * 5, cell * ((Pictures.Length + 4) / 5), SKColorType.Rgba8888, SKAlphaType.Premul));
        using var sheetCanvas = new SKCanvas(sheet);
        sheetCanvas.Clear(SKColors.White);
        Directory.CreateDirectory(outDir);
        // File names carry position and subject, so after a change to the list old samples would
        // otherwise stay beside the new ones.
        foreach (var old in Directory.EnumerateFiles(outDir, "*.jpg")) File.Delete(old);
        for (int k = 0; k < Pictures.Length; k++)
        {
            var pic = Catalogue.All[Pictures[k]];
            using var art = PictureForge.Render(Size, pic.Draw);
            var regions = Regions.Find(art.GetPixelSpan(), Size);
            // Seeding with the picture number repeats the same colours on each run, wherever the
            // picture stands in the list; the background does follow the position.
            using var coloured = Colour(art, regions, new Random(1000 + pic.Number), Backgrounds[k % Backgrounds.Length]);
            using var data = coloured.Encode(SKEncodedImageFormat.Jpeg, 88) ?? throw new InvalidOperationException("JPG encode failed");
            // The first sample, picture 2, becomes 00-kitten-with-wool.jpg.
            var path = Path.Combine(outDir, $"{k:00}-{pic.Subject.Replace(' ', '-')}.jpg");
            using (var fs = File.Create(path)) data.SaveTo(fs);
            using (var img = SKImage.FromBitmap(coloured))
                sheetCanvas.DrawImage(img, SKRect.Create(k % 5 * cell, k / 5 * cell, cell, cell), new SKSamplingOptions(SKFilterMode.Linear));
            Console.WriteLine($"feed sample {Path.GetFileName(path)}: {regions.Count} regions coloured");
        }
        using var png = sheet.Encode(SKEncodedImageFormat.Png, 100);
        using (var fs = File.Create(Path.Combine(sheetsDir, "feed.png"))) png.SaveTo(fs);
    }

    // every region gets one colour, the largest a pale background; the line art's own shading is kept by
    // multiplying, so anti-aliased edges stay smooth
    static SKBitmap Colour(SKBitmap art, Regions regions, Random random, SKColor background)
    {
        // Max throws on an empty list, so the art needs at least one region. Of equally large
        // regions the first gets the background.
        int largest = regions.Areas.IndexOf(regions.Areas.Max());
        var colours = new SKColor[regions.Count];
        for (int i = 0; i < colours.Length; i++)
            colours[i] = i == largest ? background : Bright[random.Next(Bright.Length)];
        var result = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var src = art.GetPixelSpan();
        var dst = result.GetPixelSpan();
        unsafe
        {
            fixed (byte* d = dst)
            {
                for (int p = 0; p < Size * Size; p++)
                {
                    int o = p * 4;
                    byte r = src[o], g = src[o + 1], b = src[o + 2];
                    int id = regions.Label[p];
                    // A negative label means the pixel belongs to no region, so ink keeps its own
                    // colour.
                    if (id >= 0)
                    {
                        // Mean brightness from 0 to 1: white gives 1 and the full colour, while a
                        // grey of 128 gives about 0.5 and turns a red of 255 into 128.
                        float light = (r + g + b) / (3f * 255f);
                        var c = colours[id];
                        r = (byte)(c.Red * light); g = (byte)(c.Green * light); b = (byte)(c.Blue * light);
                    }
                    d[o] = r; d[o + 1] = g; d[o + 2] = b; d[o + 3] = 255;
                }
            }
        }
        return result;
    }
}
