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
    static Steps Script() => new Steps()
        .Wait(25)
        .Tap("GoButton")
        .Wait(2)
        .Tap("PaintsBoxes0")
        .Wait(4)
        .TapCanvas(0.5f, 0.5f)
        .Wait(1)
        .TapCanvas(0.3f, 0.7f)
        .Wait(2)
        .Native("PaintedTwoRegions.Now")
        .Wait(86400);

    static void AssertPaintingKept(AppHarness.ProcessResult r)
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
        using var app = AppHarness.StartApp(Script(), headless, options: ["--ads", "off"]);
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
        using var app = AppHarness.StartApp(Script(), headless: false, options: ["--ads", "off"]);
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
