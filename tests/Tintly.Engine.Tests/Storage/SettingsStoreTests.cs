/*
 * Runs the SQLite settings store on a real settings.db in a temporary folder. Opening can end in
 * three ways: the file is used, a corrupt file is moved aside to a settings.db.broken- name and
 * replaced, or a file out of reach is left alone while the session runs in memory. Replaced,
 * InMemory and OpenedEmpty tell these apart. Healthy makes a file with known content, Aside lists
 * what was moved and Logged gathers log lines. Log.Line and SettingsStore.OpenFault are static, so
 * a test that sets one must undo it in a finally, or later tests would be affected.
 */
namespace Tintly.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tintly-settings-").FullName;
    /// <summary>
    /// This property hides System.IO.File inside the class, which is why the framework's type is
    /// written out in full below.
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
            // A key full of quotes and SQL must come back as plain text and leave the table
            // standing, which fails if keys are pasted into statements.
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
            // Entries come in order of character code, capitals first: P, then i, then l. The
            // deleted key is gone and Photo3 is listed once although it was set twice.
            Assert.Equal(new[] { "Photo3", "it's \"quoted\"; DROP TABLE prefs;--", "lang" }, s.Entries().Select(e => e.Key));
        }
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_logged_and_replaced_by_a_working_store()
    {
        var garbage = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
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
        // The dot at the end of the prefix leaves out settings.db itself, and the suffix checks
        // leave out SQLite's companion files, so only the moved copy is counted.
        var aside = Directory.GetFiles(dir).Where(f => Path.GetFileName(f).StartsWith("settings.db.") && !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Single(aside);
        // The damaged file must be kept byte for byte, so that something may still be recovered
        // from it.
        Assert.Equal(garbage, System.IO.File.ReadAllBytes(aside[0]));
        // Opening again shows that the replacement is a real file on disk and not just a store in
        // memory.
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
        // Nothing is converted between kinds: a stored 7 read as text gives the default, and so
        // does a stored "7" read as an integer.
        Assert.Equal(asInt ? "dflt" : "7", s.GetString("k", "dflt"));
        Assert.Equal(asInt ? 7 : -2, s.GetInt("k", -2));
        Assert.Equal(asInt ? SettingsStore.Kind.Int : SettingsStore.Kind.Text, s.Entries().Single().Kind);

        // writing the other kind replaces it
        if (asInt) s.SetString("k", "seven"); else s.SetInt("k", 8);
        // A key holds one value of one kind, so after the change the getter of the earlier kind
        // falls back to its default.
        Assert.Equal(asInt ? "seven" : "dflt", s.GetString("k", "dflt"));
        Assert.Equal(asInt ? -2 : 8, s.GetInt("k", -2));
    }

    /// <summary>
    /// Returns the lines logged while the action runs. The handler is removed even when an
    /// assertion inside the action throws, and that exception still reaches the test.
    /// </summary>
    List<string> Logged(Action run)
    {
        var lines = new List<string>();
        Log.Line += lines.Add;
        try { run(); }
        finally { Log.Line -= lines.Add; }
        return lines;
    }

    /// <summary>
    /// Lists folders as well as files, so a folder that was wrongly moved aside would show up too.
    /// Companion files are left out so that one moved store counts as one entry.
    /// </summary>
    string[] Aside() => Directory.GetFileSystemEntries(dir, "settings.db.broken-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).Order().ToArray();

    /// <summary>A store file with values in it, as a run leaves it; returns its bytes.</summary>
    byte[] Healthy()
    {
        // Leaves 152 entries, two named ones and 150 numbered ones; tests below rely on these
        // counts and values, so change them together.
        using (var s = new SettingsStore(File))
        {
            s.SetString("jezik", "Srpski");
            s.SetInt("sesion", 4);
            for (int i = 0; i < 150; i++) s.SetString("progres" + i, "sss");
        }
        // Pooled connections can keep the file open after the store is disposed. Closing them lets
        // SQLite fold its write-ahead log into the main file; otherwise the bytes returned might
        // lack the latest values.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Assert.False(System.IO.File.Exists(File + "-wal"));
        return System.IO.File.ReadAllBytes(File);
    }

    /// <summary>The page the store's key index starts on, from its first bytes (4096-byte pages, as made here).</summary>
    int IndexRootPage()
    {
        // Without pooling the connection really closes on dispose, so no handle is left on the
        // file when the test overwrites it.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE type = 'index' AND tbl_name = 'prefs';";
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData("garbage")]   // not a database
    [InlineData("header")]    // a database whose header was overwritten
    [InlineData("truncated")] // cut short: half of it is there
    [InlineData("index")]     // its rows read, but the key index is wrecked: the integrity check finds it
    [InlineData("twice")]     // broken twice in one second: neither copy overwrites the other
    public void A_corrupt_store_is_moved_aside_under_its_own_name_and_a_fresh_one_used(string kind)
    {
        var first = new byte[4096];
        new Random(5).NextBytes(first);
        // The same bytes reversed give a second broken file that can be told from the first.
        var second = first.Reverse().ToArray();
        if (kind is "header" or "truncated" or "index")
        {
            var healthy = Healthy();
            int page = kind == "index" ? IndexRootPage() : 0;
            // SQLite counts pages from 1, so page n starts at byte (n - 1) * 4096. If the index
            // began on page 3, bytes 8192 to 12287 would be overwritten and the rest kept, leaving
            // the length unchanged. The header case replaces the first 16 bytes, where SQLite
            // keeps the text that marks its files.
            first = kind switch
            {
                "header" => [.. Enumerable.Repeat((byte)0x41, 16), .. healthy[16..]],
                "truncated" => healthy[..(healthy.Length / 2)],
                _ => [.. healthy[..((page - 1) * 4096)], .. Enumerable.Repeat((byte)0x5a, 4096), .. healthy[(page * 4096)..]],
            };
        }
        System.IO.File.WriteAllBytes(File, first);
        var lines = Logged(() =>
        {
            using var s = new SettingsStore(File);
            Assert.True(s.Replaced);
            Assert.False(s.InMemory);
            // This holds for the index case too, although its rows are carried over, so after a
            // replacement the flag does not mean that the store has no entries.
            Assert.True(s.OpenedEmpty);
            // what could still be read is kept; nothing of the damaged file is made up
            Assert.Equal(kind == "index" ? "Srpski" : "", s.GetString("jezik"));
            s.SetInt("fresh", 1);
            if (kind != "twice") return;
            // The store is closed here to let go of the file, and the using closes it once more at
            // the end, so Dispose must bear a second call.
            s.Dispose();
            System.IO.File.Delete(File);
            System.IO.File.WriteAllBytes(File, second);
            using var again = new SettingsStore(File);
            Assert.True(again.Replaced);
        });
        Assert.Contains(lines, l => l.Contains("moved aside"));
        var aside = Aside();
        if (kind == "twice")
        {
            Assert.Equal(2, aside.Length);
            // The names do not tell which copy is which, so both sides are compared as sorted
            // Base64 text.
            Assert.Equal(new[] { first, second }.Select(Convert.ToBase64String).Order(), aside.Select(f => Convert.ToBase64String(System.IO.File.ReadAllBytes(f))).Order());
        }
        else Assert.Equal(first, System.IO.File.ReadAllBytes(Assert.Single(aside)));
        using var reopened = new SettingsStore(File);
        Assert.False(reopened.Replaced);
        // In the twice case the value was in the replacement that the test deleted, so the second
        // replacement gives the default 0.
        Assert.Equal(kind == "twice" ? 0 : 1, reopened.GetInt("fresh"));
        // The rows saved from the damaged file must have been written to the new file, not merely
        // held in memory by the session that saved them.
        if (kind == "index") Assert.Equal((4, 150), (reopened.GetInt("sesion"), reopened.Entries().Count(e => e.Key.StartsWith("progres"))));
    }

    /// <summary>SQLite's own result codes, as its open gives them.</summary>
    const int IoErr = 10, Full = 13, CantOpen = 14, Busy = 5, ReadOnly = 8, Perm = 3;

    /// <summary>
    /// In each row, readable says whether opening for reading alone still works. If it does, the
    /// session starts from the stored values; if not, it starts empty. In both cases the file must
    /// neither be moved nor changed, because it is not known to be corrupt.
    /// </summary>
    [Theory]
    [InlineData("folder", 0, false)]       // a folder took its name: nothing opens it
    [InlineData("io", IoErr, false)]       // "disk I/O error", for reading too
    [InlineData("io", IoErr, true)]        // ... only for writing (the journal cannot be made)
    [InlineData("full", Full, true)]       // the disk is full
    [InlineData("denied", CantOpen, true)] // no write permission on the file or its folder
    [InlineData("denied", Perm, false)]    // no permission at all
    [InlineData("readonly", ReadOnly, true)]
    [InlineData("busy", Busy, true)]       // another program holds it locked
    public void A_store_out_of_reach_stays_where_it_is_and_the_session_runs_in_memory(string kind, int code, bool readable)
    {
        var healthy = Healthy();
        if (kind == "folder")
        {
            System.IO.File.Delete(File);
            // The folder gets something inside, so that removing or replacing it would be noticed
            // at the end.
            Directory.CreateDirectory(Path.Combine(File, "inside"));
        }
        var target = Path.GetFullPath(File);
        // The hook returns the exception an open should meet, or null to let it go on. With
        // readable true only an open for writing fails; with readable false both kinds do. Code 0
        // never injects a fault, since there the real folder is the obstacle. Comparing full paths
        // keeps other databases out of it.
        SettingsStore.OpenFault = (path, readOnly) =>
            code != 0 && Path.GetFullPath(path) == target && (!readOnly || !readable)
                ? new Microsoft.Data.Sqlite.SqliteException($"SQLite Error {code}: '{kind}'.", code, code)
                : null;
        List<string> lines;
        try
        {
            lines = Logged(() =>
            {
                using var s = new SettingsStore(File);
                Assert.True(s.InMemory);
                Assert.True(s.Replaced);
                Assert.Equal(!readable, s.OpenedEmpty);
                Assert.Equal(readable ? "Srpski" : "", s.GetString("jezik"));
                // All of Healthy's entries are there, 2 + 150 = 152, or none at all.
                Assert.Equal(readable ? 152 : 0, s.Entries().Count());
                // the session goes on with what it changes
                s.SetString("jezik", "Spanski");
                s.SetInt("progres200", 1);
                s.DeleteKey("sesion");
                Assert.Equal(("Spanski", 1), (s.GetString("jezik"), s.GetInt("progres200")));
            });
        }
        finally { SettingsStore.OpenFault = null; }

        // One line for the whole session: the later changes must not log the same trouble again.
        Assert.Single(lines, l => l.Contains("kept in memory") && l.Contains("settings.db"));
        Assert.DoesNotContain(lines, l => l.Contains("moved aside"));
        Assert.Empty(Aside());
        if (kind == "folder")
        {
            Assert.True(Directory.Exists(Path.Combine(File, "inside")));
            return;
        }
        // The three changes above stayed in memory, so the file still holds exactly the bytes it
        // had before.
        Assert.Equal(healthy, System.IO.File.ReadAllBytes(File));
        // once the disk is back, everything stored before is there and nothing of the unsaved session
        using var later = new SettingsStore(File);
        Assert.False(later.Replaced);
        Assert.Equal(("Srpski", 4, false), (later.GetString("jezik"), later.GetInt("sesion"), later.HasKey("progres200")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_or_emptied_store_says_it_opened_empty(bool emptyFile)
    {
        // SQLite takes a file of zero bytes for a new, empty database, so this must not be handled
        // as corruption.
        if (emptyFile) System.IO.File.WriteAllBytes(File, []);
        using (var s = new SettingsStore(File))
        {
            Assert.True(s.OpenedEmpty);
            Assert.False(s.Replaced);
            s.SetInt("sesion", 1);
        }
        using var again = new SettingsStore(File);
        // A single stored value is enough for the next opening not to count as empty.
        Assert.False(again.OpenedEmpty);
    }

    [Fact]
    public void A_store_that_cannot_be_made_keeps_the_session_in_memory_and_says_so_once()
    {
        System.IO.File.WriteAllText(Path.Combine(dir, "blocker"), "a file where the folder should be");
        var lines = Logged(() =>
        {
            // A path that runs through a regular file can never be created, so this fails without
            // any injected fault.
            using var s = new SettingsStore(Path.Combine(dir, "blocker", "settings.db"));
            Assert.True(s.Replaced);
            s.SetInt("sesion", 3);
            s.SetString("jezik", "Srpski");
            Assert.Equal((3, "Srpski"), (s.GetInt("sesion"), s.GetString("jezik")));
        });
        Assert.Single(lines, l => l.Contains("kept in memory"));
    }

    /// <summary>
    /// The value in the file starts at 3, 7 is the one stored later, and inFile is what must remain
    /// after the step in between. Null means that the key is absent.
    /// </summary>
    [Theory]
    [InlineData("nothing", "7")]
    [InlineData("set again", "9")] // a newer value is not overwritten by the older one arriving late
    [InlineData("deleted", null)]
    [InlineData("closed", "3")]    // the run ended first: the file keeps what it had
    public async Task A_value_stored_later_reaches_the_file_only_when_told_and_never_over_a_newer_change(string between, string? inFile)
    {
        const string key = "ImageNumForShare";
        using (var first = new SettingsStore(File)) first.SetInt(key, 3);
        var s = new SettingsStore(File);
        // The value changes in memory at once, while the returned delegate does the writing to the
        // file when it is called.
        var save = s.SetIntLater(key, 7);
        Assert.Equal(7, s.GetInt(key));
        // Read from the file itself while the store is open, this shows that the 7 has not been
        // written yet.
        Assert.Equal([(key, SettingsStore.Kind.Int, "3")], SettingsStore.ReadEntries(File));
        switch (between)
        {
            case "set again": s.SetInt(key, 9); break;
            case "deleted": s.DeleteKey(key); break;
            case "closed": s.Dispose(); break;
        }
        // told from another thread, as the work store's writer tells it
        await Task.Run(save);
        s.Dispose();
        Assert.Equal(inFile, SettingsStore.ReadEntries(File).Where(e => e.Key == key).Select(e => e.Value).SingleOrDefault());
    }

    [Fact]
    public void A_row_that_cannot_be_read_is_skipped_and_the_rest_kept()
    {
        using (var s = new SettingsStore(File))
        {
            s.SetInt("sesion", 4);
            s.SetString("progres2", "sss");
        }
        // A direct connection is used because the store's own setters cannot write such rows.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={File};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The three rows are broken in different ways: a kind of 7, text where the integer
            // belongs, and a kind that is itself text.
            cmd.CommandText = "INSERT INTO prefs VALUES ('odd', 7, NULL, NULL); INSERT INTO prefs VALUES ('notanint', 0, 'abc', NULL); INSERT INTO prefs VALUES ('kindastext', 'x', 1, NULL);";
            cmd.ExecuteNonQuery();
        }
        var lines = Logged(() =>
        {
            using var s = new SettingsStore(File);
            Assert.False(s.Replaced);
            // Bad rows do not make the file corrupt: it is not replaced, and the good rows are
            // listed in key order.
            Assert.Equal(new[] { "progres2", "sesion" }, s.Entries().Select(e => e.Key));
            Assert.Equal(4, s.GetInt("sesion"));
        });
        // One log line for each bad row.
        Assert.Equal(3, lines.Count(l => l.Contains("skipped")));
        Assert.Empty(Aside());
    }

    [Fact]
    public void Reading_the_entries_changes_nothing_even_when_the_file_is_broken()
    {
        using (var s = new SettingsStore(File)) s.SetInt("sesion", 2);
        var before = System.IO.File.ReadAllBytes(File);
        Assert.Equal(new[] { ("sesion", SettingsStore.Kind.Int, "2") }, SettingsStore.ReadEntries(File));
        Assert.Equal(before, System.IO.File.ReadAllBytes(File));

        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
        System.IO.File.WriteAllBytes(File, garbage);
        // Reading the entries reports a broken file by throwing, whereas opening a store on it
        // would move it aside.
        Assert.ThrowsAny<Microsoft.Data.Sqlite.SqliteException>(() => SettingsStore.ReadEntries(File));
        Assert.Equal(garbage, System.IO.File.ReadAllBytes(File));
        Assert.Empty(Aside());
    }
}
