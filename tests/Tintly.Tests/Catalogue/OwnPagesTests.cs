/*
 * Follows a user's own picture from a file to a numbered page and out again: reading it,
 * previewing it after a drop, adding it behind the 20 packaged pictures, painting, sharing and
 * removing it. Some tests call OwnPages and PageMaker directly, others drive the app through
 * AppHarness and then look at the scene, the stored keys and the files. Own pages are numbered
 * from 20, and a page's box, keys and files carry the same number, so they have to move together
 * when an earlier page goes. Pages made after a drop come from a worker, so those tests wait with
 * UntilMade. Image writes can be queued, hence the calls to WorkStore.Flush before some checks on
 * disk.
 */
using System.Buffers.Binary;
using Tintly.Catalogue;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Painting;
using Tintly.Platform;
using Tintly.Shell;
using Tintly.Tests.Painting;
using Tintly.Tests.Shell;

namespace Tintly.Tests.Catalogue;

/// <summary>A family's own picture brought in, previewed, coloured and kept like a packaged one.</summary>
public sealed class OwnPagesTests : IDisposable
{
    /// <summary>
    /// Folders created by TempFile. xUnit builds a new instance of the class for each test, so the
    /// list holds the folders of one test and Dispose clears them after it.
    /// </summary>
    readonly List<string> made = new();

    /// <summary>
    /// An IOException is swallowed folder by folder, so one that is still in use neither fails the
    /// test nor keeps the rest from being deleted.
    /// </summary>
    public void Dispose()
    {
        foreach (var dir in made)
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
    }

    /// <summary>
    /// Gives the image that the box's material draws. The box must exist, or this throws. The
    /// library and My Works use the same box names, so the result depends on which screen is open.
    /// </summary>
    static Image Shown(string box) =>
        SceneObject.Find(box)!.GetComponent<SetUpBoxField>()!.plane!.GetComponent<SpriteRenderer>()!.Material!.MainImage!;

    /// <summary>
    /// Each file gets a folder of its own, so the name and extension can be kept as given without
    /// two files colliding.
    /// </summary>
    string TempFile(string name, byte[] bytes)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-own-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        made.Add(dir);
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Looked up anew at each use and null when there is no such object. It can also be found while
    /// inactive, so tests that ask whether a preview is open check ActiveSelf as well.
    /// </summary>
    static OwnPageDialog? Preview => SceneObject.Find("OwnPageDialog")?.GetComponent<OwnPageDialog>();

    [Theory]
    [InlineData("png", 5000, 3000)]
    [InlineData("jpg", 5000, 3000)]
    [InlineData("png", 3000, 8192)]
    [InlineData("opaque png", 6000, 4000)]
    [InlineData("jpg", 8192, 8192)]
    public void A_large_picture_is_read_at_the_size_the_page_needs_with_its_picture_intact(string kind, int w, int h)
    {
        var format = kind.EndsWith("png") ? SkiaSharp.SKEncodedImageFormat.Png : SkiaSharp.SKEncodedImageFormat.Jpeg;
        // The last three letters of the kind are the extension, so "opaque png" becomes big.png.
        var picture = OwnPages.ReadPicture(TempFile("big." + kind[^3..], OwnPictures.Halves(w, h, format, opaque: kind.StartsWith("opaque"))));

        // never the full pixels: the longer side covers the page, at most twice over
        Assert.InRange(Math.Max(picture.Width, picture.Height), PageMaker.Side, 2 * PageMaker.Side);
        // Compared to one decimal, because whole pixel sizes cannot keep the ratio exactly: 5000 ×
        // 3000 has 1.667, which counts as 1.7.
        Assert.Equal((double)w / h, (double)picture.Width / picture.Height, 1);
        // rows count from the bottom: the black bar is at the top, red left, blue right
        Color32 At(float fx, float fy) => picture.GetPixel((int)(fx * picture.Width), (int)((1 - fy) * picture.Height));
        // Each entry is a point as fractions from the left and the top, with the red and blue
        // expected there. At turns the top fraction into a row from the bottom, so it must be
        // above 0: exactly 0 would ask for a row beyond the last.
        foreach (var (fx, fy, r, b) in new[] { (0.25f, 0.5f, 220, 30), (0.75f, 0.5f, 30, 220), (0.5f, 0.03f, 0, 0) })
        {
            var p = At(fx, fy);
            // The margin of 12 leaves room for the changes that JPEG coding and scaling make to a
            // flat colour.
            Assert.InRange(p.R, r - 12, r + 12);
            Assert.InRange(p.B, b - 12, b + 12);
        }
    }

