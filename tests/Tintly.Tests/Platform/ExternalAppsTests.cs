/*
 * Checks how the desktop side finds, starts and links to companion apps, using real files in a
 * temporary home instead of the machine's own. The constructor points the static data folders and
 * the program search path at that home, and Dispose clears them. Each test then writes launcher
 * entries or programs and asks DesktopApps, ProgramPath, CrossPromoApps or CheckExternalApps about
 * them. Launch tests replace DesktopApps.Starter, so a start is recorded and no process runs, and
 * they set ExitGate.Ask to decide when the launch may go on.
 */
using Tintly.Engine;
using Tintly.Platform;

namespace Tintly.Tests.Platform;

public class ExternalAppsTests : IDisposable
{
    readonly string home = Path.Combine(Path.GetTempPath(), "tintly-xdg-" + Guid.NewGuid().ToString("N"));
    readonly string flatpak;
    readonly string bin;

    /// <summary>
    /// Builds two data folders, a plain one and a flatpak export, and a program folder holding just
    /// "dots" and "flatpak". Entries that name another program therefore have nothing to run unless
    /// the test creates it.
    /// </summary>
    public ExternalAppsTests()
    {
        flatpak = Path.Combine(home, "flatpak", "exports", "share");
        bin = Path.Combine(home, "bin");
        Directory.CreateDirectory(Path.Combine(home, "applications"));
        Directory.CreateDirectory(Path.Combine(flatpak, "applications"));
        DesktopApps.DataDirsOverride = [home, flatpak];
        foreach (var p in new[] { "dots", "flatpak" }) Executable(bin, p);
        ProgramPath.SearchPathOverride = bin;
    }

    /// <summary>
    /// The overrides are static, so leaving them set would point later tests at a deleted folder.
    /// </summary>
    public void Dispose()
    {
        DesktopApps.DataDirsOverride = null;
        ProgramPath.SearchPathOverride = null;
        Directory.Delete(home, true);
    }

