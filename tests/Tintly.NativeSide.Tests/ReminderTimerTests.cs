/*
 * Checks that reminders become systemd user timers, or entries in reminders.json when that cannot
 * work. StandIns plants shell scripts that record how they are launched, before the side is made,
 * and Calls reads that record back as one array per launch.
 */
using Tintly.NativeSide;

namespace Tintly.NativeSide.Tests;

public class ReminderTimerTests
{
    /// <summary>Stand-in programs on PATH that append their name and arguments, one per line, to calls.txt.</summary>
    static string StandIns(NativeFixture f, int showEnvironmentExit = 0, bool notifySend = true)
    {
        var record = Path.Combine(f.Dir, "calls.txt");
        void Write(string name, string extra = "")
        {
            var file = Path.Combine(f.Bin, name);
            // printf repeats its format for each argument, giving one line apiece, and "== " opens
            // a launch. The extra lines come last, so a launch that exits with an error is still
            // recorded.
            File.WriteAllText(file, "#!/bin/sh\nprintf '%s\\n' \"== ${0##*/}\" \"$@\" >> '" + record + "'\n" + extra);
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Write("systemd-run");
        // The first argument is --user, so the second names the command; only show-environment
        // gets the chosen exit code.
        Write("systemctl", $"[ \"$2\" = show-environment ] && exit {showEnvironmentExit}\nexit 0\n");
        if (notifySend) Write("notify-send");
        return record;
    }

    /// <summary>
    /// No file means nothing was launched. "== systemctl\n--user\nstop\n" becomes systemctl,
    /// --user, stop; an argument containing "== " would be split wrongly.
    /// </summary>
    static List<string[]> Calls(string record) => !File.Exists(record) ? [] :
        File.ReadAllText(record).Split("== ", StringSplitOptions.RemoveEmptyEntries)
            .Select(c => c.TrimEnd('\n').Split('\n')).ToList();

    [Fact]
    public void Each_identifier_gets_one_user_timer_replacing_the_last_and_cancel_stops_them_all()
    {
        using var f = new NativeFixture();
        var record = StandIns(f);
        var side = f.Side();
        var unit101 = side.Systemd.UnitName(101);
        var notify = Path.Combine(f.Bin, "notify-send");

        // The newline and the escape character are dropped, leaving "[31m" as plain text.
        side.Call("ScheudleNotif", "Come back and colour!\n\u001b[31m", "101", "86400");
        side.Call("ScheudleNotif", "; rm -rf ~ $(reboot)", "101", "60");
        side.Call("CancelAllNotif", "sss");
        side.Flush();

        // The "--" keeps notify-send from reading a text that starts with a dash as an option.
        string[] Run(string text, string seconds) =>
        [
            "systemd-run", "--user", "--collect", "--quiet", "--unit=" + unit101, "--on-active=" + seconds + "s",
            "--timer-property=AccuracySec=1min", "--description=Tintly reminder", notify, "--app-name=Tintly", "--", "Tintly", text,
        ];
        // Runs before each new timer, because systemd-run refuses a unit name still in use.
        string[] Stop = ["systemctl", "--user", "stop", unit101 + ".timer", unit101 + ".service"];
        // Without the identifier, the rest is shared by this folder's units, so a wildcard stops
        // them all.
        var prefix = unit101[..^"101".Length];
        // The session is probed once, not per reminder.
        Assert.Equal(
        [
            ["systemctl", "--user", "show-environment"],
            Stop, Run("Come back and colour![31m", "86400"),
            Stop, Run("; rm -rf ~ $(reboot)", "60"),
            ["systemctl", "--user", "stop", prefix + "*.timer", prefix + "*.service"],
        ], Calls(record));
        Assert.False(File.Exists(Path.Combine(f.Dir, "reminders.json")));
        // another data folder has reminders of its own
        Assert.NotEqual(unit101, new SystemdReminders("/elsewhere").UnitName(101));
    }

    [Theory]
    [InlineData(1, true, "the session has no systemd user manager")]
    [InlineData(0, false, "notify-send is missing")]
    public void Without_timers_or_notifications_the_reminders_go_to_the_file_and_the_log_says_why_once(int showEnvironmentExit, bool notifySend, string why)
    {
        using var f = new NativeFixture();
        var record = StandIns(f, showEnvironmentExit, notifySend);
        var side = f.Side();
        side.Call("ScheudleNotif", "one", "101", "86400");
        side.Call("ScheudleNotif", "two", "103", "604800");
        side.Call("CancelAllNotif", "sss");
        side.Call("ScheudleNotif", "three", "102", "2592000");
        // The cancel removed 101 and 103; only the later 102 remains.
        Assert.Equal([102], side.Reminders().Select(r => r.Id));
        Assert.Single(f.LogLines, l => l.StartsWith("Reminders are kept in reminders.json: ", StringComparison.Ordinal));
        Assert.Contains(f.LogLines, l => l.Contains(why));
        Assert.DoesNotContain(Calls(record), c => c[0] == "systemd-run");
    }
}