    /// <summary>
    /// Scaling goes downwards only: a picture smaller than the page is not enlarged on reading.
    /// </summary>
    [Fact]
    public void A_small_picture_is_read_at_its_own_size()
    {
        var picture = OwnPages.ReadPicture(TempFile("small.png", OwnPictures.Halves(300, 200, SkiaSharp.SKEncodedImageFormat.Png)));
        Assert.Equal((300, 200), (picture.Width, picture.Height));
    }

    [Fact]
    public void A_name_is_shown_with_its_control_characters_written_out()
    {
        Assert.Equal(@"a\nb\x1b[31mc\x9bd\u202ee\\f\tg", OwnPages.Shown("a\nb\u001b[31mc\u009bd\u202ee\\f\tg"));
        Assert.Equal("our house.png", OwnPages.Shown("our house.png"));
    }

    [Fact]
    public void A_dropped_drawing_is_previewed_added_after_the_packaged_pictures_coloured_shared_and_kept_in_my_works()
    {
        var apps = Path.Combine(Path.GetTempPath(), "tintly-apps-" + Guid.NewGuid().ToString("N"));
        // Points the search for installed apps at a folder that is not created, so none are found
        // there. The override is static, which is why the finally block clears it even after a
        // failed assertion.
        DesktopApps.DataDirsOverride = [apps];
        try
        {
            var file = TempFile("our house.png", OwnPictures.LineDrawing(2));
            using var h = new AppHarness();
            h.ToMainScene();
            h.Drop(file).Frames(2);
            // the page is made on a worker while the frames go on
            UntilMade(h, () => Preview?.Made != null);
            Assert.True(Preview!.Made!.KeptAsDrawn);
            Assert.False(WorkStore.DirectoryExists(OwnPages.PageDir), "nothing is stored before \"Use it\"");

            h.Tap("OwnPageMoreButton").Frames(2);
            // The button has the page made again, so the test waits for a result with Detail 1
            // instead of reading the one already there.
            UntilMade(h, () => Preview!.Made!.Detail == 1);
            // Kept before "Use it" is tapped, so that the stored file can be compared with exactly
            // the page that was previewed.
            var page = Preview.Made.Page;
            h.Tap("OwnPageUseButton").Wait(2);
            Assert.Equal(ScreensControl.Paint, h.ActiveScreen);
            // Packaged pictures take 0 to 19, so the first own page is number 20, the count
            // becomes 21 and the page stands last in the arrangement.
            Assert.Equal(20, ScreensControl.textureNum);
            Assert.Equal(21, Communication.numOfImages);
            Assert.Equal(20, Communication.imagesArrangeArray[^1]);
            Assert.Equal(page.Pixels, Image.Decode(File.ReadAllBytes(h.WorkFile(OwnPages.PageFile(20, false)))).Pixels);

            // inside the house: its walls bound the fill like a packaged picture's lines
            h.TapCanvas(0.33f, 0.45f).Wait(1).Tap("BackButton").Wait(2);
            Assert.Equal(ScreensControl.Library, h.ActiveScreen);
            // Leaving the canvas may still have saves in the queue; flushing puts them on disk
            // before the files are read.
            WorkStore.Flush();
            var thumb = Image.Decode(File.ReadAllBytes(h.WorkFile("/ProgressSticker/Photo20.png")));
            Assert.Equal(thumb.Pixels, Shown("PaintsBoxes20").Pixels);
            var progress = Image.Decode(File.ReadAllBytes(h.WorkFile("/Progress/Photo20.png")));
            // points of the 1024 page, on the set the window painted it in
            int side = progress.Width;
            // Multiplying before dividing matters, as 340 / 1024 is 0 in whole numbers. On a side
            // of 512 the point (340, 460) becomes (170, 230). The second point, near the left
            // edge, lies outside the house and must have stayed white.
            var house = progress.GetPixel(340 * side / 1024, 460 * side / 1024);
            Assert.NotEqual(Color32.White, house);
            Assert.Equal(Color32.White, progress.GetPixel(20 * side / 1024, 1000 * side / 1024));

            // its box comes after every packaged picture and before the first cross-promotion box
            var library = SceneObject.Find("LibraryScreen")!.GetComponent<LibraryScreen>()!;
            float Y(string name) => SceneObject.Find(name)!.LocalPosition.Y;
            // Equal heights are allowed because pictures 19 and 20 may stand side by side in one
            // row; the same goes for the first cross-promotion box below.
            Assert.True(Y("PaintsBoxes20") < Y("PaintsBoxes19") || Y("PaintsBoxes20") == Y("PaintsBoxes19"));
            Assert.True(Y("PaintsBoxesCross0") <= Y("PaintsBoxes20"));
            Assert.Equal(21 + Communication.numOfCrossPromoImages, library.arrayLength);

            h.Tap("PaintsBoxes20").Wait(2).Tap("ShareButton").Wait(2);
            Assert.Equal(ScreensControl.Share, h.ActiveScreen);
            // Sharing is what writes the finished work, and its file is then the picture expected
            // on the My Works screen.
            Assert.True(File.Exists(h.WorkFile("/MyWorks/Photo20.png")));
            h.Tap("HomeButton").Wait(2).Tap("MyWorksButton").Wait(1);
            Assert.Equal(ScreensControl.MyWorks, h.ActiveScreen);
            Assert.Equal(Image.Decode(File.ReadAllBytes(h.WorkFile("/MyWorks/Photo20.png"))).Pixels, Shown("PaintsBoxes20").Pixels);
        }
        finally { DesktopApps.DataDirsOverride = null; }
    }

