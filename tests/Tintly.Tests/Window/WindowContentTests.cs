/*
 * Checks that the pixels the X server holds for the app's window match the frames the app saves as
 * screenshots. The test starts a private Xvfb, runs a scripted app on it, and waits for each
 * screenshot file to appear as the signal that the screen is at rest. ReadWindow then dumps the
 * window through xwd and decodes it into the same layout as the screenshot, so the two can be
 * compared index by index. The capture has to fall within the script's wait after each screenshot,
 * before the next step changes the picture.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Tintly.Engine;

namespace Tintly.Tests.Window;

/// <summary>
/// What the window itself shows, read back from the X server: frames that change in places send only those
/// places to the window, so a place left out would show an older frame there.
/// </summary>
public class WindowContentTests
{
    [Fact]
    public async Task After_frames_that_changed_in_places_the_window_shows_the_whole_frame()
    {
        // Both tools are looked up before anything is created, so a missing one throws with no
        // folder or server left behind.
        var xvfb = Tool("Xvfb");
        var xwd = Tool("xwd");
        var dir = Directory.CreateTempSubdirectory("tintly-window-").FullName;
        int display = FreeDisplay();
        using var server = Process.Start(new ProcessStartInfo(xvfb, $":{display} -screen 0 1200x2000x24 -nolisten tcp") { RedirectStandardError = true, UseShellExecute = false })!;
        try
        {
            var socket = $"/tmp/.X11-unix/X{display}";
            // Xvfb accepts clients once its socket exists; 100 tries of 50 ms give it about five
            // seconds.
            for (int i = 0; i < 100 && !File.Exists(socket); i++) Thread.Sleep(50);
            Assert.True(File.Exists(socket), "Xvfb did not start");

            string Shot(string n) => Path.Combine(dir, n + ".png");
            // the loader's bar, the library's first frames and the fills all change the frame in places only
            var script = new Steps().Wait(6).Tap("GoButton").Wait(3).Screenshot(Shot("library")).Wait(4)
                .Tap("PaintsBoxes0").Wait(3).TapCanvas(0.5f, 0.5f).Wait(1).TapCanvas(0.3f, 0.7f).Wait(1).Screenshot(Shot("paint")).Wait(4).Quit();
            using var app = AppHarness.StartProcess(script, dir, ":" + display, "--size", "540x960", "--ads", "off");
            // Both pipes are drained in the background, since a full one would block the app. The
            // error text is kept for the failure messages.
            var stderr = app.StandardError.ReadToEndAsync();
            _ = app.StandardOutput.ReadToEndAsync();

            foreach (var name in new[] { "library", "paint" })
            {
                var shot = Shot(name);
                var until = DateTime.UtcNow.AddSeconds(120);
                while (!File.Exists(shot) && !app.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
                Assert.True(File.Exists(shot), $"no {name} screenshot: {(app.HasExited ? await stderr : "timed out")}");
                // the script holds the screen still for a few seconds after each screenshot
                Thread.Sleep(700);
                var window = ReadWindow(xwd, display);
                var frame = Image.Decode(File.ReadAllBytes(shot));
                Assert.Equal((frame.Width, frame.Height), (window.Width, window.Height));
                int differ = 0;
                for (int i = 0; i < frame.Pixels.Length; i++)
                {
                    var (a, b) = (frame.Pixels[i], window.Pixels[i]);
                    // The three channel differences are summed: 2 in each makes 6 and passes,
                    // while 7 in total counts as a differing pixel.
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 6) differ++;
                }
                Assert.True(differ == 0, $"the window shows {differ} pixels other than the {name} frame");
            }
            Assert.True(app.WaitForExit(60_000), "the app did not quit");
            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}\n{await stderr}");
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns the first match in PATH order, or throws when no folder holds the tool.
    /// </summary>
    static string Tool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException($"this test needs {name}: install Debian's xvfb and x11-apps, as .ci/run does");

    static int FreeDisplay()
    {
        // Starts at a random number from 90 to 189 and counts up past displays that have a socket
        // or a lock file.
        for (int n = 90 + Random.Shared.Next(100); ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
    }

    /// <summary>The app's window as the X server has it (xwd's dump, 32-bit ZPixmap), rows from the top.</summary>
    static Image ReadWindow(string xwd, int display)
    {
        var psi = new ProcessStartInfo(xwd, $"-display :{display} -name Tintly -silent") { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        using var ms = new MemoryStream();
        // Read to the end before waiting for the exit: xwd would block on a full pipe and never
        // finish.
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        var d = ms.ToArray();
        // The dump opens with 32-bit big-endian header fields, so field 5, the height, sits at
        // bytes 20 to 23.
        uint U(int field) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(field * 4));
        int headerSize = (int)U(0), width = (int)U(4), height = (int)U(5), bpp = (int)U(11), stride = (int)U(12), colours = (int)U(19);
        // Pixels have a byte order of their own, given in field 7, where 0 means least significant
        // byte first.
        bool lsb = U(7) == 0;
        Assert.Equal(32, bpp);
        // The colour table lies between header and pixels at 12 bytes an entry, so 256 colours
        // would push the pixels 3072 bytes further.
        int start = headerSize + colours * 12;
        // engine images count rows from the bottom
        var img = new Image(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Rows are stepped by the dump's stride, not by width times 4, because they may be
                // padded.
                var px = d.AsSpan(start + y * stride + x * 4, 4);
                uint v = lsb ? BinaryPrimitives.ReadUInt32LittleEndian(px) : BinaryPrimitives.ReadUInt32BigEndian(px);
                // Red, green and blue come from bits 16, 8 and 0. The row is flipped, so with a
                // height of 960 the dump's row 0 lands in row 959, and alpha is set to opaque.
                img.Pixels[(height - 1 - y) * width + x] = new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255);
            }
        return img;
    }
}
