/*
 * Drives the paint screen through scripted gestures on the headless engine and checks the pixels
 * shown, the files in the work store, the stored keys and the log lines. A typical test makes a
 * PaintRig, stores a prepared picture as progress and reference, opens it, picks a tool and
 * colour, runs a gesture, and then compares pixels at known places. Canvas fractions map to
 * picture pixels with y upwards, so (0.2, 0.5) on a 1024 picture is about pixel (204, 512). The
 * tool has to be chosen after opening and before the gesture, and time has to be run on before
 * results are read, because commits and undos settle over later frames. Preferences, the work
 * store and the screen are reached through static members, so each test sets its keys and files
 * after its rig has been made.
 */
using System.Numerics;
using Tintly.Engine;
using Tintly.Painting;
using Tintly.Tests.Shell;

namespace Tintly.Tests.Painting;

/// <summary>
/// Covers what opening does in three states: nothing stored, a stored pair of progress and
/// reference, and a stored pair with one unreadable file. The log line tells which way the opening
/// went, and the pixels confirm it.
/// </summary>
public sealed class OpeningTests
{
    [Fact]
    public void First_opening_snaps_the_lines_and_stores_the_reference_and_undo_step_0()
    {
        // Nothing is stored for picture 0 here, so the opening has to start from the packaged art,
        // which is loaded separately as the untouched comparison.
        using var rig = new PaintRig();
        var packaged = Assets.LoadImage("Images/0")!;
        rig.Open(0);

        Assert.True(Prefs.HasKey("SavedOriginal0"));
        var shown = rig.Shown;
        // Counts line pixels that are dark but not yet black. Without at least one of them the
        // loop would pass even if no snapping took place.
        int faint = 0;
        for (int i = 0; i < packaged.Pixels.Length; i++)
        {
            // The limit is on the sum of the channels: (90, 90, 90) gives 270 and must come out
            // black, while (103, 103, 103) gives 309 and is not checked here.
            var p = packaged.Pixels[i];
            if (p.R + p.G + p.B <= 306 && p != Color32.Black) faint++;
            if (p.R + p.G + p.B <= 306) Assert.Equal(Color32.Black, shown.Pixels[i]);
        }
        Assert.True(faint > 0, "the packaged picture should have grey line pixels to snap");
        Assert.Equal(shown.Pixels, rig.StoredImage("/Original/Photo0.png").Pixels);
        // Files flushes the store before it lists the folder, so step 0 is seen even if its write
        // was still queued.
        Assert.Equal(["Photo0.png"], rig.Files("/Undo"));
        Assert.Equal(shown.Pixels, rig.StoredImage("/Undo/Photo0.png").Pixels);
        Assert.Equal(Assets.LoadImage("testPrazna")!.Pixels, rig.StoredImage("/Test/Photo.png").Pixels);
        Assert.Contains("Otvara sliku 0", rig.LogLines);
        Assert.Contains("Palim original 0", rig.LogLines);
    }

    [Fact]
    public void Second_opening_reads_the_reference_and_shows_the_progress_unsnapped()
    {
        using var rig = new PaintRig();
        // progress with a dark grey blob that a snap would turn black; the reference has a wall the progress lacks
        var progress = new Image(1024, 1024, Color32.White);
        // Each blob pixel sums to 270, under the 306 that a first opening turns black, so an
        // unchanged blob proves that no snap was run on the progress.
        for (int y = 600; y < 620; y++) for (int x = 100; x < 120; x++) progress.SetPixel(x, y, new Color32(90, 90, 90, 255));
        rig.StorePicture(3, progress, Pictures.Regions());
        rig.Open(3);

        Assert.Contains("Palim progres 3", rig.LogLines);
        Assert.Equal(progress.Pixels, rig.Shown.Pixels);
        rig.Paint.bucketFunction();
        rig.Paint.SetColor(new Color32(200, 100, 50, 255));
        // The tap lands near pixel (204, 204), left of the wall that only the reference has at x
        // 500 to 503. The fill must therefore stop there, although the shown picture is plain
        // white across it.
        rig.Do(s => s.TapCanvas(0.2f, 0.2f));
        // the reference's wall bounded the fill, though the shown picture has no wall
        Assert.Equal(new Color32(200, 100, 50, 255), rig.ShownAt(200, 200));
        Assert.Equal(Color32.White, rig.ShownAt(700, 900));
    }

    /// <summary>
    /// Builds six cases, three kinds of bad content for each of the two files. The first 2000 bytes
    /// of a PNG have a valid start but no end; the 8193 × 1 picture is a well-formed PNG that must
    /// be refused for its size.
    /// </summary>
    public static TheoryData<string, string, byte[]> BrokenFiles()
    {
        var data = new TheoryData<string, string, byte[]>();
        foreach (var file in new[] { "/Progress/Photo5.png", "/Original/Photo5.png" })
        {
            data.Add(file, "truncated", Pictures.Regions().EncodeToPNG()[..2000]);
            data.Add(file, "not a picture", "just some text, no picture here"u8.ToArray());
            data.Add(file, "too large", new Image(8193, 1, Color32.White).EncodeToPNG());
        }
        return data;
    }

