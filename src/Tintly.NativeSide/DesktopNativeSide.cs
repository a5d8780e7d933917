using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Text.Json;
using Tintly.Engine;

namespace Tintly.NativeSide;

/// <summary>
/// The desktop's stand-in for the phone's host layer: answers the app's bridge from the machine
/// itself. Every message is logged; analytics and advert messages never leave the machine.
/// </summary>
public sealed class DesktopNativeSide : IAppHost
{
    HouseAdClient? IAppHost.NativeAds => NativeAds;

    IHouseAdOverlay? IAppHost.AdvertOverlay
    {
        get => Adverts.Overlay;
        set => Adverts.Overlay = value;
    }

    readonly NativeLog log;
    readonly string language;
    readonly string? dataDir;

    public NativeSettings Settings { get; }
    /// <summary>Reminders as desktop notifications where the session allows it.</summary>
    public SystemdReminders Systemd { get; }
    /// <summary>The native-advert client: house adverts of the companion apps.</summary>
    public HouseAdClient NativeAds { get; } = new();
    /// <summary>The interstitial and the banner strip the native side shows itself.</summary>
    public HouseAdverts Adverts { get; }

    /// <summary>Whether a network interface besides loopback is up; replaceable for tests.</summary>
    public Func<bool> NetworkUp { get; set; } = MachineHasNetwork;
    /// <summary>Available memory in bytes, or null when unknown; replaceable for tests.</summary>
    public Func<long?> AvailableMemory { get; set; } = MachineAvailableMemory;
    /// <summary>The desktop's pictures folder; replaceable for tests.</summary>
    public Func<string> PicturesDir { get; set; } = DesktopPicturesDir;
    /// <summary>Now, for reminder due times; replaceable for tests.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    /// <param name="language">The language name for the first run (--lang or the desktop locale).</param>
    /// <param name="logsDir">Where native.log goes; the data folder is its parent.</param>
    public DesktopNativeSide(string language, string? logsDir, NativeSettings? settings = null)
        : this(language, logsDir, settings, null, null) { }

    /// <param name="language">The language name for the first run (--lang or the desktop locale).</param>
    /// <param name="logsDir">Where native.log goes.</param>
    /// <param name="settings">The settings; null reads tintly.json.</param>
    /// <param name="dataDir">The data folder (its reminders are named after it); null: the parent of <paramref name="logsDir"/>.</param>
    /// <param name="stateDir">Where adverts.json is kept; null: the data folder.</param>
    public DesktopNativeSide(string language, string? logsDir, NativeSettings? settings, string? dataDir, string? stateDir)
    {
        this.language = language;
        log = new NativeLog(logsDir);
        this.dataDir = dataDir ?? (logsDir == null ? null : Path.GetDirectoryName(Path.GetFullPath(logsDir)));
        Settings = settings ?? NativeSettings.Load();
        Systemd = new SystemdReminders(this.dataDir);
        NativeAds.Enabled = Settings.Ads;
        NativeAds.OpenStorePage = OpenStorePage;
        Adverts = new HouseAdverts(this, new InterstitialPacing(stateDir ?? this.dataDir, () => Clock()));
        // on the desktop this side is also the engine's opener for addresses
        Application.UrlOpener = OpenUrl;
    }

    /// <summary>The opener the engine uses for addresses: https only, no shell, after the parental gate.</summary>
    public static void OpenUrl(string address) => SafeOpener.OpenUrl(address);

    /// <summary>The store's details page of a package id, through the parental gate.</summary>
    public void OpenStorePage(string packageId)
    {
        if (!IsPackageId(packageId)) { Log.Debug("store page refused: " + packageId); return; }
        SafeOpener.OpenUrl(Settings.StorePagePrefix + Uri.EscapeDataString(packageId));
    }

    /// <summary>
    /// The app counts a rating or a like only when it really happened: the callback goes to it once a
    /// grown-up passed the gate and the page went to the opener, never on a cancelled gate.
    /// </summary>
    static void OpenThenTell(string address, string callback) =>
        SafeOpener.OpenUrl(address, () => NativeBridge.Enqueue("Communication", callback, "sss"));

    static bool IsPackageId(string id) => id.Length is > 0 and <= 255
        && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') && !id.StartsWith('.') && !id.StartsWith('-');

    /// <summary>Waits for background work (reminder timers) to finish; at quit, while the log is still open, and in tests.</summary>
    public void Flush()
    {
        if (!Systemd.Flush()) Log.Debug("The reminders were still being set when the app closed");
    }

    public void Call(string method, params string[] arguments)
    {
        log.Append(method, arguments);
        string arg = arguments.Length > 0 ? arguments[0] : "";
        switch (method)
        {
            case "PokrenutMotorZaPaljenjeIgre":
                Adverts.Started();
                NativeBridge.Enqueue("Communication", "StartGame", language);
                break;
            case "CheckInternetConnection":
                NativeBridge.Enqueue("Communication", "CheckedInternet", NetworkUp() ? "ima" : "nema");
                break;
            case "CheckVideoAds":
                NativeBridge.Enqueue("Communication", "VideoAdsChecked", "nema");
                break;
            case "ProverSlobodnuMemoriju":
                if (IsMemoryLow()) NativeBridge.Enqueue("DialogsControl", "LowMemoryDialog", "sss");
                break;
            case "RateGame": OpenThenTell(Settings.RateGameUrl, "RateGameOpened"); break;
            case "PrivacyPolicy": SafeOpener.OpenUrl(Settings.PrivacyPolicyUrl); break;
            case "FacebookLikeGeneral": OpenThenTell(Settings.FacebookLikeUrl, "FacebookLikeOpened"); break;
            case "MoreGames": SafeOpener.OpenUrl(Settings.MoreGamesUrl); break;
            case "Toastuj":
                NativeBridge.Enqueue("Toast", "Show", arg);
                break;
            case "SaveImage":
                SaveImage(arg);
                break;
            case "DefaultImageShare" or "FaceImageShare" or "TwitterImageShare" or "InstagramImageShare"
                or "VKImageShare" or "PinterestImageShare":
                SafeOpener.OpenFile(arg);
                break;
            case "CancelAllNotif":
                CancelReminders();
                break;
            case "ScheudleNotif":
                ScheduleReminder(arguments);
                break;
            case "Reklame":
                Adverts.Interstitial(arg);
                break;
            case "SkloniChartboost":
                Adverts.CloseInterstitial();
                break;
            case "PrikaziBaner":
                Adverts.ShowBanner();
                break;
            case "SkloniBaner":
                Adverts.HideBanner();
                break;
            // analytics and the language report: the log line above is all the desktop does
        }
    }

