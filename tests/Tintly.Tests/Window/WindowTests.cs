using Tintly.Engine;

namespace Tintly.Tests.Window;

public class WindowTests
{
    [Fact]
    public void A_scripted_run_in_the_window_ends_in_a_screenshot_that_is_not_blank()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-window-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "shot.png");
        var r = AppHarness.RunWindow(new Steps().Wait(1.5f).Screenshot(shot).Quit(), dataDir: dir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var img = Image.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (img.Width, img.Height));
        var colours = img.Pixels.Select(p => (p.R / 16, p.G / 16, p.B / 16)).Distinct().Count();
        Assert.True(colours > 8, $"the screenshot looks blank ({colours} colour buckets)");
        // a quiet console: the diagnostic lines go to the log, the audio library's chatter nowhere
        Assert.DoesNotContain("ALSA lib", r.Stderr);
        Assert.DoesNotContain("INFO:", r.Stderr);
        Assert.DoesNotContain("Large Screen", r.Stderr + r.Stdout);
        Assert.Contains("Large Screen", File.ReadAllText(Path.Combine(dir, "logs", "tintly.log")));
    }

    /// <summary>
    /// A start leaves the list of what it compiled in the data folder's cache for the next start to compile
    /// ahead; a broken list (a disk that cut it short, say) costs that start nothing and is written anew.
    /// </summary>
    [Fact]
    public void A_start_keeps_its_compile_list_and_a_broken_one_does_no_harm()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-window-" + Guid.NewGuid().ToString("N"));
        var profile = Path.Combine(dir, "cache", "start.jitprofile");
        try
        {
            var first = AppHarness.RunWindow(new Steps().Wait(1).Quit(), dataDir: dir);
            Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Stderr}");
            Assert.True(File.Exists(profile) && new FileInfo(profile).Length > 1000, "no compile list after a start");

            var broken = new byte[4096];
            new Random(7).NextBytes(broken);
            File.WriteAllBytes(profile, broken);
            var second = AppHarness.RunWindow(new Steps().Wait(1).Quit(), dataDir: dir);
            Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Stderr}");
            Assert.NotEqual(broken, File.ReadAllBytes(profile));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The window sends the GPU only what changed: opening a picture uploads its textures, one fill
    /// uploads far less than the whole canvas target, and frames in which nothing changes upload nothing.
    /// </summary>
    [Fact]
    public void A_fill_uploads_only_its_changed_part_and_a_still_screen_uploads_nothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-window-" + Guid.NewGuid().ToString("N"));
        string Shot(string n) => Path.Combine(dir, n + ".png");
        // a still second after each step, so the slow frame of a screenshot never lengthens a tap
        try
        {
            var r = AppHarness.RunWindow(new Steps()
                .Wait(25).Tap("GoButton").Wait(2).Tap("PaintsBoxes0").Wait(4)
                .Screenshot(Shot("opened")).Wait(1)
                .Screenshot(Shot("still")).Wait(1)
                .TapCanvas(0.5f, 0.5f).Wait(2)
                .Screenshot(Shot("filled")).Quit(), dataDir: dir, timeoutSeconds: 240, options: ["--ads", "off"]);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
            var log = File.ReadAllText(Path.Combine(dir, "logs", "tintly.log"));
            long Uploaded(string n) => long.Parse(System.Text.RegularExpressions.Regex.Match(log,
                System.Text.RegularExpressions.Regex.Escape(Shot(n)) + @" \((\d+) pixels uploaded\)").Groups[1].Value);
            long opened = Uploaded("opened"), still = Uploaded("still"), filled = Uploaded("filled");
            Assert.True(opened > 1024 * 1024, $"opening the picture uploaded only {opened} pixels");
            Assert.True(still - opened < 1000, $"a still second uploaded {still - opened} pixels");
            // the canvas target is 1024²: a fill sends its changed part (and the view's smaller copy), never the whole target
            Assert.InRange(filled - still, 1, 1024 * 1024 / 2);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_malformed_script_line_stops_the_run_with_exit_code_2_naming_the_line()
    {
        var r = AppHarness.RunWindow("frames 2\ntap ten 20\n");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("line 2", r.Stderr);
    }

    [Fact]
    public void Prefs_prints_every_key_sorted_with_its_kind_and_value()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-prefs-" + Guid.NewGuid().ToString("N"));
        using (var store = new SettingsStore(Path.Combine(dir, "settings.db")))
        {
            store.SetString("jezik", "Srpski");
            store.SetInt("sesion", 3);
            store.SetString("MusicON", "sss");
            store.SetInt("BrojSherova", -1);
            store.SetString("gone", "x");
            store.DeleteKey("gone");
        }
        var r = AppHarness.Command("prefs", "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal("BrojSherova\tint\t-1\nMusicON\ttext\tsss\njezik\ttext\tSrpski\nsesion\tint\t3\n", r.Stdout.Replace("\r\n", "\n"));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var r = AppHarness.Command("--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--size WxH", "--data-dir DIR", "--lang NAME", "--headless", "--script FILE", "--help", "prefs" })
            Assert.Contains(option, r.Stdout);
    }
}