    [Theory, MemberData(nameof(BrokenFiles))]
    public void A_stored_file_that_cannot_be_decoded_counts_as_missing(string file, string kind, byte[] bytes)
    {
        // The kind only labels the case in the test runner's output; the discard marks the
        // parameter as deliberately unused.
        _ = kind;
        using var rig = new PaintRig();
        // Both keys and both good files go in first, and then one file is overwritten with the bad
        // bytes. That order leaves exactly one of the pair unreadable, so the two fallbacks are
        // tested apart.
        Prefs.SetString("progres5", "sss");
        Prefs.SetString("SavedOriginal5", "sss");
        WorkStore.Write("/Progress/Photo5.png", Pictures.Regions().EncodeToPNG());
        WorkStore.Write("/Original/Photo5.png", Pictures.Regions().EncodeToPNG());
        WorkStore.Write(file, bytes);
        rig.Open(5);
        Assert.Contains(rig.LogLines, l => l.StartsWith("Ne moze da se procita " + file));
        Assert.Equal(["Photo0.png"], rig.Files("/Undo"));
        var packaged = Assets.LoadImage("Images/5")!;
        // Unreadable progress sends the opening back to the packaged art, as if the picture had
        // never been painted. An unreadable reference must not cost the user any painting, so
        // there the progress is still what is shown.
        if (file.StartsWith("/Progress"))
        {
            Assert.Contains("Palim original 5", rig.LogLines);
            Assert.Equal(packaged.Width, rig.Shown.Width);
        }
        else
        {
            // the reference is built again from the packaged line art and stored; the progress stays as it was
            Assert.Equal(Pictures.Regions().Pixels, rig.Shown.Pixels);
            var rebuilt = rig.StoredImage("/Original/Photo5.png");
            Assert.Equal(packaged.Width, rebuilt.Width);
            // The rebuilt reference must be the same in memory and on disk, or fills after the
            // next opening would follow other borders than fills made now.
            Assert.Equal(rebuilt.Pixels, rig.Paint.originalColors);
        }
    }
}

/// <summary>
/// Covers the bucket and the eraser on a picture with one solid wall and one thin diagonal, and
/// then the memory used by repeated fills and undos.
/// </summary>
public sealed class FillTests
{
    static readonly Color32 Orange = new(200, 100, 50, 255);

    /// <summary>
    /// Stores the region picture as both progress and reference, so the borders seen are the
    /// borders used. The caller owns the rig and has to dispose it.
    /// </summary>
    static PaintRig OpenRegions(int n = 1)
    {
        var rig = new PaintRig();
        rig.StorePicture(n, Pictures.Regions());
        rig.Open(n);
        return rig;
    }

    [Fact]
    public void A_fill_colours_one_region_with_the_edge_shading_of_the_reference()
    {
        using var rig = OpenRegions();
        rig.Paint.bucketFunction();
        rig.Paint.SetColor(Orange);
        // The tap falls at about (204, 512), in the region left of the wall. The points checked
        // below are near that region's far ends, on its grey edge, on the wall and beyond it.
        rig.Do(s => s.TapCanvas(0.2f, 0.5f));

        Assert.Equal(Orange, rig.ShownAt(10, 10));
        Assert.Equal(Orange, rig.ShownAt(498, 1000));
        // grey 128 × (200, 100, 50) / 255
        Assert.Equal(new Color32(100, 50, 25, 255), rig.ShownAt(499, 500));
        Assert.Equal(Color32.Black, rig.ShownAt(501, 500));
        // The grey column at 504 belongs to the other side of the wall, so it must keep its plain
        // 128 while column 499 is tinted.
        Assert.Equal(Pictures.Grey, rig.ShownAt(504, 500));
        Assert.Equal(Color32.White, rig.ShownAt(800, 900));
        Assert.Equal(1, rig.Paint.korak);
        Assert.Equal(["Photo0.png", "Photo1.png"], rig.Files("/Undo"));
        Assert.Contains(rig.LogLines, l => l.StartsWith("Vreme Bojenja"));
    }

    [Theory]
    // from the lower-right side the fill runs left through the diagonal's corners
    [InlineData(0.95, 0.05, true)]
    // from the upper-left side it stays there
    [InlineData(0.6, 0.9, false)]
    public void A_one_pixel_diagonal_line_is_crossed_leftwards_only(double u, double v, bool otherSideFilled)
    {
        // The line passes through (505 + i, i). A tap at (0.95, 0.05) is near pixel (972, 51), far
        // below the line's y of 467 there; one at (0.6, 0.9) is near (614, 921), far above its y
        // of 109.
        using var rig = OpenRegions();
        rig.Paint.bucketFunction();
        rig.Paint.SetColor(Orange);
        rig.Do(s => s.TapCanvas((float)u, (float)v));
        // Pixel (1000, 20) lies below the diagonal and (600, 900) above it, so the two probes swap
        // roles with the side that was tapped.
        var tapped = u > 0.9 ? rig.ShownAt(1000, 20) : rig.ShownAt(600, 900);
        var other = u > 0.9 ? rig.ShownAt(600, 900) : rig.ShownAt(1000, 20);
        Assert.Equal(Orange, tapped);
        Assert.Equal(otherSideFilled ? Orange : Color32.White, other);
        // Whichever side is tapped, the four-pixel wall holds: a leak through the diagonal must
        // not reach the region on the left.
        Assert.Equal(Color32.White, rig.ShownAt(100, 100));
    }

    [Fact]
    public void The_eraser_restores_a_region_and_a_second_colour_replaces_the_first()
    {
        using var rig = OpenRegions();
        rig.Paint.bucketFunction();
        rig.Paint.SetColor(Orange);
        rig.Do(s => s.TapCanvas(0.2f, 0.5f));
        rig.Paint.SetColor(new Color32(10, 200, 90, 255));
        // This tap hits another point of the same region, which is already orange. The new colour
        // must replace the old one and not be multiplied into it.
        rig.Do(s => s.TapCanvas(0.3f, 0.3f));
        Assert.Equal(new Color32(10, 200, 90, 255), rig.ShownAt(10, 10));
        rig.Paint.eraseFunction();
        rig.Do(s => s.TapCanvas(0.3f, 0.3f));
        Assert.Equal(Color32.White, rig.ShownAt(10, 10));
        // The eraser has to bring back the reference's own shading and not plain white, so the
        // edge column returns to grey 128.
        Assert.Equal(Pictures.Grey, rig.ShownAt(499, 10));
    }