    /// <summary>An executable file named <paramref name="name"/> in <paramref name="dir"/>.</summary>
    static string Executable(string dir, string name)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, name);
        File.WriteAllText(file, "#!/bin/sh\n");
        // The bits are 0755: the owner may read, write and execute, others may read and execute.
        // Without the execute bits the file would not count as a program.
        File.SetUnixFileMode(file, (UnixFileMode)0b111_101_101);
        return file;
    }

    /// <summary>
    /// One row has no entry at all. The others show that a visible application entry with a
    /// runnable command counts, while NoDisplay, Hidden, a link, a missing Exec or a TryExec that
    /// does not exist each make it not installed.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("Type=Application\nExec=dots", true)]
    [InlineData("Type=Application\nExec=dots\nNoDisplay=true", false)]
    [InlineData("Type=Application\nExec=dots\nHidden=true", false)]
    [InlineData("Type=Link\nURL=https://x", false)]
    [InlineData("Type=Application\nDBusActivatable=true", false)]
    [InlineData("Type=Application\nExec=dots\nTryExec=/nonexistent/dots", false)]
    public void Installed_means_a_launcher_entry_for_the_package(string? entry, bool installed)
    {
        // The row's lines go under the same [Desktop Entry] heading as Name, as the keys are read
        // from that group.
        if (entry != null) File.WriteAllText(Path.Combine(home, "applications", "com.tintly.dots.desktop"), "[Desktop Entry]\nName=Dots\n" + entry + "\n");
        Assert.Equal(installed, DesktopApps.IsAppInstalled("com.tintly.dots"));
    }

    [Theory]
    [InlineData("com.tintly.sea/../../x")]
    [InlineData("../com.tintly.sea")]
    [InlineData("")]
    public void A_package_id_that_is_not_one_never_reaches_the_file_system_or_a_store_page(string id)
    {
        Assert.False(DesktopApps.IsAppInstalled(id));
        Assert.Null(CrossPromoApps.StorePage(id));
    }

    /// <summary>
    /// A prefix is used by putting the package id straight after it, so it has to end where the id
    /// begins. No prefix, plain http and file prefixes fall back to the default store page.
    /// </summary>
    [Theory]
    [InlineData(null, "https://play.google.com/store/apps/details?id=com.tintly.sea")]
    [InlineData("https://store.example.org/app/", "https://store.example.org/app/com.tintly.sea")]
    [InlineData("http://store.example.org/app/", "https://play.google.com/store/apps/details?id=com.tintly.sea")]
    [InlineData("file:///tmp/x?", "https://play.google.com/store/apps/details?id=com.tintly.sea")]
    public void The_store_page_prefix_comes_from_the_native_settings_and_must_be_https(string? prefix, string page)
    {
        // Must be written before NativeSettings.Load reads the folder below.
        if (prefix != null) File.WriteAllText(Path.Combine(home, "tintly.json"), "{\"StorePagePrefix\": \"" + prefix + "\"}");
        var host = Tintly.Engine.NativeBridge.Host;
        Tintly.Engine.NativeBridge.Host = new Tintly.NativeSide.DesktopNativeSide("Engleski", null, Tintly.NativeSide.NativeSettings.Load(home));
        // The host is static, so it is put back even when the assertion fails.
        try { Assert.Equal(page, CrossPromoApps.StorePage("com.tintly.sea")); }
        finally
        {
            Tintly.Engine.NativeBridge.Host = host;
            Tintly.Engine.Application.UrlOpener = null;
        }
    }

    [Fact]
    public void A_flatpak_export_counts_and_launches_its_command_directly_without_field_codes()
    {
        // Covers the Exec rules in one line: the quoted argument stays one argument with its
        // space, %U is dropped as there is nothing to open, %i becomes "--icon space" from the
        // Icon key, and 100%% becomes 100%.
        File.WriteAllText(Path.Combine(flatpak, "applications", "com.tintly.space.desktop"),
            "[Desktop Entry]\nType=Application\nName=Space\nIcon=space\nExec=" + Path.Combine(bin, "flatpak") + " run --branch=stable \"--command=tintly space\" com.tintly.space %U %i 100%%\n");
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        DesktopApps.Starter = psi => { started.Add(psi); return true; };
        var gated = new List<Action>();
        // The gate only stores the action here, so the launch stays pending until the test calls
        // it.
        Tintly.NativeSide.ExitGate.Ask = gated.Add;
        Assert.True(DesktopApps.IsAppInstalled("com.tintly.space"));
        DesktopApps.OpenExtern("com.tintly.space");
        Assert.Empty(started);
        Tintly.NativeSide.ExitGate.Ask = null;
        // Running the stored action stands for a passed gate; only now may the starter be called.
        Assert.Single(gated)();
        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(Path.Combine(bin, "flatpak"), psi.FileName);
        Assert.Equal(["run", "--branch=stable", "--command=tintly space", "com.tintly.space", "--icon", "space", "100%"], psi.ArgumentList);
    }

    [Fact]
    public void Every_kind_has_one_entry_and_the_share_kinds_read_their_own_flag()
    {
        // Only one share app gets an entry, so a flag read from the wrong kind would show up in
        // the two checks below.
        File.WriteAllText(Path.Combine(home, "applications", "com.twitter.android.desktop"), "[Desktop Entry]\nType=Application\nExec=tw\n");
        var check = new CheckExternalApps();
        check.CheckInstalledApps();
        Assert.Equal(Enum.GetValues<appList>(), check.extApps.Select(a => a.appName));
        Assert.True(check.ifAppInstalled(appList.Twitter));
        Assert.False(check.ifAppInstalled(appList.Facebook));
    }

    [Theory]
    [InlineData(true, true)]   // also on an absolute PATH entry: that one runs
    [InlineData(false, false)] // only in the working folder and under relative entries: nothing runs
    public void A_program_is_started_by_its_absolute_path_from_path_never_from_the_working_folder(bool onPath, bool starts)
    {
        File.WriteAllText(Path.Combine(home, "applications", "com.tintly.sea.desktop"), "[Desktop Entry]\nType=Application\nExec=tintly-sea\n");
        var work = Path.Combine(home, "work");
        Executable(work, "tintly-sea");
        Executable(Path.Combine(work, "rel"), "tintly-sea");
        var trusted = onPath ? Executable(Path.Combine(home, "trusted"), "tintly-sea") : Path.Combine(home, "trusted", "tintly-sea");
        // The empty, "." and "rel" entries come first and could all lead to a copy in the working
        // folder. Next comes bin, which has no tintly-sea, and last the absolute folder that
        // should win.
        ProgramPath.SearchPathOverride = string.Join(':', "", ".", "rel", bin, Path.GetDirectoryName(trusted));
        var started = new List<string>();
        DesktopApps.Starter = psi => { started.Add(psi.FileName); return true; };
        var cwd = Environment.CurrentDirectory;
        // The working folder belongs to the whole process, so it is changed just around the launch
        // and restored in the finally block.
        Environment.CurrentDirectory = work;
        // Lets the launch through at once, as the gate is not what is tested here.
        Tintly.NativeSide.ExitGate.Ask = passed => passed();
        try { DesktopApps.OpenExtern("com.tintly.sea"); }
        finally
        {
            Environment.CurrentDirectory = cwd;
            Tintly.NativeSide.ExitGate.Ask = null;
        }
        Assert.Equal(starts ? [trusted] : [], started);
        Assert.Null(ProgramPath.Resolve("rel/tintly-sea"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("huge")]
    public async Task A_desktop_entry_that_is_not_a_small_regular_file_is_not_read_and_never_blocks(string kind)
    {
        var file = Path.Combine(home, "applications", "com.tintly.dots.desktop");
        switch (kind)
        {
            case "fifo":
                // Opening a named pipe for reading waits for a writer, and none comes, so reading
                // it like a file would hang.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [file])) mk.WaitForExit();
                break;
            // The entry is valid up to the padding, so its size is the reason it is refused.
            case "huge": File.WriteAllText(file, "[Desktop Entry]\nType=Application\nExec=dots\n" + new string('#', 70_000)); break;
        }
        // Runs on a worker so that a hang fails the test after ten seconds instead of stopping the
        // whole run.
        var check = Task.Run(() => DesktopApps.IsAppInstalled("com.tintly.dots"));
        Assert.True(await Task.WhenAny(check, Task.Delay(TimeSpan.FromSeconds(10))) == check, "the check hangs");
        Assert.False(await check);
    }
}
