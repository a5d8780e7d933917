using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tintly.Engine;

/// <summary>
/// The app's configuration, tintly.json: the one beside the program is the system's default, and the
/// user's own (in <see cref="AppPaths.Config"/>) is read over it key by key: a key the user's file gives
/// wins, every other key keeps the system's value. Each part reads the fields it owns. A missing,
/// oversized or malformed file is skipped; when nothing usable is left the reader gets null and keeps its defaults.
/// </summary>
public static class ConfigFile
{
    public const string FileName = "tintly.json";
    const long MaxFileBytes = 64 * 1024;

    /// <summary>Where the system's default file is looked for: beside the program.</summary>
    public static string SystemDir { get; set; } = AppContext.BaseDirectory;

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The files in the order read, later over earlier: the system's default, then the user's.</summary>
    public static IReadOnlyList<string> Files()
    {
        var system = Path.GetFullPath(Path.Combine(SystemDir, FileName));
        var user = Path.GetFullPath(Path.Combine(AppPaths.Current.Config, FileName));
        return system == user ? [user] : [system, user];
    }

    /// <summary>
    /// The configuration as <typeparamref name="T"/>: from the file in <paramref name="dir"/> alone when one is
    /// given, else from the system's and the user's files together. <paramref name="purpose"/> names the reader in the log.
    /// </summary>
    public static T? Read<T>(string? dir, string purpose) where T : class
    {
        IEnumerable<string> files = dir != null ? [Path.Combine(dir, FileName)] : Files();
        JsonObject? merged = null;
        foreach (var file in files)
        {
            if (ReadObject(file, purpose) is not { } one) continue;
            merged ??= new JsonObject();
            foreach (var (key, value) in one.ToList())
            {
                // the readers match keys in any case, so "feedurl" in the user's file replaces "FeedUrl"
                foreach (var old in merged.Select(p => p.Key).Where(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase)).ToList())
                    merged.Remove(old);
                one.Remove(key);
                merged[key] = value;
            }
        }
        if (merged == null) return null;
        try { return merged.Deserialize<T>(Options); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Debug(FileName + " could not be read for " + purpose + " (" + e.Message + "); its defaults kept");
            return null;
        }
    }

    static JsonObject? ReadObject(string file, string purpose)
    {
        var read = SmallFile.Read(file, MaxFileBytes);
        if (read.Outcome == SmallFileOutcome.Missing) return null;
        if (read.Outcome == SmallFileOutcome.TooLarge) { Log.Debug(file + " is too large; " + purpose + " skips it"); return null; }
        try
        {
            if (read.Bytes == null) throw new IOException(read.Problem);
            if (JsonNode.Parse(read.Text!, null, DocumentOptions) is JsonObject o) return o;
            throw new JsonException("not an object of keys");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Debug(file + " could not be read for " + purpose + " (" + e.Message + "); skipped");
            return null;
        }
    }
}
