using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Tintly.Engine;

namespace Tintly.Platform;

/// <summary>The social and messaging apps the share screen asks about.</summary>
public enum appList { Facebook, VK, Twitter, Instagram, Viber, Line, Telegram, Telegram2, Telegram3, Telegram4 }

/// <summary>One social app: its kind, its package id and whether the last check found it.</summary>
public sealed class ExternalApps
{
    public appList appName;
    public string appBundle = "";
    public bool installed;
}

/// <summary>
/// Keeps the installed flags of the social apps; the share screen shows a button only for an app that is here.
/// </summary>
public sealed class CheckExternalApps : Component
{
    public static CheckExternalApps? _instanca;

    /// <summary>One entry per kind, from the app catalogue.</summary>
    public List<ExternalApps> extApps = AppCatalog.ExternalApps();

    public override void Awake() => _instanca = this;

    public override void OnDestroy()
    {
        if (_instanca == this) _instanca = null;
    }

    public override void Start() => CheckInstalledApps();

    public override void OnApplicationPause(bool paused) => CheckInstalledApps();

    public void CheckInstalledApps()
    {
        foreach (var app in extApps) app.installed = IsAppInstalled(app.appBundle);
    }

    public bool IsAppInstalled(string bundleID) => DesktopApps.IsAppInstalled(bundleID);

    /// <summary>The flag of the first entry of that kind; false when the kind has no entry.</summary>
    public bool ifAppInstalled(appList kind)
    {
        foreach (var app in extApps)
            if (app.appName == kind) return app.installed;
        return false;
    }
}

/// <summary>
/// Other apps on the desktop, found by their desktop entries: an app with package id P is installed
/// when an applications folder of the XDG data dirs (Flatpak exports included) holds a launchable
/// "P.desktop". Launching runs the entry's command directly, never through a shell.
/// </summary>
public static class DesktopApps
{
    static readonly Regex PackageId = new(@"^[A-Za-z0-9_]+(\.[A-Za-z0-9_\-]+)*$", RegexOptions.CultureInvariant);

    /// <summary>The data folders searched, first wins; null: from the environment.</summary>
    public static IReadOnlyList<string>? DataDirsOverride { get; set; }

    /// <summary>Starts a process; replaced in tests. Returns false when nothing was started.</summary>
    public static Func<ProcessStartInfo, bool> Starter { get; set; } = psi =>
    {
        using var p = Process.Start(psi);
        return p != null;
    };

    /// <summary>Desktop entries are a few hundred bytes; a larger file is not one.</summary>
    const int MaxEntryBytes = 64 * 1024;

    public static bool IsValidPackageId(string? id) => id != null && id.Length <= 255 && PackageId.IsMatch(id);

