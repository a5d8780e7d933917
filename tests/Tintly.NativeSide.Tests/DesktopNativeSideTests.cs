/*
 * Checks the desktop native side by sending it named messages and looking at what comes out:
 * callbacks on scene objects, recorded program starts, saved files and log lines. A test makes a
 * NativeFixture, takes a DesktopNativeSide from Side, sends messages with Call and collects the
 * answers with Deliver, which runs one engine frame. Web addresses wait in Gated until PassGate
 * runs them. The fixture replaces process-wide state (the program starter, the exit gate, the log
 * listeners, PATH and XDG_CONFIG_HOME), so two must not be alive at once; that is why the assembly
 * turns parallel tests off.
 */
using System.Diagnostics;
using Tintly.Engine;
using Tintly.NativeSide;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tintly.NativeSide.Tests;

/// <summary>Receives the callbacks the native side queues, on the objects the app has.</summary>
public sealed class CallbackSink : Component
{
    /// <summary>
    /// Kept in order of arrival. Target is the name of the scene object the component sits on, so
    /// one sink class can stand on several objects and a test can still tell which was called.
    /// </summary>
    public readonly List<(string Target, string Method, string Arg)> Got = new();
    public void Record(string method, string arg) => Got.Add((Name, method, arg));
    /// <summary>
    /// Each receiver carries the name of a callback and records it through nameof, so the recorded
    /// name follows the method; renaming one breaks the tests that expect the old string.
    /// </summary>
    public void StartGame(string a) => Record(nameof(StartGame), a);
    public void CheckedInternet(string a) => Record(nameof(CheckedInternet), a);
    public void VideoAdsChecked(string a) => Record(nameof(VideoAdsChecked), a);
    public void Toastuj(string a) => Record(nameof(Toastuj), a);
    public void PictureSavedTo(string a) => Record(nameof(PictureSavedTo), a);
    public void PictureNotSavedToPictures(string a) => Record(nameof(PictureNotSavedToPictures), a);
    public void LowMemoryDialog(string a) => Record(nameof(LowMemoryDialog), a);
    public void Show(string a) => Record(nameof(Show), a);
    public void Prikazan_Chartboost(string a) => Record(nameof(Prikazan_Chartboost), a);
    public void TurnOffSound(string a) => Record(nameof(TurnOffSound), a);
    public void TurnOnSound(string a) => Record(nameof(TurnOnSound), a);
    public void ShowOurBanner(string a) => Record(nameof(ShowOurBanner), a);
    public void HideOurBanner(string a) => Record(nameof(HideOurBanner), a);
    public void RateGameOpened(string a) => Record(nameof(RateGameOpened), a);
    public void FacebookLikeOpened(string a) => Record(nameof(FacebookLikeOpened), a);
}

/// <summary>A headless engine with "Communication", "DialogsControl" and "Toast" sinks, a temporary data folder and a recorded opener.</summary>
public sealed class NativeFixture : IDisposable
{
    public readonly Engine.Engine Engine = new(new HeadlessBackend(), 540, 960);
    /// <summary>
    /// A fresh GUID keeps fixtures apart; Dispose deletes the folder with all it holds, so nothing
    /// outside the test may rely on it.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "tintly-native-" + Guid.NewGuid().ToString("N"));
    public readonly List<ProcessStartInfo> Started = new();
    public readonly List<string> LogLines = new();
    readonly CallbackSink[] sinks;
    /// <summary>
    /// Field initializers run before the constructor body, so this and the two variables below hold
    /// the values from before the fixture's changes, ready for Dispose to put back.
    /// </summary>
    readonly Func<ProcessStartInfo, bool> previousStarter = SafeOpener.Starter;
    readonly string? previousPath = Environment.GetEnvironmentVariable("PATH");
    readonly string? previousConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
    /// <summary>The only folder on PATH: empty unless a test puts stand-in programs there.</summary>
    public readonly string Bin;
    /// <summary>Steps waiting behind the parental gate; <see cref="PassGate"/> lets them through.</summary>
    public readonly List<Action> Gated = new();

