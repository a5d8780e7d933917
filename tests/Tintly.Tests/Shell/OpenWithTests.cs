/*
 * Starts the app with picture paths as arguments and judges it from outside, by exit code, error
 * output and the log in its data folder. Pictures lie in a scratch folder that Dispose removes,
 * while each data folder made by StartApp is deleted in the finally block of the test that started
 * it. A started app is held open by a very long scripted wait, so a test waits for a log line,
 * sends a signal, waits for the exit and only then reads the whole log.
 */
using Tintly.Tests.Painting;

namespace Tintly.Tests.Shell;

/// <summary>
/// Pictures given on the command line (the desktop's "open with", Exec=tintly %F) open in the own-page
/// preview, in a new app or, through the doorbell, in the one already open on the data folder.
/// </summary>
public sealed class OpenWithTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder or its
    /// pictures.
    /// </summary>
    readonly string scratch = Directory.CreateTempSubdirectory("tintly-open-").FullName;

    public void Dispose() { try { Directory.Delete(scratch, true); } catch (IOException) { } }

    /// <summary>
    /// The default name holds a space, so a path that is split at blanks on its way to the app
    /// fails the tests.
    /// </summary>
    string Picture(string name = "our house.png")
    {
        var file = Path.Combine(scratch, name);
        File.WriteAllBytes(file, OwnPictures.LineDrawing());
        return file;
    }

    static string[] Log(string dataDir) => File.ReadAllLines(Path.Combine(dataDir, "logs", "tintly.log"));

    [Fact]
    public void Pictures_given_to_a_new_start_skip_the_loaders_button_and_open_in_the_preview_one_at_a_time()
    {
        var first = Picture();
        var second = Picture("second.png");
        // the script only waits: nothing taps the loader's button
        using var app = AppHarness.StartApp(new Steps().Wait(86400), headless: true, options: [first, second]);
        try
        {
            // This line shows that the first picture got as far as its preview. Without the wait,
            // the later check that the second was not loaded could pass just because nothing had
            // been loaded yet.
            app.WaitForLog("Sopstvena slika: ");
            app.Signal(15);
            Assert.Equal(0, app.WaitForExit().ExitCode);
            var log = Log(app.DataDir);
            Assert.Contains(log, l => l.EndsWith("Ubacuje se slika " + first, StringComparison.Ordinal));
            // the second waits until the first one's preview is closed
            Assert.DoesNotContain(log, l => l.EndsWith("Ubacuje se slika " + second, StringComparison.Ordinal));
        }
        finally { try { Directory.Delete(app.DataDir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_start_with_a_file_that_is_no_picture_file_says_so_and_does_not_open()
    {
        var data = Path.Combine(scratch, "data");
        var r = AppHarness.Command("--headless", "--data-dir", data, Path.Combine(scratch, "missing.png"));
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("missing.png: no such file", r.Stderr);
        // The refusal has to come before the settings store is made, so a wrong path leaves no
        // settings.db behind.
        Assert.False(File.Exists(Path.Combine(data, "settings.db")));
    }

    [Theory]
    [InlineData(new[] { "our house.png" }, 0, "1 of 1 pictures went to its window")]
    [InlineData(new[] { "add", "our house.png" }, 0, "1 of 1 pictures went to its window")]
    [InlineData(new[] { "add", "missing.png" }, 1, "missing.png: no such file")]
    public void Pictures_for_an_app_already_open_go_to_its_window_and_open_its_preview(string[] args, int exit, string says)
    {
        var picture = Picture();
        // No object is called OpenReady, so the call to it only makes the app log "object
        // OpenReady not found". That line tells the test the script has got past its first wait.
        using var app = AppHarness.StartApp(new Steps().Wait(25).Native("OpenReady.Now").Wait(86400), headless: true);
        try
        {
            app.WaitForLog("object OpenReady not found");
            // Names ending in .png become full scratch paths and "add" passes unchanged. The
            // shared --data-dir is what leads the command to the open app.
            var r = AppHarness.Command([.. args.Select(a => a.EndsWith(".png", StringComparison.Ordinal) ? Path.Combine(scratch, a) : a), "--data-dir", app.DataDir]);
            Assert.True(r.ExitCode == exit, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.Contains(says, r.Stderr);
            if (exit == 0)
            {
                app.WaitForLog("Ubacuje se slika " + picture);
                app.WaitForLog("Sopstvena slika: ");
            }
            app.Signal(15);
            var end = app.WaitForExit();
            Assert.Equal(0, end.ExitCode);
            // Read after the exit, so in the failing case a preview that opened late would still
            // be found in the log.
            Assert.Equal(exit == 0, Log(app.DataDir).Any(l => l.Contains("Sopstvena slika: ", StringComparison.Ordinal)));
        }
        finally { try { Directory.Delete(app.DataDir, true); } catch (IOException) { } }
    }
}