    [Fact]
    public void Twenty_pictures_dropped_at_once_are_each_previewed_in_the_order_dropped_and_none_is_lost()
    {
        // drawings of different widths: each makes a page of its own, so a preview tells which file it shows
        var files = Enumerable.Range(0, 20).Select(i => TempFile($"drawing {i}.png", OwnPictures.LineDrawing(0, 820 + 9 * i, 700))).ToArray();
        // The expected pages are made here by the same two calls, outside the app, so the check
        // rests on PageMaker giving equal pixels for an equal file.
        var pages = files.Select(f => PageMaker.Make(OwnPages.ReadPicture(f)).Page.Pixels).ToArray();
        // If two neighbours looked alike, a skipped or repeated preview could pass unnoticed.
        for (int i = 1; i < pages.Length; i++) Assert.NotEqual(pages[i - 1], pages[i]);

        using var h = new AppHarness();
        h.ToMainScene();
        // a file manager hands them over together
        h.Script(string.Concat(files.Select(f => "drop " + f + "\n")));
        for (int i = 0; i < files.Length; i++)
        {
            // Made alone is not enough: a closed preview may still hold its last page, so the
            // object must be active too.
            UntilMade(h, () => Preview is { Made: not null, SceneObject.ActiveSelf: true });
            Assert.True(pages[i].AsSpan().SequenceEqual(Preview!.Made!.Page.Pixels), $"preview {i} is not the page of the file dropped {i}th");
            h.Tap("CloseButton").Frames(2);
            Assert.False(Preview is { SceneObject.ActiveSelf: true }, $"preview {i} stayed open");
        }
        // The queue must be empty once the twentieth preview is closed. The 30 further frames then
        // give a surplus preview the time to show itself, and since each was closed without "Use
        // it", no page was added.
        Assert.False(OwnPageDrop.Waiting);
        h.Frames(30);
        Assert.False(Preview is { SceneObject.ActiveSelf: true }, "a preview after the last file");
        Assert.Equal(0, OwnPages.Count());
    }

