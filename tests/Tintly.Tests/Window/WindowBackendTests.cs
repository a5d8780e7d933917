using Tintly.Engine;

namespace Tintly.Tests.Window;

/// <summary>The window is an SDL one and draws the library screen.</summary>
public class WindowBackendTests
{
    static (Image Shot, AppHarness.ProcessResult Run) Library(params string[] options)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintly-window-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "library.png");
        // the library stands still after its first second: nothing on it moves
        var r = AppHarness.RunWindow(new Steps().Wait(6).Tap("GoButton").Wait(3).Screenshot(shot).Quit(), dataDir: dir, options: options);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var img = Image.Decode(File.ReadAllBytes(shot));
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return (img, r);
    }

    [Fact]
    public void The_window_opens_on_SDL_and_shows_the_library()
    {
        var (shot, run) = Library("--verbose", "--size", "540x960");
        Assert.Contains("Window: SDL x11", run.Stderr);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // the pictures' outlines, the logo's letters and the tab bar: a drawn screen has many colours, a lost
        // frame (black, or the bar colour alone) one or two
        var colours = new HashSet<(byte, byte, byte)>();
        foreach (var p in shot.Pixels) colours.Add((p.R, p.G, p.B));
        Assert.True(colours.Count > 500, $"{colours.Count} colours on the library screen");
    }
}