    bool IsMemoryLow()
    {
        var available = AvailableMemory();
        if (available == null) return false;
        return available.Value < (long)Settings.LowMemoryThresholdMiB * 1024 * 1024;
    }

    // ---- saving to the desktop's pictures ----

    const long MaxSavedImageBytes = 64L * 1024 * 1024;

    /// <summary>Copies an image into Pictures/Tintly under a new name and toasts where it went; the new path, or null.</summary>
    public string? SaveImage(string source)
    {
        if (!SafeOpener.IsImageFile(source)) { Log.Debug("SaveImage refused: not an image file"); return null; }
        try
        {
            var dir = Path.Combine(PicturesDir(), "Tintly");
            Directory.CreateDirectory(dir);
            var ext = Path.GetExtension(source).ToLowerInvariant();
            var stamp = Clock().ToLocalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string dest;
            for (int n = 1; ; n++)
            {
                dest = Path.Combine(dir, "Tintly-" + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + ext);
                if (!File.Exists(dest)) break;
            }
            // read as any file of the data folder is, then written as a new file that no link can redirect
            SmallFile.WriteAtomic(dest, SmallFile.ReadAllBytes(source, MaxSavedImageBytes), overwrite: false);
            // the app words it in the child's language
            NativeBridge.Enqueue("Toast", "PictureSavedTo", dest);
            return dest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug("SaveImage failed: " + e.Message);
            NativeBridge.Enqueue("Toast", "PictureNotSavedToPictures", "");
            return null;
        }
    }

    /// <summary>`xdg-user-dir PICTURES`, else ~/Pictures.</summary>
    public static string DesktopPicturesDir()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            var program = ProgramPath.Resolve("xdg-user-dir");
            if (program == null) return Path.Combine(home, "Pictures");
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("PICTURES");
            using var p = Process.Start(psi);
            if (p != null)
            {
                var output = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                // xdg-user-dir answers the home folder itself when Pictures is not configured
                if (p.ExitCode == 0 && Path.IsPathRooted(output) && output.TrimEnd('/') != home.TrimEnd('/')) return output;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Debug("xdg-user-dir: " + e.Message);
        }
        return Path.Combine(home, "Pictures");
    }

    // ---- reminders ----

    public sealed record Reminder(int Id, string Text, DateTimeOffset Due);

    string? RemindersFile => dataDir == null ? null : Path.Combine(dataDir, "reminders.json");

    /// <summary>The reminders kept in reminders.json, once the queued work is done.</summary>
    public IReadOnlyList<Reminder> Reminders()
    {
        Flush();
        return ReadReminders();
    }

    List<Reminder> ReadReminders()
    {
        var file = RemindersFile;
        if (file == null || !File.Exists(file)) return [];
        try { return JsonSerializer.Deserialize<List<Reminder>>(SmallFile.ReadAllText(file, MaxStateFileBytes)) ?? []; }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Debug("reminders.json could not be read: " + e.Message);
            return [];
        }
    }

    void ScheduleReminder(string[] arguments)
    {
        if (arguments.Length < 3
            || !int.TryParse(arguments[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
            || !int.TryParse(arguments[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds) || seconds < 0)
        {
            Log.Debug("ScheudleNotif refused: it wants a text, an identifier and seconds");
            return;
        }
        // the app's own shaping of Arabic is for its drawing; the desktop shapes what it shows itself
        var text = VisualArabic.ToLogical(arguments[0]);
        var due = Clock().AddSeconds(seconds);
        Systemd.Schedule(id, text, due, "Tintly", fallback: () =>
        {
            var list = ReadReminders().Where(r => r.Id != id).ToList();
            list.Add(new Reminder(id, text, due));
            WriteReminders(list);
        });
    }

    void CancelReminders() => Systemd.CancelAll(fallback: () =>
    {
        if (RemindersFile is { } file && File.Exists(file)) WriteReminders([]);
    });

    void WriteReminders(List<Reminder> list) => StateFile.Write(RemindersFile, list);

    /// <summary>The most a JSON file of the native side's own is read up to.</summary>
    const long MaxStateFileBytes = 1024 * 1024;

    /// <summary>A small JSON file of the native side's own, written whole or not at all.</summary>
    internal static class StateFile
    {
        public static void Write<T>(string? file, T value)
        {
            if (file == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                SmallFile.WriteAtomic(file, JsonSerializer.SerializeToUtf8Bytes(value));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Debug(Path.GetFileName(file) + " could not be written: " + e.Message);
            }
        }
    }

    // ---- the machine ----

    static bool MachineHasNetwork()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException) { return false; }
    }

    /// <summary>MemAvailable of /proc/meminfo.</summary>
    static long? MachineAvailableMemory()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemAvailable:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb)) return kb * 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
