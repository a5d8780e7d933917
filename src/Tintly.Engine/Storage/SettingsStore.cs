using System.Text;
using Microsoft.Data.Sqlite;

namespace Tintly.Engine;

/// <summary>
/// The key-value settings store: text and integer values in one SQLite file, every write committed
/// at once. A row that cannot be read is skipped. A file that is corrupt (not a database, malformed,
/// or failing its integrity check) is moved aside, logged, and a fresh one used with whatever rows
/// could still be read. A file that cannot be opened for another cause (a full or failing disk, no
/// permission, a folder in its place, locked) is left as it is: its values are read when they can
/// be, and changes live in memory for the session.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public enum Kind { Int = 0, Text = 1 }

    readonly SqliteConnection? db;
    readonly Dictionary<string, (Kind Kind, long Int, string? Text)> cache = new(StringComparer.Ordinal);
    // changes come from the frame, and a value stored later (SetIntLater) from the work store's writer;
    // reads are the frame's alone, so only changes take it
    readonly object gate = new();
    bool disposed;

    public string? FilePath { get; }

    /// <summary>True when what was stored could not all be kept: a corrupt file was moved aside, or the store lives in memory.</summary>
    public bool Replaced { get; }

    /// <summary>True when changes reach no file: the store lives in memory (by choice, or because its file cannot be written).</summary>
    public bool InMemory => db == null;

    /// <summary>True when the store held no values when it was opened (a new or emptied file, a replaced one, none at all).</summary>
    public bool OpenedEmpty { get; }

    /// <summary>
    /// When set, consulted before each open of a store file (path, read-only) and the exception it gives is
    /// raised in place of opening: a full disk, a failing device or a lock cannot be made on demand, and
    /// their handling must still be tried.
    /// </summary>
    public static Func<string, bool, SqliteException?>? OpenFault { get; set; }

    /// <summary>An in-memory store (tests, or when no file is wanted).</summary>
    public SettingsStore()
    {
        db = null;
        OpenedEmpty = true;
    }

    public SettingsStore(string filePath)
    {
        FilePath = filePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            db = Open(filePath, readOnly: false);
            OpenedEmpty = cache.Count == 0;
            return;
        }
        catch (SqliteException e) when (IsCorrupt(e))
        {
            Replaced = true;
            OpenedEmpty = true;
            // the rows read before the damage showed are kept in the fresh file
            var salvaged = cache.ToArray();
            cache.Clear();
            SqliteConnection.ClearAllPools();
            if (MoveAside(filePath, e))
            {
                try
                {
                    db = Open(filePath, readOnly: false);
                    foreach (var (key, v) in salvaged) Write(key, v.Kind, v.Int, v.Text);
                    if (salvaged.Length > 0) Log.Error($"Settings store: {salvaged.Length} values kept from the corrupt file");
                    return;
                }
                catch (Exception again) when (again is SqliteException || Log.IsIoFailure(again))
                {
                    cache.Clear();
                    Log.Error($"Settings store {filePath} cannot be used ({again.Message}); settings are kept in memory for this session");
                    return;
                }
            }
            Log.Error($"Settings store {filePath} cannot be used ({e.Message}); settings are kept in memory for this session");
        }
        catch (Exception e) when (e is SqliteException || Log.IsIoFailure(e))
        {
            // not damaged, only out of reach: moving it would strand what it holds
            Replaced = true;
            cache.Clear();
            SqliteConnection.ClearAllPools();
            try
            {
                Open(filePath, readOnly: true).Dispose();
                OpenedEmpty = cache.Count == 0;
                Log.Error($"Settings store {filePath} cannot be written ({e.Message}); its {cache.Count} values are read, and settings are kept in memory for this session");
            }
            catch (Exception again) when (again is SqliteException || Log.IsIoFailure(again))
            {
                cache.Clear();
                OpenedEmpty = true;
                Log.Error($"Settings store {filePath} cannot be used ({e.Message}); settings are kept in memory for this session");
            }
        }
    }

    /// <summary>Damage in the file itself, as opposed to a disk, a permission or a lock that keeps it out of reach.</summary>
    static bool IsCorrupt(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADb;

    const int SqliteCorrupt = 11, SqliteNotADb = 26;

    /// <summary>Moves a corrupt store out of the way; false when it stays.</summary>
    static bool MoveAside(string filePath, Exception why)
    {
        var stamp = filePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            if (!File.Exists(filePath)) return true;
            // two breakages in one second each keep their own copy
            var aside = stamp;
            for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            File.Move(filePath, aside);
            foreach (var extra in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(filePath + extra)) File.Move(filePath + extra, aside + extra);
            Log.Error($"Settings store {filePath} is corrupt ({why.Message}); moved aside to {aside}");
            return true;
        }
        catch (Exception e) when (Log.IsIoFailure(e))
        {
            Log.Debug($"Settings store {filePath} could not be moved aside: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The entries of a store file, read without changing anything (no journal switch, no table made, never
    /// moved aside); throws <see cref="SqliteException"/> or an I/O exception when the file cannot be read.
    /// </summary>
    public static IReadOnlyList<(string Key, Kind Kind, string Value)> ReadEntries(string filePath)
    {
        var store = new SettingsStore(filePath, readOnly: true);
        return store.Entries().ToList();
    }

    SettingsStore(string filePath, bool readOnly)
    {
        FilePath = filePath;
        Open(filePath, readOnly).Dispose();
    }

    SqliteConnection Open(string path, bool readOnly)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder");
        if (OpenFault?.Invoke(path, readOnly) is { } fault) throw fault;
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
        }.ToString());
        try
        {
            c.Open();
            if (!readOnly)
            {
                Exec(c, "PRAGMA journal_mode=WAL;");
                Exec(c, "PRAGMA synchronous=NORMAL;");
                Exec(c, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, tvalue TEXT);");
            }
            else if (!HasPrefsTable(c)) return c;
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, kind, ivalue, tvalue FROM prefs;";
            using var r = cmd.ExecuteReader();
            cache.Clear();
            while (r.Read()) ReadRow(r);
            if (!readOnly) CheckIntegrity(c);
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Damage the rows read past (a broken index or free page) is still damage: the next write could
    /// make it worse, so it counts as a corrupt file.
    /// </summary>
    static void CheckIntegrity(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check;";
        var result = Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        if (result != "ok") throw new SqliteException($"integrity check failed: {result}", SqliteCorrupt, SqliteCorrupt);
    }

    static bool HasPrefsTable(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs';";
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>One row into the cache; a row that does not hold a value of a known kind is skipped, the rest kept.</summary>
    void ReadRow(SqliteDataReader r)
    {
        string key = "?";
        try
        {
            key = r.GetString(0);
            long kind = r.GetFieldType(1) == typeof(long) ? r.GetInt64(1) : -1;
            if (kind == (long)Kind.Int && (r.IsDBNull(2) || r.GetFieldType(2) == typeof(long)))
                cache[key] = (Kind.Int, r.IsDBNull(2) ? 0 : r.GetInt64(2), null);
            else if (kind == (long)Kind.Text)
                cache[key] = (Kind.Text, 0, r.IsDBNull(3) ? null : r.GetString(3));
            else
                Log.Error($"Settings store: row {key} skipped (no value of a known kind)");
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or InvalidOperationException or DecoderFallbackException)
        {
            Log.Error($"Settings store: row {key} skipped ({e.Message})");
        }
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    void Write(string key, Kind kind, long i, string? t)
    {
        lock (gate)
        {
            cache[key] = (kind, i, t);
            Save(key, kind, i, t);
        }
    }

    // under the gate
    void Save(string key, Kind kind, long i, string? t)
    {
        if (db == null || disposed) return;
        using var cmd = db.CreateCommand();
        cmd.CommandText = "INSERT INTO prefs(key, kind, ivalue, tvalue) VALUES ($k, $kind, $i, $t) ON CONFLICT(key) DO UPDATE SET kind=$kind, ivalue=$i, tvalue=$t;";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$kind", (int)kind);
        cmd.Parameters.AddWithValue("$i", kind == Kind.Int ? i : DBNull.Value);
        cmd.Parameters.AddWithValue("$t", (object?)t ?? DBNull.Value);
        Commit(cmd, key);
    }

    /// <summary>Runs one write; a failing disk keeps the value for this run and logs, instead of stopping the app.</summary>
    static void Commit(SqliteCommand cmd, string key)
    {
        try { cmd.ExecuteNonQuery(); }
        catch (SqliteException e) { Log.Debug($"Settings store could not save {key} ({e.Message})"); }
    }

    public bool HasKey(string key) => cache.ContainsKey(key);

    public void SetString(string key, string value) => Write(key, Kind.Text, 0, value ?? "");

    /// <summary>The text stored under the key; the default when absent or stored as an integer.</summary>
    public string GetString(string key, string defaultValue = "") =>
        cache.TryGetValue(key, out var v) && v.Kind == Kind.Text ? v.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Write(key, Kind.Int, value, null);

    /// <summary>
    /// Sets an integer for this run at once and returns what puts it in the file: run that (from any
    /// thread) once what the value names is stored, so the file never names what is not there yet. A
    /// change of the key in between wins; a store closed in between keeps what its file had.
    /// </summary>
    public Action SetIntLater(string key, int value)
    {
        lock (gate) cache[key] = (Kind.Int, value, null);
        return () =>
        {
            lock (gate)
                if (cache.TryGetValue(key, out var v) && v == (Kind.Int, value, null)) Save(key, Kind.Int, value, null);
        };
    }

    /// <summary>The integer stored under the key; the default when absent or stored as text.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        cache.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.Int : defaultValue;

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!cache.Remove(key) || db == null || disposed) return;
            using var cmd = db.CreateCommand();
            cmd.CommandText = "DELETE FROM prefs WHERE key = $k;";
            cmd.Parameters.AddWithValue("$k", key);
            Commit(cmd, key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            cache.Clear();
            if (db == null || disposed) return;
            try { Exec(db, "DELETE FROM prefs;"); }
            catch (SqliteException e) { Log.Error($"Settings store could not be cleared ({e.Message})"); }
        }
    }

    /// <summary>Every key with its kind and value as text, sorted by key (ordinal).</summary>
    public IEnumerable<(string Key, Kind Kind, string Value)> Entries() =>
        cache.OrderBy(e => e.Key, StringComparer.Ordinal)
             .Select(e => (e.Key, e.Value.Kind, e.Value.Kind == Kind.Int ? e.Value.Int.ToString(System.Globalization.CultureInfo.InvariantCulture) : e.Value.Text ?? ""));

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            db?.Dispose();
        }
    }
}

/// <summary>The app's settings store (stored keys); an in-memory one until the host opens a file.</summary>
public static class Prefs
{
    public static SettingsStore Store { get; set; } = new();

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
}
