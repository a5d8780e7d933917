using Tintly.Engine;

namespace Tintly.Tests.Window;

/// <summary>The window's two libraries: SDL opens by default, and both draw the same library screen.</summary>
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
    public void The_window_opens_on_SDL_by_default_and_Raylib_draws_the_same_screen()
    {
        var (sdl, sdlRun) = Library("--verbose");
        var (raylib, raylibRun) = Library("--verbose", "--backend", "raylib");
        Assert.Contains("Window: SDL x11", sdlRun.Stderr);
        Assert.DoesNotContain("Window: SDL", raylibRun.Stderr);

        Assert.Equal((raylib.Width, raylib.Height), (sdl.Width, sdl.Height));
        // the same steps through the same software GL: at most rounding apart, pixel for pixel
        long off = 0, far = 0;
        for (int i = 0; i < sdl.Pixels.Length; i++)
        {
            var (a, b) = (sdl.Pixels[i], raylib.Pixels[i]);
            int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            if (d > 2) off++;
            if (d > 40) far++;
        }
        Assert.True(off * 100 < sdl.Pixels.Length, $"{off} of {sdl.Pixels.Length} pixels differ");
        Assert.True(far * 1000 < sdl.Pixels.Length, $"{far} pixels differ by far");
    }
}
