/*
 * Exercises SettingsStore on real files in a temporary folder that each test gets for itself and
 * that Dispose deletes. Several tests write through one store, close it, and open a second one on
 * the same path, so the values they check have come back from disk and not from memory. The
 * failure tests damage the file, or block its folder, before a store opens it. They then look at
 * the Replaced flag, at the lines sent through Log.Line, or at what lies beside the file
 * afterwards; Logged collects the lines and Aside lists what was moved away.
 */
namespace Tintly.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tintly-settings-").FullName;
    /// <summary>
    /// Hides System.IO.File inside this class, which is why file calls below spell out the full
    /// name.
    /// </summary>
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
            // A key holding quotes and SQL text must come back as the same literal key, and the
            // table must survive it.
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
            // Entries come sorted by character code: 'P' (80) before 'i' (105) before 'l' (108),
            // so capitals precede small letters.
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
        // The trailing dot keeps the new settings.db itself out of the list. SQLite's -wal and
        // -shm companions are dropped too, so that one broken file counts once.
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
        // A read of the wrong kind converts nothing: 7 stored as an int gives "dflt" as text, and
        // "7" stored as text gives -2 as an int, although HasKey is true for both.
        Assert.Equal(asInt ? "dflt" : "7", s.GetString("k", "dflt"));
        Assert.Equal(asInt ? 7 : -2, s.GetInt("k", -2));
        Assert.Equal(asInt ? SettingsStore.Kind.Int : SettingsStore.Kind.Text, s.Entries().Single().Kind);

        // writing the other kind replaces it
        if (asInt) s.SetString("k", "seven"); else s.SetInt("k", 8);
        Assert.Equal(asInt ? "seven" : "dflt", s.GetString("k", "dflt"));
        Assert.Equal(asInt ? -2 : 8, s.GetInt("k", -2));
    }

    List<string> Logged(Action run)
    {
        var lines = new List<string>();
        // The method group makes a new delegate here and another in the finally, but delegates on
        // the same list and method compare equal, so the removal finds this one.
        Log.Line += lines.Add;
        try { run(); }
        finally { Log.Line -= lines.Add; }
        return lines;
    }

    /// <summary>
    /// Lists file system entries and not only files, because in the "folder" case the thing moved
    /// aside is a directory.
    /// </summary>
    string[] Aside() => Directory.GetFileSystemEntries(dir, "settings.db.broken-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).Order().ToArray();

    [Theory]
    [InlineData("folder")]  // settings.db is a directory
    [InlineData("garbage")] // not a database
    [InlineData("twice")]   // broken twice in one second: neither copy overwrites the other
    public void An_unusable_store_is_moved_aside_under_its_own_name_and_a_fresh_one_used(string kind)
    {
        var first = new byte[4096];
        new Random(5).NextBytes(first);
        // Same bytes in reverse order, so the two broken copies can be told apart by content.
        var second = first.Reverse().ToArray();
        if (kind == "folder") Directory.CreateDirectory(Path.Combine(File, "inside"));
        else System.IO.File.WriteAllBytes(File, first);
        var lines = Logged(() =>
        {
            using var s = new SettingsStore(File);
            Assert.True(s.Replaced);
            s.SetInt("fresh", 1);
            if (kind != "twice") return;
            // Closes the store before its file is replaced by hand. The using disposes it once
            // more when the lambda ends, so Dispose has to bear a second call.
            s.Dispose();
            System.IO.File.Delete(File);
            System.IO.File.WriteAllBytes(File, second);
            using var again = new SettingsStore(File);
            Assert.True(again.Replaced);
        });
        Assert.Contains(lines, l => l.Contains("moved aside"));
        var aside = Aside();
        switch (kind)
        {
            case "folder": Assert.True(Directory.Exists(Path.Combine(Assert.Single(aside), "inside"))); break;
            case "garbage": Assert.Equal(first, System.IO.File.ReadAllBytes(Assert.Single(aside))); break;
            case "twice":
                Assert.Equal(2, aside.Length);
                // Both sides are sorted as Base64 text, since the names of the copies need not
                // follow the order in which they were made.
                Assert.Equal(new[] { first, second }.Select(Convert.ToBase64String).Order(), aside.Select(f => Convert.ToBase64String(System.IO.File.ReadAllBytes(f))).Order());
                break;
        }
        using var reopened = new SettingsStore(File);
        Assert.False(reopened.Replaced);
        // In the "twice" case the store that held fresh = 1 was deleted by hand, so the last
        // replacement knows nothing of it and the read gives 0.
        Assert.Equal(kind == "twice" ? 0 : 1, reopened.GetInt("fresh"));
    }

    [Fact]
    public void A_store_that_cannot_be_made_keeps_the_session_in_memory_and_says_so_once()
    {
        // A plain file in the place of the parent folder means that settings.db can neither be
        // opened nor created there.
        System.IO.File.WriteAllText(Path.Combine(dir, "blocker"), "a file where the folder should be");
        var lines = Logged(() =>
        {
            using var s = new SettingsStore(Path.Combine(dir, "blocker", "settings.db"));
            Assert.True(s.Replaced);
            s.SetInt("sesion", 3);
            s.SetString("jezik", "Srpski");
            Assert.Equal((3, "Srpski"), (s.GetInt("sesion"), s.GetString("jezik")));
        });
        Assert.Single(lines, l => l.Contains("kept in memory"));
    }

    [Fact]
    public void A_row_that_cannot_be_read_is_skipped_and_the_rest_kept()
    {
        using (var s = new SettingsStore(File))
        {
            s.SetInt("sesion", 4);
            s.SetString("progres2", "sss");
        }
        // Without pooling, disposing the connection really closes the file, so nothing holds it
        // when the store opens it next.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Rows put in past the store: one has 7 as its second value, one has the text 'abc'
            // after a 0, one has the text 'x' where the others have a number.
            cmd.CommandText = "INSERT INTO prefs VALUES ('odd', 7, NULL, NULL); INSERT INTO prefs VALUES ('notanint', 0, 'abc', NULL); INSERT INTO prefs VALUES ('kindastext', 'x', 1, NULL);";
            cmd.ExecuteNonQuery();
        }
        var lines = Logged(() =>
        {
            using var s = new SettingsStore(File);
            // Bad rows do not condemn the file: the store stays in place, and each of the three
            // rows costs one log line.
            Assert.False(s.Replaced);
            Assert.Equal(new[] { "progres2", "sesion" }, s.Entries().Select(e => e.Key));
            Assert.Equal(4, s.GetInt("sesion"));
        });
        Assert.Equal(3, lines.Count(l => l.Contains("skipped")));
        Assert.Empty(Aside());
    }

    [Fact]
    public void Reading_the_entries_changes_nothing_even_when_the_file_is_broken()
    {
        using (var s = new SettingsStore(File)) s.SetInt("sesion", 2);
        var before = System.IO.File.ReadAllBytes(File);
        // ReadEntries works on a path without a store instance and gives an int value as text,
        // here "2".
        Assert.Equal(new[] { ("sesion", SettingsStore.Kind.Int, "2") }, SettingsStore.ReadEntries(File));
        Assert.Equal(before, System.IO.File.ReadAllBytes(File));

        // The cast keeps the low eight bits, so i = 37 gives 259 and is stored as 3. The file
        // begins 0, 7, 14, which is no SQLite header.
        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
        System.IO.File.WriteAllBytes(File, garbage);
        Assert.ThrowsAny<Microsoft.Data.Sqlite.SqliteException>(() => SettingsStore.ReadEntries(File));
        Assert.Equal(garbage, System.IO.File.ReadAllBytes(File));
        Assert.Empty(Aside());
    }
}