    [Fact]
    public void A_warm_fill_allocates_nothing()
    {
        var pic = Pictures.Regions();
        var fill = new SeedFill();
        fill.SetReference(pic.GetPixels32(), 1024, 1024);
        var work = pic.GetPixels32();
        // The first fill lets the object grow its working buffers; only the fills after it are
        // measured.
        fill.Fill(work, 10, 10, FillRule.Multiply, Orange);
        int seed = 10;
        // Moving the start pixel by one each run keeps it inside the same region, so each run
        // covers the same area from a different seed.
        Assert.Equal(0, Allocations.FewestBytes(() => fill.Fill(work, seed++, 10, FillRule.Multiply, Orange)));
        Assert.Equal(500 * 1024, fill.LastCount); // the region plus its grey edge column
    }

    [Fact]
    public void Warm_commits_and_undos_take_no_new_picture_buffers()
    {
        // a 4 MB picture buffer a commit is a collection of the whole heap every few taps
        using var rig = OpenRegions();
        rig.Paint.bucketFunction();
        int tap = 0;
        // The tap counter goes up while the colour is set, before the position is chosen.
        // Successive calls thus change both colour and side: the first uses red 40 at 0.8, the
        // second red 60 at 0.2. Flushing at the end finishes each commit's file writes within the
        // same call.
        void Fill()
        {
            rig.Paint.SetColor(new Color32((byte)(40 + 20 * (tap++ % 8)), 120, 90, 255));
            rig.Do(s => s.TapCanvas(tap % 2 == 0 ? 0.2f : 0.8f, 0.5f));
            WorkStore.Flush();
        }
        // Ten fills bring the reusable buffers to their working number before anything is
        // measured. The pixels are then copied, so later changes to the shown picture cannot alter
        // the expected result.
        for (int i = 0; i < 10; i++) Fill();
        var before = rig.Shown.Pixels.ToArray();
        long fill = Allocations.FewestBytes(Fill);
        long undo = Allocations.FewestBytes(() =>
        {
            rig.Paint.UndoFunction();
            // The wait is longer than the fifth of a second within which a second undo is ignored;
            // with a shorter one some of the undos would not count.
            rig.Seconds(0.6f);
            WorkStore.Flush();
        });
        // The limit is 1,048,576 bytes, a quarter of one 1024 × 1024 buffer at four bytes a pixel
        // (4,194,304). Small allocations pass, and a single new picture buffer fails.
        Assert.True(fill < 1 << 20, $"a warm commit allocated {fill} bytes");
        Assert.True(undo < 1 << 20, $"a warm undo allocated {undo} bytes");
        // five fills undone: the picture is the one before them
        Assert.Equal(before, rig.Shown.Pixels);
        // Ten warm-up fills and five measured ones make fifteen steps, and five undos bring the
        // count back to ten.
        Assert.Equal(10, rig.Paint.korak);
    }
}

/// <summary>
/// Covers the brush: the clearing of the region at touch-down, the clipping to it, and the merging
/// of the stroke into one opaque picture on release.
/// </summary>
public sealed class StrokeTests
{
    static readonly Color32 Blue = new(30, 60, 220, 255);

    [Fact]
    public void A_brush_stroke_across_an_outline_colours_only_its_region_and_bakes_into_the_snapshot()
    {
        using var rig = new PaintRig();
        rig.StorePicture(1, Pictures.Regions());
        rig.Open(1);
        rig.Paint.brushFunction();
        rig.Paint.SetColor(Blue);
        // The stroke runs along row 512 from about x 307 to x 819 and so crosses the wall. Only
        // the part in the region where it began may leave colour.
        rig.Do(s => s.DragCanvas(0.3f, 0.5f, 0.8f, 0.5f, 1.0f));

        var shown = rig.Shown;
        int row = 512, painted = 0;
        // Columns 320 to 489 are 170 pixels, and more than 150 must have changed, which leaves
        // room for a few gaps in the brush's texture.
        for (int x = 320; x < 490; x++) if (shown.GetPixel(x, row) != Color32.White) painted++;
        Assert.True(painted > 150, $"the stroke should cover its own region ({painted})");
        for (int x = 560; x < 800; x++) Assert.Equal(Color32.White, shown.GetPixel(x, row));
        Assert.Equal(Color32.Black, shown.GetPixel(501, row));
        // No stamp object may stay in the container after the commit, and no pixel may stay
        // transparent. Either would mean that the stroke was only laid over the picture and not
        // merged into it.
        Assert.Equal(0, rig.Paint.brushContainer!.ChildCount);
        Assert.All(shown.Pixels, p => Assert.Equal(255, p.A));
        Assert.Equal(1, rig.Paint.korak);
        Assert.Equal(shown.Pixels, rig.StoredImage("/Undo/Photo1.png").Pixels);
    }

    [Theory]
    // brush keeps the line shading over the stroke (alpha 1 − average), watercolour clears the edge fully
    [InlineData("brush", 128, 0)]
    [InlineData("water", 0, 0)]
    public void Touching_down_clears_the_region_for_the_stroke(string tool, int edgeAlpha, int insideAlpha)
    {
        using var rig = new PaintRig();
        rig.StorePicture(1, Pictures.Regions());
        rig.Open(1);
        if (tool == "brush") rig.Paint.brushFunction(); else rig.Paint.WaterFunction();
        var p = rig.Paint.CanvasScreenPoint(0.2f, 0.5f)!.Value;
        // Canvas points count y from the bottom of the screen and scripts count it from the top,
        // hence the subtraction. The finger stays down after one frame, so the checks below see
        // the picture in mid-stroke.
        rig.App.Run(s => s.Down(p.X, Engine.Screen.Height - p.Y).Frames(1));
        // For the brush, the edge grey of 128 gives an alpha of 255 − 128 = 127, which the
        // tolerance of one around 128 accepts.
        Assert.InRange(rig.ShownAt(499, 300).A, edgeAlpha - 1, edgeAlpha + 1);
        Assert.Equal(insideAlpha, rig.ShownAt(100, 300).A);
        Assert.Equal(255, rig.ShownAt(800, 300).A);
        // Releasing without any movement still commits, and it counts as one undo step.
        rig.Do(s => s.Up(p.X, Engine.Screen.Height - p.Y));
        Assert.Equal(1, rig.Paint.korak);
    }
}

