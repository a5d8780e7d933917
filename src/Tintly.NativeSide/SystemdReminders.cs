using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tintly.Engine;

namespace Tintly.NativeSide;

/// <summary>
/// Reminders as real desktop notifications: one transient systemd user timer per identifier that runs
/// notify-send after the delay, also when the app is closed. Programs are resolved on PATH to absolute
/// paths and started with argument lists, never through a shell. The work runs on one background
/// worker in order, so the frame loop never waits for it.
/// </summary>
public sealed class SystemdReminders
{
    /// <summary>Runs a program to its end and answers its exit code; replaceable for tests.</summary>
    public Func<ProcessStartInfo, int> Runner { get; set; } = RunProcess;

    readonly string unitPrefix;
    readonly object gate = new();
    Task tail = Task.CompletedTask;
    bool? available;
    string? systemdRun, systemctl, notifySend;

    /// <param name="dataDir">The app's data folder; its reminders are named after it, so two data folders never cancel each other's.</param>
    public SystemdReminders(string? dataDir)
    {
        var key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(dataDir ?? "")))[..10];
        unitPrefix = "tintly-reminder-" + key + "-";
    }

    public string UnitName(int id) => unitPrefix + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the session has a systemd user manager and notify-send; found out once, the reason logged once.</summary>
    public bool Available
    {
        get
        {
            if (available is bool known) return known;
            systemdRun = Which("systemd-run");
            systemctl = Which("systemctl");
            notifySend = Which("notify-send");
            string? why = null;
            if (systemdRun == null || systemctl == null) why = "systemd-run or systemctl is missing";
            else if (notifySend == null) why = "notify-send is missing (Debian's libnotify-bin)";
            else if (Run(systemctl, "--user", "show-environment") != 0) why = "the session has no systemd user manager";
            if (why != null) Log.Debug("Reminders are kept in reminders.json: " + why);
            available = why == null;
            return available.Value;
        }
    }

    /// <summary>A timer for <paramref name="id"/> that shows <paramref name="text"/> after <paramref name="seconds"/>, in place of an earlier one.</summary>
    /// <param name="fallback">Run instead where the session has no timers and notifications.</param>
    public void Schedule(int id, string text, int seconds, string title, Action fallback) => Post(() =>
    {
        if (!Available) { fallback(); return; }
        var unit = UnitName(id);
        // a transient unit of the same name must be gone before it can be made again
        Run(systemctl!, "--user", "stop", unit + ".timer", unit + ".service");
        var code = Run(systemdRun!, "--user", "--collect", "--quiet",
            "--unit=" + unit,
            "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s",
            "--timer-property=AccuracySec=1min",
            "--description=" + Clean(title) + " reminder",
            notifySend!, "--app-name=" + Clean(title), "--", Clean(title), Clean(text));
        if (code != 0) Log.Debug("systemd-run failed for reminder " + id + " (exit " + code + ")");
    });

    /// <summary>Stops every reminder timer of this data folder.</summary>
    public void CancelAll(Action fallback) => Post(() =>
    {
        if (!Available) { fallback(); return; }
        Run(systemctl!, "--user", "stop", unitPrefix + "*.timer", unitPrefix + "*.service");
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
                catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
                {
                    Log.Debug("reminder: " + e.Message);
                }
            }, TaskScheduler.Default);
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
