using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tintly.Engine;

namespace Tintly.NativeSide;

/// <summary>
/// Reminders as real desktop notifications: one systemd user timer per identifier, written as unit files
/// in the user's systemd folder with the absolute due time and Persistent=true, enabled, so it survives a
/// logout, a reboot and a suspend and fires at the next login when the machine was off at its time. The
/// service runs notify-send with the text as one argument, never through a shell. Programs are resolved
/// on PATH to absolute paths and started with argument lists. The work runs on one background worker in
/// order, so the frame loop never waits for it. A timer that cannot be set falls back to the caller's file.
/// </summary>
public sealed class SystemdReminders
{
    /// <summary>Runs a program to its end and answers its exit code; replaceable for tests.</summary>
    public Func<ProcessStartInfo, int> Runner { get; set; } = RunProcess;

    /// <summary>Where the units are written: $XDG_CONFIG_HOME/systemd/user, else ~/.config/systemd/user.</summary>
    public string UnitDir { get; set; } = UserUnitDir();

    readonly string unitPrefix;
    readonly object gate = new();
    Task tail = Task.CompletedTask;
    bool? available;
    string? systemctl, notifySend;

    /// <param name="dataDir">The app's data folder; its reminders are named after it, so two data folders never cancel each other's.</param>
    public SystemdReminders(string? dataDir)
    {
        var key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(dataDir ?? "")))[..10];
        unitPrefix = "tintly-reminder-" + key + "-";
    }

    public string UnitName(int id) => unitPrefix + id.ToString(CultureInfo.InvariantCulture);

    public static string UserUnitDir()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // the base directory rules: a relative value is to be ignored
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "systemd", "user");
    }

    /// <summary>Whether the session has a systemd user manager and notify-send; found out once, the reason logged once.</summary>
    public bool Available
    {
        get
        {
            if (available is bool known) return known;
            systemctl = Which("systemctl");
            notifySend = Which("notify-send");
            string? why = null;
            if (systemctl == null) why = "systemctl is missing";
            else if (notifySend == null) why = "notify-send is missing (Debian's libnotify-bin)";
            // the unit's command line names it unquoted by any shell; a path with systemd's own syntax in it is not used
            else if (!IsPlainPath(notifySend)) why = "notify-send is at a path a unit file cannot name: " + notifySend;
            else if (Run(systemctl, "--user", "show-environment") != 0) why = "the session has no systemd user manager";
            if (why != null) Log.Debug("Reminders are kept in reminders.json: " + why);
            available = why == null;
            return available.Value;
        }
    }

    /// <summary>A timer for <paramref name="id"/> that shows <paramref name="text"/> at <paramref name="due"/>, in place of an earlier one.</summary>
    /// <param name="fallback">Run instead where the session has no timers and notifications, or the timer cannot be set.</param>
    public void Schedule(int id, string text, DateTimeOffset due, string title, Action fallback) => Post(() =>
    {
        if (!Available) { fallback(); return; }
        var unit = UnitName(id);
        // an earlier one of this identifier (a transient one of older versions too) stops first, so the new time arms afresh
        Run(systemctl!, "--user", "stop", unit + ".timer", unit + ".service");
        try
        {
            Directory.CreateDirectory(UnitDir);
            WriteUnit(unit + ".service", ServiceUnit(title, notifySend!, text));
            WriteUnit(unit + ".timer", TimerUnit(title, due));
        }
        catch (Exception e) when (Log.IsIoFailure(e))
        {
            Log.Debug($"Reminder {id}: its timer cannot be written in {UnitDir} ({e.Message}); it is kept in reminders.json");
            RemoveUnitFiles(unit);
            fallback();
            return;
        }
        string failed = "daemon-reload";
        int code = Run(systemctl!, "--user", "daemon-reload");
        if (code == 0)
        {
            failed = "enable --now";
            code = Run(systemctl!, "--user", "enable", "--now", unit + ".timer");
        }
        if (code == 0) return;
        Log.Debug($"Reminder {id}: systemctl --user {failed} failed (exit {code}); it is kept in reminders.json");
        RemoveUnitFiles(unit);
        fallback();
    });

    /// <summary>Stops and removes every reminder timer of this data folder; <paramref name="fallback"/> clears the file's.</summary>
    public void CancelAll(Action fallback) => Post(() =>
    {
        // a reminder that went to the file because its timer could not be set is cancelled too
        fallback();
        if (!Available) return;
        Run(systemctl!, "--user", "stop", unitPrefix + "*.timer", unitPrefix + "*.service");
        var units = OwnUnits();
        if (units.Count == 0) return;
        var disable = new List<string> { "--user", "disable" };
        disable.AddRange(units.Select(u => u + ".timer"));
        Run(systemctl!, [.. disable]);
        foreach (var unit in units) RemoveUnitFiles(unit);
        Run(systemctl!, "--user", "daemon-reload");
    });

    /// <summary>Waits for the queued work (at quit, and in tests).</summary>
    public bool Flush(int millisecondsTimeout = 10000)
    {
        Task t;
        lock (gate) t = tail;
        return t.Wait(millisecondsTimeout);
    }

    void Post(Action work)
    {
        lock (gate)
            tail = tail.ContinueWith(_ =>
            {
                try { work(); }
                catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException)
                {
                    Log.Debug("reminder: " + e.Message);
                }
            }, TaskScheduler.Default);
    }

    // ---- the unit files ----

    /// <summary>The oneshot service that shows the notification.</summary>
    public static string ServiceUnit(string title, string notifySend, string text) =>
        "[Unit]\n" +
        "Description=" + UnitValue(Clean(title) + " reminder") + "\n" +
        "\n[Service]\n" +
        "Type=oneshot\n" +
        "ExecStart=" + string.Join(' ', new[] { notifySend, "--app-name=" + Clean(title), "--", Clean(title), Clean(text) }.Select(ExecArgument)) + "\n";

    /// <summary>The timer: the absolute due time in UTC, caught up after the machine was off or asleep at it.</summary>
    public static string TimerUnit(string title, DateTimeOffset due) =>
        "[Unit]\n" +
        "Description=" + UnitValue(Clean(title) + " reminder") + "\n" +
        "\n[Timer]\n" +
        "OnCalendar=" + due.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC\n" +
        "Persistent=true\n" +
        "AccuracySec=1min\n" +
        "\n[Install]\n" +
        "WantedBy=timers.target\n";

    /// <summary>
    /// One word of an ExecStart= line that systemd hands over exactly: quoted (no splitting at blanks, no
    /// lone ";" separator), backslash and quote escaped, line breaks and other control characters as C
    /// escapes, "%" doubled against specifiers and "$" doubled against variable expansion.
    /// </summary>
    public static string ExecArgument(string word)
    {
        var sb = new StringBuilder(word.Length + 2).Append('"');
        foreach (var c in word)
        {
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '"': sb.Append("\\\""); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\t': sb.Append(@"\t"); break;
                case '%': sb.Append("%%"); break;
                case '$': sb.Append("$$"); break;
                default:
                    if (char.IsControl(c)) sb.Append(@"\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>A plain unit setting's value: one line, "%" doubled against specifiers.</summary>
    static string UnitValue(string value) => Clean(value).Replace("%", "%%", StringComparison.Ordinal);

    static bool IsPlainPath(string path) =>
        path.StartsWith('/') && path.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '.' or '_' or '-' or '+');

    /// <summary>Written to a new file beside it and renamed over it: never half a unit, never through a link.</summary>
    void WriteUnit(string name, string content)
    {
        var file = Path.Combine(UnitDir, name);
        var tmp = Path.Combine(UnitDir, "." + name + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var s = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
                s.Write(new UTF8Encoding(false).GetBytes(content));
            File.Move(tmp, file, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (Log.IsIoFailure(e)) { }
            throw;
        }
    }

    void RemoveUnitFiles(string unit)
    {
        foreach (var file in new[]
        {
            Path.Combine(UnitDir, unit + ".timer"), Path.Combine(UnitDir, unit + ".service"),
            // left behind when disable did not get to it
            Path.Combine(UnitDir, "timers.target.wants", unit + ".timer"),
        })
        {
            try { File.Delete(file); }
            // disable took the wants folder with its last link
            catch (DirectoryNotFoundException) { }
            catch (Exception e) when (Log.IsIoFailure(e)) { Log.Debug("reminder: " + file + " cannot be removed: " + e.Message); }
        }
    }

    /// <summary>The units of this data folder that have a timer file.</summary>
    List<string> OwnUnits()
    {
        try
        {
            if (!Directory.Exists(UnitDir)) return [];
            return Directory.EnumerateFiles(UnitDir, unitPrefix + "*.timer")
                .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (Log.IsIoFailure(e))
        {
            Log.Debug("reminder: " + UnitDir + " cannot be listed: " + e.Message);
            return [];
        }
    }

    /// <summary>One line of text: control characters (line breaks, escapes) removed.</summary>
    public static string Clean(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text) if (!char.IsControl(c)) sb.Append(c);
        return sb.ToString();
    }

    int Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Runner(psi);
    }

    /// <summary>The absolute path of a program on PATH, or null.</summary>
    public static string? Which(string program) => ProgramPath.Resolve(program);

    static int RunProcess(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi);
        if (p == null) return -1;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (p.WaitForExit(10000)) return p.ExitCode;
        try { p.Kill(); } catch (InvalidOperationException) { }
        return -1;
    }
}