/// <summary>
/// Judges the watercolour by averaged red values. The paint's red is 30 and white's is 255, so a
/// lower value means more paint.
/// </summary>
public sealed class WatercolourTests
{
    static readonly Color32 Blue = new(30, 60, 220, 255);

    /// <summary>Red along a row, each value the mean of a 17 × 17 square so the paper's tooth averages out.</summary>
    static double[] Smoothed(Image img, int row, int x0, int x1) =>
        Enumerable.Range(x0, x1 - x0).Select(x =>
        {
            double sum = 0;
            // Divides by 17 × 17 = 289 samples. Callers have to keep at least eight pixels away
            // from the picture's borders, since the square reaches that far on each side.
            for (int dy = -8; dy <= 8; dy++) for (int dx = -8; dx <= 8; dx++) sum += img.GetPixel(x + dx, row + dy).R;
            return sum / 289;
        }).ToArray();

    [Fact]
    public void A_slow_and_a_fast_stroke_give_the_same_even_translucent_wash_inside_the_region()
    {
        using var rig = new PaintRig();
        rig.StorePicture(1, Pictures.Regions());
        rig.Open(1);
        rig.Paint.WaterFunction();
        rig.Paint.SetColor(Blue);
        // The last argument is the duration, so the same path is drawn in 3 and in 0.3 seconds.
        // The two strokes lie on rows 768 and 256, far enough apart not to overlap.
        rig.Do(s => s.DragCanvas(0.05f, 0.75f, 0.6f, 0.75f, 3));
        rig.Do(s => s.DragCanvas(0.05f, 0.25f, 0.6f, 0.25f, 0.3f));

        var shown = rig.Shown;
        // Columns 140 to 399 leave out the stroke's start near x 51 and the wall at 500, where
        // pooling and edge shading would upset the evenness check.
        var slow = Smoothed(shown, 768, 140, 400);
        var fast = Smoothed(shown, 256, 140, 400);
        foreach (var line in new[] { slow, fast })
        {
            // translucent: well short of the full colour, well past white
            Assert.InRange(line.Average(), Blue.R + 40, 215);
            // even: no rings where stamps meet
            Assert.True(line.Max() - line.Min() < 12, $"the wash varies by {line.Max() - line.Min():0.0} along the stroke ({line.Min():0.0}..{line.Max():0.0}, {slow.Average():0.0} {fast.Average():0.0})");
        }
        Assert.True(Math.Abs(slow.Average() - fast.Average()) < 12, $"slow {slow.Average():0.0}, fast {fast.Average():0.0}");
        // clipped to the region where it began, baked in whole
        for (int x = 560; x < 900; x++) Assert.Equal(Color32.White, shown.GetPixel(x, 768));
        Assert.All(shown.Pixels, p => Assert.Equal(255, p.A));
        Assert.Equal(0, rig.Paint.brushContainer!.ChildCount);
        Assert.Equal(2, rig.Paint.korak);
    }

    [Fact]
    public void A_wash_pools_darker_at_its_border_than_in_its_even_middle_and_its_grain_is_soft()
    {
        using var rig = new PaintRig();
        rig.StorePicture(1, Pictures.Regions());
        rig.Open(1);
        rig.Paint.WaterFunction();
        rig.Paint.SetColor(Blue);
        rig.Do(s => s.DragCanvas(0.05f, 0.75f, 0.6f, 0.75f, 3));

        var shown = rig.Shown;
        // across the stroke, each row's red averaged along it, so the paper's tooth averages out
        var rows = Enumerable.Range(640, 260).ToArray();
        // Takes one mean red value per row over columns 160 to 399, giving a profile across the
        // stroke from row 640 to row 899.
        var across = rows.Select(y => Enumerable.Range(160, 240).Average(x => (double)shown.GetPixel(x, y).R)).ToArray();
        // Rows averaging below 250 count as painted; the first and last of them give the stroke's
        // extent.
        var painted = rows.Where((_, i) => across[i] < 250).ToArray();
        double middle = across[Array.IndexOf(rows, 768)];
        // Searching for an exact double works here because the minimum is itself an element of the
        // array.
        int darkest = rows[Array.IndexOf(across, across.Min())];
        float half = (painted[^1] - painted[0]) / 2f, centre = (painted[^1] + painted[0]) / 2f;
        Assert.True(across.Min() < middle - 20, $"border {across.Min():0.0}, middle {middle:0.0}");
        // The darkest row must lie more than six tenths of the way from the centre to a border.
        // For a stroke on rows 700 to 836, half is 68 and the centre 768, so it has to be over
        // 40.8 rows away.
        Assert.True(Math.Abs(darkest - centre) > 0.6f * half, $"darkest row {darkest}, the stroke from {painted[0]} to {painted[^1]}");
        // soft granulation: neighbouring pixels of the middle differ by little, a crayon's speckle by much
        double step = Enumerable.Range(160, 240).Average(x => Math.Abs(shown.GetPixel(x, 768).R - shown.GetPixel(x + 1, 768).R));
        Assert.True(step < 2.5, $"neighbouring pixels differ by {step:0.00} on average");
    }

