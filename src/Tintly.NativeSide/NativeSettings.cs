using Tintly.Engine;

namespace Tintly.NativeSide;

/// <summary>
/// The desktop native side's settings, read from tintly.json (see <see cref="ConfigFile"/>). Anything missing or
/// unreadable keeps its safe default; addresses must be https (checked again when one is opened).
/// </summary>
public sealed class NativeSettings
{
    public string RateGameUrl { get; set; } = "https://example.com/tintly/rate";
    public string PrivacyPolicyUrl { get; set; } = "https://example.com/tintly/privacy";
    public string FacebookLikeUrl { get; set; } = "https://example.com/tintly/like";
    public string MoreGamesUrl { get; set; } = "https://example.com/tintly/more-games";
    /// <summary>A store's details page of another app is this address followed by the app's package id.</summary>
    public string StorePagePrefix { get; set; } = "https://play.google.com/store/apps/details?id=";
    /// <summary>False: no interstitial, no banner and no native advert at all (also --ads off).</summary>
    public bool Ads { get; set; } = true;
    /// <summary>False: no print button anywhere (also --print off).</summary>
    public bool Print { get; set; } = true;
    /// <summary>Below this much available memory the app is told memory is low.</summary>
    public int LowMemoryThresholdMiB { get; set; } = 300;

    public const string FileName = ConfigFile.FileName;

    /// <summary>tintly.json in <paramref name="dir"/> alone, or (null) the system's and the user's files; else the defaults.</summary>
    public static NativeSettings Load(string? dir = null)
    {
        var defaults = new NativeSettings();
        var read = ConfigFile.Read<NativeSettings>(dir, "the native side");
        if (read == null) return defaults;
        read.RateGameUrl = Https(read.RateGameUrl, defaults.RateGameUrl, nameof(RateGameUrl));
        read.PrivacyPolicyUrl = Https(read.PrivacyPolicyUrl, defaults.PrivacyPolicyUrl, nameof(PrivacyPolicyUrl));
        read.FacebookLikeUrl = Https(read.FacebookLikeUrl, defaults.FacebookLikeUrl, nameof(FacebookLikeUrl));
        read.MoreGamesUrl = Https(read.MoreGamesUrl, defaults.MoreGamesUrl, nameof(MoreGamesUrl));
        read.StorePagePrefix = Https(read.StorePagePrefix, defaults.StorePagePrefix, nameof(StorePagePrefix));
        if (read.LowMemoryThresholdMiB < 0) { Log.Debug(FileName + ": LowMemoryThresholdMiB below 0; default kept"); read.LowMemoryThresholdMiB = defaults.LowMemoryThresholdMiB; }
        return read;
    }

    static string Https(string? value, string fallback, string name)
    {
        if (value != null && SafeOpener.IsHttps(value)) return value;
        Log.Debug(FileName + ": " + name + " is not an https address; refused, default kept");
        return fallback;
    }
}
