using System.Text.Json;
using Tintly.Engine;

namespace Tintly.Shell;

/// <summary>
/// The app's configuration file, tintly.json beside the app: each part reads the fields it owns from it.
/// A missing, oversized or malformed file gives null, and the part keeps its defaults.
/// </summary>
public static class ConfigFile
{
    public const string FileName = "tintly.json";
    const long MaxFileBytes = 64 * 1024;

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The file in <paramref name="dir"/> (default: beside the app) as <typeparamref name="T"/>; <paramref name="purpose"/> names the reader in the log.</summary>
    public static T? Read<T>(string? dir, string purpose) where T : class
    {
        var file = Path.Combine(dir ?? AppContext.BaseDirectory, FileName);
        var read = SmallFile.Read(file, MaxFileBytes);
        if (read.Outcome == SmallFileOutcome.Missing) return null;
        if (read.Outcome == SmallFileOutcome.TooLarge) { Log.Debug(FileName + " is too large; " + purpose + " keeps its defaults"); return null; }
        try
        {
            if (read.Bytes == null) throw new IOException(read.Problem);
            return JsonSerializer.Deserialize<T>(read.Text!, Options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Debug(FileName + " could not be read for " + purpose + " (" + e.Message + "); its defaults kept");
            return null;
        }
    }
}