    [Fact]
    public void Crossing_strokes_build_up_and_undo_takes_the_second_away_alone()
    {
        using var rig = new PaintRig();
        rig.StorePicture(1, Pictures.Regions());
        rig.Open(1);
        rig.Paint.WaterFunction();
        rig.Paint.SetColor(Blue);
        rig.Do(s => s.DragCanvas(0.05f, 0.5f, 0.45f, 0.5f, 1));
        var once = rig.Shown.GetPixels32();
        // The first stroke runs along row 512 and this one down column 256. Columns 236 to 275
        // therefore carry both layers, while 100 to 139 carry just the first.
        rig.Do(s => s.DragCanvas(0.25f, 0.8f, 0.25f, 0.2f, 1));

        var shown = rig.Shown;
        double single = Smoothed(shown, 512, 100, 140).Average(), both = Smoothed(shown, 512, 236, 276).Average();
        Assert.True(both < single - 30, $"one layer {single:0.0}, two layers {both:0.0}");
        Assert.Equal(2, rig.Paint.korak);
        rig.Paint.UndoFunction();
        rig.Seconds(0.5f);
        Assert.Equal(once, rig.Shown.Pixels);
    }
}

/// <summary>
/// Covers the undo steps in memory and on disk, the delay between undos, and the reset. The field
/// korak is the number of the current step, with 0 for the picture as opened.
/// </summary>
public sealed class UndoTests
{
    [Fact]
    public void Three_fills_and_three_undos_return_to_the_opening()
    {
        using var rig = new PaintRig();
        rig.StorePicture(1, Pictures.Regions());
        rig.Open(1);
        var opened = rig.Shown.GetPixels32();
        rig.Paint.bucketFunction();
        rig.Paint.SetColor(new Color32(250, 0, 0, 255));
        rig.Do(s => s.TapCanvas(0.2f, 0.5f));
        rig.Paint.SetColor(new Color32(0, 250, 0, 255));
        rig.Do(s => s.TapCanvas(0.95f, 0.05f));
        rig.Paint.SetColor(new Color32(0, 0, 250, 255));
        rig.Do(s => s.TapCanvas(0.2f, 0.5f));
        Assert.Equal(3, rig.Paint.korak);
        // Half a second between the calls lets each undo count and finish.
        for (int i = 0; i < 3; i++) { rig.Paint.UndoFunction(); rig.Seconds(0.5f); }

        Assert.Equal(opened, rig.Shown.Pixels);
        Assert.Equal(0, rig.Paint.korak);
        Assert.Equal(["Photo0.png"], rig.Files("/Undo"));
        // An undo at step 0 must change nothing: it looks for step −1, logs that there is none,
        // and leaves the picture as it was.
        rig.Paint.UndoFunction();
        rig.Seconds(0.5f);
        Assert.Equal(opened, rig.Shown.Pixels);
        Assert.Contains("Nije Nasao taj korak -1", rig.LogLines);
    }

    [Fact]
    public void Every_undo_step_on_disk_is_the_picture_after_its_change_and_undo_walks_back_through_them()
    {
        using var rig = new PaintRig();
        rig.StorePicture(1, Pictures.Regions());
        rig.Open(1);
        // Mirrors the expected history, with the opening at index 0, so index k has to match both
        // korak k and the file Photo{k}.png.
        var steps = new List<Color32[]> { rig.Shown.GetPixels32() };
        var taps = new[] { (0.2f, 0.5f), (0.95f, 0.05f), (0.6f, 0.9f) };
        void Change(int i)
        {
            // Every fourth change is a brush stroke and the others are fills, so both kinds of
            // commit are mixed in one history. The colours depend on i, which makes neighbouring
            // steps differ.
            if (i % 4 == 3)
            {
                rig.Paint.brushFunction();
                rig.Paint.SetColor(new Color32((byte)(30 * i), 60, 220, 255));
                rig.Do(s => s.DragCanvas(0.1f, 0.3f, 0.4f, 0.35f, 0.3f));
            }
            else
            {
                rig.Paint.bucketFunction();
                rig.Paint.SetColor(new Color32((byte)(25 * i), (byte)(255 - 20 * i), 90, 255));
                rig.Do(s => s.TapCanvas(taps[i % 3].Item1, taps[i % 3].Item2));
            }
            // Checked before the new picture is added: with only the opening in the list its count
            // is 1, which is the step number after the first change.
            Assert.Equal(steps.Count, rig.Paint.korak);
            steps.Add(rig.Shown.GetPixels32());
        }
        void Undo(int times)
        {
            for (int i = 0; i < times; i++)
            {
                rig.Paint.UndoFunction();
                rig.Seconds(0.5f);
                steps.RemoveAt(steps.Count - 1);
                Assert.Equal(steps[^1], rig.Shown.Pixels);
            }
        }
        void OnDisk()
        {
            // Both sides are sorted by the same ordinal rule, which would put Photo10 before
            // Photo2, so the comparison does not depend on numeric order.
            Assert.Equal(Enumerable.Range(0, steps.Count).Select(k => $"Photo{k}.png").OrderBy(f => f, StringComparer.Ordinal), rig.Files("/Undo"));
            for (int k = 0; k < steps.Count; k++) Assert.Equal(steps[k], rig.StoredImage($"/Undo/Photo{k}.png").Pixels);
        }

        for (int i = 0; i < 9; i++) Change(i);
        // Going from step 9 back to 6 and then making two more changes has to replace the files of
        // steps 7 and 8 and leave no Photo9 behind.
        Undo(3);
        for (int i = 9; i < 11; i++) Change(i);
        OnDisk();
        // back past the steps still kept in memory, down to the opening
        Undo(steps.Count - 1);
        Assert.Equal(0, rig.Paint.korak);
        OnDisk();
    }

    [Fact]
    public void Two_undos_within_a_fifth_of_a_second_undo_one_step()
    {
        using var rig = new PaintRig();
        rig.StorePicture(1, Pictures.Regions());
        rig.Open(1);
        rig.Paint.bucketFunction();
        rig.Do(s => s.TapCanvas(0.2f, 0.5f));
        rig.Do(s => s.TapCanvas(0.95f, 0.05f));
        rig.Paint.UndoFunction();
        rig.Seconds(0.1f);
        // The second call uses the other spelling of the method, so the delay has to hold across
        // both. Two fills less one accepted undo leave korak at 1.
        rig.Paint.undoFunction();
        rig.Seconds(0.6f);
        Assert.Equal(1, rig.Paint.korak);
        Assert.Equal(["Photo0.png", "Photo1.png"], rig.Files("/Undo"));
    }

