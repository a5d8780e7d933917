using System.Text.Json;
using Tintly.Engine;

namespace Tintly.Dialogs;

/// <summary>
/// Which of the settings dialog's switchable buttons exist, read from tintly.json beside the app
/// ("moregames", "musicB", "tutB", "langB", "privacy", "ukljuciCredits"; all true when missing).
/// </summary>
public sealed class SettingsSwitches
{
    public bool moregames { get; set; } = true;
    public bool musicB { get; set; } = true;
    public bool tutB { get; set; } = true;
    public bool langB { get; set; } = true;
    public bool privacy { get; set; } = true;
    public bool ukljuciCredits { get; set; } = true;

    /// <summary>The switches of this run; set at boot.</summary>
    public static SettingsSwitches Current { get; set; } = new();

    const string FileName = "tintly.json";
    const long MaxFileBytes = 64 * 1024;

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>tintly.json in <paramref name="dir"/> (default: beside the app), or every button on.</summary>
    public static SettingsSwitches Load(string? dir = null)
    {
        var file = Path.Combine(dir ?? AppContext.BaseDirectory, FileName);
        if (!File.Exists(file)) return new SettingsSwitches();
        try
        {
            if (new FileInfo(file).Length > MaxFileBytes) { Log.Debug(FileName + " is too large; every settings button kept"); return new SettingsSwitches(); }
            return JsonSerializer.Deserialize<SettingsSwitches>(File.ReadAllText(file), Options) ?? new SettingsSwitches();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Debug(FileName + " could not be read for the settings buttons (" + e.Message + "); every button kept");
            return new SettingsSwitches();
        }
    }
}