    /// <summary>A PNG whose header claims a picture of w × h; a few bytes of its pixels follow, never all.</summary>
    static byte[] PngHeader(int w, int h)
    {
        var b = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
        // Appends one PNG chunk: the data's length, four letters of type, the data and a checksum.
        // Numbers are big-endian, and the checksum covers type and data but not the length, hence
        // head[4..].
        void Chunk(string type, byte[] data)
        {
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
            b.AddRange(head);
            b.AddRange(data);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc([.. head[4..], .. data]));
            b.AddRange(crc);
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // These two bytes of the header are the bit depth and the colour type: 8 bits a channel,
        // colour with alpha. The three bytes after them stay 0.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        Chunk("IDAT", [0x78, 0x9C, 0x63, 0x60, 0x00, 0x00, 0x00, 0x02, 0x00, 0x01]);
        Chunk("IEND", []);
        return b.ToArray();
    }

    /// <summary>Frames until <paramref name="done"/>: the page is made on a worker, in the machine's time, not the app's.</summary>
    static void UntilMade(AppHarness h, Func<bool> done)
    {
        // The condition is tested first, so one that already holds costs no frame. The limit of 30
        // s is real time, which turns a page that never arrives into a failed test instead of a
        // hang, and the short sleep leaves the worker room to run.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(30), "the page was not made in time");
            h.Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked out bit by bit without a table. It starts with all
    /// bits set and is inverted at the end. IEND has no data, yet its checksum is not trivial,
    /// because the four type letters are still counted.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// Covers portrait and landscape windows. The picture, the panel and the buttons are all turned
    /// into window pixels, so they can be compared whatever scale each has in the scene.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(480, 854)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1536, 2048)]
    public void The_preview_fills_the_dialogs_width_and_the_dialog_stays_in_the_window(int width, int height)
    {
        var file = TempFile("drawing.png", OwnPictures.LineDrawing(2));
        using var h = new AppHarness(width, height);
        h.ToMainScene();
        h.Drop(file).Frames(2);
        UntilMade(h, () => Preview?.Made != null);
        h.Frames(2);
        var root = Preview!.SceneObject;
        var cam = LandscapeLayoutTests.CameraShowing(root.FindChild("Panel")!);
        var panel = LandscapeLayoutTests.RectOf(root.FindChild("Panel")!, cam);
        var pic = root.FindChild("OwnPagePicture")!;
        // A sprite is centred on its own origin, so half its size to each side gives the two
        // opposite corners that are projected.
        var half = pic.GetComponent<SpriteRenderer>()!.Size / 2;
        var lo = cam.WorldToScreenPoint(pic.TransformPoint(new System.Numerics.Vector3(-half.X, -half.Y, 0)));
        var hi = cam.WorldToScreenPoint(pic.TransformPoint(new System.Numerics.Vector3(half.X, half.Y, 0)));
        var page = new LandscapeLayoutTests.Target("page", lo.X, lo.Y, hi.X, hi.Y);
        // The page must take up at least four fifths of the panel's width: a panel 500 px wide
        // needs a page of 400 px or more.
        Assert.True(page.X1 - page.X0 >= 0.8f * (panel.X1 - panel.X0), $"page {page.X1 - page.X0:0} px in a panel {panel.X1 - panel.X0:0} px wide");
        Assert.True(panel.X0 >= 0 && panel.Y0 >= 0 && panel.X1 <= width && panel.Y1 <= height, $"the panel {panel} leaves the window");
        Assert.True(page.X0 > panel.X0 && page.X1 < panel.X1 && page.Y0 > panel.Y0 && page.Y1 < panel.Y1, "the page leaves the panel");
        // nothing the child taps lies over the page
        var buttons = LandscapeLayoutTests.Buttons(root.Layer);
        // Without this, an empty list of buttons would let the loop below pass with nothing
        // checked.
        Assert.Contains(buttons, b => b.Name == "OwnPageUseButton");
        // The panel encloses the page, as just asserted, and so would overlap it by necessity; it
        // is left out together with Dimmer.
        foreach (var b in buttons.Where(b => b.Name != "Panel" && b.Name != "Dimmer"))
            Assert.False(b.Overlaps(page), b.Name + " over the page");
    }

    [Fact]
    public void Files_that_are_no_picture_or_too_big_are_refused_with_the_note_and_nothing_is_added()
    {
        var good = OwnPictures.LineDrawing();
        // The first half of a sound file: its start reads as a picture and the rest is missing.
        var truncated = good[..(good.Length / 2)];
        // The header claims 400 million pixels while the file itself is tiny, so the refusal has
        // to come from the stated size.
        var huge = TempFile("huge.png", PngHeader(20000, 20000));
        // The opening 16 bytes are those of a real picture, with zeros from there on.
        var corrupt = TempFile("corrupt.png", [.. good[..16], .. new byte[400]]);
        var cut = TempFile("cut.png", truncated);
        var text = TempFile("notes.jpg", "a shopping list, not a picture"u8.ToArray());
        var oversized = TempFile("giant.png", PngHeader(100, 100));
        // Stretches the file to one byte past the limit. Its header says a modest 100 × 100, so
        // here the length of the file is the reason for refusal.
        using (var fs = new FileStream(oversized, FileMode.Open)) fs.SetLength(OwnPages.MaxFileBytes + 1);
        var folder = Path.GetDirectoryName(text)!;
        const string tooBig = "This picture is too big. Try a smaller one.";
        const string notAPicture = "This file is not a picture. Try a photo or a drawing.";

        using var h = new AppHarness();
        h.ToMainScene();
        foreach (var (path, note) in new[] { (huge, tooBig), (oversized, tooBig), (corrupt, notAPicture), (cut, notAPicture), (text, notAPicture), (folder, notAPicture) })
        {
            h.Drop(path).Frames(2);
            // Ends on a note or on a preview, so a file that is wrongly accepted fails at once at
            // the checks below, not after the time limit.
            UntilMade(h, () => Toast.Ensure().Current != "" || Preview != null);
            Assert.Equal(note, Toast.Ensure().Current);
            Assert.Null(Preview);
            // Gives the note time to go. If it still showed, the wait for the next file would end
            // on the old text.
            h.Seconds(3);
        }
        Assert.False(WorkStore.DirectoryExists(OwnPages.PageDir));
        Assert.Equal(20, Communication.numOfImages);
    }

    [Fact]
    public void Removing_a_page_takes_its_files_and_keys_and_moves_the_later_pages_down()
    {
        using var h = new AppHarness();
        h.ToMainScene();
        var pages = new[] { OwnPictures.LineDrawing(), OwnPictures.CrayonDrawing(), OwnPictures.PhotoLike() }
            .Select(b => PageMaker.Make(Image.Decode(b))).ToArray();
        // The three pages become 20, 21 and 22 in the order they are added.
        foreach (var p in pages) OwnPages.Add(p);
        StoredKeys.SetFlag(StoredKeys.Progress(21));
        StoredKeys.SetFlag(StoredKeys.Progress(22));
        // The stickers and the progress file are stored for page 22 alone, so finding them under
        // 21 after the removal shows that they moved along with their page.
        Prefs.SetString(StoredKeys.Stickers(22), "1|2|3");
        WorkStore.Write(PaintKeys.ProgressFile(22), pages[2].Page.EncodeToPNG());
        Assert.Equal(3, OwnPages.Count());

        Assert.True(OwnPages.Remove(21));
        Assert.False(OwnPages.Remove(5), "a packaged picture is never removed");
        Assert.Equal(2, OwnPages.Count());
        Assert.Equal(pages[2].Page.Pixels, OwnPages.Page(21, false)!.Pixels);
        Assert.True(StoredKeys.HasFlag(StoredKeys.Progress(21)));
        Assert.False(StoredKeys.HasFlag(StoredKeys.Progress(22)));
        Assert.Equal("1|2|3", Prefs.GetString(StoredKeys.Stickers(21)));
        Assert.True(WorkStore.Exists(PaintKeys.ProgressFile(21)));
        Assert.False(WorkStore.Exists(PaintKeys.ProgressFile(22)));
        Assert.False(WorkStore.Exists(OwnPages.PageFile(22, false)));

        // a removal cut short before the last page moved down: the next build closes the gap
        WorkStore.Flush();
        // Rebuilds by hand the state of an unfinished removal: pages stand at 20 and 23 with
        // nothing between. The files had to be flushed first, or they might not be on disk to be
        // moved. Apply must bring 23 down to 21 with its flag and progress file, which makes 20 +
        // 2 = 22 pictures.
        File.Move(h.WorkFile(OwnPages.PageFile(21, false)), h.WorkFile(OwnPages.PageFile(23, false)));
        File.Move(h.WorkFile(PaintKeys.ProgressFile(21)), h.WorkFile(PaintKeys.ProgressFile(23)));
        Prefs.DeleteKey(StoredKeys.Progress(21));
        StoredKeys.SetFlag(StoredKeys.Progress(23));
        OwnPages.Apply();
        Assert.Equal(22, Communication.numOfImages);
        Assert.Equal(pages[2].Page.Pixels, OwnPages.Page(21, false)!.Pixels);
        Assert.True(StoredKeys.HasFlag(StoredKeys.Progress(21)));
        Assert.True(WorkStore.Exists(PaintKeys.ProgressFile(21)));
        Assert.False(WorkStore.Exists(OwnPages.PageFile(23, false)));
    }

    /// <summary>
    /// Reached through its parent object, and also read while the gate is closed, to check that it
    /// is.
    /// </summary>
    static ParentalGateDialog Gate => SceneObject.Find("DialogsControl")!.FindChild("ParentalGate")!.GetComponent<ParentalGateDialog>()!;

    /// <summary>Taps each digit on the keypad as it stands at that tap (a wrong answer shuffles it).</summary>
    static void Answer(AppHarness h, IEnumerable<Func<int>> digits)
    {
        // The key is found at the moment of the tap: a digit standing third on the keypad is typed
        // with GateKey2. That is why the digits come as functions and not as fixed numbers.
        foreach (var d in digits) h.Tap("GateKey" + Array.IndexOf(Gate.question.Keypad, d())).Frames(1);
    }

    /// <summary>
    /// The digits are copied before the first tap, so the typing runs over a fixed answer even if
    /// the question changes meanwhile.
    /// </summary>
    static void AnswerRight(AppHarness h) => Answer(h, Gate.question.Digits.ToArray().Select(d => (Func<int>)(() => d)));

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Only_a_grown_up_past_the_gate_and_the_question_removes_an_own_page_and_the_library_and_my_works_follow(int width, int height)
    {
        using var h = new AppHarness(width, height);
        h.ToMainScene();
        var pages = new[] { OwnPictures.LineDrawing(), OwnPictures.CrayonDrawing(), OwnPictures.PhotoLike() }
            .Select(b => PageMaker.Make(Image.Decode(b))).ToArray();
        foreach (var p in pages) OwnPages.Add(p);
        // pages 21 and 22 coloured and finished, their pictures still in memory as a save leaves them
        var colours = new Dictionary<int, Color32> { [21] = new(220, 40, 40, 255), [22] = new(40, 60, 220, 255) };
        foreach (var (n, c) in colours)
        {
            StoredKeys.SetFlag(StoredKeys.Progress(n));
            StoredKeys.SetFlag(StoredKeys.FinishedTex(n));
            WorkStore.WriteImageLater(PaintKeys.ProgressStickerFile(n), new Image(64, 64, c, hasAlpha: false));
            WorkStore.WriteImageLater(PaintKeys.MyWorksFile(n), new Image(96, 96, c, hasAlpha: false));
        }
        // Pages, flags and images were stored behind the library's back, so the scene is loaded
        // again to build its boxes from them.
        SceneManager.LoadSceneNow(Tintly.Scenes.MainScene.Name);
        h.Seconds(1);
        Assert.Equal(23, Communication.numOfImages);
        // Remove buttons belong to own pages alone: numbers 0 to 19 must have none, and 20 to 22
        // must each have one.
        for (int n = 0; n < 20; n++) Assert.Null(SceneObject.Find(SetUpBoxField.RemoveButtonName + n));
        for (int n = 20; n < 23; n++) Assert.NotNull(SceneObject.Find(SetUpBoxField.RemoveButtonName + n));
        var remove = SceneObject.Find("DialogsControl")!.FindChild("RemovePageDialog")!;

        // a child's taps: the gate cancelled, then three wrong answers; nothing is asked, nothing goes
        h.Tap("RemovePageButton20").Frames(2);
        Assert.True(Gate.SceneObject.ActiveSelf);
        h.Tap("GateCancelButton").Frames(2).Tap("RemovePageButton20").Frames(2);
        // Picks the lowest digit that differs from the first one asked for: 1 if that is 0,
        // otherwise 0. It reads the question at each tap, so it stays wrong even if the question
        // has changed.
        int Wrong() => Enumerable.Range(0, 10).First(d => d != Gate.question.Digits[0]);
        Answer(h, [Wrong, Wrong, Wrong]);
        h.Frames(2);
        Assert.False(Gate.SceneObject.ActiveSelf);
        Assert.False(remove.ActiveSelf);
        Assert.Equal(ScreensControl.Library, h.ActiveScreen);

        // past the gate the question shows the page; "No" keeps it
        h.Tap("RemovePageButton20").Frames(2);
        AnswerRight(h);
        h.Frames(2);
        Assert.True(remove.ActiveSelf);
        // Same asks for the very image object that the library box draws, which ties the question
        // to the page whose button was tapped.
        Assert.Same(Shown("PaintsBoxes20"), remove.FindChild("PagePicture")!.GetComponent<SpriteRenderer>()!.Sprite);
        h.Tap("NoButton").Frames(2);
        Assert.False(remove.ActiveSelf);
        Assert.Equal(3, OwnPages.Count());

        h.Tap("RemovePageButton20").Frames(2);
        AnswerRight(h);
        h.Tap("YesButton").Wait(2);
        Assert.Equal(2, OwnPages.Count());
        Assert.Equal(22, Communication.numOfImages);
        Assert.Equal(ScreensControl.Library, h.ActiveScreen);
        Assert.Null(SceneObject.Find("PaintsBoxes22"));
        Assert.Null(SceneObject.Find(SetUpBoxField.RemoveButtonName + "22"));
        // With page 20 gone, the two that are left take the last places of the arrangement under
        // their new numbers.
        Assert.Equal(new[] { 20, 21 }, Communication.imagesArrangeArray[^2..]);
        // the later pages moved down a number with their colouring: each box and work shows its own page's
        Assert.Equal(colours[21], Shown("PaintsBoxes20").GetPixel(5, 5));
        // The colours trace the shift: the red of old page 21 now shows in box 20, and the blue of
        // old page 22 in box 21. The stored line pages must have moved in the same way.
        Assert.Equal(colours[22], Shown("PaintsBoxes21").GetPixel(5, 5));
        Assert.Equal(pages[1].Page.Pixels, OwnPages.Page(20, false)!.Pixels);
        Assert.Equal(pages[2].Page.Pixels, OwnPages.Page(21, false)!.Pixels);
        Assert.True(SceneObject.Find("PaintsBoxesCross0")!.LocalPosition.Y <= SceneObject.Find("PaintsBoxes21")!.LocalPosition.Y);
        // My Works draws from other files than the library's boxes, so the shift is checked there
        // separately.
        h.Tap("MyWorksButton").Wait(1);
        Assert.Equal(colours[21], Shown("PaintsBoxes20").GetPixel(5, 5));
        Assert.Equal(colours[22], Shown("PaintsBoxes21").GetPixel(5, 5));
        Assert.Null(SceneObject.Find("PaintsBoxes22"));
        // The image for work 22 was queued earlier. Flushing before the look at the disk makes
        // sure that no write still waiting brings the file back under its old number.
        WorkStore.Flush();
        Assert.False(File.Exists(h.WorkFile(PaintKeys.MyWorksFile(22))));
        Assert.False(StoredKeys.HasFlag(StoredKeys.FinishedTex(22)));
    }
}