    [Fact]
    public void A_reset_equals_the_line_art_clears_stickers_and_flag_and_allows_the_celebration_again()
    {
        using var rig = new PaintRig();
        // Twenty near-white pixels are just few enough to count as finished, so the celebration is
        // due at opening and its flag is stored then.
        var art = Pictures.AlmostDone(20);
        rig.StorePicture(2, art);
        Prefs.SetString("2", "AAAA");
        Prefs.SetString("2Share", "BBBB");
        rig.Open(2);
        Assert.Equal(1, rig.Count("obojena"));
        Assert.True(Prefs.HasKey("CheckFinish2"));
        rig.Paint.bucketFunction();
        rig.Do(s => s.TapCanvas(0.5f, 0.5f));
        // coloured on, but the celebration was shown already
        Assert.Contains("Nije obojena slika, ostalo piksela 0", rig.LogLines);
        Assert.Equal(1, rig.Count("obojena"));
        new SceneObject("Sticker1", rig.Paint.StickerContainer);

        // A reset has to drop the finished flag and check the picture again. The line art itself
        // counts as finished, so the log count rises from 1 to 2.
        rig.Paint.resetFunction();
        rig.Seconds(0.6f);
        Assert.Equal(art.Pixels, rig.Shown.Pixels);
        Assert.Equal(0, rig.Paint.StickerContainer!.ChildCount);
        Assert.False(Prefs.HasKey("2"));
        Assert.True(Prefs.HasKey("2Share"));
        Assert.Equal(2, rig.Count("obojena"));
        Assert.True(rig.Paint.FinishEffect!.ActiveSelf);
        Assert.Equal(["Photo0.png"], rig.Files("/Undo"));
        // A reset starts a new history at step 0, so an undo cannot bring the old painting back.
        rig.Paint.UndoFunction();
        rig.Seconds(0.5f);
        Assert.Equal(art.Pixels, rig.Shown.Pixels);
    }
}

public sealed class CompletionTests
{
    /// <summary>
    /// Pins the limit from both sides: 20 pixels left count as finished, and 21 do not.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void At_most_twenty_near_white_pixels_make_a_finished_picture(int white, bool finished)
    {
        using var rig = new PaintRig();
        rig.StorePicture(4, Pictures.AlmostDone(white));
        rig.Open(4);
        Assert.Equal(finished, rig.Paint.FinishEffect!.ActiveSelf);
        Assert.Equal(finished, Prefs.HasKey("CheckFinish4"));
        Assert.Equal(finished ? 1 : 0, rig.Count("obojena"));
        if (!finished) Assert.Contains("Nije obojena slika, ostalo piksela 21", rig.LogLines);
    }

    /// <summary>
    /// Follows the badge through its phases on simulated time: burst in the middle, settle in the
    /// corner, rest, then fade to a mark. Each wait is built from the motion's own constants, so
    /// changed durations carry over to the test.
    /// </summary>
    [Fact]
    public void The_celebration_bursts_in_settles_in_a_corner_fades_there_to_a_see_through_mark_and_the_confetti_falls_off_once()
    {
        using var rig = new PaintRig();
        rig.StorePicture(4, Pictures.AlmostDone(0));
        rig.Open(4);
        var fx = rig.Paint.FinishEffect!;
        var badge = fx.GetChild(0);
        rig.Seconds(0.6f);
        Assert.Equal(Vector3.Zero, badge.LocalPosition);
        Assert.True(badge.LocalScale.X > 0.9f);
        rig.Seconds(FinishEffectMotion.BurstSeconds + FinishEffectMotion.SettleSeconds);
        Assert.Equal(FinishEffectMotion.CornerSpot, badge.LocalPosition);
        Assert.InRange(badge.LocalScale.X, FinishEffectMotion.CornerScale * 0.95f, FinishEffectMotion.CornerScale * 1.05f);
        var look = badge.GetComponent<SpriteRenderer>()!;
        Assert.Equal(1f, look.Color.A);
        // after its rest it fades to a small see-through mark, tucked further into the corner
        rig.Seconds(FinishEffectMotion.RestSeconds + FinishEffectMotion.FadeSeconds + 0.1f);
        Assert.Equal(FinishEffectMotion.MarkAlpha, look.Color.A, 3);
        Assert.Equal(FinishEffectMotion.MarkScale, badge.LocalScale.X, 3);
        // Gives the x of the badge's left edge, its centre less half its scaled width. The mark's
        // edge must lie over 0.2 units further right than the settled badge's, so it covers less
        // of the picture.
        float Inner(SceneObject b) => b.LocalPosition.X - FinishEffectMotion.BadgeSize * b.LocalScale.X / 2;
        Assert.True(Inner(badge) > FinishEffectMotion.CornerSpot.X - FinishEffectMotion.BadgeSize * FinishEffectMotion.CornerScale / 2 + 0.2f);
        var confetti = fx.Children.Where(c => c.Name.StartsWith("Confetti")).ToList();
        Assert.NotEmpty(confetti);
        rig.Seconds(8f);
        // The confetti pieces switch themselves off, while the effect object stays active to carry
        // the mark.
        Assert.All(confetti, c => Assert.False(c.ActiveSelf));
        Assert.True(fx.ActiveSelf);
        Assert.Equal(FinishEffectMotion.MarkAlpha, look.Color.A, 3);
        // shown again (another finish), it bursts in whole
        fx.SetActive(false);
        fx.SetActive(true);
        rig.Seconds(0.6f);
        Assert.Equal(1f, look.Color.A);
    }
}

