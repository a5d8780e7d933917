/*
 * Checks how reminders become systemd user timers and when they go to reminders.json instead.
 * StandIns puts small shell scripts on the fixture's PATH in place of systemctl, systemd-run and
 * notify-send; they write their arguments to a file that Calls reads back as one array per run.
 * The unit files land under the fixture's own XDG_CONFIG_HOME. SystemdCommandLine undoes the
 * escaping of their ExecStart line, so tests compare the arguments a program would get. Reminder
 * work is queued, so Flush comes before a test reads the units or the recorded calls.
 */
using System.Globalization;
using System.Text;
using Tintly.NativeSide;

namespace Tintly.NativeSide.Tests;

/// <summary>
/// Reads an ExecStart= value back into the words the started program gets, by the rules systemd documents
/// for unit files: "%%" for a percent sign (any other specifier would expand), words split at blanks unless
/// double-quoted, C escapes, "$$" for a dollar sign (a "$NAME" or "${NAME}" would expand), a lone ";"
/// word separating commands. Whatever would be expanded or split fails the test.
/// </summary>
public static class SystemdCommandLine
{
    public static List<string> Words(string value)
    {
        // Decoding takes three passes in a fixed order: percent signs over the whole value, then
        // words with their quotes and escapes, then dollar signs in each finished word. So "A
        // $${PATH} 100%%" in quotes becomes the single word A ${PATH} 100%.
        var unspecified = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '%') { unspecified.Append(value[i]); continue; }
            Assert.True(i + 1 < value.Length && value[i + 1] == '%', "a specifier would expand at " + i + ": " + value);
            unspecified.Append('%');
            // Steps over the second sign of the pair, so %%%% is read as two pairs and gives %%.
            i++;
        }
        var s = unspecified.ToString();
        var words = new List<string>();
        int p = 0;
        while (p < s.Length)
        {
            if (s[p] == ' ') { p++; continue; }
            // A quote opens a quoted word only as its first character; inside an unquoted word it
            // is kept as an ordinary one.
            bool quoted = s[p] == '"';
            if (quoted) p++;
            var w = new StringBuilder();
            // An unquoted word may end with the text; a quoted one counts as closed only once its
            // second quote is met.
            bool closed = !quoted;
            while (p < s.Length)
            {
                char c = s[p];
                if (quoted && c == '"') { p++; closed = true; break; }
                if (!quoted && c == ' ') break;
                // Handled before the character is appended, in quoted and unquoted words alike.
                // The backslash and the character after it are consumed together, so the quote in
                // \" does not end the word: the check above never sees it.
                if (c == '\\')
                {
                    Assert.True(p + 1 < s.Length, "a dangling backslash: " + value);
                    char e = s[p + 1];
                    p += 2;
                    switch (e)
                    {
                        case '\\': w.Append('\\'); break;
                        case '"': w.Append('"'); break;
                        case '\'': w.Append('\''); break;
                        case 'n': w.Append('\n'); break;
                        case 'r': w.Append('\r'); break;
                        case 't': w.Append('\t'); break;
                        case 'x':
                            // p already stands behind the x, and exactly two hex digits are read:
                            // \x01 gives the character with code 1. Fewer than two characters left
                            // makes AsSpan throw, which fails the test as well.
                            w.Append((char)int.Parse(s.AsSpan(p, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                            p += 2;
                            break;
                        default: Assert.Fail($"an escape systemd does not take: \\{e} in {value}"); break;
                    }
                    continue;
                }
                w.Append(c);
                p++;
            }
            Assert.True(closed, "an unclosed quote: " + value);
            // The quotes decide: ";" in quotes is an ordinary argument, while a bare one would end
            // the command.
            Assert.False(!quoted && w.ToString() == ";", "a lone ; would start another command: " + value);
            words.Add(Variables(w.ToString(), value));
        }
        return words;
    }

    /// <summary>
    /// Reads $$ as one dollar sign and fails on a single one before a letter, an underscore or an
    /// opening brace. Any other single dollar sign stays. "$$HOME, $$ and $$$$" thus gives "$HOME,
    /// $ and $$". The value is passed only for the failure message.
    /// </summary>
    static string Variables(string word, string value)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < word.Length; i++)
        {
            if (word[i] != '$') { sb.Append(word[i]); continue; }
            if (i + 1 < word.Length && word[i + 1] == '$') { sb.Append('$'); i++; continue; }
            Assert.False(i + 1 < word.Length && (word[i + 1] == '{' || char.IsAsciiLetter(word[i + 1]) || word[i + 1] == '_'),
                "a variable would expand: " + value);
            sb.Append('$');
        }
        return sb.ToString();
    }

    /// <summary>The value of a unit file's setting; exactly one line has it.</summary>
    public static string Setting(string unitFile, string name) =>
        Assert.Single(unitFile.Split('\n'), l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];
}

