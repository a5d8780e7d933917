/*
 * Renders the catalogue's line art at two sizes, checks that both can be filled alike, and writes
 * the picture files. Generate draws each picture with Render, lets InkSpecks clean the bitmaps in
 * place, then compares their Regions and collects problems and marks. The contact sheet is saved
 * whether or not pictures pass, but a single failure throws before the first picture file is
 * written. After that come the two art sizes, a freshly drawn thumbnail for each number and the
 * blank layers.
 */
using SkiaSharp;
using Tintly.AssetForge.Pictures;

namespace Tintly.AssetForge;

// The colouring pictures: line art at 1024 and 512, library thumbnails, blank under-layers and a
// contact sheet. Every picture is checked the way the app will fill it before anything is written.
static class PictureForge
{
    const int Big = 1024, Small = 512, Thumb = 512;
    const int MinRegions = 20, MaxRegions = 150;
    /// <summary>
    /// Half the side means a quarter of the pixels, so 300 at 1024 matches 75 at 512.
    /// </summary>
    static int MinArea(int size) => size >= Big ? 300 : 75;

    public static void Generate(string assetsDir, string sheetsDir)
    {
        var all = Catalogue.All;
        var failures = new List<string>();
        var sheetItems = new List<(int Number, string Subject, SKBitmap Art, List<(int, int, int, int)> Marks)>();
        var accepted = new List<(int Number, SKBitmap Large, SKBitmap Half)>();

        foreach (var pic in all)
        {
            var large = Render(Big, pic.Draw);
            var half = Render(Small, pic.Draw);
            // This must come before Regions.Find: it changes the bitmaps, and the regions checked
            // should be those of the pixels that get saved.
            int specksL = InkSpecks(large), specksS = InkSpecks(half);
            var rl = Regions.Find(large.GetPixelSpan(), Big);
            var rs = Regions.Find(half.GetPixelSpan(), Small);
            var problems = new List<string>();
            var marks = new List<(int, int, int, int)>();
            Check(rl, problems, marks, 1);
            Check(rs, problems, marks, Big / Small);
            if (rl.Count != rs.Count) problems.Add($"region count {rl.Count} at {Big} but {rs.Count} at {Small}");
            // Matching runs in both directions, as equal counts could hide one region lost and
            // another gained at the smaller size.
            var unmatched = Regions.Unmatched(rl, rs);
            foreach (var id in unmatched.Take(5))
            {
                var b = rl.Bounds(id);
                marks.Add(b);
                problems.Add($"region {id} ({rl.Areas[id]} px at {b.X0},{b.Y0}) has no partner at {Small}");
            }
            if (unmatched.Count > 5) problems.Add($"... {unmatched.Count - 5} more unmatched regions");
            foreach (var id in Regions.Unmatched(rs, rl).Take(5))
            {
                var b = rs.Bounds(id);
                // Marks are kept in 1024 coordinates. The far edge gets the extra 1 because a
                // small pixel covers two large ones: 10..12 becomes 20..25.
                marks.Add((b.X0 * 2, b.Y0 * 2, b.X1 * 2 + 1, b.Y1 * 2 + 1));
                problems.Add($"region {id} at {Small} ({rs.Areas[id]} px at {b.X0},{b.Y0}) has no partner at {Big}");
            }

            string status = problems.Count == 0 ? "ok" : "FAIL";
            Console.WriteLine($"picture {pic.Number,2} {pic.Subject,-28} regions {rl.Count,3}/{rs.Count,3}  " +
                              $"smallest {rl.Smallest,5} px @1024, {rs.Smallest,4} px @512  specks inked {specksL}/{specksS}  {status}");
            if (Environment.GetEnvironmentVariable("PICTURES_VERBOSE") == "1")
            {
                int minId = rs.Areas.IndexOf(rs.Smallest);
                Console.WriteLine($"    smallest at {Small}: {rs.Bounds(minId)}");
            }
            foreach (var p in problems) Console.WriteLine("    " + p);
            // The exception quotes just the first problem of a picture; the console has the listed
            // rest.
            if (problems.Count > 0) failures.Add($"picture {pic.Number}: {problems[0]}");
            else accepted.Add((pic.Number, large, half));
            sheetItems.Add((pic.Number, pic.Subject, large, marks));
        }

        // Saved ahead of the throw, so the red marks can be looked at when pictures fail.
        WriteSheet(Path.Combine(sheetsDir, "pictures.png"), sheetItems);
        if (failures.Count > 0)
            throw new InvalidOperationException("pictures break the fill rules, nothing written:\n" + string.Join("\n", failures));

        string images = Dir(assetsDir, "Images"), smalls = Dir(assetsDir, "SmallImages"), library = Dir(assetsDir, "LibraryImages");
        foreach (var (number, large, half) in accepted)
        {
            Save(large, Path.Combine(images, $"{number}.png"));
            Save(half, Path.Combine(smalls, $"{number}.png"));
            // Drawn anew from the catalogue instead of scaled down, so the lines keep a weight
            // suited to the thumbnail.
            using var thumb = RenderThumbnail(all[number]);
            Save(thumb, Path.Combine(library, $"{number}.png"));
        }
        using (var blank = Blank(Big)) Save(blank, Path.Combine(assetsDir, "testPrazna.png"));
        using (var blank = Blank(Small)) Save(blank, Path.Combine(assetsDir, "testPraznaSmall.png"));
        // The large bitmaps in accepted are the same objects as Art here, so the next loop
        // releases just the halves.
        foreach (var item in sheetItems) item.Art.Dispose();
        foreach (var item in accepted) item.Half.Dispose();
    }

