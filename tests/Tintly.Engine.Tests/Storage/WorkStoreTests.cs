/*
 * Exercises WorkStore, which queues file work for a background writer while answering reads,
 * existence checks and listings as if that work were already done. Tests usually block the writer
 * with a first job, queue more work behind it, compare what the store says with what is on disk,
 * then release the writer, flush and look at the folder itself. WorkStore, SmallFile, Log and the
 * console are static, so a test that changes a hook, limit or stream puts it back in a finally. A
 * held writer must be released before a flush is expected to succeed.
 */
using System.Collections.Concurrent;
using System.Text;

namespace Tintly.Engine.Tests.Storage;

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor and Dispose give each one an
/// empty root of its own.
/// </summary>
public sealed class WorkStoreTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("tintly-work-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the old path before the
    /// constructor overwrites it.
    /// </summary>
    readonly string previousRoot = Application.PersistentDataPath;

    public WorkStoreTests() => Application.PersistentDataPath = root;

    public void Dispose()
    {
        // Must come first: a job still queued could be writing under the root while the recursive
        // delete walks it.
        WorkStore.Flush();
        Application.PersistentDataPath = previousRoot;
        Directory.Delete(root, true);
    }

    static byte[] B(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Keeps the background writer busy until released, so what follows stays queued.</summary>
    static ManualResetEventSlim HoldWriter()
    {
        var gate = new ManualResetEventSlim();
        // The gate is waited on inside the content callback, which runs on the writer, so jobs
        // queued later cannot start. The file sits directly in the root, where it does not disturb
        // the folder listings the tests compare.
        WorkStore.WriteLater("/held.bin", () => { gate.Wait(); return B("held"); });
        return gate;
    }

    [Fact]
    public void Queued_writes_land_in_order_and_reads_see_the_latest()
    {
        var order = new ConcurrentQueue<string>();
        // The name is recorded when the callback runs, not when it is queued, so the collected
        // order is the order of execution.
        Func<string, Func<byte[]>> job = s => () => { order.Enqueue(s); return B(s); };
        WorkStore.WriteLater("/Undo/Photo0.png", job("one"));
        WorkStore.WriteLater("/Undo/Photo1.png", job("two"));
        WorkStore.WriteLater("/Undo/Photo0.png", job("three"));
        // Photo0.png is queued twice, and the read must give the later content however far the
        // writer has got.
        Assert.Equal(B("three"), WorkStore.ReadAllBytes("/Undo/Photo0.png"));
        WorkStore.Flush();
        // "one" is expected too: a write overtaken by a later one to the same path still runs.
        Assert.Equal(new[] { "one", "two", "three" }, order);
        Assert.Equal(B("two"), File.ReadAllBytes(Path.Combine(root, "Undo", "Photo1.png")));
        Assert.Empty(Directory.GetFiles(root, "*.tmp-*", SearchOption.AllDirectories));
        Assert.Null(WorkStore.ReadAllBytes("/Undo/none.png"));
    }

    [Fact]
    public void What_runs_after_the_queued_work_finds_that_work_on_disk_and_nothing_queued_after_it()
    {
        var gate = HoldWriter();
        WorkStore.WriteLater("/Finished/Photo0.png", () => B("work"));
        (bool Before, bool After)? seen = null;
        // The callback takes its own place in the queue, between the two writes. Photo0.png is
        // then on disk and Photo1.png is not, which gives (true, false).
        WorkStore.AfterQueued(() => seen = (File.Exists(WorkStore.PathOf("/Finished/Photo0.png")), File.Exists(WorkStore.PathOf("/Finished/Photo1.png"))));
        WorkStore.WriteLater("/Finished/Photo1.png", () => B("later"));
        // The nullable tuple tells "has not run" apart from a run that found neither file.
        Assert.Null(seen);
        gate.Set();
        Assert.True(WorkStore.Flush());
        Assert.Equal((true, false), seen);
    }

    [Fact]
    public void Exists_and_listing_reflect_queued_writes_and_deletes_before_they_run()
    {
        WorkStore.Write("/Progress/old.png", B("old"));
        WorkStore.Write("/Progress/keep.png", B("keep"));
        var gate = HoldWriter();
        // The gate is opened in a finally because a failed assertion would otherwise leave the
        // writer blocked when Dispose flushes.
        try
        {
            WorkStore.WriteLater("/Progress/new.png", () => B("new"));
            WorkStore.Delete("/Progress/old.png");
            // Asks the disk directly, to prove the write is still pending and that the store's
            // answers below come from the queue.
            Assert.False(File.Exists(Path.Combine(root, "Progress", "new.png")));
            Assert.True(WorkStore.Exists("/Progress/new.png"));
            Assert.False(WorkStore.Exists("/Progress/old.png"));
            // The listing merges disk and queue: keep.png is on disk, new.png only queued, and
            // old.png on disk but already marked for deletion.
            Assert.Equal(new[] { "keep.png", "new.png" }, WorkStore.ListFiles("/Progress"));
        }
        finally { gate.Set(); }
        Assert.Equal(B("new"), WorkStore.ReadAllBytes("/Progress/new.png"));
        WorkStore.Flush();
        // Directory.GetFiles promises no order, so the names are sorted before the comparison.
        Assert.Equal(new[] { "keep.png", "new.png" }, Directory.GetFiles(Path.Combine(root, "Progress")).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Deleting_a_folder_hides_its_files_at_once_but_not_what_is_written_after()
    {
        WorkStore.Write("/Album/a.png", B("a"));
        var gate = HoldWriter();
        try
        {
            WorkStore.WriteLater("/Album/b.png", () => B("b"));
            // The delete covers both a.png, written before the gate was held, and b.png, which is
            // only queued.
            WorkStore.DeleteDirectory("/Album");
            Assert.False(WorkStore.Exists("/Album/a.png"));
            Assert.False(WorkStore.Exists("/Album/b.png"));
            Assert.False(WorkStore.DirectoryExists("/Album"));
            Assert.Empty(WorkStore.ListFiles("/Album"));

            // Queued after the folder delete, so c.png must survive it; running the two in the
            // other order would lose the file.
            WorkStore.WriteLater("/Album/c.png", () => B("c"));
            Assert.True(WorkStore.Exists("/Album/c.png"));
            Assert.True(WorkStore.DirectoryExists("/Album"));
            Assert.Equal(new[] { "c.png" }, WorkStore.ListFiles("/Album"));
        }
        finally { gate.Set(); }
        WorkStore.Flush();
        Assert.Equal(new[] { "c.png" }, Directory.GetFiles(Path.Combine(root, "Album")).Select(Path.GetFileName));
        Assert.Null(WorkStore.ReadAllBytes("/Album/a.png"));
    }

    [Fact]
    public void A_png_written_later_is_a_snapshot_of_the_image_when_queued()
    {
        var img = new Image(2, 2, new Color32(1, 2, 3));
        WorkStore.WritePngLater("/Shot.png", img);
        // Changes the image after queueing. The decoded pixel must still be (1, 2, 3), so later
        // edits by the caller do not reach the file.
        img.SetPixel(0, 0, Color32.White);
        var back = Image.Decode(WorkStore.ReadAllBytes("/Shot.png")!);
        Assert.Equal(new Color32(1, 2, 3), back.GetPixel(0, 0));
    }

    /// <summary>
    /// More is refused than paths that climb out: "/./x.png" would resolve inside the root, and "/"
    /// names no file. The backslash case matters on Linux too, where a backslash is an ordinary
    /// name character.
    /// </summary>
    [Theory]
    [InlineData("../outside.png")]
    [InlineData("/Progress/../../outside.png")]
    [InlineData("/Progress/..")]
    [InlineData("..\\outside.png")]
    [InlineData("/./x.png")]
    [InlineData("")]
    [InlineData("/")]
    public void Paths_that_would_leave_the_store_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => WorkStore.PathOf(path));
        // WriteLater must throw in the caller, at queueing time, rather than fail later on the
        // writer.
        Assert.Throws<ArgumentException>(() => WorkStore.WriteLater(path, () => B("x")));
    }

    [Fact]
    public void Store_paths_live_under_the_root()
    {
        Assert.Equal(Path.Combine(root, "Progress", "Photo3.png"), WorkStore.PathOf("/Progress/Photo3.png"));
        // A missing leading slash and a doubled slash are both tolerated.
        Assert.Equal(Path.Combine(root, "a", "b"), WorkStore.PathOf("a//b"));
    }

    [Fact]
    public void On_a_full_disk_every_write_fails_alone_the_last_good_file_stays_and_it_is_told_once()
    {
        WorkStore.Write("/Progress/Photo2.png", B("good"));
        // the next write of each picture, and the log, go to a full disk: the full device behind the file made
        var fullOnce = new HashSet<string> { "Photo2.png", "Photo3.png", "Photo4.png" };
        var opened = SmallFile.OpenedForWriting;
        // The hook gets the path and the stream just made for it, and returns the stream that is
        // really written to.
        SmallFile.OpenedForWriting = (path, made) =>
        {
            var name = Path.GetFileName(path);
            // For a temporary of Photo2.png the marker is at index 10, so name[..10] is the final
            // name, Photo2.png.
            int at = name.IndexOf(SmallFile.TempMarker, StringComparison.Ordinal);
            // Remove both checks and uses up the name, so only the first write of each picture
            // fails, while the log fails each time. The lock is there because the hook can be
            // called from threads other than the test's.
            lock (fullOnce)
                if (name != "tintly.log" && (at <= 0 || !fullOnce.Remove(name[..at]))) return made;
            made.Dispose();
            // Writes to /dev/full fail with "no space left". A buffer size of 1 turns off
            // FileStream's buffering, so the error comes at the write itself and not at a later
            // flush.
            return new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
        };
        // Opened after the hook is in place, so that the log file also lands on the full device.
        Log.OpenFile(Path.Combine(root, "logs"));
        var told = new List<string>();
        Action<string> tell = told.Add;
        WorkStore.WriteFailed += tell;
        var stderr = new StringWriter();
        var console = Console.Error;
        Console.SetError(stderr);
        try
        {
            WorkStore.WriteLater("/Progress/Photo2.png", () => B("new two"));
            WorkStore.WriteLater("/Progress/Photo3.png", () => B("new three"));
            var picture = new Image(4, 4, new Color32(9, 8, 7, 255));
            WorkStore.WriteImageLater("/Progress/Photo4.png", picture);
            WorkStore.Flush();
            // a picture whose file could not be written is still shown from memory
            Assert.True(WorkStore.TryGetImage("/Progress/Photo4.png", out var kept) && ReferenceEquals(picture, kept));
            Assert.Equal(B("good"), WorkStore.ReadAllBytes("/Progress/Photo2.png"));
            Assert.Null(WorkStore.ReadAllBytes("/Progress/Photo3.png"));
            // Three pictures failed, but only the first failure is reported.
            Assert.Equal([Path.Combine(root, "Progress", "Photo2.png")], told);
            Assert.Empty(Directory.GetFileSystemEntries(root, "*.tmp-*", SearchOption.AllDirectories));
            Assert.Single(stderr.ToString().Split('\n'), l => l.Contains("cannot be written"));

            // room again: the writer is still there, and a later failure is told again
            WorkStore.WriteLater("/Progress/Photo3.png", () => B("three"));
            // Photo3.png is a regular file by now, so it cannot serve as a folder and this write
            // fails with room on the disk. It gives the second entry in told, and relies on the
            // job before it having succeeded.
            WorkStore.WriteLater("/Progress/Photo3.png/inside.png", () => B("under a file"));
            WorkStore.Flush();
            Assert.Equal(B("three"), WorkStore.ReadAllBytes("/Progress/Photo3.png"));
            Assert.Equal(2, told.Count);
        }
        finally
        {
            Console.SetError(console);
            WorkStore.WriteFailed -= tell;
            Log.CloseFile();
            SmallFile.OpenedForWriting = opened;
        }
    }

    [Fact]
    public void A_stored_file_that_cannot_be_read_is_missing_with_a_line_naming_it()
    {
        // A directory standing where the file should be makes the read fail whatever rights the
        // test runs with.
        Directory.CreateDirectory(Path.Combine(root, "Progress", "Photo2.png"));
        var lines = new List<string>();
        // Both conversions of lines.Add have the same target and method, so they compare equal and
        // the later -= removes this handler.
        Log.Line += lines.Add;
        try { Assert.Null(WorkStore.ReadAllBytes("/Progress/Photo2.png")); }
        finally { Log.Line -= lines.Add; }
        Assert.Contains(lines, l => l.Contains(Path.Combine("Progress", "Photo2.png")) && l.Contains("missing"));
    }

    [Fact]
    public void Stale_temporary_files_of_the_store_are_removed_and_nothing_else()
    {
        var stale = new[] { "Progress/Photo1.png.tmp-123-4", "Undo/Photo0.png.tmp-9-17", "settings.db.tmp-1-1" };
        // These come close to the pattern of a name followed by .tmp-number-number: one has a word
        // for the numbers, one a single number, one none.
        var kept = new[] { "Progress/Photo1.png", "notes.tmp-later", "Undo/Photo0.png.tmp-9", "reminders.json.tmp" };
        foreach (var f in stale.Concat(kept))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, f))!);
            File.WriteAllText(Path.Combine(root, f), "x");
        }
        Assert.Equal(3, WorkStore.RemoveStaleTemporaries());
        Assert.All(stale, f => Assert.False(File.Exists(Path.Combine(root, f)), f));
        Assert.All(kept, f => Assert.True(File.Exists(Path.Combine(root, f)), f));
    }

    [Fact]
    public void A_stuck_writer_delays_a_read_of_its_path_only_up_to_the_limit_and_is_left_behind_by_a_stop()
    {
        var limit = WorkStore.WaitLimit;
        // Short enough to keep the test quick, yet long enough to measure in the elapsed time
        // below.
        WorkStore.WaitLimit = TimeSpan.FromMilliseconds(200);
        var stuck = new ManualResetEventSlim();
        try
        {
            WorkStore.WriteLater("/Progress/Photo1.png", () => { stuck.Wait(); return B("late"); });
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // The read gives up at the limit and finds no file on disk, hence null.
            Assert.Null(WorkStore.ReadAllBytes("/Progress/Photo1.png"));
            Assert.False(WorkStore.Flush());
            WorkStore.Stop();
            // Read, flush and stop wait about 0.2 s each, 0.6 s in all. Two waits would make only
            // 0.4 s and miss the lower bound; the upper one catches a wait without limit.
            Assert.InRange(watch.Elapsed.TotalSeconds, 0.5, 5);

            // a fresh writer takes the next job; the one left behind no longer counts
            WorkStore.WriteLater("/Progress/Photo2.png", () => B("next"));
            Assert.Equal(B("next"), WorkStore.ReadAllBytes("/Progress/Photo2.png"));
            Assert.True(WorkStore.Flush());
            Assert.True(WorkStore.IsIdle);
        }
        finally
        {
            // Flush no longer waits for the abandoned writer, so the one in Dispose would not
            // protect the folder from its late write.
            stuck.Set();
            // the writer left behind still finishes its file; let it before the folder goes
            SpinWait.SpinUntil(() => File.Exists(Path.Combine(root, "Progress", "Photo1.png")), 5000);
            WorkStore.WaitLimit = limit;
        }
    }

    [Fact]
    public void An_image_queued_behind_a_busy_writer_is_shown_from_memory_resized_and_its_file_follows()
    {
        var picture = new Image(64, 64, new Color32(200, 40, 40, 255), hasAlpha: false);
        var gate = HoldWriter();
        WorkStore.WriteImageLater("/ProgressSticker/Photo3.png", picture, side: 16);
        WorkStore.WriteImageLater("/MyWorks/Photo3.png", picture);

        Assert.True(WorkStore.TryGetImage("/ProgressSticker/Photo3.png", out var thumb));
        Assert.Equal((16, 16), (thumb!.Width, thumb.Height));
        Assert.True(WorkStore.TryGetImage("/MyWorks/Photo3.png", out var whole));
        // The very object passed in comes back, not a copy; only the version with a side is a new
        // image.
        Assert.Same(picture, whole);
        Assert.False(File.Exists(Path.Combine(root, "ProgressSticker", "Photo3.png")));

        gate.Set();
        // The read waits for the pending job, so the gate has to be open first. Equal pixels show
        // that the picture shown from memory is the one stored.
        Assert.Equal(thumb.Pixels, Image.Decode(WorkStore.ReadAllBytes("/ProgressSticker/Photo3.png")!).Pixels);
        // once the files are written the store holds the pictures no longer: the files are read instead
        WorkStore.Flush();
        Assert.False(WorkStore.TryGetImage("/ProgressSticker/Photo3.png", out _));
        Assert.False(WorkStore.TryGetImage("/MyWorks/Photo3.png", out _));
        WorkStore.WriteImageLater("/MyWorks/Photo3.png", picture);

        // another write or a delete of the path: the file is the truth again
        WorkStore.WriteLater("/ProgressSticker/Photo3.png", () => B("not an image"));
        Assert.False(WorkStore.TryGetImage("/ProgressSticker/Photo3.png", out _));
        WorkStore.Delete("/MyWorks/Photo3.png");
        Assert.False(WorkStore.TryGetImage("/MyWorks/Photo3.png", out _));
        Assert.False(WorkStore.TryGetImage("/Progress/Photo9.png", out _));
    }

    [Fact]
    public void A_move_takes_the_file_and_its_image_in_memory_along_and_a_missing_source_clears_the_destination()
    {
        var red = new Image(8, 8, new Color32(200, 40, 40, 255), hasAlpha: false);
        var blue = new Image(8, 8, new Color32(40, 40, 200, 255), hasAlpha: false);
        WorkStore.WriteImageLater("/MyWorks/Photo21.png", blue);
        WorkStore.Write("/Progress/Photo21.png", B("old progress"));
        var gate = HoldWriter();
        try
        {
            // Red is still only in memory when it is moved, while blue was queued for the
            // destination before the gate.
            WorkStore.WriteImageLater("/MyWorks/Photo22.png", red);
            WorkStore.Move("/MyWorks/Photo22.png", "/MyWorks/Photo21.png");
            // Progress/Photo22.png was never written, so this move acts as a delete of Photo21.png
            // and "old progress" must go.
            WorkStore.Move("/Progress/Photo22.png", "/Progress/Photo21.png");
            Assert.True(WorkStore.TryGetImage("/MyWorks/Photo21.png", out var moved));
            Assert.Same(red, moved);
            Assert.False(WorkStore.TryGetImage("/MyWorks/Photo22.png", out _));
            Assert.Equal(new[] { "Photo21.png" }, WorkStore.ListFiles("/MyWorks"));
            Assert.False(WorkStore.Exists("/Progress/Photo21.png"));
        }
        finally { gate.Set(); }
        // Red pixels here show that the queued write ran before the move and that the move
        // replaced blue.
        Assert.Equal(red.Pixels, Image.Decode(WorkStore.ReadAllBytes("/MyWorks/Photo21.png")!).Pixels);
        WorkStore.Flush();
        Assert.Equal(new[] { "Photo21.png" }, Directory.GetFiles(Path.Combine(root, "MyWorks")).Select(Path.GetFileName));
        Assert.False(File.Exists(Path.Combine(root, "Progress", "Photo21.png")));
        Assert.True(WorkStore.IsIdle);
    }
}
