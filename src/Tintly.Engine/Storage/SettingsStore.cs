using Microsoft.Data.Sqlite;

namespace Tintly.Engine;

/// <summary>
/// The key-value settings store: text and integer values in one SQLite file, every write committed
/// at once. A file that cannot be opened is moved aside, logged, and a fresh one used.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public enum Kind { Int = 0, Text = 1 }

    readonly SqliteConnection? db;
    readonly Dictionary<string, (Kind Kind, long Int, string? Text)> cache = new(StringComparer.Ordinal);

    public string? FilePath { get; }

    /// <summary>An in-memory store (tests, or when no file is wanted).</summary>
    public SettingsStore()
    {
        db = null;
    }

    public SettingsStore(string filePath)
    {
        FilePath = filePath;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        try
        {
            db = Open(filePath);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            string aside = filePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            Log.Debug($"Settings store {filePath} could not be opened ({e.Message}); moved aside to {aside}");
            SqliteConnection.ClearAllPools();
            try { File.Move(filePath, aside, overwrite: true); } catch (IOException) { File.Delete(filePath); }
            foreach (var extra in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(filePath + extra)) File.Delete(filePath + extra);
            db = Open(filePath);
        }
    }

    SqliteConnection Open(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            c.Open();
            Exec(c, "PRAGMA journal_mode=WAL;");
            Exec(c, "PRAGMA synchronous=NORMAL;");
            Exec(c, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, tvalue TEXT);");
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, kind, ivalue, tvalue FROM prefs;";
            using var r = cmd.ExecuteReader();
            cache.Clear();
            while (r.Read())
            {
                var kind = (Kind)r.GetInt32(1);
                if (kind != Kind.Int && kind != Kind.Text) throw new InvalidDataException("unknown value kind in settings store");
                cache[r.GetString(0)] = (kind, r.IsDBNull(2) ? 0 : r.GetInt64(2), r.IsDBNull(3) ? null : r.GetString(3));
            }
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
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
        cache[key] = (kind, i, t);
        if (db == null) return;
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

    /// <summary>The integer stored under the key; the default when absent or stored as text.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        cache.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.Int : defaultValue;

    public void DeleteKey(string key)
    {
        if (!cache.Remove(key) || db == null) return;
        using var cmd = db.CreateCommand();
        cmd.CommandText = "DELETE FROM prefs WHERE key = $k;";
        cmd.Parameters.AddWithValue("$k", key);
        Commit(cmd, key);
    }

    public void DeleteAll()
    {
        cache.Clear();
        if (db != null) Exec(db, "DELETE FROM prefs;");
    }

    /// <summary>Every key with its kind and value as text, sorted by key (ordinal).</summary>
    public IEnumerable<(string Key, Kind Kind, string Value)> Entries() =>
        cache.OrderBy(e => e.Key, StringComparer.Ordinal)
             .Select(e => (e.Key, e.Value.Kind, e.Value.Kind == Kind.Int ? e.Value.Int.ToString(System.Globalization.CultureInfo.InvariantCulture) : e.Value.Text ?? ""));

    public void Dispose()
    {
        db?.Dispose();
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