    public NativeFixture()
    {
        Directory.CreateDirectory(Dir);
        Log.ToStderr = false;
        // Drops listeners an earlier user of the static log may have left, so LogLines receives
        // this fixture's lines without feeding older lists.
        Log.ClearListeners();
        Log.Line += LogLines.Add;
        // Nothing is really started: the start is recorded and reported as a success. A test that
        // needs a failed opening sets its own starter after the fixture is built.
        SafeOpener.Starter = psi => { Started.Add(psi); return true; };
        // The gate hands over the step to run once passed. Storing it instead of running it lets a
        // test look at the state before and after the gate.
        ExitGate.Ask = Gated.Add;
        // the programs the native side starts are found on this PATH only
        Bin = Path.Combine(Dir, "bin");
        Directory.CreateDirectory(Bin);
        Environment.SetEnvironmentVariable("PATH", Bin);
        // the user's systemd folder is this one's too
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(Dir, "config"));
        // The opener only has to be found as an executable, since the starter above records it
        // without running it. The mode is 0755 (owner rwx, others r-x); setting a Unix mode throws
        // on Windows, so the fixture needs a Unix system.
        File.WriteAllText(Opener, "#!/bin/sh\n");
        File.SetUnixFileMode(Opener, (UnixFileMode)0b111_101_101);
        // The scene objects are made after the engine, which a field initializer has built
        // already. ToArray runs the lazy Select once, here, so the sinks exist before the first
        // message is sent.
        sinks = new[] { "Communication", "DialogsControl", "Toast" }.Select(n => new SceneObject(n).AddComponent<CallbackSink>()).ToArray();
    }

    public string Opener => Path.Combine(Bin, "xdg-open");
    /// <summary>Where the reminders' timer units go in this fixture.</summary>
    public string UnitDir => Path.Combine(Dir, "config", "systemd", "user");

    /// <summary>
    /// Each side made by Side, remembered so that Dispose can flush its queued work.
    /// </summary>
    readonly List<DesktopNativeSide> sides = new();

    /// <summary>
    /// May be called more than once: a second side shares the data folder and so acts as the app's
    /// next run. Without settings it gets the defaults, and PicturesDir is pointed into the fixture
    /// so that no test writes to the user's own pictures.
    /// </summary>
    public DesktopNativeSide Side(NativeSettings? settings = null, string language = "Francuski")
    {
        var side = new DesktopNativeSide(language, Path.Combine(Dir, "logs"), settings ?? new NativeSettings()) { PicturesDir = () => Path.Combine(Dir, "Pictures") };
        sides.Add(side);
        return side;
    }

    /// <summary>Callbacks delivered by the next frame.</summary>
    public List<(string Target, string Method, string Arg)> Deliver()
    {
        // Emptying the sinks first makes the result hold this frame's callbacks alone. They come
        // grouped by sink (Communication, DialogsControl, Toast), in order of arrival only within
        // each group.
        foreach (var s in sinks) s.Got.Clear();
        Engine.RunFrame();
        return sinks.SelectMany(s => s.Got).ToList();
    }

    public string Png(string name = "work.png")
    {
        // A genuinely encoded 4 by 4 red image, because the image messages turn down files that
        // are not images. The same name overwrites the earlier file.
        var p = Path.Combine(Dir, name);
        File.WriteAllBytes(p, new Image(4, 4, new Color32(255, 0, 0, 255)).EncodeToPNG());
        return p;
    }

    public void PassGate()
    {
        // Loops over a copy, since a step that asks the gate again would change Gated during the
        // loop and make the enumeration throw.
        foreach (var step in Gated.ToList()) step();
        Gated.Clear();
    }

    public void Dispose()
    {
        // reminder work still queued would write into the folder being deleted
        foreach (var side in sides) side.Flush();
        // The starter and the gate are static and would otherwise go on filling this fixture's
        // lists after its end.
        SafeOpener.Starter = previousStarter;
        ExitGate.Ask = null;
        Environment.SetEnvironmentVariable("PATH", previousPath);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", previousConfig);
        Engine.Dispose();
        Log.ClearListeners();
        // Deleted last, recursively, once the sides are flushed and the engine is disposed.
        Directory.Delete(Dir, true);
    }
}