public class ReminderTimerTests
{
    /// <summary>
    /// Stand-in programs on PATH that append their name and arguments, one per line, to calls.txt;
    /// systemctl answers <paramref name="showEnvironmentExit"/> to show-environment and fails the command <paramref name="failing"/>.
    /// </summary>
    static string StandIns(NativeFixture f, int showEnvironmentExit = 0, bool notifySend = true, string? failing = null)
    {
        var record = Path.Combine(f.Dir, "calls.txt");
        void Write(string name, string extra = "")
        {
            var file = Path.Combine(f.Bin, name);
            File.WriteAllText(file, "#!/bin/sh\nprintf '%s\\n' \"== ${0##*/}\" \"$@\" >> '" + record + "'\n" + extra);
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Write("systemd-run");
        // $2 is the word after --user, the subcommand. Anything but show-environment and the
        // chosen failing command ends with exit code 0.
        Write("systemctl", $"[ \"$2\" = show-environment ] && exit {showEnvironmentExit}\n"
            + (failing == null ? "" : $"[ \"$2\" = {failing} ] && exit 1\n") + "exit 0\n");
        if (notifySend) Write("notify-send");
        return record;
    }

    /// <summary>
    /// No file means no program ran. Each array starts with the program's name, followed by its
    /// arguments, in the order of the runs. An argument that itself held "== " or a line break
    /// would be split.
    /// </summary>
    static List<string[]> Calls(string record) => !File.Exists(record) ? [] :
        File.ReadAllText(record).Split("== ", StringSplitOptions.RemoveEmptyEntries)
            .Select(c => c.TrimEnd('\n').Split('\n')).ToList();

    /// <summary>
    /// The offset of two hours makes the conversion visible: this moment is 01:04:05 in UTC, the
    /// time the timer files must be based on.
    /// </summary>
    static readonly DateTimeOffset Now = new(2026, 1, 2, 3, 4, 5, TimeSpan.FromHours(2));

    static string[] Reload => ["systemctl", "--user", "daemon-reload"];
    static string[] Stop(string unit) => ["systemctl", "--user", "stop", unit + ".timer", unit + ".service"];
    static string[] Enable(string unit) => ["systemctl", "--user", "enable", "--now", unit + ".timer"];

    /// <summary>
    /// Schedules 101 twice and 103 once, then cancels. The user manager is asked for only once;
    /// after that each reminder stops the old unit, reloads and enables the new one, in that order.
    /// </summary>
    [Fact]
    public void Each_identifier_gets_one_persistent_timer_at_its_due_time_replacing_the_last_and_cancel_removes_them_all()
    {
        using var f = new NativeFixture();
        var record = StandIns(f);
        var side = f.Side();
        side.Clock = () => Now;
        string u101 = side.Systemd.UnitName(101), u103 = side.Systemd.UnitName(103);
        var notify = Path.Combine(f.Bin, "notify-send");
        // another data folder's reminder, which this one's cancel leaves alone
        var other = new SystemdReminders("/elsewhere").UnitName(101);
        Assert.NotEqual(u101, other);
        Directory.CreateDirectory(f.UnitDir);
        File.WriteAllText(Path.Combine(f.UnitDir, other + ".timer"), "[Timer]\n");

        // This text with its line break and control character is replaced by the next message, so
        // nothing of it may remain in the service file.
        side.Call("ScheudleNotif", "Come back and colour!\n\u001b[31m", "101", "86400");
        side.Call("ScheudleNotif", "; rm -rf ~ $(reboot)", "101", "60");
        side.Call("ScheudleNotif", "week", "103", "604800");
        side.Flush();

        Assert.Equal(
        [
            ["systemctl", "--user", "show-environment"],
            Stop(u101), Reload, Enable(u101),
            Stop(u101), Reload, Enable(u101),
            Stop(u103), Reload, Enable(u103),
        ], Calls(record));
        // Five files: one service and one timer for each of the two identifiers, and the other
        // folder's timer. Scheduling 101 again adds none.
        Assert.Equal(new[] { other + ".timer", u101 + ".service", u101 + ".timer", u103 + ".service", u103 + ".timer" }.Order(StringComparer.Ordinal),
            Directory.GetFileSystemEntries(f.UnitDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // the last time given, absolute and in UTC; caught up at the next start when the machine was off
        Assert.Equal("[Unit]\nDescription=Tintly reminder\n\n[Timer]\nOnCalendar=2026-01-02 01:05:05 UTC\nPersistent=true\nAccuracySec=1min\n\n[Install]\nWantedBy=timers.target\n",
            File.ReadAllText(Path.Combine(f.UnitDir, u101 + ".timer")));
        // 604800 seconds are seven days, so 2 January becomes 9 January at the same UTC time.
        Assert.Equal("2026-01-09 01:04:05 UTC", SystemdCommandLine.Setting(File.ReadAllText(Path.Combine(f.UnitDir, u103 + ".timer")), "OnCalendar"));
        var service = File.ReadAllText(Path.Combine(f.UnitDir, u101 + ".service"));
        Assert.Equal("oneshot", SystemdCommandLine.Setting(service, "Type"));
        // The "--" ends notify-send's options, so a text that begins with a dash is still shown as
        // text. The shell characters arrive unchanged in one argument.
        Assert.Equal([notify, "--app-name=Tintly", "--", "Tintly", "; rm -rf ~ $(reboot)"], SystemdCommandLine.Words(SystemdCommandLine.Setting(service, "ExecStart")));
        Assert.False(File.Exists(Path.Combine(f.Dir, "reminders.json")));

        // Starts a new record, so the comparison below sees the commands of the cancel alone.
        File.Delete(record);
        side.Call("CancelAllNotif", "sss");
        side.Flush();
        // The name ends in the identifier; without those three characters it is the part shared by
        // this folder's units, which the stop command uses with a wildcard.
        var prefix = u101[..^"101".Length];
        Assert.Equal(
        [
            ["systemctl", "--user", "stop", prefix + "*.timer", prefix + "*.service"],
            ["systemctl", "--user", "disable", u101 + ".timer", u103 + ".timer"],
            Reload,
        ], Calls(record));
        Assert.Equal([other + ".timer"], Directory.GetFileSystemEntries(f.UnitDir).Select(Path.GetFileName));
        Assert.False(File.Exists(Path.Combine(f.Dir, "reminders.json")));
    }

    /// <summary>
    /// Each row gives a text and its escaped form. Percent and dollar signs are doubled, quotes and
    /// backslashes get a backslash, and control characters become \n, \t, \r or a form such as
    /// \x01. The quotes around the whole keep a lone ; and an empty text as words.
    /// </summary>
    [Theory]
    [InlineData("A ${PATH} 100% \"q\" back\\slash", "\"A $${PATH} 100%% \\\"q\\\" back\\\\slash\"")]
    [InlineData("$HOME, $ and $$", "\"$$HOME, $$ and $$$$\"")]
    [InlineData("%h %n %%", "\"%%h %%n %%%%\"")]
    [InlineData(";", "\";\"")]
    [InlineData("it's 'single'", "\"it's 'single'\"")]
    [InlineData("two\nlines\ttab\u0001\r", "\"two\\nlines\\ttab\\x01\\r\"")]
    [InlineData("\\\"", "\"\\\\\\\"\"")]
    [InlineData("", "\"\"")]
    public void A_word_of_the_command_line_is_escaped_so_systemd_passes_it_on_as_written(string word, string escaped)
    {
        Assert.Equal(escaped, SystemdReminders.ExecArgument(word));
        Assert.Equal([word], SystemdCommandLine.Words(SystemdReminders.ExecArgument(word)));
    }

    /// <summary>
    /// Sends the texts through the whole path, from the message to the unit file, where the test
    /// above checks the escaping alone.
    /// </summary>
    [Theory]
    [InlineData("A ${PATH} 100% \"q\" back\\slash")]
    [InlineData("$(reboot) `id` ; && || > /tmp/x")]
    [InlineData("Vrati se i boji! ٱلألوان 🎨 %s $1")]
    public void The_reminders_text_reaches_notify_send_as_one_argument_unexpanded(string text)
    {
        using var f = new NativeFixture();
        StandIns(f);
        var side = f.Side();
        side.Call("ScheudleNotif", text, "102", "2592000");
        side.Flush();
        var service = File.ReadAllText(Path.Combine(f.UnitDir, side.Systemd.UnitName(102) + ".service"));
        Assert.Equal([Path.Combine(f.Bin, "notify-send"), "--app-name=Tintly", "--", "Tintly", text],
            SystemdCommandLine.Words(SystemdCommandLine.Setting(service, "ExecStart")));
        Assert.Equal("Tintly reminder", SystemdCommandLine.Setting(service, "Description"));
    }

    /// <summary>
    /// In each case the reminder must end up in the file, with one log line giving the reason. A
    /// unit written before the failing command has to be removed again, or the reminder would exist
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("enable", "systemctl --user enable --now failed (exit 1)")]
    [InlineData("daemon-reload", "systemctl --user daemon-reload failed (exit 1)")]
    [InlineData(null, "its timer cannot be written in")]
    public void A_timer_that_cannot_be_set_is_logged_and_kept_in_the_file_and_no_unit_of_it_is_left(string? failing, string says)
    {
        using var f = new NativeFixture();
        StandIns(f, failing: failing);
        // no failing command: the systemd folder cannot be made, a file stands in its place
        if (failing == null)
        {
            Directory.CreateDirectory(Path.Combine(f.Dir, "config"));
            File.WriteAllText(Path.Combine(f.Dir, "config", "systemd"), "");
        }
        var side = f.Side();
        side.Clock = () => Now;
        side.Call("ScheudleNotif", "one", "101", "86400");
        // No Flush comes first: the list must already show the outcome of the failed attempt, due
        // one day after Now.
        Assert.Equal([new DesktopNativeSide.Reminder(101, "one", Now.AddSeconds(86400))], side.Reminders());
        Assert.Single(f.LogLines, l => l.StartsWith("Reminder 101: ", StringComparison.Ordinal) && l.Contains(says) && l.EndsWith("it is kept in reminders.json"));
        // A missing folder and an empty one both pass. The first condition also guards the second,
        // as listing a missing folder throws.
        Assert.False(Directory.Exists(f.UnitDir) && Directory.EnumerateFileSystemEntries(f.UnitDir).Any());

        side.Call("CancelAllNotif", "sss");
        Assert.Empty(side.Reminders());
    }

    /// <summary>
    /// The first row has a systemctl that reports no user manager, the second a PATH without
    /// notify-send. Either one is enough to keep reminders out of the timers.
    /// </summary>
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
        // The cancel removed 101 and 103 from the file, and the reminder sent after it is again
        // kept there.
        Assert.Equal([102], side.Reminders().Select(r => r.Id));
        // Four messages were sent, but the switch to the file is announced by a single line.
        Assert.Single(f.LogLines, l => l.StartsWith("Reminders are kept in reminders.json: ", StringComparison.Ordinal));
        Assert.Contains(f.LogLines, l => l.Contains(why));
        Assert.DoesNotContain(Calls(record), c => c[0] == "systemd-run");
        Assert.False(Directory.Exists(f.UnitDir));
    }
}
