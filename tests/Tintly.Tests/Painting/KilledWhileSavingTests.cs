using Tintly.Catalogue;
using Tintly.Engine;
using Tintly.Shell;
using Tintly.Tests.Shell;

namespace Tintly.Tests.Painting;

/// <summary>
/// The app is killed at arbitrary moments while it paints, saves progress and shares; every file it
/// left under its final name must still decode, and the settings store must still open.
/// </summary>
public class KilledWhileSavingTests
{
    static Steps Script()
    {
        var s = new Steps().Wait(6).Tap("GoButton").Wait(1.5f);
        for (int i = 0; i < 40; i++)
        {
            s.Tap("PaintsBoxes0").Wait(1);
            s.TapCanvas(0.05f + (i % 5) * 0.2f, 0.05f).Wait(0.3f);
            if (i % 3 == 0) s.Tap("ShareButton").Wait(1).Tap("HomeButton").Wait(1);
            else s.Tap("BackButton").Wait(1);
        }
        return s;
    }

    [Theory]
    [InlineData(1500)]
    [InlineData(2600)]
    [InlineData(3700)]
    public void Every_file_left_behind_decodes(int killAfterMs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-kill-" + Guid.NewGuid().ToString("N"));
        using (var p = AppHarness.StartProcess(Script(), dir, null, "--headless", "--lang", "Engleski"))
        {
            p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEndAsync();
            // the app must get far enough to have saved something
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!Directory.Exists(Path.Combine(dir, "Undo")) && DateTime.UtcNow < deadline && !p.HasExited) Thread.Sleep(20);
            Thread.Sleep(killAfterMs);
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }

        var pngs = Directory.EnumerateFiles(dir, "*.png", SearchOption.AllDirectories).Where(f => !f.Contains(".tmp-")).ToList();
        Assert.NotEmpty(pngs);
        foreach (var f in pngs)
        {
            var bytes = File.ReadAllBytes(f);
            var ex = Record.Exception(() => Image.Decode(bytes));
            Assert.True(ex == null, $"{f} does not decode after the kill: {ex?.Message}");
        }
        using var store = new SettingsStore(Path.Combine(dir, "settings.db"));
        Assert.True(store.HasKey("firstTimeInGame"));
        // a finish number stored names a finished work that is there
        if (store.HasKey("ImageNumForShare"))
            Assert.True(File.Exists(Path.Combine(dir, "FinishedForShareScreen", $"Photo{store.GetInt("ImageNumForShare")}.png")));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static string Copy(string from)
    {
        var to = Path.Combine(Path.GetTempPath(), "tintly-kill-" + Guid.NewGuid().ToString("N"));
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // the memory index is made again from the journal by the next open, as after a real kill
            if (f.EndsWith("-shm", StringComparison.Ordinal)) continue;
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return to;
    }

    static Image Png(string dir, string relative) => Image.Decode(File.ReadAllBytes(Path.Combine(dir, relative)));

    static int Distance(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>
    /// The disk exactly as a kill leaves it in the middle of a save: the writer is held right after the
    /// progress is written, so what is queued after it waits, and the data folder is copied as it stands.
    /// A start from that copy shows in the library what the picture opens with, and the settings name no
    /// file that is not there.
    /// </summary>
    [Theory]
    [InlineData("BackButton")]  // between the progress and its thumbnail
    [InlineData("ShareButton")] // between the progress and the finished work, its number and thumbnail
    public void A_kill_in_the_middle_of_a_save_leaves_a_library_that_shows_the_stored_picture(string button)
    {
        var h = new AppHarness();
        bool closed = false;
        string? copy = null;
        using var hold = new SemaphoreSlim(0);
        try
        {
            h.ToMainScene();
            h.Run(s => s.Tap("PaintsBoxes2").Wait(2).TapCanvas(0.5f, 0.5f).Wait(1).Tap("BackButton").Wait(2));
            WorkStore.Flush();
            var before = Png(h.DataDir, "Progress/Photo2.png").Pixels;
            h.Run(s => s.Tap("PaintsBoxes2").Wait(2).TapCanvas(0.2f, 0.8f).Wait(1).TapCanvas(0.8f, 0.2f).Wait(1));
            h.Tap(button);
            WorkStore.Flush();
            WorkStore.WriteLater("/Held/writer", () =>
            {
                hold.Wait();
                return [];
            });
            h.Wait(2);
            copy = Copy(h.DataDir);
            hold.Release();
            WorkStore.Flush();

            // once the writer goes on, everything is stored, the finish number after the work it names
            var stored = SettingsStore.ReadEntries(Path.Combine(h.DataDir, "settings.db"));
            if (button == "ShareButton")
            {
                Assert.Contains((StoredKeys.ImageNumForShare, SettingsStore.Kind.Int, "0"), stored);
                Assert.True(File.Exists(h.WorkFile("FinishedForShareScreen/Photo0.png")));
            }
            h.Dispose();
            closed = true;

            var left = SettingsStore.ReadEntries(Path.Combine(copy, "settings.db"));
            foreach (var (_, _, m) in left.Where(e => e.Key == StoredKeys.ImageNumForShare))
            {
                Assert.True(File.Exists(Path.Combine(copy, "Finished", $"Photo{m}.png")), $"the store names finished work {m}, which is not there");
                Assert.True(File.Exists(Path.Combine(copy, "FinishedForShareScreen", $"Photo{m}.png")));
            }
            var after = Png(copy, "Progress/Photo2.png").Pixels;
            var changed = Enumerable.Range(0, after.Length).Where(i => after[i] != before[i]).ToArray();
            Assert.True(changed.Length > 1000, $"{changed.Length} pixels painted after the first save");

            h = new AppHarness(dataDir: copy);
            closed = false;
            h.ToMainScene();
            var shown = SceneObject.Find("PaintsBoxes2")!.GetComponent<SetUpBoxField>()!.plane!.GetComponent<SpriteRenderer>()!.Material!.MainImage!;
            Assert.Equal((512, 512), (shown.Width, shown.Height));
            // the stored picture is of the set the window showed, its thumbnail 512: where the later strokes went, the box shows them
            int side = (int)Math.Sqrt(after.Length), closer = 0, looked = 0;
            foreach (var i in changed.Where((_, k) => k % 7 == 0))
            {
                var c = shown.GetPixel(i % side * shown.Width / side, i / side * shown.Height / side);
                looked++;
                if (Distance(c, after[i]) < Distance(c, before[i])) closer++;
            }
            Assert.True(closer > looked * 9 / 10, $"{closer} of {looked} painted pixels shown as stored");
        }
        finally
        {
            hold.Release();
            if (!closed) h.Dispose();
        }
    }
}
