/*
 * Checks which reminder texts and timers are scheduled when the app is left, and what its log says
 * of them. The first test works in process: it points the static Assets.Root at a temporary
 * catalogue, asks for the reminders twice and reads the calls recorded by the native host. The
 * second runs the app as a command of its own, with shell scripts in place of the system tools,
 * and judges it by the exit code, the log, the unit files and reminders.json. Both build their
 * files under a fresh temporary directory and delete it whatever the outcome.
 */
using System.Text.Json;
using Tintly.Engine;
using Tintly.Localization;
using Tintly.Platform;

namespace Tintly.Tests.Platform;

/// <summary>The reminders the app schedules as it is left: which texts go out, and what the log says of them.</summary>
public class ReminderScheduleTests
{
    /// <summary>
    /// Each child node of the document's root gives one text. It reads through Assets, so the
    /// answer depends on where Assets.Root points at the time of the call.
    /// </summary>
    static List<string> Texts(string language) =>
        TextDocument.Root(Assets.LoadText("NotifLok/" + language)!, "NotifLok/" + language)!.ChildNodes
            .Cast<System.Xml.XmlNode>().Select(n => n.InnerText).ToList();

    [Theory]
    [InlineData(true, true, "Francuski", null)]
    [InlineData(false, true, "Engleski", "Nema asseta NotifLok/Francuski; the reminders are scheduled with the English texts (NotifLok/Engleski)")]
    [InlineData(false, false, null, "Nema asseta NotifLok/Francuski nor NotifLok/Engleski; no reminders are scheduled")]
    public void A_missing_reminder_document_is_logged_as_what_is_then_scheduled(bool french, bool english, string? sentIn, string? says)
    {
        using var h = new AppHarness(language: "Francuski");
        h.Frames(2);
        // Read while Assets.Root still points at the full catalogue; after the swap below the
        // document may be missing.
        var expected = sentIn == null ? [] : Texts(sentIn);
        var previous = Assets.Root;
        var catalogue = Path.Combine(Path.GetTempPath(), "tintly-notif-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(catalogue, "NotifLok"));
        // Just the languages the case names are copied, so with (false, true) the catalogue holds
        // Engleski.xml alone and the French lookup has to fall back.
        foreach (var (language, present) in new[] { ("Francuski", french), ("Engleski", english) })
            if (present) File.Copy(Path.Combine(previous, "NotifLok", language + ".xml"), Path.Combine(catalogue, "NotifLok", language + ".xml"));
        try
        {
            Assets.Root = catalogue;
            var com = Communication._instanca!;
            com.ScheudleNotif();
            // the next pause says nothing again
            com.ScheudleNotif();
        }
        finally
        {
            // Assets.Root is static and would stay changed for later tests. It is put back before
            // its directory goes.
            Assets.Root = previous;
            Directory.Delete(catalogue, true);
        }
        var sent = h.NativeHost.Calls.Where(c => c.Method == "ScheudleNotif").Select(c => c.Arguments[0]).ToList();
        // Six is the total over both calls above, so the second pause must schedule again even
        // though it logs nothing new.
        Assert.Equal(sentIn == null ? 0 : 6, sent.Count);
        Assert.All(sent, t => Assert.Contains(t, expected));
        var notes = h.LogLines.Where(l => l.Contains("NotifLok", StringComparison.Ordinal)).ToList();
        // Compares the whole list, so a second copy of the note fails as surely as a missing one.
        Assert.Equal(says == null ? [] : [says], notes);
    }

    /// <summary>Stand-ins for systemctl, systemd-run and notify-send; systemctl fails <paramref name="failing"/>, systemd-run always fails.</summary>
    static void StandIns(string bin, string? failing)
    {
        Directory.CreateDirectory(bin);
        void Write(string name, string body)
        {
            var file = Path.Combine(bin, name);
            File.WriteAllText(file, "#!/bin/sh\n" + body);
            // The scripts are started by name through PATH, which needs the execute bit.
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // The first argument is --user, so the verb is $2. With "enable" the script exits 1 for
        // that verb and 0 for daemon-reload, which fails one step at a time.
        Write("systemctl", failing == null ? "exit 0\n" : $"[ \"$2\" = {failing} ] && exit 1\nexit 0\n");
        Write("systemd-run", "exit 1\n");
        Write("notify-send", "exit 0\n");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("enable")]
    [InlineData("daemon-reload")]
    public void Leaving_the_app_sets_the_three_timers_before_it_closes_its_log_and_a_failure_is_logged_there_and_kept_in_the_file(string? failing)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-quit-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        var units = Path.Combine(dir, "config", "systemd", "user");
        StandIns(Path.Combine(dir, "bin"), failing);
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, new Steps().Wait(6).Tap("GoButton").Wait(2).Quit().ToString());
        try
        {
            var r = AppHarness.Command(new Dictionary<string, string>
            {
                ["PATH"] = Path.Combine(dir, "bin"),
                ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"),
                ["HOME"] = dir,
            }, "--headless", "--data-dir", data, "--lang", "Engleski", "--script", script);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            // each line after its time
            var log = File.ReadAllLines(Path.Combine(data, "logs", "tintly.log")).Select(l => System.Text.RegularExpressions.Regex.Replace(l, @"^\d{4}-\d\d-\d\dT[\d:.]+[+-]\d\d:\d\d ", "")).ToArray();
            int[] ids = [101, 102, 103];
            var file = Path.Combine(data, "reminders.json");
            if (failing == null)
            {
                // Six files are two for each of the three ids; the next line finds one .timer for
                // each.
                Assert.Equal(6, Directory.GetFiles(units, "tintly-reminder-*").Length);
                Assert.All(ids, id => Assert.Single(Directory.GetFiles(units, $"tintly-reminder-*-{id}.timer")));
                Assert.DoesNotContain(log, l => l.StartsWith("Reminder ", StringComparison.Ordinal));
                Assert.False(File.Exists(file));
                return;
            }
            // The log gives the command's arguments, so "enable" appears there as "enable --now"
            // while "daemon-reload" stands as it is.
            foreach (var id in ids)
                Assert.Contains($"Reminder {id}: systemctl --user {(failing == "enable" ? "enable --now" : failing)} failed (exit 1); it is kept in reminders.json", log);
            var kept = JsonSerializer.Deserialize<List<Tintly.NativeSide.DesktopNativeSide.Reminder>>(File.ReadAllText(file))!;
            // Sorted first, so the order in which the reminders were kept does not matter.
            Assert.Equal(ids, kept.Select(k => k.Id).Order());
            // GetFiles throws on a missing directory, and a failed run may leave none; either way
            // no unit file may remain.
            Assert.Empty(Directory.Exists(units) ? Directory.GetFiles(units, "tintly-reminder-*") : []);
        }
        finally { Directory.Delete(dir, true); }
    }
}
