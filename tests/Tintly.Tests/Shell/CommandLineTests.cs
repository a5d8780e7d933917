/*
 * Checks the command line without starting the app: language names, options against the help text,
 * ads, and the listing of stored prefs. Options go through AppOptions.Parse, whose result is read
 * directly or laid over the settings loaded from tintly.json. The prefs tests build a settings.db
 * in a temporary directory and pass that directory to PrefsListing.
 */
using Tintly.Engine;
using Tintly.Localization;

namespace Tintly.Tests.Shell;

public class CommandLineTests
{
    /// <summary>
    /// Accepted are the app's own names in any case, English names and locales, where only the
    /// language part counts: "pt_BR.UTF-8" gives Portugalski. A language's name for itself, such as
    /// "Deutsch", is refused, and so is a path.
    /// </summary>
    [Theory]
    [InlineData("Engleski", "Engleski")]
    [InlineData("tajlandski", "Tajlandski")]
    [InlineData("de", "Nemacki")]
    [InlineData("pt_BR.UTF-8", "Portugalski")]
    [InlineData("German", "Nemacki")]
    [InlineData("arabic", "Arapski")]
    [InlineData("Chinese", "Kineski")]
    [InlineData("zh_TW", "Kineski")]
    [InlineData("Deutsch", null)]
    [InlineData("Klingon", null)]
    [InlineData("xx", null)]
    [InlineData("", null)]
    [InlineData("../Engleski", null)]
    public void Lang_takes_a_language_name_or_a_locale_and_refuses_the_rest(string value, string? expected)
    {
        if (expected != null)
        {
            Assert.Equal(expected, AppOptions.Parse(["--lang", value]).Language);
            return;
        }
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--lang", value]));
        Assert.Contains("unknown language", e.Message);
        // The message has to offer the names that would have worked.
        Assert.All(Languages.EnglishNames, n => Assert.Contains(n, e.Message));
    }

    [Theory]
    [InlineData("--size", "1080x1920")]
    [InlineData("--data-dir", "/tmp/x")]
    [InlineData("--lang", "Ruski")]
    [InlineData("--headless", null)]
    [InlineData("--verbose", null)]
    [InlineData("--debug", null)]
    [InlineData("--script", "run.txt")]
    [InlineData("--feed", "http://127.0.0.1:8787/feed.json")]
    [InlineData("--help", null)]
    [InlineData("-h", null)]
    [InlineData("prefs", null)]
    [InlineData("--ads", "off")]
    public void Help_lists_every_option_the_command_line_takes(string option, string? value)
    {
        // The result is dropped; the call is there so that the case fails if the parser refuses an
        // option the help mentions.
        _ = AppOptions.Parse(value == null ? [option] : [option, value]);
        Assert.Contains(option, AppOptions.Usage);
        Assert.All(Languages.ImenaLok, n => Assert.Contains(n, AppOptions.Usage));
        Assert.All(Languages.EnglishNames, n => Assert.Contains(n, AppOptions.Usage));
    }

    /// <summary>
    /// With no --ads the value is null, not false, which lets the settings file decide.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--ads", "off" }, false)]
    [InlineData(new[] { "--ads", "on" }, true)]
    public void Ads_take_on_or_off(string[] args, bool? ads)
    {
        Assert.Equal(ads, AppOptions.Parse(args).Ads);
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--ads", "maybe"]));
    }

    [Theory]
    [InlineData("{ \"Ads\": false }", new[] { "--ads", "on" }, true)]
    [InlineData("{ \"Ads\": false }", new string[0], false)]
    [InlineData("{ \"Ads\": true }", new[] { "--ads=off" }, false)]
    [InlineData(null, new string[0], true)]
    public void The_command_lines_ads_win_over_tintly_json(string? file, string[] args, bool ads)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (file != null) File.WriteAllText(Path.Combine(dir, "tintly.json"), file);
            // The command line is laid over the file: "on" beats a false in the file, no option
            // leaves the file's value, and with neither the result is true.
            Assert.Equal(ads, AppOptions.Parse(args).Over(Tintly.NativeSide.NativeSettings.Load(dir)).Ads);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Prefs_prints_one_sorted_key_type_value_line_a_key()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A directory without a store gives no lines and no error.
            Assert.Empty(PrefsListing.Lines(dir));
            // The store is disposed at the end of this block, before the listing opens the same
            // file.
            using (var store = new SettingsStore(Path.Combine(dir, "settings.db")))
            {
                store.SetString("jezik", "Engleski");
                store.SetInt("sesion", 3);
                store.SetString("MusicON", "sss");
                store.SetString("odd", "a\tb\nc");
            }
            // The order is ordinal, so the capital M comes before the small j. A tab or newline
            // inside a value is written as \\t or \\n, since a raw one would break the three
            // tab-separated fields or the line.
            Assert.Equal(["MusicON\ttext\tsss", "jezik\ttext\tEngleski", "odd\ttext\ta\\tb\\nc", "sesion\tint\t3"], PrefsListing.Lines(dir).ToArray());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Prefs_only_reads_a_broken_store_is_reported_not_moved_aside()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Bytes 0, 13, 26 and so on, wrapping at 256: not the header of an SQLite file.
            var garbage = Enumerable.Range(0, 8192).Select(i => (byte)(i * 13)).ToArray();
            File.WriteAllBytes(Path.Combine(dir, "settings.db"), garbage);
            // ToList runs the listing to its end inside the check, so an error raised while the
            // lines are being read is caught too.
            Assert.ThrowsAny<Microsoft.Data.Sqlite.SqliteException>(() => PrefsListing.Lines(dir).ToList());
            // The same single file with the same bytes: nothing renamed, replaced or added beside
            // it.
            Assert.Equal(["settings.db"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
            Assert.Equal(garbage, File.ReadAllBytes(Path.Combine(dir, "settings.db")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
