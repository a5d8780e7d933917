using System.Globalization;
using Tintly.Engine;

namespace Tintly.Inspiration;

/// <summary>
/// Where the inspiration feed lives and how long a download may take, read from tintly.json
/// (see ConfigFile) ("FeedUrl", "GameName", "FeedConnectTimeoutSeconds", "FeedTimeoutSeconds"); --feed overrides the address.
/// Anything missing or unreadable keeps its default; there is no feed address by default.
/// </summary>
public sealed class FeedSettings
{
    public const string DefaultGameName = "Tintly";

    /// <summary>The feed document's address; null when none is configured.</summary>
    public string? FeedUrl { get; set; }
    /// <summary>This app's name in the feed's entries.</summary>
    public string GameName { get; set; } = DefaultGameName;
    public double FeedConnectTimeoutSeconds { get; set; } = 10;
    /// <summary>The whole of one download (the feed or one picture), redirects and body included.</summary>
    public double FeedTimeoutSeconds { get; set; } = 30;

    /// <summary>The settings of this run; set at boot.</summary>
    public static FeedSettings Current { get; set; } = new();

    const string FileName = ConfigFile.FileName;

    /// <summary>tintly.json in <paramref name="dir"/> alone, or (null) the system's and the user's files, or the defaults.</summary>
    public static FeedSettings Load(string? dir = null) =>
        ConfigFile.Read<FeedSettings>(dir, "the feed") is { } s ? Checked(s) : new FeedSettings();

    static FeedSettings Checked(FeedSettings s)
    {
        var defaults = new FeedSettings();
        if (string.IsNullOrWhiteSpace(s.FeedUrl)) s.FeedUrl = null;
        if (string.IsNullOrEmpty(s.GameName)) s.GameName = defaults.GameName;
        s.FeedConnectTimeoutSeconds = Seconds(s.FeedConnectTimeoutSeconds, defaults.FeedConnectTimeoutSeconds, nameof(FeedConnectTimeoutSeconds));
        s.FeedTimeoutSeconds = Seconds(s.FeedTimeoutSeconds, defaults.FeedTimeoutSeconds, nameof(FeedTimeoutSeconds));
        return s;
    }

    // a zero, negative or endless timeout would let one stalled server hold the download forever
    static double Seconds(double value, double fallback, string name)
    {
        if (value > 0 && value <= 600) return value;
        Log.Debug(FileName + ": " + name + " " + value.ToString(CultureInfo.InvariantCulture) + " is not between 0 and 600 seconds; default kept");
        return fallback;
    }
}