    // Anti-aliasing leaves a few stray light pixels where strokes meet at tight corners; they lie
    // inside the ink, so they are inked over. Anything bigger is a drawing fault and is reported.
    static int InkSpecks(SKBitmap bmp)
    {
        // Areas from this limit up are left for Check: at 1024, a speck of 39 px is inked over,
        // while 40 to 299 px is reported as a sliver.
        int size = bmp.Width, limit = size >= Big ? 40 : 10;
        var px = bmp.GetPixelSpan();
        var r = Regions.Find(px, size);
        var buf = px.ToArray();
        int inked = 0;
        for (int i = 0; i < r.Label.Length; i++)
        {
            int id = r.Label[i];
            if (id < 0 || r.Areas[id] >= limit) continue;
            buf[i * 4] = buf[i * 4 + 1] = buf[i * 4 + 2] = 0;
            buf[i * 4 + 3] = 255;
            inked++;
        }
        // Writes the edited copy back into the caller's own bitmap, which is what makes the inking
        // reach the later check and the saved file.
        if (inked > 0) System.Runtime.InteropServices.Marshal.Copy(buf, 0, bmp.GetPixels(), buf.Length);
        return inked;
    }

    /// <summary>
    /// Adds a problem for a region count out of range and for regions below MinArea; one entry is
    /// enough to fail the picture. toBig scales bounds to 1024 coordinates, 1 for the large size
    /// and 2 for the half.
    /// </summary>
    static void Check(Regions r, List<string> problems, List<(int, int, int, int)> marks, int toBig)
    {
        if (r.Count < MinRegions || r.Count > MaxRegions)
            problems.Add($"{r.Count} regions at {r.Size}, expected {MinRegions}..{MaxRegions}");
        int shown = 0;
        for (int id = 0; id < r.Count; id++)
        {
            if (r.Areas[id] >= MinArea(r.Size)) continue;
            var b = r.Bounds(id);
            // Marks are added for all slivers, though the text below stops after six.
            marks.Add((b.X0 * toBig, b.Y0 * toBig, b.X1 * toBig + toBig - 1, b.Y1 * toBig + toBig - 1));
            if (shown++ < 6) problems.Add($"sliver of {r.Areas[id]} px at {r.Size}: x {b.X0}..{b.X1}, y {b.Y0}..{b.Y1}");
        }
    }

