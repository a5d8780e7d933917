using Tintly.Engine;

namespace Tintly.Dialogs;

/// <summary>
/// Which of the settings dialog's switchable buttons exist, read from tintly.json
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

    /// <summary>tintly.json in <paramref name="dir"/> alone, or (null) the system's and the user's files, or every button on.</summary>
    public static SettingsSwitches Load(string? dir = null) =>
        ConfigFile.Read<SettingsSwitches>(dir, "the settings buttons") ?? new SettingsSwitches();
}