public class DesktopNativeSideTests
{
    /// <summary>
    /// A null target means that no callback may arrive. The two memory rows mark the edge of the
    /// default threshold of 300 MiB: 299 free brings the dialog, 300 does not, so the comparison is
    /// strictly "below".
    /// </summary>
    [Theory]
    [InlineData("PokrenutMotorZaPaljenjeIgre", true, 500, "Communication", "StartGame", "Francuski")]
    [InlineData("CheckInternetConnection", true, 500, "Communication", "CheckedInternet", "ima")]
    [InlineData("CheckInternetConnection", false, 500, "Communication", "CheckedInternet", "nema")]
    [InlineData("CheckVideoAds", true, 500, "Communication", "VideoAdsChecked", "nema")]
    [InlineData("ProverSlobodnuMemoriju", true, 299, "DialogsControl", "LowMemoryDialog", "sss")]
    [InlineData("ProverSlobodnuMemoriju", true, 300, null, null, null)]
    [InlineData("Reklame", true, 500, null, null, null)]
    public void Messages_get_their_desktop_answers(string method, bool network, int freeMiB, string? target, string? callback, string? arg)
    {
        using var f = new NativeFixture();
        var side = f.Side();
        side.NetworkUp = () => network;
        // The long factors keep the product out of int range trouble: 300 MiB is 314,572,800
        // bytes, but from 2048 MiB on an int would overflow.
        side.AvailableMemory = () => freeMiB * 1024L * 1024L;
        side.Call(method, method == "CheckInternetConnection" ? "ssss" : "sss");
        var got = f.Deliver();
        if (target == null) Assert.Empty(got);
        else Assert.Equal([(target, callback!, arg!)], got);
    }

    /// <summary>
    /// 800 MiB free is above the default 300 and below the configured 1000, so the dialog can
    /// appear only if the setting is used.
    /// </summary>
    [Fact]
    public void The_memory_threshold_comes_from_the_settings()
    {
        using var f = new NativeFixture();
        var side = f.Side(new NativeSettings { LowMemoryThresholdMiB = 1000 });
        side.AvailableMemory = () => 800L * 1024 * 1024;
        side.Call("ProverSlobodnuMemoriju", "sss");
        Assert.Single(f.Deliver());
    }