    static string Dir(string root, string name)
    {
        var d = Path.Combine(root, name);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// The caller owns the bitmap and must dispose it. The trim of 0.5 applies below 1024: an 8.5
    /// line is 8.5 × 0.512 − 0.5 = 3.85 px wide at 512.
    /// </summary>
    internal static SKBitmap Render(int size, Action<Ink> draw)
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.White);
        draw(new Ink(canvas, size, size >= Big ? 0f : 0.5f));
        canvas.Flush();
        return bmp;
    }

    static SKBitmap Blank(int size)
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.White);
        return bmp;
    }

    static readonly SKColor[] FrameColours =
    [
        new(0xFF, 0xB3, 0xC7), new(0xA8, 0xD8, 0xFF), new(0xB8, 0xE9, 0xA6), new(0xFF, 0xD8, 0x8A),
        new(0xD3, 0xB8, 0xFF), new(0x9F, 0xE6, 0xDC), new(0xFF, 0xC2, 0x9E),
    ];

    // The library box: the uncoloured picture on white inside a soft rounded frame, no alpha.
    static SKBitmap RenderThumbnail(Picture pic)
    {
        var bmp = new SKBitmap(new SKImageInfo(Thumb, Thumb, SKColorType.Rgb888x, SKAlphaType.Opaque));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.White);
        // The seven colours repeat by number, so pictures 0, 7 and 14 share a frame.
        var frame = FrameColours[pic.Number % FrameColours.Length];
        using (var tint = new SKPaint { IsAntialias = true, Color = frame.WithAlpha(70) })
            canvas.DrawRoundRect(new SKRect(0, 0, Thumb, Thumb), 0, 0, tint);
        using (var card = new SKPaint { IsAntialias = true, Color = SKColors.White })
            canvas.DrawRoundRect(new SKRect(14, 14, Thumb - 14, Thumb - 14), 40, 40, card);
        const int inset = 26;
        canvas.Save();
        // The clip is set before the translation, so it is in thumbnail coordinates and matches
        // the card. Restore drops both, letting the border use the same rectangle.
        canvas.ClipRoundRect(new SKRoundRect(new SKRect(14, 14, Thumb - 14, Thumb - 14), 40, 40), SKClipOperation.Intersect, true);
        canvas.Translate(inset, inset);
        pic.Draw(new Ink(canvas, Thumb - 2 * inset, 0.3f));
        canvas.Restore();
        // Drawn last, centred on the card's edge: 4 px fall inside and cover the rim of the
        // clipped picture.
        using (var border = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = frame })
            canvas.DrawRoundRect(new SKRect(14, 14, Thumb - 14, Thumb - 14), 40, 40, border);
        canvas.Flush();
        return bmp;
    }

    /// <summary>
    /// Expects marks in the pixel coordinates of the item's own Art, here the 1024 bitmap.
    /// </summary>
    static void WriteSheet(string path, List<(int Number, string Subject, SKBitmap Art, List<(int, int, int, int)> Marks)> items)
    {
        const int cols = 5, cell = 300, art = 280, label = 34;
        int rows = (items.Count + cols - 1) / cols;
        using var sheet = new SKBitmap(new SKImageInfo(cols * cell, rows * (cell + label), SKColorType.Rgba8888, SKAlphaType.Opaque));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0xEE, 0xEE, 0xEE));
        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold);
        using var font = new SKFont(typeface, 20);
        using var text = new SKPaint { IsAntialias = true, Color = SKColors.Black };
        using var red = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = SKColors.Red };
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        for (int i = 0; i < items.Count; i++)
        {
            var (number, subject, bmp, marks) = items[i];
            float x = (i % cols) * cell + (cell - art) / 2f, y = (i / cols) * (cell + label) + 10;
            using var img = SKImage.FromBitmap(bmp);
            canvas.DrawImage(img, new SKRect(x, y, x + art, y + art), sampling, null);
            // Converts art pixels to sheet pixels: 280 / 1024, about 0.27. A sliver of a few
            // pixels would shrink to almost nothing, hence the 4 px margin around each mark.
            float k = art / (float)bmp.Width;
            foreach (var (x0, y0, x1, y1) in marks)
                canvas.DrawRect(new SKRect(x + x0 * k - 4, y + y0 * k - 4, x + x1 * k + 4, y + y1 * k + 4), red);
            canvas.DrawText($"{number}  {subject}", x, y + art + 24, SKTextAlign.Left, font, text);
        }
        canvas.Flush();
        Save(sheet, path);
    }

    static void Save(SKBitmap bmp, string path)
    {
        // Encoding comes before File.Create, so a failed encode leaves an existing file untouched.
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("PNG encode failed: " + path);
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }
}
