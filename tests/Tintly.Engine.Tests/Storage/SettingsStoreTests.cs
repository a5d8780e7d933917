namespace Tintly.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tintly-settings-").FullName;
    string File => Path.Combine(dir, "settings.db");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Values_survive_closing_and_reopening_the_file()
    {
        using (var s = new SettingsStore(File))
        {
            s.SetString("lang", "Srpski");
            s.SetInt("Photo3", 2);
            s.SetInt("gone", 1);
            s.SetString("it's \"quoted\"; DROP TABLE prefs;--", "ünïcødé ✓");
            s.SetInt("Photo3", 5);
            s.DeleteKey("gone");
        }
        using (var s = new SettingsStore(File))
        {
            Assert.Equal("Srpski", s.GetString("lang", "x"));
            Assert.Equal(5, s.GetInt("Photo3", -1));
            Assert.False(s.HasKey("gone"));
            Assert.Equal(-1, s.GetInt("gone", -1));
            Assert.Equal("ünïcødé ✓", s.GetString("it's \"quoted\"; DROP TABLE prefs;--"));
            Assert.Equal(new[] { "Photo3", "it's \"quoted\"; DROP TABLE prefs;--", "lang" }, s.Entries().Select(e => e.Key));
        }
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_logged_and_replaced_by_a_working_store()
    {
        var garbage = new byte[4096];
        new Random(3).NextBytes(garbage);
        System.IO.File.WriteAllBytes(File, garbage);
        var lines = new List<string>();
        Log.Line += lines.Add;
        try
        {
            using (var s = new SettingsStore(File))
            {
                Assert.False(s.HasKey("anything"));
                s.SetInt("fresh", 1);
            }
        }
        finally { Log.Line -= lines.Add; }

        Assert.Contains(lines, l => l.Contains("settings.db"));
        var aside = Directory.GetFiles(dir).Where(f => Path.GetFileName(f).StartsWith("settings.db.") && !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Single(aside);
        Assert.Equal(garbage, System.IO.File.ReadAllBytes(aside[0]));
        using var again = new SettingsStore(File);
        Assert.Equal(1, again.GetInt("fresh"));
    }

    // (set as int, read as text: default) and the other way round
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Integers_and_texts_are_different_kinds(bool asInt)
    {
        using var s = new SettingsStore(File);
        if (asInt) s.SetInt("k", 7); else s.SetString("k", "7");
        Assert.True(s.HasKey("k"));
        Assert.Equal(asInt ? "dflt" : "7", s.GetString("k", "dflt"));
        Assert.Equal(asInt ? 7 : -2, s.GetInt("k", -2));
        Assert.Equal(asInt ? SettingsStore.Kind.Int : SettingsStore.Kind.Text, s.Entries().Single().Kind);

        // writing the other kind replaces it
        if (asInt) s.SetString("k", "seven"); else s.SetInt("k", 8);
        Assert.Equal(asInt ? "seven" : "dflt", s.GetString("k", "dflt"));
        Assert.Equal(asInt ? -2 : 8, s.GetInt("k", -2));
    }
}