    /// <summary>
    /// The addresses are the defaults of NativeSettings. A null in the last column means the
    /// message opens its page without any callback.
    /// </summary>
    [Theory]
    [InlineData("RateGame", "https://example.com/tintly/rate", "RateGameOpened")]
    [InlineData("PrivacyPolicy", "https://example.com/tintly/privacy", null)]
    [InlineData("FacebookLikeGeneral", "https://example.com/tintly/like", "FacebookLikeOpened")]
    [InlineData("MoreGames", "https://example.com/tintly/more-games", null)]
    public void Address_messages_open_the_configured_https_address_directly_after_the_gate(string method, string url, string? told)
    {
        using var f = new NativeFixture();
        f.Side().Call(method, "sss");
        Assert.Empty(f.Started);
        // the app hears of a rating or a like only once the gate is passed
        Assert.Empty(f.Deliver());
        f.PassGate();
        // The address must be one single argument of the opener, started by its full path and
        // without a shell, so no character in it gets a second meaning.
        var psi = Assert.Single(f.Started);
        Assert.Equal(f.Opener, psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal([url], psi.ArgumentList);
        Assert.Equal(told == null ? [] : [("Communication", told, "sss")], f.Deliver());
    }

    /// <summary>
    /// The starter is replaced after the fixture installed its own and answers false. Counting the
    /// tries shows that the opening was attempted, so the missing callback comes from the failure
    /// and not from a gate left closed.
    /// </summary>
    [Theory]
    [InlineData("RateGame")]
    [InlineData("FacebookLikeGeneral")]
    public void A_rating_or_like_whose_page_did_not_open_is_not_told_to_the_app(string method)
    {
        using var f = new NativeFixture();
        int tried = 0;
        SafeOpener.Starter = _ => { tried++; return false; };
        f.Side().Call(method, "sss");
        f.PassGate();
        Assert.Equal(1, tried);
        Assert.Empty(f.Deliver());
    }

    /// <summary>
    /// Covers other schemes, a space, user information and a text that looks like an option. Each
    /// is refused twice: when the settings load, and when OpenUrl is called directly.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/rate")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://user:pw@example.com/")]
    [InlineData("--help")]
    public void An_address_that_is_not_plain_https_is_refused_in_the_settings_and_at_opening(string bad)
    {
        using var f = new NativeFixture();
        File.WriteAllText(Path.Combine(f.Dir, NativeSettings.FileName),
            System.Text.Json.JsonSerializer.Serialize(new { RateGameUrl = bad, LowMemoryThresholdMiB = 123 }));
        var s = NativeSettings.Load(f.Dir);
        // Only the bad value falls back to its default; the 123 from the same file is still taken.
        Assert.Equal("https://example.com/tintly/rate", s.RateGameUrl);
        Assert.Equal(123, s.LowMemoryThresholdMiB);
        Assert.Contains(f.LogLines, l => l.Contains("RateGameUrl is not an https address"));
        Assert.False(SafeOpener.OpenUrl(bad));
        Assert.Empty(f.Started);
    }

    /// <summary>
    /// The first text does not parse; the second is valid JSON but an array where an object is
    /// needed. Load must return the defaults for both and not throw.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_broken_settings_file_keeps_the_defaults(string text)
    {
        using var f = new NativeFixture();
        File.WriteAllText(Path.Combine(f.Dir, NativeSettings.FileName), text);
        var s = NativeSettings.Load(f.Dir);
        Assert.Equal(300, s.LowMemoryThresholdMiB);
        Assert.Equal("https://example.com/tintly/privacy", s.PrivacyPolicyUrl);
    }

    /// <summary>
    /// The message Toastuj arrives as a call of Show on the Toast object, not as a callback of its
    /// own name.
    /// </summary>
    [Fact]
    public void Toastuj_shows_the_text_on_the_toast()
    {
        using var f = new NativeFixture();
        f.Side().Call("Toastuj", "Hello there");
        Assert.Equal([("Toast", "Show", "Hello there")], f.Deliver());
    }

    /// <summary>
    /// Saving the same source twice must leave two files, each byte for byte equal to it. Both
    /// lists are sorted before they are compared, as the names need not sort in the order of
    /// saving.
    /// </summary>
    [Fact]
    public void SaveImage_copies_to_Pictures_Tintly_under_a_new_name_each_time_and_says_where()
    {
        using var f = new NativeFixture();
        var side = f.Side();
        var png = f.Png();
        side.Call("SaveImage", png);
        var first = f.Deliver();
        side.Call("SaveImage", png);
        var second = f.Deliver();
        var files = Directory.GetFiles(Path.Combine(f.Dir, "Pictures", "Tintly")).Order().ToArray();
        Assert.Equal(2, files.Length);
        Assert.All(files, p => Assert.Equal(File.ReadAllBytes(png), File.ReadAllBytes(p)));
        // the path alone: the app words the toast in the child's language
        Assert.Equal(("Toast", "PictureSavedTo"), (first.Single().Target, first.Single().Method));
        Assert.Equal(files, new[] { first.Single().Arg, second.Single().Arg }.Order());
    }

    [Fact]
    public void SaveImage_that_cannot_write_tells_the_app_without_a_text_of_its_own()
    {
        using var f = new NativeFixture();
        var side = f.Side();
        var png = f.Png();
        // the pictures folder is a file: nothing can be made in it
        File.WriteAllText(Path.Combine(f.Dir, "Pictures"), "not a folder");
        // Called directly, not through Call, so that the null result can be checked along with the
        // callback and its empty argument.
        Assert.Null(side.SaveImage(png));
        Assert.Equal([("Toast", "PictureNotSavedToPictures", "")], f.Deliver());
    }

    /// <summary>
    /// The four bad inputs are an existing file that is no image, a missing file, a relative path
    /// and an empty text. Even the Pictures folder must not appear, so the check has to come before
    /// any folder is made.
    /// </summary>
    [Theory]
    [InlineData("SaveImage")]
    [InlineData("DefaultImageShare")]
    [InlineData("FaceImageShare")]
    public void Image_messages_refuse_what_is_not_an_existing_image(string method)
    {
        using var f = new NativeFixture();
        var side = f.Side();
        var text = Path.Combine(f.Dir, "notes.txt");
        File.WriteAllText(text, "x");
        foreach (var bad in new[] { text, Path.Combine(f.Dir, "missing.png"), "relative.png", "" }) side.Call(method, bad);
        Assert.Empty(f.Started);
        Assert.False(Directory.Exists(Path.Combine(f.Dir, "Pictures")));
        Assert.Empty(f.Deliver());
    }

    /// <summary>
    /// PassGate is not called: a share starts the opener at once, unlike the address messages.
    /// </summary>
    [Theory]
    [InlineData("DefaultImageShare")]
    [InlineData("FaceImageShare")]
    [InlineData("TwitterImageShare")]
    [InlineData("InstagramImageShare")]
    [InlineData("VKImageShare")]
    [InlineData("PinterestImageShare")]
    public void Shares_open_the_file_with_the_desktop_opener(string method)
    {
        using var f = new NativeFixture();
        var png = f.Png();
        f.Side().Call(method, png);
        var psi = Assert.Single(f.Started);
        Assert.Equal([png], psi.ArgumentList);
        Assert.False(psi.UseShellExecute);
    }

    /// <summary>
    /// The fixture's PATH has no systemctl, so reminders go to the file. The second message for 101
    /// replaces the first, and the identifier "x" is no number and is dropped, which leaves 101 due
    /// at 03:05:05 and 103 seven days after the fixed clock.
    /// </summary>
    [Fact]
    public void Reminders_are_kept_by_identifier_and_cancel_clears_them()
    {
        using var f = new NativeFixture();
        var side = f.Side();
        var now = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        side.Clock = () => now;
        side.Call("ScheudleNotif", "first", "101", "86400");
        side.Call("ScheudleNotif", "week", "103", "604800");
        side.Call("ScheudleNotif", "again", "101", "60");
        side.Call("ScheudleNotif", "broken", "x", "60");
        var list = side.Reminders().OrderBy(r => r.Id).ToList();
        Assert.Equal([new DesktopNativeSide.Reminder(101, "again", now.AddSeconds(60)), new DesktopNativeSide.Reminder(103, "week", now.AddSeconds(604800))], list);
        // a new native side (the next run) reads the same file
        Assert.Equal(2, f.Side().Reminders().Count);
        side.Call("CancelAllNotif", "sss");
        Assert.Empty(side.Reminders());
    }

    [Fact]
    public void Every_message_is_appended_to_the_native_log()
    {
        using var f = new NativeFixture();
        var side = f.Side();
        side.Call("LogujFlurryDogadjaj", "UpaljenIgra");
        side.Call("ScheudleNotif", "two\nlines", "102", "5");
        side.Call("SkloniBaner", "sss");
        // The pattern strips the leading local time with its offset, which changes from run to
        // run. What remains is the method and its arguments separated by tabs; a line break inside
        // an argument becomes a space, so a message stays on one line.
        Assert.Equal(["LogujFlurryDogadjaj\tUpaljenIgra", "ScheudleNotif\ttwo lines\t102\t5", "SkloniBaner\tsss"],
            File.ReadAllLines(Path.Combine(f.Dir, "logs", "native.log")).Select(l => System.Text.RegularExpressions.Regex.Replace(l, @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d ", "")));
    }

    [Theory]
    [InlineData("logs is a file")]
    [InlineData("native.log is a folder")]
    [InlineData("native.log on a full disk")]
    public void A_native_log_that_cannot_be_written_is_reported_once_and_the_messages_still_answered(string how)
    {
        using var f = new NativeFixture();
        var logs = Path.Combine(f.Dir, "logs");
        switch (how)
        {
            case "logs is a file": File.WriteAllText(logs, "x"); break;
            case "native.log is a folder": Directory.CreateDirectory(Path.Combine(logs, "native.log")); break;
            default:
                // the full device behind the log file the native side opens
                SmallFile.OpenedForWriting = (_, made) =>
                {
                    // The hook returns the stream to write to, so the one already opened is closed
                    // here.
                    made.Dispose();
                    // Each write to /dev/full fails as on a full disk. Buffer size 1 turns
                    // buffering off, so the failure comes at the write itself and not at a later
                    // flush.
                    return new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
                };
                break;
        }
        var stderr = new StringWriter();
        var console = Console.Error;
        Console.SetError(stderr);
        List<(string Target, string Method, string Arg)> got;
        // Console.Error and the SmallFile hook are static; the finally block puts them back even
        // if a call throws, the hook as one that passes the opened stream through.
        try
        {
            var side = f.Side();
            side.Call("LogujFlurryDogadjaj", "UpaljenIgra");
            side.Call("CheckInternetConnection");
            got = f.Deliver();
        }
        finally
        {
            Console.SetError(console);
            SmallFile.OpenedForWriting = (_, stream) => stream;
        }
        // Both messages fail to be logged, yet only one line may say so.
        Assert.Single(stderr.ToString().Split('\n'), l => l.Contains("cannot be written"));
        Assert.Contains(got, c => c.Method == "CheckedInternet");
    }
}

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.com/credits", true)]
    [InlineData("http://example.com/credits", false)]
    [InlineData("file:///home", false)]
    public void The_desktop_side_is_the_engines_opener_and_opens_only_https(string url, bool opened)
    {
        using var f = new NativeFixture();
        // Cleared first, so the opener used below can only be the one that making the side
        // installs.
        Application.UrlOpener = null;
        _ = f.Side();
        Application.OpenURL(url);
        f.PassGate();
        Assert.Equal(opened ? [url] : [], f.Started.Select(p => p.ArgumentList.Single()).ToArray());
    }
}
