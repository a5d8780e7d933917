using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Shell;

namespace Tintly.Tests.Shell;

/// <summary>
/// The app in surroundings that are not as they should be: a broken settings store, folders where
/// pictures should be, oversized pictures, a disk that stops taking writes, a data folder it cannot own.
/// It goes on, and keeps the child's work.
/// </summary>
public class SurroundingsTests
{
    static readonly Color32 Red = new(200, 30, 30, 255);

    static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    static void Png(string dataDir, string relative, int width, int height, Color32 colour)
    {
        var file = Path.Combine(dataDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, new Image(width, height, colour).EncodeToPNG());
    }

    static Image? Shown(string box) =>
        SceneObject.Find(box)?.GetComponent<SetUpBoxField>()?.plane?.GetComponent<SpriteRenderer>()?.Material?.MainImage;

    static AppHarness Start(string dataDir)
    {
        var h = new AppHarness(dataDir: dataDir);
        return h;
    }

    [Theory]
    [InlineData("folder", true)]
    [InlineData("garbage", false)] // and the stored line art is gone too: the packaged one serves, the painting stays
    [InlineData("header", true)]   // the file's header overwritten
    [InlineData("truncated", true)]
    [InlineData("missing", true)]  // deleted: a new, empty store
    [InlineData("empty", false)]   // a file of no bytes
    [InlineData("io", true)]       // "disk I/O error" on every open: nothing can be read
    [InlineData("full", true)]     // the disk is full: it reads, but cannot be written
    public void A_replaced_store_gets_its_picture_flags_back_from_the_work_files_and_no_painting_is_overwritten(string broken, bool lineArtKept)
    {
        var dir = NewDataDir();
        // a first run paints; it closes as the app does, leaving its folder behind
        var first = Start(dir);
        first.ToMainScene();
        first.Tap("PaintsBoxes2").Wait(2).TapCanvas(0.5f, 0.5f).Wait(1).Tap("BackButton").Wait(2);
        TintlyApp.Close();
        first.Engine.Dispose();
        var progress = Image.Decode(File.ReadAllBytes(Path.Combine(dir, "Progress", "Photo2.png")));
        // the rest of the picture painted dark red, a colour as dark as the line-art threshold
        var painted = progress.Pixels.Select(p => p.R + p.G + p.B > 700 ? Red : p).ToArray();
        progress.SetPixels32(painted);
        File.WriteAllBytes(Path.Combine(dir, "Progress", "Photo2.png"), progress.EncodeToPNG());
        if (!lineArtKept) File.Delete(Path.Combine(dir, "Original", "Photo2.png"));
        // the app writes the thumbnail after its progress: so it stands on disk too (a thumbnail older than its progress is a save cut short)
        File.SetLastWriteTimeUtc(Path.Combine(dir, "ProgressSticker", "Photo2.png"), File.GetLastWriteTimeUtc(Path.Combine(dir, "Progress", "Photo2.png")).AddSeconds(1));
        var thumbnail = Image.Decode(File.ReadAllBytes(Path.Combine(dir, "ProgressSticker", "Photo2.png"))).Pixels;
        Png(dir, "MyWorks/Photo5.png", 1024, 1024, Red);
        File.WriteAllText(Path.Combine(dir, "Progress", "Photo7.png.tmp-4242-3"), "half a file");
        var db = Path.Combine(dir, "settings.db");
        var stored = File.ReadAllBytes(db);
        // what the first run stored knows nothing of the work added since
        Assert.DoesNotContain(SettingsStore.ReadEntries(db), e => e.Key == StoredKeys.FinishedTex(5));
        bool corrupt = broken is "garbage" or "header" or "truncated", outOfReach = broken is "folder" or "io" or "full";
        switch (broken)
        {
            case "folder": File.Delete(db); Directory.CreateDirectory(db); break;
            case "garbage": File.WriteAllBytes(db, Enumerable.Repeat((byte)0x5a, 8192).ToArray()); break;
            case "header": File.WriteAllBytes(db, [.. Enumerable.Repeat((byte)0x41, 16), .. stored[16..]]); break;
            case "truncated": File.WriteAllBytes(db, stored[..(stored.Length / 2)]); break;
            case "missing": File.Delete(db); break;
            case "empty": File.WriteAllBytes(db, []); break;
        }
        var left = File.Exists(db) ? File.ReadAllBytes(db) : null;
        SettingsStore.OpenFault = (path, readOnly) => Path.GetFullPath(path) != db ? null : broken switch
        {
            "io" => new Microsoft.Data.Sqlite.SqliteException("SQLite Error 10: 'disk I/O error'.", 10, 10),
            "full" when !readOnly => new Microsoft.Data.Sqlite.SqliteException("SQLite Error 13: 'database or disk is full'.", 13, 13),
            _ => null,
        };
        var h = Start(dir);
        try
        {
            h.Frames(2);
            Assert.Equal(outOfReach, Prefs.Store.InMemory);
            Assert.Equal(corrupt || outOfReach, Prefs.Store.Replaced);
            // a store that cannot keep anything says so once, in the child's language
            var toast = SceneObject.Find("Toast")!.GetComponent<Toast>()!;
            Assert.Equal(outOfReach ? TextDocument.Shown("Engleski", TextNumbers.PictureNotSaved) : "", toast.Current);
            Assert.Equal(outOfReach ? 1 : 0, h.LogLines.Count(l => l.Contains("kept in memory")));
            Assert.True(Prefs.HasKey(StoredKeys.Progress(2)));
            Assert.True(Prefs.HasKey(StoredKeys.FinishedTex(5)));
            Assert.False(Prefs.HasKey(StoredKeys.Progress(3)));
            Assert.False(File.Exists(Path.Combine(dir, "Progress", "Photo7.png.tmp-4242-3")));

            h.ToMainScene();
            Assert.Equal(thumbnail, Shown("PaintsBoxes2")!.Pixels);
            // opened and left again without a stroke: the stored painting is what is saved back
            h.Tap("PaintsBoxes2").Wait(2).Tap("BackButton").Wait(2);
            WorkStore.Flush();
            Assert.Equal(painted, Image.Decode(File.ReadAllBytes(Path.Combine(dir, "Progress", "Photo2.png"))).Pixels);
            TintlyApp.Close();

            // only a corrupt file is moved out of the way; one out of reach is left exactly as it was
            var aside = Directory.GetFileSystemEntries(dir, "settings.db.broken-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
            Assert.Equal(corrupt ? 1 : 0, aside.Length);
            if (corrupt) Assert.Equal(left, File.ReadAllBytes(aside[0]));
            if (broken == "folder") Assert.True(Directory.Exists(db));
            if (broken is "io" or "full") Assert.Equal(stored, File.ReadAllBytes(db));
        }
        finally
        {
            SettingsStore.OpenFault = null;
            h.Dispose();
        }
    }

    [Theory]
    [InlineData("Progress/Photo2.png", true)]
    [InlineData("ProgressSticker/Photo2.png", false)]
    [InlineData("Original/Photo2.png", true)]
    public void A_folder_where_a_stored_picture_should_be_is_a_missing_picture(string path, bool named)
    {
        var dir = NewDataDir();
        Directory.CreateDirectory(Path.Combine(dir, path));
        using var h = Start(dir);
        StoredKeys.SetFlag(StoredKeys.Progress(2));
        StoredKeys.SetFlag(StoredKeys.SavedOriginal(2));
        h.ToMainScene();
        h.Tap("PaintsBoxes2").Wait(2).TapCanvas(0.5f, 0.5f).Wait(1).Tap("BackButton").Wait(2);
        Assert.Equal(ScreensControl.Library, h.ActiveScreen);
        if (named) Assert.Contains(h.LogLines, l => l.Contains(Path.Combine(dir, path)));
    }

    [Theory]
    [InlineData(512, 512, true)]
    [InlineData(1024, 1024, true)]
    [InlineData(2048, 2048, false)]
    [InlineData(16, 8192, false)]
    public void A_thumbnail_of_the_wrong_size_is_shown_only_within_a_sane_bound(int width, int height, bool shown)
    {
        var dir = NewDataDir();
        Png(dir, "ProgressSticker/Photo2.png", width, height, Red);
        using var h = Start(dir);
        StoredKeys.SetFlag(StoredKeys.Progress(2));
        h.ToMainScene();
        var box = Shown("PaintsBoxes2")!;
        Assert.Equal(shown, box.Width == width && box.Height == height && box.GetPixel(width / 2, height / 2) == Red);
        if (!shown) Assert.Contains(h.LogLines, l => l.Contains("too large"));
    }

    [Fact]
    public void An_oversized_stored_progress_is_not_decoded_and_the_picture_opens_from_its_line_art()
    {
        var dir = NewDataDir();
        Png(dir, "Progress/Photo2.png", 16, 4096, Red);
        using var h = Start(dir);
        StoredKeys.SetFlag(StoredKeys.Progress(2));
        h.ToMainScene();
        h.Tap("PaintsBoxes2").Wait(2);
        Assert.Contains(h.LogLines, l => l.Contains("Photo2.png") && l.Contains("too large"));
        Assert.Equal(ScreensControl.Paint, h.ActiveScreen);
    }

    [Fact]
    public void When_pictures_cannot_be_saved_the_child_is_told_once_and_painting_goes_on()
    {
        var dir = NewDataDir();
        using var h = Start(dir);
        h.ToMainScene();
        h.Tap("PaintsBoxes2").Wait(2);
        WorkStore.Flush();
        // the undo steps of every stroke cannot be written any more
        if (Directory.Exists(Path.Combine(dir, "Undo"))) Directory.Delete(Path.Combine(dir, "Undo"), true);
        File.WriteAllText(Path.Combine(dir, "Undo"), "in the way");
        var toast = SceneObject.Find("Toast")!.GetComponent<Toast>()!;
        var english = TextDocument.TextOf(TextDocument.ForLanguage("Engleski", out _)!, TextNumbers.PictureNotSaved);

        h.TapCanvas(0.3f, 0.3f).Wait(0.5f);
        WorkStore.Flush();
        h.Frames(2);
        Assert.Equal(english, toast.Current);
        h.Wait(3).TapCanvas(0.7f, 0.7f).Wait(0.5f).TapCanvas(0.5f, 0.2f).Wait(0.5f);
        WorkStore.Flush();
        h.Frames(2);
        Assert.Equal("", toast.Current);
        Assert.Equal(ScreensControl.Paint, h.ActiveScreen);
        Assert.True(h.LogLines.Count(l => l.Contains("Work store: Write") && l.Contains("failed")) >= 3);
    }

    [Theory]
    [InlineData("a file", 2, "is a file")]
    [InlineData("locked", 1, "already open")]
    [InlineData("open", 0, "brought to the front")] // the app holding it answers the doorbell
    public void A_start_that_cannot_own_its_data_folder_stops_before_touching_it(string how, int exit, string says)
    {
        var dir = NewDataDir();
        var dataDir = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, "frames 2\n");
        DataDirLock? held = null;
        InstanceDoorbell? bell = null;
        using var rung = new SemaphoreSlim(0);
        if (how == "a file") File.WriteAllText(dataDir, "not a folder");
        else
        {
            Directory.CreateDirectory(dataDir);
            held = DataDirLock.TryTake(dataDir);
            if (how == "open") bell = InstanceDoorbell.Listen(dataDir, () => rung.Release());
        }
        try
        {
            var before = Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order().ToArray();
            var r = AppHarness.Command("--headless", "--data-dir", dataDir, "--script", script);
            Assert.True(r.ExitCode == exit, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.Contains(says, r.Stderr);
            Assert.Equal(before, Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order());
            if (how == "open") Assert.True(rung.Wait(TimeSpan.FromSeconds(10)), "the open app was not rung");
        }
        finally
        {
            bell?.Dispose();
            held?.Dispose();
        }
        try
        {
            if (how == "a file") return;
            // once the first app is gone, the folder is free again
            using var again = DataDirLock.TryTake(dataDir);
            Assert.True(again is { Held: true });
        }
        finally { Directory.Delete(dir, true); }
    }
}
