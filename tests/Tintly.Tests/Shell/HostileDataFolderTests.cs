using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tintly.Dialogs;
using Tintly.Engine;
using Tintly.Inspiration;
using Tintly.NativeSide;
using Tintly.Shell;
using Tintly.Tests.Window;

namespace Tintly.Tests.Shell;

/// <summary>
/// The app started on a data folder that a sync tool, a bad restore or another program filled with what
/// the app never makes. Each start runs its script and quits (no wait on a FIFO, no read of an endless
/// device), and nothing outside the folder is written through a link.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class HostileDataFolderTests
{
    // open a picture with a flag for every stored file, paint, leave it (saving), then quit
    const string PaintAndLeave = "wait 8\ntapobj GoButton\nwait 3\ntapobj PaintsBoxes2\nwait 3\ntapcanvas 0.5 0.5\nwait 1\nkey back\nwait 2\nquit\n";

    static void Flags(string dataDir, IEnumerable<int> progress, IEnumerable<int> finished)
    {
        using var store = new SettingsStore(Path.Combine(dataDir, "settings.db"));
        foreach (var n in progress)
        {
            store.SetString(StoredKeys.Progress(n), StoredKeys.FlagMarker);
            store.SetString(StoredKeys.SavedOriginal(n), StoredKeys.FlagMarker);
        }
        foreach (var n in finished) store.SetString(StoredKeys.FinishedTex(n), StoredKeys.FlagMarker);
    }

    static AppHarness.ProcessResult Headless(HostileEntries e, string script)
    {
        var file = Path.Combine(e.Root, "script.txt");
        File.WriteAllText(file, script);
        // the runner kills a start that has not ended after a minute: the guard against a hang
        return AppHarness.Command("--headless", "--data-dir", e.DataDir, "--lang", "Engleski", "--script", file);
    }

    [Theory]
    [InlineData("Progress/Photo2.png", "fifo")]
    [InlineData("Progress/Photo2.png", "zero")]
    [InlineData("Progress/Photo2.png", "outside")]
    [InlineData("Original/Photo2.png", "fifo")]
    [InlineData("Original/Photo2.png", "zero")]
    [InlineData("Original/Photo2.png", "outside")]
    [InlineData("ProgressSticker/Photo2.png", "fifo")]
    [InlineData("ProgressSticker/Photo2.png", "zero")]
    [InlineData("ProgressSticker/Photo2.png", "outside")]
    [InlineData("logs/tintly.log", "fifo")]
    [InlineData("logs/tintly.log", "zero")]
    [InlineData("logs/tintly.log", "outside")]
    [InlineData("logs/tintly.log", "hard link")]
    [InlineData("logs/native.log", "fifo")]
    [InlineData("logs/native.log", "zero")]
    [InlineData("logs/native.log", "outside")]
    [InlineData("adverts.json", "fifo")]
    [InlineData("adverts.json", "zero")]
    [InlineData("adverts.json", "outside")]
    public void A_start_with_a_fifo_or_a_link_in_place_of_a_file_runs_quits_and_writes_nothing_through_it(string path, string kind)
    {
        using var e = new HostileEntries();
        Flags(e.DataDir, [2], []);
        e.Make(path, kind, pick: 2);

        var r = Headless(e, PaintAndLeave);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        e.AssertOutsideUntouched();
        // the app wrote each of these in this run: a new regular file of its own now stands there
        Assert.True(e.IsOwnRegularFile(path), path + " is not a regular file of the app's after the run");
        Assert.True(new FileInfo(Path.Combine(e.DataDir, "Progress", "Photo2.png")).Length > 0, "the painting was not saved");
    }

    [Theory]
    [InlineData("file")]
    [InlineData("fifo")]
    [InlineData("loop")]
    public void A_native_images_folder_that_cannot_be_made_is_done_without(string kind)
    {
        using var e = new HostileEntries();
        Flags(e.DataDir, [2], []);
        if (kind == "file") e.Make("NativeImages", "garbage");
        else e.Make("NativeImages", kind);

        var r = Headless(e, PaintAndLeave);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains(Path.Combine(e.DataDir, "NativeImages") + " cannot be made", File.ReadAllText(Path.Combine(e.DataDir, "logs", "tintly.log")));
        Assert.True(new FileInfo(Path.Combine(e.DataDir, "Progress", "Photo2.png")).Length > 0, "the painting was not saved");
    }

    [Theory]
    [InlineData("zero")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_script_that_is_not_a_regular_file_is_refused_with_exit_2(string kind)
    {
        using var e = new HostileEntries();
        e.Make("script", kind);
        var r = AppHarness.Command("--headless", "--data-dir", e.DataDir, "--script", Path.Combine(e.DataDir, "script"));
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains("not a regular file", r.Stderr);
    }

    [Fact]
    public void A_script_over_the_cap_is_refused_with_exit_2()
    {
        using var e = new HostileEntries();
        var file = Path.Combine(e.Root, "long.txt");
        File.WriteAllText(file, new string('#', (int)ScriptDriver.MaxFileBytes) + "\nframes 2\n");
        var r = AppHarness.Command("--headless", "--data-dir", e.DataDir, "--script", file);
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains($"over {ScriptDriver.MaxFileBytes} bytes", r.Stderr);
    }

    [DllImport("libc")]
    static extern uint geteuid();

    /// <summary>
    /// The app's command line as a user other than root when the tests run as root, whom no folder's
    /// permissions stop (that user can write nowhere here); killed after a minute (a guard against a hang, not a timing target).
    /// </summary>
    static AppHarness.ProcessResult AsUser(params string[] args)
    {
        if (geteuid() != 0) return AppHarness.Command(args);
        var psi = new ProcessStartInfo { FileName = "setpriv", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", AppHarness.DotnetHost(), Path.Combine(AppContext.BaseDirectory, "tintly.dll") }.Concat(args))
            psi.ArgumentList.Add(a);
        return AppHarness.Finish(psi, args);
    }

    [Theory]
    [InlineData("read-only", "cannot be written")]
    [InlineData("lock loop", "cannot be used")]
    [InlineData("lock fifo", "cannot be used")]
    [InlineData("lock folder", "cannot be used")]
    public void A_data_folder_that_cannot_be_used_is_refused_saying_what_is_wrong_not_that_tintly_is_open(string how, string says)
    {
        using var e = new HostileEntries();
        var script = Path.Combine(e.Root, "script.txt");
        File.WriteAllText(script, "frames 2\n");
        File.SetUnixFileMode(e.Root, (UnixFileMode)0b111_101_101);
        if (how == "read-only")
        {
            // a folder a start left behind, then made read-only
            File.WriteAllText(Path.Combine(e.DataDir, DataDirLock.FileName), "");
            File.SetUnixFileMode(e.DataDir, (UnixFileMode)0b101_101_101);
        }
        else e.Make(DataDirLock.FileName, how["lock ".Length..]);
        var before = Directory.GetFileSystemEntries(e.DataDir, "*", SearchOption.AllDirectories).Order().ToArray();
        try
        {
            string[] args = ["--headless", "--data-dir", e.DataDir, "--script", script];
            var r = how == "read-only" ? AsUser(args) : AppHarness.Command(args);
            Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.Contains(says, r.Stderr);
            Assert.Contains(e.DataDir, r.Stderr);
            Assert.DoesNotContain("already open", r.Stderr);
            Assert.Equal(before, Directory.GetFileSystemEntries(e.DataDir, "*", SearchOption.AllDirectories).Order());
        }
        finally { File.SetUnixFileMode(e.DataDir, (UnixFileMode)0b111_101_101); }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc")]
    static extern int close(int fd);

    /// <summary>
    /// Runs <paramref name="load"/>, failing when it has not returned after a minute (a guard against a hang,
    /// not a timing target); a load stuck opening a FIFO is let go by opening the FIFO's other end.
    /// </summary>
    static T Within<T>(string fifo, Func<T> load)
    {
        var task = Task.Run(load);
        if (task.Wait(TimeSpan.FromSeconds(60))) return task.Result;
        const int O_WRONLY_NONBLOCK = 1 | 0x800;
        int fd = open(fifo, O_WRONLY_NONBLOCK);
        if (fd >= 0) close(fd);
        Assert.Fail("reading " + fifo + " did not return");
        throw new InvalidOperationException();
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("folder")]
    [InlineData("loop")]
    public void A_config_file_that_is_not_a_regular_file_leaves_every_reader_its_defaults(string kind)
    {
        using var e = new HostileEntries();
        e.Make(NativeSettings.FileName, kind);
        var file = Path.Combine(e.DataDir, NativeSettings.FileName);
        var native = Within(file, () => NativeSettings.Load(e.DataDir));
        var feed = Within(file, () => FeedSettings.Load(e.DataDir));
        var switches = Within(file, () => SettingsSwitches.Load(e.DataDir));
        var rate = Within(file, () => RateDesignSetting.Load(e.DataDir));

        var defaults = new NativeSettings();
        Assert.Equal((defaults.RateGameUrl, defaults.StorePagePrefix, defaults.Ads), (native.RateGameUrl, native.StorePagePrefix, native.Ads));
        Assert.Equal((FeedSettings.DefaultGameName, (string?)null), (feed.GameName, feed.FeedUrl));
        Assert.True(switches.ukljuciCredits);
        Assert.Equal(RateDesign.New, rate);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("outside")]
    public void Reminders_kept_in_something_that_is_not_their_file_are_none(string kind)
    {
        using var e = new HostileEntries();
        e.Make("reminders.json", kind, pick: 1);
        var side = new DesktopNativeSide("Engleski", Path.Combine(e.DataDir, "logs"), new NativeSettings());
        Assert.Empty(Within(Path.Combine(e.DataDir, "reminders.json"), side.Reminders));
        e.AssertOutsideUntouched();
    }

    [Fact]
    public void A_config_file_linked_from_elsewhere_is_read_as_the_file_it_leads_to()
    {
        using var e = new HostileEntries();
        var real = Path.Combine(e.Outside, "real.json");
        File.WriteAllText(real, "{ \"GameName\": \"Linked\", \"RateDialog\": \"two-step\" }");
        File.CreateSymbolicLink(Path.Combine(e.DataDir, NativeSettings.FileName), real);
        Assert.Equal("Linked", FeedSettings.Load(e.DataDir).GameName);
        Assert.Equal(RateDesign.TwoStep, RateDesignSetting.Load(e.DataDir));
    }

    static readonly string[] Pictures = ["Progress", "Original", "ProgressSticker", "MyWorks", "Undo"];

    static readonly string[] Files = ["logs/tintly.log", "logs/native.log", "adverts.json", "reminders.json", "NativeImages/ikonica.png", "NativeImages/velika.png", "Inspiration/Photo0.jpg"];

    /// <summary>
    /// A few dozen data folders, each with a random kind at most of the paths the app reads or writes, and a
    /// run through the library, a picture, My Works and back on each: every run ends with exit 0, and no file
    /// outside the folder changes.
    /// </summary>
    [Fact]
    public void Generated_hostile_data_folders_each_start_run_and_quit_leaving_what_their_links_lead_to_alone()
    {
        var r = new Random(26);
        for (int round = 0; round < 16; round++)
        {
            using var e = new HostileEntries();
            var layout = new List<string>();
            void Put(string path)
            {
                var kind = HostileEntries.Kinds[r.Next(HostileEntries.Kinds.Length)];
                e.Make(path, kind, r.Next(3));
                layout.Add(path + ": " + kind);
            }
            foreach (var folder in Pictures)
                for (int n = 0; n < 4; n++)
                    if (r.Next(3) > 0) Put($"{folder}/Photo{n}.png");
            foreach (var f in Files)
                if (r.Next(3) > 0) Put(f);
            if (r.Next(4) == 0)
            {
                // a whole folder of the app's that is not a folder
                var folder = new[] { "NativeImages", "Undo", "MyWorks", "Inspiration" }[r.Next(4)];
                if (!Directory.Exists(Path.Combine(e.DataDir, folder))) { Put(folder); }
            }
            int open = r.Next(4);
            Flags(e.DataDir, Enumerable.Range(0, 4).Where(n => n == open || r.Next(2) == 0), Enumerable.Range(0, 4).Where(n => n != open && r.Next(3) == 0));
            var script = string.Join("\n",
                "wait 8", "tapobj GoButton", "wait 3", "tapobj PaintsBoxes" + open.ToString(CultureInfo.InvariantCulture), "wait 3",
                $"tapcanvas 0.{r.Next(2, 8)} 0.{r.Next(2, 8)}", "wait 1", "key back", "wait 2",
                "tapobj MyWorksButton", "wait 2", "key back", "wait 1", "quit") + "\n";

            AppHarness.ProcessResult run;
            try { run = Headless(e, script); }
            catch (TimeoutException) { Assert.Fail($"round {round} hangs:\n{string.Join('\n', layout)}"); throw; }
            Assert.True(run.ExitCode == 0, $"round {round} ends with exit {run.ExitCode}: {run.Stderr}\n{string.Join('\n', layout)}");
            Assert.DoesNotContain("Unhandled exception", run.Stderr);
            e.AssertOutsideUntouched($"in round {round}:\n{string.Join('\n', layout)}");
        }
    }
}