    /// <summary>XDG_DATA_HOME, XDG_DATA_DIRS, then the user and system Flatpak exports.</summary>
    public static IReadOnlyList<string> DataDirs()
    {
        if (DataDirsOverride != null) return DataDirsOverride;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dirs = new List<string>();
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        dirs.Add(!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome) ? dataHome : Path.Combine(home, ".local", "share"));
        var dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        if (string.IsNullOrEmpty(dataDirs)) dataDirs = "/usr/local/share:/usr/share";
        // relative entries are invalid by the XDG rules
        dirs.AddRange(dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries).Where(Path.IsPathRooted));
        dirs.Add(Path.Combine(home, ".local", "share", "flatpak", "exports", "share"));
        dirs.Add("/var/lib/flatpak/exports/share");
        return dirs.Select(d => d.TrimEnd('/')).Where(d => d.Length > 0).Distinct().ToList();
    }

    /// <summary>The desktop entry file of a package id (the first in search order), or null.</summary>
    public static string? FindEntry(string bundleID)
    {
        if (!IsValidPackageId(bundleID)) return null;
        foreach (var dir in DataDirs())
        {
            var file = Path.Combine(dir, "applications", bundleID + ".desktop");
            if (File.Exists(file)) return file;
        }
        return null;
    }

    public static bool IsAppInstalled(string bundleID)
    {
        Log.Debug(" ********LaunchOtherApp ");
        try
        {
            return LaunchCommand(bundleID) != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Debug("exception" + e.Message);
            return false;
        }
    }

    /// <summary>Starts the app's launcher command once an adult has passed the parental gate.</summary>
    public static void OpenExtern(string bundleID)
    {
        Log.Debug(" ********LaunchOtherApp ");
        ProcessStartInfo psi;
        try
        {
            psi = LaunchCommand(bundleID) ?? throw new InvalidOperationException("no launcher entry for " + bundleID);
            // started by its absolute path: a program of that name in the working folder never runs
            psi.FileName = ProgramPath.Resolve(psi.FileName) ?? throw new InvalidOperationException("not found on PATH: " + psi.FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            Log.Debug("exception" + e.Message);
            return;
        }
        NativeSide.ExitGate.Leave(() =>
        {
            try
            {
                if (!Starter(psi)) throw new InvalidOperationException("not started: " + psi.FileName);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                Log.Debug("exception" + e.Message);
            }
        });
    }

    /// <summary>
    /// The command of the package's launcher entry, or null when it has none: no file, hidden,
    /// not an application, kept out of menus, no command, or a TryExec program that is missing.
    /// </summary>
    public static ProcessStartInfo? LaunchCommand(string bundleID)
    {
        var file = FindEntry(bundleID);
        if (file == null) return null;
        var text = SmallFile.ReadText(file, MaxEntryBytes);
        if (text == null) return null;
        var entry = ReadDesktopEntry(text);
        if (entry.GetValueOrDefault("Type") != "Application") return null;
        if (IsTrue(entry.GetValueOrDefault("Hidden")) || IsTrue(entry.GetValueOrDefault("NoDisplay"))) return null;
        if (entry.TryGetValue("TryExec", out var tryExec) && !ProgramExists(tryExec)) return null;
        if (!entry.TryGetValue("Exec", out var exec) || exec.Length == 0) return null;
        var args = ExecArguments(exec, entry, file);
        if (args.Count == 0) return null;
        var psi = new ProcessStartInfo(args[0]) { UseShellExecute = false };
        foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
        if (entry.TryGetValue("Path", out var workDir) && Path.IsPathRooted(workDir)) psi.WorkingDirectory = workDir;
        return psi;
    }

    static bool IsTrue(string? v) => v == "true";

    /// <summary>The keys of the [Desktop Entry] group, unlocalised, with string escapes undone.</summary>
    public static Dictionary<string, string> ReadDesktopEntry(string text)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        bool inMain = false;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            if (line[0] == '[') { inMain = line == "[Desktop Entry]"; continue; }
            if (!inMain) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var key = line[..eq].Trim();
            if (key.Contains('[')) continue;
            result.TryAdd(key, Unescape(line[(eq + 1)..].Trim()));
        }
        return result;
    }

    static string Unescape(string v)
    {
        if (!v.Contains('\\')) return v;
        var sb = new StringBuilder(v.Length);
        for (int i = 0; i < v.Length; i++)
        {
            if (v[i] != '\\' || i + 1 == v.Length) { sb.Append(v[i]); continue; }
            char n = v[++i];
            switch (n)
            {
                case 's': sb.Append(' '); break;
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case '\\': sb.Append('\\'); break;
                // other escapes belong to the Exec quoting rules; keep them
                default: sb.Append('\\').Append(n); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Splits an Exec value into arguments by the desktop-entry quoting rules and expands its field
    /// codes for a launch without files: file and URL codes vanish, %i %c %k become the icon, name and file.
    /// </summary>
    public static List<string> ExecArguments(string exec, IReadOnlyDictionary<string, string> entry, string file)
    {
        var words = new List<(string Text, bool Quoted)>();
        var cur = new StringBuilder();
        bool quoted = false, any = false, wasQuoted = false;
        for (int i = 0; i < exec.Length; i++)
        {
            char c = exec[i];
            if (quoted)
            {
                if (c == '"') { quoted = false; continue; }
                if (c == '\\' && i + 1 < exec.Length && exec[i + 1] is '"' or '`' or '$' or '\\') { cur.Append(exec[++i]); continue; }
                cur.Append(c);
                continue;
            }
            if (c == '"') { quoted = true; any = true; wasQuoted = true; continue; }
            if (c == ' ' || c == '\t')
            {
                if (any) words.Add((cur.ToString(), wasQuoted));
                cur.Clear(); any = false; wasQuoted = false;
                continue;
            }
            cur.Append(c); any = true;
        }
        if (quoted) throw new FormatException("unterminated quote in Exec");
        if (any) words.Add((cur.ToString(), wasQuoted));

        var args = new List<string>();
        foreach (var (text, _) in words)
        {
            if (text is "%f" or "%F" or "%u" or "%U" or "%d" or "%D" or "%n" or "%N" or "%v" or "%m") continue;
            if (text == "%i")
            {
                if (entry.TryGetValue("Icon", out var icon) && icon.Length > 0) { args.Add("--icon"); args.Add(icon); }
                continue;
            }
            var sb = new StringBuilder();
            for (int i = 0; i < text.Length; i++)
            {
                if (text[i] != '%' || i + 1 == text.Length) { sb.Append(text[i]); continue; }
                char code = text[++i];
                switch (code)
                {
                    case '%': sb.Append('%'); break;
                    case 'c': sb.Append(entry.GetValueOrDefault("Name", "")); break;
                    case 'k': sb.Append(file); break;
                    default: break; // codes for files and URLs: nothing to pass
                }
            }
            args.Add(sb.ToString());
        }
        return args;
    }

    static bool ProgramExists(string program) => ProgramPath.Resolve(program) != null;
}