public sealed class SaveTests
{
    /// <summary>
    /// The first share takes the lowest free number and the second the next free one. With 1, 2 and
    /// 3 present these are 0 and 4; with 0 and 1 present they are 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 1, 2, 3 }, 0)]
    [InlineData(new[] { 0, 1 }, 2)]
    public void Sharing_twice_gives_the_next_free_finish_numbers(int[] existing, int m)
    {
        using var rig = new PaintRig();
        // A size of 8 works only with a white count of 0, because the near-white pixels would be
        // set on row 300, outside so small a picture.
        foreach (var e in existing) WorkStore.Write($"/Finished/Photo{e}.png", Pictures.AlmostDone(0, 8).EncodeToPNG());
        rig.StorePicture(6, Pictures.Regions());
        rig.Open(6);
        rig.Paint.shareFunction();
        rig.Seconds(1f);
        rig.Paint.shareFunction();
        rig.Seconds(1f);

        int second = m + 1;
        while (existing.Contains(second)) second++;
        Assert.Equal(second, Prefs.GetInt("ImageNumForShare", -1));
        var finished = existing.Append(m).Append(second).Select(e => $"Photo{e}.png").OrderBy(f => f, StringComparer.Ordinal);
        Assert.Equal(finished, rig.Files("/Finished"));
        // This folder must hold just the two pictures shared here, whereas the finished folder
        // also keeps those that were there before.
        Assert.Equal([$"Photo{m}.png", $"Photo{second}.png"], rig.Files("/FinishedForShareScreen"));
        Assert.Equal(["Photo6.png"], rig.Files("/MyWorks"));
        var work = rig.StoredImage("/MyWorks/Photo6.png");
        Assert.Equal((1024, 1024, false), (work.Width, work.Height, work.HasAlpha));
        Assert.True(Prefs.HasKey("finishedTex6"));
    }

    [Theory]
    [InlineData(false, 1024)]
    [InlineData(true, 512)]
    public void The_progress_is_full_size_with_alpha_and_the_thumbnail_512_without(bool small, int side)
    {
        // The width stays at its default, so the windows are 540 × 854 and 1080 × 960. The saved
        // sizes must follow the picture set and not the window.
        using var rig = new PaintRig(small, height: small ? 854 : 960);
        rig.Open(7);
        rig.Paint.bucketFunction();
        rig.Do(s => s.TapCanvas(0.02f, 0.02f));
        rig.Paint.SaveCurrentProgress();
        rig.Seconds(1f);

        var progress = rig.StoredImage("/Progress/Photo7.png");
        Assert.Equal((side, side, true), (progress.Width, progress.Height, progress.HasAlpha));
        var thumb = rig.StoredImage("/ProgressSticker/Photo7.png");
        Assert.Equal((512, 512, false), (thumb.Width, thumb.Height, thumb.HasAlpha));
        Assert.True(Prefs.HasKey("progres7"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_app_on_the_paint_screen_keeps_the_painting(bool midStroke)
    {
        using var rig = new PaintRig();
        rig.Open(8);
        rig.Paint.bucketFunction();
        rig.Paint.SetColor(new Color32(200, 100, 50, 255));
        rig.Do(s => s.TapCanvas(0.2f, 0.5f));
        var painted = rig.Shown.GetPixels32();
        if (midStroke)
        {
            // the window closes while the finger still draws: the stroke so far is kept, not the cleared region
            rig.Paint.brushFunction();
            rig.Paint.SetColor(new Color32(30, 60, 220, 255));
            // The stroke starts near the lower-left corner and moves 6 px right and 1 px up per
            // frame for 30 frames, with no release, so nothing is committed before the shutdown.
            var a = rig.Paint.CanvasScreenPoint(0.02f, 0.02f)!.Value;
            rig.App.Run(s =>
            {
                s.Down(a.X, Engine.Screen.Height - a.Y).Frames(1);
                for (int i = 1; i <= 30; i++) s.Move(a.X + i * 6, Engine.Screen.Height - a.Y - i).Frames(1);
                return s;
            });
            // Makes sure the region really is cleared at this moment; otherwise the case would not
            // show that the shutdown merges an open stroke.
            Assert.Contains(rig.Shown.Pixels, p => p.A < 255);
        }
        rig.Engine.Shutdown();

        Assert.True(Prefs.HasKey("progres8"));
        var progress = rig.StoredImage("/Progress/Photo8.png");
        if (!midStroke) Assert.Equal(painted, progress.Pixels);
        else
        {
            // The saved picture must be opaque throughout and hold some pixels close to the brush
            // colour (30, 60, 220), which shows that the unfinished stroke was merged and not
            // dropped.
            Assert.All(progress.Pixels, p => Assert.Equal(255, p.A));
            Assert.Contains(progress.Pixels, p => p.B > 200 && p.R < 60 && p.G < 90);
        }
        Assert.Equal(512, rig.StoredImage("/ProgressSticker/Photo8.png").Width);
    }

    [Fact]
    public async Task Files_under_their_final_names_are_always_whole_while_writes_are_in_flight()
    {
        using var rig = new PaintRig();
        var a = Pictures.Regions();
        var b = Pictures.AlmostDone(3);
        // A whole picture is stored before the reader starts, so it has something to decode from
        // the beginning.
        WorkStore.Write("/Progress/Photo9.png", a.EncodeToPNG());
        var full = rig.Full("/Progress/Photo9.png");
        using var stop = new CancellationTokenSource();
        int reads = 0, broken = 0;
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    var img = Image.Decode(File.ReadAllBytes(full));
                    // A read counts as good only if it matches one of the two pictures exactly; a
                    // mix of both would decode but still count as broken.
                    if (img.Pixels.AsSpan().SequenceEqual(a.Pixels) || img.Pixels.AsSpan().SequenceEqual(b.Pixels)) reads++;
                    else broken++;
                }
                catch (ImageDecodeException) { broken++; }
                catch (IOException) { }
            }
        });
        // Twelve writes alternate between the pictures, starting with b, so the last one (i = 11)
        // is a, which the final check expects.
        for (int i = 0; i < 12; i++) WorkStore.WritePngLater("/Progress/Photo9.png", i % 2 == 0 ? b : a);
        // Flushing before the stop keeps the reader running over all the writes. The counters are
        // read only after the reader has been awaited, so they need no lock.
        WorkStore.Flush();
        stop.Cancel();
        await reader;
        Assert.Equal(0, broken);
        Assert.True(reads > 0);
        // Only the final name may be left in the folder, with no leftover from an unfinished
        // write.
        Assert.Equal(["Photo9.png"], rig.Files("/Progress"));
        Assert.Equal(a.Pixels, rig.StoredImage("/Progress/Photo9.png").Pixels);
    }
}

