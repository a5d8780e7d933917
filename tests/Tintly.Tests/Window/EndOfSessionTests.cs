using Tintly.Engine;

namespace Tintly.Tests.Window;

/// <summary>
/// However the desktop ends the app (logout or shutdown, a closed terminal, Ctrl+C, the X server going
/// away), the picture on the paint screen is kept as closing the window keeps it.
/// </summary>
public class EndOfSessionTests
{
    const int SigHup = 1, SigInt = 2, SigTerm = 15;
    const string Painted = "object PaintedTwoRegions not found";

    // a picture opened, two regions filled, then the app waits for whatever ends it
    const string Script = """
        wait 25
        tapobj GoButton
        wait 2
        tapobj PaintsBoxes0
        wait 4
        tapcanvas 0.5 0.5
        wait 1
        tapcanvas 0.3 0.7
        wait 2
        native PaintedTwoRegions.Now
        wait 86400
        """;

    static void AssertPaintingKept(WindowRun.Result r)
    {
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var file = Path.Combine(r.DataDir, "Progress", "Photo0.png");
        Assert.True(File.Exists(file), "no progress file");
        var picture = Image.Decode(File.ReadAllBytes(file));
        // the line art is black on white: only the fills are coloured
        int coloured = picture.Pixels.Count(p => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 80);
        Assert.True(coloured > 1000, $"the kept picture has only {coloured} coloured pixels");
        // and the key that tells the library the picture has progress
        Assert.Contains(PrefsListing.Lines(r.DataDir), l => l.StartsWith("progres0\t", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(SigTerm, false)]
    [InlineData(SigHup, false)]
    [InlineData(SigInt, false)]
    [InlineData(SigTerm, true)]
    [InlineData(SigHup, true)]
    [InlineData(SigInt, true)]
    public void A_signal_on_the_paint_screen_ends_the_app_with_exit_0_and_keeps_the_painting(int signal, bool headless)
    {
        using var app = WindowRun.Start(Script, headless, options: ["--ads", "off"]);
        try
        {
            app.WaitForLog(Painted);
            app.Signal(signal);
            AssertPaintingKept(app.WaitForExit());
        }
        finally { try { Directory.Delete(app.DataDir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Losing_the_X_server_on_the_paint_screen_ends_the_app_with_exit_0_and_keeps_the_painting()
    {
        using var app = WindowRun.Start(Script, headless: false, options: ["--ads", "off"]);
        try
        {
            app.WaitForLog(Painted);
            app.KillDisplay();
            var r = app.WaitForExit();
            AssertPaintingKept(r);
            Assert.Contains("The connection to the display is lost", r.Stderr);
        }
        finally { try { Directory.Delete(app.DataDir, true); } catch (IOException) { } }
    }
}