public sealed class GestureTests
{
    /// <summary>
    /// The longest hold that still fills lies between 0.12 and 0.2 seconds. Mouse and touch input
    /// are both tried at the short and the long end.
    /// </summary>
    [Theory]
    [InlineData("pointer", 0.0, true)]
    [InlineData("pointer", 0.12, true)] // a child's click, longer than a tenth of a second
    [InlineData("pointer", 0.2, false)]
    [InlineData("touch", 0.0, true)]
    [InlineData("touch", 0.2, false)]
    public void Only_a_quick_release_fills(string path, double hold, bool fills)
    {
        using var rig = new PaintRig();
        rig.StorePicture(1, Pictures.Regions());
        rig.Open(1);
        rig.Paint.bucketFunction();
        rig.Paint.SetColor(new Color32(200, 100, 50, 255));
        var p = rig.Paint.CanvasScreenPoint(0.2f, 0.5f)!.Value;
        float x = p.X, y = Engine.Screen.Height - p.Y;
        rig.Do(s => (path == "touch" ? s.Touch() : s.Pointer()).Down(x, y).Wait((float)hold).Up(x, y));
        Assert.Equal(fills ? new Color32(200, 100, 50, 255) : Color32.White, rig.ShownAt(10, 10));
    }

    [Fact]
    public void Nothing_reacts_during_set_up_or_under_a_dialog()
    {
        using var rig = new PaintRig();
        rig.StorePicture(1, Pictures.Regions());
        // Opens without the wait and the canClick check of the rig's own Open, so the first tap
        // arrives while the screen is still being set up.
        ScreensControl_Open(rig);
        rig.Paint.bucketFunction();
        rig.App.TapCanvas(0.2f, 0.5f);
        Assert.Equal(Color32.White, rig.ShownAt(10, 10));
        rig.Seconds(0.5f);
        // By now the screen would accept input, so only the open dialog can be what stops this
        // tap.
        using (OpenDialog.Over()) rig.Do(s => s.TapCanvas(0.2f, 0.5f));
        Assert.Equal(Color32.White, rig.ShownAt(10, 10));
        Assert.Equal(0, rig.Paint.korak);
    }

    static void ScreensControl_Open(PaintRig rig)
    {
        Tintly.Shell.ScreensControl.textureNum = 1;
        rig.Paint.SetUpPaintPlane("library");
    }

    /// <summary>
    /// Feeds the same wheel movement at a fixed pointer position for a given number of frames, and
    /// after that leaves the input frame untouched.
    /// </summary>
    sealed class Wheel(float notches, int frames, Vector2 at) : IInputSource
    {
        int left = frames;
        public bool IsFinished => left <= 0;
        public void Fill(InputFrame frame)
        {
            if (left-- <= 0) return;
            frame.Wheel = notches;
            frame.PointerPosition = at;
        }
    }

    [Fact]
    public void The_wheel_and_a_two_finger_pinch_zoom_within_the_limits_and_the_view_stays_on_the_picture()
    {
        using var rig = new PaintRig();
        rig.StorePicture(1, Pictures.Regions());
        rig.Open(1);
        rig.Paint.StickerFunction();
        var corner = rig.Paint.CanvasScreenPoint(0.95f, 0.95f)!.Value;
        rig.Engine.InputSource = new Wheel(3, 40, corner);
        // Runs one frame more than the wheel source fills, so the last movement is also taken in.
        rig.Frames(41);
        rig.Engine.InputSource = null;
        Assert.Equal(1.0, rig.Paint.rtCamera!.OrthographicSize, 3);
        // At full view, 0.95 lies 0.45 × 10 = 4.5 units from the centre. At size 1 the view is 2
        // units high, so the same screen point is 0.9 from its centre, which leaves the view at
        // 3.6.
        var o = rig.Paint.plane!.LocalPosition;
        // the point under the pointer stays put: 4.5 − 0.45 × 2 at the closest zoom
        Assert.InRange(o.X, 3.55f, 3.65f);
        Assert.InRange(o.Y, 3.55f, 3.65f);

        // two fingers coming together zoom back out, never past the whole picture
        rig.Paint.StickerFunction();
        // the middle of the zoomed view
        var c = rig.Paint.CanvasScreenPoint(0.86f, 0.86f)!.Value;
        float cx = c.X, cy = Engine.Screen.Height - c.Y;
        rig.App.Run(s =>
        {
            s.Touch().Down(cx - 100, cy, 0).Frames(1).Down(cx + 100, cy, 1).Frames(1);
            // In 45 steps of 2 px each, the fingers go from 200 px to 20 px apart, a tenfold
            // pinch. Going from size 1 to 5 needs only a fivefold one, so the outer limit is
            // really tested.
            for (int i = 1; i <= 45; i++) s.Move(cx - 100 + i * 2, cy, 0).Move(cx + 100 - i * 2, cy, 1);
            return s.Frames(30).Up(cx + 10, cy, 1).Frames(1).Up(cx - 10, cy, 0).Frames(2);
        });
        rig.Seconds(3f);
        Assert.Equal(5.0, rig.Paint.rtCamera!.OrthographicSize, 3);
        // With the whole picture in view there is no room to shift it, so the offset must return
        // to exactly zero.
        Assert.Equal(Vector3.Zero, rig.Paint.plane!.LocalPosition);
    }
}
